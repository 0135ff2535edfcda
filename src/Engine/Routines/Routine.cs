using System.Collections;

namespace Zephrane.Engine;

/// <summary>A frame routine started on a behaviour; ends for good when finished, stopped, or its host is disabled.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal RoutineWait Wait;
    internal double ResumeAt;
    internal int SuspendedFrame;
    internal Func<bool>? Condition;
    internal bool ConditionValue;
    internal Routine? Awaited;

    internal Routine(Behaviour host, IEnumerator body)
    {
        Host = host;
        Stack.Push(body);
    }

    public Behaviour Host { get; }

    public bool IsFinished { get; private set; }

    internal void Finish()
    {
        if (IsFinished) return;
        IsFinished = true;
        Stack.Clear();
        Condition = null;
        Awaited = null;
        Host.Routines?.Remove(this);
    }
}

internal enum RoutineWait
{
    NextFrame,
    ScaledSeconds,
    RealSeconds,
    Condition,
    EndOfFrame,
    FixedStep,
    Routine,
}

/// <summary>Waits the given seconds of scaled game time (stands still at time scale 0). Reusable: yield the same instance again.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; set; }
}

/// <summary>Waits the given seconds of unscaled time.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; set; }
}

/// <summary>Waits until the condition holds, tested once per frame at the update point.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>Waits while the condition holds, tested once per frame at the update point.</summary>
public sealed class WaitWhile
{
    public WaitWhile(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>Resumes at the end of the current frame, after rendering.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Resumes after the next fixed step.</summary>
public sealed class WaitFixedStep
{
    public static readonly WaitFixedStep Instance = new();
}

/// <summary>
/// Steps routines. A routine runs synchronously up to its first yield; afterwards it is resumed at
/// the update point (next frame, seconds, conditions, nested routines), after a fixed step, or at the
/// end of the frame, according to what it yielded.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly GameEngine _engine;
    private readonly List<Routine> _active = new();
    private int _stepping;

    public RoutineScheduler(GameEngine engine) => _engine = engine;

    public int Count => _active.Count;

    public void Start(Routine routine)
    {
        Advance(routine);
        if (!routine.IsFinished) _active.Add(routine);
    }

    public void Step(RoutineWait point)
    {
        _stepping++;
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = _active[i];
            if (routine.IsFinished || !Ready(routine, point)) continue;
            Advance(routine);
        }
        _stepping--;
        if (_stepping == 0) _active.RemoveAll(static r => r.IsFinished);
    }

    private bool Ready(Routine r, RoutineWait point)
    {
        var time = _engine.Time;
        switch (r.Wait)
        {
            case RoutineWait.NextFrame:
                // Not in the frame it yielded in: a routine started before this frame's step would run twice.
                return point == RoutineWait.NextFrame && time.FrameCount > r.SuspendedFrame;
            case RoutineWait.ScaledSeconds:
                return point == RoutineWait.NextFrame && time.TimeAsDouble >= r.ResumeAt;
            case RoutineWait.RealSeconds:
                return point == RoutineWait.NextFrame && time.UnscaledTimeAsDouble >= r.ResumeAt;
            case RoutineWait.Condition:
                if (point != RoutineWait.NextFrame) return false;
                try { return r.Condition!() == r.ConditionValue; }
                catch (Exception e)
                {
                    Log.Exception(e, r.Host);
                    r.Finish();
                    return false;
                }
            case RoutineWait.EndOfFrame:
                return point == RoutineWait.EndOfFrame;
            case RoutineWait.FixedStep:
                return point == RoutineWait.FixedStep;
            case RoutineWait.Routine:
                return point == RoutineWait.NextFrame && r.Awaited!.IsFinished;
            default:
                return false;
        }
    }

    private void Advance(Routine r)
    {
        while (!r.IsFinished && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, r.Host);
                r.Finish();
                return;
            }
            if (r.IsFinished) return;
            if (!moved)
            {
                r.Stack.Pop();
                continue;
            }
            if (Suspend(r, top.Current)) return;
        }
        r.Finish();
    }

    /// <summary>Records what the routine waits for; false when it should continue at once (a nested routine was pushed).</summary>
    private bool Suspend(Routine r, object? yielded)
    {
        var time = _engine.Time;
        r.Condition = null;
        r.Awaited = null;
        switch (yielded)
        {
            case null:
                r.Wait = RoutineWait.NextFrame;
                r.SuspendedFrame = time.FrameCount;
                return true;
            case WaitSeconds s:
                r.Wait = RoutineWait.ScaledSeconds;
                r.ResumeAt = time.TimeAsDouble + s.Seconds;
                return true;
            case WaitRealSeconds s:
                r.Wait = RoutineWait.RealSeconds;
                r.ResumeAt = time.UnscaledTimeAsDouble + s.Seconds;
                return true;
            case WaitUntil u:
                r.Wait = RoutineWait.Condition;
                r.Condition = u.Condition;
                r.ConditionValue = true;
                return true;
            case WaitWhile w:
                r.Wait = RoutineWait.Condition;
                r.Condition = w.Condition;
                r.ConditionValue = false;
                return true;
            case WaitEndOfFrame:
                r.Wait = RoutineWait.EndOfFrame;
                return true;
            case WaitFixedStep:
                r.Wait = RoutineWait.FixedStep;
                return true;
            case Routine other:
                r.Wait = RoutineWait.Routine;
                r.Awaited = other;
                return true;
            case IEnumerator nested:
                r.Stack.Push(nested);
                return false;
            case Task task:
                r.Wait = RoutineWait.Condition;
                r.Condition = Completed(task);
                r.ConditionValue = true;
                return true;
            case FrameTask wait:
                // Frames.Delay and friends are not Tasks; yielded, they must still be waited on.
                r.Wait = RoutineWait.Condition;
                r.Condition = Completed(wait.AsTask());
                r.ConditionValue = true;
                return true;
            default:
                r.Wait = RoutineWait.NextFrame;
                r.SuspendedFrame = time.FrameCount;
                return true;
        }
    }

    // Its own method: a lambda capturing the switch's pattern variable would allocate its closure on every suspend.
    private static Func<bool> Completed(Task task) => () => task.IsCompleted;
}
