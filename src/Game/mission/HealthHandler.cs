/*
 * Tracks what a mission object can lose and carries out its removal at death. A hit enters through
 * DealDamage, which spends one-hit shields, then the regenerating shield, then health; the
 * property setters store each value and raise the events. The shield refills from the frame
 * update, which sleeps while the shield is full and is woken by a new shield value. The death
 * reactions listen to OnHealthChanged and deactivate, destroy or free their object later, not
 * inside the hit. Initialize must run before hits are dealt, and again or through Reinitialize
 * after a disable.
 */
using Drom.Config;
using Drom.Main;
using Drom.Weapons;
using Vellmar.Pooling;
using Zephrane.Engine;

namespace Drom;

/// <summary>
/// Health, a regenerating shield and one-hit shields of anything that can be hurt in a mission; every hit
/// goes through <see cref="DealDamage"/>. Hits count only while the object is on screen.
/// </summary>
public sealed class HealthHandler : Behaviour
{
    /// <summary>
    /// The maxima stay at -1 until Initialize, so a shield of 0 already counts as full and the
    /// update goes to sleep.
    /// </summary>
    private int _maxOneHitShield = -1;
    private float _maxShield = -1f;
    private float _maxHealth = -1f;
    private bool _isInitialized;
    private float _health;
    private float _shield;
    private float _shieldRegen;
    private int _oneHitShield;
    private ArmorModifier? _armor;
    private float _lastTimeDamaged;
    private float _timeToRegenShields;
    /// <summary>
    /// Set once the delay since the last damaging hit has passed; it stays set until another such
    /// hit, Initialize or FullyRegenerateShield clears it.
    /// </summary>
    private bool _isRegeningShields;

    public bool IsInvincible { get; set; }

    /// <summary>(requested value, change of the stored value).</summary>
    public event Action<float, float>? OnHealthChanged;

    /// <summary>(requested value, change of the stored value).</summary>
    public event Action<float, float>? OnShieldChanged;

    /// <summary>Remaining one-hit shields.</summary>
    public event Action<int>? OnOneHitShieldChanged;

    /// <summary>After any change of health, shield, one-hit shields or their maxima (what <see cref="CheckIsUndamaged"/> reads).</summary>
    public event Action? OnStateChanged;

    /// <summary>Where the on-screen test reads the play areas; tests may hand in their own.</summary>
    internal Func<HitAreas>? BoundsSource { get; set; }

    /// <summary>Game time in seconds; tests may pin it.</summary>
    internal Func<float> Clock { get; set; } = () => GameTime.Time;

    public float MaxShield => _maxShield;

    public float ShieldRegen => _shieldRegen;

    public float MaxHealth => _maxHealth;

    public int MaxOneHitShield => _maxOneHitShield;

    public bool IsAlive => _health > 0f;

    public bool IsInitialized => _isInitialized;

    public bool IsRegeneratingShields => _isRegeningShields;

    public float Health
    {
        get => _health;
        set
        {
            if (value == _health) return;
            var old = _health;
            // The stored value stops at 0, but listeners get the unclamped request: from 10,
            // setting -5 stores 0 and reports (-5, -10). There is no upper limit here; the Restore
            // methods apply the maximum.
            _health = Math.Max(0f, value);
            OnHealthChanged?.Invoke(value, _health - old);
            OnStateChanged?.Invoke();
        }
    }

    public float Shield
    {
        get => _shield;
        set
        {
            if (value == _shield) return;
            var old = _shield;
            _shield = Math.Max(0f, value);
            // Wakes the update before listeners run, because it may be asleep from when the shield
            // was full; without this a drained shield would not refill.
            WakeUpdate();
            OnShieldChanged?.Invoke(value, _shield - old);
            OnStateChanged?.Invoke();
        }
    }

    public int OneHitShield
    {
        get => _oneHitShield;
        set
        {
            if (value == _oneHitShield) return;
            _oneHitShield = value;
            OnOneHitShieldChanged?.Invoke(value);
            OnStateChanged?.Invoke();
        }
    }

    /// <summary>
    /// Health and OneHitShield go through their setters, so their listeners run while armor and
    /// shield still hold the previous values. The shield is written directly, which raises no
    /// OnShieldChanged; the closing OnStateChanged covers it.
    /// </summary>
    public void Initialize(float maxHealth, float currentHealth, float shield, float shieldRegen, int oneHitShield, ArmorModifier? armor)
    {
        _maxHealth = maxHealth;
        _maxOneHitShield = oneHitShield;
        Health = currentHealth;
        OneHitShield = oneHitShield;
        _armor = armor;
        _maxShield = shield;
        _shield = shield;
        // Writing the field directly bypasses the setter's wake-up, so it is done here.
        WakeUpdate();
        _shieldRegen = shieldRegen;
        IsInvincible = false;
        _isInitialized = true;
        // Without loaded configuration the delay is 0, and regeneration can begin as soon as the
        // clock passes the moment of the hit.
        _timeToRegenShields = ConfigManager.Instance?.ConfigData?.ShipsConfigData?.TimeToShieldRegeneration ?? 0f;
        _isRegeningShields = false;
        _lastTimeDamaged = 0f;
        OnStateChanged?.Invoke();
    }

    /// <summary>Sets the delay before the shield regenerates (the configuration's value otherwise).</summary>
    internal void SetTimeToRegenShields(float seconds) => _timeToRegenShields = seconds;

    /// <summary>
    /// The order of the checks matters: a hit off screen or on an invincible object changes
    /// nothing, not even the regeneration delay. Ignoring shields skips both kinds of shield but
    /// not the armor. A missing Initialize is logged and the hit still proceeds.
    /// </summary>
    public void DealDamage(float damage, WeaponTypes type, bool isIgnoringShields)
    {
        if (!_isInitialized) Log.Error("Trying to deal damage before HealthHandler is initialized", this);
        if (!IsOnScreen())
        {
            Log.Warning("Trying to deal damage outside of damage or offsetted camera bounds", this);
            return;
        }
        if (IsInvincible) return;
        // Runs before the one-hit shield check, so a hit absorbed there restarts the regeneration
        // delay too. Hits of 0 leave the delay alone.
        if (damage > 0f)
        {
            _lastTimeDamaged = Clock();
            _isRegeningShields = false;
        }
        // One charge swallows the whole hit, whatever its size, and nothing carries over to shield
        // or health.
        if (_oneHitShield > 0 && !isIgnoringShields)
        {
            OneHitShield = _oneHitShield - 1;
            return;
        }
        if (type != WeaponTypes.Raw && _armor is not null)
        {
            var factor = _armor.GetValueOfType(type);
            // Armor divides: 30 damage against a factor of 1.5 becomes 20. A factor of 0 leaves
            // the damage unchanged, which also avoids dividing by zero.
            if (factor != 0f) damage /= factor;
        }
        if (_shield > 0f && !isIgnoringShields)
        {
            // The shield takes what it can and health pays the rest: 20 damage on a shield of 15
            // empties it and costs 5 health.
            var absorbed = Math.Min(damage, _shield);
            Shield = _shield - absorbed;
            if (damage > absorbed) Health = _health - (damage - absorbed);
            return;
        }
        Health = _health - damage;
    }

    public void RestoreHealth(float amount) => Health = Math.Min(_maxHealth, _health + amount);

    /// <summary>
    /// Sets health rather than adding to it, so a value below the current health lowers it.
    /// </summary>
    public void RestoreToHealth(float value) => Health = Math.Min(value, _maxHealth);

    public void AdjustHealthOnParameterChange(float delta, float newMaxHealth)
    {
        // The new maximum is stored first because RestoreHealth caps against it: going from 100 to
        // 120 with a delta of 20 lifts 70 health to 90.
        _maxHealth = newMaxHealth;
        RestoreHealth(delta);
        // Raised even if health did not move, since a changed maximum alone can alter
        // CheckIsUndamaged.
        OnStateChanged?.Invoke();
    }

    public void RestoreShields() => Shield = _maxShield;

    public void FullyRegenerateShield()
    {
        Shield = _maxShield;
        _isRegeningShields = false;
    }

    public void AddOneHitShields(int count) => OneHitShield = _oneHitShield + count;

    /// <summary>
    /// Restores just the flag that OnDisable clears; health, shields and armor keep the values they
    /// had.
    /// </summary>
    public void Reinitialize() => _isInitialized = true;

    /// <summary>
    /// Health of 0 counts as undamaged as well, whatever the shields hold. Surplus one-hit shields
    /// do not count as damage.
    /// </summary>
    public bool CheckIsUndamaged() =>
        (_health == _maxHealth && _oneHitShield >= _maxOneHitShield && _shield >= _maxShield) || _health == 0f;

    /// <summary>One frame of shield regeneration over the given scaled time.</summary>
    internal void RegenerateShield(float deltaTime)
    {
        if (_shield >= _maxShield) return;
        if (!_isRegeningShields && Clock() > _lastTimeDamaged + _timeToRegenShields) _isRegeningShields = true;
        if (!_isRegeningShields) return;
        // The step is cut to the missing amount: at 10 per second over 0.1 seconds, a shield of
        // 49.5 out of 50 gains 0.5, not 1. At zero health nothing is added.
        if (_health > 0f) Shield = _shield + Math.Min(_shieldRegen * deltaTime, _maxShield - _shield);
    }

    protected override void OnUpdate()
    {
        // A full shield stays full until its value or its maximum is set: the update sleeps in its place until then.
        if (_shield >= _maxShield)
        {
            SleepUpdate();
            return;
        }
        RegenerateShield(GameTime.DeltaTime);
    }

    protected override void OnDisable() => _isInitialized = false;

    private bool IsOnScreen()
    {
        var p = Transform.Position;
        var boxes = BoundsSource?.Invoke() ?? HitAreas.FromManager();
        return boxes.Contains(p);
    }

    /// <summary>The two boxes a hit must lie in, tested in 2D with edges inclusive.</summary>
    internal readonly record struct HitAreas(Bounds Damage, Bounds Offsetted)
    {
        public static HitAreas FromManager()
        {
            var m = CameraBoundsManager.Instance;
            // With no manager both boxes are zero-sized at the origin, so hits anywhere else are
            // rejected.
            return m is null ? default : new HitAreas(m.DamageBounds, m.OffsettedCameraBounds);
        }

        /// <summary>
        /// With the manager's boxes the damage box is the tighter one: for a camera width of 10 it
        /// reaches 5.5 from the centre, the offsetted box 6.5.
        /// </summary>
        public bool Contains(System.Numerics.Vector3 p) => Inside(Damage, p) && Inside(Offsetted, p);

        private static bool Inside(Bounds b, System.Numerics.Vector3 p) =>
            Math.Abs(p.X - b.Center.X) <= b.Extents.X && Math.Abs(p.Y - b.Center.Y) <= b.Extents.Y;
    }
}

/// <summary>Base of the three death reactions: at a health of 0 or less, <see cref="PreDestroy"/> then <see cref="Destroy"/>.</summary>
public abstract class DeathReaction : Behaviour
{
    protected abstract HealthHandler? Handler { get; }

    protected abstract float DestroyTimeOffset { get; }

    public virtual void PreDestroy()
    {
    }

    /// <summary>
    /// Hides the inherited member, so a call through a base engine type does not reach the death
    /// reaction.
    /// </summary>
    public abstract new void Destroy();

    protected void OnHealthChanged(float requested, float change)
    {
        // Tests the requested value, which may be negative, rather than the stored one.
        if (requested > 0f) return;
        PreDestroy();
        // Even without an offset the removal waits for the next frame, so the health setter and
        // its remaining listeners finish first. PreDestroy has already run by then, inside the
        // setter.
        if (DestroyTimeOffset > 0f) this.ActionAfterSeconds(Destroy, DestroyTimeOffset);
        else this.ActionNextFrame(Destroy);
    }
}

/// <summary>Deactivates an object when its handler's health reaches 0.</summary>
public sealed class DeactivateOnDeath : DeathReaction
{
    public SceneObject? GameObjectToBeDeactivated { get; set; }

    public HealthHandler? HealthHandler { get; set; }

    public float DestroyTimeOffsetSeconds { get; set; }

    protected override HealthHandler? Handler => HealthHandler;

    protected override float DestroyTimeOffset => DestroyTimeOffsetSeconds;

    public override void Destroy() => GameObjectToBeDeactivated?.SetActive(false);

    protected override void OnEnable()
    {
        // Subscribes to the handler present at this moment, so it must be assigned before
        // enabling; OnDisable undoes the subscription.
        if (HealthHandler is not null) HealthHandler.OnHealthChanged += OnHealthChanged;
    }

    protected override void OnDisable()
    {
        if (HealthHandler is not null) HealthHandler.OnHealthChanged -= OnHealthChanged;
    }
}

/// <summary>Destroys an object when its handler's health reaches 0.</summary>
public sealed class DestroyOnDeath : DeathReaction
{
    public SceneObject? GameObjectToBeDestroyed { get; set; }

    public HealthHandler? HealthHandler { get; set; }

    public float DestroyTimeOffsetSeconds { get; set; }

    protected override HealthHandler? Handler => HealthHandler;

    protected override float DestroyTimeOffset => DestroyTimeOffsetSeconds;

    public override void Destroy() => GameObjectToBeDestroyed?.Destroy();

    protected override void OnEnable()
    {
        // Needs its handler assigned before enabling, since a later assignment is not subscribed
        // until the next enable.
        if (HealthHandler is not null) HealthHandler.OnHealthChanged += OnHealthChanged;
    }

    protected override void OnDisable()
    {
        if (HealthHandler is not null) HealthHandler.OnHealthChanged -= OnHealthChanged;
    }
}

/// <summary>Returns a pooled object to its pool when its handler's health reaches 0; bound by code.</summary>
public sealed class FreeOnDeath : DeathReaction
{
    private HealthHandler? _healthHandler;
    private PooledBehaviour? _pooledObjectToBeFreed;
    private float _destroyTimeOffset;
    private bool _isInitialized;

    protected override HealthHandler? Handler => _healthHandler;

    protected override float DestroyTimeOffset => _destroyTimeOffset;

    public void Initialize(HealthHandler healthHandler, PooledBehaviour pooledObjectToBeFreed, float destroyTimeOffset)
    {
        // Drops the earlier subscription first, so calling Initialize again with the same handler
        // does not make one death run the reaction twice.
        if (_healthHandler is not null) _healthHandler.OnHealthChanged -= OnHealthChanged;
        _healthHandler = healthHandler;
        _pooledObjectToBeFreed = pooledObjectToBeFreed;
        _destroyTimeOffset = destroyTimeOffset;
        _healthHandler.OnHealthChanged += OnHealthChanged;
        _isInitialized = true;
    }

    public override void Destroy() => _pooledObjectToBeFreed?.RequestFree();

    /// <summary>
    /// Nothing resubscribes on enable, so an object reused from its pool needs Initialize again
    /// before its death can free it.
    /// </summary>
    protected override void OnDisable()
    {
        if (!_isInitialized || _healthHandler is null) return;
        _healthHandler.OnHealthChanged -= OnHealthChanged;
    }
}
