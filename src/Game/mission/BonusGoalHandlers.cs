/*
 * Holds the rules of the bonus goals. Create picks a handler for the goal's type, and Initialize
 * must follow before texts or amounts are read. The base class offers an empty method for each
 * game event, and a handler overrides just those its goal depends on. Counting handlers end in
 * Count, which climbs the levels; the damage and time handlers start at gold and compare a running
 * total with a requirement that is looked up again whenever a level is lost. Results leave as
 * events, after which listeners read level and text from the properties.
 */
using System.Globalization;
using Drom.Config;
using Drom.Enemy;
using Drom.Localization;
using Drom.SaveLoad;
using Zephrane.Engine;

namespace Drom.Main;

/// <summary>Shows a short text over the play area (the HUD's announcer).</summary>
public interface IMissionAnnouncer
{
    void PlayText(string text);
}

/// <summary>
/// One stage's bonus goal. Levels are 0 bronze, 1 silver, 2 gold: counting goals climb from 0, limit goals
/// start at 2 and drop a level each time their limit is exceeded.
/// </summary>
public abstract class BonusGoalHandler
{
    /// <summary>
    /// Indexed by goal level, without the leading # that the format strings add.
    /// </summary>
    public static readonly string[] REQUIREMENT_COLORS = ["C58266", "6BA8C0", "FDCF61"];

    public static readonly IReadOnlyDictionary<MissionBonusGoalType, string> DescriptionKeys = new Dictionary<MissionBonusGoalType, string>
    {
        [MissionBonusGoalType.HUNT] = "transitionscreen_bonusgoal_hunt_desc",
        [MissionBonusGoalType.HUNT_SPECIFIC] = "transitionscreen_bonusgoal_hunt_specific_desc",
        [MissionBonusGoalType.CARGO] = "transitionscreen_bonusgoal_cargo_desc",
        [MissionBonusGoalType.CANT_TOUCH_THIS] = "transitionscreen_bonusgoal_cant_touch_this_desc",
        [MissionBonusGoalType.SUPERWEAPON] = "transitionscreen_bonusgoal_specialweapons",
        [MissionBonusGoalType.BOUNTY] = "transitionscreen_bonusgoal_bounty",
        [MissionBonusGoalType.BOSSRUSH] = "transitionscreen_bonusgoal_bossrush",
    };

    /// <summary>
    /// Static and therefore shared by the handlers of all stages; a language change after the first
    /// use does not reach the texts stored here.
    /// </summary>
    private static Dictionary<MissionBonusGoalType, string>? _descriptions;

    /// <summary>Translated once, on first use.</summary>
    public static IReadOnlyDictionary<MissionBonusGoalType, string> BonusGoalDescriptions =>
        _descriptions ??= DescriptionKeys.ToDictionary(p => p.Key, p => Translate(p.Value));

    /// <summary>Where BOSSRUSH and BOUNTY announce themselves; the HUD's announcer unless a test sets another.</summary>
    internal static Action<string> Announce { get; set; } = text => SceneManager.FindFirst<IMissionAnnouncer>()?.PlayText(text);

    public int CurrentBonusGoalLevel { get; protected set; }

    /// <summary>
    /// Null until Initialize has run, despite its type; Description and AmountOf both read it.
    /// </summary>
    public MissionBonusGoalViewModel CurrentBonusGoal { get; private set; } = null!;

    public event Action? OnGoalLevelChanged;

    public event Action? OnTextChanged;

    public event Action? OnGoalAchieved;

    public event Action? OnGoalFailed;

    public abstract bool IsCurrentBonusGoalAchieved { get; }

    public abstract string CurrentText { get; }

    protected string Description => BonusGoalDescriptions.TryGetValue(CurrentBonusGoal.Type, out var d) ? d : string.Empty;

    protected string LevelColor => REQUIREMENT_COLORS[Math.Clamp(CurrentBonusGoalLevel, 0, 2)];

    /// <summary>
    /// BOUNTY has no line of its own: it takes the default branch, as does any type not listed. The
    /// returned handler has no goal yet, so the caller must still call Initialize.
    /// </summary>
    public static BonusGoalHandler Create(MissionBonusGoalViewModel goal) => goal.Type switch
    {
        MissionBonusGoalType.HUNT => new HuntBonusGoalHandler(),
        MissionBonusGoalType.HUNT_SPECIFIC => new HuntSpecificBonusGoalHandler(),
        MissionBonusGoalType.CANT_TOUCH_THIS => new CantTouchThisBonusGoalHandler(),
        MissionBonusGoalType.CARGO => new CargoBonusGoalHandler(),
        MissionBonusGoalType.SUPERWEAPON => new SuperweaponBonusGoalHandler(),
        MissionBonusGoalType.BOSSRUSH => new BossrushBonusGoalHandler(),
        _ => new BountyBonusGoalHandler(),
    };

    public virtual void Initialize(MissionBonusGoalViewModel goal)
    {
        CurrentBonusGoal = goal;
        CurrentBonusGoalLevel = 0;
    }

    public virtual void AddKill(EnemyShipModel enemy) { }

    public virtual void AddCargo() { }

    public virtual void AddDamage(float damagePercentile) { }

    public virtual void AddSuperweaponUse() { }

    public virtual void EnemySpawned(EnemyShipModel enemy) { }

    public virtual void BossSpawned(BossShipModel boss) { }

    public virtual void BossDefeated(BossShipModel boss) { }

    /// <summary>Once per frame with the scaled frame time.</summary>
    public virtual void OnUpdate(float deltaTime) { }

    public virtual void OnStageOver() { }

    protected void RaiseGoalLevelChanged() => OnGoalLevelChanged?.Invoke();

    protected void RaiseTextChanged() => OnTextChanged?.Invoke();

    protected void RaiseGoalAchieved() => OnGoalAchieved?.Invoke();

    protected void RaiseGoalFailed() => OnGoalFailed?.Invoke();

    /// <summary>
    /// Goals with fewer than three amounts reuse their last one: with two amounts, level 2 reads
    /// index 1. The list needs at least one entry, because Math.Clamp throws when its upper limit
    /// is -1.
    /// </summary>
    protected int AmountOf(int level) => CurrentBonusGoal.Amount[Math.Clamp(level, 0, CurrentBonusGoal.Amount.Count - 1)];

    protected static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>
    /// Without a running engine or a localizer the key itself serves as the text. The engine is
    /// checked first, so Localizer.Instance is not read without one.
    /// </summary>
    private static string Translate(string key) =>
        GameEngine.CurrentOrNull is not null && Localizer.Instance is { } localizer ? localizer.Translate(key) : key;
}

/// <summary>Counts events up through the levels; the count is a total for the stage.</summary>
public abstract class CountingBonusGoalHandler : BonusGoalHandler
{
    /// <summary>
    /// Remains true only at the last level. On lower levels Count sets it just while the achieved
    /// event is raised and then clears it for the next requirement.
    /// </summary>
    private bool _isCurrentBonusGoalAchieved;

    public int Amount { get; private set; }

    public int CurrentRequirement { get; private set; }

    public override bool IsCurrentBonusGoalAchieved => _isCurrentBonusGoalAchieved;

    public override void Initialize(MissionBonusGoalViewModel goal)
    {
        base.Initialize(goal);
        Amount = 0;
        CurrentRequirement = AmountOf(0);
    }

    /// <summary>
    /// The total carries over between levels. With amounts 5, 10 and 15, the fifth event achieves
    /// level 0 and moves the requirement to 10, so five more are needed, not ten. At the last level
    /// the requirement stays at 15, and each further event raises the achieved event again with the
    /// same level.
    /// </summary>
    protected void Count()
    {
        Amount++;
        if (Amount >= CurrentRequirement)
        {
            _isCurrentBonusGoalAchieved = true;
            // Raised before the level goes up, because the controller records
            // CurrentBonusGoalLevel as the level just reached.
            RaiseGoalAchieved();
            if (CurrentBonusGoalLevel < CurrentBonusGoal.Amount.Count - 1)
            {
                _isCurrentBonusGoalAchieved = false;
                CurrentBonusGoalLevel++;
                CurrentRequirement = AmountOf(CurrentBonusGoalLevel);
                RaiseGoalLevelChanged();
            }
        }
        RaiseTextChanged();
    }

    /// <summary>
    /// Only the requirement is coloured: 3 of 5 at level 0 shows a plain 3 and a 5 in C58266.
    /// </summary>
    protected string Progress => Format("{0}/<color=#{1}>{2}</color>", Amount, LevelColor, CurrentRequirement);
}

public sealed class HuntBonusGoalHandler : CountingBonusGoalHandler
{
    public override string CurrentText => Format("{0} {1}/<color=#{2}>{3}</color>", Description, Amount, LevelColor, CurrentRequirement);

    public override void AddKill(EnemyShipModel enemy) => Count();
}

public sealed class HuntSpecificBonusGoalHandler : CountingBonusGoalHandler
{
    /// <summary>
    /// The translated description is itself a format string that receives the goal's Context as
    /// argument 0. No space is added before the progress, so any gap has to come from the
    /// translation.
    /// </summary>
    public override string CurrentText => Format(Description, CurrentBonusGoal.Context) + Progress;

    public override void AddKill(EnemyShipModel enemy)
    {
        // Compares the whole MeshId and respects case; kills of other ships leave both count and
        // text unchanged.
        if (string.Equals(enemy.MeshId, CurrentBonusGoal.Context, StringComparison.Ordinal)) Count();
    }
}

public sealed class CargoBonusGoalHandler : CountingBonusGoalHandler
{
    public override string CurrentText => Description + " " + Progress;

    public override void AddCargo() => Count();
}

public sealed class SuperweaponBonusGoalHandler : CountingBonusGoalHandler
{
    public override string CurrentText => Format(Description, CurrentBonusGoal.Context) + Progress;

    public override void AddSuperweaponUse() => Count();
}

/// <summary>A limit on the share of health lost in the stage.</summary>
public sealed class CantTouchThisBonusGoalHandler : BonusGoalHandler
{
    private bool _isCurrentBonusGoalAchieved;
    private bool _isFailed;

    public int PercentDamageTaken { get; private set; }

    public int CurrentRequirement { get; private set; }

    public bool IsFailed => _isFailed;

    public override bool IsCurrentBonusGoalAchieved => _isCurrentBonusGoalAchieved;

    public override string CurrentText => Format("{0} {1}/<color=#{2}>{3}</color>", Description, PercentDamageTaken, LevelColor, CurrentRequirement);

    public override void Initialize(MissionBonusGoalViewModel goal)
    {
        base.Initialize(goal);
        CurrentBonusGoalLevel = 2;
        PercentDamageTaken = 0;
        _isFailed = false;
        // The configured amount is the share of health to keep, while the requirement is the loss
        // allowed: an amount of 90 allows 10 percent.
        CurrentRequirement = 100 - AmountOf(2);
    }

    /// <summary>
    /// With amounts 50, 70 and 90 the allowed losses are 50, 30 and 10 percent. A total of 12
    /// therefore drops the goal from level 2 to 1, and the limit becomes 30 while the total is
    /// kept.
    /// </summary>
    public override void AddDamage(float damagePercentile)
    {
        // Each hit is rounded to whole percent before it is added: a share of 0.126 adds 13, and
        // one of 0.004 adds 0.
        PercentDamageTaken += (int)Math.Round(damagePercentile * 100f, MidpointRounding.ToEven);
        if (PercentDamageTaken > CurrentRequirement)
        {
            _isCurrentBonusGoalAchieved = false;
            if (CurrentBonusGoalLevel == 0)
            {
                RaiseGoalFailed();
                _isFailed = true;
            }
            else
            {
                CurrentBonusGoalLevel--;
                CurrentRequirement = 100 - AmountOf(CurrentBonusGoalLevel);
                RaiseGoalLevelChanged();
            }
        }
        RaiseTextChanged();
    }

    /// <summary>
    /// A limit can still be broken until the stage ends, so success is decided only here. A total
    /// exactly at the limit passes.
    /// </summary>
    public override void OnStageOver()
    {
        if (PercentDamageTaken > CurrentRequirement) return;
        _isCurrentBonusGoalAchieved = true;
        RaiseGoalAchieved();
    }
}

/// <summary>A time limit that counts while its target fights; BOSSRUSH and BOUNTY.</summary>
public abstract class TimedBonusGoalHandler : BonusGoalHandler
{
    private bool _isCurrentBonusGoalAchieved;

    /// <summary>
    /// Seconds counted against the limit. Losing a level does not reset it, so the requirements of
    /// all levels are measured from the same starting point.
    /// </summary>
    public float TimeElapsed { get; protected set; }

    public int CurrentRequirement { get; private set; }

    public bool IsFighting { get; protected set; }

    public bool IsDefeated { get; protected set; }

    public bool IsFailed { get; private set; }

    public override bool IsCurrentBonusGoalAchieved => _isCurrentBonusGoalAchieved;

    /// <summary>
    /// Shows the bare description before the target appears and again after a failure. Otherwise it
    /// adds the seconds left: a requirement of 60 with 12.4 elapsed gives 47.6, shown as 48s. After
    /// a defeat the clock stands still, so the remaining time stays visible.
    /// </summary>
    public override string CurrentText => (!IsFighting && !IsDefeated) || IsFailed
        ? Description
        : Description + Format(" <color=#{0}>{1}s</color>", LevelColor, (int)Math.Round(CurrentRequirement - TimeElapsed, MidpointRounding.ToEven));

    public override void Initialize(MissionBonusGoalViewModel goal)
    {
        base.Initialize(goal);
        TimeElapsed = 0f;
        IsFighting = false;
        IsDefeated = false;
        IsFailed = false;
        CurrentBonusGoalLevel = 2;
        CurrentRequirement = AmountOf(2);
    }

    /// <summary>
    /// Lets a subclass pause the clock; while it is false, OnUpdate adds no time and raises no
    /// events.
    /// </summary>
    protected abstract bool IsClockRunning { get; }

    /// <summary>
    /// With amounts 90, 60 and 30 the goal starts at level 2 with 30 seconds. Once those have
    /// passed it drops to level 1 with a requirement of 60, which leaves about 30 seconds more.
    /// </summary>
    public override void OnUpdate(float deltaTime)
    {
        if (!IsFighting || IsFailed || !IsClockRunning) return;
        TimeElapsed += deltaTime;
        if (TimeElapsed > CurrentRequirement)
        {
            _isCurrentBonusGoalAchieved = false;
            if (CurrentBonusGoalLevel == 0)
            {
                RaiseGoalFailed();
                // Ends counting until the next Initialize, so the failure is raised once. The text
                // event below then lets the display drop the countdown.
                IsFailed = true;
            }
            else
            {
                CurrentBonusGoalLevel--;
                CurrentRequirement = AmountOf(CurrentBonusGoalLevel);
                RaiseGoalLevelChanged();
            }
        }
        RaiseTextChanged();
    }

    protected void Defeated()
    {
        IsFighting = false;
        IsDefeated = true;
        // A defeat exactly at the limit still counts, and the level achieved is the one held at
        // that moment.
        if (TimeElapsed <= CurrentRequirement && !IsFailed)
        {
            _isCurrentBonusGoalAchieved = true;
            RaiseGoalAchieved();
        }
    }
}

public sealed class BossrushBonusGoalHandler : TimedBonusGoalHandler
{
    private BossShipModel? _currentBoss;

    /// <summary>Whether a weapon part of the boss's current stage is firing; tests script it.</summary>
    internal static Func<BossShipModel, bool> IsShooting { get; set; } = boss => boss.IsAnyPartShooting;

    /// <summary>
    /// Time passes only while the boss is shooting, so its pauses cost the player nothing.
    /// </summary>
    protected override bool IsClockRunning => _currentBoss is not null && IsShooting(_currentBoss);

    public override void BossSpawned(BossShipModel boss)
    {
        _currentBoss = boss;
        IsFighting = true;
        Announce(Description);
        // A newly spawned boss restarts the time, but a level already lost is not given back.
        TimeElapsed = 0f;
    }

    public override void BossDefeated(BossShipModel boss) => Defeated();
}

public sealed class BountyBonusGoalHandler : TimedBonusGoalHandler
{
    protected override bool IsClockRunning => true;

    /// <summary>
    /// Context is one string that must contain both the ship's DataId and its MeshId, in any
    /// position and with matching case.
    /// </summary>
    private bool IsBounty(EnemyShipModel enemy)
    {
        var context = CurrentBonusGoal.Context ?? string.Empty;
        return context.Contains(enemy.DataId, StringComparison.Ordinal) && context.Contains(enemy.MeshId, StringComparison.Ordinal);
    }

    public override void EnemySpawned(EnemyShipModel enemy)
    {
        // Once the target is defeated, further matching ships are ignored, so they cannot restart
        // the clock or change the result.
        if (IsDefeated || !IsBounty(enemy)) return;
        Announce(Description);
        IsFighting = true;
        TimeElapsed = 0f;
    }

    public override void AddKill(EnemyShipModel enemy)
    {
        // The IsDefeated check keeps a second matching kill from raising the achieved event again.
        if (IsDefeated || !IsBounty(enemy)) return;
        Defeated();
    }
}
