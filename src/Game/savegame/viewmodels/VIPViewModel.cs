using Drom.Config;
using R3;

namespace Drom.SaveLoad;

/// <summary>
/// The VIP level that the VIP points reach in the configured table, and the fleet's repair-slot count that
/// follows it. The count is handed to the fleet once the bundle of view models exists and again on every
/// change of the points, so a new profile gets the slots of VIP level 0 and not the record's constructed 1.
/// </summary>
public sealed class VIPViewModel : IDisposable
{
    private readonly CurrencyViewModel _currencyViewModel;
    private readonly VIPConfigData _vipConfigData;
    private readonly ISaveViewModels _viewModels;
    private readonly CompositeDisposable _disposables = new();

    private VIPViewModel(CurrencyViewModel currency, VIPConfigData config, ISaveViewModels viewModels)
    {
        _currencyViewModel = currency;
        _vipConfigData = config;
        _viewModels = viewModels;
        currency.VIPPoints
            .CombineLatest(viewModels.IsViewModelCreated, (points, _) => points)
            .Subscribe(UpdateVIPBoni)
            .AddTo(_disposables);
    }

    public static VIPViewModel Create(CurrencyViewModel currency, VIPConfigData config, ISaveViewModels viewModels)
    {
        ArgumentNullException.ThrowIfNull(currency);
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(viewModels);
        return new VIPViewModel(currency, config, viewModels);
    }

    private List<VIPLevelConfigData> Levels => _vipConfigData.VIPLevels;

    public int CurrentLevelIndex => LevelIndexForPoints(_currencyViewModel.VIPPoints.CurrentValue);

    public VIPLevelConfigData CurrentLevel => LevelForIndex(CurrentLevelIndex);

    public VIPLevelConfigData NextLevel => LevelForIndex(NextLevelIndex);

    public int MaxLevelIndex => Levels.Count - 1;

    public bool IsMaxLevel => CurrentLevelIndex == MaxLevelIndex;

    public int NextLevelIndex => IsMaxLevel ? MaxLevelIndex : CurrentLevelIndex + 1;

    public int PointsNeededForLevelUp => NextLevel.PointsNeeded - CurrentLevel.PointsNeeded;

    /// <summary>The index of the level whose threshold the points reach and the next one's they do not.</summary>
    public int LevelIndexForPoints(int points)
    {
        var levels = Levels;
        for (var i = 0; i < levels.Count; i++)
        {
            if (i == levels.Count - 1) return i;
            if (levels[i].PointsNeeded <= points && levels[i + 1].PointsNeeded > points) return i;
        }
        return 0;
    }

    /// <exception cref="ArgumentOutOfRangeException">No level has the index.</exception>
    public VIPLevelConfigData LevelForIndex(int index) => Levels[index];

    public int ExtraAdChargesPerDay(string adTypeId) =>
        CurrentLevel.AdExtraChargesPerDay is { } table && table.TryGetValue(adTypeId, out var extra) ? extra : 0;

    public int ExtraAdChargesPerInstance(string adTypeId) =>
        CurrentLevel.AdExtraChargesPerInstance is { } table && table.TryGetValue(adTypeId, out var extra) ? extra : 0;

    /// <summary>Hands the level's repair-slot count to the fleet; nothing while the bundle is being built.</summary>
    public void UpdateVIPBoni(int points)
    {
        if (!_viewModels.IsViewModelCreated.CurrentValue) return;
        _viewModels.FleetViewModel?.UpdateTotalRepairSlots(LevelForIndex(LevelIndexForPoints(points)).TotalRepairSlots);
    }

    public void Dispose() => _disposables.Dispose();
}
