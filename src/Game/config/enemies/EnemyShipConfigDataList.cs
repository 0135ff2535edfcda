using Drom.Enemy;
using Drom.Weapons;

namespace Drom.Config;

/// <summary>The built-in enemy ship data of a configuration made from code: 17 ships, rows for the values 1 to 4.</summary>
public static class EnemyShipConfigDataList
{
    private const string Explosion = "Enemyship_Explosion";
    private const string Explosion2 = "Enemyship_Explosion_2";
    private const string Explosion3 = "Enemyship_Explosion_3";
    private const string Small = "EXPLOSION_SMALL";
    private const string Big = "EXPLOSION";

    private static readonly int[] Drops1To4 = [1, 2, 3, 4];
    private static readonly int[] Drops9To18 = [9, 12, 15, 18];
    private static readonly float[] Zero = [0, 0, 0, 0];

    /// <summary>A new list on every call; no two rows share an armour, weapon boni or slot list.</summary>
    public static List<EnemyShipConfigData> Create() =>
    [
        Ship("Easy-1-ShipData", Explosion, Small, 3f, (1f, 1.5f, 0.75f, 1f), Drops1To4, [0.75f, 0.8f, 0.85f, 0.9f],
            [6, 27, 106, 318], Zero, Zero),
        Ship("Easy-2-ShipData", Explosion, Small, 3f, (0.8f, 1f, 1f, 1.75f), Drops1To4, [0.75f, 0.85f, 0.95f, 1.05f],
            [8, 18, 71, 212], [0, 18, 71, 212], [0, 4, 12, 36]),
        Ship("Normal-ShipData", Explosion, Small, 3f, (1f, 1.2f, 0.75f, 1.2f), Drops1To4, [0.75f, 0.85f, 0.95f, 1.05f],
            [16, 44, 180, 570], [0, 22, 90, 250], [0, 5, 20, 60]),
        Ship("MiniLong-ShipData", Explosion, Small, 3f, (2f, 1f, 1f, 0.5f), [3, 3, 3, 3], [0.9f, 1f, 1.1f, 1.2f],
            [14, 53, 210, 630], Zero, Zero,
            Gun("Slot_1", 0f, "Singleshot", "Projectile_Shot_HomingMissile", "Director_Straight", true, [1], [2.3f], [99], 8f, [30, 120, 480, 1460], homing: true)),
        Ship("Interceptor-2-ShipData", Explosion2, Small, 3f, (0.9f, 0.9f, 0.9f, 1.75f), [2, 4, 4, 4], [0.8f, 0.9f, 1f, 1.1f],
            [1, 1, 1, 1], [55, 220, 880, 2650], [5, 40, 100, 300],
            Gun("Slot_1", 0f, "Singleshot", "Projectile_Shot", "Director_Down", false, [3], [0.6f], [0.3f], 5f, [60, 240, 960, 3750])),
        Ship("Interceptor-1-ShipData", Explosion2, Small, 3f, (0.9f, 1.75f, 0.9f, 0.9f), [3, 5, 5, 5], [1f, 1.1f, 1.2f, 1.3f],
            [1, 1, 1, 1], [88, 350, 1410, 4010], [18, 60, 240, 720],
            Gun("Slot_1", 0f, "Singleshot", "Projectile_Shot", "Director_Down", false, [1], [1f], [1f], 3f, [38, 150, 600, 2400])),
        Ship("Kamikaze-1-ShipData", Explosion, Small, 1.5f, (1f, 1f, 1f, 1f), [1, 1, 1, 1], [0.5f, 0.5f, 0.5f, 0.5f],
            [5, 22, 88, 264], Zero, Zero,
            Gun("Slot_1", 1f, "Singleshot", "Projectile_Shot", "Director_ToPlayer", false, [1], [0f], [3f], 5f, [30, 150, 638, 2550])),
        Ship("Kamikaze-2-ShipData", Explosion, Small, 0.5f, (0.95f, 1f, 0.85f, 1.4f), [2, 4, 6, 8], [0.75f, 0.8f, 0.85f, 0.9f],
            [88, 352, 1400, 4200], Zero, Zero,
            Gun("Slot_1", 0f, "Multishot", "Projectile_Sphere_Small", "Director_Straight", true, [1], [0.5f], [2f], 3f, [45, 180, 720, 2680],
                msProjectiles: 15, msCone: 360f)),
        Ship("Patrouille-1-ShipData", Explosion3, Big, 2f, (1.65f, 0.75f, 0.75f, 1f), Drops9To18, [1.5f, 1.5f, 1.5f, 1.5f],
            [176, 700, 2810, 8580], Zero, Zero,
            Gun("Slot_1", 0f, "Singleshot", "Projectile_Shot_HomingMissile", "Director_Straight", true, [3, 1, 1, 1], [1f, 0f, 0f, 0f], [2f, 0.5f, 0.5f, 0.5f], 2f,
                [58, 300, 1200, 4800], homing: true, type: WeaponTypes.Nuclear)),
        Ship("Patrouille-2-ShipData", Explosion3, Big, 2f, (1f, 0.75f, 0.75f, 1.65f), Drops9To18, [1.5f, 1.5f, 1.5f, 1.5f],
            [66, 264, 1060, 3160], [88, 352, 1400, 4220], [5, 20, 80, 240],
            Gun("Slot_1", 3f, "Singleshot", "Projectile_Shot", "Director_Down", false, [3], [0.5f], [3.5f], 3.5f, [30, 150, 600, 2400]),
            Gun("Slot_2", 3f, "Singleshot", "Projectile_Shot", "Director_Down", false, [3], [0.5f], [3.5f], 3.5f, [30, 150, 600, 2400]),
            Gun("Slot_3", 1.5f, "Singleshot", "Projectile_Shot", "Director_Down", false, [3], [0.5f], [3.5f], 3.5f, [30, 150, 600, 2400]),
            Gun("Slot_4", 1.5f, "Singleshot", "Projectile_Shot", "Director_Down", false, [3], [0.5f], [3.5f], 3.5f, [30, 150, 600, 2400]),
            Gun("Slot_5", 0f, "Singleshot", "Projectile_Shot", "Director_Down", false, [3], [0.5f], [3.5f], 3.5f, [30, 150, 600, 2400])),
        Ship("Patrouille-3-ShipData", Explosion3, Big, 2.5f, (0.75f, 1.65f, 1f, 0.75f), Drops9To18, [1.5f, 1.5f, 1.5f, 1.5f],
            [154, 616, 2460, 7390], [22, 88, 352, 1060], [10, 40, 160, 480],
            Gun("Slot_1", 0f, "Singleshot", "Projectile_Shot", "Director_Down", false, [3], [1f], [2f], 4.5f, [28, 115, 420, 1660]),
            Gun("Slot_2", 0f, "Singleshot", "Projectile_Shot", "Director_Down", false, [3], [1f], [2f], 4.5f, [28, 115, 420, 1660]),
            Gun("Slot_3", 0f, "Singleshot", "Projectile_Shot", "Director_Down", false, [3], [1f], [2f], 4.5f, [28, 115, 420, 1660]),
            Gun("Slot_4", 0f, "Singleshot", "Projectile_Shot", "Director_Down", false, [3], [1f], [2f], 4.5f, [28, 115, 420, 1660])),
        Ship("Patrouille-4-ShipData", Explosion3, Big, 2f, (0.75f, 1.65f, 1f, 0.75f), Drops9To18, [1.5f, 1.5f, 1.5f, 1.5f],
            [200, 790, 3160, 9350], Zero, Zero,
            Gun("Slot_1", 0f, "Singleshot", "Projectile_Shot", "Director_Down", false, [1], [0f], [1f], 3.5f, [28, 115, 345, 1380]),
            Gun("Slot_2", 0f, "Singleshot", "Projectile_Shot", "Director_Down", false, [1], [0f], [1f], 3.5f, [28, 115, 345, 1380]),
            Gun("Slot_3", 0f, "Singleshot", "Projectile_Shot", "Director_Down", false, [1], [0f], [1f], 3.5f, [28, 115, 345, 1380]),
            Gun("Slot_4", 0f, "Singleshot", "Projectile_Shot", "Director_Down", false, [1], [0f], [1f], 3.5f, [28, 115, 345, 1380]),
            Gun("Slot_5", 0f, "Singleshot", "Projectile_Shot_HomingMissile", "Director_Straight", true, [1], [0f], [3f], 8f, [40, 240, 960, 3750],
                homing: true)),
        Ship("Formation-1-ShipData", Explosion, Small, 3f, (0.8f, 1f, 1.25f, 0.9f), Drops1To4, [0.5f, 0.5f, 0.5f, 0.5f],
            [16, 88, 352, 1400], Zero, Zero,
            Gun("Slot_1", 0f, "Singleshot", "Projectile_Shot", "Director_Down", false, [0], [2.5f], [0f], 7f, [22, 90, 360, 1460])),
        Ship("Formation-2-ShipData", Explosion, Small, 3f, (0.8f, 1f, 1.25f, 0.9f), Drops1To4, [0.65f, 0.65f, 0.65f, 0.65f],
            [9, 44, 180, 700], [18, 88, 350, 1400], [4, 20, 80, 400],
            Gun("Slot_1", 0f, "Singleshot", "Projectile_Shot", "Director_Down", false, [0], [4f], [0f], 7f, [30, 120, 480, 1920])),
        Ship("Patrol-ShipData", Explosion, Big, 2f, (1f, 0.8f, 0.9f, 1.5f), [5, 6, 7, 8], [0.9f, 0.9f, 0.9f, 0.9f],
            [6, 22, 88, 264], [33, 132, 600, 1600], [6, 24, 100, 400],
            Gun("Slot_1", 0f, "Singleshot", "Projectile_Shot_HomingMissile", "Director_Straight", true, [2, 5, 5, 5], [0.5f], [3f], 8f, [38, 150, 600, 2400],
                homing: true)),
        Ship("SideShooter-1-ShipData", Explosion2, Big, 1f, (1f, 1f, 1f, 1f), [7, 8, 9, 10], [0.9f, 0.9f, 0.9f, 0.9f],
            [88, 352, 1400, 5600], [33, 132, 520, 2120], [5, 20, 80, 320],
            Gun("Slot_1", 0f, "SingleshotOnParent", "Projectile_Rocket", "Director_Straight", true, [0], [0.5f], [0f], 7f, [60, 240, 960, 3900],
                parented: true, type: WeaponTypes.Plasma, radius: [0f, 0f, 0f, 1f])),
        Ship("Asteroid-1-Data", Explosion, Small, 2f, (0.75f, 1f, 0.8f, 0.9f), [1, 1, 1, 1], [0.5f, 0.5f, 0.5f, 0.5f],
            [44, 180, 700, 2810], Zero, Zero),
    ];

    private static EnemyShipConfigData Ship(
        string id,
        string explosionEffectId,
        string explosionSoundId,
        float speed,
        (float Projectile, float Plasma, float Laser, float Nuclear) armor,
        int[] drops,
        float[] valueModifier,
        float[] health,
        float[] shield,
        float[] shieldRegeneration,
        params GunRow[] guns)
    {
        var rows = new List<EnemyShipParameters>(4);
        for (var value = 1; value <= 4; value++)
        {
            var i = value - 1;
            var slots = new List<EnemyWeaponSlotData>(guns.Length);
            foreach (var gun in guns) slots.Add(gun.Build(value));
            rows.Add(new EnemyShipParameters(
                value,
                speed,
                health[i],
                shield[i],
                shieldRegeneration[i],
                0,
                drops[i],
                valueModifier[i],
                new ArmorModifier(armor.Projectile, armor.Plasma, armor.Laser, armor.Nuclear),
                WeaponModifier.GetDefault,
                slots));
        }
        return new EnemyShipConfigData(id, explosionEffectId, explosionSoundId, rows);
    }

    private static GunRow Gun(
        string slotId,
        float startDelay,
        string weaponTypeId,
        string projectileId,
        string directorId,
        bool rotate,
        int[] shots,
        float[] cooldown,
        float[] pause,
        float projectileSpeed,
        float[] damage,
        bool homing = false,
        bool parented = false,
        int msProjectiles = 0,
        float msCone = 0f,
        WeaponTypes type = WeaponTypes.Projectile,
        float[]? radius = null) =>
        new(slotId, startDelay, weaponTypeId, projectileId, directorId, rotate, shots, cooldown, pause, projectileSpeed, damage,
            homing, parented, msProjectiles, msCone, type, radius ?? [0f]);

    /// <summary>One gun of a ship; per-value arrays hold one value for all rows or four.</summary>
    private sealed record GunRow(
        string SlotId,
        float StartDelay,
        string WeaponTypeId,
        string ProjectileId,
        string DirectorId,
        bool Rotate,
        int[] Shots,
        float[] Cooldown,
        float[] Pause,
        float ProjectileSpeed,
        float[] Damage,
        bool Homing,
        bool Parented,
        int MsProjectiles,
        float MsCone,
        WeaponTypes Type,
        float[] Radius)
    {
        public EnemyWeaponSlotData Build(int value)
        {
            var parameters = new EnemyWeaponParameters(
                PerValue(Cooldown, value),
                PerValue(Pause, value),
                PerValue(Shots, value),
                ProjectileSpeed,
                0f,
                0f,
                0f,
                Damage[value - 1],
                PerValue(Radius, value),
                0,
                Homing,
                Parented,
                MsProjectiles,
                MsCone,
                0f,
                Type);
            return new EnemyWeaponSlotData(SlotId, WeaponTypeId, ProjectileId, DirectorId, 0f, StartDelay, Rotate, parameters);
        }

        private static T PerValue<T>(T[] values, int value) => values.Length == 1 ? values[0] : values[value - 1];
    }
}
