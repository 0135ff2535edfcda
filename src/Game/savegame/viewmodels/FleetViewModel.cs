using Drom.Config;
using Drom.Inventory;
using Drom.UI;
using R3;
using Zephrane.Engine;

namespace Drom.SaveLoad;

/// <summary>
/// The player's fleet: one ship model per owned ship, the ship flown in missions and the one the hangar
/// shows, the ships under repair against the repair slots, the hangar's select and repair commands, and
/// the destruction of a ship whose health reaches 0. Repairs an incomplete fleet section while it is built.
/// </summary>
public sealed class FleetViewModel : IDisposable, ISelectedShipSource, IFleetViewModel
{
    public const string StarterShipId = "default_ship";
    public const string StarterShipName = "Sparrow";
    public const string StarterWeaponSlot = "s_w1";
    public const string StarterSpecialSlot = "s_s1";
    public const float StarterShipHealth = 80f;

    private readonly SerialDisposable _occupiedRepairSlots = new();
    private readonly CompositeDisposable _disposables = new();
    private readonly ShipServices _services;
    private readonly ReadOnlyReactiveProperty<IHeaderShip?> _headerShip;

    public FleetViewModel(FleetSaveData record, ShipViewModel[] ships, ShipViewModel currentShip, CurrencyViewModel currency, ShipServices services)
    {
        FleetSaveData = record;
        CurrencyViewModel = currency;
        _services = services;

        ShipViewModels = ships.ToList();
        TotalShips = new ReactiveCollection<ShipSaveData>(record.CurrentFleet).AddTo(_disposables);
        TotalShips.ObserveAdd().Subscribe(e => FleetSaveData.AddShip(e.Value)).AddTo(_disposables);
        TotalShips.ObserveRemove().Subscribe(e => FleetSaveData.RemoveShip(e.Value)).AddTo(_disposables);
        TotalShips.ObserveCountChanged().Subscribe(_ => TotalShipCountChanged()).AddTo(_disposables);

        ViewedShip = new ReactiveProperty<ShipViewModel>(currentShip).AddTo(_disposables);
        SelectedShip = new ReactiveProperty<ShipViewModel>(currentShip).AddTo(_disposables);
        SelectedShip.Subscribe(s => FleetSaveData.CurrentShipId = s.ShipSaveData.Id).AddTo(_disposables);
        _headerShip = SelectedShip.Select(s => (IHeaderShip?)s).ToReadOnlyReactiveProperty().AddTo(_disposables);

        TotalRepairSlots = new ReactiveProperty<int>(record.TotalRepairSlots).AddTo(_disposables);
        TotalRepairSlots.Subscribe(v => FleetSaveData.TotalRepairSlots = v).AddTo(_disposables);

        OccupiedRepairSlots = new ReactiveProperty<int>(ShipViewModels.Count(s => s.CurrentShipState.Value == ShipState.IsBeingRepaired))
            .AddTo(_disposables);
        _occupiedRepairSlots.Disposable = GetOccupiedRepairSlotSubscription();

        var viewedState = ViewedShip.Select(s => s.CurrentShipState.AsObservable()).Switch().DistinctUntilChanged();
        SelectShipCommand = new ReactiveCommand(
                Observable.CombineLatest(ViewedShip, SelectedShip, viewedState,
                    (viewed, selected, state) => state == ShipState.Active && !ReferenceEquals(viewed, selected)),
                false)
            .AddTo(_disposables);

        var damaged = ViewedShip
            .Select(s => Observable.CombineLatest(s.CurrentHealth, s.ShipParameters, (health, p) => health >= 0f && health < p.MaxHealth))
            .Switch()
            .DistinctUntilChanged();
        var repairState = ViewedShip.Select(s => s.CurrentShipState.AsObservable()).Switch();
        // The free repair slots do not decide it: the hangar offers a VIP upgrade when they are all taken.
        RepairShipCommand = new ReactiveCommand(
                Observable.CombineLatest(repairState, damaged, OccupiedRepairSlots,
                    (state, isDamaged, _) => isDamaged && state != ShipState.IsBeingRepaired && state != ShipState.PermaDestroyed),
                false)
            .AddTo(_disposables);

        SelectShipCommand.Subscribe(_ => SelectedShip.Value = ViewedShip.Value).AddTo(_disposables);
        foreach (var ship in ShipViewModels) WatchHealth(ship);
    }

    public FleetSaveData FleetSaveData { get; set; }

    /// <summary>The services the fleet's ships were built with (configuration, clock, shop).</summary>
    public ShipServices Services => _services;

    public List<ShipViewModel> ShipViewModels { get; set; }

    /// <summary>Mirrors its adds and removes into the record's ship list.</summary>
    public ReactiveCollection<ShipSaveData> TotalShips { get; }

    public ReactiveProperty<int> TotalRepairSlots { get; }

    public ReactiveProperty<int> OccupiedRepairSlots { get; }

    public ReactiveProperty<ShipViewModel> SelectedShip { get; }

    public ReactiveProperty<ShipViewModel> ViewedShip { get; }

    public ReactiveCommand SelectShipCommand { get; }

    /// <summary>Its enabled state drives the hangar's repair button; the hangar handles the press.</summary>
    public ReactiveCommand RepairShipCommand { get; }

    /// <summary>At least as many ships under repair as there are repair slots.</summary>
    public bool AreAllRepairSlotsOccupied => OccupiedRepairSlots.Value >= TotalRepairSlots.Value;

    public CurrencyViewModel CurrencyViewModel { get; }

    ReadOnlyReactiveProperty<IHeaderShip?> ISelectedShipSource.SelectedShip => _headerShip;

    /// <summary>
    /// Builds the fleet: a new profile gets the starter ship with the first inventory weapon and special, a
    /// missing current ship becomes the first, negative health or token counts are refilled from the
    /// configuration, and every ship model is built (all at once).
    /// </summary>
    /// <exception cref="InvalidOperationException">An empty fleet and no starter weapon or special in the inventory.</exception>
    /// <exception cref="KeyNotFoundException">A saved ship names no player ship configuration.</exception>
    public static async Task<FleetViewModel> CreateAsync(SaveData saveData, FleetSaveData record, CurrencyViewModel currency,
        VIPViewModel vip, FactionViewModel faction, InventoryViewModel inventory, ShipServices services)
    {
        if (record.CurrentFleet.Count == 0)
        {
            var weapon = inventory.GetAllEquipmentOfType(EquipmentType.Weapon).FirstOrDefault()
                ?? throw new InvalidOperationException("The inventory holds no weapon for the starter ship.");
            var special = inventory.GetAllEquipmentOfType(EquipmentType.Special).FirstOrDefault()
                ?? throw new InvalidOperationException("The inventory holds no special weapon for the starter ship.");
            var slots = new Dictionary<string, string>
            {
                [StarterWeaponSlot] = weapon.Guid,
                [StarterSpecialSlot] = special.Guid,
            };
            weapon.IsEquipped = true;
            special.IsEquipped = true;
            record.AddShip(new ShipSaveData(StarterShipId, ShipViewModel.StarterTemplateId, StarterShipName, slots, StarterShipHealth, 0,
                ShipState.Active, -1, -1));
        }

        if (string.IsNullOrEmpty(record.CurrentShipId)) record.CurrentShipId = record.CurrentFleet[0].Id;

        foreach (var ship in record.CurrentFleet)
        {
            if (ship.CurrentHealth >= 0f && ship.InsuranceTokenCount >= 0) continue;
            var config = services.FindShipConfig(ship.ShipTemplateId);
            if (ship.CurrentHealth < 0f) ship.CurrentHealth = config.Health;
            if (ship.InsuranceTokenCount < 0) ship.InsuranceTokenCount = config.InsuranceTokenCount;
        }

        var ships = await Task.WhenAll(record.CurrentFleet.Select(ship =>
            ShipViewModel.CreateAsync(saveData, ship, currency, vip, faction, services)).ToList());
        var current = DetermineCurrentShip(record, ships);
        return new FleetViewModel(record, ships, current, currency, services);
    }

    /// <summary>The ship with the saved current id; else the first ship, which then becomes the saved one.</summary>
    public static ShipViewModel DetermineCurrentShip(FleetSaveData record, ShipViewModel[] ships)
    {
        var current = ships.FirstOrDefault(s => s.ShipSaveData.Id == record.CurrentShipId);
        if (current is not null) return current;
        current = ships[0];
        record.CurrentShipId = current.ShipSaveData.Id;
        return current;
    }

    public ShipViewModel GetPrevShip(ShipViewModel ship)
    {
        var index = IndexOf(ship) - 1;
        return index < 0 ? ShipViewModels[^1] : ShipViewModels[index];
    }

    public ShipViewModel GetNextShip(ShipViewModel ship) => ShipViewModels[(IndexOf(ship) + 1) % ShipViewModels.Count];

    /// <summary>Views the last ship built from the configuration id.</summary>
    public void SetViewedShip(string shipTemplateId)
    {
        try
        {
            ViewedShip.Value = ShipViewModels.Last(s => string.Equals(s.ShipSaveData.ShipTemplateId, shipTemplateId, StringComparison.Ordinal));
        }
        catch (InvalidOperationException e)
        {
            Log.Error("Exceptionen when setting viewedShip" + "\n" + e.Message);
        }
    }

    public void AddShip(ShipViewModel ship)
    {
        ShipViewModels.Add(ship);
        WatchHealth(ship);
        TotalShips.Add(ship.ShipSaveData);
    }

    /// <summary>Removes and disposes a ship; removing the last one leaves the selection as it was.</summary>
    public void RemoveShip(ShipViewModel ship)
    {
        Log.Info("Removing ship.");
        ShipViewModels.Remove(ship);
        TotalShips.Remove(ship.ShipSaveData);
        if (ShipViewModels.Count > 0)
        {
            if (ReferenceEquals(SelectedShip.Value, ship)) SelectedShip.Value = ShipViewModels[0];
            if (ReferenceEquals(ViewedShip.Value, ship)) ViewedShip.Value = SelectedShip.Value;
        }
        ship.Dispose();
    }

    public void UpdateTotalRepairSlots(int count) => TotalRepairSlots.Value = count;

    /// <summary>An Active ship at 0 health is Destroyed when insured (tokens or infinite tokens), else PermaDestroyed.</summary>
    public void SetShipStateOn0Health(ShipViewModel ship)
    {
        if (ship.CurrentShipState.Value != ShipState.Active) return;
        Log.Info("Ship State Change on 0 health");
        var insured = ship.ShipSaveData.InsuranceTokenCount > 0 || ship.ShipConfig.HasInfiniteInsuranceTokes;
        ship.CurrentShipState.Value = insured ? ShipState.Destroyed : ShipState.PermaDestroyed;
    }

    public void TotalShipCountChanged() => _occupiedRepairSlots.Disposable = GetOccupiedRepairSlotSubscription();

    /// <summary>Counts the ships under repair whenever any ship of the current list changes state.</summary>
    public IDisposable GetOccupiedRepairSlotSubscription()
    {
        var ships = ShipViewModels.ToList();
        if (ships.Count == 0)
        {
            OccupiedRepairSlots.Value = 0;
            return Disposable.Empty;
        }
        return Observable.CombineLatest(ships.Select(s => s.CurrentShipState.AsObservable()))
            .Subscribe(states => OccupiedRepairSlots.Value = states.Count(s => s == ShipState.IsBeingRepaired));
    }

    public void RemoveItemFromAllShips(Item item)
    {
        if (item is not IEquipment equipment) return;
        foreach (var ship in ShipViewModels) ship.RemoveItemFromShip(equipment);
    }

    /// <summary>Pays for and starts the repair of the viewed ship.</summary>
    public async Task TryStartRepairShip()
    {
        var ship = ViewedShip.Value;
        var credits = ship.CalculateCurrentCreditsRepairCosts();
        var crystals = ship.CalculateCurrentCrystalsRepairCosts();
        if (credits <= 0)
        {
            ship.StartShipRepair();
            return;
        }
        if (await _services.Shop.TryBuyingWithCredits(credits, crystals)) ViewedShip.Value.StartShipRepair();
    }

    public void Dispose()
    {
        foreach (var ship in ShipViewModels) ship.Dispose();
        _disposables.Dispose();
        _occupiedRepairSlots.Dispose();
    }

    private int IndexOf(ShipViewModel ship) => ShipViewModels.FindIndex(s => ReferenceEquals(s, ship));

    private void WatchHealth(ShipViewModel ship) =>
        ship.CurrentHealth.Where(h => h <= 0f).Subscribe(_ => SetShipStateOn0Health(ship)).AddTo(_disposables);
}
