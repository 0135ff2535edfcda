using Drom.Config;
using R3;

namespace Drom.SaveLoad;

/// <summary>
/// Faction levels from faction points by the configured breakpoints, the per-level boni (Military health,
/// Pirates damage, Scientists shield; configured in percent per level) and the timed faction-point bonus.
/// </summary>
public sealed class FactionViewModel : IDisposable, IFactionLevels
{
    private readonly CurrencyViewModel _currencyViewModel;
    private readonly FactionsConfigData _factionsConfigData;
    private readonly IGameClock _clock;
    private readonly CompositeDisposable _disposables = new();

    private FactionViewModel(CurrencyViewModel currency, FactionTimeSaveData record, FactionsConfigData config, IGameClock clock)
    {
        _currencyViewModel = currency;
        _factionsConfigData = config;
        _clock = clock;
        FactionTimeSaveData = record;
        ExpirationRP = new ReactiveProperty<double>(record.Expiration).AddTo(_disposables);
        ExpirationRP.Subscribe(v => FactionTimeSaveData.Expiration = v).AddTo(_disposables);
        HealthBonusPercentage = Bonus(FactionType.Military, () => _factionsConfigData.FederationLifeBoni);
        DamageBonusPercentage = Bonus(FactionType.Pirates, () => _factionsConfigData.PirateDamageBoni);
        ShieldBonusPercentage = Bonus(FactionType.Scientists, () => _factionsConfigData.ScientistShieldBoni);
        // One replace event per faction gives the three boni their first values.
        currency.RefreshFactionPointsDictionary();
    }

    public FactionTimeSaveData FactionTimeSaveData { get; }

    /// <summary>The end of the faction bonus; follows <see cref="IncreaseTime"/>.</summary>
    public ReactiveProperty<double> ExpirationRP { get; }

    public ReadOnlyReactiveProperty<float> HealthBonusPercentage { get; }

    public ReadOnlyReactiveProperty<float> DamageBonusPercentage { get; }

    public ReadOnlyReactiveProperty<float> ShieldBonusPercentage { get; }

    public static FactionViewModel Create(CurrencyViewModel currency, FactionTimeSaveData record, FactionsConfigData config, IGameClock clock)
    {
        ArgumentNullException.ThrowIfNull(currency);
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(clock);
        return new FactionViewModel(currency, record, config, clock);
    }

    public int MaxLevel => _factionsConfigData.MaxLevel;

    /// <summary>Percent per Military level.</summary>
    public float LifeBoniPercentage => _factionsConfigData.FederationLifeBoni * CurrentLevel(FactionType.Military);

    /// <summary>Percent per Pirates level.</summary>
    public float DamageBoniPercentage => _factionsConfigData.PirateDamageBoni * CurrentLevel(FactionType.Pirates);

    /// <summary>Percent per Scientists level.</summary>
    public float ShieldBoniPercentage => _factionsConfigData.ScientistShieldBoni * CurrentLevel(FactionType.Scientists);

    /// <summary>The level of a point total: its breakpoint index, then one level per continuation, capped.</summary>
    /// <exception cref="InvalidOperationException">No breakpoints are configured.</exception>
    public int GetLevelForPoints(int points)
    {
        var breakpoints = Breakpoints;
        for (var i = 0; i < breakpoints.Count; i++)
        {
            if (breakpoints[i] > points) return Math.Min(i, MaxLevel);
        }
        var beyond = (int)MathF.Floor((points - (float)breakpoints[^1]) / _factionsConfigData.LevelBreakpointContinuation);
        return Math.Min(breakpoints.Count + beyond, MaxLevel);
    }

    public int CurrentLevel(FactionType faction) => GetLevelForPoints(_currencyViewModel.FactionPoints[faction]);

    public bool HasNextLevel(FactionType faction) => CurrentLevel(faction) < MaxLevel;

    /// <summary>The point totals around the faction's level; above the breakpoints they keep following the points.</summary>
    public (int Lower, int Upper) CurrentLevelBreakpoints(FactionType faction)
    {
        var breakpoints = Breakpoints;
        var level = CurrentLevel(faction);
        if (level == 0) return (0, breakpoints[0]);
        if (level < breakpoints.Count) return (breakpoints[level - 1], breakpoints[level]);
        var last = breakpoints[^1];
        var points = _currencyViewModel.FactionPoints[faction];
        var continuation = _factionsConfigData.LevelBreakpointContinuation;
        var lower = last + continuation * (int)MathF.Floor(MathF.Abs(last - (float)points) / continuation);
        return (lower, lower + continuation);
    }

    public void IncreaseTime(TimeSpan span)
    {
        FactionTimeSaveData.Expiration = TimedBonus.Extend(FactionTimeSaveData.Expiration, IsExpired, span, _clock);
        ExpirationRP.Value = FactionTimeSaveData.Expiration;
    }

    public DateTime ExpirationDate => _clock.Formatter.FromUnixTime(FactionTimeSaveData.Expiration);

    public bool IsExpired => _clock.Now > ExpirationDate;

    public int RemainingDuration => TimedBonus.RemainingSeconds(ExpirationDate, _clock.Now);

    public bool IsMultiplierActive => RemainingDuration > 0;

    public float PointMultiplier => RemainingDuration > 0 ? _factionsConfigData.PointMultiplier : 1f;

    public void Dispose() => _disposables.Dispose();

    private List<int> Breakpoints =>
        _factionsConfigData.LevelBreakpoints is { Count: > 0 } list ? list : throw new InvalidOperationException("No faction level breakpoints are configured.");

    private ReadOnlyReactiveProperty<float> Bonus(FactionType faction, Func<float> perLevel) =>
        _currencyViewModel.FactionPoints.ObserveReplace()
            .Where(e => e.Key == faction)
            .Select(_ => perLevel() * CurrentLevel(faction))
            .ToReadOnlyReactiveProperty(0f)
            .AddTo(_disposables);
}
