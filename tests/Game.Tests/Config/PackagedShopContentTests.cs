using Drom.Config;
using Drom.Inventory;
using Newtonsoft.Json.Linq;

namespace Zephrane.Game.Tests.Config;

/// <summary>The packaged document must hold every ship and item that the built-in shop and its bundles name.</summary>
public class PackagedShopContentTests
{
    private static readonly Vellmar.Serialization.JsonSerializer Serializer = new();

    private static string Document([System.Runtime.CompilerServices.CallerFilePath] string path = "") =>
        File.ReadAllText(Path.GetFullPath(Path.Combine(Path.GetDirectoryName(path)!, "..", "..", "..", "src", "Game", "content", "config", "SettingsPak.json")));

    [Fact]
    public void Every_bundle_item_layout_item_and_ship_exists_with_a_price()
    {
        var root = JObject.Parse(Document());
        var ships = root["ships"]!["playerShips"]!.ToDictionary(s => (string)s["id"]!, s => s);
        var items = Serializer.Deserialize<ItemsConfigData>(root["items"]!.ToString());
        var shop = ShopConfigData.GetDefault();

        var missing = new List<string>();
        void Need(bool found, string what) { if (!found) missing.Add(what); }
        foreach (var bundle in shop.BundleConfigs)
        {
            foreach (var item in bundle.BundleItems)
            {
                Need(item.BundleItemType switch
                {
                    BundleItemType.Ship => ships.ContainsKey(item.ItemID),
                    BundleItemType.Weapon => items.GetWeaponConfigByID(item.ItemID) is not null,
                    BundleItemType.ShipModule => items.GetShipModuleConfigByID(item.ItemID) is not null,
                    BundleItemType.WeaponModule => items.GetWeaponModuleConfigByID(item.ItemID) is not null,
                    BundleItemType.SuperWeapon => items.GetSpecialConfigByID(item.ItemID) is not null,
                    _ => false,
                }, bundle.ItemId + ": " + item.BundleItemType + " " + item.ItemID);
            }
        }
        foreach (var slot in shop.InventoryLayouts.SelectMany(l => l.WeaponInventorySlots.Concat(l.ModuleInventorySlots)).Where(s => !string.IsNullOrEmpty(s.ItemID)))
        {
            IItemConfig? entry = (IItemConfig?)items.GetWeaponConfigByID(slot.ItemID!) ?? (IItemConfig?)items.GetSpecialConfigByID(slot.ItemID!)
                ?? (IItemConfig?)items.GetShipModuleConfigByID(slot.ItemID!) ?? items.GetWeaponModuleConfigByID(slot.ItemID!);
            Need(entry is not null && slot.Accepts(entry), "layout slot " + slot.ItemID);
        }
        foreach (var id in typeof(ID.Ship).GetFields().Select(f => (string)f.GetValue(null)!)) Need(ships.ContainsKey(id), "ship " + id);
        Assert.Empty(missing);

        // The starter contract: "default" with a weapon slot s_w1 and a special slot s_s1, and its two items.
        Assert.Equal(["s_w1", "s_s1"], ships["default"]["slt"]!.Select(s => (string?)s["id"]));
        Assert.NotNull(items.GetWeaponConfigByID("blaster_starting"));
        Assert.NotNull(items.GetSpecialConfigByID("bomb_1"));
        Assert.All(items.WeaponItems!.WeaponItems!.Cast<ItemTemplate>()
            .Concat(items.ModuleItems!.ShipBonusModuleItems!).Concat(items.ModuleItems.WeaponBonusModuleItems!).Concat(items.SpecialItems!.SpecialItems!),
            t => Assert.True(t.ShopConfig!.PurchaseOptions != PurchaseOptions.None && t.Tier is >= 1 and <= 5, t.ItemTemplateId));
    }

    [Fact]
    public void Weapon_bonus_slots_serve_a_weapon_slot_of_their_ship()
    {
        foreach (var ship in JObject.Parse(Document())["ships"]!["playerShips"]!)
        {
            var slots = ship["slt"]!.ToList();
            var weaponSlots = slots.Where(s => (int)s["typ"]! == (int)ShipSlotType.Weapon).Select(s => (string?)s["id"]).ToHashSet();
            Assert.All(slots.Where(s => (int)s["typ"]! == (int)ShipSlotType.WeaponBonus), s => Assert.Contains((string?)s["connID"], weaponSlots));
            Assert.Equal(slots.Count, slots.Select(s => (string?)s["id"]).Distinct().Count());
        }
    }
}
