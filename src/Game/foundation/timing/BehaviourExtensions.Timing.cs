using System.Collections;
using Vellmar;
using Zephrane.Engine;

/// <summary>
/// One-shot delayed actions run as frame routines on the calling behaviour, so they end (without running)
/// when its object is deactivated or destroyed; with <c>enabledInvariant</c> they run on the persistent
/// <see cref="RoutineRunner"/> instead and must then tolerate a destroyed caller.
/// </summary>
public static partial class BehaviourExtensions
{
    /// <summary>Runs the action once after the given seconds of scaled game time.</summary>
    public static void ActionAfterSeconds(this Behaviour host, Action? action, float seconds, bool enabledInvariant = false) =>
        HostFor(host, enabledInvariant)?.StartRoutine(ActionAfterSecondsRoutine(action, seconds));

    /// <summary>Runs the action once the predicate holds, testing it once per frame.</summary>
    public static void ActionAfterPredicate(this Behaviour host, Action? action, Func<bool> predicate, bool enabledInvariant = false) =>
        HostFor(host, enabledInvariant)?.StartRoutine(ActionAfterPredicateRoutine(action, predicate));

    /// <summary>Runs the action once in the next frame's routine step.</summary>
    public static void ActionNextFrame(this Behaviour host, Action? action, bool enabledInvariant = false) =>
        HostFor(host, enabledInvariant)?.StartRoutine(ActionNextFrameRoutine(action));

    /// <summary>Starts the async action at once and detaches it; a failure is logged.</summary>
    public static void ActionAsync(this Behaviour host, Func<Task> action) => action().Forget();

    public static IEnumerator ActionAfterSecondsRoutine(Action? action, float seconds)
    {
        yield return new WaitSeconds(seconds);
        action?.Invoke();
    }

    public static IEnumerator ActionAfterPredicateRoutine(Action? action, Func<bool> predicate)
    {
        yield return new WaitUntil(predicate);
        action?.Invoke();
    }

    public static IEnumerator ActionNextFrameRoutine(Action? action)
    {
        yield return null;
        action?.Invoke();
    }

    private static Behaviour? HostFor(Behaviour host, bool enabledInvariant) => enabledInvariant ? RoutineRunner.Instance : host;
}
