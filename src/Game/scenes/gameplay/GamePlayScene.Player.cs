namespace Drom.Scenes;

// The mission scene's the player's ship, its factory, controls and cut-scenes (the owner of that part fills this in).
public static partial class GamePlayScene
{
    static partial void InstallPlayer(GamePlayContext ctx)
    {
    }
}
