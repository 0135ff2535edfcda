using Drom.Backend;
using Drom.Config;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Services;

public class ExceptionReportingTests
{
    private static BackendExceptionLogger AddLogger(ServiceBed bed, Action<BackendExceptionLogger>? configure = null)
    {
        var obj = SceneObject.Create("Reporter");
        return obj.Add<BackendExceptionLogger>(l =>
        {
            l.Backend = bed.Backend;
            configure?.Invoke(l);
        });
    }

    private static List<string> Stored(ServiceBed bed, string userId)
    {
        var (ok, reply) = bed.Await(bed.Backend.RetrieveExceptions(userId, 100));
        Assert.True(ok);
        return reply.exceptions!.Select(e => e.exception!).ToList();
    }

    private static void WaitForStored(ServiceBed bed, string userId, int count)
    {
        for (var i = 0; i < 200; i++)
        {
            if (Stored(bed, userId).Count >= count) return;
            Thread.Sleep(10);
        }
        throw new TimeoutException("The report did not arrive.");
    }

    [Fact]
    public void AnExceptionBeforeConfigurationAndViewModelsIsReportedWithPlaceholders()
    {
        using var bed = new ServiceBed();
        AddLogger(bed);

        Log.Exception(new InvalidOperationException("Boom"));
        WaitForStored(bed, "0", 1);

        var text = Assert.Single(Stored(bed, "0"));
        var lines = text.Split("__NEWLINE__");
        Assert.Equal("GV." + GameVersion.FromApplication() + " CV.???", lines[0]);
        Assert.Equal("", lines[1]); // device data off: an empty second line
        Assert.Equal("System.InvalidOperationException: Boom", lines[2]);
    }

    [Fact]
    public void LoadedConfigurationDeviceLineAndUserIdAreSent()
    {
        using var bed = new ServiceBed();
        var config = SceneObject.Create("Config").AddComponent<ConfigManager>();
        bed.Await(config.InitializeAsync());
        AddLogger(bed, l =>
        {
            l.LogDeviceData = true;
            l.UserIdSource = () => 17;
        });

        Log.Exception(new ArgumentException("Naturalistic Fallacy"));
        WaitForStored(bed, "17", 1);

        var lines = Assert.Single(Stored(bed, "17")).Split("__NEWLINE__");
        Assert.Equal("GV." + GameVersion.FromApplication() + " CV." + config.ConfigData.GameVersion, lines[0]);
        Assert.Equal(DeviceInfo.Model + DeviceInfo.OperatingSystem, lines[1]);
        Assert.DoesNotContain(DeviceInfo.UniqueIdentifier, string.Join("\n", lines));
        Assert.Equal("System.ArgumentException: Naturalistic Fallacy", lines[2]);
    }

    [Fact]
    public void OnlyExceptionEntriesAreReported()
    {
        using var bed = new ServiceBed();
        var logger = AddLogger(bed);

        Log.Error("not reported");
        Log.Warning("not reported");
        Log.Info("not reported");

        Assert.Equal(0, logger.PostedCount);
    }

    [Fact]
    public void AnExceptionRaisedEveryFramePostsOneReportPerWindow()
    {
        using var bed = new ServiceBed();
        var logger = AddLogger(bed, l => l.DuplicateWindowSeconds = 1);
        var thrower = SceneObject.Create("Thrower").AddComponent<ThrowsEveryFrame>();

        bed.Host.RunFrames(30); // half a second of frames
        Assert.Equal(1, logger.PostedCount);
        Assert.True(logger.SuppressedCount >= 29);

        bed.Host.RunFrames(40); // past the window: the same exception may be reported again
        Assert.Equal(2, logger.PostedCount);
        thrower.Enabled = false;
    }

    [Fact]
    public void DistinctExceptionsStopAtTheBudgetAndADisabledLoggerSendsNothing()
    {
        using var bed = new ServiceBed();
        var logger = AddLogger(bed, l => l.MaxReportsPerWindow = 3);

        for (var i = 0; i < 5; i++) Log.Exception(new InvalidOperationException("distinct " + i));
        Assert.Equal(3, logger.PostedCount);
        Assert.Equal(2, logger.SuppressedCount);

        logger.Enabled = false;
        Assert.False(logger.IsLogging);
        Log.Exception(new InvalidOperationException("while off"));
        Assert.Equal(3, logger.PostedCount);
    }

    [Fact]
    public void AFailedPostLogsAnErrorAndNeverAnotherException()
    {
        using var bed = new ServiceBed();
        bed.Backend.LogURL = "http://127.0.0.1:9/dev/game-exceptions";
        var logger = AddLogger(bed);

        Log.Exception(new InvalidOperationException("Boom"));
        bed.Host.RunUntil(() => bed.Lines(LogType.Error).Any(l => l.Contains("game-exceptions")), 100_000);

        Assert.Equal(1, logger.PostedCount);
        Assert.Single(bed.Lines(LogType.Exception));
    }

    private sealed class ThrowsEveryFrame : Behaviour
    {
        protected override void OnUpdate() => throw new InvalidOperationException("every frame");
    }
}
