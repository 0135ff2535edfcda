using Drom.UI.HUD;

namespace Drom.Scenes;

// The mission scene's HUD, pause menu, objective display and result screen.
public static partial class GamePlayScene
{
    static partial void InstallHud(GamePlayContext ctx)
    {
        var scene = ctx.Scene;
        var pause = ScreensBuilder.BuildPauseMenu(scene);
        HudBuilder.BuildOverlay(scene, pause);
        var objective = ScreensBuilder.BuildObjectiveDisplay(scene);
        scene.CreateObject("Announcer").Add<Announcer>(a => AnnouncerBuilder.Configure(scene, a));
        ctx.PauseMenu = pause;
        ctx.ObjectiveDisplay = objective;
        if (ctx.LevelObject is not null) ctx.GameOverUI = ScreensBuilder.BuildResultScreen(scene, ctx.LevelObject);
    }
}
