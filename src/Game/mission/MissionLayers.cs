using Zephrane.Engine;

namespace Drom.Main;

/// <summary>
/// The mission scene's physics layers and which of them meet. One table for the whole mission: the ship's
/// colliders sit on 8 ("Player") and are parked on 21 while switched off, where they meet only the walls.
/// </summary>
public static class MissionLayers
{
    public const int Player = 8;
    public const int Enemy = 9;
    public const int EnemyProjectile = 10;
    public const int PlayerProjectile = 11;
    public const int PlayerAntiProjectile = 12;
    public const int Collectable = 13;
    public const int StationaryObjective = 14;
    public const int Playfield = 15;
    public const int BossBouncingBounds = 16;
    public const int Killbox = 17;
    public const int Magnet = 18;
    public const int Background = 19;
    public const int PlayerOff = 21;

    /// <summary>Layer number and name, in number order.</summary>
    public static readonly (int Layer, string Name)[] Names =
    [
        (Player, "Player"),
        (Enemy, "Enemy"),
        (EnemyProjectile, "Enemy_Projectile"),
        (PlayerProjectile, "Player_Projectile"),
        (PlayerAntiProjectile, "Player_AntiProjectile"),
        (Collectable, "Collectable"),
        (StationaryObjective, "StationaryObjective"),
        (Playfield, "Playfield"),
        (BossBouncingBounds, "BossBouncingBounds"),
        (Killbox, "Killbox"),
        (Magnet, "Magnet"),
        (Background, "Background"),
        (PlayerOff, "PlayerOff"),
    ];

    /// <summary>The pairs that meet; every other pair of mission layers is kept apart.</summary>
    public static readonly (int A, int B)[] Meets =
    [
        // The ship: rams enemies (solid), is hit by their shots, picks up drops, flies over objectives, stays inside the walls.
        (Player, Enemy),
        (Player, EnemyProjectile),
        (Player, Collectable),
        (Player, StationaryObjective),
        (Player, Playfield),
        (PlayerOff, Playfield),
        // Player shots hit enemies; anti-projectile shots also shoot down enemy shots.
        (PlayerProjectile, Enemy),
        (PlayerAntiProjectile, Enemy),
        (PlayerAntiProjectile, EnemyProjectile),
        // The magnet reaches only drops.
        (Magnet, Collectable),
        // Whatever moves in the mission leaves through the kill box.
        (Killbox, Enemy),
        (Killbox, EnemyProjectile),
        (Killbox, PlayerProjectile),
        (Killbox, PlayerAntiProjectile),
        (Killbox, Collectable),
        (Killbox, StationaryObjective),
    ];

    /// <summary>Names the layers (names are engine-wide and stay defined).</summary>
    public static void DefineNames()
    {
        foreach (var (layer, name) in Names) Layers.Define(layer, name);
    }

    /// <summary>Names the layers and sets the running engine's collision matrix from <see cref="Meets"/>.</summary>
    public static void Apply()
    {
        DefineNames();
        foreach (var (layer, _) in Names)
            foreach (var (other, _) in Names)
                Physics2DSettings.SetLayerCollision(layer, other, false);
        // Default and UI never meet the mission layers either.
        foreach (var (layer, _) in Names)
        {
            Physics2DSettings.SetLayerCollision(layer, 0, false);
            Physics2DSettings.SetLayerCollision(layer, 5, false);
        }
        foreach (var (a, b) in Meets) Physics2DSettings.SetLayerCollision(a, b, true);
    }
}
