/*
 * Tests the player's ship in flight, in combat and in its cut-scenes. The steering tests build a
 * bare model with Ship, queue mouse or key input, run frames and read the mover's direction or the
 * ship's position. The tests of death, damage, respawn and missions use Rig, which wraps the same
 * model in a player with an animator and a cut-scene controller. Input is queued and takes a frame
 * to arrive, so a frame runs between queuing and reading. Cut-scene steps return tasks that the
 * host drives to completion.
 */
using System.Numerics;
using Drom;
using Drom.Config;
using Drom.Main;
using Drom.Movement;
using Drom.Player;
using Drom.Player.Animations;
using Drom.SaveLoad;
using Zephrane.Engine;
using Zephrane.Engine.Animation;

namespace Zephrane.Game.Tests.Combat.Player;

/// <summary>A built ship model (the fighter's outline) in the player's rig, as the mission installs it.</summary>
public class PlayerShipTests : IDisposable
{
    private readonly PlayerBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Builds the fighter model without the configuration or the assembly, with values the tests
    /// can calculate from. It goes under the given parent, or under a new object if there is none.
    /// </summary>
    private PlayerShipModel Ship(float speed = 6f, float health = 300f, float shield = 50f, Vector2? at = null, SceneObject? parent = null)
    {
        var ship = PlayerShipModels.Build("fighter_1").Instantiate(parent ?? _bed.Scene.CreateObject("Rig"));
        ship.Transform.Position = new Vector3(at ?? Vector2.Zero, 0f);
        var model = ship.GetComponent<PlayerShipModel>()!;
        model.PlayerShipData!.Parameters = PlayerShipParameters.WithValues(speed: speed, maxHealth: health, shield: shield);
        // Health starts full, and the maximum matches the one in the parameters above, so both
        // sources agree.
        model.HealthHandler!.Initialize(health, health, shield, 0f, 0, null);
        // The steering tests place the finger through this same camera, so world and screen
        // positions convert back and forth consistently.
        model.PlayerMover!.Camera = _bed.Camera;
        return model;
    }

    /// <summary>
    /// 6 × 0.6 + 7 = 10.6. Speed 10 reaches 13 by the formula alone, while speed 3 would give 8.8,
    /// so the third case shows that the switch overrides the formula.
    /// </summary>
    [Theory]
    [InlineData(6f, false, 10.6f)]
    [InlineData(10f, false, 13f)]
    [InlineData(3f, true, 13f)]
    public void Speed_is_13_with_the_max_speed_switch_else_speed_times_0_6_plus_7(float speed, bool switched, float expected)
    {
        var model = Ship(speed);
        model.PlayerShipData!.SetMaxSpeedSwitch(switched);
        Assert.Equal(expected, model.PlayerMover!.Speed, 3);
    }

    [Fact]
    public void A_direction_shorter_than_one_step_is_divided_by_the_step_so_the_ship_arrives_in_it()
    {
        // Speed 10 makes the ship fly at 13 units per second, the figure used in the expected
        // length below.
        var model = Ship(10f);
        var mover = model.PlayerMover!;
        mover.FallbackMovementType = PlayerMovementType.MoveToFinger;
        var finger = new Vector3(0.1f, 0f, 0f);
        var screen = _bed.Camera.WorldToScreenPoint(finger);
        Input.State.QueueMouseMove(new Vector2(screen.X, screen.Y));
        Input.State.QueueMouseDown(0);
        _bed.Frames(1);
        var direction = mover.UpdateDirection();
        // A full direction has length 1. If a fixed step were 0.02 s, the ship could cover 0.26
        // units, so a finger 0.1 away would give about 0.38 and the ship would stop on it instead
        // of overshooting.
        Assert.Equal(0.1f / (13f * GameTime.FixedDeltaTime), direction.Length(), 2);
    }

    [Theory]
    [InlineData(0.3f, true)] // one frame of Left reads -0.005: below 0.01, the touch steers
    [InlineData(1.2f, false)] // -0.02: the key steers
    public void Axes_below_0_01_do_not_count_as_keys_so_a_touch_steers(float sensitivity, bool touchSteers)
    {
        var model = Ship();
        var mover = model.PlayerMover!;
        mover.FallbackMovementType = PlayerMovementType.MoveToFinger;
        var screen = _bed.Camera.WorldToScreenPoint(new Vector3(3f, 0f, 0f));
        // Input.State is reached statically and lasts beyond this test, so the sensitivity is kept
        // here and put back in the finally block, along with the pressed key.
        var before = Input.State.AxisSensitivity;
        Input.State.AxisSensitivity = sensitivity;
        try
        {
            Input.State.QueueKeyDown(Key.Left);
            Input.State.QueueMouseMove(new Vector2(screen.X, screen.Y));
            Input.State.QueueMouseDown(0);
            _bed.Frames(1);
            Assert.Equal(-sensitivity / 60f, Input.GetAxis("Horizontal"), 4);
            var x = mover.UpdateDirection().X;
            // The finger is to the right and the key points left, so the sign of x shows which one
            // steers. The finger is 3 units off, more than one step, so the touch gives the full
            // length of 1.
            if (touchSteers) Assert.Equal(1f, x, 3);
            else Assert.True(x < 0f, "the key steers left: " + x);
        }
        finally
        {
            Input.State.AxisSensitivity = before;
            Input.State.QueueKeyUp(Key.Left);
        }
    }

    [Fact]
    public void Move_relative_keeps_the_first_frame_offset_and_stands_still_in_that_frame()
    {
        // The ship starts at (0, -3) and the finger lands at (2, 2), which fixes an offset of (-2,
        // -5). Until the finger moves, the aim equals the ship's own position.
        var model = Ship(at: new Vector2(0f, -3f));
        var mover = model.PlayerMover!;
        mover.FallbackMovementType = PlayerMovementType.MoveRelative;
        mover.StartMoving();
        var down = _bed.Camera.WorldToScreenPoint(new Vector3(2f, 2f, 0f));
        Input.State.QueueMouseMove(new Vector2(down.X, down.Y));
        Input.State.QueueMouseDown(0);
        _bed.Frames(3);
        Assert.True(mover.CurrentDirection.Length() < 1e-4f, mover.CurrentDirection.ToString());
        Assert.True(Vector2.Distance(new Vector2(0f, -3f), new Vector2(model.Transform.Position.X, model.Transform.Position.Y)) < 1e-3f);
        // The finger moves one unit right: the ship follows by one unit, it never jumps to the finger.
        var moved = _bed.Camera.WorldToScreenPoint(new Vector3(3f, 2f, 0f));
        Input.State.QueueMouseMove(new Vector2(moved.X, moved.Y));
        // With the finger at (3, 2) and the same offset, the aim becomes (1, -3): straight right,
        // hence a large x and almost no y. The 60 frames after this let the ship arrive.
        _bed.Frames(2);
        var d = mover.CurrentDirection;
        Assert.True(d.X > 0.9f && MathF.Abs(d.Y) < 0.05f, d.ToString());
        _bed.Frames(60);
        Assert.Equal(1f, model.Transform.Position.X, 1);
        Assert.Equal(-3f, model.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_touch_held_through_a_cut_scene_takes_a_fresh_relative_anchor_when_steering_resumes()
    {
        // Ship at (0, -3) and finger at (0, 5) give an offset of (0, -8). After the ship is put at
        // the origin, that old offset would pull it back down to (0, -3); a fresh one of (0, -5)
        // leaves it where it is.
        var model = Ship(at: new Vector2(0f, -3f));
        var mover = model.PlayerMover!;
        mover.FallbackMovementType = PlayerMovementType.MoveRelative;
        mover.StartMoving();
        var down = _bed.Camera.WorldToScreenPoint(new Vector3(0f, 5f, 0f));
        Input.State.QueueMouseMove(new Vector2(down.X, down.Y));
        Input.State.QueueMouseDown(0);
        _bed.Frames(3);
        // A cut-scene moves the ship to the middle while the finger stays down.
        mover.StopMoving();
        model.Transform.Position = Vector3.Zero;
        _bed.Frames(3);
        mover.StartMoving();
        _bed.Frames(1);
        // The first frame after steering resumes takes the new anchor, so the direction is exactly
        // zero.
        Assert.Equal(Vector2.Zero, mover.CurrentDirection);
        _bed.Frames(3);
        Assert.True(new Vector2(model.Transform.Position.X, model.Transform.Position.Y).Length() < 0.05f, model.Transform.Position.ToString());
    }

    [Fact]
    public void Move_to_finger_offset_aims_the_colliders_lowest_point_0_35_above_the_finger()
    {
        var model = Ship();
        var mover = model.PlayerMover!;
        mover.MeasureShipLowerEnd();
        var lowest = mover.ShipLowerEndOffset.Y;
        // The offset counts downward as a positive number. This check makes sure that a real
        // collider was measured, so the finger position below means something.
        Assert.True(lowest > 0.2f);
        mover.FallbackMovementType = PlayerMovementType.MoveToFinger_Offset;
        // The finger sits a little lower than 0.35 plus the lower end below the ship, so the aim is short and exact.
        var finger = new Vector3(0f, -(0.35f + lowest) - 0.05f, 0f);
        var screen = _bed.Camera.WorldToScreenPoint(finger);
        Input.State.QueueMouseMove(new Vector2(screen.X, screen.Y));
        Input.State.QueueMouseDown(0);
        _bed.Frames(1);
        var step = mover.Speed * GameTime.FixedDeltaTime;
        // The aim is 0.05 below the origin. It must lie within one step, or the direction would be
        // cut to full length and no longer show the exact distance.
        Assert.True(step > 0.05f);
        var direction = mover.UpdateDirection();
        var ship = model.Transform.Position;
        // The finger's y plus 0.35 plus the lower end comes to -0.05. The ship's real position is
        // subtracted, so a small drift during the frame doesn't spoil the comparison.
        Assert.Equal((-0.05f - ship.Y) / step, direction.Y, 2);
        Assert.Equal(-ship.X / step, direction.X, 2);
    }

    [Fact]
    public void An_on_rails_move_ends_within_0_001_and_clears_the_rails_also_when_it_fails()
    {
        var model = Ship(at: new Vector2(2f, 1f));
        var mover = model.PlayerMover!;
        var move = mover.MoveToMiddle();
        // The flag is set as soon as the call returns, before any frame runs, so no steering can
        // slip in between.
        Assert.True(mover.IsOnRails, "on rails while moving");
        _bed.Host.RunUntilComplete(move, 2000);
        Assert.False(mover.IsOnRails);
        Assert.True(new Vector2(model.Transform.Position.X, model.Transform.Position.Y).Length() <= 0.001f, model.Transform.Position + string.Join("|", _bed.Host.LogMessages(LogType.Error)) + GameTime.FrameCount);

        var already = mover.MoveToMiddle();
        // Within reach already, the move returns a finished task and leaves the flag off, without
        // needing a frame.
        Assert.True(already.IsCompleted, "already there");
        Assert.False(mover.IsOnRails);

        // Destroyed mid-move: the task fails, the flag does not stay set.
        var failing = mover.MoveTo(new Vector3(4f, 4f, 0f));
        _bed.Frames(2);
        model.Owner.DestroyImmediate();
        _bed.Frames(2);
        // Either outcome counts as failure. What matters is that the task ends and the flag is
        // cleared, because a waiting caller would otherwise hang.
        Assert.True(failing.IsCanceled || failing.IsFaulted, failing.Status.ToString());
        Assert.False(mover.IsOnRails);
    }

    [Fact]
    public void Ramming_moves_what_the_shield_cannot_take_to_health_and_a_fatal_ram_costs_the_enemy_exactly_health_plus_shield()
    {
        // Player 100 health, 20 shield; multiplier 1, portions 0.5: R = 80 → 40 each, 20 of the shield part spills to health.
        var spill = Ramming.Compute(70f, 10f, 0f, 100f, 20f, 1f, 0.5f, 0.5f);
        Assert.Equal((20f, 60f, false), (spill.ShieldPart, spill.HealthPart, spill.IsFatal));
        // 350 in total is far more than the player's 100 + 20, so the ram is fatal. The enemy then
        // loses exactly 120 and not the full amount.
        var fatal = Ramming.Compute(300f, 0f, 50f, 100f, 20f, 1f, 0.5f, 0.5f);
        Assert.True(fatal.IsFatal);
        Assert.Equal(120f, fatal.EnemyDamage);
        // Half of 0.1 would be 0.05 health, yet the result is 1: a ram costs at least one point of
        // health.
        var tiny = Ramming.Compute(0.1f, 0f, 0f, 100f, 20f, 1f, 0.5f, 0.5f);
        Assert.Equal(1f, tiny.HealthPart, 3);
    }

    /// <summary>
    /// Assembles the player by hand: the animator and cut-scene parts on the root, the model
    /// beneath a Factory child. The defaults of Ship apply, so the model has 300 health and 50
    /// shield.
    /// </summary>
    private (Drom.Player.Player Player, PlayerShipModel Model, PlayerStateController Cutscenes) Rig(bool installed = true)
    {
        var root = _bed.Scene.CreateObject("Player");
        var animator = root.Add<Animator>(a => a.Graph = PlayerCutsceneGraph.Build());
        root.Add<ShipCutsceneRig>();
        var cutscenes = root.Add<PlayerStateController>();
        var factoryObject = SceneObject.Create("Factory", root);
        var model = Ship(parent: factoryObject);
        var player = root.Add<Drom.Player.Player>(p =>
        {
            p.PlayerStateController = cutscenes;
            p.Camera = _bed.Camera;
        });
        // Player and controller refer to each other. One link is set while the player is added,
        // the other can only be set once the player exists.
        cutscenes.Player = player;
        player.BindForTests(model);
        _ = animator;
        return (player, model, cutscenes);
    }

    [Fact]
    public void Death_shows_the_explosion_at_once_hides_the_ship_at_2_s_and_raises_OnDeath_at_4_s_with_the_sounds_on_time()
    {
        var (player, model, _) = Rig();
        var deathAt = -1f;
        player.OnDeath += () => deathAt = GameTime.Time;
        var start = GameTime.Time;
        model.HealthHandler!.DealDamage(10000f, WeaponTypes.Raw, true);
        Assert.True(model.ExplosionObject!.ActiveSelf);
        // A collider may be taken out of play in either of two ways, by moving it to the off layer
        // or by disabling it.
        Assert.All(player.Owner.GetComponentsInChildren<Collider2D>(true), c => Assert.True(c.Layer == Drom.Player.Player.ColliderLayerOff || !c.Enabled));
        var sounds = new List<(string, float)>();
        // Counts the sounds already taken, so each pass adds just the new ones. Starting at 0 also
        // catches sounds played by the killing hit itself, stamped with the time after the first
        // frame.
        var seen = 0;
        while (GameTime.Time - start < 4.2f && deathAt < 0f)
        {
            _bed.Host.RunFrame(1f / 60f);
            foreach (var play in _bed.Audio.Plays.Skip(seen)) sounds.Add((play.Sound, GameTime.Time - start));
            seen = _bed.Audio.Plays.Count;
            // The renderers are left unchecked between 1.95 and 2.05 s, since frames don't fall
            // exactly on the 2 second mark.
            if (GameTime.Time - start < 1.95f) Assert.True(model.ShipMeshRenderers.All(r => r.Enabled));
            if (GameTime.Time - start > 2.05f && deathAt < 0f) Assert.True(model.ShipMeshRenderers.All(r => !r.Enabled));
        }
        Assert.InRange(deathAt - start, 3.98f, 4.05f);
        Assert.False(player.Owner.ActiveSelf);
        var explosions = sounds.Where(s => s.Item1.StartsWith("EXPLOSION", StringComparison.Ordinal)).ToList();
        Assert.Equal(["EXPLOSION1_BOSS1", "EXPLOSION1_BOSS1", "EXPLOSION1_BOSS1", "EXPLOSION1_BOSS1", "EXPLOSION4_BOSS1"], explosions.Select(s => s.Item1));
        // The blasts are 0.4 s apart. A sound can't be noticed before its frame ends, so each time
        // gets 0.04 s of slack on the late side, a little over two frames, and none on the early
        // side.
        float[] times = [0.025f, 0.425f, 0.825f, 1.225f, 1.625f];
        for (var i = 0; i < 5; i++) Assert.InRange(explosions[i].Item2, times[i], times[i] + 0.04f);
    }

    [Fact]
    public void A_killing_hit_raises_OnDamage_without_shake_two_hits_in_0_15_s_shake_once_and_an_emptied_shield_plays_nothing()
    {
        var (player, model, _) = Rig();
        _bed.Frames(2);
        var damage = new List<float>();
        player.OnDamage += (d, max) => damage.Add(d);
        var health = model.HealthHandler!;
        var camera = _bed.Camera.Transform;
        // The camera's resting place, used both to see the shake and to check that the camera
        // returns exactly afterwards.
        var home = camera.Position;
        health.DealDamage(10f, WeaponTypes.Raw, true);
        _bed.Frames(1);
        Assert.NotEqual(home, camera.Position);
        health.DealDamage(10f, WeaponTypes.Raw, true);
        Assert.Equal([10f, 10f], damage);
        Assert.True(player.TookDamage);
        // The second hit came one frame after the first, about 0.017 s, so both raise OnDamage but
        // share a single shake.
        Assert.Equal(1, player.ShakesStarted);
        _bed.Frames(30);
        Assert.Equal(home, camera.Position);
        health.DealDamage(50f, WeaponTypes.Raw, false); // empties the 50 shield: no feedback
        Assert.Equal(1, player.ShakesStarted);
        // More than the health that is left. The count of 3 below also shows that the hit on the
        // shield raised no OnDamage, as the entries are the two early hits and this one.
        health.DealDamage(1000f, WeaponTypes.Raw, true);
        Assert.Equal(3, damage.Count);
        Assert.Equal(1, player.ShakesStarted);
    }

    [Fact]
    public void Respawn_restores_half_health_and_full_shields_and_brings_colliders_and_guns_back_3_s_later()
    {
        var (player, model, _) = Rig();
        model.HealthHandler!.DealDamage(10000f, WeaponTypes.Raw, true);
        // Waits for the death sequence to switch the player off, so that Respawn starts from the
        // state a finished death leaves behind.
        _bed.Host.RunUntil(() => !player.Owner.ActiveSelf, 600);
        player.Respawn();
        // Half of the 300 maximum; the shield comes back at its full 50.
        Assert.Equal(150f, model.HealthHandler.Health);
        Assert.Equal(50f, model.HealthHandler.Shield);
        Assert.True(model.PlayerShipData!.InvulnerabilityEffect!.ActiveSelf);
        var ship = model.ColliderListener!.Owner;
        // The layer is checked at 2.9 s and again at 3.05 s, which pins its return to the 3 second
        // mark without depending on the exact frame.
        var start = GameTime.Time;
        while (GameTime.Time - start < 2.9f) _bed.Host.RunFrame(1f / 60f);
        Assert.Equal(Drom.Player.Player.ColliderLayerOff, ship.Layer);
        while (GameTime.Time - start < 3.05f) _bed.Host.RunFrame(1f / 60f);
        Assert.Equal(Drom.Player.Player.ColliderLayerOn, ship.Layer);
        Assert.False(model.PlayerShipData.InvulnerabilityEffect.ActiveSelf);
    }

    [Fact]
    public void The_cut_scene_graph_reaches_every_awaited_state()
    {
        var graph = PlayerCutsceneGraph.Build();
        // A wait for a state ends when the animator gets there, so a state that no transition
        // leads to would stall the mission. This checks the graph itself, without a scene.
        graph.EnsureReachable(PlayerStateController.AnimatorParameters.StateAbove, PlayerStateController.AnimatorParameters.StatePlayfield,
            PlayerStateController.AnimatorParameters.StateOut);
        Assert.Empty(graph.UnreachableStates());
    }

    [Fact]
    public void A_mission_runs_start_ready_unready_leave_arrive_ready_and_end_in_order()
    {
        var (player, model, cutscenes) = Rig();
        var steer = model.PlayerMover!;
        var start = cutscenes.PlayStart();
        // Steering is blocked as soon as the start begins, and stays so until Ready has finished.
        Assert.True(steer.IsBlocked);
        _bed.Host.RunUntilComplete(start, 600);
        Assert.Equal(PlayerStateController.AnimatorParameters.StateAbove, cutscenes.Animator!.CurrentStateName);

        var ready = cutscenes.Ready();
        _bed.Frames(2);
        Assert.True(steer.IsBlocked); // still descending
        _bed.Host.RunUntilComplete(ready, 600);
        Assert.False(steer.IsBlocked);

        _bed.Host.RunUntilComplete(cutscenes.Unready(), 2000);
        Assert.Contains("WARP_CHARGE", _bed.Sounds);
        var leave = cutscenes.Leave();
        // Checked before any frame runs: the colliders go off at the call, so nothing can hit the
        // ship as it leaves. They stay off during the arrival and come back once it completes.
        Assert.All(cutscenes.Colliders, c => Assert.False(c.Enabled));
        _bed.Host.RunUntilComplete(leave, 600);
        Assert.Contains("WARP", _bed.Sounds);
        var arrive = cutscenes.Arrive();
        _bed.Frames(2);
        Assert.All(cutscenes.Colliders, c => Assert.False(c.Enabled));
        _bed.Host.RunUntilComplete(arrive, 600);
        Assert.All(cutscenes.Colliders, c => Assert.True(c.Enabled));
        // The ship has arrived but is not yet in play; Ready brings it there before the end
        // sequence.
        _bed.Host.RunUntilComplete(cutscenes.Ready(), 600);
        _bed.Host.RunUntilComplete(cutscenes.PlayEnd(), 2000);
        Assert.Equal(PlayerStateController.AnimatorParameters.StateOut, cutscenes.Animator.CurrentStateName);
        _ = player;
    }

    [Fact]
    public void Waiting_for_a_state_ends_silently_when_the_controller_is_destroyed()
    {
        var (_, _, cutscenes) = Rig();
        // No state has this name, so the wait can end only through the destruction below.
        var wait = cutscenes.WaitForState("NoSuchState");
        _bed.Frames(3);
        Assert.False(wait.IsCompleted);
        cutscenes.Owner.Destroy();
        _bed.Frames(2);
        // The task succeeds instead of being cancelled, so code awaiting it gets no exception when
        // the scene goes away.
        Assert.True(wait.IsCompletedSuccessfully);
    }
}
