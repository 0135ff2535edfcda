using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Zephrane.Engine.Tests.UI;

public class ToggleGroupTests
{
    [Fact]
    public void Turning_one_on_turns_the_others_off_and_a_tap_cannot_turn_the_on_one_off()
    {
        using var host = new HeadlessHost();
        Toggle a = null!, b = null!;
        host.LoadScene("Ui", s =>
        {
            var canvas = UiNode.ScreenCanvas(s, "Canvas");
            a = canvas.Toggle("A", "A", true).Get<Toggle>();
            b = canvas.Toggle("B", "B").Get<Toggle>();
        });
        var group = new ToggleGroup();
        group.Register(a);
        group.Register(b);
        var heard = new List<string>();
        a.OnValueChanged.AddListener(on => heard.Add("a " + on));
        b.OnValueChanged.AddListener(on => heard.Add("b " + on));

        b.IsOn = true;
        Assert.False(a.IsOn);
        Assert.Equal(new[] { "a False", "b True" }, heard);

        b.OnPointerClick(new PointerEventData());
        Assert.True(b.IsOn);

        group.AllowSwitchOff = true;
        b.OnPointerClick(new PointerEventData());
        Assert.False(b.IsOn);
        Assert.False(a.IsOn);
    }
}
