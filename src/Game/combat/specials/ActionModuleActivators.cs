/*
 * Four specials that run from the base class's Activate call. The bomb is taken from its template,
 * started and then left to itself. Shield and swords switch something on, wait for the duration in
 * a routine and switch it off again. The laser uses no routine: a pair of clock values decides
 * whether it is on, trigger events queue targets, OnFixedStep deals the damage and OnUpdate
 * switches everything off when the time is up.
 */
using System.Collections;
using Drom.Config;
using Drom.Main;
using Vellmar.Collision;
using Zephrane.Engine;
using Zephrane.Engine.Audio;

namespace Drom.Weapons;

/// <summary>Bomb: a smart bomb from the pool at the module, with the module's damage.</summary>
public sealed class ActionModuleActivatorSmartbomb : ActionModuleActivator
{
    public override void Activate()
    {
        var template = AssetManager.Instance?.GetSmartBombTemplate?.Get<SmartBomb>();
        if (template is null)
        {
            Log.Error("The catalogue has no smart bomb.", this);
            return;
        }
        var bomb = template.Get<SmartBomb>(false);
        if (bomb is null) return;
        // Position, activation and Play must keep this order: enabling the bomb resets its radius
        // and hit history, and Play then starts the blast from that clean state.
        bomb.Transform.Position = Transform.Position;
        bomb.Owner.SetActive(true);
        bomb.Play(Damage);
        AudioEventPlayer.Current.Play(SoundId, bomb.Owner, 99, alwaysPlay: true);
    }
}

/// <summary>Shield: the ship is invincible for the duration; a new activation restarts it.</summary>
public sealed class ActionModuleActivatorSupershield : ActionModuleActivator
{
    private Routine? _routine;

    public override void Activate()
    {
        // The earlier routine has to be stopped, or its end would cut the new shield short: with a
        // duration of 5 and activations at 0 and 3, the shield would drop at 5 instead of 8.
        StopRoutine(_routine);
        _routine = StartRoutine(Shield());
    }

    private IEnumerator Shield()
    {
        AudioEventPlayer.Current.Play(SoundId, null, 99, alwaysPlay: true);
        // Kept in a local so that the handler made invincible is the same one that is reset after
        // the wait.
        var health = ActionModule.HealthHandler;
        if (health is not null) health.IsInvincible = true;
        yield return new WaitSeconds(Duration);
        if (health is not null) health.IsInvincible = false;
        _routine = null;
    }
}

/// <summary>Swords: the blades are out for the duration; a new activation restarts it.</summary>
public sealed class ActionModuleActivatorSpaceSword : ActionModuleActivator
{
    private Routine? _routine;

    public SpaceSword[] Swords { get; set; } = [];

    protected override void OnStart()
    {
        base.OnStart();
        // The blades start hidden; only the routine in Activate brings them out.
        foreach (var sword in Swords) sword.Owner.SetActive(false);
    }

    public override void Initialize()
    {
        base.Initialize();
        // The blades hold their own damage value, so it is passed on each time the module is
        // initialised.
        foreach (var sword in Swords) sword.Damage = Damage;
    }

    public override void Activate()
    {
        // As with the shield, a routine left running would hide the blades before the renewed
        // duration is over.
        StopRoutine(_routine);
        _routine = StartRoutine(Blades());
    }

    private IEnumerator Blades()
    {
        foreach (var sword in Swords) sword.Owner.SetActive(true);
        yield return new WaitSeconds(Duration);
        foreach (var sword in Swords) sword.Owner.SetActive(false);
        _routine = null;
    }
}

/// <summary>Laser: a beam in front of the ship dealing its damage per second to everything inside, Raw, shields first.</summary>
public sealed class ActionModuleActivatorLaser : ActionModuleActivator
{
    private readonly List<HealthHandler> _toDamageList = new();
    private readonly List<HealthHandler> _toAddList = new();
    private readonly List<HealthHandler> _toRemoveList = new();
    private ColliderListener2D? _colliderListener;
    private Collider2D? _collider;
    private SceneObject? _testEffect;
    /// <summary>
    /// Both clock values start at 0, so the beam is off until the first activation.
    /// </summary>
    private float _currentTimerTick;
    private float _nextTimerTick;
    private AudioEmitter? _audioEmitter;
    private bool _subscribed;

    public ColliderListener2D? ColliderListener
    {
        get => _colliderListener;
        set => _colliderListener = value;
    }

    public Collider2D? BeamCollider
    {
        get => _collider;
        set => _collider = value;
    }

    public SceneObject? BeamEffect
    {
        get => _testEffect;
        set => _testEffect = value;
    }

    public bool IsOn => _currentTimerTick < _nextTimerTick;

    public IReadOnlyList<HealthHandler> Targets => _toDamageList;

    protected override void OnStart()
    {
        base.OnStart();
        _testEffect?.SetActive(false);
        if (_collider is not null) _collider.Enabled = false;
    }

    public override void Activate()
    {
        var now = GameTime.Time;
        // Only the change from off to on starts sound, effect, collider and subscriptions;
        // activating a running beam just renews its clock. With a duration of 4, activations at 10
        // and 12 give one beam that ends at 16. The test must come before the clock is set, since
        // that changes IsOn.
        if (!IsOn)
        {
            _audioEmitter = AudioEventPlayer.Current.Play(SoundId, null, 99, alwaysPlay: true);
            _testEffect?.SetActive(true);
            if (_collider is not null) _collider.Enabled = true;
            if (_colliderListener is not null && !_subscribed)
            {
                _colliderListener.OnColliderTriggerEnter += OnTriggerEnter;
                _colliderListener.OnColliderTriggerExit += OnTriggerExit;
                _subscribed = true;
            }
        }
        _currentTimerTick = now;
        _nextTimerTick = now + Duration;
    }

    private void OnTriggerEnter(object? sender, TriggerEventArgs2D e)
    {
        var health = HealthOf(e.Other);
        // Queued so that the target list changes only at the start of a fixed step or at
        // switch-off, not while it is being enumerated.
        if (health is not null) _toAddList.Add(health);
    }

    private void OnTriggerExit(object? sender, TriggerEventArgs2D e)
    {
        var health = HealthOf(e.Other);
        if (health is not null) _toRemoveList.Add(health);
    }

    private static HealthHandler? HealthOf(Collider2D collider) => CombatTargets.HealthOf(collider);

    protected override void OnFixedStep()
    {
        if (!IsOn) return;
        // Entries go in before exits come out, so a target that crossed the beam between two steps
        // does not remain listed.
        _toDamageList.AddRange(_toAddList);
        foreach (var gone in _toRemoveList) _toDamageList.Remove(gone);
        // Scales damage per second to one step: 100 at a step of 0.02 is 2.
        var damage = Damage * GameTime.FixedDeltaTime;
        foreach (var target in _toDamageList) target.DealDamage(damage, WeaponTypes.Raw, false);
        _toAddList.Clear();
        _toRemoveList.Clear();
    }

    protected override void OnUpdate()
    {
        if (!IsOn) return;
        // The clock is advanced by frame time here, not read from GameTime; once it reaches the
        // end, IsOn turns false and the switch-off below runs a single time.
        _currentTimerTick += GameTime.DeltaTime;
        if (_currentTimerTick < _nextTimerTick) return;
        // Handlers are detached before the collider is disabled, so an exit raised by disabling it
        // cannot reach the queues. Clearing the lists then leaves the next activation without old
        // targets.
        if (_colliderListener is not null && _subscribed)
        {
            _colliderListener.OnColliderTriggerEnter -= OnTriggerEnter;
            _colliderListener.OnColliderTriggerExit -= OnTriggerExit;
        }
        _subscribed = false;
        if (_collider is not null) _collider.Enabled = false;
        _testEffect?.SetActive(false);
        _toDamageList.Clear();
        _toAddList.Clear();
        _toRemoveList.Clear();
        _audioEmitter?.Stop();
        _audioEmitter = null;
    }
}
