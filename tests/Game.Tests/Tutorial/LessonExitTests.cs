/*
 * Checks what a lesson leaves behind when it is cancelled, fails or stops early, and when the
 * insurance lesson may start at all. The slow-motion tests run a small lesson in a scene that
 * wants to slow down and compare the time scale inside and after the block. The insurance tests
 * prepare a mission result and the seen flag on a menu bed, then either ask ShouldStart or play
 * the lesson by running frames and tapping. State such as the seen flag and the selected mission
 * has to be set before the lesson component is added, because the lesson starts from it.
 */
using Drom.Galaxy;
using Drom.Main;
using Drom.SaveLoad;
using Drom.Tutorial;
using Zephrane.Engine;
using Zephrane.Engine.UI;
using Zephrane.Game.Tests.Galaxy.Map;

namespace Zephrane.Game.Tests.Tutorial;

/// <summary>A first-mission lesson that ends inside its slow-motion block, however it ends, gives slow motion back.</summary>
public sealed class SlowMotionBlockExitTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SlowMotionController _slow;

    public SlowMotionBlockExitTests()
    {
        SlowMotionController slow = null!;
        try
        {
            _host.LoadScene("Mission", s =>
                slow = s.CreateObject("Slow").Add<SlowMotionController>(m =>
                {
                    // The player lets go while waves run: time wants to slow down.
                    m.TouchSource = () => false;
                    m.RunSource = () => true;
                }));
        }
        catch
        {
            // The test runner gets no instance to dispose when a constructor throws, so the host
            // has to be released here.
            _host.Dispose();
            throw;
        }
        _slow = slow;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Leaves the block in one of two ways: cancelling makes the wait throw, and with fails set the
    /// wait ends normally and the next line throws. Both pass through the using, whose disposal
    /// lifts the block.
    /// </summary>
    private static async Task Lesson(Task end, bool fails, CancellationToken ct)
    {
        using (TutorialManager.BlockSlowMotion())
        {
            await Frames.WaitUntil(() => end.IsCompleted, ct);
            if (fails) throw new InvalidOperationException("a lookup failed");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Slow_motion_comes_back_when_the_lesson_is_cancelled_or_fails_inside_the_block(bool fails)
    {
        using var cts = new CancellationTokenSource();
        var end = new TaskCompletionSource();
        var lesson = Lesson(end.Task, fails, cts.Token);
        // The touch and run sources ask for slow motion all this time, so a time scale still at 1
        // afterwards shows the block holding it.
        _host.RunFrames(90);
        Assert.True(_slow.IsSlowMoBlocked);
        Assert.Equal(1f, GameTime.TimeScale);

        if (fails) end.SetResult();
        else cts.Cancel();
        // Gives the lesson time to unwind and the time scale time to settle at its slow value.
        _host.RunFrames(180);

        // Accepts both a cancelled and a faulted task, one for each row.
        Assert.True(lesson.IsCompleted && !lesson.IsCompletedSuccessfully);
        Assert.False(_slow.IsSlowMoBlocked);
        Assert.Equal(_slow.SlowTimeScale, GameTime.TimeScale, 3);
    }
}

/// <summary>The insurance lesson starts once per profile, after a mission that destroyed a ship with limited insurance.</summary>
public sealed class InsuranceLessonStartTests : IDisposable
{
    private readonly MenuMapBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData(false, MissionResult.Destroyed, true)]
    [InlineData(true, MissionResult.Destroyed, false)]   // seen once: never again
    [InlineData(false, MissionResult.Completed, false)]  // the ship came back
    [InlineData(false, null, false)]                     // no mission played
    public void Starts_only_unseen_after_a_destroyed_ship(bool seen, MissionResult? result, bool starts)
    {
        // Rows two to four differ from the first in one input each, so each false result rests on
        // that input alone.
        var planet = _bed.Galaxy.CurrentPlanet!;
        var mission = _bed.Missions.GetMissionsForPlanet(planet.Identifier)[0];
        mission.MissionResult = result;
        _bed.Missions.SelectedMission = result is null ? null : mission;
        InsuranceTokenTutorial.HasSeenTutorial = seen;
        // The starter ship's insurance is limited (a ship with unlimited tokens never needs the lesson).
        Assert.False(_bed.Profile.FleetViewModel.SelectedShip.CurrentValue!.ShipConfig.HasInfiniteInsuranceTokes);

        Assert.Equal(starts, InsuranceTokenTutorial.ShouldStart());
    }
}

/// <summary>The insurance lesson run in the menu over a ship whose single token has no credit price.</summary>
public sealed class InsuranceLessonWithoutCreditPriceTests : IDisposable
{
    private readonly MenuMapBed _bed = new(shop: true);

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void The_lesson_ends_at_the_popup_without_a_gift_and_without_marking_itself_seen()
    {
        var scene = SceneManager.GetSceneByName(Drom.Scenes.MenuScene.Name)!;
        var overlay = TutorialOverlayBuilder.Create(scene);
        scene.CreateObject("Tutorial").AddComponent<TutorialManager>();
        var ship = _bed.Profile.FleetViewModel.SelectedShip.CurrentValue!;
        // PopulateObject writes into the existing config and leaves settings absent from the JSON
        // as they are, so the rest of the shop config stays in force.
        Newtonsoft.Json.JsonConvert.PopulateObject("{\"cre\":null}", ship.ShipConfig.ShopConfig);
        var mission = _bed.Missions.GetMissionsForPlanet(_bed.Galaxy.CurrentPlanet!.Identifier)[0];
        mission.MissionResult = MissionResult.Destroyed;
        _bed.Missions.SelectedMission = mission;
        InsuranceTokenTutorial.HasSeenTutorial = false;
        var credits = _bed.Profile.CurrencyViewModel.Credits.CurrentValue;

        var lesson = scene.CreateObject("InsuranceLesson").AddComponent<InsuranceTokenTutorial>();
        // The component needs a frame to start its lesson; the entry sequence is begun after that
        // and not awaited, so the loop below drives both together.
        _bed.Host.RunFrame();
        Assert.NotNull(lesson.Lesson);
        var entry = MenuEntryManager.Instance!.ExecuteEntrySequence(CancellationToken.None);
        var insuranceText = Drom.UI.UiText.Translate("tutorial_insurance_5");
        var clicked = false;
        // The frame limit turns a stalled lesson into a failed assertion instead of an endless
        // loop. Taps are given once the text has finished typing.
        for (var frame = 0; frame < 6000 && !lesson.Lesson!.IsCompleted; frame++)
        {
            _bed.Host.RunFrame();
            if (overlay.DialogueTextAnimator!.AllShown) overlay.TapHandler!.OnPointerDown(null!);
            // The translated line marks the step at which the player is to press the insurance
            // button; the flag keeps it to one press while that line stays up.
            if (!clicked && overlay.DialogueText!.Text == insuranceText)
            {
                clicked = true;
                var button = SceneManager.FindFirst<Drom.UI.Inventory.ShipDisplayHeader>()!.AddInsuranceTokenButton!;
                Assert.True(button.IsInteractable());
                button.OnPointerClick(new PointerEventData());
            }
        }

        Assert.True(lesson.Lesson!.IsCompletedSuccessfully, lesson.Lesson.Status + " " + lesson.Lesson.Exception);
        Assert.True(clicked);
        Assert.True(entry.IsCompleted);
        // With the flag still unset, ShouldStart can offer the lesson again after another
        // destroyed ship.
        Assert.False(InsuranceTokenTutorial.HasSeenTutorial);
        Assert.Equal(credits, _bed.Profile.CurrencyViewModel.Credits.CurrentValue);
        var popup = SceneManager.FindFirst<Drom.Shop.InsurancePopup>()!;
        Assert.False(popup.PurchaseButton!.IsInteractable());
        Assert.False(overlay.IsShowingOverlay);
        Assert.False(overlay.IsShowingDialogue);
    }
}
