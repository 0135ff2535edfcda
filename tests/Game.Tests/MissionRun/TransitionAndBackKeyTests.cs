/*
 * Checks the transition between stages and what the back key does during a mission. Fakes and
 * event handlers write short names into one shared log, and the tests compare its entries to prove
 * which steps ran and in what order. A transition test starts the task without awaiting it, runs
 * frames to let its waits pass, taps, and then runs the host until the task ends. The back key
 * tests put the back behaviour on a level bed and replace the menu and the quit question.
 */
using Drom.PlatformSpecific;
using Drom.Main;
using Drom.UI;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.MissionRun;

public class TransitionAndBackKeyTests
{
    private sealed class FakeDisplay : IMissionObjectiveDisplay
    {
        private readonly EventLog _log;

        public FakeDisplay(EventLog log) => _log = log;

        public Task Show()
        {
            _log.Add("Show");
            return Task.CompletedTask;
        }

        public Task Hide()
        {
            _log.Add("Hide");
            return Task.CompletedTask;
        }
    }

    /// <summary>
    /// Stands in for the advert offer: the answer stays open until the test sets it or the
    /// transition cancels the token, so a test decides when and how the offer ends.
    /// </summary>
    private sealed class ScriptedOffer : GoldenBulletOffer
    {
        public CancellationToken Token { get; private set; }

        public TaskCompletionSource<AdResultParameters> Answer { get; } = new();

        public int Offers { get; private set; }

        public override Task<AdResultParameters> DoAction(CancellationToken token)
        {
            Offers++;
            Token = token;
            // The Try form is needed because the token may be cancelled after a test has already
            // answered, and SetCanceled would then throw.
            token.Register(() => Answer.TrySetCanceled());
            return Answer.Task;
        }
    }

    private sealed class Bed : IDisposable
    {
        /// <summary>
        /// The defaults pass each condition for the refill offer, so a test names only the ones it
        /// wants to change.
        /// </summary>
        public Bed(int tutorialStep = int.MaxValue, bool special = true, bool online = true)
        {
            Host = new HeadlessHost();
            // If the constructor throws, the caller's using has no object to dispose, so the host
            // is released here.
            try
            {
                Host.LoadScene("Mission", s =>
                {
                    var ui = UiNode.ScreenCanvas(s, "Canvas");
                    ui.Add("Tap", t => t.Fill().Image(Color.Clear).Group(0f, false, false));
                    var tapObject = ui.Object.Find("Tap")!;
                    Button = tapObject.Add<OnPointerDownButton>(b => b.CanvasGroup = tapObject.GetComponent<CanvasGroup>());
                    Offer = s.CreateObject("Offer").Add<ScriptedOffer>();
                    Transition = s.CreateObject("Transition").Add<TransitionController>(t =>
                    {
                        t.TapToContinueButton = Button;
                        // Log is filled by its initializer before the constructor body runs, so it
                        // can already be handed out here.
                        t.MissionObjectiveDisplay = new FakeDisplay(Log);
                        t.GoldenBulletOffer = Offer;
                        t.TutorialStepSource = () => tutorialStep;
                        t.HasSpecialItemSource = () => special;
                        // Counts its calls, so a test can tell a probe that said no from one that
                        // never ran.
                        t.AdConnectionProbe = _ => { Probes++; return Task.FromResult(online); };
                    });
                });
                // The handlers return finished tasks, so they add no waiting and the log shows the
                // plain order of the steps.
                Transition.OnTransitionStartAsync += (_, _) => { Log.Add("Start"); return Task.CompletedTask; };
                Transition.OnTransitionIsOpaqueAsync += (_, _) => { Log.Add("Opaque"); return Task.CompletedTask; };
                Transition.OnTransitionCompleteAsync += (_, _) => { Log.Add("Complete"); return Task.CompletedTask; };
                Transition.OnSpecialsRefilled += () => Log.Add("Refilled");
                Host.RunFrame();
            }
            catch
            {
                Host.Dispose();
                throw;
            }
        }

        public HeadlessHost Host { get; }

        public EventLog Log { get; } = new();

        public OnPointerDownButton Button { get; private set; } = null!;

        public ScriptedOffer Offer { get; private set; } = null!;

        public TransitionController Transition { get; private set; } = null!;

        public int Probes { get; set; }

        /// <summary>
        /// Calls the button's handler directly, so no screen position or hit test is involved.
        /// </summary>
        public void Tap() => Button.OnPointerDown(new PointerEventData());

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Only_a_tap_after_the_wait_and_the_fade_in_continues()
    {
        using var bed = new Bed();
        var ship = new FakeCutscenes(bed.Log);
        var transition = bed.Transition.PerformTransition(ship);
        // No frame has run yet: with fakes that finish at once, the transition gets through the
        // opaque step before its first real wait.
        Assert.Equal(["Start", "Leave", "Show", "Opaque"], bed.Log.Entries);
        // Taps during the 0.2 s wait and the 0.3 s fade go unheard.
        for (var i = 0; i < 28; i++)
        {
            // The two waits add up to 0.5 s, which is 30 frames at 60 per second; 28 taps end just
            // before that.
            bed.Tap();
            bed.Host.RunFrame();
        }
        Assert.False(transition.IsCompleted);
        // Four more frames make 32, just past the waits, so the next tap is the first one heard.
        bed.Host.RunFrames(4);
        bed.Tap();
        bed.Host.RunUntilComplete(transition, 120);
        Assert.Equal(["Start", "Leave", "Show", "Opaque", "Hide", "Arrive", "Complete"], bed.Log.Entries);
        Assert.Contains("Transition ended", bed.Host.LogMessages());
    }

    /// <summary>
    /// Each of the first three rows fails exactly one condition, and 3999 is the last step below
    /// the limit of 4000.
    /// </summary>
    [Theory]
    // tutorial step, special item, online -> offer shown
    [InlineData(3999, true, true, false)]
    [InlineData(4000, false, true, false)]
    [InlineData(4000, true, false, false)]
    [InlineData(4000, true, true, true)]
    public void The_refill_offer_needs_the_second_mission_a_special_item_and_a_connection_but_the_probe_always_runs(
        int step, bool special, bool online, bool offered)
    {
        using var bed = new Bed(step, special, online);
        var transition = bed.Transition.PerformTransition(null);
        bed.Host.RunFrame();
        // One probe is expected in all four rows, even where the step or the missing item already
        // rules the offer out.
        Assert.Equal(1, bed.Probes);
        Assert.Equal(offered ? 1 : 0, bed.Offer.Offers);
        bed.Host.RunFrames(40);
        bed.Tap();
        bed.Host.RunUntilComplete(transition, 120);
        // The offer was never answered, so the tap must cancel it; a cancelled offer ends without
        // refilling.
        if (offered) Assert.True(bed.Offer.Token.IsCancellationRequested);
        Assert.DoesNotContain("Refilled", bed.Log.Entries);
    }

    [Fact]
    public void A_watched_refill_refills_the_specials()
    {
        using var bed = new Bed(4000);
        var transition = bed.Transition.PerformTransition(null);
        bed.Host.RunFrame();
        // The answer has to come before the tap: going on cancels an open offer, and SetResult
        // would then throw.
        bed.Offer.Answer.SetResult(new AdResultParameters(true));
        bed.Host.RunFrames(40);
        bed.Tap();
        bed.Host.RunUntilComplete(transition, 120);
        Assert.Contains("Refilled", bed.Log.Entries);
    }

    /// <summary>
    /// Calls are only logged and do not change the two flags, so each row tests one press of the
    /// key from a fixed state.
    /// </summary>
    private sealed class FakePauseMenu : IPauseMenuState
    {
        private readonly EventLog _log;

        public FakePauseMenu(EventLog log) => _log = log;

        public bool IsPaused { get; set; }

        public bool IsAbortPopupShowing { get; set; }

        public void OpenPause() => _log.Add("OpenPause");

        public void OpenAbort() => _log.Add("OpenAbort");

        public void AbortMission() => _log.Add("AbortMission");
    }

    /// <summary>
    /// The first three rows are successive presses: pause, then the abort question, then the abort
    /// itself. An unfinished tutorial or a transition leads to the quit question even while the
    /// mission runs. On the result screen, the first press skips the animation and a press after
    /// its end continues.
    /// </summary>
    [Theory]
    // tutorial done, in transition, running, paused, abort shown, result showing, result animation done -> action
    [InlineData(true, false, true, false, false, false, false, "OpenPause")]
    [InlineData(true, false, true, true, false, false, false, "OpenAbort")]
    [InlineData(true, false, true, true, true, false, false, "AbortMission")]
    [InlineData(false, false, true, false, false, false, false, "Quit")]
    [InlineData(true, true, true, false, false, false, false, "Quit")]
    [InlineData(true, false, false, false, false, false, false, "Quit")]
    [InlineData(true, false, false, false, false, true, false, "Skip")]
    [InlineData(true, false, false, false, false, true, true, "Continue")]
    public void Back_walks_the_pause_menu_in_play_serves_the_result_screen_and_otherwise_asks_to_quit(
        bool tutorialDone, bool inTransition, bool running, bool paused, bool abort, bool result, bool animationDone, string action)
    {
        var gameplay = LevelBed.Gameplay(10f, LevelBed.StageOf(LevelBed.Wave("A")));
        using var bed = new LevelBed(gameplay);
        var menu = new FakePauseMenu(bed.Log) { IsPaused = paused, IsAbortPopupShowing = abort };
        bed.Result.IsShowing = result;
        bed.Result.IsAnimationDone = animationDone;
        var back = bed.Level.Owner.Add<GamePlayBackBehaviour>(b =>
        {
            b.PauseMenu = menu;
            b.GameOverUI = bed.Result;
            b.TutorialCompletedSource = () => tutorialDone;
            b.QuitConfirmation = _ => { bed.Log.Add("Quit"); return Task.CompletedTask; };
        });
        // The stopped state comes from really aborting the level, not from a flag, so the level's
        // own reaction is part of the setup.
        if (!running) bed.Level.AbortMission();
        if (inTransition) SetInTransition(bed.Level);
        // Drops what the setup logged, so that it cannot pass for the action under test.
        bed.Log.Entries.Clear();
        bed.Host.RunUntilComplete(back.HandleBackAsync());
        // Other entries in the shared log are filtered out, and the comparison still fails if back
        // triggers two of the actions or none.
        Assert.Equal([action], bed.Log.Entries.Where(e => e is "OpenPause" or "OpenAbort" or "AbortMission" or "Quit" or "Skip" or "Continue"));
    }

    /// <summary>
    /// Reflection reaches the setter whatever its access level, which spares the test from running
    /// a real transition; nameof keeps the lookup valid when the property is renamed.
    /// </summary>
    private static void SetInTransition(LevelController level) =>
        typeof(LevelController).GetProperty(nameof(LevelController.IsInTransition))!.SetValue(level, true);

    [Fact]
    public void While_the_quit_question_is_open_back_is_ignored_and_the_time_scale_comes_back_after()
    {
        var gameplay = LevelBed.Gameplay(10f, LevelBed.StageOf(LevelBed.Wave("A")));
        using var bed = new LevelBed(gameplay);
        // Keeps the quit question open until the test answers it, so the state in between can be
        // checked.
        var answer = new TaskCompletionSource();
        var asked = 0;
        var back = bed.Level.Owner.Add<GamePlayBackBehaviour>(b =>
        {
            // An unfinished tutorial sends back straight to the quit question, so no pause menu
            // has to be supplied.
            b.TutorialCompletedSource = () => false;
            b.QuitConfirmation = _ => { asked++; return answer.Task; };
        });
        // A scale other than 1 tells restoring the earlier value apart from simply resetting to
        // normal speed.
        GameTime.TimeScale = 0.5f;
        // Not awaited: the call runs as far as the open question, by which time back is blocked
        // and time stands still.
        var first = back.HandleBackAsync();
        Assert.True(back.IsBackBlocked);
        Assert.Equal(0f, GameTime.TimeScale);
        // A real key press while the question is open; the count staying at 1 shows that it was
        // ignored and not queued as a second question.
        Input.State.QueueKeyDown(Key.Escape);
        bed.Host.RunFrame();
        Assert.Equal(1, asked);
        answer.SetResult();
        bed.Host.RunUntilComplete(first);
        Assert.False(back.IsBackBlocked);
        Assert.Equal(0.5f, GameTime.TimeScale);
    }
}
