/*
 * Checks the ship details popup: the order of its weapon pips, the values it shows for a ship
 * type, and which shop item its price buttons sell. The ordering is tested on plain slot lists
 * without a scene, the rest on a ServiceBed with hangar, shop and currency. Sources prepares a
 * collection entry, the fighter's regular shop item, a special offer for the same ship and an info
 * button, and the tests wire these together to see what the opened popup binds. The last test
 * follows a tap on a price through to the purchase, the grant and the closing of the popup.
 */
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
    /// <summary>
    /// In the first row B has two module slots, A one and C none, so the order is B, A, C. In the
    /// second row A and B tie at one each and keep the order they were given in.
    /// </summary>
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
            // An entry is one letter for the id and one digit for the count, so "B2" becomes
            // weapon B with module slots Bm0 and Bm1. Counts above 9 cannot be written this way.
            var id = entry[..1];
            slots.Add(new ShipSlotConfigData(id, ShipSlotType.Weapon, false, "", null));
            // The fourth argument carries the weapon's id, and this link is what makes a module
            // slot count towards that weapon.
            for (var i = 0; i < entry[1] - '0'; i++) slots.Add(new ShipSlotConfigData(id + "m" + i, ShipSlotType.WeaponBonus, false, id, null));
        }
        // A module slot of another kind connected by mistake does not count.
        slots.Add(new ShipSlotConfigData("stray", ShipSlotType.ShipBonus, false, "A", null));
        var shown = ShipDetailsPopup.OrderWeaponSlots(slots).Select(p => p.Slot.Id + ":" + ShipDetailsPopup.PipPicture(p.Modules));
        Assert.Equal(expected, string.Join(" ", shown));
    }

    /// <summary>
    /// Returns the popup created but not yet initialised; the caller chooses the ship. The one
    /// frame lets the new object start first.
    /// </summary>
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
        // Five value markers exist and the fighter lights only the first.
        Assert.Equal([true, false, false, false, false], popup.ShipValueObjects.Select(o => o.ActiveSelf));
        Assert.Equal("100 <color=#FF7E8D>" + UiText.Translate("shipattribute_health_name") + "</color>", popup.HealthText!.Text);
        Assert.Equal("+4 " + UiText.Translate("shipattribute_shieldreg_name"), popup.ShieldRegText!.Text);
        // Inactive children are left out of the count, so only pips that can be seen are compared
        // with the fighter's slots.
        Assert.Equal((1, 2, 2), (popup.ShipModulesTransform!.Owner.Children.Count(c => c.ActiveSelf),
            popup.WeaponModulesTransform!.Owner.Children.Count(c => c.ActiveSelf), popup.SpecialWeaponModulesTransform!.Owner.Children.Count(c => c.ActiveSelf)));
        // No fills: the popup shows the type, not an owned ship's loadout.
        Assert.All(popup.Pips, p => Assert.False(p.MainSlotFill!.ActiveSelf));

        // Initialising the same popup again must replace the earlier ship's content: the token
        // count gives way to the infinity icon, and Pips holds the phoenix's two rather than
        // adding to the fighter's.
        popup.Initialize(bed.Hangar.State.Services.FindShipConfig("phoenix"));
        Assert.True(popup.InfinityIcon.Owner.ActiveSelf);
        Assert.Equal(string.Empty, popup.InsuranceTokenCountText.Text);
        Assert.Equal(2, popup.Pips.Count);
    }

    /// <summary>A shop entry card for the fighter, selling a running special offer for it when asked.</summary>
    private static (ShipInfoButton Button, ShipCollectionContainerItem Entry, ShipShopItem Item, SpecialOfferShopItem Offer) Sources(ServiceBed bed)
    {
        // The offer has to be in the shop configuration before it is unlocked by id. It and the
        // regular item sell the same ship but are different objects, which lets a test tell by
        // reference which one was bound.
        var fighter = bed.Hangar.State.Services.FindShipConfig("fighter");
        bed.Shop.Grants = new RecordingGrants();
        bed.Hangar.State.Config.ShopConfigData.SpecialOffers.Add(new SpecialOfferConfig("fighter_offer", OfferTargetType.Ship, "fighter", 1f, 0f,
            new ShopConfig(7, null, "hidden", null, PurchaseOptions.Crystals)));
        var offer = bed.Shop.UnlockExtraSpecialOffer("fighter_offer")!;
        var item = bed.Shop.GetItemInstance(fighter);
        var scene = bed.Hangar.Display.Owner.Scene!;
        var entry = scene.CreateObject("Entry").AddComponent<ShipCollectionContainerItem>();
        entry.Initialize(item);
        var button = scene.CreateObject("Info").AddComponent<ShipInfoButton>();
        button.ShipDetailsPopup = ShipDetailsPopupTemplate.Template;
        return (button, entry, item, offer);
    }

    [Fact]
    public void The_info_button_shows_the_prices_of_what_its_view_sells()
    {
        using var bed = new ServiceBed();
        var (button, entry, item, offer) = Sources(bed);
        var display = bed.Hangar.Display.Owner.Scene!.CreateObject("Display").AddComponent<ShipShopItemDisplay>();
        display.Initialize(bed.Hangar.State.Services.FindShipConfig("phoenix"));
        // Opens the popup, notes what its price buttons sell, or null when they are hidden, and
        // closes it again. The 20 frames after Back let it go away before the next opening.
        IShopItem? Bound()
        {
            var popup = button.Open()!;
            bed.Hangar.Frames(1);
            var bound = popup.PurchaseButtons!.Owner.ActiveSelf ? popup.PurchaseButtons.Item : null;
            bed.Hangar.Manager.Back().Forget();
            bed.Hangar.Frames(20);
            return bound;
        }

        // A ship display sells nothing: the ship without prices.
        button.ShipShopItemDisplay = display;
        Assert.Null(Bound());
        // A collection entry comes before a ship display: the entry's own prices ...
        button.ShipCollectionItem = entry;
        // The display set earlier stays assigned, so this also shows which source wins when both
        // are present.
        Assert.Same(item, Bound());
        // ... or, on a special offer's card, the offer's.
        entry.ShopItemOverride = offer;
        Assert.Same(offer, Bound());
    }

    [Fact]
    public void A_price_tap_in_the_offer_form_buys_the_offer_and_closes()
    {
        using var bed = new ServiceBed();
        var (button, entry, _, offer) = Sources(bed);
        // Set before Open, because the popup is bound to its item when it is opened.
        entry.ShopItemOverride = offer;
        bed.Hangar.State.Currency.AddCrystals(10);
        var bought = new List<ShopPurchaseEventArgs>();
        // Subscribed before the tap so that the completion cannot be missed.
        bed.Shop.OnPurchaseCompleted += bought.Add;
        button.ShipCollectionItem = entry;
        var popup = button.Open()!;
        bed.Hangar.Frames(1);
        var buttons = popup.PurchaseButtons!;

        // The offer sells for crystals only.
        Assert.False(buttons.CreditsButton!.Owner.ActiveSelf);
        // Markup follows the number in the text, so only the amount and the opening bracket are
        // compared.
        Assert.StartsWith("7<", buttons.CrystalsButton!.ValueText!.Text);
        buttons.CrystalsButton.Button!.OnClick.Invoke();
        // The purchase finishes asynchronously, so the test waits for its event; the frames after
        // that are for the popup to close.
        bed.Hangar.State.Log.Host.RunUntilReal(() => bought.Count > 0);
        bed.Hangar.Frames(20);

        Assert.False(popup.Owner.IsAlive());
        // Ten crystals were added and the offer costs 7, which leaves 3 and shows that it was
        // charged once.
        Assert.Equal(3, bed.Hangar.State.Currency.Crystals.CurrentValue);
        Assert.Equal(["fighter"], ((RecordingGrants)bed.Shop.Grants!).Ships);
        // A bought offer leaves the shop's list, so it cannot be bought from there a second time.
        Assert.DoesNotContain(bed.Shop.SpecialOffers, o => o.ItemConfig.ItemId == "fighter_offer");
    }
}
