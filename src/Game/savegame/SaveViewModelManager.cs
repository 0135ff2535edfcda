using Drom.Config;
using Drom.Main;
using Drom.Rewards;
using Vellmar.Structures;
using Zephrane.Engine;

namespace Drom.SaveLoad;

/// <summary>
/// The view models of the loaded profile. For now only the galaxy and the missions are built; the other
/// player-state view models fill their slots once they exist.
/// </summary>
public sealed class SaveViewModel
{
    public SaveViewModel(GalaxyViewModel galaxyViewModel, MissionsViewModel missionsViewModel)
    {
        GalaxyViewModel = galaxyViewModel;
        MissionsViewModel = missionsViewModel;
    }

    public GalaxyViewModel GalaxyViewModel { get; }

    public MissionsViewModel MissionsViewModel { get; }

    public ICurrencyRewards? CurrencyViewModel { get; set; }

    public IFactionLevels? FactionViewModel { get; set; }

    public IBuffSwitches? BuffViewModel { get; set; }

    public IPremiumTimeRewards? PremiumTimeViewModel { get; set; }

    /// <summary>Galaxy first, then the missions over the whole save and that galaxy.</summary>
    public static SaveViewModel Create(SaveData saveData)
    {
        var galaxy = GalaxyViewModel.Create(saveData.GalaxySaveData);
        return new SaveViewModel(galaxy, MissionsViewModel.Create(saveData, galaxy));
    }
}

/// <summary>
/// Builds the loaded profile's view models as a start-up step and holds them. The full bundle of player-state
/// view models replaces this step's work, not this component.
/// </summary>
public sealed class SaveViewModelManager : Singleton<SaveViewModelManager>, IGameLoadHandler
{
    private IReadOnlyList<IGameLoadHandler?>? _dependencies;

    public override bool IsDontDestroyOnLoad => true;

    /// <summary>Held only once every view model is built.</summary>
    public SaveViewModel? SaveViewModel { get; set; }

    /// <summary>The loaded profile's view models, or none (also outside a running engine).</summary>
    public static SaveViewModel? CurrentSaveViewModel => GameEngine.CurrentOrNull is null ? null : Instance?.SaveViewModel;

    public bool IsFinished => SaveViewModel is not null;

    public float Progress => IsFinished ? 1f : 0f;

    public string Message => "Initialize view models";

    public IReadOnlyList<IGameLoadHandler?> Dependencies => _dependencies ??= [SaveLoadManager.Instance, ConfigManager.Instance];

    public Task InitializeAsync()
    {
        var save = SaveLoadManager.Instance?.RawSaveData ?? throw new RecoverableGameLoadException("No profile is loaded.");
        SaveViewModel = SaveViewModel.Create(save);
        Drom.UI.PlayerStateSources.Galaxy = SaveViewModel.GalaxyViewModel;
        return Task.CompletedTask;
    }

    public Task RetryInitializeAsync() => InitializeAsync();
}
