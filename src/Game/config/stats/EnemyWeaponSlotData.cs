using Drom.Config;
using Drom.Weapons;
using Newtonsoft.Json;

namespace Drom.Enemy;

/// <summary>One gun mounted on an enemy: mount point, gun kind, projectile, aiming director and its numbers.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class EnemyWeaponSlotData
{
    [JsonProperty("prm")]
    private EnemyWeaponParameters _weaponParameters = null!;

    [JsonProperty("wpn")]
    private string _weaponTypeId = null!;

    [JsonProperty("prj")]
    private string _projectileId = null!;

    [JsonProperty("dir")]
    private string _shotDirectorId = null!;

    [JsonProperty("dsp")]
    private float _shotDirectorSpeed;

    [JsonProperty("rwp")]
    private bool _rotateWeapon;

    [JsonProperty("slt")]
    private string _slotId = null!;

    [JsonProperty("sdl")]
    private float _startDelay;

    private EnemyWeaponSlotData()
    {
    }

    public EnemyWeaponSlotData(
        string slotId,
        string weaponTypeId,
        string projectileId,
        string shotDirectorId,
        float shotDirectorSpeed,
        float startDelay,
        bool rotateWeapon,
        EnemyWeaponParameters weaponParameters)
    {
        _slotId = slotId;
        _weaponTypeId = weaponTypeId;
        _projectileId = projectileId;
        _shotDirectorId = shotDirectorId;
        _shotDirectorSpeed = shotDirectorSpeed;
        _startDelay = startDelay;
        _rotateWeapon = rotateWeapon;
        _weaponParameters = weaponParameters;
    }

    public EnemyWeaponParameters WeaponParameters => _weaponParameters;

    public string WeaponTypeId => _weaponTypeId;

    public string ShotDirectorId => _shotDirectorId;

    public float ShotDirectorSpeed => _shotDirectorSpeed;

    public float StartDelay => _startDelay;

    public bool RotateWeapon => _rotateWeapon;

    public string SlotId => _slotId;

    /// <summary>The stored projectile id, without colour.</summary>
    public string ProjectileIdClear => _projectileId;

    /// <summary>The projectile asset of the slot's own damage type.</summary>
    public string ProjectileId => ProjectileIdWithColorCode(_weaponParameters.WeaponType);

    /// <summary>
    /// The projectile asset id for a damage type: the stored id, the type's colour and "_Enemy". Laser's asset
    /// is the upward red one; a type without a colour (Raw) gets none.
    /// </summary>
    public string ProjectileIdWithColorCode(WeaponTypes weaponType)
    {
        var color = weaponType switch
        {
            WeaponTypes.Projectile => "_Yellow",
            WeaponTypes.Plasma => "_Blue",
            WeaponTypes.Laser => "_Red_Up",
            WeaponTypes.Nuclear => "_Green",
            _ => string.Empty,
        };
        return _projectileId + color + "_Enemy";
    }
}
