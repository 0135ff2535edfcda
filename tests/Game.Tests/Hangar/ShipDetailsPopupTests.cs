using Drom.Config;
using Drom.Inventory;
using Drom.Shop;
using Drom.UI;
using Drom.UI.Info;
using Zephrane.Game.Tests.Shop;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Hangar;

public class ShipDetailsPopupTests
{
    public static TheoryData<string, string> Orders => new()
    {
        // Weapon slot name with its number of module slots, then the pips shown.
        { "A1 B2 C0", "B:ModuleTwoMods A:ModuleOneMod C:ModuleNoMods" },
        { "A1 B1", "A:ModuleOneMod B:ModuleOneMod" },
        { "A0 B3", "B:ModuleTwoMods A:ModuleNoMods" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Weapon_pips_go_by_module_slots_most_first_and_stably(string layout, string expected)
    {
        var slots = new List<ShipSlotConfigData>();
        foreach (var entry in layout.Split(' '))
        {
            var id = entry[..1];
            slots.Add(new ShipSlotConfigData(id, ShipSlotType.Weapon, false, "", null));
            for (var i = 0; i < entry[1] - '0'; i++) slots.Add(new ShipSlotConfigData(id + "m" + i, ShipSlotType.WeaponBonus, false, id, null));
        }
        // A module slot of another kind connected by mistake does not count.
        slots.Add(new ShipSlotConfigData("stray", ShipSlotType.ShipBonus, false, "A", null));
        var shown = ShipDetailsPopup.OrderWeaponSlots(slots).Select(p => p.Slot.Id + ":" + ShipDetailsPopup.PipPicture(p.Modules));
        Assert.Equal(expected, string.Join(" ", shown));
    }

    private static ShipDetailsPopup Open(ServiceBed bed)
    {
        var popup = bed.Hangar.Manager.CreatePopup<ShipDetailsPopup>(ShipDetailsPopupTemplate.Template)!;
        bed.Hangar.Frames(1);
        return popup;
    }

    [Fact]
    public void A_configured_ship_shows_its_base_values_one_pip_per_slot_and_no_prices()
    {
        using var bed = new ServiceBed();
        var popup = Open(bed);
        var fighter = bed.Hangar.State.Services.FindShipConfig("fighter");

        popup.Initialize(fighter);

        Assert.False(popup.PurchaseButtons!.Owner.ActiveSelf);
        Assert.False(popup.InfinityIcon!.Owner.ActiveSelf);
        Assert.Equal("3", popup.InsuranceTokenCountText!.Text);
        Assert.Equal([true, false, false, false, false], popup.ShipValueObjects.Select(o => o.ActiveSelf));
        Assert.Equal("100 <color=#FF7E8D>" + UiText.Translate("shipattribute_health_name") + "</color>", popup.HealthText!.Text);
        Assert.Equal("+4 " + UiText.Translate("shipattribute_shieldreg_name"), popup.ShieldRegText!.Text);
        Assert.Equal((1, 2, 2), (popup.ShipModulesTransform!.Owner.Children.Count(c => c.ActiveSelf),
            popup.WeaponModulesTransform!.Owner.Children.Count(c => c.ActiveSelf), popup.SpecialWeaponModulesTransform!.Owner.Children.Count(c => c.ActiveSelf)));
        // No fills: the popup shows the type, not an owned ship's loadout.
        Assert.All(popup.Pips, p => Assert.False(p.MainSlotFill!.ActiveSelf));

        popup.Initialize(bed.Hangar.State.Services.FindShipConfig("phoenix"));
        Assert.True(popup.InfinityIcon.Owner.ActiveSelf);
        Assert.Equal(string.Empty, popup.InsuranceTokenCountText.Text);
        Assert.Equal(2, popup.Pips.Count);
    }

    [Fact]
    public void The_info_button_shows_prices_only_for_a_collection_offer_and_a_price_tap_closes()
    {
        using var bed = new ServiceBed();
        var fighter = bed.Hangar.State.Services.FindShipConfig("fighter");
        bed.Shop.Grants = new RecordingGrants();
        using var offer = bed.Shop.GetItemInstance(fighter);
        var button = bed.Hangar.Display.Owner.Scene!.CreateObject("Info").AddComponent<ShipInfoButton>();
        button.ShipDetailsPopup = ShipDetailsPopupTemplate.Template;

        button.BundleShip = () => fighter;
        var bundle = button.OnClick()!;
        bed.Hangar.Frames(1);
        Assert.False(bundle.PurchaseButtons!.Owner.ActiveSelf);

        button.BundleShip = null;
        button.ShipCollectionItem = () => offer;
        var shop = button.OnClick()!;
        bed.Hangar.Frames(1);
        Assert.True(shop.PurchaseButtons!.Owner.ActiveSelf);
        Assert.Same(offer, shop.PurchaseButtons.Item);

        shop.PurchaseButtons.CreditsButton!.Button!.OnClick.Invoke();
        bed.Hangar.Frames(20);
        Assert.False(shop.Owner.IsAlive());
    }
}
