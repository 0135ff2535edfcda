using System.Numerics;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Vellmar.Visuals;

public enum AnimationType
{
    Loop = 0,
    Ping = 1,
    Once = 2,
}

/// <summary>
/// Animates one property of its renderer's own material copy along a curve on a phase from 0 to 1, on scaled game
/// time (it holds while the game is paused).
/// </summary>
public abstract class MaterialAnimator : Behaviour
{
    public LinearCurve Curve { get; set; } = LinearCurve.Line(0f, 1f);

    /// <summary>Seconds for one pass of the curve; expected above 0.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>The material property the animator sets.</summary>
    public string Value { get; set; } = "_Color";

    public bool StartRandom { get; set; }

    public AnimationType TypeOfAnimation { get; set; }

    /// <summary>The renderer's private copy of its material, owned by this component.</summary>
    public Material? TheMaterial { get; private set; }

    public float CurrentTimer { get; set; }

    protected override void OnCreate()
    {
        if (GetComponent<MeshRenderer>() is { } renderer)
        {
            TheMaterial = renderer.Material is { } shared ? new Material(shared) : new Material(Owner.Name);
            renderer.Material = TheMaterial;
        }
        if (StartRandom) CurrentTimer = Duration * new Random().NextSingle();
    }

    protected override void OnDestroy() => TheMaterial = null;

    /// <summary>The curve at the current timer (the argument is not used); Loop and Ping wrap the timer.</summary>
    public float GetFactor(float time)
    {
        switch (TypeOfAnimation)
        {
            case AnimationType.Loop:
                CurrentTimer %= Duration;
                return Curve.Evaluate(CurrentTimer / Duration);
            case AnimationType.Ping:
                CurrentTimer %= 2f * Duration;
                var phase = CurrentTimer < Duration ? CurrentTimer / Duration : 1f - (CurrentTimer - Duration) / Duration;
                return Curve.Evaluate(phase);
            case AnimationType.Once:
                return Curve.Evaluate(Math.Clamp(CurrentTimer / Duration, 0f, 1f));
            default:
                throw new ArgumentOutOfRangeException(nameof(TypeOfAnimation), TypeOfAnimation, null);
        }
    }
}

/// <summary>Moves a colour property of the material between two colours.</summary>
public sealed class MaterialPulsing : MaterialAnimator
{
    public Color StartValue { get; set; } = Color.White;

    public Color EndValue { get; set; } = Color.White;

    protected override void OnUpdate()
    {
        var factor = Math.Clamp(GetFactor(CurrentTimer), 0f, 1f);
        TheMaterial?.SetColor(Value, Color.LerpUnclamped(StartValue, EndValue, factor));
        CurrentTimer += GameTime.DeltaTime;
    }
}

/// <summary>Scrolls the material's main texture offset by the curve times <see cref="Speed"/>.</summary>
public sealed class MaterialTextureOffset : MaterialAnimator
{
    public Vector2 Speed { get; set; }

    protected override void OnUpdate()
    {
        var factor = GetFactor(CurrentTimer);
        if (TheMaterial is not null) TheMaterial.MainTextureOffset = new Vector2(factor * Speed.X, factor * Speed.Y);
        CurrentTimer += GameTime.DeltaTime;
    }
}

/// <summary>Keeps the sibling label's font size equal to another label's.</summary>
public sealed class LabelSizeDependency : DependendBehaviour<Label>
{
    public Label? Other { get; set; }

    public Label? Me => Dependency;

    protected override void OnUpdate()
    {
        if (Other is not null && Me is { } me) me.FontSize = Other.FontSize;
    }
}

/// <summary>Keeps the sibling label's text equal to another label's.</summary>
public sealed class MirrorText : DependendBehaviour<Label>
{
    public Label? Mirror { get; set; }

    public Label? Text => Dependency;

    protected override void OnUpdate()
    {
        if (Mirror is not null && Text is { } text) text.Text = Mirror.Text;
    }
}

/// <summary>Edits a renderer's per-object values: filled from the renderer, written back on dispose.</summary>
public sealed class MaterialPropertyBlockScope : IDisposable
{
    private readonly Renderer _renderer;

    public MaterialPropertyBlockScope(Renderer renderer)
    {
        _renderer = renderer ?? throw new ArgumentNullException(nameof(renderer));
        _renderer.GetPropertyBlock(Block);
    }

    public MaterialPropertyBlock Block { get; } = new();

    public void Dispose() => _renderer.SetPropertyBlock(Block);
}
