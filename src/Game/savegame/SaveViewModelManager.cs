using Drom.Config;
using Drom.Inventory;
using Drom.Main;
using Drom.Timing;
using Drom.UI;
using R3;
using Vellmar.Structures;
using Zephrane.Engine;

namespace Drom.SaveLoad;

/// <summary>
/// The start-up step that builds the view-model bundle over the loaded profile once the clock runs, and the
/// service through which the game reaches it. A reload ("ReloadImport", "ReloadConfig") runs the step again and
/// a new bundle over the save manager's current profile replaces the old one.
/// </summary>
public sealed class SaveViewModelManager : Singleton<SaveViewModelManager>, IGameLoadHandler, ISaveViewModels
{
    private readonly ReactiveProperty<bool> _created = new(false);
    private readonly List<SaveViewModel> _replaced = new();
    private IReadOnlyList<IGameLoadHandler?>? _dependencies;
    private bool _profileDamaged;
    private bool _clockStale;

    public override bool IsDontDestroyOnLoad => true;

    /// <summary>On once the first bundle exists; stays on across rebuilds. The save manager refuses to save the live profile before.</summary>
    public bool IsViewModelCreated { get; private set; }

    /// <summary>The current bundle; none before the first build.</summary>
    public SaveViewModel? SaveViewModel { get; private set; }

    /// <summary>The loaded profile's bundle, or none (also outside a running engine).</summary>
    public static SaveViewModel? CurrentSaveViewModel => GameEngine.CurrentOrNull is null ? null : Instance?.SaveViewModel;

    public bool IsFinished => IsViewModelCreated;

    public float Progress => IsViewModelCreated ? 1f : 0f;

    public string Message => "Prepare gameplay";

    public IReadOnlyList<IGameLoadHandler?> Dependencies =>
        _dependencies ??= [SaveLoadManager.Instance, ConfigManager.Instance, TimeManager.Instance];

    ReadOnlyReactiveProperty<bool> ISaveViewModels.IsViewModelCreated => _created;

    public FleetViewModel? FleetViewModel => SaveViewModel?.FleetViewModel;

    public CurrencyViewModel? CurrencyViewModel => SaveViewModel?.CurrencyViewModel;

    public void AddItemToInventory(Item item) =>
        (SaveViewModel ?? throw new InvalidOperationException("The view models are not built yet.")).AddItemToInventory(item);

    /// <summary>
    /// Builds a bundle over the save manager's current profile and makes it the current one. A profile the bundle
    /// cannot be built over counts as damaged: its file is kept aside and the backup is tried; when none is left
    /// the error's retry starts a new profile.
    /// </summary>
    /// <exception cref="InvalidOperationException">No profile is loaded (the save step failed).</exception>
    /// <exception cref="DamagedSaveException">Neither the file nor its backup holds a profile the bundle can be built over.</exception>
    public async Task InitializeAsync()
    {
        var saves = SaveLoadManager.Instance ?? throw new InvalidOperationException("The view models need a loaded profile.");
        while (true)
        {
            await ResyncClockAfterReplacedProfile();
            var profile = saves.RawSaveData ?? throw new InvalidOperationException("The view models need a loaded profile.");
            SaveViewModel bundle;
            try
            {
                bundle = await SaveViewModel.CreateAsync(profile);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                Log.Error("The view models could not be built over the loaded profile (" + e.GetType().Name + ": " + e.Message + ").");
                _clockStale = true;
                if (saves.RejectLoadedProfile(e, out var damaged)) continue;
                _profileDamaged = true;
                throw damaged!;
            }
            Publish(bundle);
            return;
        }
    }

    // The clock keeps its synchronised time in the profile: a backup or a new profile that replaced the rejected one
    // holds an old time or none, so the clock is synchronised again before anything is built over it.
    private async Task ResyncClockAfterReplacedProfile()
    {
        if (!_clockStale) return;
        if (TimeManager.Instance is { IsSynced: true } clock) await clock.SyncAsync();
        _clockStale = false;
    }

    /// <summary>After a damaged profile the retry starts a new one first.</summary>
    public async Task RetryInitializeAsync()
    {
        if (_profileDamaged && SaveLoadManager.Instance is { } saves)
        {
            await saves.StartFreshProfile();
            _profileDamaged = false;
        }
        else if (IsViewModelCreated)
        {
            return;
        }
        await InitializeAsync();
    }

    /// <summary>Makes the bundle the current one and hands it to the menu's readers.</summary>
    internal void Publish(SaveViewModel bundle)
    {
        // The replaced bundle wraps the old profile: it is disposed with the manager, so its subscriptions end then.
        if (SaveViewModel is not null) _replaced.Add(SaveViewModel);
        SaveViewModel = bundle;
        IsViewModelCreated = true;
        _created.Value = true;
        PlayerStateSources.Currency = bundle.CurrencyViewModel;
        PlayerStateSources.Fleet = bundle.FleetViewModel;
        PlayerStateSources.Galaxy = bundle.GalaxyViewModel;
        foreach (var logger in SceneManager.FindAll<Drom.Backend.BackendExceptionLogger>())
            logger.UserIdSource ??= static () => CurrentSaveViewModel?.SaveData.UserId;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (SaveViewModel is { } current)
        {
            if (ReferenceEquals(PlayerStateSources.Currency, current.CurrencyViewModel)) PlayerStateSources.Currency = null;
            if (ReferenceEquals(PlayerStateSources.Fleet, current.FleetViewModel)) PlayerStateSources.Fleet = null;
            if (ReferenceEquals(PlayerStateSources.Galaxy, current.GalaxyViewModel)) PlayerStateSources.Galaxy = null;
        }
        SaveViewModel?.Dispose();
        foreach (var old in _replaced) old.Dispose();
        _replaced.Clear();
        _created.Dispose();
    }
}
