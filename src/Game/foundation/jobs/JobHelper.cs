using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Zephrane.Engine;

namespace Vellmar.Async;

/// <summary>
/// Runs an async method to completion on the calling thread: its continuations are posted to a private queue that
/// the calling thread pumps, so nothing of it runs elsewhere. The thread's synchronization context is put back
/// afterwards in every case.
/// </summary>
public static class JobHelper
{
    public static void RunAsync(Action asyncMethod)
    {
        if (asyncMethod is null) throw new ArgumentNullException(nameof(asyncMethod));
        var previous = SynchronizationContext.Current;
        try
        {
            var context = new CallbackQueueContext(trackOperations: true);
            SynchronizationContext.SetSynchronizationContext(context);
            context.OperationStarted();
            try
            {
                asyncMethod();
            }
            finally
            {
                context.OperationCompleted();
            }
            context.RunOnCurrentThread();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    public static void RunAsync(Func<Task> asyncMethod)
    {
        if (asyncMethod is null) throw new ArgumentNullException(nameof(asyncMethod));
        Run(asyncMethod).GetAwaiter().GetResult();
    }

    public static T RunAsync<T>(Func<Task<T>> asyncMethod)
    {
        if (asyncMethod is null) throw new ArgumentNullException(nameof(asyncMethod));
        return ((Task<T>)Run(asyncMethod)).GetAwaiter().GetResult();
    }

    /// <summary>Drains the queue until the task has finished; the caller then reads its outcome.</summary>
    private static Task Run(Func<Task> asyncMethod)
    {
        var previous = SynchronizationContext.Current;
        try
        {
            var context = new CallbackQueueContext(trackOperations: false);
            SynchronizationContext.SetSynchronizationContext(context);
            var task = asyncMethod() ?? throw new InvalidOperationException("No task provided.");
            task.ContinueWith(_ => context.Complete(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            context.RunOnCurrentThread();
            return task;
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    public static JobHandleAwaiter GetAwaiter(this JobHandle handle) => new(handle);

    /// <summary>The posted work of one run, pumped by the thread that started it.</summary>
    public sealed class CallbackQueueContext : SynchronizationContext
    {
        private readonly BlockingCollection<KeyValuePair<SendOrPostCallback, object?>> m_queue = new();
        private readonly bool m_trackOperations;
        private int m_operationCount;

        public CallbackQueueContext(bool trackOperations) => m_trackOperations = trackOperations;

        /// <summary>Held for callers; no operation uses it.</summary>
        public JobHandle CurrentHandle { get; set; }

        public override void Post(SendOrPostCallback d, object? state)
        {
            ArgumentNullException.ThrowIfNull(d);
            m_queue.Add(new KeyValuePair<SendOrPostCallback, object?>(d, state));
        }

        public override void Send(SendOrPostCallback d, object? state) =>
            throw new NotSupportedException("Synchronously sending is not supported.");

        /// <summary>Runs posted callbacks, waiting while the queue is empty, until it is completed and drained.</summary>
        public void RunOnCurrentThread()
        {
            foreach (var (callback, state) in m_queue.GetConsumingEnumerable()) callback(state);
        }

        public void Complete() => m_queue.CompleteAdding();

        public override void OperationStarted()
        {
            if (m_trackOperations) Interlocked.Increment(ref m_operationCount);
        }

        public override void OperationCompleted()
        {
            if (m_trackOperations && Interlocked.Decrement(ref m_operationCount) == 0) Complete();
        }

        public override SynchronizationContext CreateCopy() => this;
    }

    /// <summary>Waits for an engine job; the continuation runs on the waiting thread once the job is done.</summary>
    public readonly struct JobHandleAwaiter : INotifyCompletion
    {
        private readonly JobHandle _handle;

        public JobHandleAwaiter(JobHandle handle) => _handle = handle;

        public JobHandleAwaiter GetAwaiter() => this;

        public bool IsCompleted => _handle.IsCompleted;

        public void OnCompleted(Action continuation)
        {
            _handle.Complete();
            continuation();
        }

        public void GetResult()
        {
        }
    }
}
