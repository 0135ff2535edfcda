/// <summary>An async multicast event handler; raising awaits every handler's task.</summary>
public delegate Task EventHandlerAsync(object sender, EventArgs e);

public delegate Task EventHandlerAsync<in T>(object sender, T e);

public static class EventHandlerAsyncExtensions
{
    /// <summary>
    /// Calls every handler in subscription order, each up to its first suspension, and completes when all
    /// of their tasks have; a handler that throws before returning stops the walk and the error reaches the caller.
    /// </summary>
    public static Task InvokeAsync(this EventHandlerAsync? handler, object sender, EventArgs e)
    {
        if (handler is null) return Task.CompletedTask;
        var list = handler.GetInvocationList();
        var tasks = new Task[list.Length];
        for (var i = 0; i < list.Length; i++) tasks[i] = ((EventHandlerAsync)list[i])(sender, e) ?? Task.CompletedTask;
        return Task.WhenAll(tasks);
    }

    public static Task InvokeAsync<T>(this EventHandlerAsync<T>? handler, object sender, T e)
    {
        if (handler is null) return Task.CompletedTask;
        var list = handler.GetInvocationList();
        var tasks = new Task[list.Length];
        for (var i = 0; i < list.Length; i++) tasks[i] = ((EventHandlerAsync<T>)list[i])(sender, e) ?? Task.CompletedTask;
        return Task.WhenAll(tasks);
    }
}

namespace Drom.Util
{
    public delegate Task ActionAsync(EventArgs args);

    public delegate Task ActionAsync<in TEventArgs>(TEventArgs args);

    /// <summary>Event arguments of the plain (not async) game events.</summary>
    public class DromEventArgs : EventArgs
    {
    }

    public delegate void DromDelegate(DromEventArgs args);

    public static class EventHandlerAsyncExtensions
    {
        public static Task InvokeAsync(this ActionAsync? handler, EventArgs args)
        {
            if (handler is null) return Task.CompletedTask;
            var list = handler.GetInvocationList();
            var tasks = new Task[list.Length];
            for (var i = 0; i < list.Length; i++) tasks[i] = ((ActionAsync)list[i])(args) ?? Task.CompletedTask;
            return Task.WhenAll(tasks);
        }

        public static Task InvokeAsync<TEventArgs>(this ActionAsync<TEventArgs>? handler, TEventArgs args)
        {
            if (handler is null) return Task.CompletedTask;
            var list = handler.GetInvocationList();
            var tasks = new Task[list.Length];
            for (var i = 0; i < list.Length; i++) tasks[i] = ((ActionAsync<TEventArgs>)list[i])(args) ?? Task.CompletedTask;
            return Task.WhenAll(tasks);
        }
    }
}
