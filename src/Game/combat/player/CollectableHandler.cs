/*
 * Turns each pick-up into its effect through ProcessCollectable. Shield and health act at once
 * through the health handler, overcharge raises a level that lasts, and speed and armour switch on
 * a flag in the ship data with an end time kept in a dictionary. OnUpdate switches those flags off
 * when their time has passed. It also waits for the level to be ready and then applies a bought
 * overcharge fill a single time.
 */
using Drom.Config;
using Drom.Enemy.Collectable;
using Drom.Main;
using Drom.SaveLoad;
using Zephrane.Engine;
using Zephrane.Engine.Audio;

namespace Drom.Player;

/// <summary>Applies collected pick-ups to the ship: points, overcharge levels, timed speed and armour, shield and health.</summary>
public sealed class CollectableHandler : Behaviour
{
    public const string COLLECTABLE_POINTS = "POINTS_ONCOLLECT";
    public const string COLLECTABLE_OVERCHARGE = "OVERCHARGE_ONCOLLECT";
    public const string COLLECTABLE_SPEED = "SPEED_ONCOLLECT";
    public const string COLLECTABLE_ARMOR = "ARMOR_ONCOLLECT";
    public const string COLLECTABLE_SHIELD = "SHIELD_ONCOLLECT";
    public const string COLLECTABLE_HEALTH = "HEALTH_ONCOLLECT";

    /// <summary>
    /// Maps each running timed effect to the game time at which it ends, not to the time it has
    /// left.
    /// </summary>
    private readonly Dictionary<PowerUpTypes, float> _currentEffects = new();
    /// <summary>
    /// Expired effects are gathered here first, so the dictionary is changed only after its
    /// enumeration ends; the list is reused from frame to frame.
    /// </summary>
    private readonly List<PowerUpTypes> _powerUpsToRemove = new();
    private HealthHandler? _healthHandler;
    private PlayerShipData? _playerShipData;
    private SceneObject? _speedEffect;
    private SceneObject[] _overchargeEffects = [];
    /// <summary>
    /// Null means no override, and the maximum then comes from the configuration, or is 0 when
    /// there is none.
    /// </summary>
    private int? _maxOverChargeLevel;
    private bool _startChecked;

    /// <summary>Raised with level / maximum level.</summary>
    public event Action<float>? OnOverchargeChanged;

    public int CurrentOverChargeLevel { get; private set; }

    public int MaxOverChargeLevel
    {
        get => _maxOverChargeLevel ?? ConfigManager.Instance?.ConfigData?.CollectablesConfigData.NumberOfOvercharges ?? 0;
        set => _maxOverChargeLevel = value;
    }

    public HealthHandler? HealthHandler
    {
        get => _healthHandler ??= GetComponent<HealthHandler>();
        set => _healthHandler = value;
    }

    public PlayerShipData? PlayerShipData
    {
        get => _playerShipData ??= GetComponent<PlayerShipData>();
        set => _playerShipData = value;
    }

    public SceneObject? SpeedEffect
    {
        get => _speedEffect;
        set => _speedEffect = value;
    }

    public SceneObject[] OverchargeEffects
    {
        get => _overchargeEffects;
        set => _overchargeEffects = value ?? [];
    }

    public IReadOnlyDictionary<PowerUpTypes, float> CurrentEffects => _currentEffects;

    public void ProcessCollectable(CollectableData collectable)
    {
        // Points are added before the kind is looked at, so an overcharge refused at the maximum
        // level still scores.
        PointsController.Instance?.UpdatePoints(collectable.Points);
        switch (collectable.PowerUpType)
        {
            case PowerUpTypes.None:
                Play(COLLECTABLE_POINTS);
                break;
            case PowerUpTypes.Overcharge:
                Play(COLLECTABLE_OVERCHARGE);
                RaiseOvercharge();
                break;
            case PowerUpTypes.Speed:
                Play(COLLECTABLE_SPEED);
                AddEffect(PowerUpTypes.Speed, collectable.EffectDuration);
                break;
            case PowerUpTypes.Armor:
                Play(COLLECTABLE_ARMOR);
                AddEffect(PowerUpTypes.Armor, collectable.EffectDuration);
                break;
            case PowerUpTypes.Shield:
                Play(COLLECTABLE_SHIELD);
                HealthHandler?.FullyRegenerateShield();
                break;
            case PowerUpTypes.Health:
                Play(COLLECTABLE_HEALTH);
                // The record's effect value is the amount of health restored.
                HealthHandler?.RestoreHealth(collectable.EffectDuration);
                break;
        }
    }

    private static void Play(string id) => AudioEventPlayer.Current.PlayOneShot(id, null, 99, alwaysPlay: true);

    private void RaiseOvercharge()
    {
        var max = MaxOverChargeLevel;
        // With a maximum of 0 this refuses the first pick-up too, which also keeps the division
        // below from meeting a zero.
        if (CurrentOverChargeLevel >= max)
        {
            Log.Error("Overcharge reached alreday max capacity.", this);
            return;
        }
        CurrentOverChargeLevel++;
        // The cast makes this a fraction: level 2 of 5 gives 0.4, where integer division would
        // give 0.
        OnOverchargeChanged?.Invoke((float)CurrentOverChargeLevel / max);
        // All are switched off first, so that only the object chosen for the new level is left
        // showing.
        foreach (var effect in _overchargeEffects) effect?.SetActive(false);
        // With 3 objects and a maximum of 5, level 4 gives 2 × 0 = 0 and level 5 gives 2 × 1 = 2;
        // with no objects it is -1 and nothing is lit.
        var index = OverchargeEffectIndex(_overchargeEffects.Length, CurrentOverChargeLevel, max);
        if (index >= 0) _overchargeEffects[index]?.SetActive(true);
        if (CurrentOverChargeLevel >= max)
        {
            var level = LevelController.Instance;
            if (level is not null) level.MaxOverchargeReached = true;
        }
    }

    /// <summary>(count − 1) × (level ÷ max) in integers: the first object below the maximum, the last one at it.</summary>
    public static int OverchargeEffectIndex(int count, int level, int max) => count == 0 || max <= 0 ? -1 : (count - 1) * (level / max);

    private void AddEffect(PowerUpTypes type, float duration)
    {
        // With a running end of 15, a second pick-up at time 12 lasting 2 seconds gives 14 and
        // changes nothing, while one lasting 5 seconds moves the end to 17.
        var end = GameTime.Time + duration;
        // Effects do not stack: a running one only moves to a later end.
        if (!_currentEffects.TryGetValue(type, out var running) || end > running) _currentEffects[type] = end;
        SetSwitch(type, true);
    }

    /// <summary>
    /// Sets the ship data flag for armour or speed, and for speed also the visual effect; other
    /// kinds have no switch and pass through unchanged.
    /// </summary>
    private void SetSwitch(PowerUpTypes type, bool on)
    {
        var data = PlayerShipData;
        if (type == PowerUpTypes.Armor)
        {
            data?.SetMaxArmorSwitch(on);
        }
        else if (type == PowerUpTypes.Speed)
        {
            data?.SetMaxSpeedSwitch(on);
            _speedEffect?.SetActive(on);
        }
    }

    protected override void OnUpdate()
    {
        // Asked again on each update until the level is ready, and placed before the early return
        // below because it must run with no effect active.
        if (!_startChecked) CheckOverchargeBuff();
        if (_currentEffects.Count == 0) return;
        var now = GameTime.Time;
        _powerUpsToRemove.Clear();
        foreach (var (type, end) in _currentEffects)
        {
            // The comparison is strict, so an effect whose end equals the current time stays on
            // until a later update.
            if (end < now) _powerUpsToRemove.Add(type);
        }
        foreach (var type in _powerUpsToRemove)
        {
            _currentEffects.Remove(type);
            SetSwitch(type, false);
        }
    }

    // The bought overcharge fill is spent once the level is ready to start.
    private void CheckOverchargeBuff()
    {
        var level = LevelController.Instance;
        if (level is null || !level.IsReadyToStart) return;
        // Set before the buff is looked up, so a missing or unbought buff also ends the checking.
        _startChecked = true;
        var buffs = SaveViewModelManager.CurrentSaveViewModel?.BuffViewModel;
        if (buffs is null || !buffs.GetBuffState(BuffType.OverchargeFill)) return;
        var max = MaxOverChargeLevel;
        // Clamped: a buff value above the maximum would leave the level out of the guns' range.
        CurrentOverChargeLevel = Math.Clamp((int)buffs.UseBuff(BuffType.OverchargeFill), 0, max);
        // Skipped at a maximum of 0, where the fraction would divide by zero.
        if (max > 0) OnOverchargeChanged?.Invoke((float)CurrentOverChargeLevel / max);
    }
}
