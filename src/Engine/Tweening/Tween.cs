using Zephrane.Engine.Animation;

namespace Zephrane.Engine.Tweening;

/// <summary>How a tween with several loops starts each later loop.</summary>
public enum LoopType
{
    /// <summary>Every loop runs from the start again.</summary>
    Restart,
    /// <summary>Every second loop runs backwards.</summary>
    Yoyo,
    /// <summary>Every loop continues from where the previous one ended (tweeners only; sequences restart).</summary>
    Incremental,
}

/// <summary>
/// Base of tweeners and sequences. A tween plays as soon as it is created and advances in the frame
/// loop's update phase on scaled time (unscaled with <see cref="TweenSettings.SetUpdate{T}"/>); the
/// frame it is created in only applies its start. By default it is killed when it completes; with
/// auto-kill off it stays to be replayed (<see cref="Restart"/>, <see cref="Rewind"/>, <see cref="Play"/>).
/// A tween whose <see cref="Target"/> is a destroyed engine object is killed quietly.
/// </summary>
public abstract class Tween
{
    private float _delay;
    private float _delayElapsed;
    private int _loops = 1;
    private double _position;
    private bool _playing = true;
    private bool _complete;
    private bool _killed;
    private bool _started;
    private TaskCompletionSource? _completion;

    internal Ease EaseKind = Easing.Default;
    internal float Overshoot = Easing.DefaultOvershoot;
    internal Curve? EaseCurve;
    internal Func<float, float>? EaseFunction;
    internal Action? StartCallback, PlayCallback, PauseCallback, UpdateCallback, StepCompleteCallback, CompleteCallback, KillCallback, RewindCallback;
    internal bool Evaluated;
    internal bool InRunner;
    internal int CreatedFrame = -1;
    internal Sequence? Parent;

    protected Tween()
    {
        var engine = GameEngine.CurrentOrNull;
        if (engine is null) return;
        CreatedFrame = engine.Time.FrameCount;
        TweenRunner.Of(engine).Add(this);
    }

    /// <summary>Length of one loop in seconds, without the delay.</summary>
    public abstract float Duration { get; }

    public float Delay
    {
        get => _delay;
        internal set => _delay = NonNegative(value);
    }

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops
    {
        get => _loops;
        internal set => _loops = value < 0 ? -1 : Math.Max(1, value);
    }

    public LoopType LoopType { get; internal set; }

    public Ease Ease => EaseKind;

    /// <summary>Killed once complete (the default); off to build once and replay.</summary>
    public bool AutoKill { get; set; } = true;

    /// <summary>Advances on unscaled time, so it runs at time scale 0.</summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>What the tween animates; a destroyed engine object here stops the tween quietly.</summary>
    public object? Target { get; set; }

    public object? Id { get; set; }

    /// <summary>Seconds played across loops, without the delay.</summary>
    public float Elapsed => (float)_position;

    /// <summary>Every loop together; infinity for endless loops.</summary>
    public float FullDuration => _loops < 0 ? float.PositiveInfinity : Duration * _loops;

    public int CompletedLoops { get; private set; }

    public bool IsPlaying => _playing && !_killed && !_complete;

    public bool IsComplete => _complete;

    /// <summary>Not killed yet.</summary>
    public bool IsActive => !_killed;

    public bool IsNested => Parent is not null;

    internal bool IsTargetDead => Target is EngineObject obj && obj.IsDestroyed;

    internal float DurationWithDelay => _delay + (_loops < 0 ? Duration : Duration * _loops);

    // ---- factories -------------------------------------------------------------------------

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        new(getter, setter, end, duration, ValueMath.Float);

    /// <summary>An integer tween: the setter is called with the rounded value at every step.</summary>
    public static Tweener<int> To(Func<int> getter, Action<int> setter, int end, float duration) =>
        new(getter, setter, end, duration, ValueMath.Int);

    public static Tweener<System.Numerics.Vector2> To(Func<System.Numerics.Vector2> getter, Action<System.Numerics.Vector2> setter, System.Numerics.Vector2 end, float duration) =>
        new(getter, setter, end, duration, ValueMath.Vector2);

    public static Tweener<System.Numerics.Vector3> To(Func<System.Numerics.Vector3> getter, Action<System.Numerics.Vector3> setter, System.Numerics.Vector3 end, float duration) =>
        new(getter, setter, end, duration, ValueMath.Vector3);

    public static Tweener<System.Numerics.Vector4> To(Func<System.Numerics.Vector4> getter, Action<System.Numerics.Vector4> setter, System.Numerics.Vector4 end, float duration) =>
        new(getter, setter, end, duration, ValueMath.Vector4);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        new(getter, setter, end, duration, ValueMath.Color);

    /// <summary>Tweens a float from a given start, handing each step to <paramref name="onStep"/>.</summary>
    public static Tweener<float> Float(float from, float to, float duration, Action<float> onStep)
    {
        var value = from;
        return new Tweener<float>(() => value, v => { value = v; onStep(v); }, to, duration, ValueMath.Float);
    }

    /// <summary>Counts an integer from a given start, handing each step to <paramref name="onStep"/>.</summary>
    public static Tweener<int> Int(int from, int to, float duration, Action<int> onStep)
    {
        var value = from;
        return new Tweener<int>(() => value, v => { value = v; onStep(v); }, to, duration, ValueMath.Int);
    }

    /// <summary>Types <paramref name="text"/> out character by character (rich-text tags appear whole).</summary>
    public static TextTweener Text(Action<string> setter, string text, float duration) => new(setter, text, duration);

    public static Sequence Sequence() => new();

    /// <summary>Kills every running tween whose target is <paramref name="target"/>; returns how many.</summary>
    public static int KillAll(object target, bool complete = false)
    {
        var engine = GameEngine.CurrentOrNull;
        return engine is null ? 0 : TweenRunner.Of(engine).KillTarget(target, complete);
    }

    public static bool IsTweening(object target)
    {
        var engine = GameEngine.CurrentOrNull;
        return engine is not null && TweenRunner.Of(engine).HasTarget(target);
    }

    // ---- control ---------------------------------------------------------------------------

    public void Play()
    {
        if (_killed || _complete || _playing) return;
        _playing = true;
        Invoke(PlayCallback);
    }

    public void Pause()
    {
        if (_killed || !_playing) return;
        _playing = false;
        Invoke(PauseCallback);
    }

    public void TogglePause()
    {
        if (_playing) Pause();
        else Play();
    }

    /// <summary>Back to the start (values included) and playing again.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (_killed) return;
        ResetToStart(includeDelay);
        _playing = true;
        Invoke(PlayCallback);
    }

    /// <summary>Back to the start (values included) and paused.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (_killed) return;
        ResetToStart(includeDelay);
        _playing = false;
        Invoke(RewindCallback);
    }

    /// <summary>
    /// Jumps to the end state and raises the completion (then kills it when auto-kill is on). Callbacks
    /// inside a sequence are skipped unless <paramref name="withCallbacks"/>. An endless tween ends its current loop.
    /// </summary>
    public void Complete(bool withCallbacks = false)
    {
        if (_killed || _complete) return;
        var end = _loops < 0 ? (CompletedLoops + 1) * (double)Duration : FullDuration;
        _delayElapsed = _delay;
        MarkStarted(withCallbacks);
        MoveTo(end, withCallbacks);
        Finish();
    }

    /// <summary>Stops the tween where it stands (or at its end with <paramref name="complete"/>); it can't be used again.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete && !_complete) Complete();
        if (_killed) return;
        _killed = true;
        _playing = false;
        InRunner = false;
        KillNested();
        Invoke(KillCallback);
        _completion?.TrySetResult();
    }

    /// <summary>Moves to a time (seconds across loops, no delay); values follow, callbacks don't run.</summary>
    public void Goto(float time, bool andPlay = false)
    {
        if (_killed) return;
        _delayElapsed = _delay;
        if (!_started) _started = true;
        if (_complete && time < FullDuration) _complete = false;
        MoveTo(time, false);
        if (ReachedEnd) Finish();
        else if (andPlay) Play();
        else _playing = false;
    }

    /// <summary>Completes when the tween completes or is killed. Cancelling the token kills the tween where it stands.</summary>
    public Task AsTask(CancellationToken cancellation = default)
    {
        if (_killed || _complete) return cancellation.IsCancellationRequested ? Task.FromCanceled(cancellation) : Task.CompletedTask;
        _completion ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return cancellation.CanBeCanceled ? AwaitCancellable(cancellation) : _completion.Task;
    }

    public Task ToTask() => AsTask();

    private async Task AwaitCancellable(CancellationToken cancellation)
    {
        var completion = _completion!.Task;
        // Resumes on the frame loop (not a pool thread), so the awaiter sees the outcome at a pump.
        using (cancellation.Register(static s => ((Tween)s!).KillOnMainThread(), this))
        {
            await completion;
        }
        cancellation.ThrowIfCancellationRequested();
    }

    private void KillOnMainThread()
    {
        var context = GameEngine.CurrentOrNull?.Context;
        if (context is null || context.IsMainThread) Kill();
        else context.Post(static s => ((Tween)s!).Kill(), this);
    }

    // ---- stepping --------------------------------------------------------------------------

    /// <summary>One frame of a root tween.</summary>
    internal void Tick(float dt)
    {
        if (_killed || !_playing || _complete) return;
        if (_delayElapsed < _delay)
        {
            _delayElapsed += dt;
            if (_delayElapsed < _delay) return;
            dt = _delayElapsed - _delay;
            _delayElapsed = _delay;
        }
        MarkStarted(true);
        MoveTo(_position + dt, true);
        Invoke(UpdateCallback);
        if (ReachedEnd) Finish();
    }

    /// <summary>Placement by a parent sequence: <paramref name="time"/> counts from this tween's place, delay included.</summary>
    internal void DriveTo(double time, bool callbacks)
    {
        if (_killed) return;
        if (time < _delay)
        {
            if (Evaluated && (_position > 0 || _complete))
            {
                MoveTo(0, false);
                Uncomplete();
            }
            return;
        }
        MarkStarted(callbacks);
        var wasComplete = _complete;
        MoveTo(time - _delay, callbacks);
        if (callbacks) Invoke(UpdateCallback);
        if (ReachedEnd)
        {
            _complete = true;
            if (!wasComplete)
            {
                if (callbacks) Invoke(CompleteCallback);
                _completion?.TrySetResult();
            }
        }
        else
        {
            Uncomplete();
        }
    }

    // A nested tween played back from its end can be awaited again.
    private void Uncomplete()
    {
        _complete = false;
        if (_completion is { Task.IsCompleted: true }) _completion = null;
    }

    /// <summary>Kills what a sequence holds along with it.</summary>
    private protected virtual void KillNested() { }

    private bool ReachedEnd => _loops >= 0 && _position >= FullDuration;

    private void MarkStarted(bool callbacks)
    {
        if (_started) return;
        _started = true;
        if (callbacks) Invoke(StartCallback);
    }

    private void Finish()
    {
        _complete = true;
        _playing = false;
        Invoke(CompleteCallback);
        _completion?.TrySetResult();
        if (AutoKill && Parent is null) Kill();
    }

    private void ResetToStart(bool includeDelay)
    {
        if (Evaluated) MoveTo(0, false);
        _position = 0;
        CompletedLoops = 0;
        _complete = false;
        _delayElapsed = includeDelay ? 0f : _delay;
        if (_completion is { Task.IsCompleted: true }) _completion = null;
        var engine = GameEngine.CurrentOrNull;
        if (Parent is null && !InRunner && engine is not null) TweenRunner.Of(engine).Add(this);
    }

    private void MoveTo(double target, bool callbacks)
    {
        var duration = (double)Duration;
        var full = _loops < 0 ? double.PositiveInfinity : duration * _loops;
        // Frame deltas summed in floats land a hair short of the end; treat that as the end.
        if (target >= full - EndTolerance) target = full;
        target = Math.Clamp(target, 0, full);
        if (!Evaluated)
        {
            Evaluated = true;
            Startup();
        }
        if (duration <= 0)
        {
            ApplyLoop(_loops < 0 ? 0 : _loops - 1, 0f, callbacks);
            _position = target;
            // Every loop of an instant tween ends at once.
            while (_loops >= 0 && CompletedLoops < _loops) EndLoop(callbacks);
            return;
        }
        var fromLoop = LoopIndex(_position, duration);
        var toLoop = LoopIndex(target, duration);
        if (target > _position && toLoop > fromLoop)
        {
            ApplyLoop(fromLoop, (float)duration, callbacks);
            EndLoop(callbacks);
            var loop = fromLoop + 1;
            // A huge jump plays at most the last full loop.
            if (toLoop - loop > 1) loop = toLoop - 1;
            for (; loop < toLoop; loop++)
            {
                ApplyLoop(loop, 0f, false);
                ApplyLoop(loop, (float)duration, callbacks);
                EndLoop(callbacks);
            }
            CompletedLoops = toLoop;
            ApplyLoop(toLoop, 0f, false);
        }
        else if (toLoop < fromLoop)
        {
            CompletedLoops = toLoop;
        }
        ApplyLoop(toLoop, (float)(target - toLoop * duration), callbacks);
        _position = target;
        if (_loops >= 0 && target >= full && CompletedLoops < _loops)
        {
            EndLoop(callbacks);
            CompletedLoops = _loops;
        }
    }

    private const double EndTolerance = 1e-5;

    private void EndLoop(bool callbacks)
    {
        CompletedLoops++;
        if (callbacks) Invoke(StepCompleteCallback);
    }

    private static int LoopIndex(double position, double duration) =>
        position <= 0 ? 0 : Math.Max(0, (int)Math.Ceiling(position / duration - 1e-9) - 1);

    private void ApplyLoop(int loop, float local, bool callbacks)
    {
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) local = Duration - local;
        Evaluate(loop, local, callbacks);
    }

    /// <summary>Captures start values the first time the tween is placed.</summary>
    protected virtual void Startup() { }

    /// <summary>Applies the state at <paramref name="localTime"/> of one loop (yoyo already mirrored).</summary>
    protected abstract void Evaluate(int loop, float localTime, bool callbacks);

    /// <summary>The tween's easing at normalised time <paramref name="t"/>.</summary>
    protected float ApplyEase(float t)
    {
        if (EaseFunction is not null) return EaseFunction(t);
        if (EaseCurve is not null) return EaseCurve.Evaluate(t);
        return Easing.Evaluate(EaseKind, t, Overshoot);
    }

    internal void AttachTo(Sequence parent)
    {
        if (Parent is not null) throw new InvalidOperationException("The tween already belongs to a sequence.");
        if (_killed) throw new InvalidOperationException("A killed tween cannot join a sequence.");
        Parent = parent;
        InRunner = false;
        _playing = false;
        if (_loops < 0) _loops = 1;
    }

    internal void KillQuietly()
    {
        if (_killed) return;
        _killed = true;
        _playing = false;
        InRunner = false;
        KillNested();
        Invoke(KillCallback);
        _completion?.TrySetResult();
    }

    /// <summary>A length or time from outside: negative and NaN count as 0 (NaN would never end).</summary>
    internal static float NonNegative(float value) => value > 0f ? value : 0f;

    private static void Invoke(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
