/*
 * Runs the tutorial overlay as TutorialOverlayBuilder creates it, covering its fades, its input
 * blocking, its typed text and the cut-out that highlights a target. Each test starts from a fresh
 * host and scene with scripted pointer input, and time passes only when a test runs frames. Most
 * tests start an overlay task, advance the host until it ends with Finish, and then read alphas,
 * flags or MaskPlacement. The later ones check the layout against the mission HUD and the fading
 * of the highlight's frame.
 */
using System.Numerics;
using Drom.Tutorial;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.Tutorial;

/// <summary>The tutorial overlay as the scene builds it, headless, with scripted pointer input.</summary>
public sealed class TutorialOverlayTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly Scene _scene;
    private readonly ScriptedUiInput _input = new();
    private readonly TutorialOverlay _overlay;

    public TutorialOverlayTests()
    {
        try
        {
            _host = new HeadlessHost();
            _scene = _host.LoadScene("OverlayTest", _ => { });
            // Replaced before the first frame, so the UI takes its pointer from the test from the
            // beginning.
            UiSystem.Get().Events.Input = _input;
            _overlay = TutorialOverlayBuilder.Create(_scene);
            _host.RunFrame();
        }
        catch
        {
            // The host may be null here if its own constructor threw. Dispose is not called on a
            // test class whose constructor fails, so the clean-up happens here.
            _host?.Dispose();
            throw;
        }
    }

    public void Dispose() => _host.Dispose();

    private TapHandler Tap => _overlay.TapHandler!;

    /// <summary>
    /// Presses and releases in separate frames, because the input is read once per frame and a tap
    /// needs to be seen down and then up. When it returns, the tap has been handled.
    /// </summary>
    private void Press(Vector2 canvasPoint)
    {
        _input.Press(canvasPoint);
        _host.RunFrame();
        _input.Release(canvasPoint);
        _host.RunFrame();
    }

    /// <summary>
    /// Runs frames until the task ends, up to 2000. GetResult then rethrows the task's own
    /// exception, not one wrapped in an AggregateException, so a failed fade shows its real cause.
    /// </summary>
    private T Finish<T>(Task<T> task)
    {
        _host.RunUntil(() => task.IsCompleted, 2000);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// The same for tasks without a result; reading the result still matters, because it brings a
    /// failure or cancellation into the test.
    /// </summary>
    private void Finish(Task task)
    {
        _host.RunUntil(() => task.IsCompleted, 2000);
        task.GetAwaiter().GetResult();
    }

    [Fact]
    public void Right_after_creation_nothing_shows_and_nothing_is_caught()
    {
        Assert.False(_overlay.ShouldBlockInput.CurrentValue);
        Assert.Equal(0f, _overlay.OverlayCanvasGroup!.Alpha);
        Assert.Equal(0f, _overlay.DialogueCanvasGroup!.Alpha);
        // The tap handler must refuse the middle of the screen, or it would swallow taps meant for
        // the game while nothing is shown.
        Assert.False(Tap.IsRaycastLocationValid(new Vector2(270, 480)));
        Assert.False(_overlay.IsHintPlaying);
    }

    [Fact]
    public void The_flags_follow_the_fades_and_block_input_for_their_whole_length()
    {
        // Kept as a task and not finished yet, so the flags can be checked before a frame has run.
        var show = _overlay.ShowDialogue(CancellationToken.None);
        // Set before the fade runs: taps are caught during the fade-in already.
        Assert.True(_overlay.ShouldBlockInput.CurrentValue);
        Assert.True(Tap.IsRaycastLocationValid(new Vector2(270, 480)));
        Finish(show);
        Assert.Equal(1f, _overlay.DialogueCanvasGroup!.Alpha);

        var hide = _overlay.HideDialogue(CancellationToken.None);
        // One frame puts the hide in the middle of its fade, where the flag must still be set.
        _host.RunFrame();
        Assert.True(_overlay.IsShowingDialogue, "cleared only once the fade has finished");
        Finish(hide);
        Assert.False(_overlay.ShouldBlockInput.CurrentValue);
    }

    [Fact]
    public void A_cancelled_hide_stops_its_fade_and_keeps_its_flag()
    {
        Finish(_overlay.ShowDialogue(CancellationToken.None));
        using var cancel = new CancellationTokenSource();
        // The hide gets its own token, so it can be cancelled while the dialogue is partly faded.
        var hide = _overlay.HideDialogue(cancel.Token);
        _host.RunFrame();
        cancel.Cancel();
        _host.RunFrame();
        Assert.True(hide.IsCanceled);
        Assert.True(_overlay.IsShowingDialogue);
        // An alpha strictly between the ends proves that the fade stopped where it was and did not
        // jump to hidden or back to shown.
        Assert.InRange(_overlay.DialogueCanvasGroup!.Alpha, 0.01f, 0.99f);
    }

    [Fact]
    public void A_tap_counts_only_for_a_wait_that_was_pending_when_it_came()
    {
        Finish(_overlay.ShowDialogue(CancellationToken.None));
        // This tap comes before the wait exists and must not complete it later.
        Press(new Vector2(100, 100));
        var wait = Tap.WaitForClick(CancellationToken.None);
        _host.RunFrames(3);
        Assert.False(wait.IsCompleted, "an earlier tap is not remembered");
        Press(new Vector2(100, 100));
        Assert.True(wait.IsCompletedSuccessfully);
    }

    [Fact]
    public void With_a_highlight_shown_a_tap_inside_the_cut_out_passes_through_and_one_outside_is_caught()
    {
        var canvas = UiNode.ScreenCanvas(_scene, "Menu", 10);
        var clicks = 0;
        RectTransform target = null!;
        // With its pivot in the middle, the button covers x 140 to 260 and y 170 to 230. The tap
        // at (200, 200) is therefore inside the cut-out and the one at (450, 800) far outside.
        canvas.Add("Target", t => target = t.At(UiAnchor.BottomLeft, 200, 200, 120, 60).Pivot(0.5f, 0.5f).Button("B", "GO", () => clicks++).Rect);
        Finish(_overlay.ShowDialogue(CancellationToken.None));
        Finish(_overlay.ShowOverlay(target, CancellationToken.None));
        _host.RunFrame();

        // The wait is pending during both taps, so the test sees which of them the handler takes.
        var wait = Tap.WaitForClick(CancellationToken.None);
        Press(new Vector2(200, 200));
        // The tap inside goes to the button and leaves the wait open; the one outside completes
        // the wait and leaves the click count at 1.
        Assert.Equal(1, clicks);
        Assert.False(wait.IsCompleted);
        Press(new Vector2(450, 800));
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_blocking_highlight_keeps_taps_inside_the_cut_out_from_the_control()
    {
        var canvas = UiNode.ScreenCanvas(_scene, "Menu", 10);
        var clicks = 0;
        RectTransform target = null!;
        canvas.Add("Target", t => target = t.At(UiAnchor.BottomLeft, 200, 200, 120, 60).Pivot(0.5f, 0.5f).Button("B", "GO", () => clicks++).Rect);
        // The true makes the highlight block its target as well. The click count has to stay at 0
        // for a tap inside, where the previous test got one click.
        Finish(_overlay.ShowOverlay(target, true, CancellationToken.None));
        Press(new Vector2(200, 200));
        Assert.Equal(0, clicks);
        Press(new Vector2(450, 800));
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void An_empty_text_types_nothing_but_a_tap_to_proceed_still_waits_for_the_tap()
    {
        // A null text has nothing to type, so the task is complete on return, without a frame and
        // without the dialogue being shown.
        var typed = _overlay.DisplayDialogueText(null, CancellationToken.None);
        Assert.True(typed.IsCompletedSuccessfully);

        Finish(_overlay.ShowDialogue(CancellationToken.None));
        // The true asks for a tap to proceed. Typing ends at once for the empty string, so what
        // keeps the task open is the wait for that tap, with the hint playing.
        var line = _overlay.DisplayDialogueText(string.Empty, true, CancellationToken.None);
        _host.RunFrames(5);
        Assert.False(line.IsCompleted);
        Assert.True(_overlay.IsHintPlaying);
        Press(new Vector2(100, 100));
        Assert.True(line.IsCompletedSuccessfully);
        Assert.False(_overlay.IsHintPlaying, "the hint is rewound once tapped");
    }

    [Fact]
    public void Typing_runs_on_unscaled_time_and_reveals_the_text_by_count()
    {
        Finish(_overlay.ShowDialogue(CancellationToken.None));
        // At this scale, 55 letters a second would drop to about one, and 60 letters would take
        // close to a minute. The line could then not finish within the frames allowed below.
        GameTime.TimeScale = 0.02f;
        try
        {
            var line = _overlay.DisplayDialogueText("tutorial_mission1stage1_2", false, CancellationToken.None);
            var label = _overlay.DialogueText!;
            _host.RunFrames(10);
            // After ten frames some letters show, but not all of them.
            Assert.InRange(label.MaxVisibleCharacters, 1, label.CharacterCount - 1);
            // The label already holds the whole translated text while it is being typed; the
            // visible count alone hides the rest.
            Assert.Equal(UiTextOf("tutorial_mission1stage1_2"), label.Text);
            // Some 60 letters at 55 a second: about a second and a half of frames, however slow the game runs.
            _host.RunUntil(() => line.IsCompleted, 200);
            Assert.True(line.IsCompletedSuccessfully);
            // The count is set back to -1 at the end and not left at the number of letters.
            Assert.Equal(-1, label.MaxVisibleCharacters);
        }
        finally
        {
            // The scale is static and outlives the test, so it has to be restored even when an
            // assertion fails.
            GameTime.TimeScale = 1f;
        }
    }

    /// <summary>
    /// Takes the expected text from the translation, so rewording the line does not break the test.
    /// </summary>
    private static string UiTextOf(string key) => Drom.UI.UiText.Translate(key);

    [Theory]
    [InlineData(TutorialOverlay.Positioning.Top, 374f)]
    [InlineData(TutorialOverlay.Positioning.Center, 60f)]
    [InlineData(TutorialOverlay.Positioning.Bottom, -286f)]
    [InlineData((TutorialOverlay.Positioning)7, 60f)]
    public void Positions_move_only_the_height_and_an_unknown_one_keeps_it(TutorialOverlay.Positioning positioning, float expected)
    {
        // Begins at Center, so the undefined value 7 has a known height of 60 to keep.
        _overlay.UpdatePositioningImmediately(TutorialOverlay.Positioning.Center);
        var x = _overlay.DialogueContainer!.AnchoredPosition.X;
        _overlay.UpdatePositioningImmediately(positioning);
        Assert.Equal(new Vector2(x, expected), _overlay.DialogueContainer.AnchoredPosition);

        // Back to Center, so the animated version has to cover the distance itself, for example
        // from 60 to 374, and cannot profit from the immediate call.
        _overlay.UpdatePositioningImmediately(TutorialOverlay.Positioning.Center);
        Finish(_overlay.UpdatePositioningAsync(positioning, CancellationToken.None));
        // Compared to three decimals, since an animated value may end with a small rounding error.
        Assert.Equal(expected, _overlay.DialogueContainer.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_cut_out_placed_on_a_rectangle_takes_its_screen_rectangle()
    {
        var canvas = UiNode.ScreenCanvas(_scene, "Menu", 10);
        RectTransform target = null!;
        canvas.Add("Target", t => target = t.At(UiAnchor.BottomLeft, 540, 960, 200, 100).Pivot(0.5f, 0.5f).Rect);
        // The frame lets the canvas lay out the new target before its corners are read.
        _host.RunFrame();
        _overlay.UpdateOverlayMask(target, false);
        // The pivot is in the middle, so the cut-out's position is the target's own (540, 960) and
        // its size the full 200 by 100.
        Assert.Equal((new Vector2(540, 960), new Vector2(200, 100)), _overlay.MaskPlacement);
    }

    [Theory]
    // Centre and size from the corners lower left, lower right, upper right, upper left.
    [InlineData(440, 910, 640, 910, 640, 1010, 440, 1010, 540, 960, 200, 100)]
    [InlineData(-100, 0, -100, 0, -100, 0, -100, 0, -100, 0, 0, 0)]
    [InlineData(0, 0, 80, 0, 80, 80, 0, 80, 40, 40, 80, 80)]
    public void Corners_give_the_cut_out_its_centre_and_size(float llx, float lly, float lrx, float lry, float urx, float ury, float ulx, float uly,
        float cx, float cy, float w, float h)
    {
        // In the first row the width is 640 - 440 = 200 and the centre x (440 + 640) / 2 = 540.
        // Four equal corners give a size of zero at that point and no error.
        var (position, size) = CutoutPlacement.FromCorners(new(llx, lly), new(lrx, lry), new(urx, ury), new(ulx, uly));
        Assert.Equal(new Vector2(cx, cy), position);
        Assert.Equal(new Vector2(w, h), size);
    }

    /// <summary>
    /// The height is turned over before the canvas scale divides. For (100, 200) on a height of 960
    /// at scale 2, x is 100 / 2 = 50 and y is (960 - 200) / 2 = 380; dividing first would give 860.
    /// </summary>
    [Theory]
    // The camera's top-left screen point is turned over into the canvas's bottom-left space.
    [InlineData(270, 480, 960, 1, 270, 480)]
    [InlineData(0, 0, 960, 1, 0, 960)]
    [InlineData(540, 960, 960, 1, 540, 0)]
    [InlineData(100, 200, 960, 2, 50, 380)]
    public void Camera_points_are_turned_into_canvas_points(float x, float y, float height, float canvasScale, float cx, float cy) =>
        Assert.Equal(new Vector2(cx, cy), CutoutPlacement.FromCameraScreenPoint(new(x, y), height, canvasScale));

    [Fact]
    public void A_missing_rectangle_removes_the_cut_out_and_a_later_world_highlight_still_follows_its_object()
    {
        // The cast picks the overload for rectangles, since a bare null does not say which kind of
        // target is meant.
        Finish(_overlay.ShowOverlay((RectTransform?)null, CancellationToken.None));
        Assert.Equal((CutoutPlacement.Hidden, Vector2.Zero), _overlay.MaskPlacement);
        // The darkened layer still comes up without a target; just the hole in it is gone.
        Assert.True(_overlay.IsShowingOverlay);
        Assert.Equal(1f, _overlay.OverlayCanvasGroup!.Alpha);

        var camera = _scene.CreateObject("Main Camera");
        // The overlay looks for the main camera by this tag; without one it logs an error, as a
        // later test shows.
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0, 0, -20);
        camera.Add<Camera>(c => c.FieldOfView = 43.602818f);
        var pickUp = _scene.CreateObject("PickUp");
        // The cut-out for a world object takes its size from the MaskSize value passed in, not
        // from the object, which here has nothing visible.
        Finish(_overlay.ShowOverlay(pickUp, Vector3.Zero, TutorialManager.MaskSize.Collectable, CancellationToken.None));
        _host.RunFrame();
        var centre = _overlay.MaskPlacement;
        Assert.Equal(TutorialManager.MaskSize.Collectable, centre.Size);
        // The object and the camera share the same x and y, so it projects to the middle, (270,
        // 480). One decimal is enough for projected floats.
        Assert.Equal(270f, centre.Position.X, 1);
        Assert.Equal(480f, centre.Position.Y, 1);

        pickUp.Transform.Position = new Vector3(1f, 2f, 0f);
        // No overlay call is made after the move, so the new position must come from the tracking
        // during this frame.
        _host.RunFrame();
        Assert.True(_overlay.MaskPlacement.Position.X > 270f && _overlay.MaskPlacement.Position.Y > 480f, "the cut-out moved up and right with it");
    }

    [Fact]
    public void A_tracked_rectangle_is_placed_again_only_when_it_changed()
    {
        var canvas = UiNode.ScreenCanvas(_scene, "Menu", 10);
        RectTransform target = null!;
        canvas.Add("Target", t => target = t.At(UiAnchor.BottomLeft, 100, 100, 40, 40).Pivot(0.5f, 0.5f).Rect);
        _overlay.UpdateOverlayMask(target, false);
        // Lets the tracking record the target's present rectangle, so the next frames see no
        // change.
        _host.RunFrames(2);
        // Moved by hand: a still target is not placed again, so the hand-placed cut-out stays.
        _overlay.MaskTransform!.AnchoredPosition = new Vector2(1, 1);
        _host.RunFrames(2);
        Assert.Equal(new Vector2(1, 1), _overlay.MaskPlacement.Position);

        // A real move of the target has to overwrite the cut-out placed by hand. The pivot is in
        // the middle, so the new centre equals the anchored position.
        target.AnchoredPosition = new Vector2(300, 400);
        _host.RunFrames(2);
        Assert.Equal(new Vector2(300, 400), _overlay.MaskPlacement.Position);
    }

    [Fact]
    public void Hiding_the_highlight_ends_the_tracking()
    {
        var pickUp = _scene.CreateObject("PickUp");
        // The tracking starts even though this scene has no camera to place the cut-out with.
        Finish(_overlay.ShowOverlay(pickUp, Vector3.Zero, TutorialManager.MaskSize.Ship, CancellationToken.None));
        Assert.True(_overlay.IsTracking);
        Finish(_overlay.HideOverlay(CancellationToken.None));
        // If the tracking outlived the highlight, the overlay would go on following an object that
        // it no longer shows.
        Assert.False(_overlay.IsTracking);
        Assert.False(_overlay.IsShowingOverlay);
    }

    [Fact]
    public void Without_a_camera_the_world_highlight_logs_its_error_and_a_destroyed_target_ends_its_tracking()
    {
        // No main camera: the world highlight logs its error each time the object moves, but stays harmless.
        var pickUp = _scene.CreateObject("PickUp");
        // The task must complete normally: a missing camera is logged and does not make the
        // highlight fail.
        Finish(_overlay.ShowOverlay(pickUp, Vector3.Zero, TutorialManager.MaskSize.Ship, CancellationToken.None));
        _host.RunFrame();
        Assert.Contains("Could not find main camera", _host.LogMessages(LogType.Error));

        var canvas = UiNode.ScreenCanvas(_scene, "Menu", 10);
        RectTransform target = null!;
        canvas.Add("Target", t => target = t.At(UiAnchor.BottomLeft, 100, 100, 40, 40).Rect);
        // Puts the rectangle in the pick-up's place as the tracked target, so destroying its
        // object is what the tracking meets next.
        _overlay.UpdateOverlayMask(target, false);
        // A tracked rectangle whose transform can no longer be read.
        target.Owner.DestroyImmediate();
        _host.RunFrames(2);
        // Losing the target ends the tracking by itself, without a call to hide the overlay.
        Assert.False(_overlay.IsTracking);
    }

    [Fact]
    public void Hiding_at_once_clears_both_layers_and_the_tracking()
    {
        Finish(_overlay.ShowDialogue(CancellationToken.None));
        var pickUp = _scene.CreateObject("PickUp");
        Finish(_overlay.ShowOverlay(pickUp, Vector3.Zero, TutorialManager.MaskSize.Ship, CancellationToken.None));
        // No frame runs after this call, so flags, alphas and tracking must be cleared on return,
        // with no fade.
        _overlay.HideImmediately();
        Assert.False(_overlay.ShouldBlockInput.CurrentValue);
        Assert.Equal(0f, _overlay.OverlayCanvasGroup!.Alpha);
        Assert.Equal(0f, _overlay.DialogueCanvasGroup!.Alpha);
        Assert.False(_overlay.IsTracking);
    }

    /// <summary>
    /// Builds the rectangle from corner 0, the lower left, and corner 2, the upper right; the other
    /// two add nothing for an upright rectangle.
    /// </summary>
    private static UiRect ScreenRect(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return UiRect.FromMinMax(new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }

    /// <summary>
    /// The comparisons are strict, so two rectangles that merely share an edge do not count as
    /// overlapping.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    [Fact]
    public void In_a_mission_the_box_keeps_clear_of_the_hud_controls_at_every_height_and_the_menu_frame_returns_after()
    {
        var box = _overlay.DialogueContainer!;
        // Placed before the HUD exists, so the change of layout has to move a box that already
        // stands at the menu's Top.
        _overlay.UpdatePositioningImmediately(TutorialOverlay.Positioning.Top);
        var pause = Drom.UI.HUD.ScreensBuilder.BuildPauseMenu(_scene);
        Drom.UI.HUD.HudBuilder.BuildOverlay(_scene, pause);
        // The overlay notices the new HUD during a frame; no call tells it to change its layout.
        _host.RunFrame();
        Assert.Equal(TutorialOverlayBuilder.MissionLayout, _overlay.Layout);
        // The header and footer slide in as the mission starts.
        SceneManager.FindFirst<Drom.UI.HUD.MainHudDisplay>()!.Show();
        // The controls are measured below, so they must have reached their final places first, or
        // the overlap check would use positions from the middle of the slide.
        _host.RunFrames(40);
        // The box that showed at Top moved to the mission's Top at once.
        Assert.Equal(TutorialOverlayBuilder.MissionLayout.Top, box.AnchoredPosition.Y);

        var safe = _scene.RootObjects.Single(o => o.Name == "HudCanvas").Find("Hud/Safe")!;
        // Measured once and kept by path, so a failure message can name the control that the box
        // covers.
        var controls = new[] { "Specials", "Header/Bars", "Header/StageGoal", "Header/Pause", "Footer/Overcharge", "Footer/Cargo" }
            .ToDictionary(path => path, path => ScreenRect(safe.Find(path)!.GetComponent<RectTransform>()!));
        foreach (var positioning in new[] { TutorialOverlay.Positioning.Top, TutorialOverlay.Positioning.Center, TutorialOverlay.Positioning.Bottom })
        {
            _overlay.UpdatePositioningImmediately(positioning);
            _host.RunFrame();
            // Measured again for each height, since the box moves between the rounds while the
            // controls stay.
            var placed = ScreenRect(box);
            foreach (var (path, rect) in controls) Assert.False(Overlap(placed, rect), "at " + positioning + " the box covers " + path);
        }

        // Destroy takes effect with the frame that follows, and in that frame the overlay must
        // also go back to the menu layout.
        _scene.RootObjects.Single(o => o.Name == "HudCanvas").Destroy();
        _host.RunFrame();
        Assert.Equal(TutorialOverlayBuilder.MenuLayout, _overlay.Layout);
        Assert.Equal(new Vector2(TutorialOverlayBuilder.MenuLayout.Width, TutorialOverlayBuilder.MenuLayout.Height), box.SizeDelta);
        // The loop ended at Bottom, so the box keeps that choice and lands on the menu's own
        // Bottom height.
        Assert.Equal(new Vector2(TutorialOverlayBuilder.MenuLayout.X, TutorialOverlayBuilder.MenuLayout.Bottom), box.AnchoredPosition);
    }

    [Fact]
    public void A_followed_object_s_frame_fades_out_over_a_keep_clear_control_and_a_control_highlight_keeps_its_frame()
    {
        var camera = _scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0, 0, -20);
        camera.Add<Camera>(c => c.FieldOfView = 43.602818f);
        var canvas = UiNode.ScreenCanvas(_scene, "Hud", 10);
        RectTransform bars = null!, goal = null!;
        canvas.Add("Bars", t => bars = t.At(UiAnchor.TopLeft, 20, -20, 300, 150).Rect);
        // Goal overlaps the bars on purpose. If the rule for followed objects also held for
        // controls, its highlight would lose its frame in the last step.
        canvas.Add("Goal", t => goal = t.At(UiAnchor.TopLeft, 200, -60, 250, 40).Rect);
        _host.RunFrame();
        var frame = _overlay.MaskTransform!.Owner.GetComponent<CutoutFrame>()!;
        // Lists the bars as the single control that a followed object's frame must not cover.
        frame.KeepClear = [bars];
        // A local function, so the tints are read anew at each call and not captured once.
        float[] Tints() => frame.Images.Select(i => i.Tint.A).ToArray();

        // A cargo ship flying in at the top left: its highlight reaches over the bars.
        var cargo = _scene.CreateObject("Cargo");
        cargo.Transform.Position = new Vector3(-2.8f, 7f, 0f);
        Finish(_overlay.ShowOverlay(cargo, Vector3.Zero, TutorialManager.MaskSize.Ship, CancellationToken.None));
        // Gives the frame time to fade out completely, since the test expects exactly 0 and not a
        // value on the way.
        _host.RunFrames(20);
        Assert.Equal(0f, frame.Alpha);
        // The alpha has to reach the images that draw the frame; the frame's own value alone would
        // not hide them.
        Assert.All(Tints(), a => Assert.Equal(0f, a));

        // Come down to the middle, its frame is back.
        cargo.Transform.Position = Vector3.Zero;
        _host.RunFrames(20);
        Assert.Equal(1f, frame.Alpha);
        Assert.All(Tints(), a => Assert.Equal(1f, a));

        // A highlight on a control beside the bars keeps its frame.
        Finish(_overlay.HideOverlay(CancellationToken.None));
        // Switches from a followed world object to a rectangle. It lies over the bars as well, so
        // the kind of target is what keeps the frame visible.
        _overlay.UpdateOverlayMask(goal, false);
        _host.RunFrames(20);
        Assert.Equal(1f, frame.Alpha);
    }
}
