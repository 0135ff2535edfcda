/*
 * Trigger events only queue health handlers; OnFixedStep merges the queues into the target list
 * and deals the damage, while OnUpdate advances the clock and ends the beam. IsIdle gates both,
 * holding them back during warm-up, after expiry and before initialisation. The clock is set by
 * ResetClock, both when the projectile is initialised and when ResetTimes restarts it. The lists
 * are emptied on enable and on expiry, so a reused beam starts without old targets.
 */
using System.Numerics;
using Drom.Config;
using Vellmar.Collision;
using Zephrane.Engine;
using Zephrane.Engine.Audio;

namespace Drom.Weapons;

/// <summary>
/// A beam that does not fly: it stays where it is placed and, after its warm-up, damages everything inside it
/// (damage per second × the fixed step, Raw, shields first) until its lifetime ends; a lifetime of 0 or less runs
/// until its owner takes it back. Entries and exits are batched per physics step.
/// </summary>
public class LaserProjectile : Projectile
{
    private readonly List<HealthHandler> _toDamageList = new();
    private readonly List<HealthHandler> _toAddList = new();
    private readonly List<HealthHandler> _toRemoveList = new();
    private float _waitUntil;
    /// <summary>
    /// Time of the last update that was not idle, not the current time. With an end at 12, an
    /// update at 12.01 still finds 11.98 here, passes IsIdle, stores 12.01 and frees the beam;
    /// later updates are idle.
    /// </summary>
    private float _currentTimerTick;
    private float _nextTimerTick;
    private bool _exitSubscribed;
    private Action? _playImpactSound;

    public IReadOnlyList<HealthHandler> Targets => _toDamageList;

    public override void InitializeProjectile(Transform origin, float speed, float lifeTime, float waitTime, float fallingAfterSeonds,
        bool isHoming, Vector2 shotDirection, int layerMask, float explosionRadius, float damage, WeaponTypes weaponType,
        int numberofSplitShots, bool isPiercing, bool isOriginParent, bool isOriginal, bool playMusic)
    {
        base.InitializeProjectile(origin, speed, lifeTime, waitTime, fallingAfterSeonds, isHoming, shotDirection, layerMask, explosionRadius,
            damage, weaponType, numberofSplitShots, isPiercing, isOriginParent, isOriginal, playMusic);
        // The sound waits for the warm-up to pass, and the delegate is cached so that repeated
        // shots do not allocate a new one.
        if (PlaySound && SoundOnImpactID.Length > 0) this.ActionAfterSeconds(_playImpactSound ??= PlayImpactSound, WaitTime);
        ResetClock();
    }

    /// <summary>Restarts an armed beam's warm-up and lifetime from now.</summary>
    public void ResetTimes()
    {
        ResetClock();
        // IsIdle holds the beam back while this is false, so resetting the clock alone would not
        // restart it.
        IsInitialized = true;
    }

    private void ResetClock()
    {
        var now = GameTime.Time;
        _currentTimerTick = now;
        // Lifetime counts from now and so includes the warm-up: started at 10 with a wait of 0.5
        // and a lifetime of 2, the beam deals damage from just after 10.5 until 12.
        _nextTimerTick = now + LifeTime;
        _waitUntil = now + WaitTime;
    }

    private void PlayImpactSound() => AudioEventPlayer.Current.PlayOneShot(SoundOnImpactID, Owner, 99, alwaysPlay: true);

    protected override void OnEnable()
    {
        if (IsInitialized && SoundOnImpactID.Length > 0) this.ActionAfterSeconds(_playImpactSound ??= PlayImpactSound, WaitTime);
        base.OnEnable();
        _toDamageList.Clear();
        _toAddList.Clear();
        _toRemoveList.Clear();
        // The flag keeps the exit handler subscribed once per enable; a second subscription would
        // queue two removals for one exit.
        if (ColliderListener is not null && !_exitSubscribed)
        {
            ColliderListener.OnColliderTriggerExit += ColliderListener_OnColliderTriggerExit;
            _exitSubscribed = true;
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (ColliderListener is not null && _exitSubscribed) ColliderListener.OnColliderTriggerExit -= ColliderListener_OnColliderTriggerExit;
        _exitSubscribed = false;
    }

    protected override void ColliderListener_OnColliderTriggerEnter(object? sender, TriggerEventArgs2D args)
    {
        var health = CombatTargets.HealthOf(args.Other);
        if (health is null) return;
        Log.Info("ADDED PLAYER", this);
        // Only queued here, so the target list is not altered while OnFixedStep is enumerating it.
        // Entries made during warm-up stay queued until the first active step.
        _toAddList.Add(health);
    }

    protected virtual void ColliderListener_OnColliderTriggerExit(object? sender, TriggerEventArgs2D args)
    {
        var health = CombatTargets.HealthOf(args.Other);
        if (health is null) return;
        Log.Info("REMOVED PLAYER", this);
        _toRemoveList.Add(health);
    }

    private bool IsIdle(float now) =>
        (LifeTime > 0f && _currentTimerTick >= _nextTimerTick) || _waitUntil >= now || !IsInitialized;

    protected override void OnUpdate()
    {
        StepFall();
        var now = GameTime.Time;
        if (IsIdle(now)) return;
        _currentTimerTick = now;
        if (LifeTime > 0f && now >= _nextTimerTick)
        {
            _toDamageList.Clear();
            _toAddList.Clear();
            _toRemoveList.Clear();
            RequestFree();
        }
    }

    protected override void OnFixedStep()
    {
        if (IsIdle(GameTime.Time)) return;
        // Entries are merged before exits, so a target that came and went between two steps
        // cancels out. Each exit removes one entry, so a handler that entered through two
        // colliders stays listed until both have left.
        _toDamageList.AddRange(_toAddList);
        foreach (var gone in _toRemoveList) _toDamageList.Remove(gone);
        // Damage is per second: 50 with a fixed step of 0.02 gives 1 per step.
        var damage = Damage * GameTime.FixedDeltaTime;
        foreach (var target in _toDamageList) target.DealDamage(damage, WeaponTypes.Raw, false);
        _toAddList.Clear();
        _toRemoveList.Clear();
    }
}
