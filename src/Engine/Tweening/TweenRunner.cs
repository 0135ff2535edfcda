namespace Zephrane.Engine.Tweening;

/// <summary>
/// Steps every root tween in the update phase: scaled time by default, unscaled for tweens that ignore
/// the time scale. One per engine, added on first use.
/// </summary>
public sealed class TweenRunner : IEngineSystem
{
    private readonly GameEngine _engine;
    private readonly List<Tween> _tweens = new();
    private bool _dirty;

    private TweenRunner(GameEngine engine) => _engine = engine;

    public static TweenRunner Of(GameEngine engine)
    {
        var runner = engine.GetSystem<TweenRunner>();
        if (runner is null)
        {
            runner = new TweenRunner(engine);
            engine.AddSystem(runner);
        }
        return runner;
    }

    /// <summary>Root tweens that are not killed (playing, paused or completed without auto-kill).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens) if (t.InRunner) n++;
            return n;
        }
    }

    internal void Add(Tween tween)
    {
        if (tween.InRunner) return;
        tween.InRunner = true;
        _tweens.Add(tween);
    }

    public void Run(SystemPhase phase)
    {
        if (phase != SystemPhase.Update) return;
        var clock = _engine.Time;
        var frame = clock.FrameCount;
        var scaled = clock.DeltaTime;
        var unscaled = clock.UnscaledDeltaTime;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            // Most are paused hit flashes, one per ship: fetching one a few ahead overlaps their misses.
            if (i + MemoryHints.Ahead < count) MemoryHints.Prefetch(_tweens[i + MemoryHints.Ahead], 2);
            var tween = _tweens[i];
            if (!tween.InRunner)
            {
                _dirty = true;
                continue;
            }
            if (tween.IsTargetDead)
            {
                tween.KillQuietly();
                _dirty = true;
                continue;
            }
            if (!tween.IsPlaying) continue;
            var dt = tween.CreatedFrame == frame ? 0f : tween.IgnoreTimeScale ? unscaled : scaled;
            try
            {
                tween.Tick(dt);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                tween.KillQuietly();
            }
            if (!tween.InRunner) _dirty = true;
        }
        if (_dirty)
        {
            _dirty = false;
            _tweens.RemoveAll(static t => !t.InRunner);
        }
    }

    internal int KillTarget(object target, bool complete)
    {
        var n = 0;
        // Killing can run callbacks that start tweens; walk a snapshot of the count.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.InRunner || !Equals(t.Target, target)) continue;
            t.Kill(complete);
            if (!t.InRunner) _dirty = true;
            n++;
        }
        return n;
    }

    internal bool HasTarget(object target)
    {
        foreach (var t in _tweens)
        {
            if (t.InRunner && t.IsPlaying && Equals(t.Target, target)) return true;
        }
        return false;
    }
}
