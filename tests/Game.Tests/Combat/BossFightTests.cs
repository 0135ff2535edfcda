/*
 * Plays whole boss fights in a headless mission scene and checks stages, movement, damage and
 * defeat. BossFightBed supplies the level, loads a boss group and can shoot at it; each test then
 * steps frames until a condition holds or a frame limit runs out. A fight goes in one direction:
 * the parts of a stage are broken, the next stage begins, and after the last one the core is
 * exposed and can be killed. Frame times are fixed in the tests that run a fight, so their frame
 * limits translate directly into seconds.
 */
using System.Numerics;
using Drom;
using Drom.Config;
using Drom.Content;
using Drom.Enemy;
using Drom.Main;
using Drom.Movement;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Combat;

/// <summary>A mission scene's enemy side with a level controller that takes the boss, and an overpowered test gun.</summary>
internal sealed class BossFightBed : IDisposable
{
    public readonly EnemyBed Bed;
    public readonly LevelController Level;
    /// <summary>
    /// Stays null until the level reports a defeat; the tests poll it to learn that the fight is
    /// over.
    /// </summary>
    public BossShipModel? Defeated;

    public BossFightBed()
    {
        Bed = new EnemyBed();
        // If the level set-up throws, the caller gets no instance to dispose, so the bed has to be
        // released here.
        try
        {
            var level = Bed.Scene.CreateObject("Level");
            Level = level.Add<LevelController>();
            Level.IsReadyToStart = true;
            Level.CollectableParent = Bed.Scene.CreateObject("Collectables");
            Level.EnemyParent = Bed.Scene.CreateObject("Enemies");
            Level.OnBossDefeated += b => Defeated = b;
            DefaultSoundBank.RegisterAll(Zephrane.Engine.Audio.AudioEventPlayer.Current);
        }
        catch
        {
            Bed.Dispose();
            throw;
        }
    }

    public HeadlessHost Host => Bed.Host;

    /// <summary>The walls of the bounce band, as the mission scene builds them.</summary>
    public void AddBounceBand()
    {
        var band = Bed.Scene.CreateObject("Bouncebox");
        band.Layer = MissionLayers.BossBouncingBounds;
        band.Add<Bouncebox>();
    }

    /// <summary>
    /// Makes a fresh group from the template with the boss id used for enemy, ship and mesh alike.
    /// An unknown group id ends in a null reference exception here.
    /// </summary>
    public BossGroup Group(string groupId, string bossId)
    {
        var template = Bed.Assets.GetEnemyGroupTemplate(groupId)!;
        var group = template.Owner.Origin!.Instantiate().GetComponent<BossGroup>()!;
        group.EnemyShipGroupDatas = [new EnemyShipGroupData { EnemyID = bossId, EnemyShipID = bossId, EnemyMeshID = bossId }];
        // A fixed seed, so the picks made from this source repeat from run to run.
        group.Random = new Drom.Util.ReseedableRandom(1);
        group.ShipDifficulty = 1;
        return group;
    }

    /// <summary>
    /// Loading is run to its end before the start, because the boss is read from the group in
    /// between.
    /// </summary>
    public BossShipModel Load(string groupId, string bossId)
    {
        var group = Group(groupId, bossId);
        Host.RunUntilDone(group.LoadGroupAsync(new StagePreloadData()));
        var boss = group.Boss!;
        // Not awaited: the start goes on while the tests step frames, and the two frames below
        // give it time to begin.
        group.StartGroupAsync().Forget();
        Host.RunFrames(2);
        return boss;
    }

    /// <summary>Fires at whatever can be hit: the current stage's hittable parts, then the exposed core.</summary>
    public void Shoot(BossShipModel boss, float damage)
    {
        // Works on a copy, because breaking a part can change the list of current weapons while it
        // is being walked.
        foreach (var slot in boss.BossStageHandler.CurrentStageWeapons.ToArray())
        {
            var part = slot.BossShipWeaponModel;
            if (part.IsHittable && part.HealthHandler.IsAlive) part.HealthHandler.DealDamage(damage, WeaponTypes.Raw, true);
        }
        // Checked after the parts, so a core that is already open is hit in the same call.
        if (boss.IsVulnerable && !boss.IsDead) boss.HealthHandler.DealDamage(damage, WeaponTypes.Raw, true);
    }

    public void Dispose() => Bed.Dispose();
}

public class BossFightTests
{
    [Fact]
    public void A_player_shot_on_the_exposed_core_hurts_the_boss()
    {
        using var fight = new BossFightBed();
        // At 30 frames a second the limits below read as seconds: 30 * 400 frames are 400 seconds.
        fight.Host.SetFrameTimes(1f / 30f);
        var boss = fight.Load("BossGroup_Mid", "Boss1");
        // Break the parts of every stage until the core opens.
        Assert.True(fight.Host.RunUntil(() =>
        {
            foreach (var slot in boss.BossStageHandler.CurrentStageWeapons.ToArray())
            {
                var part = slot.BossShipWeaponModel;
                // Only parts are damaged here; the core must keep its full health for the
                // comparison that follows.
                if (part.IsHittable && part.HealthHandler.IsAlive) part.HealthHandler.DealDamage(1e7f, WeaponTypes.Raw, true);
            }
            // Stops as soon as the core can be hurt, and insists that it still has health to lose.
            return boss.IsVulnerable && boss.HealthHandler.Health > 0f;
        }, maxFrames: 30 * 400));
        var full = boss.HealthHandler.Health;

        var template = PlayerCombatContent.BuildProjectile("Projectile_Blaster_Projectile").Get<Drom.Weapons.Projectile>()!;
        var origin = fight.Bed.Scene.CreateObject("Origin");
        Assert.True(fight.Host.RunUntil(() =>
        {
            // Every tenth frame is three shots a second, so a single shot that misses does not
            // decide the test.
            if (GameTime.FrameCount % 10 == 0)
            {
                // Each shot starts on the core's collider, wherever the boss has moved, so neither
                // aim nor flight time matters.
                origin.Transform.Position = boss.ColliderTransform!.Transform.Position;
                var shot = template.Get<Drom.Weapons.Projectile>(true)!;
                shot.InitializeProjectile(origin.Transform, 0f, 0f, 0f, 0f, false, Vector2.UnitY, MissionLayers.PlayerProjectile,
                    0f, 10f, WeaponTypes.Projectile, 0, false, false, true, false);
            }
            return boss.HealthHandler.Health < full;
        }, maxFrames: 30 * 60), "no shot reached the core");
    }


    /// <summary>What the boss did while one state of one stage ran, over all its entries.</summary>
    private sealed class StateTrack(BossMovement movement, BossRotation rotation)
    {
        public BossMovement Movement { get; } = movement;
        public BossRotation Rotation { get; } = rotation;
        public int Frames;
        /// <summary>
        /// Counts only frames with a step above a small threshold, so a boss that jitters in place
        /// does not pass as moving.
        /// </summary>
        public int MovingFrames;
        public float Path;
        /// <summary>
        /// Sum of absolute rotation changes, so turning back and forth adds up instead of
        /// cancelling out.
        /// </summary>
        public float Turn;
        /// <summary>
        /// Once set it stays set; a single frame with the boss's position outside the playfield is
        /// enough.
        /// </summary>
        public bool LeftTheField;
    }

    [Theory]
    [InlineData("BossGroup_Mid", "Boss1")]
    [InlineData("BossGroup_Boss2", "Boss2")]
    [InlineData("BossGroup_Boss3", "Boss3")]
    public void EachBossPlaysEveryStateOfEveryStageAndMovesAsTheStateSays(string groupId, string bossId)
    {
        using var fight = new BossFightBed();
        fight.AddBounceBand();
        const float dt = 1f / 30f;
        fight.Host.SetFrameTimes(dt);
        // Somewhere for the follower to follow and the evasion to flee from; it drifts from side to side.
        var player = fight.Bed.Scene.CreateObject("Player");
        player.Transform.Position = new Vector3(0f, -5f, 0f);
        var boss = fight.Load(groupId, bossId);
        var stages = boss.BossStageHandler;
        // Not each boss has these movers, so the player is handed only to those that exist.
        if (stages.PlayerFollowerMover is { } follower) follower.Player = player.Transform;
        if (stages.PlayerEvasionMover is { } evasion) evasion.Player = player.Transform;
        var field = fight.Bed.Playfield;
        // Keyed by stage and state together, because a state id may occur in more than one stage.
        var tracks = new Dictionary<(int Stage, string State), StateTrack>();
        (int, string)? lastKey = null;
        var lastPosition = Vector2.Zero;
        var lastRotation = 0f;

        // Moves the player, steps the engine once and books the change since the previous frame on
        // the running state. All stepping inside the stage loop's helpers goes through here, since
        // a frame run elsewhere would not be measured.
        void Frame()
        {
            player.Transform.Position = new Vector3(3f * MathF.Sin(GameTime.Time * 0.7f), -5f, 0f);
            fight.Host.RunFrame();
            var position = new Vector2(boss.Transform.Position.X, boss.Transform.Position.Y);
            var rotation = stages.RigidBody2D!.Rotation;
            (int, string)? key = !stages.IsInStageTransition && !stages.AllStagesFinished && stages.CurrentState is { } current
                ? (stages.CurrentStageIndex, current.Id) : null;
            // A frame counts only if the same state also ran in the frame before. The jump into a
            // new state or out of a transition is therefore charged to no state.
            if (key is { } k && k == lastKey)
            {
                var state = stages.CurrentState!;
                if (!tracks.TryGetValue(k, out var track)) tracks[k] = track = new StateTrack(state.MovementType, state.RotationType);
                var step = Vector2.Distance(position, lastPosition);
                track.Frames++;
                // The slowest state movement covers more than this in a frame; an arrival's last nudge does not.
                if (step > 2e-3f) track.MovingFrames++;
                track.Path += step;
                track.Turn += MathF.Abs(rotation - lastRotation);
                if (!field.Contains(position)) track.LeftTheField = true;
            }
            // Stored even when null, so the first frame after a transition finds no matching key
            // and is left out.
            lastKey = key;
            lastPosition = position;
            lastRotation = rotation;
        }

        void Run(float seconds)
        {
            for (var t = 0f; t < seconds; t += dt) Frame();
        }

        // Breaks the named parts of the current stage as soon as they can be hit; false when time ran out.
        bool Break(Func<string, bool> which, Func<bool> done, float seconds)
        {
            // The condition is asked before any part is hit in a frame and once more after the
            // time is up, so success in the last frame still counts.
            for (var t = 0f; t < seconds; t += dt)
            {
                if (done()) return true;
                foreach (var slot in stages.CurrentStageWeapons.ToArray())
                {
                    var part = slot.BossShipWeaponModel;
                    // Parts that cannot be hit yet are passed over and tried again in the next
                    // frame.
                    if (which(slot.SlotId) && part.IsHittable && part.HealthHandler.IsAlive) part.HealthHandler.DealDamage(1e9f, WeaponTypes.Raw, true);
                }
                Frame();
            }
            return done();
        }

        var stageCount = boss.BossShipData.BossStageConfigDatas.Count;
        for (var index = 0; index < stageCount; index++)
        {
            var stage = boss.BossShipData.BossStageConfigDatas[index];
            // Waits out the transition, for up to 30 seconds, so that the state list below belongs
            // to a stage that is running.
            Assert.True(fight.Host.RunUntil(() => stages.CurrentStageIndex == index && !stages.IsInStageTransition && stages.CurrentState is not null, 30 * 30),
                bossId + " never reached stage " + index);
            var states = boss.BossShipData.BossStatesConfigData(stage.BossStatesId)!.BossStateConfigDatas;
            // Every state reachable with all parts alive, long enough to run each twice.
            Run(2f * states.Max(s => s.Duration) + 2f);
            // Parts that states need: without them the states that need nothing take over.
            var required = states.SelectMany(s => s.RequieredWeaponIds).ToHashSet();
            // A state may need certain parts. Once those are gone from the current weapons it can
            // no longer run, and twelve more seconds let the states without needs be seen.
            if (required.Count > 0)
            {
                Assert.True(Break(required.Contains, () => !stages.CurrentStageWeapons.Any(w => required.Contains(w.SlotId)), 30f));
                Run(12f);
            }
            // After the last stage there is no further index to move to, so the finished flag has
            // to count as an end too.
            Assert.True(Break(_ => true, () => stages.CurrentStageIndex != index || stages.AllStagesFinished, 60f),
                bossId + " stage " + index + " did not end");
            foreach (var state in states)
                Assert.True(tracks.TryGetValue((index, state.Id), out var track) && track.Frames * dt >= 1f,
                    bossId + " stage " + index + " never ran " + state.Id + " for a second");
        }
        Assert.True(fight.Host.RunUntil(() =>
        {
            // A shot every sixth frame, or five a second; with the parts gone, what remains is the
            // core.
            if (boss.IsAlive() && GameTime.FrameCount % 6 == 0) fight.Shoot(boss, 1e7f);
            return fight.Defeated is not null;
        }, 30 * 60), bossId + " was not defeated");

        // Checked only after the defeat, when each state has gathered all its frames. The message
        // carries the measured numbers, so a failure shows how far off it was.
        foreach (var ((stage, state), track) in tracks)
        {
            var what = bossId + " stage " + stage + " " + state + " (" + track.Movement + ", " + track.Rotation + "): path " + track.Path
                + ", moving " + track.MovingFrames + " of " + track.Frames + " frames, turn " + track.Turn;
            // The limit is for the summed path, not for one step: a resting boss may drift less
            // than 0.001 in all, while each other movement has to cover more than 0.05.
            if (track.Movement == BossMovement.Still) Assert.True(track.Path < 1e-3f, what);
            else Assert.True(track.Path > 0.05f, what);
            if (track.Movement == BossMovement.Bounce)
            {
                // It never parks, and its walls keep it on screen.
                Assert.True(track.MovingFrames >= 0.9f * track.Frames, what);
                Assert.False(track.LeftTheField, what);
            }
            if (track.Rotation == BossRotation.Circle) Assert.True(track.Turn > 5f, what);
        }
        Assert.DoesNotContain(fight.Host.LogEntries, e => e.Type == LogType.Exception);
    }

    [Theory]
    [InlineData("BossGroup_Mid", "Boss1")]
    [InlineData("BossGroup_Boss2", "Boss2")]
    [InlineData("BossGroup_Boss3", "Boss3")]
    public void AnOverpoweredGunDefeatsEachBossThroughAllItsStages(string groupId, string bossId)
    {
        using var fight = new BossFightBed();
        fight.Host.SetFrameTimes(1f / 30f);
        var boss = fight.Load(groupId, bossId);
        // Loading the group has already made the boss known to the level; the defeat has to clear
        // it again, which is checked further down.
        Assert.Same(boss, fight.Level.CurrentBoss);
        var stages = boss.BossShipData.BossStageConfigDatas.Count;
        Assert.True(stages >= 3);
        var seenStages = new HashSet<int>();
        var finished = false;
        // Recorded separately from the defeat, so a boss that died without finishing its stages
        // would fail.
        boss.BossStageHandler.OnAllStagesFinished += () => finished = true;
        var ended = fight.Host.RunUntil(() =>
        {
            // Collected only while the boss lives. As a set it holds each index once, so its size
            // equals the stage count only if no stage was skipped.
            if (boss.IsAlive()) seenStages.Add(boss.BossStageHandler.CurrentStageIndex);
            if (boss.IsAlive() && GameTime.FrameCount % 6 == 0) fight.Shoot(boss, 1e7f);
            return fight.Defeated is not null;
        }, maxFrames: 30 * 400);
        Assert.True(ended, bossId + " was not defeated; stage " + boss.BossStageHandler.CurrentStageIndex);
        Assert.True(finished);
        Assert.Equal(stages, seenStages.Count);
        Assert.False(boss.IsAlive());
        Assert.Null(fight.Level.CurrentBoss);
        Assert.DoesNotContain(fight.Host.LogEntries, e => e.Type == LogType.Exception);
        // Every projectile, weapon, director, effect and sound the fight names resolves; the test gun also fires
        // while the boss is still outside the damage bounds, and the follower mover looks for an enemy ship's animator.
        var problems = fight.Host.LogMessages(LogType.Error).Concat(fight.Host.LogMessages(LogType.Warning))
            .Where(m => !m.StartsWith("OnCreate", StringComparison.Ordinal) && !m.StartsWith("Trying to deal damage", StringComparison.Ordinal)
                && !m.StartsWith("Enemy has no EnemyShipModel", StringComparison.Ordinal));
        // The messages filtered out above come from the set-up or the test gun; any other warning
        // or error fails the test.
        Assert.Empty(problems);
    }

    [Fact]
    public void The_third_bosss_arena_encloses_where_it_starts_to_bounce_and_every_ray_from_there_finds_a_wall_on_screen()
    {
        // The bounce follows the idle of the last stage's first state.
        const string idleId = "Boss3_Idle2";
        using var fight = new BossFightBed();
        fight.AddBounceBand();
        var boss = fight.Load("BossGroup_Boss3", "Boss3");
        // The arena is looked up in the loaded scene, so the group has to be loaded first.
        var arena = SceneManager.FindFirst<BossArena>();
        Assert.NotNull(arena);
        var idle = (IdleGroup)fight.Bed.Assets.GetEnemyGroupTemplate(idleId)!.Group!;
        var field = fight.Bed.Playfield;
        // Limits the rays to the bounds layer, so other colliders cannot stand in for a wall.
        var mask = Layers.GetMask(BounceMover.BoundsLayer);
        for (var i = 0; i < 16; i++)
        {
            var a = i * MathF.Tau / 16f;
            // Sixteen points, 22.5 degrees apart, on the edge of the idle circle, the farthest the
            // idle radius reaches. For i = 4 the point lies MaxRadius straight above the idle
            // point.
            var from = new Vector2(idle.IdlePoint.X, idle.IdlePoint.Y) + idle.MaxRadius * new Vector2(MathF.Cos(a), MathF.Sin(a));
            Assert.True(arena!.Inside.Contains(from), from + " lies outside the arena " + arena.Inside);
            for (var j = 0; j < 32; j++)
            {
                // Thirty-two directions, 11.25 degrees apart, from each of the sixteen points make
                // 512 rays; the length is unlimited, so a miss means a gap in the walls.
                var b = j * MathF.Tau / 32f;
                var hit = Physics2D.Raycast(from, new Vector2(MathF.Cos(b), MathF.Sin(b)), float.PositiveInfinity, mask);
                Assert.NotNull(hit.Collider);
                // Asks for some room between the start point and the wall.
                Assert.True(hit.Distance > 0.1f);
                Assert.True(field.Contains(hit.Point), "a wall off screen at " + hit.Point);
            }
        }
        Assert.True(boss.IsAlive());
    }
}
