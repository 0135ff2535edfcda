using System.Collections;
using Zephrane.Engine;

namespace Tarvex.Extensions;

/// <summary>Calls run at the end of the current frame (or after a given wait) as routines on a behaviour.</summary>
public static class FrameCallExtensions
{
    public static void CallAfterOneFrame(this Behaviour host, Action action) =>
        host.StartRoutine(CallAfterOneFrameRoutine(action));

    public static void CallAfterOneFrame<T>(this Behaviour host, Action<T> action, T argument) =>
        host.StartRoutine(CallAfterOneFrameRoutine(() => action(argument)));

    public static void CallAfterOneFrame(this Behaviour host, Delegate callable, params object?[] arguments) =>
        host.StartRoutine(CallAfterInstructionRoutine(WaitEndOfFrame.Instance, callable, arguments));

    /// <summary>Waits for an engine wait object (seconds, end of frame, fixed step) instead of the end of the frame.</summary>
    public static void CallAfterOneFrame(this Behaviour host, object waitInstruction, Delegate callable, params object?[] arguments) =>
        host.StartRoutine(CallAfterInstructionRoutine(waitInstruction, callable, arguments));

    public static IEnumerator CallAfterOneFrameRoutine(Action action)
    {
        yield return WaitEndOfFrame.Instance;
        action();
    }

    public static IEnumerator CallAfterInstructionRoutine(object waitInstruction, Delegate callable, object?[] arguments)
    {
        yield return waitInstruction;
        callable.DynamicInvoke(arguments);
    }
}
