using System.Globalization;
using Drom.Config;
using Drom.Inventory;
using Drom.Player;
using Drom.UI;
using R3;
using Zephrane.Engine;

namespace Drom.SaveLoad;

/// <summary>
/// One owned ship over its record and configuration: computed stats, health, state, repair times and
/// progress, the crystal price of skipping a repair, insurance tokens and damage per second. The slots and
/// the stat computations are in the other part of the class.
/// </summary>
public sealed partial class ShipViewModel : IDisposable, IHeaderShip
{
    /// <summary>Share of the shop price that a full repair and a crystal replacement cost.</summary>
    public const float RepairPriceShare = 0.1f;

    /// <summary>Share of the credit price that a credit replacement costs for a ship sold only for credits.</summary>
    public const float CreditReplacementShare = 0.5f;

    /// <summary>The starter ship's configuration: always repairable, never for crystals.</summary>
    public const string StarterTemplateId = "default";

    private readonly SaveData _saveData;
    private readonly ShipServices _services;
    private readonly CurrencyViewModel _currencyViewModel;
    private readonly VIPViewModel _vipViewModel;
    private readonly FactionViewModel _factionViewModel;
    private readonly ReactiveProperty<float> _internalHealth;
    private readonly ReactiveProperty<PlayerShipParameters> _shipParameters;
    private readonly BehaviorSubject<Unit> _onShipSlotUpdated = new(Unit.Default);
    private readonly BehaviorSubject<Unit> _onWeaponSlotUpdated = new(Unit.Default);
    private readonly BehaviorSubject<Unit> _onSpecialWeaponSlotUpdated = new(Unit.Default);
    private readonly CompositeDisposable _disposables = new();
    private string? _name;

    private ShipViewModel(SaveData saveData, ShipSaveData record, PlayerShipConfig config, List<ShipSlotViewModel> slots,
        CurrencyViewModel currency, VIPViewModel vip, FactionViewModel faction, ShipServices services)
    {
        _saveData = saveData;
        ShipSaveData = record;
        ShipConfig = config;
        SlotViewModels = slots;
        _currencyViewModel = currency;
        _vipViewModel = vip;
        _factionViewModel = faction;
        _services = services;
        _onShipSlotUpdated.AddTo(_disposables);
        _onWeaponSlotUpdated.AddTo(_disposables);
        _onSpecialWeaponSlotUpdated.AddTo(_disposables);

        _shipParameters = new ReactiveProperty<PlayerShipParameters>(CalculateShipParameters()).AddTo(_disposables);

        InsuranceTokenCount = new ReactiveProperty<int>(record.InsuranceTokenCount).AddTo(_disposables);
        InsuranceTokenCount.Subscribe(v => ShipSaveData.InsuranceTokenCount = v).AddTo(_disposables);

        _internalHealth = new ReactiveProperty<float>(record.CurrentHealth).AddTo(_disposables);
        CurrentHealth.Subscribe(v => ShipSaveData.CurrentHealth = v).AddTo(_disposables);

        CurrentShipState = new ReactiveProperty<ShipState>(record.ShipState).AddTo(_disposables);
        CurrentShipState.Subscribe(v => ShipSaveData.ShipState = v).AddTo(_disposables);

        RepairFinishTimestamp = new ReactiveProperty<double>(record.RepairFinishTimestamp).AddTo(_disposables);
        RepairFinishTimestamp.Subscribe(v => ShipSaveData.RepairFinishTimestamp = v).AddTo(_disposables);

        // The clock's stream is the trigger; its own reading is the time (the stream may lag a frame behind a sync).
        RemainingRepairDuration = Observable.CombineLatest(services.Clock.GlobalTimeRx, RepairFinishTimestamp,
                (_, finish) => Math.Max(0d, finish - services.Clock.GlobalTime))
            .DistinctUntilChanged()
            .ToReadOnlyReactiveProperty()
            .AddTo(_disposables);

        RepairProgress = RemainingRepairDuration.Select(ProgressFor).ToReadOnlyReactiveProperty().AddTo(_disposables);

        var perSecond = services.Config.ShopConfigData.SecondsPerCreditRepairValue;
        SkipRepairCrystalCosts = RemainingRepairDuration.Select(r =>
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Adjusting SkiprepairCosts: {0} - Sec{1} - Val {2}", Name, Math.Truncate(r), perSecond));
                return (int)MathF.Ceiling(perSecond * (float)r);
            })
            .ToReadOnlyReactiveProperty()
            .AddTo(_disposables);

        TotalDPS = Observable.CombineLatest(_onShipSlotUpdated, _onWeaponSlotUpdated, _onSpecialWeaponSlotUpdated, (_, _, _) => Unit.Default)
            .DebounceFrame(1, services.Frames)
            .Select(_ => CalculateTotalDPS())
            .ToReadOnlyReactiveProperty(0)
            .AddTo(_disposables);

        SkipRepairCommand = new ReactiveCommand(
                Observable.CombineLatest(SkipRepairCrystalCosts, currency.Crystals, (_, _) => true), true)
            .AddTo(_disposables);
        SkipRepairCommand.Subscribe(_ => SkipRepair()).AddTo(_disposables);

        RemainingRepairDuration.Subscribe(r =>
        {
            if (r <= 0 && CurrentShipState.Value == ShipState.IsBeingRepaired) CompleteShipRepair();
        }).AddTo(_disposables);

        _shipParameters.Pairwise().Subscribe(pair =>
        {
            var health = CurrentHealth.CurrentValue;
            var delta = pair.Current.MaxHealth - pair.Previous.MaxHealth;
            if (health >= 1f && delta != 0f) AdjustHealthForParameterChange(delta, health);
        }).AddTo(_disposables);

        // Kept with the ship's other subscriptions, so a disposed ship stops following the faction points.
        currency.FactionPoints.ObserveReplace().Subscribe(OnFactionPointsChange).AddTo(_disposables);
    }

    public ShipSaveData ShipSaveData { get; }

    public PlayerShipConfig ShipConfig { get; }

    public List<ShipSlotViewModel> SlotViewModels { get; }

    public ReadOnlyReactiveProperty<PlayerShipParameters> ShipParameters => _shipParameters;

    public PlayerShipParameters ShipParameterValues => _shipParameters.Value;

    public ReadOnlyReactiveProperty<float> CurrentHealth => _internalHealth;

    public ReactiveProperty<ShipState> CurrentShipState { get; }

    public ReactiveProperty<double> RepairFinishTimestamp { get; }

    /// <summary>Seconds until the repair finishes, never below 0.</summary>
    public ReadOnlyReactiveProperty<double> RemainingRepairDuration { get; }

    /// <summary>0 to 1 over the running repair.</summary>
    public ReadOnlyReactiveProperty<float> RepairProgress { get; }

    public ReadOnlyReactiveProperty<int> SkipRepairCrystalCosts { get; }

    /// <summary>Pays the skip price and finishes the repair; acts only while the ship is being repaired.</summary>
    public ReactiveCommand SkipRepairCommand { get; }

    public ReactiveProperty<int> InsuranceTokenCount { get; }

    public Observable<Unit> OnShipSlotUpdated => _onShipSlotUpdated;

    public Observable<Unit> OnWeaponSlotUpdated => _onWeaponSlotUpdated;

    public Observable<Unit> OnSpecialWeaponSlotUpdated => _onSpecialWeaponSlotUpdated;

    /// <summary>Settles one frame after the last slot change; 0 until then.</summary>
    public ReadOnlyReactiveProperty<int> TotalDPS { get; }

    public Sprite? ShipIcon { get; private set; }

    public Sprite? ShipShadowIcon { get; private set; }

    public Sprite? ShipClassIconSmall => _services.Pictures.GetShipClassIconSmall(ShipConfig.Id);

    public Sprite? ShipClassIconBig => _services.Pictures.GetShipClassIconBig(ShipConfig.Id);

    /// <summary>The translated name, read once.</summary>
    public string Name => _name ??= _services.Translate("ship_" + ShipConfig.Id + "_name");

    string IHeaderShip.ConfigId => ShipConfig.Id;

    int IHeaderShip.Tier => ShipConfig.Tier;

    float IHeaderShip.MaxHealth => ShipParameterValues.MaxHealth;

    /// <summary>A newly acquired ship with its preinstalled items; not yet in the fleet.</summary>
    public static async Task<ShipViewModel> CreateAsync(SaveData saveData, PlayerShipConfig config, CurrencyViewModel currency,
        VIPViewModel vip, FactionViewModel faction, ShipServices services)
    {
        var record = new ShipSaveData(config.Id, config.Id, config.BeautyName, new Dictionary<string, string>(), config.Health,
            config.InsuranceTokenCount, ShipState.Active, -1, -1);
        var slots = NewShipSlots(config, services);
        foreach (var slot in slots) record.SlotAssignments[slot.SlotConfigData.Id] = slot.Equipment.Guid;
        var ship = new ShipViewModel(saveData, record, config, slots, currency, vip, faction, services);
        await ship.InitializeAsync();
        return ship;
    }

    /// <summary>An owned ship rebuilt from its record; slot entries whose item left the inventory are dropped.</summary>
    /// <exception cref="KeyNotFoundException">No player ship configuration has the record's template id.</exception>
    public static async Task<ShipViewModel> CreateAsync(SaveData saveData, ShipSaveData record, CurrencyViewModel currency,
        VIPViewModel vip, FactionViewModel faction, ShipServices services)
    {
        var config = services.FindShipConfig(record.ShipTemplateId);
        var slots = OwnedShipSlots(config, record, saveData);
        var ship = new ShipViewModel(saveData, record, config, slots, currency, vip, faction, services);
        await ship.InitializeAsync();
        return ship;
    }

    public async Task InitializeAsync()
    {
        ShipIcon = await _services.Pictures.GetShipIconAsync(ShipConfig.Id);
        ShipShadowIcon = await _services.Pictures.GetShipShadowIconAsync(ShipConfig.Id);
    }

    /// <summary>Sets the health within 0 and the maximum; observers hear it even when unchanged.</summary>
    public void SetCurrentHealth(float health)
    {
        var value = Math.Clamp(health, 0f, MathF.Max(0f, ShipParameterValues.MaxHealth));
        // An unchanged value is announced too: the fleet's destruction rule hears every health that is set.
        if (_internalHealth.Value.Equals(value)) _internalHealth.ForceNotify();
        else _internalHealth.Value = value;
    }

    public void AdjustHealthForParameterChange(float delta, float currentHealth) => SetCurrentHealth(MathF.Max(1f, currentHealth + delta));

    /// <summary>Starts a repair that runs the configured time scaled by the missing health; a Destroyed ship spends a token.</summary>
    public void StartShipRepair()
    {
        var duration = ShipConfig.RepairDuration;
        var health = CurrentHealth.CurrentValue;
        var max = ShipParameterValues.MaxHealth;
        var now = _services.Clock.GlobalTime;
        ShipSaveData.RepairStartedTimestamp = now;
        RepairFinishTimestamp.Value = now + (double)(duration * (1f - health / max));
        if (CurrentShipState.Value == ShipState.Destroyed) InsuranceTokenCount.Value--;
        CurrentShipState.Value = ShipState.IsBeingRepaired;
    }

    public void CompleteShipRepair()
    {
        SetCurrentHealth(ShipParameterValues.MaxHealth);
        CurrentShipState.Value = ShipState.Active;
    }

    /// <summary>The health to go on with after a hit to <paramref name="health"/>; spends a token when it falls to 0.</summary>
    public float CheckInsurance(float health)
    {
        if (health > 0f) return health;
        if (ShipConfig.HasInfiniteInsuranceTokes) return 1f;
        var before = InsuranceTokenCount.Value;
        InsuranceTokenCount.Value = before - 1;
        return before <= 0 ? health : 1f;
    }

    public int CalculateCurrentCreditsRepairCosts()
    {
        var cost = (int)MathF.Max(1f, MathF.Ceiling(MissingHealthShare() * (CreditPrice * RepairPriceShare)));
        if (ShipConfig.Id == StarterTemplateId && !_currencyViewModel.HasCredits(cost)) return _currencyViewModel.Credits.CurrentValue;
        return cost;
    }

    public int CalculateCurrentCrystalsRepairCosts()
    {
        if (ShipConfig.Id == StarterTemplateId) return 0;
        return (int)MathF.Max(1f, MathF.Ceiling(MissingHealthShare() * (CrystalPrice * RepairPriceShare)));
    }

    public int CalculateCurrentCreditsReplacementCosts() =>
        ShipConfig.ShopConfig.PurchaseOptions == PurchaseOptions.Credits
            ? (int)MathF.Round(CreditPrice * CreditReplacementShare)
            : (int)MathF.Round(CreditPrice);

    public int CalculateCurrentCrystalsReplacementCosts() => (int)MathF.Round(CrystalPrice * RepairPriceShare);

    public void Dispose()
    {
        if (ShipIcon is not null) _services.Pictures.Release(ShipIcon);
        if (ShipShadowIcon is not null) _services.Pictures.Release(ShipShadowIcon);
        ShipIcon = null;
        ShipShadowIcon = null;
        _disposables.Dispose();
    }

    private void SkipRepair()
    {
        if (CurrentShipState.Value != ShipState.IsBeingRepaired) return;
        var price = SkipRepairCrystalCosts.CurrentValue;
        if (!_currencyViewModel.HasCrystals(price))
        {
            _services.Shop.OpenMissingCrystalsPopup();
            return;
        }
        _currencyViewModel.RemoveCrystals(price);
        CompleteShipRepair();
    }

    private float ProgressFor(double remaining)
    {
        var total = ShipSaveData.RepairFinishTimestamp - ShipSaveData.RepairStartedTimestamp;
        var progress = (float)(total - remaining) / (float)total;
        return float.IsNaN(progress) ? 0f : Math.Clamp(progress, 0f, 1f);
    }

    private float MissingHealthShare() => 1f - Math.Clamp(CurrentHealth.CurrentValue / ShipParameterValues.MaxHealth, 0f, 1f);

    private float CreditPrice => ShipConfig.ShopConfig.CreditPrice
        ?? throw new InvalidOperationException("The ship '" + ShipConfig.Id + "' has no credit price.");

    private float CrystalPrice => ShipConfig.ShopConfig.CrystalPrice
        ?? throw new InvalidOperationException("The ship '" + ShipConfig.Id + "' has no crystal price.");
}
