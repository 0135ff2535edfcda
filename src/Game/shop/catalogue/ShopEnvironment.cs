/*
 * Connects the shop to the running game: IShopEnvironment is what it reads and drives, and
 * LoadedShopGrants puts what was bought into the profile. The loaded implementations keep no
 * fields and look the services up on use, so they follow a newly loaded profile. They differ when
 * something is missing: the environment answers with null, a neutral value or no action, while a
 * grant that needs the profile throws. The shop can therefore be displayed early, but a grant must
 * wait until a profile is loaded.
 */
using Drom.Config;
using Drom.Main;
using Drom.SaveLoad;
using Drom.Timing;
using Drom.Tutorial;
using R3;

namespace Drom.Shop;

/// <summary>The credits-short popup as the purchase reads it.</summary>
public interface IMissingResourcesPopup
{
    /// <summary>True from its initialisation until it closes.</summary>
    bool IsOpen { get; }

    /// <summary>Set before it closes when the player agreed and owns more crystals than asked.</summary>
    bool UseCrystals { get; }
}

/// <summary>Everything the shop reads and drives outside itself; the loaded game's services by default.</summary>
public interface IShopEnvironment : IShopRequirementState
{
    ConfigData? Config { get; }

    ShopSaveData? ShopSave { get; }

    CurrencyViewModel? Currency { get; }

    /// <summary>
    /// The loaded implementation returns 0 while there is no time manager, so 0 can also mean that
    /// no clock exists yet.
    /// </summary>
    double GlobalTime { get; }

    /// <summary>The global time, published as the clock moves.</summary>
    ReadOnlyReactiveProperty<double>? GlobalTimeRx { get; }

    /// <summary>Global time of the local midnight of today.</summary>
    double GlobalToday { get; }

    string? CurrentPlanetId { get; }

    /// <summary>The current planet, once on subscribing and at every change.</summary>
    Observable<Unit> CurrentPlanetChanges { get; }

    FrameProvider Frames { get; }

    string Translate(string key);

    void RequestSave();

    void TransitionToShopTab(int tabIndex);

    /// <summary>Opens the popup asking to pay the missing credits with <paramref name="missingCrystals"/>; null where it cannot be shown.</summary>
    IMissingResourcesPopup? OpenMissingResourcesPopup(int missingCrystals);

    void OpenMissingCrystalsPopup();

    /// <summary>Waits one frame of the game loop.</summary>
    Task NextFrame();
}

/// <summary>The shop's view of the loaded services.</summary>
public sealed class LoadedShopEnvironment : IShopEnvironment
{
    /// <summary>
    /// Null until a profile is loaded; the members below turn that into their own defaults.
    /// </summary>
    private static SaveViewModel? Save => SaveViewModelManager.Instance?.SaveViewModel;

    public ConfigData? Config => ConfigManager.Instance?.ConfigData;

    public ShopSaveData? ShopSave => Save?.SaveData.ShopSaveData;

    public CurrencyViewModel? Currency => Save?.CurrencyViewModel;

    public double GlobalTime => TimeManager.Instance?.GlobalTime ?? 0;

    public ReadOnlyReactiveProperty<double>? GlobalTimeRx => TimeManager.Instance?.GlobalTimeRx;

    public double GlobalToday => TimeManager.Instance?.GlobalToday ?? 0;

    public string? CurrentPlanetId => Save?.GalaxyViewModel.CurrentPlanet?.Identifier;

    /// <summary>
    /// Bound to the profile loaded when the property is read. Without one the sequence completes at
    /// once and emits nothing, so a subscriber must read the property again after loading.
    /// </summary>
    public Observable<Unit> CurrentPlanetChanges =>
        Save?.GalaxyViewModel.CurrentPlanetObservable.Select(_ => Unit.Default) ?? Observable.Empty<Unit>();

    public FrameProvider Frames => ObservableSystem.DefaultFrameProvider;

    /// <summary>
    /// Without a tutorial manager the tutorial counts as completed.
    /// </summary>
    public int TutorialStep => (int?)TutorialManager.Instance?.ActiveStep ?? (int)Drom.Tutorial.TutorialStep.Completed;

    /// <summary>
    /// The value -1 stands for no profile and cannot be confused with the first index, 0.
    /// </summary>
    public int CurrentPlanetIndex => Save?.GalaxyViewModel.CurrentPlanetIndex ?? -1;

    public int FactionLevel(FactionType faction) => Save?.FactionViewModel.CurrentLevel(faction) ?? 0;

    /// <summary>
    /// Max throws on an empty sequence of numbers, so DefaultIfEmpty supplies 0 for a fleet without
    /// ships. Tiers 1, 3 and 2 give 3.
    /// </summary>
    public int MaxShipTier => Save?.FleetViewModel.ShipViewModels.Select(s => s.ShipConfig.Tier).DefaultIfEmpty(0).Max() ?? 0;

    public int VipLevelIndex => Save?.VIPViewModel.CurrentLevelIndex ?? 0;

    /// <summary>
    /// A buff with no entry yet counts as 0 packs bought, as does a missing save.
    /// </summary>
    public int BuffPacksBoughtForCredits(BuffType buff) => ShopSave?.BuyAmountCreditBuffs.GetValueOrDefault(buff) ?? 0;

    public int FactionPacksBoughtForCredits => ShopSave?.BuyAmountCreditFaction ?? 0;

    public string Translate(string key)
    {
        // Without a localizer the key itself is shown.
        if (Drom.Localization.Localizer.Instance is not { } localizer) return key;
        return localizer.Translate(key);
    }

    public void RequestSave() => SaveLoadManager.Instance?.SaveAfterTutorialCheck();

    public void TransitionToShopTab(int tabIndex) => Drom.UI.MainMenuScreenManager.Instance?.TransitionToShopTab(tabIndex);

    public IMissingResourcesPopup? OpenMissingResourcesPopup(int missingCrystals)
    {
        var template = AssetManager.Instance?.GetMissingResourcesPopupTemplate();
        var menu = Drom.UI.MainMenuScreenManager.Instance;
        // The caller has to handle null as the popup not being available.
        if (template is null || menu is null) return null;
        var popup = menu.CreatePopup<MissingResourcesPopup>(template);
        // Initialised before it is returned, because IsOpen is true only from then on and the
        // purchase reads it.
        popup?.Initialize(missingCrystals);
        return popup;
    }

    public void OpenMissingCrystalsPopup()
    {
        var template = AssetManager.Instance?.GetMissingCrystalsPopupTemplate();
        var menu = Drom.UI.MainMenuScreenManager.Instance;
        if (template is null || menu is null)
        {
            // With no popup to open, the log is the only place where the shortage is reported.
            Zephrane.Engine.Log.Warning("Not enough crystals.");
            return;
        }
        menu.CreatePopup<Drom.UI.Popup>(template);
    }

    /// <summary>
    /// The full name is required, since plain Frames means the FrameProvider property in this
    /// class.
    /// </summary>
    public async Task NextFrame() => await Zephrane.Engine.Frames.NextFrame();
}

/// <summary>Grants into the loaded profile.</summary>
public sealed class LoadedShopGrants : IShopGrants
{
    /// <summary>
    /// Throws instead of returning null, so a grant without a profile fails loudly and is not
    /// silently lost.
    /// </summary>
    private static SaveViewModel Save => SaveViewModelManager.Instance?.SaveViewModel ?? throw new InvalidOperationException("No profile is loaded.");

    public async Task<ShipViewModel?> AddShipAsync(PlayerShipConfig config)
    {
        // Read once, so the ship is created from and added to the same profile even if another is
        // loaded during the await.
        var save = Save;
        var services = ShipServices.ForLoadedGame(ConfigManager.Instance?.ConfigData ?? throw new InvalidOperationException("No configuration is loaded."), save.Links);
        var ship = await ShipViewModel.CreateAsync(save.SaveData, config, save.CurrencyViewModel, save.VIPViewModel, save.FactionViewModel, services);
        // The fleet changes only after creation has succeeded; an exception before this leaves it
        // without the new ship.
        save.FleetViewModel.AddShip(ship);
        return ship;
    }

    public void AddItemToInventory(Drom.Inventory.Item item) => Save.AddItemToInventory(item);

    public void IncreasePremiumTime(TimeSpan span, bool forever)
    {
        var premium = Save.PremiumTimeViewModel;
        // The span is added even for an unlimited purchase, which is then marked as forever on
        // top.
        premium.Increase(span);
        if (forever) premium.MakeForever();
    }

    public void IncreaseFactionTime(TimeSpan span) => Save.FactionViewModel.IncreaseTime(span);

    public async Task<bool> ShowDummyAdAsync()
    {
        var roots = Zephrane.Engine.SceneManager.ActiveScene.RootObjects;
        // Takes the first root that is named "Popups" or for which Find returns such an object,
        // and falls back to the menu's popup hook.
        var parent = roots.Select(r => r.Name == "Popups" ? r : r.Find("Popups")).FirstOrDefault(o => o is not null)
            ?? Drom.UI.MainMenuScreenManager.Instance?.PopupHook;
        var copy = Drom.Ads.AdPopupTemplates.DummyAdPopup.Instantiate(parent);
        try
        {
            // A copy without the popup component counts as an ad not watched.
            return copy.GetComponent<Drom.Ads.DummyAdPopup>() is { } popup && await popup.ShowAd();
        }
        finally
        {
            // Runs on success, refusal and exception alike, so no copy stays in the scene.
            copy.Destroy();
        }
    }

    public void RecordAd(string adTypeId) => Save.AdsSaveViewModel.AddEntry(adTypeId);

    public void ShowScarceResources()
    {
        var template = AssetManager.Instance?.ScarceResourcesPopup();
        // If the template or the menu is missing, nothing is shown and the call returns normally.
        var popup = template is null ? null : Drom.UI.MainMenuScreenManager.Instance?.CreatePopup<ScarceResourcesPopup>(template);
        popup?.SetNormalIcon();
    }
}
