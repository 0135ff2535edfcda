using System.Numerics;
using Drom.Config;
using Drom.Settings;
using Drom.UI;
using Vellmar.Collision;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.Tweening;
using Zephrane.Engine.UI;

namespace Drom.Mission;

/// <summary>The settings screen's two background switches: planet scenes and 3D landscapes.</summary>
public sealed class BackgroundTypeSetter : Behaviour
{
    private SettingsManager? _settings;

    public Toggle? AllowPlanetBackgroundToggle { get; set; }

    public Toggle? Allow3DBackgroundToggle { get; set; }

    protected override void OnStart()
    {
        _settings = SettingsManager.Instance;
        if (_settings is null) return;
        AllowPlanetBackgroundToggle?.SetIsOnWithoutNotify(_settings.AllowPlanetBackground);
        Allow3DBackgroundToggle?.SetIsOnWithoutNotify(_settings.Allow3DBackground);
        _settings.OnAllowPlanetBackgroundChanged += OnPlanetChanged;
        _settings.OnAllow3DBackgroundChanged += On3DChanged;
        AllowPlanetBackgroundToggle?.OnValueChanged.AddListener(WritePlanet);
        Allow3DBackgroundToggle?.OnValueChanged.AddListener(Write3D);
    }

    private void OnPlanetChanged(bool value) => AllowPlanetBackgroundToggle?.SetIsOnWithoutNotify(value);

    private void On3DChanged(bool value) => Allow3DBackgroundToggle?.SetIsOnWithoutNotify(value);

    private void WritePlanet(bool value)
    {
        if (_settings is not null) _settings.AllowPlanetBackground = value;
    }

    private void Write3D(bool value)
    {
        if (_settings is not null) _settings.Allow3DBackground = value;
    }

    protected override void OnDestroy()
    {
        if (_settings is null) return;
        _settings.OnAllowPlanetBackgroundChanged -= OnPlanetChanged;
        _settings.OnAllow3DBackgroundChanged -= On3DChanged;
    }
}

/// <summary>A parallax layer: follows the player ship's mover scaled by a multiplier per axis.</summary>
public sealed class BackgroundPlayerFollower : Behaviour
{
    private Drom.Player.Player? _player;
    private Drom.Movement.PlayerMover? _playerMover;

    public Vector2 MovementMultiplier { get; set; } = new(-0.08f, -0.04f);

    protected override void OnUpdate()
    {
        if (!_player.IsAlive()) _player = SceneManager.FindFirst<Drom.Player.Player>();
        if (_player is null) return;
        if (!_playerMover.IsAlive()) _playerMover = _player.PlayerMover;
        if (_playerMover is null) return;
        var p = _playerMover.Transform.Position;
        Transform.Position = new Vector3(p.X * MovementMultiplier.X, p.Y * MovementMultiplier.Y, 0f);
    }
}

/// <summary>The blocks beside the play area that light up when something touches the walls, on screens at least 9:16 wide.</summary>
public sealed class BorderBlockAnimation : Behaviour
{
    public const float WidestNarrowAspect = 0.5625f;

    private readonly List<ColliderListener2D> _listeners = new();
    private bool _isPlaying;

    public List<Collider2D> Collliders { get; set; } = new();

    /// <summary>Where the colliders come from when the list is empty at start (walls built at run time).</summary>
    public Func<IEnumerable<Collider2D>>? ColliderSource { get; set; }

    public CanvasGroup? CanvasGroup { get; set; }

    /// <summary>The light-up's ease over its progress; one returning to 0 flashes the blocks.</summary>
    public Curve Curve { get; set; } = Curve.Polyline((0f, 0f), (0.3f, 1f), (1f, 0f));

    public Func<Vector2> ScreenSize { get; set; } = static () => UiSystem.CurrentOrNull?.ScreenSize ?? new Vector2(540f, 960f);

    public bool IsPlaying => _isPlaying;

    protected override void OnStart()
    {
        var screen = ScreenSize();
        if (screen.X / screen.Y < WidestNarrowAspect)
        {
            CanvasGroup?.Owner.Destroy();
            CanvasGroup = null;
            return;
        }
        if (CanvasGroup is not null) CanvasGroup.Alpha = 0f;
        if (Collliders.Count == 0 && ColliderSource is not null) Collliders.AddRange(ColliderSource());
        foreach (var collider in Collliders)
        {
            var listener = collider.Owner.GetOrAddComponent<ColliderListener2D>();
            _listeners.Add(listener);
            listener.OnColliderCollisionEnter += OnContact;
        }
    }

    private void OnContact(object? sender, CollisionEventArgs2D e) => LightUp();

    public void LightUp()
    {
        if (_isPlaying || CanvasGroup is null) return;
        _isPlaying = true;
        var group = CanvasGroup;
        group.FadeTo(1f, 0.35f).SetEase(Curve).SetTarget(Owner).OnComplete(() => _isPlaying = false).OnKill(() => _isPlaying = false);
    }

    protected override void OnDestroy()
    {
        foreach (var listener in _listeners)
        {
            if (listener.IsAlive()) listener.OnColliderCollisionEnter -= OnContact;
        }
        _listeners.Clear();
    }
}

/// <summary>Gives a decoration a random uniform scale each time it is enabled (the engine's generator, not the mission's).</summary>
public sealed class SetRandomScaleOnEnable : Behaviour
{
    public FloatRange FloatRange { get; set; } = new(0.85f, 1.15f);

    protected override void OnEnable()
    {
        var s = FloatRange.GetRandomValue();
        Transform.LocalScale = new Vector3(s, s, s);
    }
}

/// <summary>Holds a scale for the browser build; no behaviour here.</summary>
public sealed class SetScale3DForWebGL : Behaviour
{
    public Vector3 Scale { get; set; } = Vector3.One;
}

/// <summary>Developer tool: lists every background id, 3D sets first, and shows the picked one.</summary>
public sealed class TestBackgroundDropdown : TextDropdown
{
    private readonly List<string> _e = new();

    protected override void OnStart()
    {
        _e.Clear();
        var backgrounds = ConfigManager.Instance?.ConfigData?.MissionsConfigData.MissionBackgrounds;
        foreach (var kind in new[] { MissionBackgroundType.Planet, MissionBackgroundType.Space_Planet, MissionBackgroundType.Space })
        {
            // A kind the configuration lacks contributes nothing.
            if (backgrounds is not null && backgrounds.TryGetValue(kind, out var list)) _e.AddRange(list.Select(b => b.Id));
        }
        SceneEntries = new List<string>(_e);
        Entries.Clear();
        Entries.AddRange(_e);
        base.OnStart();
    }

    public IReadOnlyList<string> Ids => _e;
}

/// <summary>Developer tool: sets a global shader colour and seed under names the scene gives.</summary>
public sealed class TestSetShaderGlobalProperties : Behaviour
{
    public string PropertyNameColor { get; set; } = "ENTER NAME";

    public Color Color { get; set; } = Color.White;

    public string PropertyNameSeed { get; set; } = "ENTER NAME";

    public int Seed { get; set; }

    protected override void OnStart()
    {
        ShaderGlobals.SetColor(PropertyNameColor, Color);
        ShaderGlobals.SetInt(PropertyNameSeed, Seed);
    }
}
