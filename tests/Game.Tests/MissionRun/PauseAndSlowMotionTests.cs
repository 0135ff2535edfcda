/*
 * Checks how pause tokens and slow-motion requests together set the global time scale and the
 * physics step. xUnit builds a new instance of the class for each test, so each one starts with
 * its own headless scene holding a pause controller and a slow-motion controller. Touch and run
 * state reach the slow-motion controller through delegates that read two fields here, so a test
 * changes a field, runs frames and reads the outcome from the static GameTime. Some tests ask the
 * rule, the snap or the smoothing directly, without running frames.
 */
using Drom.Main;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.MissionRun;

public sealed class PauseAndSlowMotionTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly PauseController _pause;
    private readonly SlowMotionController _slow;
    private bool _touching;
    /// <summary>
    /// True by default, so a test that touches nothing and sets nothing starts slowing time from
    /// its first frame.
    /// </summary>
    private bool _runWants = true;

    public PauseAndSlowMotionTests()
    {
        // Locals carry the controllers out of the lambda, because readonly fields cannot be
        // assigned inside one.
        PauseController pause = null!;
        SlowMotionController slow = null!;
        // xUnit does not call Dispose on an instance whose constructor threw, so a failed scene
        // load has to release the host here.
        try
        {
            _host.LoadScene("Mission", s =>
            {
                pause = s.CreateObject("Pause").Add<PauseController>();
                slow = s.CreateObject("Slow").Add<SlowMotionController>(m =>
                {
                    // The lambda reads the field at each call, so a test can lift or lower the
                    // finger long after the scene was loaded.
                    m.TouchSource = () => _touching;
                    m.RunSource = () => _runWants;
                });
            });
        }
        catch
        {
            _host.Dispose();
            throw;
        }
        _pause = pause;
        _slow = slow;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Tokens_count_per_request_and_an_unpause_removes_every_copy_of_its_token()
    {
        var a = new object();
        var b = new object();
        _pause.PauseGame(a);
        _pause.PauseGame(a);
        _pause.PauseGame(b);
        // Three requests are held, two by a and one by b; this single call drops both of a's,
        // which leaves a count of 1 and the game still paused.
        _pause.UnpauseGame(a);
        Assert.True(_pause.IsPaused.CurrentValue);
        Assert.Equal(1, _pause.TokenCount);
        _pause.UnpauseGame(b);
        Assert.False(_pause.IsPaused.CurrentValue);
        Assert.True(_pause.IsInitialized);
    }

    [Fact]
    public void A_destroyed_token_is_released_by_an_unpause_with_none()
    {
        var holder = _pause.Owner.Scene!.CreateObject("Holder");
        _pause.PauseGame(holder);
        // The holder dies without unpausing, so its token is still held; the null unpause below
        // clears it, or the game would stay paused with nobody left to end it.
        holder.DestroyImmediate();
        _pause.UnpauseGame(null);
        Assert.False(_pause.IsPaused.CurrentValue);
    }

    /// <summary>
    /// In the first row a block beats a force and a pause. In the third a pause wins although the
    /// finger is down, and in the fourth the finger wins over the run.
    /// </summary>
    [Theory]
    // blocks, forces, paused, touching, the run wants it -> wanted
    [InlineData(1, 1, true, false, true, false)]
    [InlineData(0, 1, false, true, false, true)]
    [InlineData(0, 0, true, true, false, true)]
    [InlineData(0, 0, false, true, true, false)]
    [InlineData(0, 0, false, false, true, true)]
    [InlineData(0, 0, false, false, false, false)]
    public void The_rule_takes_the_first_match_block_then_force_or_pause_then_touch_then_the_run(
        int blocks, int forces, bool paused, bool touching, bool run, bool wanted)
    {
        for (var i = 0; i < blocks; i++) _slow.BlockSlowMotion();
        for (var i = 0; i < forces; i++) _slow.ForceSlowMotion();
        if (paused) _pause.PauseGame(this);
        _touching = touching;
        _runWants = run;
        // The rule is asked directly and no frame runs, so easing plays no part in the answer.
        Assert.Equal(wanted, _slow.IsSlowMotionWanted());
    }

    [Fact]
    public void Lifting_the_finger_eases_time_down_to_two_percent_over_real_time_and_touching_eases_it_back()
    {
        _touching = true;
        _host.RunFrames(10);
        Assert.Equal(1f, GameTime.TimeScale);

        _touching = false;
        _host.RunFrame();
        // One frame must lower the scale without jumping to the end value.
        Assert.InRange(GameTime.TimeScale, 0.9f, 0.9999f);
        var frames = 1;
        // The cap of 600 ends the loop if time never slows down; the count starts at 1 for the
        // frame already run above.
        while (GameTime.TimeScale > 0.02f && frames < 600) { _host.RunFrame(); frames++; }
        // Smoothing over 0.5 s of real time: a few seconds of frames at most, whatever the time scale.
        Assert.InRange(frames, 60, 360);
        // Factor 1 is full slow motion and factor 0 normal time; the fixed step shrinks with the
        // scale, down to 2 percent of its default.
        Assert.Equal(1f, _slow.SlowMotionFactor.CurrentValue);
        Assert.Equal(0.02f, GameTime.TimeScale, 6);
        Assert.Equal(_slow.DefaultFixedDeltaTime * 0.02f, GameTime.FixedDeltaTime, 6);

        _touching = true;
        frames = 0;
        while (GameTime.TimeScale < 1f && frames < 600) { _host.RunFrame(); frames++; }
        Assert.InRange(frames, 60, 360);
        Assert.Equal(0f, _slow.SlowMotionFactor.CurrentValue);
        Assert.Equal(_slow.DefaultFixedDeltaTime, GameTime.FixedDeltaTime, 6);
    }

    [Fact]
    public void A_pause_eases_time_to_a_stop_even_while_touching_and_a_block_keeps_it_running()
    {
        _touching = true;
        _pause.PauseGame(this);
        _host.RunFrames(300);
        // A pause goes on to exactly 0 where slow motion rests at 0.02, yet the fixed step stops
        // at 2 percent and does not become zero.
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.Equal(_slow.DefaultFixedDeltaTime * 0.02f, GameTime.FixedDeltaTime, 6);

        // The pause token is still held here, so the return to full speed shows that a block
        // outranks it.
        _slow.BlockSlowMotion();
        _host.RunFrames(300);
        Assert.Equal(1f, GameTime.TimeScale);
        _slow.UnblockSlowMotion();
        _slow.UnblockSlowMotion();
        // An unpaired unblock counts as not blocked.
        Assert.False(_slow.IsSlowMoBlocked);
    }

    /// <summary>
    /// Less than 0.001 from an end snaps to it: 0.0005 becomes 0 and 0.9995 becomes 1, while 0.001
    /// itself is kept.
    /// </summary>
    [Theory]
    [InlineData(0.0005f, 0f)]
    [InlineData(0.001f, 0.001f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.9995f, 1f)]
    public void The_factor_snaps_to_rest_near_both_ends(float raw, float snapped)
    {
        Assert.Equal(snapped, _slow.Snap(raw));
    }

    [Fact]
    public void The_smoothing_never_moves_faster_than_its_speed_limit()
    {
        var v = 0f;
        var next = Smoothing.SmoothDamp(0f, 1f, ref v, 0.5f, 0.5f, 0.1f);
        // A limit of 0.5 per second over a 0.1 s step allows 0.05 at most; the small extra covers
        // float rounding.
        Assert.InRange(next, 0f, 0.05f + 1e-5f);
        var free = 0f;
        // The same step without a limit must go further, which proves that the limit was what held
        // the first one back.
        Assert.True(Smoothing.SmoothDamp(0f, 1f, ref free, 0.5f, float.PositiveInfinity, 0.1f) > next);
    }

    [Fact]
    public void After_a_forced_end_time_runs_at_full_speed_every_frame_and_the_step_keeps_its_last_value()
    {
        _host.RunFrames(120);
        var step = GameTime.FixedDeltaTime;
        Assert.True(step < _slow.DefaultFixedDeltaTime);
        _slow.ForceEndSlowMotion();
        _host.RunFrame();
        // Spoiling the scale by hand shows that the controller writes 1 again on each frame, not
        // just once when slow motion is ended.
        GameTime.TimeScale = 0f;
        _host.RunFrame();
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Equal(step, GameTime.FixedDeltaTime);
    }

    [Fact]
    public void Leaving_the_scene_restores_normal_time_and_the_default_step()
    {
        _host.RunFrames(300);
        Assert.True(GameTime.FixedDeltaTime < _slow.DefaultFixedDeltaTime);
        // Read before the owner is destroyed, so the comparison does not depend on a dead
        // controller.
        var step = _slow.DefaultFixedDeltaTime;
        _slow.Owner.DestroyImmediate();
        Assert.Equal((1f, step), (GameTime.TimeScale, GameTime.FixedDeltaTime));
    }

    [Fact]
    public void The_overlay_follows_the_factor_between_its_two_alphas()
    {
        var group = _slow.Owner.Add<Zephrane.Engine.UI.CanvasGroup>();
        var overlay = _slow.Owner.Add<SlowMotionOverlayHandler>(o => { o.CanvasGroup = group; o.DefaultAlpha = 0f; o.SlowMoAlpha = 0.3f; });
        // Halfway between 0 and 0.3 is 0.15; the factor of 2 below is held to 1 and gives 0.3, not
        // 0.6.
        overlay.Apply(0.5f);
        Assert.Equal(0.15f, group.Alpha, 5);
        overlay.Apply(2f);
        Assert.Equal(0.3f, group.Alpha, 5);
    }

    [Fact]
    public void A_held_steering_key_counts_as_touching_and_other_keys_do_not()
    {
        Input.State.QueueKeyDown(Key.Left);
        _host.RunFrame();
        Assert.True(SlowMotionController.IsTouchingOrSteering());
        Input.State.QueueKeyUp(Key.Left);
        // Space goes down as Left comes up, so the false answer shows that a held key alone is not
        // enough.
        Input.State.QueueKeyDown(Key.Space);
        _host.RunFrame();
        _host.RunFrame();
        Assert.False(SlowMotionController.IsTouchingOrSteering());
    }
}
