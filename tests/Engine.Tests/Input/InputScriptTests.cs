/*
 * Checks the text form of input scripts and the player that replays them. Parse turns the text
 * into steps sorted by frame, or returns null with a reason; a player built on the script is then
 * added to Input.State as a source. Script frames count from 1 and advance with the host's frames,
 * except that a wait step holds the script until a matching line arrives through the log or
 * through Observe. The tests run the host frame by frame and read the outcome back from the static
 * Input class, so a host is created before a player is added.
 */
using System.Numerics;
using Zephrane.Engine;

namespace Zephrane.Engine.Tests.InputSystem;

public class InputScriptTests
{
    [Fact]
    public void Parses_taps_keys_and_drags_in_frame_order()
    {
        // The steps are out of order, with stray spaces, a lower-case key name and a trailing
        // semicolon. Parsing has to sort them to 5, 12, 30 and must not take the empty piece after
        // the last semicolon for a step.
        var script = InputScript.Parse(" 30:drag 10,20,110,20,4; 5:tap 270.5,480 ;12:key escape;", out var error);
        Assert.Null(error);
        Assert.Equal(new[] { 5, 12, 30 }, script!.Steps.Select(s => s.Frame));
        // A tap is stored with the same point as start and end and a length of one frame, so it
        // compares equal only when both points are filled in.
        Assert.Equal(new InputScriptStep(5, InputScriptAction.Tap, Key.None, new Vector2(270.5f, 480), new Vector2(270.5f, 480), 1), script.Steps[0]);
        Assert.Equal(Key.Escape, script.Steps[1].Key);
        Assert.Equal(new InputScriptStep(30, InputScriptAction.Drag, Key.None, new Vector2(10, 20), new Vector2(110, 20), 4), script.Steps[2]);
    }

    [Fact]
    public void Typed_text_arrives_in_its_frame()
    {
        using var host = new HeadlessHost();
        var script = InputScript.Parse("3:type AB12", out var error)!;
        Assert.Null(error);
        Assert.Equal("AB12", script.Steps[0].Text);
        Input.State.AddSource(new InputScriptPlayer(script));
        // Two frames pass with nothing typed, the third delivers the whole text at once, and the
        // fourth shows that it does not linger.
        host.RunFrames(2);
        Assert.Equal(string.Empty, Input.TypedText);
        host.RunFrame();
        Assert.Equal("AB12", Input.TypedText);
        host.RunFrame();
        Assert.Equal(string.Empty, Input.TypedText);
    }

    /// <summary>
    /// Each row breaks one rule and names a fragment the error must contain. Frames start at 1, so
    /// 0 and -3 are refused; lengths must be whole and at least 1, so 0 and 2.5 are refused; a bare
    /// number such as 5 does not count as a key name.
    /// </summary>
    [Theory]
    [InlineData("", "no step")]
    [InlineData("tap 1,2", "frame number")]
    [InlineData("0:tap 1,2", "frame number")]
    [InlineData("-3:key A", "frame number")]
    [InlineData("4:tap 1", "X,Y")]
    [InlineData("4:tap 1,y", "X,Y")]
    [InlineData("4:key Banana", "unknown key")]
    [InlineData("4:key 5", "unknown key")]
    [InlineData("4:drag 1,2,3,4,0", "FRAMES")]
    [InlineData("4:drag 1,2,3,4,2.5", "FRAMES")]
    [InlineData("4:jump 1,2", "unknown action")]
    [InlineData("4:type", "needs the text")]
    [InlineData("4:wait", "text of the log line")]
    [InlineData("4:shot", "file to write")]
    [InlineData("4:hold Left", "KEY,FRAMES")]
    [InlineData("4:hold Left,0", "KEY,FRAMES")]
    [InlineData("4:hold Banana,5", "KEY,FRAMES")]
    [InlineData("4:hold Left,2.5", "KEY,FRAMES")]
    public void Rejects_malformed_scripts_with_a_reason(string text, string reason)
    {
        Assert.Null(InputScript.Parse(text, out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Player_taps_for_one_frame_presses_keys_and_drags_evenly()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Input", _ => { });
        // A drag of 2 frames is down in three: at its start in frame 6, halfway at <50, 25> in
        // frame 7 and at its end in frame 8. The release shows in frame 9.
        var script = InputScript.Parse("2:tap 100,200; 4:key Escape; 6:drag 0,0,100,50,2", out _)!;
        var player = new InputScriptPlayer(script);
        Input.State.AddSource(player);
        var seen = new List<string>();
        for (var frame = 1; frame <= 9; frame++)
        {
            host.RunFrame();
            var down = Input.GetMouseButton(0) ? "down@" + Input.MousePosition : "up";
            seen.Add(frame + ":" + down + (Input.BackPressed ? ":back" : ""));
        }
        Assert.Equal(9, player.Frame);
        Assert.True(player.IsFinished);
        Assert.Equal(new[]
        {
            "1:up", "2:down@<100, 200>", "3:up", "4:up:back", "5:up",
            "6:down@<0, 0>", "7:down@<50, 25>", "8:down@<100, 50>", "9:up",
        }, seen);
    }

    [Fact]
    public void A_held_key_stays_down_for_its_frames_and_moves_the_axis_to_full()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Input", _ => { });
        var script = InputScript.Parse("2:hold Left,30", out var error)!;
        Assert.Null(error);
        Assert.Equal(new InputScriptStep(2, InputScriptAction.Hold, Key.Left, default, default, 30), script.Steps[0]);
        Input.State.AddSource(new InputScriptPlayer(script));
        var down = new List<int>();
        for (var frame = 1; frame <= 34; frame++)
        {
            host.RunFrame();
            if (Input.GetKey(Key.Left)) down.Add(frame);
            // The hold covers frames 2 to 31, so frame 31 is the last one held and the axis must
            // have eased all the way to -1 by then. The three frames after it show that the key is
            // let go.
            if (frame == 31) Assert.Equal(-1f, Input.GetAxis("Horizontal"));
        }
        Assert.Equal(Enumerable.Range(2, 30), down);
    }

    // Frames (1-based) in which touch 0 is down, Left is held or the back key was pressed, as "F:what".
    private static List<string> Play(HeadlessHost host, int frames, Action<int>? beforeFrame = null)
    {
        // Within a frame the entries come in a fixed order, touch, left, back, and a touch carries
        // only its X. Expected lists have to follow both.
        var seen = new List<string>();
        for (var frame = 1; frame <= frames; frame++)
        {
            // This runs ahead of the host's frame, so a line handed to the player here can release
            // a wait in that same frame.
            beforeFrame?.Invoke(frame);
            host.RunFrame();
            if (Input.GetMouseButton(0)) seen.Add(frame + ":touch@" + Input.MousePosition.X);
            if (Input.GetKey(Key.Left)) seen.Add(frame + ":left");
            if (Input.BackPressed) seen.Add(frame + ":back");
        }
        return seen;
    }

    [Fact]
    public void A_wait_holds_the_script_at_its_frame_until_the_line_comes_through_the_log()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Input", _ => { });
        // The wait text is only part of the line logged later, which is enough to meet it. Until
        // then the script stands at frame 4; host frame 8 lets it through, so the tap of script
        // frame 5 falls in host frame 9.
        using var player = new InputScriptPlayer(InputScript.Parse("2:tap 10,0; 4:wait Menu ready; 5:tap 20,0", out _)!);
        Input.State.AddSource(player);

        // The line comes before frame 9 (logged by the game during frame 8's work, here just before it).
        var seen = Play(host, 12, frame => { if (frame == 8) Log.Info("[info] Menu ready for input"); });

        Assert.Equal(new[] { "2:touch@10", "9:touch@20" }, seen);
        Assert.True(player.IsFinished);
    }

    [Fact]
    public void A_line_that_comes_early_cuts_what_is_left_before_its_wait_and_lets_go_of_what_is_held()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Input", _ => { });
        // A long loop (here a long hold and a later tap), then the part that must follow the line at once.
        using var player = new InputScriptPlayer(InputScript.Parse("1:hold Left,500; 1:drag 30,0,30,0,500; 300:tap 40,0; 1000:wait Done; 1001:key Escape", out _)!);
        Input.State.AddSource(player);

        var seen = Play(host, 8, frame => { if (frame == 4) player.Observe("Done"); });

        Assert.Equal(new[] { "1:touch@30", "1:left", "2:touch@30", "2:left", "3:touch@30", "3:left", "5:back" }, seen);
        // Host frame 4 becomes script frame 1000 when the line arrives, so the escape key of 1001
        // falls in host frame 5 and host frame 8 is script frame 1004. The tap at 300 is skipped.
        Assert.Equal(1004, player.Frame);
    }

    [Fact]
    public void Waits_are_met_in_order_each_by_a_line_after_the_one_before()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Input", _ => { });
        using var player = new InputScriptPlayer(InputScript.Parse("1:wait A; 2:tap 10,0; 3:wait B; 4:tap 20,0; 5:wait A; 6:tap 30,0", out _)!);
        Input.State.AddSource(player);

        // "B" before the first "A" does not count; one line with both letters meets only the wait it is up to. A tap
        // just before a wait lasts its one frame, not the whole wait.
        var seen = Play(host, 10, frame =>
        {
            if (frame == 1) player.Observe("B");
            if (frame == 2) player.Observe("A");
            if (frame == 4) player.Observe("AB");
            if (frame == 6) player.Observe("B");
            if (frame == 8) player.Observe("A");
        });

        // If the "AB" before frame 4 also met the second wait for A, the last tap would come in
        // frame 7. It comes in frame 9, after the separate "A" before frame 8.
        Assert.Equal(new[] { "3:touch@10", "5:touch@20", "9:touch@30" }, seen);
    }

    [Fact]
    public void A_shot_is_asked_for_in_its_script_frame_and_one_a_met_wait_skips_is_dropped()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Input", _ => { });
        using var player = new InputScriptPlayer(InputScript.Parse("2:shot a.png; 3:shot b.png; 3:shot c.png; 50:shot skipped.png; 100:wait Done; 102:shot d.png", out _)!);
        Input.State.AddSource(player);

        var asked = new List<string>();
        for (var frame = 1; frame <= 12; frame++)
        {
            if (frame == 6) player.Observe("Done");
            host.RunFrame();
            // Read after each frame: a request that lingered would be listed again in the next
            // one. Of the two shots in script frame 3 the later stands, so b.png does not appear.
            if (player.PendingShot is { } file) asked.Add(frame + ":" + file);
        }

        // The line comes in frame 6: script frame 100 follows at once, its shot two frames later.
        Assert.Equal(new[] { "2:a.png", "3:c.png", "8:d.png" }, asked);
        Assert.True(player.IsFinished);
    }
}
