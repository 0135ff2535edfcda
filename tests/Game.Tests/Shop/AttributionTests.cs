/*
 * Runs the attribution start-up step against the desktop service, which records what it is given,
 * and checks what reaches it. The bed puts a tutorial manager and the attribution manager into one
 * scene. InitializeAsync hands over the global parameters, starts the service and hooks the
 * manager to the tutorial. Raising the tutorial's completion afterwards must leave one entry in
 * Tracked, so the tests initialise first and raise second.
 */
using Drom.Attribution;
using Drom.Config;
using Drom.SaveLoad;
using Drom.Tutorial;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Shop;

/// <summary>What the attribution step hands the service and which game events it tracks.</summary>
public sealed class AttributionTests
{
    /// <summary>
    /// The expected tokens are written out here instead of being read from the manager, so a
    /// swapped or edited mapping fails.
    /// </summary>
    [Theory]
    [InlineData(TrackingEvent.TutorialComplete, "k2rrvo")]
    [InlineData(TrackingEvent.LevelAchieved, "3hzz8f")]
    public void Each_event_has_its_token(TrackingEvent trackingEvent, string token) =>
        Assert.Equal(token, AttributionManager.BuildEvent(trackingEvent).Token);

    /// <summary>
    /// The cast makes a value with no token. The parameter name is compared too, so an
    /// ArgumentException raised for some other argument does not pass.
    /// </summary>
    [Fact]
    public void An_unknown_event_is_an_argument_error_naming_it() =>
        Assert.Equal("trackingEvent", Assert.Throws<ArgumentException>(() => AttributionManager.GetEventToken((TrackingEvent)7)).ParamName);

    private sealed class Bed : IDisposable
    {
        public Bed()
        {
            // A failure in here means no caller ever gets the bed to dispose, so the host is
            // released before rethrowing.
            try
            {
                Host = new HeadlessHost();
                Host.LoadScene("Setup", s =>
                {
                    Tutorial = s.CreateObject("Tutorial").AddComponent<TutorialManager>();
                    // The service is assigned while the component is being added, ahead of the
                    // first frame. It exists by then because property initialisers run before the
                    // constructor body.
                    Manager = s.CreateObject("Attribution").Add<AttributionManager>(a => a.Platform = Service);
                });
                Host.RunFrame();
            }
            catch
            {
                Host?.Dispose();
                throw;
            }
        }

        public HeadlessHost Host { get; }

        public DesktopAttribution Service { get; } = new();

        public AttributionManager Manager { get; private set; } = null!;

        public TutorialManager Tutorial { get; private set; } = null!;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Start_up_adds_both_parameters_before_starting_and_tracks_nothing()
    {
        using var bed = new Bed();
        bed.Host.RunUntilDone(bed.Manager.InitializeAsync());
        Assert.True(bed.Manager.IsFinished);
        Assert.Equal(1f, bed.Manager.Progress);
        Assert.Equal("Initialize DesktopAttribution", bed.Manager.Message);
        // The comparison is ordered: the user ID comes first, which is why index 0 is read for its
        // value below.
        Assert.Equal([AttributionManager.ParamUserID, AttributionManager.ParamPureGameID], bed.Service.GlobalParameters.Select(p => p.Key));
        Assert.Equal("0", bed.Service.GlobalParameters[0].Value);
        Assert.Equal("production", bed.Service.Config!.Environment);
        // Initialising subscribes to game events but must not send one by itself.
        Assert.Empty(bed.Service.Tracked);
        Assert.Contains(bed.Host.LogMessages(), m => m == "DesktopAttribution Session Success: session tracked (desktop) [CUSTOM LOG]");
    }

    [Fact]
    public void Finishing_the_tutorial_tracks_one_event_with_the_global_parameters()
    {
        using var bed = new Bed();
        bed.Host.RunUntilDone(bed.Manager.InitializeAsync());
        // No frame runs between the event and the checks, so tracking has to happen inside the
        // event handler.
        bed.Tutorial.RaiseTutorialCompleted();
        var tracked = Assert.Single(bed.Service.Tracked);
        Assert.Equal("k2rrvo", tracked.Token);
        Assert.Equal([AttributionManager.ParamUserID, AttributionManager.ParamPureGameID], tracked.Parameters.Select(p => p.Key));
        Assert.Contains("Tracking.TutorialComplete", bed.Host.LogMessages());
    }

    [Fact]
    public void A_failing_event_is_logged_as_an_error()
    {
        using var bed = new Bed();
        // Set before initialising, yet the step still completes: the flag fails events, not the
        // session. The log check matches just the start and end of the message, leaving the
        // details between them free to change.
        bed.Service.FailEvents = true;
        bed.Host.RunUntilDone(bed.Manager.InitializeAsync());
        bed.Tutorial.RaiseTutorialCompleted();
        Assert.Contains(bed.Host.LogMessages(LogType.Error), m => m.StartsWith("DesktopAttribution Event Failure: ", StringComparison.Ordinal) && m.EndsWith(" [CUSTOM LOG]", StringComparison.Ordinal));
    }

    [Fact]
    public void Running_the_step_again_does_not_track_twice()
    {
        using var bed = new Bed();
        bed.Host.RunUntilDone(bed.Manager.InitializeAsync());
        // The retry must not leave a second subscription behind. With two handlers, one completion
        // would be tracked twice and Single would fail.
        bed.Host.RunUntilDone(bed.Manager.RetryInitializeAsync());
        bed.Tutorial.RaiseTutorialCompleted();
        Assert.Single(bed.Service.Tracked);
    }
}
