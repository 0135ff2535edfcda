namespace Drom.Scenes;

// The mission scene's enemy groups, ships and their templates (the owner of that part fills this in).
public static partial class GamePlayScene
{
    static partial void InstallEnemies(GamePlayContext ctx)
    {
    }
}
