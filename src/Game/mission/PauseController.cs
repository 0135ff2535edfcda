using R3;
using Vellmar.Structures;
using Zephrane.Engine;

namespace Drom.Mission;

/// <summary>The mission scene's pause: paused while any token is held. The mission run drives what pausing stops.</summary>
public sealed class PauseController : Singleton<PauseController>
{
    private readonly List<object> _tokens = new();
    private readonly ReactiveProperty<bool> _isPaused = new(false);

    public override bool IsDontDestroyOnLoad => false;

    public ReadOnlyReactiveProperty<bool> IsPaused => _isPaused;

    public int TokenCount => _tokens.Count;

    /// <summary>Adds the token; the same object may be held more than once.</summary>
    public void PauseGame(object token)
    {
        _tokens.Add(token);
        _isPaused.Value = _tokens.Count > 0;
    }

    /// <summary>Removes every entry of the token.</summary>
    public void UnpauseGame(object token)
    {
        _tokens.RemoveAll(t => ReferenceEquals(t, token) || Equals(t, token));
        _isPaused.Value = _tokens.Count > 0;
    }

    protected override void OnDestroy()
    {
        _isPaused.Dispose();
        base.OnDestroy();
    }
}

/// <summary>The mission scene's slow motion; once ended by force, time runs at full speed every frame.</summary>
public sealed class SlowMotionController : Singleton<SlowMotionController>
{
    private bool _forceEnded;
    private bool _armed;

    public override bool IsDontDestroyOnLoad => false;

    public bool IsForceEnded => _forceEnded;

    /// <summary>From the next frame on the time scale is 1 every frame and nothing slows time any more.</summary>
    public void ForceEndSlowMotion() => _armed = true;

    protected override void OnUpdate()
    {
        if (_armed) _forceEnded = true;
        if (_forceEnded) GameTime.TimeScale = 1f;
    }
}
