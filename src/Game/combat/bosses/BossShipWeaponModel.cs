using Zephrane.Engine;

namespace Drom.Enemy;

/// <summary>A destructible weapon part of a boss: health, a weapon the boss's state switches, drops and an explosion.</summary>
public sealed class BossShipWeaponModel : Behaviour
{
    /// <summary>Raised with the part once it has been destroyed.</summary>
    public event Action<BossShipWeaponModel>? OnDestroyEvent;

    public event Action? OnInitialize;

    public BossShipWeaponData BossShipWeaponData => GetComponent<BossShipWeaponData>()!;

    public bool IsFiring { get; private set; }

    public bool IsHittable { get; private set; } = true;

    public void Initialize(string id, int value, string stageWeaponId, float formationValue, string powerUpId, Drom.Config.WeaponTypes weaponType)
    {
    }

    public void SetHittable(bool hittable) => IsHittable = hittable;

    public void StartWeapon() => IsFiring = true;

    public void StopWeapon() => IsFiring = false;

    internal void RaiseDestroyed() => OnDestroyEvent?.Invoke(this);

    internal void RaiseInitialized() => OnInitialize?.Invoke();
}
