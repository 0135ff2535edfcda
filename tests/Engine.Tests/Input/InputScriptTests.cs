using System.Numerics;
using Zephrane.Engine;

namespace Zephrane.Engine.Tests.InputSystem;

public class InputScriptTests
{
    [Fact]
    public void Parses_taps_keys_and_drags_in_frame_order()
    {
        var script = InputScript.Parse(" 30:drag 10,20,110,20,4; 5:tap 270.5,480 ;12:key escape;", out var error);
        Assert.Null(error);
        Assert.Equal(new[] { 5, 12, 30 }, script!.Steps.Select(s => s.Frame));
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
        host.RunFrames(2);
        Assert.Equal(string.Empty, Input.TypedText);
        host.RunFrame();
        Assert.Equal("AB12", Input.TypedText);
        host.RunFrame();
        Assert.Equal(string.Empty, Input.TypedText);
    }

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
            if (frame == 31) Assert.Equal(-1f, Input.GetAxis("Horizontal"));
        }
        Assert.Equal(Enumerable.Range(2, 30), down);
    }
}
