/*
 * Takes single-ship, cargo, directional, curve and formation groups from hand-built records
 * through their two steps: LoadGroupAsync creates the ships and StartGroupAsync brings them into
 * play. Wave builds the records, the bed turns them into a group, and the host runs frames until
 * the returned task ends. The tests check how many ships come out, when they enter, and which
 * random draws are made. The draws matter because groups share one source, so an extra draw in one
 * changes the results of the next.
 */
using Drom.Config;
using Drom.Enemy;
using Drom.Galaxy;
using Drom.Main;
using Drom.Movement;
using Drom.Util;
using Zephrane.Engine;
using Zephrane.Game.Tests.Galaxy;

namespace Zephrane.Game.Tests.Combat;

public class GroupFlowTests : IDisposable
{
    private readonly EnemyBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// All records come out alike; a test that needs one to differ changes it before the group is
    /// made. Zero ships gives an empty list, not null.
    /// </summary>
    private GroupCreationData Wave(string groupId, int ships, string meshId = "Easy-1-Mesh", string shipId = "Easy-1-ShipData", string? powerUp = null)
    {
        var wave = new GroupCreationData { GroupID = groupId };
        for (var i = 0; i < ships; i++)
            wave.EnemyShipGroupData.Add(new EnemyShipGroupData { EnemyMeshID = meshId, EnemyShipID = shipId, WeaponType = WeaponTypes.Projectile, PowerUpID = powerUp });
        return wave;
    }

    [Theory]
    [InlineData("PlayerFollower1")]
    [InlineData("Cargo_1")]
    [InlineData("DirectionalGroup_LeftSide")]
    public void An_empty_record_list_creates_nothing_ends_creation_a_frame_later_and_starts_to_nothing(string groupId)
    {
        var group = _bed.NewGroup(Wave(groupId, 0), new ReseedableRandom(1));
        var events = new List<(string, int)>();
        // Subscribed before loading begins, since both events are raised during the load. The
        // frame number is kept to show the gap of exactly one frame.
        group.GroupCreationStart += _ => events.Add(("start", GameTime.FrameCount));
        group.GroupCreationEnd += _ => events.Add(("end", GameTime.FrameCount));
        var load = group.LoadGroupAsync(new StagePreloadData());
        _bed.Host.RunUntilDone(load);
        Assert.Equal(["start", "end"], events.Select(e => e.Item1));
        Assert.Equal(events[0].Item2 + 1, events[1].Item2);
        Assert.Empty(group.LoadedModels);
        _bed.Host.RunUntilDone(group.StartGroupAsync());
        _bed.Host.RunFrame();
        Assert.False(group.IsAlive());
    }

    [Fact]
    public void A_formation_place_without_its_record_ends_loading_with_an_index_error()
    {
        // A place names its record by index. With one record only index 0 exists, so a place that
        // asks for index 1 fails.
        var group = _bed.NewGroup(Wave("MiniFormationWave_1", 1), new ReseedableRandom(1));
        var load = group.LoadGroupAsync(new StagePreloadData());
        // Waits for completion only, because this load is meant to fail. The task wraps the error,
        // hence the look at InnerException.
        _bed.Host.RunUntil(() => load.IsCompleted, 600);
        Assert.IsType<ArgumentOutOfRangeException>(load.Exception?.InnerException);
    }

    [Fact]
    public void A_group_aborted_before_loading_creates_no_ship_and_one_aborted_during_creation_keeps_the_ships_made()
    {
        var early = _bed.NewGroup(Wave("DirectionalGroup_Mid", 4), new ReseedableRandom(1));
        early.IsAborted = true;
        _bed.Host.RunUntilDone(early.LoadGroupAsync(new StagePreloadData()));
        Assert.Empty(early.LoadedModels);

        var late = _bed.NewGroup(Wave("DirectionalGroup_Mid", 6), new ReseedableRandom(1));
        // The flag goes up while two ships are in the list, yet one more still arrives before
        // loading stops. Of six records, the last three are left out.
        late.GroupSpawn += _ => { if (late.LoadedModels.Count == 2) late.IsAborted = true; };
        _bed.Host.RunUntilDone(late.LoadGroupAsync(new StagePreloadData()));
        Assert.Equal(3, late.LoadedModels.Count);
        // Activation does not read the flag: all created ships enter.
        _bed.Host.RunUntilDone(late.StartGroupAsync());
        Assert.All(late.LoadedModels, m => Assert.True(m.GetGameObject().ActiveSelf));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_single_ship_group_with_three_records_creates_at_most_one_ship_and_warns_once(bool firstLeftOut)
    {
        var wave = Wave("PlayerFollower1", 3);
        // A ship without a mesh of its own (a boss) is left out, yet the surplus records are still surplus.
        if (firstLeftOut) wave.EnemyShipGroupData[0].EnemyMeshID = "Boss1";
        var group = _bed.NewGroup(wave, new ReseedableRandom(1));
        _bed.Host.RunUntilDone(group.LoadGroupAsync(new StagePreloadData()));
        // With the first record left out the count is 0, not 1: the second record does not step in
        // for it. The warning comes once in both cases.
        Assert.Equal(firstLeftOut ? 0 : 1, group.LoadedModels.Count);
        Assert.Single(_bed.Host.LogMessages(LogType.Warning), m => m == SingleShipGroup.IdleWarning);
    }

    public static TheoryData<string, float, bool> Pacing => new()
    {
        // Group, its pause setting, whether ships enter apart: t·3/v with the first ship's speed 3 is t seconds.
        { "DirectionalGroup_LeftSide", 0.6f, true },
        { "CurveGroup_LeftToRight", 0.3f, true },
    };

    [Theory]
    [MemberData(nameof(Pacing))]
    public void Directional_and_curve_ships_enter_t_times_3_over_v_apart_and_not_after_the_last(string groupId, float t, bool apart)
    {
        var group = _bed.NewGroup(Wave(groupId, 3), new ReseedableRandom(1));
        _bed.Host.RunUntilDone(group.LoadGroupAsync(new StagePreloadData()));
        var ships = group.LoadedModels.ToList();
        var entered = new float[ships.Count];
        var start = group.StartGroupAsync();
        var began = GameTime.Time;
        // The condition is also the probe: it is evaluated as frames run, and notes when each ship
        // is first seen active.
        _bed.Host.RunUntil(() =>
        {
            // Zero means not yet entered, so a tiny amount is added to keep an entry at time 0
            // from being read as unset.
            for (var i = 0; i < ships.Count; i++)
                if (entered[i] == 0f && ships[i].GetGameObject().ActiveSelf) entered[i] = GameTime.Time - began + 1e-6f;
            return start.IsCompleted;
        }, 600);
        Assert.True(start.IsCompletedSuccessfully);
        Assert.True(apart);
        // Speed 3 (Easy-1): the pause is t·3/3 = t.
        Assert.InRange(entered[1] - entered[0], t - 0.02f, t + 0.04f);
        Assert.InRange(entered[2] - entered[1], t - 0.02f, t + 0.04f);
        // The group is gone right after the last ship, without a pause.
        Assert.InRange(GameTime.Time - began - entered[2], -0.001f, 0.05f);
    }

    [Fact]
    public void A_formation_in_pairs_pauses_only_after_every_second_ship()
    {
        var wave = Wave("MiniFormationWave_1", 2);
        var group = (FormationGroup)_bed.NewGroup(wave, new ReseedableRandom(1));
        group.TimeBetween = 0.5f;
        group.WaitEverySecondSpawn = true;
        _bed.Host.RunUntilDone(group.LoadGroupAsync(new StagePreloadData()));
        var ships = group.LoadedModels.ToList();
        // The ships come from the places, not the records: two records yield at least the four
        // ships compared below.
        Assert.Equal(group._formationPlaces.Count, ships.Count);
        var frames = new int[ships.Count];
        var start = group.StartGroupAsync();
        var first = GameTime.FrameCount;
        _bed.Host.RunUntil(() =>
        {
            // Counted from 1, since 0 marks a ship not yet seen. Frames are compared rather than
            // times because a pair has to enter in the very same frame.
            for (var i = 0; i < ships.Count; i++) if (frames[i] == 0 && ships[i].GetGameObject().ActiveSelf) frames[i] = GameTime.FrameCount - first + 1;
            return start.IsCompleted;
        }, 1200);
        Assert.Equal(frames[0], frames[1]);
        Assert.True(frames[2] > frames[1]);
        Assert.Equal(frames[2], frames[3]);
        Assert.NotNull(group.GridHandler);
    }

    /// <summary>
    /// The expected list is a contract. Adding, dropping or moving a draw shifts all later results
    /// of the same seed, and so changes the missions generated from it.
    /// </summary>
    [Fact]
    public void A_stage_draws_from_the_mission_source_in_a_fixed_order()
    {
        var recording = new RecordingRandom(new ReseedableRandom(11));
        var preload = new StagePreloadData();
        var random = _bed.NewGroup(Wave("DirectionalGroup_Random", 2, "Asteroid-3-Mesh", "Asteroid-1-Data"), recording);
        _bed.Host.RunUntilDone(random.LoadGroupAsync(preload));
        var formationWave = Wave("MiniFormationWave_2", 2);
        // Only record 1 carries a power-up, so the formation makes a single draw, bounded by the
        // number of places that use that record.
        formationWave.EnemyShipGroupData[1].PowerUpID = "Collectable_Overcharge";
        var formation = _bed.NewGroup(formationWave, recording);
        _bed.Host.RunUntilDone(formation.LoadGroupAsync(preload));
        var cargo = _bed.NewGroup(Wave("Cargo_1", 2, "Cargo", "Rescue_1"), recording);
        _bed.Host.RunUntilDone(cargo.LoadGroupAsync(preload));
        var places = ((FormationGroup)formation)._formationPlaces.Count(p => p.ObjectToSpawn == 1);
        // In load order: six floats from the random directional group with its two ships, one
        // bounded draw from the formation for the power-up's place, and two doubles from the cargo
        // group with its two records.
        Assert.Equal(
        [
            "NextFloat", "NextFloat", "NextFloat", "NextFloat", "NextFloat", "NextFloat",
            $"Next({places})",
            "NextDouble", "NextDouble",
        ], recording.Calls);
        // Cleared so that the list below holds only the draws made at activation.
        recording.Calls.Clear();
        // The random mode's entry pause is drawn at activation, for every ship.
        _bed.Host.RunUntilDone(random.StartGroupAsync());
        Assert.Equal(["NextFloat", "NextFloat"], recording.Calls);
    }

    /// <summary>
    /// Ends 0.0000002 apart count as equal and draw nothing, while 0.000004 apart still draws once.
    /// An equal range therefore leaves the source where it was for the next group.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0)]
    [InlineData(0.5f, 0.5000002f, 0)] // equal within the engine's tolerance
    [InlineData(0.5f, 0.500004f, 1)] // a small but real range is drawn from
    [InlineData(0.2f, 0.8f, 1)]
    public void An_objective_draws_its_spawn_position_unless_its_ends_are_equal_by_the_engines_tolerance(float min, float max, int draws)
    {
        // Changes the config object that the bed's groups read, so it has to happen before the
        // cargo group loads.
        var range = _bed.Data.ShipsConfigData.StationaryObjectiveConfigList.Find(o => o.Id == "Rescue_1")!.PossibleSpawnPositions;
        (range.MinValue, range.MaxValue) = (min, max);
        var recording = new RecordingRandom(new ReseedableRandom(3));
        var cargo = _bed.NewGroup(Wave("Cargo_1", 1, "Cargo", "Rescue_1"), recording);
        _bed.Host.RunUntilDone(cargo.LoadGroupAsync(new StagePreloadData()));
        Assert.Equal(draws, recording.Calls.Count(c => c == "NextDouble"));
    }

    /// <summary>
    /// Both groups use one source, as in a mission, so the objective's position also depends on how
    /// many draws the formation made. Both runs share the bed, so state carried over from the first
    /// would show up as a difference.
    /// </summary>
    [Fact]
    public void The_same_seed_gives_the_same_power_up_places_and_objective_positions()
    {
        (int Place, float X) Run(int seed)
        {
            var random = new ReseedableRandom(seed);
            var wave = Wave("FirstFormationWave", 2);
            wave.EnemyShipGroupData[0].PowerUpID = "Collectable_Health";
            var formation = (FormationGroup)_bed.NewGroup(wave, random);
            _bed.Host.RunUntilDone(formation.LoadGroupAsync(new StagePreloadData()));
            var cargo = _bed.NewGroup(Wave("Cargo_1", 1, "Cargo", "Rescue_1"), random);
            _bed.Host.RunUntilDone(cargo.LoadGroupAsync(new StagePreloadData()));
            // Single also requires that exactly one place got the power-up.
            return (formation.PowerUpPlaces.Single(), cargo.LoadedModels[0].GetGameObject().Transform.Position.X);
        }

        Assert.Equal(Run(5), Run(5));
    }
}
