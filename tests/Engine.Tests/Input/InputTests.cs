/*
 * Checks how queued raw input becomes the per-frame state that game code reads. Events are queued
 * on the InputState, the host runs a frame that takes them in, and the static Input class then
 * shows buttons, keys, touches, axes, wheel and typed text for that frame. Order matters
 * throughout: events are queued before the frame that should show them, and a release that would
 * hide its own press waits for the next frame. Two small helpers at the end, an input source and a
 * behaviour, check that polling comes before the update.
 */
using System.Numerics;
using Zephrane.Engine;

namespace Zephrane.Engine.Tests.InputSystem;

public class InputTests
{
    /// <summary>
    /// The caller takes over the host and must dispose it, which each test does with a using on the
    /// returned value. The empty scene gives the frames something to run in.
    /// </summary>
    private static (HeadlessHost Host, InputState State) Start()
    {
        var host = new HeadlessHost();
        host.LoadScene("Input", _ => { });
        return (host, Input.State);
    }

    [Fact]
    public void Left_button_drives_touch_zero_through_began_moved_stationary_and_ended()
    {
        var (host, input) = Start();
        using var _ = host;
        var phases = new List<string>();
        // Runs one frame and notes the phase and X of touch 0, or "none", so the list reads as one
        // entry per frame.
        void Frame()
        {
            host.RunFrame();
            phases.Add(Input.TouchCount == 0 ? "none" : Input.GetTouch(0).Phase + "@" + Input.GetTouch(0).Position.X);
        }

        input.QueueMouseMove(new Vector2(10, 20));
        Frame();
        input.QueueMouseDown(0);
        Frame();
        Frame();
        input.QueueMouseMove(new Vector2(15, 20));
        Frame();
        // The move and the release share a frame, so they show as a single Ended at the new X of
        // 30, with no Moved before it.
        input.QueueMouseMove(new Vector2(30, 40));
        input.QueueMouseUp(0);
        Frame();
        Frame();

        Assert.Equal(new[] { "none", "Began@10", "Stationary@10", "Moved@15", "Ended@30", "none" }, phases);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }

    [Fact]
    public void Press_and_release_inside_one_frame_show_in_two_frames()
    {
        var (host, input) = Start();
        using var _ = host;
        // The queue is taken in order and stops at an event that would undo a press of the same
        // frame. Frame 1 takes the move and the press; frame 2 takes the button release and the
        // Space press; frame 3 takes the Space release. The Space press is late only because it
        // queued behind the held-back release.
        input.QueueMouseMove(new Vector2(100, 200));
        input.QueueMouseDown(0);
        input.QueueMouseUp(0);
        input.QueueKeyDown(Key.Space);
        input.QueueKeyUp(Key.Space);

        host.RunFrame();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
        Assert.False(Input.GetMouseButtonUp(0));
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        Assert.False(Input.GetKeyDown(Key.Space));

        host.RunFrame();
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        Assert.True(Input.GetKeyDown(Key.Space));
        Assert.True(Input.GetKey(Key.Space));

        host.RunFrame();
        Assert.True(Input.GetKeyUp(Key.Space));
        Assert.False(Input.GetKey(Key.Space));
        Assert.Equal(0, Input.TouchCount);

        host.RunFrame();
        Assert.False(Input.GetKeyUp(Key.Space));
        Assert.Equal(0, input.PendingEvents);
    }

    [Fact]
    public void Keys_are_down_held_and_up_in_the_right_frames_and_other_buttons_are_not_touches()
    {
        var (host, input) = Start();
        using var _ = host;
        input.QueueKeyDown(Key.Escape);
        input.QueueMouseDown(1);
        // Wheel movements of one frame add up, 1 + 2 = 3, and typed characters join in the order
        // queued. Both are empty again in the next frame, while the key stays held.
        input.QueueWheel(new Vector2(0, 1));
        input.QueueWheel(new Vector2(0, 2));
        input.QueueText('h');
        input.QueueText('é');
        host.RunFrame();
        Assert.True(Input.BackPressed);
        Assert.True(Input.GetKeyDown(Key.Escape) && Input.GetKey(Key.Escape));
        Assert.True(Input.GetMouseButtonDown(1));
        Assert.Equal(0, Input.TouchCount);
        Assert.Equal(new Vector2(0, 3), Input.MouseScrollDelta);
        Assert.Equal("hé", Input.TypedText);

        host.RunFrame();
        Assert.False(Input.BackPressed);
        Assert.True(Input.GetKey(Key.Escape));
        Assert.Equal(Vector2.Zero, Input.MouseScrollDelta);
        Assert.Equal("", Input.TypedText);

        // Escape and button 1 are still down here. The release shows as an ordinary up in the next
        // frame.
        input.ReleaseAll();
        host.RunFrame();
        Assert.True(Input.GetKeyUp(Key.Escape));
        Assert.True(Input.GetMouseButtonUp(1));
    }

    [Fact]
    public void Axes_ease_towards_held_keys_snap_on_reversal_and_fall_back()
    {
        var (host, input) = Start();
        using var _ = host;
        // With frames of 0.1 s one frame moves the axis by 0.3, a rate of 3 per second. Six frames
        // would give 1.8, so the value must stop at 1.
        host.SetFrameTimes(0.1f);
        input.QueueKeyDown(Key.D);
        host.RunFrame();
        Assert.Equal(0.3f, Input.GetAxis("Horizontal"), 4);
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        host.RunFrames(5);
        Assert.Equal(1f, Input.GetAxis("Horizontal"), 4);

        // The axis stands at 1 when the direction flips. Easing alone would give 0.7; the expected
        // -0.3 means it drops to zero first and then eases one frame the other way.
        input.QueueKeyUp(Key.D);
        input.QueueKeyDown(Key.Left);
        host.RunFrame();
        Assert.Equal(-0.3f, Input.GetAxis("Horizontal"), 4);

        // With no horizontal key held the axis falls back by the same 0.3 per frame, from -0.3 to
        // 0, while the vertical one starts to rise.
        input.QueueKeyUp(Key.Left);
        input.QueueKeyDown(Key.W);
        host.RunFrame();
        Assert.Equal(0f, Input.GetAxis("Horizontal"), 4);
        Assert.Equal(0.3f, Input.GetAxis("Vertical"), 4);

        Assert.Throws<ArgumentException>(() => Input.GetAxis("Fire1"));
    }

    [Fact]
    public void Sources_are_polled_at_frame_start_before_the_queue_is_taken()
    {
        var (host, input) = Start();
        using var _ = host;
        var source = new ScriptedSource();
        input.AddSource(source);
        bool? seenInUpdate = null;
        host.Engine.SceneRegistry.Register("Probe", s => s.CreateObject("Probe").Add<Probe>(p => p.Seen = v => seenInUpdate = v));
        SceneManager.LoadSceneAsync("Probe");
        // The probe's scene has to be loaded and its behaviour updating before the key is pressed.
        // Then a single frame must carry the press from poll to update; one frame of delay would
        // leave the flag null.
        host.RunFrames(2);
        source.Press = true;
        host.RunFrame();
        Assert.True(seenInUpdate);
    }

    private sealed class ScriptedSource : IInputSource
    {
        public bool Press;

        public void Poll(InputState input)
        {
            // The flag is used up by one poll, so one setting of it queues one key press.
            if (!Press) return;
            Press = false;
            input.QueueKeyDown(Key.Enter);
        }
    }

    private sealed class Probe : Behaviour
    {
        public Action<bool>? Seen;

        protected internal override void OnUpdate()
        {
            if (Input.GetKeyDown(Key.Enter)) Seen?.Invoke(true);
        }
    }
}
