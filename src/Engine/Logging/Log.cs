using System.Collections.Concurrent;
using System.Diagnostics;

namespace Zephrane.Engine;

public enum LogType
{
    Info,
    Warning,
    Error,
    Exception,
}

/// <summary>One log entry as delivered to sinks and to <see cref="Log.MessageLogged"/>.</summary>
public readonly record struct LogEntry(LogType Type, string Message, string StackTrace, EngineObject? Context);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The engine's log. Entries written on the main thread are delivered at once; entries from other
/// threads are queued and delivered when the frame loop next pumps, so listeners always run on the main thread.
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = new();
    private static readonly ConcurrentQueue<LogEntry> FromOtherThreads = new();
    private static int _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Turns every entry off (sinks and listeners) when false.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Capture a stack trace for info, warning and error entries (exceptions always carry their own).</summary>
    public static bool CaptureStackTraces { get; set; }

    /// <summary>Every entry: message, stack trace, type. Raised on the main thread.</summary>
    public static event Action<string, string, LogType>? MessageLogged;

    /// <summary>Every entry with its context object. Raised on the main thread.</summary>
    public static event Action<LogEntry>? EntryLogged;

    public static void AddSink(ILogSink sink)
    {
        lock (Sinks) Sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Sinks) Sinks.Remove(sink);
    }

    public static void Info(object? message, EngineObject? context = null) => Write(LogType.Info, message, context);

    public static void Warning(object? message, EngineObject? context = null) => Write(LogType.Warning, message, context);

    public static void Error(object? message, EngineObject? context = null) => Write(LogType.Error, message, context);

    public static void Exception(Exception exception, EngineObject? context = null)
    {
        if (!Enabled) return;
        var message = exception.GetType().FullName + ": " + exception.Message;
        Deliver(new LogEntry(LogType.Exception, message, exception.StackTrace ?? string.Empty, context));
    }

    private static void Write(LogType type, object? message, EngineObject? context)
    {
        if (!Enabled) return;
        var trace = CaptureStackTraces ? new StackTrace(2, false).ToString() : string.Empty;
        Deliver(new LogEntry(type, message?.ToString() ?? "Null", trace, context));
    }

    private static void Deliver(in LogEntry entry)
    {
        if (Environment.CurrentManagedThreadId != _mainThreadId)
        {
            FromOtherThreads.Enqueue(entry);
            return;
        }
        Publish(entry);
    }

    private static void Publish(in LogEntry entry)
    {
        lock (Sinks)
        {
            foreach (var sink in Sinks)
            {
                try { sink.Write(entry); }
                catch (Exception e) { ReportListenerFailure(e); }
            }
        }
        // A listener that fails must not break the code that logged, nor hide the entry from the others.
        if (MessageLogged is { } messageLogged)
        {
            foreach (var listener in messageLogged.GetInvocationList())
            {
                try { ((Action<string, string, LogType>)listener)(entry.Message, entry.StackTrace, entry.Type); }
                catch (Exception e) { ReportListenerFailure(e); }
            }
        }
        if (EntryLogged is { } entryLogged)
        {
            foreach (var listener in entryLogged.GetInvocationList())
            {
                try { ((Action<LogEntry>)listener)(entry); }
                catch (Exception e) { ReportListenerFailure(e); }
            }
        }
    }

    // Not through the log itself: a failing listener would fail again.
    private static void ReportListenerFailure(Exception e) => Console.Error.WriteLine("[log] listener failed: " + e);

    /// <summary>Makes the calling thread the one that receives entries directly.</summary>
    internal static void BindMainThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Delivers entries queued from other threads. Called by the frame loop.</summary>
    internal static void Pump()
    {
        while (FromOtherThreads.TryDequeue(out var entry)) Publish(entry);
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var writer = entry.Type == LogType.Info ? Console.Out : Console.Error;
        writer.WriteLine(Format(entry));
    }

    internal static string Format(in LogEntry entry)
    {
        var prefix = entry.Type switch
        {
            LogType.Info => "[info] ",
            LogType.Warning => "[warn] ",
            LogType.Error => "[error] ",
            _ => "[exception] ",
        };
        return entry.Type == LogType.Exception && entry.StackTrace.Length > 0
            ? prefix + entry.Message + Environment.NewLine + entry.StackTrace
            : prefix + entry.Message;
    }
}

/// <summary>
/// Appends entries to a text file; the file is opened once and flushed per entry. When the file cannot be written
/// any more (a full disk) the sink says so once on the error stream and stops: the game runs on without it.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private bool _failed;

    public FileLogSink(string path)
        : this(OpenFile(path), path)
    {
    }

    /// <summary>Over a stream of the caller's (tests of a full disk); the sink owns it.</summary>
    internal FileLogSink(Stream stream, string path)
    {
        _writer = new StreamWriter(stream) { AutoFlush = true };
        Path = path;
    }

    public string Path { get; }

    /// <summary>True once a write failed; nothing is written after that.</summary>
    public bool HasFailed
    {
        get
        {
            lock (_writer) return _failed;
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (_writer)
        {
            if (_failed) return;
            try
            {
                _writer.WriteLine(DateTime.Now.ToString("HH:mm:ss.fff ") + ConsoleLogSink.Format(entry));
            }
            catch (IOException e)
            {
                _failed = true;
                Console.Error.WriteLine("[log] the log file " + Path + " cannot be written any more (" + e.Message + "); logging to it stops.");
            }
        }
    }

    public void Dispose()
    {
        lock (_writer)
        {
            try
            {
                _writer.Dispose();
            }
            catch (IOException)
            {
                // What is still buffered cannot reach a full disk; the handle is closed all the same.
                _failed = true;
            }
        }
    }

    private static FileStream OpenFile(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
    }
}
