using Drom.Galaxy;
using Drom.Main;
using Drom.SaveLoad;
using Drom.Tutorial;
using Zephrane.Engine;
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
            _host.Dispose();
            throw;
        }
        _slow = slow;
    }

    public void Dispose() => _host.Dispose();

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
        _host.RunFrames(90);
        Assert.True(_slow.IsSlowMoBlocked);
        Assert.Equal(1f, GameTime.TimeScale);

        if (fails) end.SetResult();
        else cts.Cancel();
        _host.RunFrames(180);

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
