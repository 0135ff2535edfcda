using Drom.Main;
using Drom.SaveLoad;
using Drom.UI.HUD;
using Zephrane.Engine;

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
        PreloadLaterImages(scene);
    }

    // What the fight shows only later goes to the GPU with the scene: the stage markers' other states, every shot's
    // look (an enemy's weapon fires first mid-fight) and the result screen's pictures of the ship.
    private static void PreloadLaterImages(Scene scene)
    {
        var preload = scene.CreateObject("PreloadedImages").Add<PreloadedImages>();
        foreach (var marker in HudSprites.StageMarkers) preload.Images.Add(marker.Image);
        preload.MeshTextures.AddRange(ProjectileTemplates.Textures());
        if (SaveViewModelManager.Instance?.SaveViewModel?.FleetViewModel.SelectedShip.Value is not { } ship) return;
        if (ship.ShipIcon is { } icon) preload.Images.Add(icon.Image);
        if (ship.ShipShadowIcon is { } shadow) preload.Images.Add(shadow.Image);
        try
        {
            if (AssetManager.Instance?.GetShipClassIconGroundLayer(ship.ShipConfig.Id) is { } ground) preload.Images.Add(ground.Image);
        }
        catch (Exception e)
        {
            // The result screen logs a missing class icon when it shows.
            Log.Warning("No class icon to preload for " + ship.ShipConfig.Id + ": " + e.Message);
        }
    }
}
