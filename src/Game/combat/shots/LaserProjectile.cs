using System.Numerics;
using Drom.Config;
using Zephrane.Engine;

namespace Drom.Weapons;

/// <summary>A beam that stays where it is placed and, after its warm-up, damages everything inside it until its lifetime ends.</summary>
public class LaserProjectile : Behaviour
{
    public float LifeTime { get; protected set; }

    public float WaitTime { get; protected set; }

    public float Damage { get; protected set; }

    public bool IsInitialized { get; protected set; }

    public virtual void InitializeProjectile(Transform origin, float speed, float lifeTime, float waitTime, float fallingAfterSeconds,
        bool isHoming, Vector2 direction, string layer, float explosionRadius, float damage, WeaponTypes weaponType, int splitShots,
        bool isPiercing, bool isOriginParent, bool isOriginal, bool playSound)
    {
        LifeTime = lifeTime;
        WaitTime = waitTime;
        Damage = damage;
        IsInitialized = true;
    }

    public void ResetTimes() => IsInitialized = true;
}
