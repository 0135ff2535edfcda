using Drom.Config;
using Drom.Inventory;
using Drom.Player;
using Drom.SaveLoad;
using Drom.Weapons;
using Newtonsoft.Json.Linq;

namespace Zephrane.Game.Tests.SaveGame;

public class SaveRecordTests
{
    private static readonly string GoldenPath = Path.Combine(AppContext.BaseDirectory, "SaveGame", "new-save.json");

    private readonly Vellmar.Serialization.JsonSerializer _serializer = new();

    private string Write(SaveData save) => _serializer.Serialize(new List<SaveData> { save });

    private SaveData Read(string text) => Assert.Single(_serializer.Deserialize<List<SaveData>>(text));

    [Fact]
    public void ANewProfileIsWrittenExactlyAsTheGoldenFile()
    {
        var text = Write(new SaveData()).ReplaceLineEndings("\n");
        if (Environment.GetEnvironmentVariable("ZEPHRANE_WRITE_GOLDEN") == "1")
        {
            var source = Path.Combine(SourceFolder(), "new-save.json");
            File.WriteAllText(source, text);
        }
        Assert.Equal(File.ReadAllText(GoldenPath).ReplaceLineEndings("\n"), text);
    }

    private static string SourceFolder([System.Runtime.CompilerServices.CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;

    [Fact]
    public void ANewProfileRoundTripsToAnEqualOne()
    {
        var read = Read(Write(new SaveData()));
        Assert.Equal(-1, read.UserId);
        Assert.Equal("Android", read.InstallationSource);
        Assert.Equal(PlayerMovementType.MoveRelative, read.SettingsSaveData.PlayerMovementType);
        Assert.Equal(0, read.TutorialSaveData.ActiveTutorialStep);
        Assert.Equal(1, read.FleetSaveData.TotalRepairSlots);
        Assert.Null(read.ShopSaveData.ExpiredOffers);
        Assert.Equal(100, read.Inventory.Size);
        Assert.Equal(1000, read.ConsumablesSaveData.Size);
        Assert.Equal(Enum.GetValues<Achievement>(), read.achievementSaveData.CollectedRewards.Keys);
        Assert.All(read.achievementSaveData.CollectedRewards.Values, v => Assert.Equal(-1, v));
        Assert.Equal(new[] { BuffType.CargoCollectSpeed, BuffType.MagnetRange, BuffType.OverchargeFill, BuffType.PowerUpDropChance },
            read.CurrencySaveData.Buffs.Keys);
        Assert.Equal(Write(new SaveData()), Write(read));
    }

    [Fact]
    public void ValuesEqualToTheTypeDefaultButNotTheConstructedOneSurvive()
    {
        var save = new SaveData { UserId = 0 };
        save.SettingsSaveData.PlayerMovementType = PlayerMovementType.MoveToFinger;
        save.TimeSaveData.Time = 0;
        save.FleetSaveData.TotalRepairSlots = 0;
        save.FleetSaveData.AddShip(new ShipSaveData("default", "default", "Sparrow", new(), 0, 0, ShipState.Active, 0, 0));
        save.NotificationsData.LastVIPLevel = 0;
        save.NotificationsData.LastMilitaryLevel = 0;
        save.NotificationsData.LastScienceLevel = 0;
        save.NotificationsData.LastPiratesLevel = 0;
        save.NotificationsData.LastShopRefreshTimeStamp = 0;
        save.AdsSaveData.AdSaveDatas.Add(new AdSaveData(0, "Ad_Rewards"));
        save.MissionsSaveData.PlanetMissions["p1"] = [new MissionSaveData(MissionType.HUNT, MissionDifficulty.TRAVEL, MissionLength.TRAVEL, 0)];

        var read = Read(Write(save));
        Assert.Equal(0, read.UserId);
        Assert.Equal(PlayerMovementType.MoveToFinger, read.SettingsSaveData.PlayerMovementType);
        Assert.Equal(0, read.TimeSaveData.Time);
        Assert.Equal(0, read.FleetSaveData.TotalRepairSlots);
        var ship = Assert.Single(read.FleetSaveData.CurrentFleet);
        Assert.Equal((0.0, 0.0), (ship.RepairStartedTimestamp, ship.RepairFinishTimestamp));
        Assert.Equal((0, 0, 0, 0, 0.0), (read.NotificationsData.LastVIPLevel, read.NotificationsData.LastMilitaryLevel,
            read.NotificationsData.LastScienceLevel, read.NotificationsData.LastPiratesLevel, read.NotificationsData.LastShopRefreshTimeStamp));
        Assert.Equal(0, Assert.Single(read.AdsSaveData.AdSaveDatas).TimeStamp);
        Assert.Equal(MissionType.HUNT, Assert.Single(read.MissionsSaveData.PlanetMissions["p1"]).Type);
    }

    [Fact]
    public void OldFilesWithoutTheAlwaysWrittenMembersReadAsBefore()
    {
        var json = JObject.Parse(Write(new SaveData()));
        var save = (JObject)json["$values"]![0]!;
        save.Remove("userId");
        save.Remove("rating");
        save.Remove("settings");
        ((JObject)save["fleet"]!).Remove("repSlots");
        ((JObject)save["notes"]!).Remove("vip");
        ((JObject)save["time"]!).Remove("time");

        var read = Read(json.ToString());
        Assert.Equal(-1, read.UserId);
        Assert.Equal(1, read.FleetSaveData.TotalRepairSlots);
        Assert.Equal(-1, read.NotificationsData.LastVIPLevel);
        Assert.Equal(1, read.TimeSaveData.Time);
        Assert.Equal(PlayerMovementType.MoveRelative, read.SettingsSaveData.PlayerMovementType);
        Assert.False(read.RatingSaveData.IsRated);
        Assert.Equal((0, false, 0), (read.RatingSaveData.Rating, read.RatingSaveData.IsNever, read.RatingSaveData.ShowCounter));
    }

    [Fact]
    public void ATutorialAtStepZeroWritesOnlyItsIdAndType()
    {
        var tutorial = (JObject)JObject.Parse(Write(new SaveData()))["$values"]![0]!["tutorial"]!;
        Assert.Equal(new[] { "$id", "$type" }, tutorial.Properties().Select(p => p.Name));
    }

    [Fact]
    public void ShipRecordsKeepTheirDefaultsAndTheirSlots()
    {
        var save = new SaveData();
        var a = new ShipSaveData("fighter", "fighter", null, new() { ["s_w1"] = "Empty", ["s_s1"] = "g-1" }, 12.5f, 2, ShipState.Destroyed, 10, 20);
        var b = new ShipSaveData("fighter", "fighter", null, new(), 0, 0, ShipState.Active, -1, -1);
        save.FleetSaveData.AddShip(a);
        save.FleetSaveData.AddShip(b);
        save.FleetSaveData.CurrentShipId = "fighter";

        var read = Read(Write(save)).FleetSaveData;
        Assert.Equal("fighter", read.CurrentShipId);
        var first = read.CurrentFleet[0];
        Assert.Equal(ShipSaveData.NotValid, first.ShipName);
        Assert.Equal(new Dictionary<string, string> { ["s_w1"] = "Empty", ["s_s1"] = "g-1" }, first.SlotAssignments);
        Assert.Equal((12.5f, 2, ShipState.Destroyed, 10.0, 20.0),
            (first.CurrentHealth, first.InsuranceTokenCount, first.ShipState, first.RepairStartedTimestamp, first.RepairFinishTimestamp));
        Assert.Equal((-1.0, -1.0), (read.CurrentFleet[1].RepairStartedTimestamp, read.CurrentFleet[1].RepairFinishTimestamp));

        save.FleetSaveData.RemoveShip(new ShipSaveData());
        save.FleetSaveData.RemoveShip(b);
        Assert.Same(a, Assert.Single(save.FleetSaveData.CurrentFleet));

        a.OnSerializingMethod(default);
        Assert.Equal(new[] { "s_s1" }, a.SlotAssignments.Keys);
    }

    [Fact]
    public void ItemsKeepTheirClassesGuidsAndFlags()
    {
        var save = new SaveData();
        var weapon = new WeaponItem(new WeaponItemTemplate("blaster_starting", "w", "p", 1, false, WeaponParameters.EmptyOffset, null)) { IsEquipped = true };
        var special = new SpecialItem(new SpecialItemTemplate("bomb_1", 1, new SpecialParameters(ActionModuleType.Bomb, 1, 0f, 0f, "", 0f, 0), null));
        save.PlayerInventory.Add(weapon);
        save.PlayerInventory.Add(special);
        save.PlayerInventory.Add(new ShipBonusModuleItem(new ShipBonusModuleItemTemplate("hull$2", 2, PlayerShipParameters.EmptyOffset, null)));
        save.PlayerInventory.Add(new WeaponBonusModuleItem(new WeaponBonusModuleItemTemplate("rate", 3, WeaponParameters.EmptyOffset, null)));
        save.Inventory.IsInitialized = true;
        save.ConsumablesSaveData.AddItem(new RepairConsumable(new RepairConsumableTemplate("repair", true, 60, null)));
        save.ConsumablesSaveData.AddItem(new Consumable(new ConsumableTemplate("plain", false, null)));

        var text = Write(save);
        var items = (JArray)JObject.Parse(text)["$values"]![0]!["inventory"]!["items"]!["$values"]!;
        Assert.Equal(
            new[] { "Drom.Inventory.WeaponItem", "Drom.Inventory.SpecialItem", "Drom.Inventory.ShipBonusModuleItem", "Drom.Inventory.WeaponBonusModuleItem" },
            items.Select(i => ((string)i["$type"]!).Split(',')[0]));
        Assert.Equal(new[] { "$id", "$type", "eqi", "guid", "templateId" }, ((JObject)items[0]).Properties().Select(p => p.Name).Order(StringComparer.Ordinal));
        Assert.Null(items[1]["eqi"]);

        var read = Read(text);
        Assert.True(read.Inventory.IsInitialized);
        var readWeapon = Assert.IsType<WeaponItem>(read.PlayerInventory[0]);
        Assert.Equal((weapon.Guid, "blaster_starting", true), (readWeapon.Guid, readWeapon.ItemTemplateID, readWeapon.IsEquipped));
        Assert.Equal(36, readWeapon.Guid.Length);
        Assert.NotEqual(weapon.Guid, special.Guid);
        Assert.IsType<SpecialItem>(read.PlayerInventory[1]);
        Assert.Equal(new[] { typeof(RepairConsumable), typeof(Consumable) }, read.ConsumablesSaveData.Items.Select(i => i.GetType()));
        Assert.Equal(ConsumableType.Repair, ((IConsumable)read.ConsumablesSaveData.Items[0]).Type);
    }

    [Fact]
    public void AnAmmunitionTemplateKeepsItsKindAmountAndEndPositionUnderTheirMembers()
    {
        var template = new AmmunitionConsumableTemplate("ammo_mines", true, Drom.UI.CollectEndPosition.Hangar_AM_2, ActionModuleType.Mines, 5,
            ShopConfig.FromCrystalPrice(25));

        var text = _serializer.Serialize(template);
        string[] own = ["amtype", "amount", "endposition"];
        Assert.Equal(own, JObject.Parse(text).Properties().Select(p => p.Name).Where(own.Contains));

        var read = Assert.IsType<AmmunitionConsumableTemplate>(_serializer.Deserialize<ItemTemplate>(text));
        Assert.Equal(("ammo_mines", 1, true, ActionModuleType.Mines, 5, Drom.UI.CollectEndPosition.Hangar_AM_2, 25),
            (read.ItemTemplateId, read.Tier, read.InstantUse, read.ActionModuleType, read.Amount, read.CollectEndPosition, read.ShopConfig!.CrystalPrice));
    }

    [Fact]
    public void AnItemWithoutGuidKeepsAFreshOneAndUnknownTemplatesResolveToNothing()
    {
        var text = "{\"$type\": \"Drom.Inventory.WeaponItem, Zephrane.Game\", \"templateId\": \"gone\"}";
        var item = _serializer.Deserialize<Item>(text);
        Assert.Equal(36, item.Guid.Length);
        Assert.Null(((WeaponItem)item).WeaponItemTemplate);
        Assert.Equal("Empty", Equipment.EmptyEquipment.ItemTemplateID);
        Assert.Equal(EquipmentType.None, Equipment.EmptyEquipment.Type);
        Assert.Equal("Empty", Consumable.EmptyConsumable.ItemTemplateId);
    }

    [Theory]
    [InlineData("laser", "laser")]
    [InlineData("laser$2", "laser")]
    [InlineData("laser$2$b", "laser")]
    [InlineData("$laser", "$laser")]
    public void BaseIdsStopAtTheFirstDollar(string id, string baseId) =>
        Assert.Equal(baseId, new ItemTemplate(id, 1, null).BaseId);

    [Fact]
    public void InventoriesCompareItemsByIdentityAndIgnoreTheirSize()
    {
        var inventory = new PlayerInventorySaveData();
        var template = new WeaponItemTemplate("w", "w", "p", 1, false, WeaponParameters.EmptyOffset, null);
        var first = new WeaponItem("same", template);
        var second = new WeaponItem("same", template);
        for (var i = 0; i < 100; i++) inventory.AddItem(new WeaponItem(template));
        Assert.True(inventory.CanAddItem(first));
        inventory.AddItem(first);
        Assert.Equal(101, inventory.Items.Count);
        Assert.True(inventory.HasItem(first));
        Assert.False(inventory.HasItem(second));
        inventory.RemoveItem(second);
        Assert.Equal(101, inventory.Items.Count);
        inventory.RemoveItem(first);
        Assert.False(inventory.HasItem(first));
    }

    [Fact]
    public void ShopRecordsKeepExpiredOffersAbsentUntilNeeded()
    {
        var save = new SaveData();
        save.ShopSaveData.CurrentSpecialOffers.Add(new SpecialOfferSaveData("offer", true, 3600, 12.5));
        save.ShopSaveData.OfferedItemsOnPlanet["p"] = new OfferedItems { CurrentShipOffers = ["a"], CurrentWeaponOffers = [], CurrentModuleOffers = ["m"] };
        save.ShopSaveData.BuyAmountCreditBuffs[BuffType.Health] = 2;

        var text = Write(save);
        var shop = (JObject)JObject.Parse(text)["$values"]![0]!["shop"]!;
        Assert.Null(shop["expiredOffers"]);
        Assert.Null(shop["buyAmountCreditFaction"]);
        Assert.Equal(2, (int)shop["buyAmountCreditBuffs"]!["Health"]!);

        var read = Read(text).ShopSaveData;
        Assert.Null(read.ExpiredOffers);
        var offer = Assert.Single(read.CurrentSpecialOffers);
        Assert.Equal(("offer", true, 3600, 12.5), (offer.OfferID, offer.IsRecurring, offer.TotalDuration, offer.StartTime));
        Assert.Equal(new[] { "a" }, read.OfferedItemsOnPlanet["p"].CurrentShipOffers);
        Assert.Equal(0, read.BuyAmountCreditFaction);
    }
}
