using R3;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.Audio;
using Zephrane.Engine.UI;

namespace Drom.Main;

/// <summary>The mission scene's pause: paused while any token is held. The slow-motion controller turns it into time.</summary>
public sealed class PauseController : Singleton<PauseController>
{
    private readonly List<object> _pauseTokens = new();
    private ReactiveProperty<bool>? _isPaused;

    public override bool IsDontDestroyOnLoad => false;

    public new bool IsInitialized { get; private set; }

    public ReadOnlyReactiveProperty<bool> IsPaused => _isPaused ??= new ReactiveProperty<bool>(false);

    public int TokenCount => _pauseTokens.Count;

    protected override void OnCreate()
    {
        base.OnCreate();
        _isPaused ??= new ReactiveProperty<bool>(false);
        IsInitialized = true;
    }

    /// <summary>Adds the token; the same object may be held more than once.</summary>
    public void PauseGame(object token)
    {
        _pauseTokens.Add(token);
        Publish();
    }

    /// <summary>Removes every entry of the token; a destroyed object counts as equal to none.</summary>
    public void UnpauseGame(object? token)
    {
        _pauseTokens.RemoveAll(t => SameToken(t, token));
        Publish();
    }

    private static bool SameToken(object held, object? token)
    {
        if (held is EngineObject h && h == null) return token is null || (token is EngineObject t && t == null);
        return ReferenceEquals(held, token) || Equals(held, token);
    }

    private void Publish() => ((ReactiveProperty<bool>)IsPaused).Value = _pauseTokens.Count > 0;

    protected override void OnDestroy()
    {
        _isPaused?.Dispose();
        base.OnDestroy();
    }
}

/// <summary>
/// Owns the mission scene's time scale and fixed step: eases a factor between 0 (normal time) and 1 (slow
/// motion, or a stop while paused) and derives both from it every frame.
/// </summary>
public sealed class SlowMotionController : Singleton<SlowMotionController>
{
    private readonly ReactiveProperty<float> _slowMotionFactor = new(0f);
    private readonly ReactiveProperty<float> _snappedFactor = new(0f);
    private float _defaultFixedDeltaTime = 0.02f;
    private float _dampeningVelocity;
    private int _blockCounter;
    private int _forceCounter;
    private bool _isSlowMotionForceEnded;

    public float MinSnapValue { get; set; } = 0.001f;

    public float MaxSnapValue { get; set; } = 0.999f;

    public float SlowTimeScale { get; set; } = 0.02f;

    public float SmoothTime { get; set; } = 0.5f;

    public float MaxSpeed { get; set; } = 10f;

    /// <summary>Whether the player counts as touching; tests script it.</summary>
    internal Func<bool> TouchSource { get; set; } = IsTouchingOrSteering;

    /// <summary>Whether the run wants slow motion when nothing else decides (ready, running, something left to fight).</summary>
    internal Func<bool> RunSource { get; set; } = RunWantsSlowMotion;

    public override bool IsDontDestroyOnLoad => false;

    public ReadOnlyReactiveProperty<float> SlowMotionFactor => _snappedFactor;

    public float DefaultFixedDeltaTime => _defaultFixedDeltaTime;

    public bool IsSlowMoBlocked => _blockCounter > 0;

    public bool IsSlowMoForced => _forceCounter > 0;

    public bool IsInSlowMotion => _snappedFactor.Value > 0f;

    public bool IsForceEnded => _isSlowMotionForceEnded;

    protected override void OnCreate()
    {
        base.OnCreate();
        _defaultFixedDeltaTime = GameTime.FixedDeltaTime;
    }

    public void BlockSlowMotion() => _blockCounter++;

    public void UnblockSlowMotion() => _blockCounter--;

    public void ForceSlowMotion() => _forceCounter++;

    public void UnforceSlowMotion() => _forceCounter--;

    /// <summary>From now on the time scale is 1 every frame; the fixed step keeps its last value.</summary>
    public void ForceEndSlowMotion() => _isSlowMotionForceEnded = true;

    public float Snap(float value) => value < MinSnapValue ? 0f : value > MaxSnapValue ? 1f : value;

    /// <summary>The rule, first match wins.</summary>
    public bool IsSlowMotionWanted()
    {
        if (_blockCounter > 0) return false;
        if (_forceCounter > 0 || PauseController.Instance is { } pause && pause.IsPaused.CurrentValue) return true;
        if (TouchSource()) return false;
        return RunSource();
    }

    protected override void OnUpdate() => Step(GameTime.UnscaledDeltaTime);

    /// <summary>One frame: ease the factor over real time and write the time scale and the fixed step.</summary>
    internal void Step(float unscaledDeltaTime)
    {
        if (_isSlowMotionForceEnded)
        {
            GameTime.TimeScale = 1f;
            return;
        }
        var target = IsSlowMotionWanted() ? 1f : 0f;
        _slowMotionFactor.Value = Smoothing.SmoothDamp(_slowMotionFactor.Value, target, ref _dampeningVelocity, SmoothTime, MaxSpeed, unscaledDeltaTime);
        _snappedFactor.Value = Snap(_slowMotionFactor.Value);
        var f = _snappedFactor.Value;
        var paused = PauseController.Instance is { } p && p.IsPaused.CurrentValue;
        var a = paused ? 0f : SlowTimeScale;
        GameTime.TimeScale = 1f + (a - 1f) * f;
        var d = _defaultFixedDeltaTime;
        GameTime.FixedDeltaTime = d + (d * SlowTimeScale - d) * f;
    }

    protected override void OnDestroy()
    {
        // A shrunken step must not outlive the mission scene.
        GameTime.TimeScale = 1f;
        GameTime.FixedDeltaTime = _defaultFixedDeltaTime;
        _slowMotionFactor.Dispose();
        _snappedFactor.Dispose();
        base.OnDestroy();
    }

    /// <summary>
    /// Touch 0 down, or a held steering key: on a desktop the keys steer, and steering must not slow time.
    /// </summary>
    public static bool IsTouchingOrSteering()
    {
        if (Input.TouchCount > 0)
        {
            var phase = Input.GetTouch(0).Phase;
            if (phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary) return true;
        }
        return Input.GetKey(Key.Left) || Input.GetKey(Key.Right) || Input.GetKey(Key.Up) || Input.GetKey(Key.Down)
            || Input.GetKey(Key.A) || Input.GetKey(Key.D) || Input.GetKey(Key.W) || Input.GetKey(Key.S);
    }

    private static bool RunWantsSlowMotion() =>
        LevelController.Instance is { IsReadyToStart: true, IsRunning: true } level && !level.AreAllWavesDefeated();
}

/// <summary>Mixer volume, low-pass and pitch follow the slow-motion factor.</summary>
public sealed class SlowMotionAudioHandler : Behaviour
{
    private IDisposable? _subscription;

    public SlowMotionController? SlowMotionController { get; set; }

    public AudioMixer? Mixer { get; set; }

    public float DefaultVolume { get; set; }

    public float SlowMoVolume { get; set; } = -6f;

    public float DefaultLowpassCutoff { get; set; } = AudioMixer.OpenCutoff;

    public float SlowMoLowpassCutoff { get; set; } = 900f;

    public float DefaultPitch { get; set; } = 1f;

    public float SlowMoPitch { get; set; } = 0.6f;

    protected override void OnStart()
    {
        var controller = SlowMotionController ?? Drom.Main.SlowMotionController.Instance;
        _subscription = controller?.SlowMotionFactor.Subscribe(Apply);
    }

    internal void Apply(float f)
    {
        var mixer = Mixer ??= AudioEventPlayer.Current.Mixer;
        f = Math.Clamp(f, 0f, 1f);
        mixer.SetFloat(AudioMixer.MasterVolume, DefaultVolume + (SlowMoVolume - DefaultVolume) * f);
        mixer.SetFloat(AudioMixer.LowpassCutoff, DefaultLowpassCutoff + (SlowMoLowpassCutoff - DefaultLowpassCutoff) * f);
        mixer.SetFloat(AudioMixer.PitchMultiplier, DefaultPitch + (SlowMoPitch - DefaultPitch) * f);
    }

    protected override void OnDestroy()
    {
        _subscription?.Dispose();
        // Leave the mixer as the menu expects it.
        if (Mixer is not null) Apply(0f);
    }
}

/// <summary>The dark overlay's alpha follows the slow-motion factor.</summary>
public sealed class SlowMotionOverlayHandler : Behaviour
{
    private IDisposable? _subscription;

    public CanvasGroup? CanvasGroup { get; set; }

    public float SlowMoAlpha { get; set; } = 0.3f;

    public float DefaultAlpha { get; set; }

    protected override void OnStart()
    {
        _subscription = SlowMotionController.Instance?.SlowMotionFactor.Subscribe(Apply);
    }

    internal void Apply(float f)
    {
        if (CanvasGroup is null) return;
        CanvasGroup.Alpha = DefaultAlpha + (SlowMoAlpha - DefaultAlpha) * Math.Clamp(f, 0f, 1f);
    }

    protected override void OnDestroy() => _subscription?.Dispose();
}
