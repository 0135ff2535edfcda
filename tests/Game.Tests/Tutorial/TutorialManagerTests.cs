using Drom.Config;
using Drom.Main;
using Drom.SaveLoad;
using Drom.Tutorial;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.Tutorial;

/// <summary>
/// Pins the numbers and order of the steps. The numbers are written into the save, so changing one
/// would make stored profiles resume at another step or at none.
/// </summary>
public sealed class TutorialStepTests
{
    /// <summary>
    /// The rows walk the whole chain from 0 to int.MaxValue, where Completed leads to itself and so
    /// ends it. A number between two steps, such as 1500, goes back to 0 and not to the next higher
    /// step.
    /// </summary>
    [Theory]
    [InlineData(0, 1000)]
    [InlineData(1000, 1100)]
    [InlineData(1100, 1200)]
    [InlineData(1200, 2000)]
    [InlineData(2000, 2100)]
    [InlineData(2100, 3000)]
    [InlineData(3000, 3100)]
    [InlineData(3100, 3200)]
    [InlineData(3200, 4000)]
    [InlineData(4000, 5000)]
    [InlineData(5000, 6000)]
    [InlineData(6000, 2147483646)]
    [InlineData(2147483646, 2147483647)]
    [InlineData(2147483647, 2147483647)]
    [InlineData(1500, 0)]
    [InlineData(-1, 0)]
    public void Each_step_leads_to_the_next_and_a_number_that_is_no_step_back_to_the_start(int step, int next) =>
        Assert.Equal((TutorialStep)next, ((TutorialStep)step).GetNext());

    [Fact]
    public void The_value_list_holds_the_fourteen_steps_in_ascending_order()
    {
        var values = TutorialStepExtensions.ValueList;
        Assert.Equal(14, values.Count);
        Assert.Equal(values.OrderBy(v => (int)v), values);
        // The same instance comes back on a second read, so the list is built once and shared by
        // its callers.
        Assert.Same(values, TutorialStepExtensions.ValueList);
    }

    /// <summary>
    /// Names are matched without regard to case, as mission1stage2 shows, and a number counts when
    /// it belongs to a step.
    /// </summary>
    [Theory]
    [InlineData("Completed", TutorialStep.Completed)]
    [InlineData("mission1stage2", TutorialStep.Mission1Stage2)]
    [InlineData("2000", TutorialStep.TravelMission1Menu)]
    [InlineData("2147483647", TutorialStep.Completed)]
    [InlineData("0", TutorialStep.None)]
    public void The_developer_flag_names_a_step_by_name_or_number(string text, TutorialStep step)
    {
        Assert.True(TutorialStepExtensions.TryParse(text, out var parsed));
        Assert.Equal(step, parsed);
    }

    /// <summary>
    /// Enum.TryParse alone would accept 1500, since it takes a number that has no name, so the
    /// parser must also check that the value is a step. 99999999999 does not fit an int and must be
    /// refused without throwing.
    /// </summary>
    [Theory]
    [InlineData("1500")]
    [InlineData("Finished")]
    [InlineData("")]
    [InlineData("99999999999")]
    public void A_name_or_number_that_is_no_step_is_refused(string text) => Assert.False(TutorialStepExtensions.TryParse(text, out _));
}

/// <summary>
/// Drives TutorialManager through start-up, normal progress, failure, cancellation, import and a
/// second initialisation, with scripts that finish, hang or fail on demand.
/// </summary>
public sealed class TutorialManagerTests
{
    /// <summary>A start-up loader that never gets done.</summary>
    private sealed class HeldLoader : GameLoader
    {
        /// <summary>
        /// The empty override takes the place of the base start-up, so the loader exists in the
        /// scene but does no work and does not finish.
        /// </summary>
        protected override void OnStart()
        {
        }
    }

    [Fact]
    public void A_new_profile_waits_for_the_loader_runs_none_and_one_frame_later_moves_to_start()
    {
        using var bed = new TutorialBed();
        var started = new List<TutorialStep>();
        // A loader still at work: the driver waits for it, so its first line is the perform-started one.
        var loader = SceneManager.ActiveScene.CreateObject("Loader").AddComponent<HeldLoader>();
        // The script for Start does not end, which parks the driver there and keeps the expected
        // log short; None completes at once.
        bed.Start((step, _) =>
        {
            started.Add(step);
            return step == TutorialStep.Start ? Frames.Never() : Task.CompletedTask;
        });
        // After three frames the step has been announced but its script has not been called, which
        // separates the perform-started line from the started line.
        bed.Host.RunFrames(3);
        Assert.Equal(["TutorialStep perform started: None"], bed.DriverLines());
        Assert.Empty(started);
        // Gone counts as finished.
        loader.Owner.DestroyImmediate();
        bed.Host.RunUntil(() => started.Contains(TutorialStep.Start));

        Assert.Equal(
        [
            "TutorialStep perform started: None", "TutorialStep started: None", "TutorialStep completed: None",
            // With nothing to wait for, the script starts before the perform-started line.
            "TutorialStep started: Start", "TutorialStep perform started: Start",
        ], bed.DriverLines());
        Assert.Equal(TutorialStep.Start, bed.Manager.ActiveStep);
        // The save must hold the same step as the manager, or a restart would resume somewhere
        // else.
        Assert.Equal((int)TutorialStep.Start, bed.Saved.ActiveTutorialStep);
    }

    [Fact]
    public void A_completed_profile_runs_nothing()
    {
        // The prepare callback changes the raw save before the view models are built from it, so
        // the manager finds the step when Start initialises it.
        using var bed = new TutorialBed(save => save.TutorialSaveData.ActiveTutorialStep = (int)TutorialStep.Completed);
        var started = 0;
        bed.Start((_, _) => { started++; return Task.CompletedTask; });
        Assert.True(bed.Manager.IsTutorialCompleted);
        bed.Host.RunFrames(5);
        Assert.Equal(0, started);
        // Not even the perform-started line appears, so the driver stops before it announces a
        // step.
        Assert.Empty(bed.DriverLines());
    }

    [Fact]
    public void Before_initialisation_no_step_is_active_so_a_completed_profile_is_not_saved_automatically()
    {
        // Start is left out here on purpose: the save already says Completed, yet the manager must
        // report None until it has read it.
        using var bed = new TutorialBed(save => save.TutorialSaveData.ActiveTutorialStep = (int)TutorialStep.Completed);
        Assert.Equal(TutorialStep.None, bed.Manager.ActiveStep);
        Assert.False(bed.Manager.IsTutorialCompleted);
        // The automatic save asks for the active step, and None blocks it just as a running lesson
        // would.
        bed.Save.SaveAfterTutorialCheck();
        Assert.Contains("SaveLoad | Automatic Save blocked by Tutorial", bed.Host.LogMessages(LogType.Info));

        // After initialisation the same save gives Completed, so the None above came from the
        // missing initialisation and not from the save.
        bed.Start();
        Assert.Equal(TutorialStep.Completed, bed.Manager.ActiveStep);
    }

    [Fact]
    public void Base_completed_moves_through_on_complete_to_completed_one_frame_each()
    {
        using var bed = new TutorialBed(save => save.TutorialSaveData.ActiveTutorialStep = (int)TutorialStep.BaseCompleted);
        bed.Start();
        // The script is already complete at this point, but the step changes only with the next
        // frame. That gap of one frame per step lets the test see OnComplete in between.
        Assert.Equal(TutorialStep.BaseCompleted, bed.Manager.ActiveStep);
        bed.Host.RunFrame();
        Assert.Equal(TutorialStep.OnComplete, bed.Manager.ActiveStep);
        Assert.False(bed.Manager.IsTutorialCompleted, "the closing step still counts as the tutorial");
        bed.Host.RunFrame();
        Assert.Equal(TutorialStep.Completed, bed.Manager.ActiveStep);
        // Completed has the number int.MaxValue, so this checks that the final step was stored as
        // well.
        Assert.Equal(int.MaxValue, bed.Saved.ActiveTutorialStep);
    }

    [Fact]
    public void A_failing_script_is_logged_and_leaves_the_step()
    {
        using var bed = new TutorialBed(save => save.TutorialSaveData.ActiveTutorialStep = (int)TutorialStep.MenuTutorialHangar);
        bed.Start((_, _) => Task.FromException(new InvalidOperationException("lesson broke")));
        // Three frames would be enough for the driver to move on, as a finished step advances
        // within one frame.
        bed.Host.RunFrames(3);
        Assert.Equal(TutorialStep.MenuTutorialHangar, bed.Manager.ActiveStep);
        Assert.Contains(bed.Host.LogEntries, e => e.Type == LogType.Exception && e.Message.Contains("lesson broke"));
        Assert.DoesNotContain("TutorialStep completed: MenuTutorialHangar", bed.DriverLines());
    }

    [Fact]
    public void A_cancelled_script_ends_quietly_and_leaves_the_step()
    {
        using var bed = new TutorialBed(save => save.TutorialSaveData.ActiveTutorialStep = (int)TutorialStep.MenuTutorialShop);
        // Task.FromCanceled demands a token that is already cancelled and throws otherwise, hence
        // the true.
        bed.Start((_, _) => Task.FromCanceled(new CancellationToken(true)));
        bed.Host.RunFrames(3);
        Assert.Equal(TutorialStep.MenuTutorialShop, bed.Manager.ActiveStep);
        // Cancellation is a normal way for a lesson to stop, so it must not reach the log as an
        // exception, unlike the failing script above.
        Assert.DoesNotContain(bed.Host.LogEntries, e => e.Type == LogType.Exception);
    }

    [Fact]
    public void The_developer_step_starts_the_driver_and_is_stored()
    {
        using var bed = new TutorialBed();
        // Has to be set before Start, since initialisation picks the first step. The fresh save
        // would otherwise begin at None.
        bed.Manager.DebugStep = TutorialStep.Mission2;
        // A script that does not end holds the driver on Mission2 while the step is read.
        bed.Start((_, _) => Frames.Never());
        Assert.Equal(TutorialStep.Mission2, bed.Manager.ActiveStep);
        Assert.Equal((int)TutorialStep.Mission2, bed.Saved.ActiveTutorialStep);
    }

    [Fact]
    public void An_import_with_another_step_stops_the_running_lesson_and_clears_the_overlay_before_it_switches()
    {
        using var bed = new TutorialBed(save => save.TutorialSaveData.ActiveTutorialStep = (int)TutorialStep.MenuTutorialHangar);
        // Holds the token of each started lesson by step, so the test can tell which lesson was
        // cancelled and which still runs.
        var tokens = new Dictionary<TutorialStep, CancellationToken>();
        bed.Start((step, ct) =>
        {
            tokens[step] = ct;
            return Frames.Never(ct);
        });
        bed.Host.RunFrame();
        // The dialogue is put up so that the switch has something to clear.
        bed.Host.RunUntilDone(bed.Overlay.ShowDialogue(CancellationToken.None));

        // The same step: nothing happens.
        bed.Manager.ForceRefreshAfterImport();
        Assert.False(tokens[TutorialStep.MenuTutorialHangar].IsCancellationRequested);
        Assert.True(bed.Overlay.IsShowingDialogue);

        // Writes the other step straight into the save, the way an import leaves it; the refresh
        // then compares the saved step with the active one.
        bed.Saved.ActiveTutorialStep = (int)TutorialStep.MenuTutorialMission;
        bed.Manager.ForceRefreshAfterImport();
        // No frame runs between the refresh and these checks, so cancelling the lesson, clearing
        // the overlay and switching the step must all happen within the call.
        Assert.True(tokens[TutorialStep.MenuTutorialHangar].IsCancellationRequested);
        Assert.False(bed.Overlay.ShouldBlockInput.CurrentValue);
        Assert.Equal(TutorialStep.MenuTutorialMission, bed.Manager.ActiveStep);
        bed.Host.RunFrames(3);
        // The stopped lesson did not advance the step behind the imported one's back.
        Assert.Equal(TutorialStep.MenuTutorialMission, bed.Manager.ActiveStep);
        Assert.False(tokens[TutorialStep.MenuTutorialMission].IsCancellationRequested);
    }

    [Fact]
    public void A_second_initialisation_stops_the_running_lesson_and_resumes_the_saved_step_once()
    {
        using var bed = new TutorialBed(save => save.TutorialSaveData.ActiveTutorialStep = (int)TutorialStep.MenuTutorialHangar);
        // A list and not a dictionary, because the same step starts twice and both runs must be
        // kept apart. Each entry has its own completion source, so the test decides which run
        // finishes.
        var started = new List<(TutorialStep Step, CancellationToken Token, TaskCompletionSource Done)>();
        bed.Start((step, ct) =>
        {
            var done = new TaskCompletionSource();
            started.Add((step, ct, done));
            // WaitAsync ends the script when its token is cancelled, even though the completion
            // source is still open. Without it, the first run would go on waiting after it was
            // stopped.
            return done.Task.WaitAsync(ct);
        });
        bed.Host.RunFrame();
        bed.Host.RunUntilDone(bed.Overlay.ShowDialogue(CancellationToken.None));
        Assert.Single(started);

        // The configuration reload runs every start-up step again.
        bed.Host.RunUntilDone(bed.Manager.InitializeAsync());
        bed.Host.RunFrames(3);

        Assert.Equal([TutorialStep.MenuTutorialHangar, TutorialStep.MenuTutorialHangar], started.Select(s => s.Step));
        Assert.True(started[0].Token.IsCancellationRequested);
        Assert.False(started[1].Token.IsCancellationRequested);
        // The second initialisation must also take down the dialogue that the stopped lesson left
        // on screen.
        Assert.False(bed.Overlay.IsShowingDialogue);
        // The new copy finishing moves on once; the stopped one never does.
        started[0].Done.SetResult();
        started[1].Done.SetResult();
        bed.Host.RunFrames(3);
        Assert.Equal(TutorialStep.MenuTutorialHangar.GetNext(), bed.Manager.ActiveStep);
        // Two runs of the hangar step and one of the step after it. That third run is left open,
        // so the driver stays there.
        Assert.Equal(3, started.Count);
        Assert.Equal(1, bed.DriverLines().Count(l => l == "TutorialStep completed: " + TutorialStep.MenuTutorialHangar));
        // The finished step's own token source went with it.
        Assert.Throws<ObjectDisposedException>(() => started[1].Token.WaitHandle);
    }

    [Fact]
    public void The_dependencies_are_built_once()
    {
        using var bed = new TutorialBed();
        // Read through the interface, the way a loader holding an IGameLoadHandler would see it.
        var first = ((IGameLoadHandler)bed.Manager).Dependencies;
        Assert.Same(first, ((IGameLoadHandler)bed.Manager).Dependencies);
        // The comparison includes the order: configuration, then view models, then missions.
        Assert.Equal(new IGameLoadHandler?[] { bed.Config, bed.ViewModels, bed.Missions }, first);
    }
}

/// <summary>
/// Checks how tutorial objects are registered under a key, found again and dropped, including what
/// a lesson does when its control is missing.
/// </summary>
public sealed class TutorialRegistryTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly Scene _scene;

    public TutorialRegistryTests()
    {
        _host = new HeadlessHost();
        // When a test class constructor throws, its Dispose is not called, so the host must be
        // released here before the exception goes on.
        try
        {
            _scene = _host.LoadScene("Registry", _ => { });
        }
        catch
        {
            _host.Dispose();
            throw;
        }
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Creates an object whose identifier gets its key inside the Add callback. The last test
    /// covers the other path, where the key arrives on an object that is already in the scene.
    /// </summary>
    private SceneObject Identified(string name, string id)
    {
        var obj = _scene.CreateObject(name);
        obj.Add<TutorialObjectIdentifier>(i => i.ObjectIdentifier = id);
        return obj;
    }

    [Fact]
    public void The_first_registered_object_is_found_and_after_it_is_switched_off_the_other()
    {
        var first = Identified("First", ID.Tutorial.HangarRepairButton);
        var second = Identified("Second", ID.Tutorial.HangarRepairButton);
        // Two objects share one key, and the one registered first wins.
        Assert.Same(first, TutorialManager.GetTutorialObject(ID.Tutorial.HangarRepairButton));

        first.SetActive(false);
        // Switching the first object off removes it from the registry, which leaves the second to
        // answer for the key.
        Assert.Same(second, TutorialManager.GetTutorialObject(ID.Tutorial.HangarRepairButton));
        second.SetActive(false);
        Assert.False(TutorialManager.IsTutorialObjectRegistered(ID.Tutorial.HangarRepairButton));

        first.SetActive(true);
        Assert.Same(first, TutorialManager.GetTutorialObject(ID.Tutorial.HangarRepairButton));
        // A lookup that misses the registry logs an error before it searches the scene, so a clean
        // error log proves that the registry itself answered.
        Assert.DoesNotContain(_host.LogEntries, e => e.Type == LogType.Error);
    }

    [Fact]
    public void A_key_nowhere_in_the_scene_logs_both_errors_and_gives_nothing()
    {
        // The lookup has two stages: a miss in the registry logs the first line and searches the
        // scene, and a miss there logs the second and returns null.
        Assert.Null(TutorialManager.GetTutorialComponent<Button>(ID.Tutorial.HealthBuffToggle));
        Assert.Equal(
        [
            "Could not find tutorial object with identifier: buff_button_health -> Looking in scene.",
            "Could not find tutorial object with identifier: buff_button_health",
        ], _host.LogMessages(LogType.Error));
        // The variant for two components returns a pair of nulls, so callers can take the result
        // apart without a check on the pair itself.
        Assert.Equal((null, null), TutorialManager.GetTutorialComponents<Button, RectTransform>(ID.Tutorial.HealthBuffToggle));
    }

    [Fact]
    public void A_lesson_control_without_its_button_or_object_stops_the_lesson_after_the_registry_logged_it()
    {
        var toggle = Identified("Toggle", ID.Tutorial.HealthBuffToggle);
        // The object is registered and has a rectangle but no button, so the exception comes from
        // the missing component and not from a missing object.
        toggle.AddComponent<RectTransform>();
        Assert.Throws<InvalidOperationException>(() => LessonWaits.RequireButton(ID.Tutorial.HealthBuffToggle));
        var button = toggle.AddComponent<Button>();
        // The same call works once the button is there, so the requirement is checked at the time
        // of the call and not remembered.
        Assert.Same(button, LessonWaits.RequireButton(ID.Tutorial.HealthBuffToggle).Button);

        // The second way to fail: nothing carries this key. The registry logs the miss and the
        // lesson helper then throws, so a lesson stops instead of going on with null.
        Assert.Throws<InvalidOperationException>(() => LessonWaits.RequireButton(ID.Tutorial.HangarItemDetailsEquip));
        Assert.Contains("Could not find tutorial object with identifier: item_details_equip_button", _host.LogMessages(LogType.Error));
    }

    [Fact]
    public void An_identifier_given_its_key_after_it_was_enabled_registers_under_that_key()
    {
        var obj = _scene.CreateObject("Late");
        obj.TutorialId(ID.Tutorial.NavButtonHangar);
        Assert.Same(obj, TutorialManager.GetTutorialObject(ID.Tutorial.NavButtonHangar));
        // A second key replaces the first. The old entry must go, or a lesson would still find
        // this object under a key it no longer carries.
        obj.TutorialId(ID.Tutorial.NavButtonTrader);
        Assert.False(TutorialManager.IsTutorialObjectRegistered(ID.Tutorial.NavButtonHangar));
        Assert.Same(obj, TutorialManager.GetTutorialObject(ID.Tutorial.NavButtonTrader));
    }
}
