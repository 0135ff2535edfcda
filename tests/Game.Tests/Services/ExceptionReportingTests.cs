/*
 * Follows an exception from the log to a stored report and on to the screens that show it.
 * BackendExceptionLogger picks exception entries out of the log, posts them through the bed's
 * DromBackend and holds back repeats and excess within a time window. BackendExceptionTest fetches
 * stored reports into rows, and BackendTest shows the outcome of a single call. AddLogger has to
 * run before a test logs anything it wants reported. Posts are not awaited, so tests call
 * WaitForStored before reading a report, and some call it last so that no post outlives the bed.
 */
using Drom.Backend;
using Drom.Config;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.Services;

public class ExceptionReportingTests
{
    /// <summary>
    /// The configure callback runs after the backend is set, so a test can override anything given
    /// here.
    /// </summary>
    private static BackendExceptionLogger AddLogger(ServiceBed bed, Action<BackendExceptionLogger>? configure = null)
    {
        var obj = SceneObject.Create("Reporter");
        return obj.Add<BackendExceptionLogger>(l =>
        {
            l.Backend = bed.Backend;
            configure?.Invoke(l);
        });
    }

    /// <summary>
    /// A failed read fails the test at once instead of passing for an empty list. At most 100
    /// reports are asked for, so larger counts cannot be seen through this method.
    /// </summary>
    private static List<string> Stored(ServiceBed bed, string userId)
    {
        var (ok, reply) = bed.Await(bed.Backend.RetrieveExceptions(userId, 100));
        Assert.True(ok);
        return reply.exceptions!.Select(e => e.exception!).ToList();
    }

    /// <summary>
    /// Throws when the time is up, so callers need no assertion around it. It is content with more
    /// than count reports; tests that expect an exact number check that afterwards.
    /// </summary>
    private static void WaitForStored(ServiceBed bed, string userId, int count)
    {
        var deadline = DateTime.UtcNow + HeadlessHost.RealWorkTimeout;
        while (DateTime.UtcNow < deadline)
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
        // With no UserIdSource set, the report is filed under user "0".
        WaitForStored(bed, "0", 1);

        var text = Assert.Single(Stored(bed, "0"));
        // The client replaced each line feed with this marker before posting, so splitting
        // restores the lines: versions, device data, then the exception.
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
        // Loaded before the exception is logged, so the report can quote its version; with no
        // configuration that place holds "???".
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
        // Model and operating system may be sent, the identifier of the single device may not.
        // Joining the lines makes the search cover the whole report.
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

        // The count is kept on the client, so zero can be checked at once, without waiting for a
        // report that should not come.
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
        // One post and at least 29 suppressed repeats account for the 30 frames.
        Assert.True(logger.SuppressedCount >= 29);

        bed.Host.RunFrames(40); // past the window: the same exception may be reported again
        // 70 frames are about 1.17 seconds: past the first window of one second but well short of
        // a second one, so exactly one more post is due.
        Assert.Equal(2, logger.PostedCount);
        // Switched off before the wait, because WaitForStored runs frames too and each would raise
        // the exception again.
        thrower.Enabled = false;
        WaitForStored(bed, "0", 2); // no post left in flight when the bed closes
    }

    [Fact]
    public void DistinctExceptionsStopAtTheBudgetAndADisabledLoggerSendsNothing()
    {
        using var bed = new ServiceBed();
        var logger = AddLogger(bed, l => l.MaxReportsPerWindow = 3);

        // The messages differ, so the rule for repeats does not apply and only the budget of 3
        // does: numbers 0 to 2 are posted, 3 and 4 are suppressed.
        for (var i = 0; i < 5; i++) Log.Exception(new InvalidOperationException("distinct " + i));
        Assert.Equal(3, logger.PostedCount);
        Assert.Equal(2, logger.SuppressedCount);

        logger.Enabled = false;
        Assert.False(logger.IsLogging);
        Log.Exception(new InvalidOperationException("while off"));
        Assert.Equal(3, logger.PostedCount);
        WaitForStored(bed, "0", 3);
    }

    [Fact]
    public void AFailedPostLogsAnErrorAndNeverAnotherException()
    {
        using var bed = new ServiceBed();
        bed.Backend.LogURL = "http://127.0.0.1:9/dev/game-exceptions";
        var logger = AddLogger(bed);

        Log.Exception(new InvalidOperationException("Boom"));
        Assert.True(bed.Host.RunUntilReal(() => bed.Lines(LogType.Error).Any(l => l.Contains("game-exceptions"))));

        Assert.Equal(1, logger.PostedCount);
        // This is the entry the test wrote itself. The failed post is logged as an error, a type
        // the logger does not report, so a failure cannot feed itself.
        Assert.Single(bed.Lines(LogType.Exception));
    }

    private sealed class ThrowsEveryFrame : Behaviour
    {
        protected override void OnUpdate() => throw new InvalidOperationException("every frame");
    }

    /// <summary>
    /// Builds a row with the references its element uses. The full text hangs under Back, the
    /// object that SwitchOpen turns on, while the short text, the id and the button stay on the
    /// row.
    /// </summary>
    private static ObjectTemplate RowTemplate() => new("Row", row =>
    {
        row.AddComponent<LayoutElement>();
        var back = SceneObject.Create("Back", row);
        row.Add<BackendExceptionTestElement>(e =>
        {
            e.LayoutElement = row.GetComponent<LayoutElement>();
            e.UserId = SceneObject.Create("Id", row).AddComponent<Label>();
            e.Exception = SceneObject.Create("Short", row).AddComponent<Label>();
            e.ExceptionFull = SceneObject.Create("Full", back).AddComponent<Label>();
            e.Open = SceneObject.Create("Open", row).AddComponent<Button>();
            e.BackObject = back;
        });
    });

    [Fact]
    public void TheViewerFetchesFiltersAndPrints()
    {
        using var bed = new ServiceBed();
        // One text contains the word "Exception" and the other does not, which covers both ways
        // the short label is made.
        bed.Backend.LogException("5", "System.NullReferenceException: Object reference not set\nat A");
        bed.Backend.LogException("5", "plain text\nsecond line");
        WaitForStored(bed, "5", 2);

        // A folder of its own keeps the printed file away from real data, and the finally block
        // removes it even when an assertion fails.
        var folder = Directory.CreateTempSubdirectory("zephrane-viewer-").FullName;
        try
        {
            var screen = SceneObject.Create("Viewer");
            var hook = SceneObject.Create("List", screen);
            var filter = SceneObject.Create("Filter", screen).AddComponent<InputField>();
            var user = SceneObject.Create("User", screen).Add<InputField>(f => f.Text = "5");
            var limit = SceneObject.Create("Limit", screen).AddComponent<InputField>();
            var viewer = screen.Add<BackendExceptionTest>(v =>
            {
                v.Backend = bed.Backend;
                v.InputUserId = user;
                v.InputLimit = limit;
                v.InputFilter = filter;
                v.ListElementHook = hook;
                v.RowTemplate = RowTemplate();
                v.PersistentDataPath = folder;
            });
            bed.Host.RunFrame();

            viewer.Print(); // nothing fetched yet: nothing happens
            Assert.False(File.Exists(Path.Combine(folder, "Exceptions.txt")));

            bed.Await(viewer.FetchAsync()); // an empty limit field asks for 100
            Assert.Equal(2, viewer.CurrentExceptions!.Count);
            Assert.Contains(bed.Lines(), l => l.StartsWith("GET to URL: ", StringComparison.Ordinal) && l.EndsWith("?userId=5&limit=100", StringComparison.Ordinal));
            var rows = hook.Children.Select(c => c.GetComponent<BackendExceptionTestElement>()!).ToList();
            Assert.Equal(2, rows.Count);
            var npe = rows.Single(r => r.ExceptionFull!.Text.StartsWith("System.Null", StringComparison.Ordinal));
            // The short label ends right after the word "Exception" and adds three dots; the
            // message and the stack trace appear only in the full text.
            Assert.Equal("System.NullReferenceException...", npe.Exception!.Text);
            Assert.Equal("System.NullReferenceException: Object reference not set\nat A", npe.ExceptionFull!.Text);
            Assert.Equal("5", npe.UserId!.Text);

            filter.Text = "plain";
            bed.Host.RunFrame(); // the old rows go at the end of the frame
            var kept = Assert.Single(hook.Children).GetComponent<BackendExceptionTestElement>()!;
            Assert.Equal("plain text\nsecond line", kept.Exception!.Text); // no "Exception": the whole text

            viewer.Print();
            // Both reports were fetched, but only the one that passes the filter is written: user
            // id, line feed, text.
            Assert.Equal("5\nplain text\nsecond line", File.ReadAllText(Path.Combine(folder, "Exceptions.txt")));
            filter.Text = "nothing matches";
            viewer.Print();
            Assert.Contains("No exception passes the filter; nothing was written.", bed.Lines(LogType.Error));

            // No frame has run since the filter changed, and old rows go only at the end of a
            // frame, so this row can still be used.
            kept.SwitchOpen();
            Assert.True(kept.BackObject!.ActiveSelf);
            Assert.Equal(525f, kept.LayoutElement!.PreferredHeight);
            // Opening a row also copies the report to the clipboard, in the same form that Print
            // writes to the file.
            Assert.Equal("5\nplain text\nsecond line", Platform.Clipboard.GetText());
            kept.SwitchOpen();
            Assert.Equal(150f, kept.LayoutElement.PreferredHeight);

            limit.Text = "many";
            var failed = viewer.FetchAsync();
            // The task has already failed when it is returned, so no frames are needed. The
            // exception sits in the task, wrapped in an AggregateException, and is not thrown at
            // the caller.
            Assert.True(failed.IsFaulted);
            Assert.IsType<FormatException>(failed.Exception!.InnerException);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void TheBackendPanelShowsTheOutcomeAndUnlocksItsButtons()
    {
        using var bed = new ServiceBed();
        var panel = SceneObject.Create("Panel");
        var version = SceneObject.Create("Version", panel).AddComponent<Button>();
        var response = SceneObject.Create("Response", panel).AddComponent<Label>();
        var test = panel.Add<BackendTest>(t => { t.Backend = bed.Backend; t.VersionButton = version; t.ResponseText = response; });

        var run = test.OnlineFeature(bed.Backend.GetVersion());
        // The button is locked before OnlineFeature first gives up control, so it cannot be
        // pressed again while the call runs.
        Assert.False(version.Interactable);
        bed.Await(run);
        Assert.True(version.Interactable);
        Assert.StartsWith("<color=#00ff00>Success</color>\n", response.Text);

        bed.Backend.ProductionServer = ServiceBed.DeadAddress;
        bed.Await(test.OnlineFeature(bed.Backend.GetVersion()));
        // A failed call leaves only the heading, so the whole text can be compared; after a
        // success the reply follows, and only the start is checked.
        Assert.Equal("<color=#ff0000>Error</color>\n", response.Text);
    }
}
