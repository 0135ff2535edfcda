/*
 * Drives the UI event system through the engine's own input: each test queues mouse, key or text
 * events on the input state, runs frames on a headless host and checks what the controls and
 * handlers saw. Scene owns one host for one test and hands out the UI system and input state read
 * after that host is up, so a test holds it in a using. Events are queued first and a frame is run
 * to have them taken in. Queued positions are y down and canvas positions y up; on the 960 px high
 * screen, canvas y is 960 minus input y.
 */
using System.Numerics;
using Zephrane.Engine.UI;

namespace Zephrane.Engine.Tests.UI;

/// <summary>The UI driven by events queued into the engine's input (y down), as the window feeds them.</summary>
public class EngineUiInputTests
{
    /// <summary>
    /// Has no begin or end handler, so it also shows that OnDrag alone is enough to be given a
    /// drag.
    /// </summary>
    private sealed class DragPad : Behaviour, IPointerEnterHandler, IDragHandler
    {
        public List<Vector2> Deltas { get; } = new();
        public int Enters { get; private set; }
        public void OnPointerEnter(PointerEventData e) => Enters++;
        public void OnDrag(PointerEventData e) => Deltas.Add(e.Delta);
    }

    private sealed class Scene : IDisposable
    {
        public Scene()
        {
            // When a constructor throws, the caller's using has nothing to dispose, so the host
            // must be disposed here. It is still null if HeadlessHost itself failed.
            try
            {
                Host = new HeadlessHost();
                Root = Host.LoadScene("EngineUiInput", _ => { });
                Ui = UiSystem.Get();
                State = Zephrane.Engine.Input.State;
            }
            catch
            {
                // One failing set-up must not leave its engine current for every later test.
                Host?.Dispose();
                throw;
            }
        }

        public HeadlessHost Host { get; }
        public Zephrane.Engine.Scene Root { get; }
        public UiSystem Ui { get; }
        public InputState State { get; }

        public UiNode Canvas() => UiNode.ScreenCanvas(Root, "Canvas");

        public void Frame(int count = 1) => Host.RunFrames(count);

        /// <summary>A press and release queued together, as a quick click arrives.</summary>
        public void Click(Vector2 screen)
        {
            State.QueueMouseMove(screen);
            State.QueueMouseDown(0);
            State.QueueMouseUp(0);
            // One frame is too few: the release is handled a frame after the press, and the click
            // comes with it.
            Frame(2);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Default_input_is_the_engine_input_and_a_quick_click_in_y_down_pixels_clicks_the_button()
    {
        using var t = new Scene();
        Assert.IsType<EngineUiInput>(t.Ui.Events.Input);
        var clicks = new List<string>();
        // Lower left in canvas space: y 860..960 in input pixels.
        t.Canvas().Button("Low", "Low", () => clicks.Add("low")).At(UiAnchor.BottomLeft, 0, 0, 100, 100);
        t.Canvas().Button("High", "High", () => clicks.Add("high")).At(UiAnchor.TopLeft, 0, 0, 100, 100);
        t.Frame();

        t.State.QueueMouseMove(new Vector2(50, 910));
        t.State.QueueMouseDown(0);
        t.State.QueueMouseUp(0);
        t.Frame();
        // Press and release are not merged when they arrive together. After one frame the button
        // is only held.
        Assert.Empty(clicks);
        t.Frame();
        Assert.Equal(new[] { "low" }, clicks);

        t.Click(new Vector2(50, 50));
        // Misses both buttons, which span x 0..100, and leaves the pointer at canvas y 960 - 500 =
        // 460 for the last check.
        t.Click(new Vector2(300, 500));
        Assert.Equal(new[] { "low", "high" }, clicks);
        Assert.Equal(new Vector2(300, 460), t.Ui.Events.Input.PointerPosition);
    }

    [Fact]
    public void Pointer_is_absent_until_a_position_arrives_and_drag_deltas_point_up_on_the_canvas()
    {
        using var t = new Scene();
        var pad = t.Canvas().Add("Pad").At(UiAnchor.TopLeft, 0, 0, 400, 400).Image(Color.White).Object.Add<DragPad>();
        t.Ui.Events.DragThreshold = 10f;
        t.Frame(3);
        // The input's default position (0, 0) is over the pad, but nothing has pointed there.
        Assert.False(t.Ui.Events.Input.PointerPresent);
        Assert.Equal(0, pad.Enters);

        t.State.QueueMouseMove(new Vector2(100, 100));
        t.State.QueueMouseDown(0);
        t.Frame();
        Assert.Equal(1, pad.Enters);
        // 20 px passes the threshold of 10, so the drag starts in this frame and its first delta
        // is the whole move, (20, 0).
        t.State.QueueMouseMove(new Vector2(120, 100));
        t.Frame();
        // Down the screen is down the canvas: y falls.
        t.State.QueueMouseMove(new Vector2(120, 130));
        t.Frame();
        // Released where the pointer already is, so no third delta is added.
        t.State.QueueMouseUp(0);
        t.Frame();
        Assert.Equal(new[] { new Vector2(20, 0), new Vector2(0, -30) }, pad.Deltas);
    }

    [Fact]
    public void Typed_text_backspace_and_enter_reach_the_focused_input_field()
    {
        using var t = new Scene();
        var field = t.Canvas().InputField("Name", "Name").At(UiAnchor.BottomLeft, 0, 0, 300, 52).Get<InputField>();
        var submitted = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        t.Frame();

        // No field has focus yet, so these characters are dropped and must not turn up later: the
        // field ends with "Pilot7", not "lostPilot7".
        foreach (var c in "lost") t.State.QueueText(c);
        t.Frame();
        Assert.Equal(string.Empty, field.Text);

        // Input y 930 is canvas y 30, inside the field's 0..52.
        t.Click(new Vector2(50, 930));
        Assert.True(field.IsFocused);
        foreach (var c in "Pilot7") t.State.QueueText(c);
        t.Frame();
        Assert.Equal("Pilot7", field.Text);

        // Down and up in one batch still count as one press, and the second frame must not delete
        // again.
        t.State.QueueKeyDown(Key.Backspace);
        t.State.QueueKeyUp(Key.Backspace);
        t.Frame(2);
        Assert.Equal("Pilot", field.Text);

        t.State.QueueKeyDown(Key.KeypadEnter);
        t.Frame();
        Assert.Equal(new[] { "Pilot" }, submitted);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Held_backspace_repeats_after_a_delay()
    {
        using var t = new Scene();
        var field = t.Canvas().InputField("Name", "Name").At(UiAnchor.BottomLeft, 0, 0, 300, 52).Get<InputField>();
        // The length counts the deletions: 40, less 1 for the press, 1 for the first repeat and 5
        // for the later ones, is 33.
        field.Text = new string('x', 40);
        t.Click(new Vector2(50, 930));

        t.State.QueueKeyDown(Key.Backspace);
        t.Frame();
        Assert.Equal(39, field.Text.Length);
        // Held 0.48 s: still the single press.
        for (var i = 0; i < 4; i++) t.Host.RunFrame(0.12f);
        Assert.Equal(39, field.Text.Length);
        // 0.52 s: the first repeat, then one each 0.05 s.
        t.Host.RunFrame(0.04f);
        Assert.Equal(38, field.Text.Length);
        for (var i = 0; i < 5; i++) t.Host.RunFrame(0.05f);
        Assert.Equal(33, field.Text.Length);

        // Ten more frames show that the repeat ends with the key.
        t.State.QueueKeyUp(Key.Backspace);
        t.Frame(10);
        Assert.Equal(33, field.Text.Length);
    }

    [Fact]
    public void Escape_is_the_ui_back_key_once_in_its_frame()
    {
        using var t = new Scene();
        t.Canvas();
        var count = 0;
        t.Ui.Events.BackPressed += () => count++;
        t.State.QueueKeyDown(Key.Escape);
        t.Frame();
        Assert.True(t.Ui.Events.BackPressedThisFrame);
        Assert.True(Zephrane.Engine.Input.BackPressed);
        // The key is still down here, so holding it must not report back a second time.
        t.Frame();
        Assert.False(t.Ui.Events.BackPressedThisFrame);
        t.State.QueueKeyUp(Key.Escape);
        t.Frame(2);
        Assert.Equal(1, count);
    }
}
