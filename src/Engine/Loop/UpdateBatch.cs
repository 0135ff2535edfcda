namespace Zephrane.Engine;

/// <summary>
/// Runs the update of many behaviours of one kind from dense state of its own. A member's update slot calls
/// <see cref="Step"/> with the member's number instead of the behaviour's <see cref="Behaviour.OnUpdate"/>, at the
/// same place in the update order and under the same rules (see <see cref="Behaviour.JoinUpdateBatch"/>); the
/// dispatch does not touch the behaviour itself.
/// </summary>
public abstract class UpdateBatch
{
    /// <summary>One member's update; an exception is logged against the member and the frame goes on.</summary>
    protected internal abstract void Step(int member);
}
