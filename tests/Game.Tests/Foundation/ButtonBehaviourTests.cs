using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.Foundation;

public sealed class CountingButton : ButtonBehaviour
{
    public int Clicks;
    public override void OnClick() => Clicks++;
}

public class ButtonBehaviourTests
{
    [Fact]
    public void ButtonAppliesTheFlagAtStartAndOnlyWhenAdjusted()
    {
        using var host = new HeadlessHost();
        Button button = null!;
        CountingButton behaviour = null!;
        host.LoadScene("Test", scene =>
        {
            var obj = scene.CreateObject("Button");
            button = obj.Add<Button>(b => b.Interactable = false);
            behaviour = obj.Add<CountingButton>();
        });
        host.RunFrame();
        Assert.True(button.Interactable);

        button.OnClick.Invoke();
        button.OnClick.Invoke();
        Assert.Equal(2, behaviour.Clicks);

        behaviour.IsInteractable = false;
        Assert.True(button.Interactable);
        behaviour.AdjustInteractable();
        Assert.False(button.Interactable);

        behaviour.DestroyImmediate();
        button.OnClick.Invoke();
        Assert.Equal(2, behaviour.Clicks);
        Assert.Equal(0, button.OnClick.ListenerCount);
    }
}
