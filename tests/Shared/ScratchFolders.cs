using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;
using Zephrane.Engine;

namespace Zephrane.Tests;

/// <summary>
/// Gives every test its own data and preference folders, set before its class is constructed and removed after it is
/// disposed, so a run never reads or writes the developer's own files (whatever ZEPHRANE_DATA_DIR or XDG_CONFIG_HOME
/// say) and no test sees another's files. Tests in an assembly run one at a time, so process-wide variables are safe.
/// </summary>
public static class ScratchFolders
{
    private static readonly string Root = Path.Combine(Path.GetTempPath(), "zephrane-test-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
    private static int _next;
    private static string? _current;

    /// <summary>The folder holding the current test's data and config folders.</summary>
    public static string? Current => _current;

    public static void Begin()
    {
        End();
        var folder = Path.Combine(Root, (++_next).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        Environment.SetEnvironmentVariable(AppPaths.DataFolderVariable, Path.Combine(folder, "data"));
        Environment.SetEnvironmentVariable(AppPaths.ConfigFolderVariable, Path.Combine(folder, "config"));
        // The default store is cached: a new one must be made under the new folder.
        Preferences.Reset();
        _current = folder;
    }

    public static void End()
    {
        var folder = Interlocked.Exchange(ref _current, null);
        if (folder is null) return;
        Preferences.Reset();
        Delete(folder);
    }

    internal static void DeleteRoot() => Delete(Root);

    private static void Delete(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file still open (a log sink on its way out) keeps the folder; the root goes at exit.
        }
    }
}

/// <summary>The xunit framework of our test assemblies: the default one, with <see cref="ScratchFolders"/> around each test.</summary>
public sealed class ScratchFolderFramework : XunitTestFramework
{
    public ScratchFolderFramework(IMessageSink messageSink)
        : base(messageSink)
    {
        // Code that runs outside a test (discovery, static set-up) gets scratch folders as well.
        ScratchFolders.Begin();
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            ScratchFolders.End();
            ScratchFolders.DeleteRoot();
        };
    }

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor : XunitTestFrameworkExecutor
    {
        public Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
            : base(assemblyName, sourceInformationProvider, diagnosticMessageSink)
        {
        }

        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new Runner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    private sealed class Runner : XunitTestAssemblyRunner
    {
        public Runner(ITestAssembly testAssembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
            : base(testAssembly, testCases, diagnosticMessageSink, executionMessageSink, executionOptions)
        {
        }

        protected override IMessageBus CreateMessageBus() => new Bus(base.CreateMessageBus());
    }

    /// <summary>Test-starting and test-finished are queued on the test's own flow, before construction and after disposal.</summary>
    private sealed class Bus(IMessageBus inner) : IMessageBus
    {
        public bool QueueMessage(IMessageSinkMessage message)
        {
            if (message is ITestStarting) ScratchFolders.Begin();
            var result = inner.QueueMessage(message);
            if (message is ITestFinished) ScratchFolders.End();
            return result;
        }

        public void Dispose() => inner.Dispose();
    }
}
