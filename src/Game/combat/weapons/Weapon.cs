using System.Numerics;
using Drom.Config;
using Zephrane.Engine;

namespace Drom.Weapons;

/// <summary>
/// One player gun: its stat record and a fire clock on game time. It fires in the first frame at or after
/// each whole multiple of its base cooldown, at most once per frame; overcharge never changes the rate.
/// </summary>
public class Weapon : Behaviour
{
    private Vector2 _shotDirection;
    private WeaponParameters _weaponParameters = WeaponParameters.EmptyOffset;
    private float _nextShotTime;
    private float _currentOverchargePercent;

    /// <summary>The fire signal: projectile template, origin, direction.</summary>
    public event Action<Projectile, Transform, Vector2>? OnShoot;

    public event Action? OnOverchargeAdjust;

    public event Action? OnInit;

    public WeaponParameters OverchargeWeaponParameters { get; private set; } = WeaponParameters.EmptyOffset;

    public Transform? ShotOrigin { get; private set; }

    public Transform? ShotTarget { get; private set; }

    public SceneObject? Creator { get; private set; }

    public Projectile? ProjectilePrefab { get; private set; }

    public bool IsInitialized { get; private set; }

    public bool IsShooting { get; private set; }

    public Vector2 ShotDirection => _shotDirection;

    public float NextShotTime => _nextShotTime;

    public float CurrentOverchargePercent => _currentOverchargePercent;

    /// <summary>The base record plus the overcharge share; built anew on each read (read on arming and overcharge changes only).</summary>
    public WeaponParameters WeaponParameters
    {
        get => _weaponParameters.Add(OverchargeWeaponParameters.MultiplyPercentage(_currentOverchargePercent));
        set => _weaponParameters = value;
    }

    /// <summary>The base record alone: the fire clock's cooldown.</summary>
    public WeaponParameters BaseWeaponParameters => _weaponParameters;

    /// <summary>The overcharge multiplier of the configuration; tests and tools may replace it.</summary>
    public static Func<WeaponParameters> OverchargeMultiplier { get; set; } = DefaultOverchargeMultiplier;

    public void Initialize(SceneObject creator, WeaponParameters weaponParameters, Projectile projectilePrefab, Transform shotOrigin, Transform shotTarget)
    {
        Creator = creator;
        _weaponParameters = weaponParameters ?? throw new ArgumentNullException(nameof(weaponParameters));
        OverchargeWeaponParameters = weaponParameters.Multiply(OverchargeMultiplier());
        ProjectilePrefab = projectilePrefab;
        ShotOrigin = shotOrigin;
        ShotTarget = shotTarget;
        _currentOverchargePercent = 0f;
        _nextShotTime = GetNextShotTime();
        var d = shotTarget.Position - shotOrigin.Position;
        var n = d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.UnitY;
        _shotDirection = new Vector2(n.X, n.Y);
        OnInit?.Invoke();
        IsInitialized = true;
        IsShooting = false;
    }

    public void StartShooting()
    {
        _nextShotTime = GetNextShotTime();
        IsShooting = true;
    }

    public void StopShooting() => IsShooting = false;

    public void AdjustOvercharge(float percentage)
    {
        _currentOverchargePercent = percentage;
        OnOverchargeAdjust?.Invoke();
    }

    /// <summary>c × ceil(t / c) on game time with the base cooldown c.</summary>
    public float GetNextShotTime() => GetNextShotTime(GameTime.Time, _weaponParameters.ShotCooldown);

    public static float GetNextShotTime(float time, float cooldown) =>
        cooldown > 0f ? cooldown * MathF.Ceiling(time / cooldown) : time;

    protected override void OnUpdate()
    {
        if (!IsInitialized || !IsShooting || GameTime.Time < _nextShotTime) return;
        if (ProjectilePrefab is not null && ShotOrigin is not null) OnShoot?.Invoke(ProjectilePrefab, ShotOrigin, _shotDirection);
        _nextShotTime = GetNextShotTime();
    }

    private static WeaponParameters DefaultOverchargeMultiplier() =>
        ConfigManager.Instance?.ConfigData?.CollectablesConfigData?.OverChargeWeaponParametersMultiplier ?? WeaponParameters.EmptyOffset;
}
