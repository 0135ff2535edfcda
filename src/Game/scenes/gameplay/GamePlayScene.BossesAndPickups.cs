namespace Drom.Scenes;

// The mission scene's bosses, pick-ups, cargo and special weapons (the owner of that part fills this in).
public static partial class GamePlayScene
{
    static partial void InstallBossesAndPickups(GamePlayContext ctx)
    {
    }
}
