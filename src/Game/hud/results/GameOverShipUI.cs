/*
 * Plays the ship's fate on the result screen and feeds the look of its picture to the material.
 * Initialize stores the result, then Play fires the matching animator trigger and waits for its
 * length, or Skip fires the matching skip trigger without waiting. The material control works
 * apart from this, pushing its properties into the material on each update.
 */
using Zephrane.Engine;
using Zephrane.Engine.Animation;

/// <summary>The ship-result picture of the result screen: intact, destroyed or saved, each with its own animation.</summary>
public sealed class GameOverShipUI : Behaviour
{
    public enum ShipResult
    {
        Intact = 0,
        Destroyed = 1,
        Saved = 2,
    }

    /// <summary>
    /// Read by Play and Skip, so Initialize has to come first; without it the value is 0, which is
    /// Intact.
    /// </summary>
    private ShipResult _result;

    public Animator? Animator { get; set; }

    public float TimeIntact { get; set; }

    public float TimeDestroyed { get; set; } = 0.75f;

    public float TimeSaved { get; set; } = 0.75f;

    public ShipResult Result => _result;

    /// <summary>The insurance values are accepted and not used: no rule chooses <see cref="ShipResult.Saved"/>.</summary>
    public void Initialize(ShipResult result, int numberInsurance, bool isInfiniteInsurance)
    {
        _result = result;
        Animator?.SetTrigger("Initialized");
    }

    /// <summary>
    /// The wait comes from the Time properties, not from the animator, so they have to match the
    /// clips: 0.75 becomes 750 ms, and the default TimeIntact of 0 returns at once without looking
    /// at the token. A value outside the enum fires no trigger and does not wait.
    /// </summary>
    public async Task Play(CancellationToken cancellation = default)
    {
        var (trigger, time) = _result switch
        {
            ShipResult.Intact => ("Intact", TimeIntact),
            ShipResult.Destroyed => ("Destroyed", TimeDestroyed),
            ShipResult.Saved => ("Saved", TimeSaved),
            _ => (null, 0f),
        };
        if (trigger is null) return;
        Animator?.SetTrigger(trigger);
        var ms = (int)Math.Round(time * 1000f);
        if (ms > 0) await Frames.Delay(TimeSpan.FromMilliseconds(ms), false, cancellation);
    }

    /// <summary>
    /// Does not end a Play still waiting; the caller cancels the token handed to Play for that.
    /// </summary>
    public void Skip()
    {
        var trigger = _result switch
        {
            ShipResult.Intact => "Intact_Skip",
            ShipResult.Destroyed => "Destroyed_Skip",
            ShipResult.Saved => "Saved_Skip",
            _ => null,
        };
        if (trigger is not null) Animator?.SetTrigger(trigger);
    }
}

/// <summary>Copies the shadow-light look of the result screen's ship picture into its material every frame.</summary>
public sealed class GameOverUIShipMaterialControl : Behaviour
{
    // The renderer's shadow-light look reads these names.
    public const string KeyPrecision = Zephrane.Engine.UI.UiShadowLight.Precision;
    public const string KeySize = Zephrane.Engine.UI.UiShadowLight.Size;
    public const string KeyColor = Zephrane.Engine.UI.UiShadowLight.Color;
    public const string KeyIntensity = Zephrane.Engine.UI.UiShadowLight.Intensity;
    public const string KeyNoSprite = Zephrane.Engine.UI.UiShadowLight.NoSprite;

    public Zephrane.Engine.UI.UiMaterial? Material { get; set; }

    public float Precision { get; set; } = 1f;

    public float Size { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public float NoSprite { get; set; } = 1f;

    /// <summary>
    /// Copying on each update lets a property changed at any time, for instance by an animation,
    /// reach the material without a call.
    /// </summary>
    protected override void OnUpdate()
    {
        var material = Material;
        if (material is null || !Owner.ActiveInHierarchy || !Enabled) return;
        material.SetFloat(KeyPrecision, Precision);
        material.SetFloat(KeySize, Size);
        material.SetColor(KeyColor, Color);
        material.SetFloat(KeyIntensity, Intensity);
        material.SetFloat(KeyNoSprite, NoSprite);
    }
}
