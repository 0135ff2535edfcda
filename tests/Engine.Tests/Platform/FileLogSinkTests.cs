using Zephrane.Tests;

namespace Zephrane.Engine.Tests.PlatformTests;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly TextWriter _stderr = Console.Error;
    private readonly StringWriter _captured = new();

    public FileLogSinkTests() => Console.SetError(_captured);

    public void Dispose()
    {
        Console.SetError(_stderr);
        _folder.Dispose();
    }

    [Fact]
    public void A_disk_that_fills_up_is_reported_once_and_the_sink_closes_without_throwing()
    {
        // The host makes this thread the log's main thread, so entries arrive at once.
        using var host = new HeadlessHost();
        var path = Path.Combine(_folder.Path, "game.log");
        var disk = new FullDiskStream(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), full: false);
        var sink = new FileLogSink(disk, path);
        Log.AddSink(sink);
        try
        {
            Log.Info("before the disk filled");
            disk.Full = true;
            for (var i = 0; i < 5; i++) Log.Info("line " + i);
            Log.Error("and an error");
        }
        finally
        {
            Log.RemoveSink(sink);
        }

        Assert.True(sink.HasFailed);
        var report = Assert.Single(_captured.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(FullDiskStream.Message, report);
        Assert.DoesNotContain("listener failed", report);
        sink.Dispose();
        Assert.Contains("before the disk filled", File.ReadAllText(path));
    }
}
