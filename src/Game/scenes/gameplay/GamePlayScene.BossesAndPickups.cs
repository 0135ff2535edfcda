using Drom.Weapons;

namespace Drom.Scenes;

// The mission scene's bosses, pick-ups, cargo and special weapons. Bosses come with their wave group, pick-ups
// with the ships that drop them; the scene itself only needs the refill of the specials after a transition offer.
public static partial class GamePlayScene
{
    static partial void InstallBossesAndPickups(GamePlayContext ctx)
    {
        ctx.LevelObject?.Add<SpecialsRefill>();
    }
}
