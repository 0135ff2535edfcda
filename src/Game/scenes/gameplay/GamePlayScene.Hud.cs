namespace Drom.Scenes;

// The mission scene's HUD, pause menu, objective display, result screen (the owner of that part fills this in).
public static partial class GamePlayScene
{
    static partial void InstallHud(GamePlayContext ctx)
    {
    }
}
