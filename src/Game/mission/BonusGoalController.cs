/*
 * Stands between the game's events and the current stage's bonus goal. OnCreate subscribes to the
 * level and the player until OnDestroy, while StageStart replaces the handler for each stage and
 * moves the relays from the old one to the new. Game events go into the handler, which decides
 * what they mean and raises its own events; these come back through the relay methods to the HUD
 * or through RecordAchieved into ResultDictionary. In a stage without a goal the handler is null
 * and incoming events are dropped.
 */
using Drom.Enemy;
using Drom.SaveLoad;
using Vellmar.Structures;
using Zephrane.Engine;

namespace Drom.Main;

/// <summary>The player's events that bonus goals count; the player's ship raises them.</summary>
public interface IPlayerGoalEvents
{
    event Action? OnCargoCollected;

    /// <summary>(damage taken, maximum health).</summary>
    event Action<float, float>? OnDamage;

    event Action? OnActionModuleActivated;
}

/// <summary>
/// Runs the current stage's bonus goal: feeds its handler the game's events, relays its progress to the HUD
/// and records per stage the level reached.
/// </summary>
public sealed class BonusGoalController : DependendBehaviour<LevelController>
{
    private LevelController? _level;
    private IPlayerGoalEvents? _player;

    public BonusGoalHandler? BonusGoalHandler { get; private set; }

    public event Action? OnBonusGoalReseted;

    public event Action? OnBonusGoalFailed;

    public event Action? OnBonusGoalTextChanged;

    public event Action? OnBonusGoalLevelChanged;

    /// <summary>Stage index to the level reached there, in the order first reached.</summary>
    public OrderedDictionary<int, int> ResultDictionary { get; } = new();

    public string BonusGoalText => BonusGoalHandler?.CurrentText ?? string.Empty;

    public int BonusGoalLevel => BonusGoalHandler?.CurrentBonusGoalLevel ?? 0;

    protected override void OnCreate()
    {
        _level = Dependency;
        // Looked up only once, so a player object has to exist by now for its cargo, damage and
        // module events to arrive.
        _player = SceneManager.FindFirst<IPlayerGoalEvents>();
        if (_level is not null)
        {
            _level.OnStageStart += StageStart;
            _level.OnStageOver += StageOver;
            _level.OnBossSpawned += BossSpawned;
            _level.OnBossDefeated += BossDefeated;
            _level.OnEnemySpawned += EnemySpawned;
            _level.OnEnemyKilled += EnemyKilled;
        }
        if (_player is not null)
        {
            _player.OnCargoCollected += AddCargo;
            _player.OnDamage += AddDamage;
            _player.OnActionModuleActivated += AddSuperweaponUse;
        }
    }

    /// <summary>
    /// Covers a stage that was already current before OnCreate subscribed. A later OnStageStart
    /// simply builds the goal afresh, with its progress back at the start.
    /// </summary>
    protected override void OnStart() => StageStart();

    /// <summary>
    /// Mirrors OnCreate pair by pair; a subscription left behind would let the level or the player
    /// call into a destroyed component. An event added there needs its counterpart here.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_level is not null)
        {
            _level.OnStageStart -= StageStart;
            _level.OnStageOver -= StageOver;
            _level.OnBossSpawned -= BossSpawned;
            _level.OnBossDefeated -= BossDefeated;
            _level.OnEnemySpawned -= EnemySpawned;
            _level.OnEnemyKilled -= EnemyKilled;
        }
        if (_player is not null)
        {
            _player.OnCargoCollected -= AddCargo;
            _player.OnDamage -= AddDamage;
            _player.OnActionModuleActivated -= AddSuperweaponUse;
        }
    }

    protected override void OnUpdate() => BonusGoalHandler?.OnUpdate(GameTime.DeltaTime);

    /// <summary>Sets up the current stage's goal (or none) and tells the HUD.</summary>
    public void StageStart()
    {
        // The old handler is released before the property changes. RecordAchieved reads the
        // property, so an event from an old handler would otherwise store the new handler's level.
        if (BonusGoalHandler is { } old) Unbind(old);
        var goal = _level?.CurrentStage?.BonusGoal;
        BonusGoalHandler = goal is null ? null : BonusGoalHandler.Create(goal);
        if (BonusGoalHandler is { } handler)
        {
            // Comes before the reset event because the handler's text and level depend on the
            // goal, and CurrentBonusGoal is null until this call.
            handler.Initialize(goal!);
            handler.OnGoalLevelChanged += RelayLevelChanged;
            handler.OnTextChanged += RelayTextChanged;
            handler.OnGoalAchieved += RecordAchieved;
            handler.OnGoalFailed += RelayFailed;
        }
        // Raised without a goal too, so listeners can clear their display; BonusGoalText is then
        // empty and BonusGoalLevel is 0.
        OnBonusGoalReseted?.Invoke();
    }

    private void Unbind(BonusGoalHandler handler)
    {
        handler.OnGoalLevelChanged -= RelayLevelChanged;
        handler.OnTextChanged -= RelayTextChanged;
        handler.OnGoalAchieved -= RecordAchieved;
        handler.OnGoalFailed -= RelayFailed;
    }

    private void RelayLevelChanged() => OnBonusGoalLevelChanged?.Invoke();

    private void RelayTextChanged() => OnBonusGoalTextChanged?.Invoke();

    private void RelayFailed() => OnBonusGoalFailed?.Invoke();

    /// <summary>
    /// Can run several times in a stage, each time overwriting the entry: a counting goal stores 0
    /// for bronze, then 1 for silver. Since 0 is a real result, a stage where nothing was reached
    /// is recognised by its missing key, not by its value.
    /// </summary>
    private void RecordAchieved()
    {
        if (BonusGoalHandler is null || _level is null) return;
        ResultDictionary[_level.CurrentStageIndex] = BonusGoalHandler.CurrentBonusGoalLevel;
    }

    private void StageOver() => BonusGoalHandler?.OnStageOver();

    private void EnemyKilled(EnemyShipModel enemy)
    {
        // Checked before logging, so stages without a goal write no bonus goal lines.
        if (BonusGoalHandler is null) return;
        Log.Info("BONUS GOAL - KILLED " + enemy.DataId, this);
        BonusGoalHandler.AddKill(enemy);
    }

    private void EnemySpawned(EnemyShipModel enemy)
    {
        if (BonusGoalHandler is null) return;
        Log.Info("BONUS GOAL - ENEMY " + enemy.DataId, this);
        BonusGoalHandler.EnemySpawned(enemy);
    }

    private void BossSpawned(BossShipModel boss)
    {
        if (BonusGoalHandler is null) return;
        Log.Info("BONUS GOAL - BOSS " + boss.DataId, this);
        BonusGoalHandler.BossSpawned(boss);
    }

    private void BossDefeated(BossShipModel boss)
    {
        if (BonusGoalHandler is null) return;
        Log.Info("BONUS GOAL - BOSS DEFEATED " + boss.DataId, this);
        BonusGoalHandler.BossDefeated(boss);
    }

    public void AddCargo()
    {
        if (BonusGoalHandler is null) return;
        Log.Info("BONUS GOAL - Collected Cargo", this);
        BonusGoalHandler.AddCargo();
    }

    public void AddSuperweaponUse()
    {
        if (BonusGoalHandler is null) return;
        Log.Info("BONUS GOAL - Superweapon", this);
        BonusGoalHandler.AddSuperweaponUse();
    }

    /// <summary>
    /// Turns absolute damage into a share of maximum health, which is what the handlers expect: 30
    /// damage at a maximum of 120 is passed on as 0.25. A maximum of zero or less gives 0 instead
    /// of a division by zero.
    /// </summary>
    public void AddDamage(float damage, float maxHealth)
    {
        if (BonusGoalHandler is null) return;
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "BONUS GOAL - Add Damage {0}", damage), this);
        BonusGoalHandler.AddDamage(maxHealth > 0f ? damage / maxHealth : 0f);
    }
}
