using Drom.Scenes.Fixtures;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests;

public class UiGallerySceneTests
{
    [Fact]
    public void Hangar_click_highlights_the_badge_then_it_settles_back()
    {
        using var host = new HeadlessHost(Drom.Scenes.GameScenes.Register);
        host.LoadFirstScene(UiGalleryScene.Name);
        host.RunFrames(10);

        var badge = SceneManager.FindFirst<Animator>();
        Assert.NotNull(badge);
        Assert.Equal(UiGalleryScene.BadgeIdle, badge.CurrentStateName);

        var hangar = SceneManager.FindAll<Button>().Single(b => b.Name == "Hangar");
        hangar.OnClick.Invoke();
        host.RunFrame();
        Assert.Equal(UiGalleryScene.BadgeHighlight, badge.CurrentStateName);

        host.RunFrames(20);
        Assert.True(badge.Transform.LocalScale.X > 1.1f, "the highlight pops the badge up");

        host.RunFrames(60);
        Assert.Equal(UiGalleryScene.BadgeIdle, badge.CurrentStateName);
        Assert.Empty(host.LogEntries.Where(e => e.Type is LogType.Error or LogType.Exception or LogType.Warning).Select(e => e.Message));
    }
}
