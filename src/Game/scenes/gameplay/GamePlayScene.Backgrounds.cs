namespace Drom.Scenes;

// The mission scene's scrolling backgrounds, warp effect, background widgets (the owner of that part fills this in).
public static partial class GamePlayScene
{
    static partial void InstallBackgrounds(GamePlayContext ctx)
    {
    }
}
