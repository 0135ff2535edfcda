using Drom.Config;
using Drom.Main;
using Drom.Weapons;
using Zephrane.Engine;

namespace Drom.Enemy;

/// <summary>Mounts one enemy weapon from a gun record: parameters, projectile, shot director and weapon under a parent.</summary>
internal static class EnemyWeaponMount
{
    /// <summary>
    /// The weapon of <paramref name="slot"/> under <paramref name="parent"/>, not started. Unless
    /// <paramref name="keepType"/>, the shots take <paramref name="weaponType"/> and its colour; the damage is
    /// adjusted by <paramref name="boni"/>.
    /// </summary>
    public static EnemyWeapon? Mount(SceneObject creator, EnemyWeaponSlotData slot, bool keepType, WeaponTypes weaponType, WeaponModifier boni,
        Transform parent, Transform weaponTransform, Transform shotOrigin, Transform? shotTarget, bool rotationFlip, List<EnemyWeaponDirector>? directors = null)
    {
        var assets = AssetManager.Instance;
        var parameters = EnemyWeaponParameters.EmptyOffset.Add(slot.WeaponParameters);
        if (!keepType) parameters.AdjustWeaponType(weaponType);
        parameters.AdjustDamage(boni);
        var projectileId = keepType ? slot.ProjectileIdClear : slot.ProjectileIdWithColorCode(weaponType);
        var projectile = (assets?.GetProjectileAssetData(projectileId) as ProjectileTypeAssetData)?.Projectile;
        if (projectile is null) Log.Warning("The catalogue has no projectile '" + projectileId + "'.");
        EnemyWeaponDirector? director = null;
        if (assets?.GetEnemyDirectorWeaponAssetData(slot.ShotDirectorId) is EnemyWeaponDirectorTypeAssetData { Template: { } directorTemplate })
        {
            director = directorTemplate.Instantiate(parent.Owner).GetComponent<EnemyWeaponDirector>();
            director?.Initialize(slot.ShotDirectorSpeed, weaponTransform, shotOrigin);
            if (director is not null) directors?.Add(director);
        }
        if (assets?.GetEnemyWeaponAssetData(slot.WeaponTypeId) is not EnemyWeaponTypeAssetData { Template: { } weaponTemplate })
        {
            Log.Warning("The catalogue has no enemy weapon '" + slot.WeaponTypeId + "'.");
            return null;
        }
        var weapon = weaponTemplate.Instantiate(parent.Owner).GetComponent<EnemyWeapon>();
        weapon?.Initialize(creator, weaponTransform, shotOrigin, shotTarget ?? shotOrigin, rotationFlip, parameters, projectile, director,
            slot.RotateWeapon, slot.StartDelay);
        return weapon;
    }
}
