using System.Collections;
using Drom.Config;
using Drom.Weapons;
using Zephrane.Engine;

namespace Drom.Enemy;

/// <summary>The boss's beams: armed per stage, then lit one after another in a newly drawn order, in endless cycles.</summary>
public sealed class EnemyWeaponBossLaser : Behaviour
{
    public const float _laserOnTime = 10.5f;
    public const float _timeBetweenLaserActivations = 0.5f;
    public const float _initialWaitTime = 3f;

    private LaserProjectile[] _laserProjectiles = [];
    private int[] _orderToActivateLasers = [];
    private readonly WaitSeconds _between = new(_timeBetweenLaserActivations);
    private readonly WaitSeconds _initialWait = new(_initialWaitTime);
    private WaitWhile? _whileSeveralOn;

    public BossShipWeaponData? LaserWeaponData { get; set; }

    /// <summary>Draws the step of the next order in [1, 4]; the engine's shared generator unless a test sets it.</summary>
    public Func<int> DrawStep { get; set; } = () => EngineRandom.Range(1, 5);

    public IReadOnlyList<LaserProjectile> LaserProjectiles => _laserProjectiles;

    public IReadOnlyList<int> Order => _orderToActivateLasers;

    /// <summary>Sets the beams (children of the boss), all switched off, and the first order 0 .. n − 1.</summary>
    public void SetBeams(LaserProjectile[] beams)
    {
        _laserProjectiles = beams;
        _orderToActivateLasers = new int[beams.Length];
        for (var i = 0; i < beams.Length; i++)
        {
            _orderToActivateLasers[i] = i;
            beams[i].Owner.SetActive(false);
        }
    }

    public void Initialize(string id, int value, string stageWeaponId, float formationValue)
    {
        var data = LaserWeaponData ??= GetComponent<BossShipWeaponData>() ?? Owner.AddComponent<BossShipWeaponData>();
        data.Initialize(id, value, stageWeaponId, formationValue);
        var slot = data.GetEnemyWeaponSlotData();
        if (slot is null)
        {
            Log.Error("The boss laser '" + id + "' has no gun.", this);
            return;
        }
        // The neutral record comes first, so the copy's type is Projectile whatever the gun says.
        var parameters = EnemyWeaponParameters.EmptyOffset.Add(slot.WeaponParameters);
        parameters.AdjustDamage(data.WeaponBoni);
        foreach (var beam in _laserProjectiles)
        {
            beam.InitializeProjectile(Transform, parameters.ProjectileSpeed, parameters.ProjectileLifeTime, parameters.ProjectileWaitTime,
                parameters.FallingAfterSeconds, parameters.IsHoming, System.Numerics.Vector2.Zero, Layers.NameToLayer("Enemy_Projectile"), parameters.ExplosionRadius,
                parameters.Damage, parameters.WeaponType, parameters.NumberOfSplitShots, false, parameters.IsOriginParent, true, false);
            beam.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            beam.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        }
    }

    public void StartShooting() => StartRoutine(StartAfterWait());

    public void StopShooting()
    {
        StopAllRoutines();
        foreach (var beam in _laserProjectiles) beam.Owner.SetActive(false);
    }

    public void Shoot() => StartRoutine(Cycle());

    private IEnumerator StartAfterWait()
    {
        yield return _initialWait;
        Shoot();
    }

    private IEnumerator Cycle()
    {
        while (true)
        {
            DrawOrder(_orderToActivateLasers, DrawStep());
            for (var i = 0; i < _orderToActivateLasers.Length; i++)
            {
                var beam = _laserProjectiles[_orderToActivateLasers[i]];
                beam.ResetTimes();
                beam.Owner.SetActive(true);
                beam.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
                StartRoutine(SwitchOff(beam));
                yield return _between;
            }
            yield return _whileSeveralOn ??= new WaitWhile(MoreThanOneOn);
        }
    }

    private static IEnumerator SwitchOff(LaserProjectile beam)
    {
        yield return new WaitSeconds(_laserOnTime);
        beam.Owner.SetActive(false);
    }

    private bool MoreThanOneOn()
    {
        var on = 0;
        foreach (var beam in _laserProjectiles)
        {
            if (beam.Owner.ActiveSelf) on++;
        }
        return on > 1;
    }

    /// <summary>
    /// The next activation order: from the current first entry, steps of <paramref name="step"/> folded back into
    /// range. Some counts and steps fold to n or more (3 beams, step 4: 0, 2, 4); such an entry is taken modulo n.
    /// </summary>
    public static void DrawOrder(int[] order, int step)
    {
        var n = order.Length;
        if (n == 0) return;
        var s = order[0];
        for (var i = 0; i < n; i++)
        {
            var b = s + step * i;
            var entry = b < n ? b : b % n + b / n;
            if (entry >= n) entry %= n;
            order[i] = entry;
            Log.Info(string.Format("NEXT LASER: {0}", entry));
        }
    }
}
