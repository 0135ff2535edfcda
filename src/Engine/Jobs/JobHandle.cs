namespace Zephrane.Engine;

/// <summary>
/// A handle on background work scheduled off the frame loop. The engine has no job scheduler of its own; a handle
/// wraps a runtime task (<see cref="Schedule"/>) so code can wait for work the way a job system would have it.
/// </summary>
public readonly struct JobHandle
{
    private readonly Task? _task;

    public JobHandle(Task task) => _task = task ?? throw new ArgumentNullException(nameof(task));

    /// <summary>A default handle counts as finished.</summary>
    public bool IsCompleted => _task is null || _task.IsCompleted;

    /// <summary>Blocks until the work has finished; its failure is not raised here.</summary>
    public void Complete()
    {
        if (_task is null) return;
        ((IAsyncResult)_task).AsyncWaitHandle.WaitOne();
    }

    public static JobHandle Schedule(Action work) => new(Task.Run(work));
}
