using System.Numerics;
using Zephrane.Engine;
using Zephrane.Engine.Tweening;

namespace Zephrane.Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Scene _scene;

    public TweenTests()
    {
        try
        {
            _host.SetFrameTimes(0.1f);
            _scene = _host.LoadScene("tweens", _ => { });
        }
        catch
        {
            // One failing set-up must not leave its engine current for every later test.
            _host.Dispose();
            throw;
        }
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Eases_give_known_values(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Every_ease_starts_at_zero_and_ends_at_one()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
            // Continuous at the ends: no jump just inside the range.
            Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.9f, 1.1f);
        }
    }

    [Theory]
    [InlineData(Ease.Linear, 5, 5f)]
    [InlineData(Ease.InQuad, 5, 2.5f)]
    [InlineData(Ease.OutQuad, 5, 7.5f)]
    [InlineData(Ease.InOutSine, 5, 5f)]
    [InlineData(Ease.OutCubic, 2, 4.88f)]
    [InlineData(Ease.InOutExpo, 10, 10f)]
    public void Float_tween_values_follow_the_ease_over_frames(Ease ease, int frames, float expected)
    {
        var value = 0f;
        Tween.To(() => value, v => value = v, 10f, 1f).SetEase(ease);
        _host.RunFrames(frames);
        Assert.Equal(expected, value, 3);
    }

    [Fact]
    public void Default_ease_is_out_quad_and_a_sequence_is_linear()
    {
        var value = 0f;
        var tween = Tween.To(() => value, v => value = v, 1f, 1f);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        Assert.Equal(Easing.Default, tween.Ease);
        Assert.Equal(Ease.Linear, Tween.Sequence().Ease);
    }

    [Fact]
    public void A_tween_created_during_a_frame_applies_its_start_that_frame_and_moves_from_the_next()
    {
        var value = 3f;
        Tweener<float>? tween = null;
        _host.Engine.Context.Post(_ => tween = Tween.To(() => value, v => value = v, 13f, 1f).SetEase(Ease.Linear), null);
        _host.RunFrame();
        Assert.NotNull(tween);
        Assert.Equal(3f, value);
        Assert.Equal(0f, tween!.Elapsed);
        _host.RunFrame();
        Assert.Equal(4f, value, 4);
    }

    [Fact]
    public void Integer_tween_calls_back_with_rounded_rising_steps_and_ends_on_the_target()
    {
        var seen = new List<int>();
        Tween.Int(0, 1000, 0.35f, seen.Add).SetEase(Ease.Linear);
        _host.RunFrames(5);
        Assert.Equal(1000, seen[^1]);
        Assert.Equal(seen.OrderBy(v => v), seen);
        Assert.Contains(286, seen); // 0.1 / 0.35 of the way
    }

    [Fact]
    public void Sequence_places_appends_joins_inserts_intervals_and_callbacks_in_time()
    {
        var log = new List<string>();
        float a = 0, b = 0, c = 0;
        var seq = Tween.Sequence()
            .AppendCallback(() => log.Add("start"))
            .Append(Tween.To(() => a, v => a = v, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("a")))
            .Join(Tween.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("b")))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add("after interval"))
            .Insert(0.2f, Tween.To(() => c, v => c = v, 1f, 0.2f).SetEase(Ease.Linear).OnStart(() => log.Add("c starts")))
            .OnComplete(() => log.Add("done"));
        Assert.Equal(1.5f, seq.Duration, 4);

        _host.RunFrame(); // 0.1
        Assert.Equal(new[] { "start" }, log);
        Assert.Equal(0.2f, a, 4);
        Assert.Equal(0.1f, b, 4);
        Assert.Equal(0f, c);
        _host.RunFrames(2); // 0.3
        Assert.Equal(0.5f, c, 3);
        Assert.Equal(new[] { "start", "c starts" }, log);
        _host.RunFrames(3); // 0.6
        Assert.Equal(1f, a);
        Assert.Equal(1f, c);
        Assert.Equal(new[] { "start", "c starts", "a" }, log);
        _host.RunFrames(4); // 1.0
        Assert.Equal(1f, b);
        Assert.Equal("b", log[^1]);
        _host.RunFrames(5); // 1.5
        Assert.Equal(new[] { "start", "c starts", "a", "b", "after interval", "done" }, log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Later_tweens_of_the_same_value_take_their_start_when_the_sequence_reaches_them()
    {
        var x = 0f;
        Tween.Sequence()
            .Append(Tween.To(() => x, v => x = v, 10f, 0.5f).SetEase(Ease.Linear))
            .Append(Tween.To(() => x, v => x = v, 0f, 0.5f).SetEase(Ease.Linear));
        _host.RunFrames(5);
        Assert.Equal(10f, x, 3);
        _host.RunFrames(2);
        Assert.Equal(6f, x, 3);
        _host.RunFrames(3);
        Assert.Equal(0f, x, 3);
    }

    [Fact]
    public void Kill_stops_where_it_stands_and_complete_jumps_to_the_end()
    {
        float killed = 0, completed = 0;
        var events = new List<string>();
        var k = Tween.To(() => killed, v => killed = v, 10f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => events.Add("k complete")).OnKill(() => events.Add("k kill"));
        var c = Tween.To(() => completed, v => completed = v, 10f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => events.Add("c complete")).OnKill(() => events.Add("c kill"));
        _host.RunFrames(3);
        k.Kill();
        c.Complete();
        Assert.Equal(3f, killed, 4);
        Assert.Equal(10f, completed);
        Assert.Equal(new[] { "k kill", "c complete", "c kill" }, events);
        _host.RunFrames(3);
        Assert.Equal(3f, killed, 4);
        Assert.False(k.IsActive);
        Assert.False(c.IsActive);
        Assert.Equal(0, TweenRunner.Of(_host.Engine).ActiveCount);
    }

    [Fact]
    public void Kill_with_complete_finishes_a_sequence_with_its_values_at_the_end()
    {
        float a = 0, b = 0;
        var callback = 0;
        var seq = Tween.Sequence()
            .Append(Tween.To(() => a, v => a = v, 1f, 1f))
            .AppendCallback(() => callback++)
            .Append(Tween.To(() => b, v => b = v, 2f, 1f));
        _host.RunFrame();
        seq.Kill(complete: true);
        Assert.Equal(1f, a);
        Assert.Equal(2f, b);
        Assert.Equal(0, callback); // completing skips inner callbacks unless asked
    }

    [Fact]
    public void Unscaled_tweens_run_at_time_scale_zero_and_scaled_ones_hold()
    {
        float scaled = 0, unscaled = 0;
        Tween.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        Tween.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        GameTime.TimeScale = 0f;
        _host.RunFrames(4);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.4f, unscaled, 4);
        GameTime.TimeScale = 0.5f;
        _host.RunFrames(2);
        Assert.Equal(0.1f, scaled, 4);
        Assert.Equal(0.6f, unscaled, 4);
    }

    [Fact]
    public void A_sequence_without_auto_kill_is_built_once_and_replayed()
    {
        var alpha = 0f;
        var completions = 0;
        var fadeIn = Tween.Sequence()
            .Append(Tween.To(() => alpha, v => alpha = v, 1f, 0.3f))
            .SetAutoKill(false)
            .OnComplete(() => completions++)
            .Paused();
        _host.RunFrames(2);
        Assert.Equal(0f, alpha);

        fadeIn.Play();
        _host.RunFrames(3);
        Assert.Equal(1f, alpha);
        Assert.True(fadeIn.IsComplete);
        Assert.True(fadeIn.IsActive);

        alpha = 0.5f;
        fadeIn.Rewind();
        Assert.Equal(0f, alpha); // back to the captured start
        _host.RunFrame();
        Assert.Equal(0f, alpha);

        fadeIn.Restart();
        _host.RunFrames(3);
        Assert.Equal(1f, alpha);
        Assert.Equal(2, completions);
        Assert.True(fadeIn.IsActive);
    }

    [Fact]
    public void Yoyo_loops_run_every_second_loop_backwards_and_callbacks_mark_each_loop()
    {
        var x = 0f;
        var steps = 0;
        var tween = Tween.To(() => x, v => x = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(3, LoopType.Yoyo).OnStepComplete(() => steps++);
        _host.RunFrames(3); // 0.3 into loop 0
        Assert.Equal(0.6f, x, 4);
        _host.RunFrames(4); // 0.7: 0.2 into the backward loop
        Assert.Equal(0.6f, x, 4);
        Assert.Equal(1, steps);
        _host.RunFrames(8); // 1.5: end
        Assert.Equal(1f, x, 4);
        Assert.Equal(3, steps);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Incremental_loops_continue_from_the_previous_end()
    {
        var x = 0f;
        Tween.To(() => x, v => x = v, 2f, 0.5f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        _host.RunFrames(15);
        Assert.Equal(6f, x, 4);
    }

    [Fact]
    public void Restart_loops_of_a_sequence_rerun_its_callbacks_and_reset_its_tweens()
    {
        var x = 0f;
        var calls = 0;
        var seq = Tween.Sequence()
            .AppendCallback(() => calls++)
            .Append(Tween.To(() => x, v => x = v, 1f, 0.3f).SetEase(Ease.Linear))
            .SetLoops(2);
        _host.RunFrames(4); // 0.4 = 0.1 into loop 1
        Assert.Equal(2, calls);
        Assert.Equal(1f / 3f, x, 3);
        _host.RunFrames(3);
        Assert.Equal(1f, x, 4);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Whole_sequence_easing_warps_the_inner_time()
    {
        var x = 0f;
        Tween.Sequence()
            .Append(Tween.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear))
            .SetEase(Ease.InQuad);
        _host.RunFrames(5);
        Assert.Equal(0.25f, x, 4);
    }

    [Fact]
    public void Nested_sequences_with_delays_join_in_parallel()
    {
        var order = new List<int>();
        var outer = Tween.Sequence();
        for (var i = 0; i < 3; i++)
        {
            var id = i;
            var inner = Tween.Sequence().PrependInterval(0.2f * i).AppendInterval(0.1f).AppendCallback(() => order.Add(id));
            outer.Join(inner);
        }
        Assert.Equal(0.5f, outer.Duration, 4);
        _host.RunFrames(2);
        Assert.Equal(new[] { 0 }, order);
        _host.RunFrames(3);
        Assert.Equal(new[] { 0, 1, 2 }, order);
    }

    [Fact]
    public void Rewinding_a_sequence_restores_every_value_in_reverse_order()
    {
        var x = 5f;
        var seq = Tween.Sequence()
            .Append(Tween.To(() => x, v => x = v, 10f, 0.2f))
            .Append(Tween.To(() => x, v => x = v, 20f, 0.2f))
            .SetAutoKill(false);
        _host.RunFrames(5);
        Assert.Equal(20f, x);
        seq.Rewind();
        Assert.Equal(5f, x);
    }

    [Fact]
    public void Goto_places_values_at_a_chosen_time()
    {
        var x = 0f;
        var tween = Tween.To(() => x, v => x = v, 100f, 2f).SetEase(Ease.InOutQuad).Paused();
        tween.Goto(0.5f);
        Assert.Equal(12.5f, x, 3);
        tween.Goto(1.5f);
        Assert.Equal(87.5f, x, 3);
        Assert.False(tween.IsPlaying);
    }

    [Fact]
    public void Awaiting_a_tween_completes_with_it_and_cancelling_kills_it_where_it_stands()
    {
        var x = 0f;
        var done = Tween.To(() => x, v => x = v, 1f, 0.3f).AsTask();
        _host.RunUntilComplete(done);
        Assert.Equal(1f, x);

        var y = 0f;
        using var cts = new CancellationTokenSource();
        var tween = Tween.To(() => y, v => y = v, 1f, 1f).SetEase(Ease.Linear);
        var task = tween.AsTask(cts.Token);
        _host.RunFrames(2);
        cts.Cancel();
        _host.RunFrame();
        Assert.True(task.IsCanceled);
        Assert.False(tween.IsActive);
        Assert.Equal(0.2f, y, 4);
    }

    [Fact]
    public void Awaiting_a_killed_tween_completes_normally()
    {
        var x = 0f;
        var tween = Tween.To(() => x, v => x = v, 1f, 1f);
        var task = tween.ToTask();
        _host.RunFrame();
        tween.Kill();
        _host.RunFrame();
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_stops_quietly()
    {
        var obj = _scene.CreateObject("ship");
        var tween = obj.Transform.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        var completed = false;
        tween.OnComplete(() => completed = true);
        _host.RunFrames(2);
        obj.Destroy();
        _host.RunFrames(20);
        Assert.False(tween.IsActive);
        Assert.False(completed);
        Assert.Empty(_host.LogMessages(LogType.Exception));
        Assert.Empty(_host.LogMessages(LogType.Error));
    }

    [Fact]
    public void A_failing_setter_is_logged_and_ends_only_that_tween()
    {
        var ok = 0f;
        var bad = Tween.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        var good = Tween.To(() => ok, v => ok = v, 1f, 0.2f);
        _host.RunFrames(3);
        Assert.False(bad.IsActive);
        Assert.Equal(1f, ok);
        Assert.Contains(_host.LogEntries, e => e.Type == LogType.Exception);
    }

    [Fact]
    public void Blendable_scale_changes_add_up_and_opposite_steps_cancel()
    {
        var obj = _scene.CreateObject("target");
        for (var i = 0; i < 5; i++)
        {
            // Overlapping arrival pulses, started a frame apart.
            Tween.Sequence()
                .Append(obj.Transform.BlendableScaleBy(new Vector3(0.02f, 0.02f, 0f), 0.1f).SetEase(Ease.OutCubic))
                .Append(obj.Transform.BlendableScaleBy(new Vector3(-0.02f, -0.02f, 0f), 0.2f));
            _host.RunFrame();
        }
        Assert.True(obj.Transform.LocalScale.X > 1.02f); // several pulses stacked
        _host.RunFrames(10);
        Assert.Equal(1f, obj.Transform.LocalScale.X, 5);
        Assert.Equal(1f, obj.Transform.LocalScale.Y, 5);
        Assert.Equal(1f, obj.Transform.LocalScale.Z);
    }

    [Fact]
    public void A_linear_path_runs_at_constant_speed_from_the_current_position()
    {
        var obj = _scene.CreateObject("icon");
        var points = new[] { new Vector3(3, 0, 0), new Vector3(3, 1, 0) };
        var path = obj.Transform.PathTo(points, 1f, PathType.Linear, PathMode.Full3D, 10).SetEase(Ease.Linear);
        _host.RunFrames(5);
        Assert.Equal(4f, path.Length, 4);
        Assert.Equal(2f, obj.Transform.Position.X, 4);
        _host.RunFrames(3);
        Assert.True(Vector3.Distance(new Vector3(3f, 0.2f, 0f), obj.Transform.Position) < 1e-4f);
        _host.RunFrames(2);
        Assert.Equal(new Vector3(3, 1, 0), obj.Transform.Position);
    }

    [Fact]
    public void A_curved_path_passes_through_its_points()
    {
        var obj = _scene.CreateObject("icon");
        var points = new[] { new Vector3(1, 1, 0), new Vector3(2, 0, 0) };
        var path = obj.Transform.PathTo(points, 1f, PathType.CatmullRom, PathMode.Planar2D, 20).SetEase(Ease.Linear);
        _host.RunFrames(10);
        Assert.Equal(new Vector3(2, 0, 0), obj.Transform.Position);
        Assert.True(path.Length > 2.8f); // longer than the chord
    }

    [Fact]
    public void A_shake_stays_within_its_strength_and_ends_where_it_started()
    {
        var obj = _scene.CreateObject("camera");
        obj.Transform.LocalPosition = new Vector3(1, 2, -10);
        obj.Transform.ShakePosition(0.5f, 0.16f, 10, 90f).SetUpdate(true);
        GameTime.TimeScale = 0f;
        var moved = false;
        for (var i = 0; i < 4; i++)
        {
            _host.RunFrame();
            var offset = obj.Transform.LocalPosition - new Vector3(1, 2, -10);
            Assert.True(offset.Length() <= 0.16f * 1.5f);
            Assert.Equal(0f, offset.Z);
            moved |= offset.Length() > 1e-4f;
        }
        Assert.True(moved);
        _host.RunFrames(2);
        Assert.Equal(new Vector3(1, 2, -10), obj.Transform.LocalPosition);
    }

    [Fact]
    public void Typing_reveals_the_text_and_keeps_rich_tags_whole()
    {
        var shown = new List<string>();
        Tween.Text(shown.Add, "<b>Hi</b> you", 0.6f).SetEase(Ease.Linear);
        _host.RunFrames(6);
        Assert.Equal("<b>Hi</b> you", shown[^1]);
        Assert.DoesNotContain(shown, s => s.EndsWith("<") || s.EndsWith("<b") || s.Contains("</b") && !s.Contains("</b>"));
        Assert.Contains("<b>H", shown);
    }

    [Fact]
    public void Kill_all_by_target_stops_that_objects_tweens_only()
    {
        var a = _scene.CreateObject("a");
        var b = _scene.CreateObject("b");
        a.Transform.MoveTo(Vector3.One, 1f);
        a.Transform.ScaleTo(2f, 1f);
        var other = b.Transform.MoveTo(Vector3.One, 1f);
        Assert.True(Tween.IsTweening(a));
        Assert.Equal(2, a.Transform.KillTweens());
        Assert.False(Tween.IsTweening(a));
        Assert.True(other.IsActive);
    }

    [Fact]
    public void A_nested_tween_completes_its_task_with_the_sequence_and_dies_with_it()
    {
        var x = 0f;
        var y = 0f;
        var first = Tween.To(() => x, v => x = v, 1f, 0.2f);
        var second = Tween.To(() => y, v => y = v, 1f, 0.2f);
        var sequence = Tween.Sequence().Append(first).Append(second);
        var firstDone = first.AsTask();
        _host.RunFrames(4);
        Assert.True(firstDone.IsCompletedSuccessfully);

        var secondDone = second.AsTask();
        sequence.Kill();
        Assert.False(second.IsActive);
        Assert.True(secondDone.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_replayed_sequence_gives_its_nested_tweens_fresh_tasks()
    {
        var x = 0f;
        var inner = Tween.To(() => x, v => x = v, 1f, 0.2f);
        var sequence = Tween.Sequence().Append(inner).SetAutoKill(false);
        _host.RunUntilComplete(inner.AsTask());
        sequence.Restart();
        var again = inner.AsTask();
        Assert.False(again.IsCompleted);
        _host.RunFrames(4);
        Assert.True(again.IsCompletedSuccessfully);
    }

    [Theory]
    [InlineData("HP < 5")]
    [InlineData("a <x> b")]
    [InlineData("3 < 4 > 2")]
    public void Typing_shows_angle_brackets_that_are_not_tags_one_by_one(string text)
    {
        var shown = new List<string>();
        Tween.Text(shown.Add, text, 1f).SetEase(Ease.Linear);
        _host.RunFrames(11);
        Assert.Equal(text, shown[^1]);
        // Every step is a prefix one character longer than the last: nothing is skipped as a fake tag.
        for (var i = 1; i < shown.Count; i++)
        {
            Assert.StartsWith(shown[i - 1], shown[i]);
            Assert.True(shown[i].Length - shown[i - 1].Length <= 1, shown[i - 1] + " -> " + shown[i]);
        }
    }

    [Fact]
    public void An_instant_tween_ends_every_loop_at_once()
    {
        var steps = 0;
        var done = 0;
        var x = 0f;
        var tween = Tween.To(() => x, v => x = v, 5f, 0f).SetLoops(3).OnStepComplete(() => steps++).OnComplete(() => done++);
        _host.RunFrames(3);
        Assert.Equal(5f, x);
        Assert.Equal((3, 3, 1), (tween.CompletedLoops, steps, done));
    }

    [Fact]
    public void A_nan_duration_or_delay_plays_as_instant_instead_of_never_ending()
    {
        var x = 0f;
        var y = 0f;
        var z = 0f;
        var a = Tween.To(() => x, v => x = v, 1f, float.NaN);
        var b = Tween.To(() => y, v => y = v, 1f, 0.1f).SetDelay(float.NaN);
        var sequence = Tween.Sequence().AppendInterval(float.NaN).Append(Tween.To(() => z, v => z = v, 1f, 0.1f));
        _host.RunFrames(4);
        Assert.Equal((1f, 1f, 1f), (x, y, z));
        Assert.False(a.IsActive || b.IsActive || sequence.IsActive);
    }
}
