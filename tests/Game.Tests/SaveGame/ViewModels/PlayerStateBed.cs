using Drom.Config;
using Drom.Inventory;
using Drom.Player;
using Drom.Rewards;
using Drom.SaveLoad;
using Drom.Timing;
using Drom.Weapons;
using R3;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.SaveGame.ViewModels;

/// <summary>A clock the test moves by hand; local time is UTC.</summary>
internal sealed class ScriptedClock : IGameClock
{
    private readonly ReactiveProperty<double> _rx;

    public ScriptedClock(double start) => _rx = new ReactiveProperty<double>(start);

    public double GlobalTime => _rx.Value;

    public ReadOnlyReactiveProperty<double> GlobalTimeRx => _rx;

    public DateTime Now => Formatter.FromUnixTime(GlobalTime);

    public TimeFormatter Formatter { get; } = new(TimeZoneInfo.Utc);

    public void Advance(double seconds) => _rx.Value += seconds;

    public void Set(double time) => _rx.Value = time;
}

internal sealed class FakeViewModels : ISaveViewModels
{
    private readonly ReactiveProperty<bool> _created = new(false);

    public ReadOnlyReactiveProperty<bool> IsViewModelCreated => _created;

    public FleetViewModel? FleetViewModel { get; set; }

    public CurrencyViewModel? CurrencyViewModel { get; set; }

    public InventoryViewModel? Inventory { get; set; }

    public void AddItemToInventory(Item item) => Inventory!.AddItem(item);

    public void MarkCreated() => _created.Value = true;
}

internal sealed class FakeShop : IShopService
{
    private readonly Func<ItemsConfigData> _items;

    public FakeShop(Func<ItemsConfigData> items) => _items = items;

    public List<(int Credits, int Crystals)> Purchases { get; } = new();

    public bool Pays { get; set; } = true;

    public int MissingCrystalPopups { get; private set; }

    public ItemTemplate? GetItemTemplate(ShipSlotConfigData slot) => Drom.Shop.ShopManager.FindSlotTemplate(_items(), slot);

    public Task<bool> TryBuyingWithCredits(int creditPrice, int crystalPrice)
    {
        Purchases.Add((creditPrice, crystalPrice));
        return Task.FromResult(Pays);
    }

    public void OpenMissingCrystalsPopup() => MissingCrystalPopups++;
}

internal sealed class FakePictures : IShipPictures
{
    public List<string> Loaded { get; } = new();

    public List<Sprite> Released { get; } = new();

    public Task<Sprite> GetShipIconAsync(string shipId) => Load("icon " + shipId);

    public Task<Sprite> GetShipShadowIconAsync(string shipId) => Load("shadow " + shipId);

    public Sprite? GetShipClassIconSmall(string shipId) => null;

    public Sprite? GetShipClassIconBig(string shipId) => null;

    public void Release(Sprite sprite) => Released.Add(sprite);

    /// <summary>Side in pixels and pivot of the pictures loaded from now on.</summary>
    public int Size { get; set; } = 2;

    public System.Numerics.Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    private Task<Sprite> Load(string name)
    {
        Loaded.Add(name);
        return Task.FromResult(new Sprite(new PixelImage(Size, Size, name)) { Pivot = Pivot });
    }
}

internal sealed class RecordingRewards : IRewardReceiver
{
    public List<IReadOnlyList<RewardArgs>> Credited { get; } = new();

    public void AddRewards(IReadOnlyList<RewardArgs> rewards) => Credited.Add(rewards);
}

/// <summary>Collects the engine log while it lives; a headless engine makes this thread the one the log delivers on.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly HeadlessHost _host = new();

    public HeadlessHost Host => _host;

    public IEnumerable<string> Lines(LogType? type = null) => _host.LogMessages(type).ToList();

    public void Clear() => _host.ClearLog();

    public void Dispose() => _host.Dispose();
}

/// <summary>
/// A profile with its view models built in the bundle's order, over a configuration with a handful of player
/// ships and items, the scripted clock and a frame provider the test ticks.
/// </summary>
internal sealed class PlayerStateBed : IDisposable
{
    public const double Start = 1_700_000_000;

    public PlayerStateBed(SaveData? save = null, ConfigData? config = null)
    {
        try
        {
            Config = config ?? TestConfig.Build();
            // No configuration service runs here: owned items resolve their templates in the bed's catalogue.
            var items = Config.ItemsConfigData;
            ItemTemplateLookup.Catalogue = (type, id) => type switch
            {
                EquipmentType.ShipBonusModule => items.GetShipModuleConfigByID(id),
                EquipmentType.WeaponBonusModule => items.GetWeaponModuleConfigByID(id),
                EquipmentType.Weapon => items.GetWeaponConfigByID(id),
                _ => items.GetSpecialConfigByID(id),
            };
            Save = save ?? new SaveData();
            Clock = new ScriptedClock(Start);
            Shop = new FakeShop(() => Config.ItemsConfigData);
            Services = new ShipServices(Config, Clock, Shop, Pictures, ViewModels, key => "T:" + key, Frames);
            Currency = CurrencyViewModel.Create(Save.CurrencySaveData);
            ViewModels.CurrencyViewModel = Currency;
            Inventory = InventoryViewModel.Create(Save.Inventory, Config.ItemsConfigData);
            ViewModels.Inventory = Inventory;
            Vip = VIPViewModel.Create(Currency, Config.VIPConfigData, ViewModels);
            Faction = FactionViewModel.Create(Currency, Save.FactionTimeSaveData, Config.FactionsConfigData, Clock);
        }
        catch
        {
            // One failing set-up must not leave its engine current for every later test.
            Log.Dispose();
            throw;
        }
    }

    public LogCapture Log { get; } = new();
    public ConfigData Config { get; }
    public SaveData Save { get; }
    public ScriptedClock Clock { get; }
    public EngineFrameProvider Frames { get; } = new();
    public FakeViewModels ViewModels { get; } = new();
    public FakeShop Shop { get; }
    public FakePictures Pictures { get; } = new();
    public ShipServices Services { get; }
    public CurrencyViewModel Currency { get; }
    public InventoryViewModel Inventory { get; }
    public VIPViewModel Vip { get; }
    public FactionViewModel Faction { get; }
    public FleetViewModel? Fleet { get; private set; }

    /// <summary>Builds the fleet (the fake pictures complete at once) and marks the bundle built.</summary>
    public FleetViewModel BuildFleet(bool markCreated = true)
    {
        var task = FleetViewModel.CreateAsync(Save, Save.FleetSaveData, Currency, Vip, Faction, Inventory, Services);
        Assert.True(task.IsCompleted);
        Fleet = task.GetAwaiter().GetResult();
        ViewModels.FleetViewModel = Fleet;
        if (markCreated) ViewModels.MarkCreated();
        return Fleet;
    }

    public ShipViewModel NewShip(string configId)
    {
        var task = ShipViewModel.CreateAsync(Save, Services.FindShipConfig(configId), Currency, Vip, Faction, Services);
        Assert.True(task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    public ShipViewModel OwnedShip(ShipSaveData record)
    {
        var task = ShipViewModel.CreateAsync(Save, record, Currency, Vip, Faction, Services);
        Assert.True(task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    public T AddItem<T>(T item) where T : Item
    {
        Inventory.AddItem(item);
        return item;
    }

    public WeaponItem Weapon(string id) => AddItem(new WeaponItem(Config.ItemsConfigData.GetWeaponConfigByID(id)!));

    public SpecialItem Special(string id) => AddItem(new SpecialItem(Config.ItemsConfigData.GetSpecialConfigByID(id)!));

    public ShipBonusModuleItem ShipModule(string id) => AddItem(new ShipBonusModuleItem(Config.ItemsConfigData.GetShipModuleConfigByID(id)!));

    public WeaponBonusModuleItem WeaponModule(string id) => AddItem(new WeaponBonusModuleItem(Config.ItemsConfigData.GetWeaponModuleConfigByID(id)!));

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Frames.Tick();
    }

    public void Dispose()
    {
        ItemTemplateLookup.Catalogue = null;
        Fleet?.Dispose();
        Faction.Dispose();
        Vip.Dispose();
        Inventory.Dispose();
        Currency.Dispose();
        Log.Dispose();
    }
}

/// <summary>The built-in configuration plus the player ships and items that only documents carry.</summary>
internal static class TestConfig
{
    public static ConfigData Build()
    {
        var config = ConfigData.GetDefault();
        var items = config.ItemsConfigData;
        items.WeaponItems!.WeaponItems =
        [
            Weapon("blaster_starting", 1, "blaster", 10f, 0.5f),
            Weapon("blaster_2", 1, "blaster", 20f, 0.5f),
            Weapon("cannon_t2", 2, "cannon", 30f, 1f),
            Weapon("spread_3", 1, "Multishot-3", 10f, 0.5f),
            Weapon("spread_2", 1, "Multishot-2", 10f, 0.5f),
        ];
        items.SpecialItems!.SpecialItems =
        [
            new SpecialItemTemplate("bomb_1", 1, new SpecialParameters(ActionModuleType.Bomb, 1, 150f, 1f, "bomb", 0f, 1), Prices(10, 250)),
            new SpecialItemTemplate("bomb_2", 2, new SpecialParameters(ActionModuleType.Bomb, 2, 50f, 0.5f, "bomb_big", 1f, 2), Prices(20, 500)),
            new SpecialItemTemplate("mines_1", 1, new SpecialParameters(ActionModuleType.Mines, 3, 40f, 2f, "mine", 0f, 3), Prices(10, 250)),
        ];
        items.ModuleItems!.ShipBonusModuleItems =
        [
            new ShipBonusModuleItemTemplate("hull_20", 1, PlayerShipParameters.WithValues(maxHealth: 20f, shield: 5f), Prices(5, 100)),
        ];
        items.ModuleItems.WeaponBonusModuleItems =
        [
            new WeaponBonusModuleItemTemplate("barrel_1", 1, new WeaponParameters(0f, 0f, 5f, 0f, 0, false, false, false, false, WeaponTypes.Projectile), Prices(5, 100)),
        ];

        config.ShipsConfigData.PlayerShipConfigList =
        [
            Ship("default", 100f, 300f, 0, false, new ShopConfig(40, 1000, null, null, PurchaseOptions.Credits | PurchaseOptions.Crystals),
                Slot("s_w1", ShipSlotType.Weapon, "blaster_starting"),
                Slot("s_s1", ShipSlotType.Special, "bomb_1"),
                Slot("s_m1", ShipSlotType.ShipBonus, null),
                Connected("s_wm1", "s_w1")),
            Ship("fighter", 100f, 1000f, 3, false, new ShopConfig(25, 1000, null, null, PurchaseOptions.Credits),
                Slot("f_w1", ShipSlotType.Weapon, "blaster_starting"),
                Slot("f_w2", ShipSlotType.Weapon, null),
                Connected("f_wm1", "f_w1"),
                Connected("f_wm2", "f_w1"),
                Slot("f_s1", ShipSlotType.Special, null),
                Slot("f_s2", ShipSlotType.Special, "no_such_special"),
                Slot("f_m1", ShipSlotType.ShipBonus, null)),
            Ship("phoenix", 200f, 7200f, 0, true, new ShopConfig(50, 2000, null, null, PurchaseOptions.Credits | PurchaseOptions.Crystals),
                Slot("p_w1", ShipSlotType.Weapon, null),
                Slot("p_lock", ShipSlotType.Special, "mines_1", immutable: true)),
        ];
        return config;
    }

    private static ShopConfig Prices(int crystals, int credits) => new(crystals, credits, null, null, PurchaseOptions.Credits | PurchaseOptions.Crystals);

    private static WeaponItemTemplate Weapon(string id, int value, string typeId, float damage, float cooldown) =>
        new(id, typeId, typeId, value, false, new WeaponParameters(cooldown, 10f, damage, 0f, 0, false, false, false, false, WeaponTypes.Projectile), Prices(8, 200));

    private static ShipSlotConfigData Slot(string id, ShipSlotType type, string? template, bool immutable = false) => new(id, type, immutable, 0, template);

    private static ShipSlotConfigData Connected(string id, string weaponSlot) => new(id, ShipSlotType.WeaponBonus, false, weaponSlot, null);

    private static PlayerShipConfig Ship(string id, float health, float repairDuration, int tokens, bool infinite, ShopConfig shop, params ShipSlotConfigData[] slots) =>
        new(id, 1, id + " beauty", ShipClass.Fighter,
            new PlayerShipParameters(5f, 20f, 20f, health, 40f, 4f, 0, 1.5f, 4, repairDuration, ArmorModifier.GetDefault, WeaponModifier.GetDefault),
            slots.ToList(), tokens, infinite, shop);
}
