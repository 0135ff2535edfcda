/*
 * Drives toggles, sliders, buttons, scroll views and input fields through simulated pointer and
 * keyboard input, then checks their values, events and visuals. Each test builds its own
 * UiTestScene and disposes it. Input takes effect when a frame runs, so tests that press, move or
 * type directly step a frame before they read the result. Controls are mostly anchored at the
 * bottom left at known sizes, which lets pointer positions be read as offsets within them.
 */
using System.Numerics;
using Zephrane.Engine.UI;

namespace Zephrane.Engine.Tests.UI;

public class ControlTests
{
    [Fact]
    public void Toggle_flips_on_tap_notifies_and_can_be_set_silently()
    {
        using var t = new UiTestScene();
        var node = t.Canvas().Toggle("Music", "Music", false).At(UiAnchor.BottomLeft, 0, 0, 200, 40);
        var toggle = node.Get<Toggle>();
        var heard = new List<bool>();
        toggle.OnValueChanged.AddListener(heard.Add);
        t.Tap(new Vector2(20, 20));
        Assert.True(toggle.IsOn);
        toggle.SetIsOnWithoutNotify(false);
        // The value is already false after the silent set, so this assignment changes nothing and
        // raises no event; only the tap is heard.
        toggle.IsOn = false;
        Assert.Equal(new[] { true }, heard);
        Assert.False(toggle.Graphic!.Enabled);
    }

    [Fact]
    public void Slider_clamps_into_the_range_as_min_max_and_value_are_set_in_that_order()
    {
        using var t = new UiTestScene();
        var slider = t.Canvas().Add("S").Component<Slider>().Get<Slider>();
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);
        // Raising the minimum pushes the value up to 10 and notifies. The maximum of 20 that
        // follows leaves 10 in range and is silent.
        slider.MinValue = 10;
        slider.MaxValue = 20;
        slider.Value = 25;
        Assert.Equal(20f, slider.Value);
        // Lowering the maximum below the current 20 pulls the value down to 15 and notifies as
        // well.
        slider.MaxValue = 15;
        Assert.Equal(15f, slider.Value);
        slider.WholeNumbers = true;
        // 12.6 rounds to 13, and (13 - 10) / (15 - 10) gives the normalised 0.6.
        slider.Value = 12.6f;
        Assert.Equal(13f, slider.Value);
        Assert.Equal(0.6f, slider.NormalizedValue, 4);
        slider.SetValueWithoutNotify(11);
        // One entry for each change of value: 10 from the minimum, 20 from the clamped 25, 15 from
        // the maximum, 13 from rounding. The silent 11 is absent.
        Assert.Equal(new[] { 10f, 20f, 15f, 13f }, heard);
    }

    [Fact]
    public void Slider_follows_a_drag_along_its_track_and_moves_fill_and_handle()
    {
        using var t = new UiTestScene();
        // Track 12..288 inside a 300 × 40 slider at the lower left.
        var node = t.Canvas().Slider("S", 0, 100, 0).At(UiAnchor.BottomLeft, 0, 0, 300, 40);
        var slider = node.Get<Slider>();
        t.Frame();
        // The track is 276 wide and the drag ends 138 along it, so the value is half of 0..100.
        // Fill and handle follow through their anchors.
        t.Drag(new Vector2(12, 20), new Vector2(150, 20), 3);
        Assert.Equal(50f, slider.Value, 1);
        Assert.Equal(0.5f, slider.FillRect!.AnchorMax.X, 2);
        Assert.Equal(0.5f, slider.HandleRect!.AnchorMin.X, 2);
    }

    [Fact]
    public void Disabled_button_ignores_taps_and_listeners_run_despite_a_throwing_one()
    {
        using var t = new UiTestScene();
        var node = t.Canvas().Button("B", "OK").At(UiAnchor.BottomLeft, 0, 0, 100, 50);
        var button = node.Get<Button>();
        var ran = 0;
        // The throwing listener is added first, so the count reaches 1 only if the exception is
        // caught and logged for each listener separately.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => ran++);
        t.Tap(new Vector2(50, 25));
        Assert.Equal(1, ran);
        Assert.Contains(t.Host.LogEntries, e => e.Type == LogType.Exception);
        button.Interactable = false;
        // The same spot that worked before, so the unchanged count comes from Interactable alone.
        t.Tap(new Vector2(50, 25));
        Assert.Equal(1, ran);
        Assert.Equal(SelectionState.Disabled, button.State);
    }

    // Changes made to a control that is off once its graphic shows the disabled tint (its update then has nothing to do).
    public static TheoryData<string> SettledChanges => new() { "tint", "colours", "interactable", "graphic", "off and on", "second control" };

    [Theory]
    [MemberData(nameof(SettledChanges))]
    public void A_control_that_is_off_follows_a_change_made_after_its_tint_settled(string change)
    {
        using var t = new UiTestScene();
        var canvas = t.Canvas();
        // Away from the pointer: not highlighted once interactable.
        var button = canvas.Button("B", "OK").At(UiAnchor.BottomLeft, 400, 400, 100, 50).Get<Button>();
        var graphic = button.TargetGraphic!;
        var other = canvas.Add("Other").Image(Color.White).Get<Image>();
        button.Interactable = false;
        // Thirty frames let the fade to the disabled colour finish, so the change below meets a
        // control that has settled.
        t.Frame(30);
        Assert.Equal(button.Colors.Disabled, graphic.Tint);

        var red = new Color(1f, 0f, 0f, 1f);
        var expected = button.Colors.Disabled;
        var shown = graphic;
        switch (change)
        {
            case "tint":
                // Something else overwrites the tint; the expected colour stays the disabled one,
                // so the button has to put it back.
                graphic.Tint = red;
                break;
            case "colours":
                button.Colors = button.Colors with { Disabled = red };
                expected = red;
                break;
            case "interactable":
                button.Interactable = true;
                expected = button.Colors.Normal;
                break;
            case "graphic":
                // The new graphic has never been tinted by this button and must receive the
                // disabled colour too.
                button.TargetGraphic = other;
                shown = other;
                break;
            case "off and on":
                button.Enabled = false;
                // Turning the control off resets its graphic to white. The red written while it is
                // off must give way once it is on again.
                Assert.Equal(Color.White, graphic.Tint);
                graphic.Tint = red;
                button.Enabled = true;
                break;
            case "second control":
                // Both fade the same graphic; the second settles on its own disabled colour.
                var second = canvas.Add("Second").Component<Toggle>().Get<Toggle>();
                second.Interactable = false;
                second.TargetGraphic = graphic;
                second.Colors = second.Colors with { Disabled = red, FadeDuration = 0f };
                t.Frame(30);
                // The second control stops, and red is written again after it because turning a
                // control off can reset the tint. The button, settled long before, must then bring
                // back its own disabled colour.
                second.Enabled = false;
                graphic.Tint = red;
                break;
        }
        t.Frame(30);
        Assert.Equal(expected, shown.Tint);
    }

    /// <summary>
    /// Builds a list of rows 100 high without spacing and steps two frames before handing out the
    /// content. The caller owns the returned scene and must dispose it.
    /// </summary>
    private static (UiTestScene Test, ScrollRect Scroll, RectTransform Content) ScrollList(int items)
    {
        var t = new UiTestScene();
        var view = t.Canvas().ScrollView("List", c =>
        {
            for (var i = 0; i < items; i++) c.Add("Item" + i).LayoutSize(preferredHeight: 100);
        }, spacing: 0).At(UiAnchor.BottomLeft, 0, 0, 208, 408);
        t.Frame(2);
        var scroll = view.Get<ScrollRect>();
        return (t, scroll, scroll.Content!);
    }

    [Fact]
    public void Scroll_view_starts_at_the_top_and_normalised_position_moves_the_content()
    {
        var (t, scroll, content) = ScrollList(10);
        using var _ = t;
        Assert.Equal(1000f, content.Rect.Height, 2);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        // The content is 1000 high and the view shows 400 of it, leaving 600 to scroll. Position 1
        // is the top at offset 0, 0 is the bottom at 600, and 0.5 gives 300.
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(600f, content.AnchoredPosition.Y, 2);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(300f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Dragging_past_the_end_stretches_elastically_and_springs_back()
    {
        var (t, scroll, content) = ScrollList(10);
        using var _ = t;
        // Pull the list down by 200 px at the top end: it follows less than the finger.
        t.Input.Press(new Vector2(100, 200));
        t.Frame();
        // The pointer ends 200 below where it was pressed. A negative offset means the content
        // hangs below its top edge, and staying above -200 shows the resistance.
        for (var y = 220; y >= 0; y -= 20) { t.Input.MoveTo(new Vector2(100, y)); t.Frame(); }
        var stretched = content.AnchoredPosition.Y;
        Assert.InRange(stretched, -199f, -1f);
        t.Input.Release();
        t.Frame();
        // One second without input is enough for the content to return to offset 0.
        t.Host.RunSeconds(1f);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_flick_keeps_moving_after_release_and_slows_down()
    {
        var (t, scroll, content) = ScrollList(30);
        using var _ = t;
        t.Input.Press(new Vector2(100, 50));
        t.Frame();
        // Ten steps of 30 px, one a frame, build up the speed. Thirty rows leave far more room
        // than this 300 px drag uses, so the end of the list does not stop the motion.
        for (var y = 80; y <= 350; y += 30) { t.Input.MoveTo(new Vector2(100, y)); t.Frame(); }
        t.Input.Release();
        t.Frame();
        var atRelease = content.AnchoredPosition.Y;
        var speed = scroll.Velocity.Y;
        Assert.True(speed > 100f);
        t.Frame(10);
        Assert.True(content.AnchoredPosition.Y > atRelease);
        Assert.True(scroll.Velocity.Y < speed);
    }

    [Fact]
    public void Input_field_takes_typing_after_a_tap_respects_the_limit_and_submits()
    {
        using var t = new UiTestScene();
        var node = t.Canvas().InputField("Code", "Enter code", characterLimit: 8).At(UiAnchor.BottomLeft, 0, 0, 300, 52);
        var field = node.Get<InputField>();
        field.ContentType = InputContentType.Alphanumeric;
        field.UpperCase = true;
        var submitted = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);

        // Typed before the field has focus, so the text must be dropped and not kept for later.
        t.Input.Type("ignored");
        t.Frame();
        Assert.Equal(string.Empty, field.Text);

        t.Tap(new Vector2(50, 25));
        Assert.True(field.IsFocused);
        Assert.False(field.Placeholder!.Enabled);
        // The dash is not alphanumeric and is dropped without using up the limit; the rest is
        // upper-cased and cut after eight characters, giving AB12CD34.
        t.Input.Type("ab-12cd34ef");
        t.Frame();
        Assert.Equal("AB12CD34", field.Text);
        // Both keys arrive in the same frame, and the deletion must apply first so that the
        // submitted text is already one character shorter. Submitting also ends the focus but
        // keeps the text.
        t.Input.PressBackspace();
        t.Input.PressSubmit();
        t.Frame();
        Assert.Equal(new[] { "AB12CD3" }, submitted);
        Assert.False(field.IsFocused);
        Assert.Equal("AB12CD3", field.TextComponent!.Text);
    }
}
