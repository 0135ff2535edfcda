/*
 * Checks the item details popup by opening it in a running menu and reading which objects are
 * active, what its callbacks deliver and what is logged. Loadout is the usual way in: it builds a
 * hangar card for an item, opens the popup on it and returns both with a Sales recorder filled by
 * the equip and sell callbacks. Tests then tap buttons, step frames so that opening and closing
 * can finish, and run the popup's Sale task to its end before reading the recorder. The shop and
 * view-only modes are opened directly, since they take neither a card nor those callbacks.
 */
using Drom.Config;
using Drom.Inventory;
using Drom.Main;
using Drom.Shop;
using Drom.UI;
using Drom.UI.Info;
using Drom.UI.Inventory;
using Zephrane.Engine;
using Zephrane.Engine.UI;
using Zephrane.Game.Tests.Galaxy.Map;

namespace Zephrane.Game.Tests.Hangar;

/// <summary>The item details popup: its three modes, the ship's slots and items it lists, and the sale.</summary>
public sealed class ItemDetailsPopupTests
{
    /// <summary>
    /// The multiplier is held to the range 0 to 1 before multiplying: 1.5 counts as 1 and gives the
    /// full 200, and -0.5 counts as 0 and gives 0. A sale can therefore neither pay more than the
    /// credit price nor go negative.
    /// </summary>
    [Theory]
    [InlineData(5, 0.5f, 2)] // 2.5 goes to the even neighbour
    [InlineData(7, 0.5f, 4)] // 3.5 likewise
    [InlineData(200, 0.3f, 60)]
    [InlineData(200, 1.5f, 200)]
    [InlineData(200, -0.5f, 0)]
    public void The_sale_price_is_the_credit_price_times_the_clamped_multiplier_rounded_half_to_even(int credits, float multiplier, int price) =>
        Assert.Equal(price, ItemDetailsPopup.SellPrice(credits, multiplier));

    /// <summary>
    /// Collects what the popup hands to its callbacks without touching the profile, so a test can
    /// tell how often each callback ran and with which card and price.
    /// </summary>
    private sealed class Sales
    {
        public List<(EditShipEquipment Card, int Price)> Sold { get; } = new();

        public List<EditShipEquipment> Equipped { get; } = new();
    }

    /// <summary>
    /// The card has to exist before the popup is initialised, because the popup passes that card
    /// back on equip and on sale, and tests look for it in the recorder.
    /// </summary>
    private static (ItemDetailsPopup Popup, EditShipEquipment Card, Sales Sales) Loadout(MenuMapBed bed, IEquipment item)
    {
        var menu = MainMenuScreenManager.Instance!;
        var card = HangarScreenCard(bed, item);
        var popup = menu.CreatePopup<ItemDetailsPopup>(AssetManager.Instance!.GetItemDetailsPopupTemplate()!)!;
        var sales = new Sales();
        popup.InitializeFromLoadout(item, item.Value, item.IsEquipped, sales.Equipped.Add, (c, p) => sales.Sold.Add((c, p)), card);
        // These frames let the popup finish opening before a test taps its buttons.
        bed.Host.RunFrames(20);
        return (popup, card, sales);
    }

    private static EditShipEquipment HangarScreenCard(MenuMapBed bed, IEquipment item)
    {
        // Weapons, specials and weapon modules have card templates of their own; any other type
        // falls through to the ship module card.
        var template = item.Type switch
        {
            EquipmentType.Weapon => Drom.Scenes.HangarCardTemplates.Weapon,
            EquipmentType.Special => Drom.Scenes.HangarCardTemplates.SpecialWeapon,
            EquipmentType.WeaponBonusModule => Drom.Scenes.HangarCardTemplates.WeaponMod,
            _ => Drom.Scenes.HangarCardTemplates.ShipMod,
        };
        var card = template.Instantiate(SceneManager.ActiveScene.CreateObject("Cards")).GetComponent<EditShipEquipment>()!;
        // The card's own callback does nothing, so an entry in the recorder can only have come
        // through the popup.
        card.Initialize(item, item.Value, _ => { }, false);
        return card;
    }

    /// <summary>
    /// Relies on the viewed ship having a weapon slot, since First throws without one, and on that
    /// slot being filled, since an empty slot would hand over the empty equipment.
    /// </summary>
    private static IEquipment StarterWeapon(MenuMapBed bed) =>
        bed.Profile.FleetViewModel.ViewedShip.Value.SlotViewModels.First(s => s.SlotConfigData.Type == ShipSlotType.Weapon).Equipment;

    [Fact]
    public void From_the_loadout_it_shows_the_viewed_ships_slots_and_fitted_items_and_sells_once_confirmed()
    {
        using var bed = new MenuMapBed();
        var weapon = StarterWeapon(bed);
        var (popup, card, sales) = Loadout(bed, weapon);

        Assert.True(popup.EquipButton!.Owner.ActiveSelf && popup.SellButton!.Owner.ActiveSelf);
        Assert.False(popup.PurchaseButtons!.Owner.ActiveSelf);
        // The weapon is fitted: the button unequips.
        Assert.Equal((false, true), (popup.EquipText!.ActiveSelf, popup.UnequipText!.ActiveSelf));
        Assert.Same(weapon, popup.ItemDisplay!.Equipment);
        Assert.False(popup.ItemDisplay.InfoButton!.Owner.ActiveSelf);
        // One weapon slot, occupied; the fitted list holds the shown weapon itself.
        var icon = Assert.Single(popup.ShipSlotIconsHook!.Children);
        Assert.True(icon.GetComponent<SlotIconDisplay>()!.Fill!.ActiveSelf);
        Assert.Single(popup.ItemListHook!.GetComponentsInChildren<EditShipEquipment>());
        Assert.Equal((true, false, false), (popup.ShipSlotsAvailableObject!.ActiveSelf, popup.ShipSlotsUnavailableObject!.ActiveSelf, popup.ListEmptyObject!.ActiveSelf));
        Assert.Equal((true, false), (popup.WeaponSpecificObjects[0].ActiveSelf, popup.SpecialSpecificObjects[0].ActiveSelf));

        popup.SellButton.OnClick.Invoke();
        // A second tap while the confirmation is open starts nothing.
        var sale = popup.Sale;
        popup.SellButton.OnClick.Invoke();
        // Sale holds the task of the running sale; a second sale would have put a different task
        // here.
        Assert.Same(sale, popup.Sale);
        // The confirmation opens as part of the sale, so it needs some frames before it can be
        // found in the scene.
        bed.Host.RunFrames(20);
        var confirm = SceneManager.FindFirst<SellItemPopup>()!;
        var items = bed.Config.ConfigData.ItemsConfigData;
        // The expected price comes from the packaged configuration through the popup's own
        // helpers, so this check survives a change of price or multiplier. The rounding itself is
        // pinned by the theory at the top.
        var price = ItemDetailsPopup.SellPrice(ItemDetailsPopup.CreditPriceOf(items, weapon)!.Value, items.SellMultiplier);
        confirm.Answer(true);
        // Answering only lets the sale continue; the sell callback has certainly run once the task
        // is driven to its end.
        bed.Host.RunUntilDone(sale);

        Assert.Equal([(card, price)], sales.Sold);
        Assert.False(popup.IsSelling);
        // The details popup closes after a completed sale, which takes further frames, so its end
        // is checked only after them.
        bed.Host.RunFrames(30);
        Assert.False(popup.IsAlive());
    }

    [Fact]
    public void Closing_the_confirmation_without_an_answer_sells_nothing_and_keeps_the_details_open()
    {
        using var bed = new MenuMapBed();
        var (popup, _, sales) = Loadout(bed, StarterWeapon(bed));

        popup.SellButton!.OnClick.Invoke();
        bed.Host.RunFrames(20);
        Assert.NotNull(SceneManager.FindFirst<SellItemPopup>());
        // Back closes the topmost popup, here the confirmation, and gives no answer. The sale task
        // must still complete, otherwise the wait below could not finish and IsSelling would stay
        // set.
        MainMenuScreenManager.Instance!.Back().Forget();
        bed.Host.RunUntilDone(popup.Sale);
        bed.Host.RunFrames(30);

        Assert.Empty(sales.Sold);
        Assert.True(popup.IsAlive());
        Assert.False(popup.IsSelling);
    }

    [Fact]
    public void A_sale_without_a_price_fails_before_any_confirmation_and_leaves_the_button_usable()
    {
        using var bed = new MenuMapBed();
        var (popup, _, sales) = Loadout(bed, StarterWeapon(bed));
        // Swapped in after opening: with no item lists there is nowhere to find a price, while the
        // multiplier stays valid, so the missing price is the only reason for the sale to fail.
        popup.Items = new ItemsConfigData(null, null, null, 0.5f);

        popup.SellButton!.OnClick.Invoke();
        bed.Host.RunUntilDone(popup.Sale);

        Assert.Null(SceneManager.FindFirst<SellItemPopup>());
        Assert.Empty(sales.Sold);
        Assert.False(popup.IsSelling);
        Assert.Contains(bed.Host.LogMessages(LogType.Error), l => l.Contains("no configured credit price"));
    }

    [Fact]
    public void Equip_goes_back_and_hands_the_card_to_the_loadout()
    {
        using var bed = new MenuMapBed();
        var (popup, card, sales) = Loadout(bed, StarterWeapon(bed));

        // The weapon is already fitted, so this tap goes through the button's unequip form. The
        // popup only reports the card and closes; changing the slot is left to whoever supplied
        // the callback.
        popup.EquipButton!.OnClick.Invoke();
        bed.Host.RunFrames(30);

        Assert.Equal([card], sales.Equipped);
        Assert.False(popup.IsAlive());
    }

    [Fact]
    public void From_the_shop_or_view_only_there_is_no_equip_or_sell_and_a_ship_without_the_slot_kind_says_so()
    {
        using var bed = new MenuMapBed();
        // Needs at least one ship module in the packaged configuration; the index throws
        // otherwise.
        var module = new ShipBonusModuleItem(bed.Config.ConfigData.ItemsConfigData.ModuleItems!.ShipBonusModuleItems![0]);
        var menu = MainMenuScreenManager.Instance!;
        var template = AssetManager.Instance!.GetItemDetailsPopupTemplate()!;

        var viewOnly = menu.CreatePopup<ItemDetailsPopup>(template)!;
        viewOnly.InitializeFromSpecialOffer(module, 0);
        Assert.Equal((false, false, false), (viewOnly.EquipButton!.Owner.ActiveSelf, viewOnly.SellButton!.Owner.ActiveSelf, viewOnly.PurchaseButtons!.Owner.ActiveSelf));
        // The starter ship has no ship-module slot and carries no module.
        Assert.Empty(viewOnly.ShipSlotIconsHook!.Children);
        // Two separate notices are on: the ship has no slot of this kind, and no item of this kind
        // is fitted to it.
        Assert.Equal((false, true, true), (viewOnly.ShipSlotsAvailableObject!.ActiveSelf, viewOnly.ShipSlotsUnavailableObject!.ActiveSelf, viewOnly.ListEmptyObject!.ActiveSelf));
        Assert.Equal((true, false), (viewOnly.ModuleSpecificObjects[0].ActiveSelf, viewOnly.WeaponSpecificObjects[0].ActiveSelf));

        var shop = ShopManagerFor(bed);
        // The regular module list may be empty, in which case a periodic offer serves as well;
        // First throws only if there is neither.
        var offer = shop.Modules.FirstOrDefault() ?? shop.PeriodicModules.First();
        var fromShop = menu.CreatePopup<ItemDetailsPopup>(template)!;
        fromShop.InitializeFromShopitem(offer, StarterWeapon(bed), 0);
        Assert.Equal((false, false, true), (fromShop.EquipButton!.Owner.ActiveSelf, fromShop.SellButton!.Owner.ActiveSelf, fromShop.PurchaseButtons!.Owner.ActiveSelf));
        // The price buttons must be bound to the very offer passed in, since that is the item a
        // tap on a price buys.
        Assert.Same(offer, fromShop.PurchaseButtons.Item);
    }

    [Fact]
    public void Every_special_item_of_the_packaged_configuration_opens_from_the_loadout_with_its_kinds_preview()
    {
        using var bed = new MenuMapBed();
        var specials = bed.Config.ConfigData.ItemsConfigData.SpecialItems!.SpecialItems!;
        Assert.NotEmpty(specials);
        var kinds = new HashSet<ActionModuleType>();
        // Drops messages logged while the bed was set up, so the empty-log checks at the end cover
        // only the popups opened in the loop.
        bed.Host.ClearLog();
        foreach (var template in specials)
        {
            // Popups from earlier rounds are not closed, so each new one opens while the previous
            // ones are still there.
            var (popup, _, _) = Loadout(bed, new SpecialItem(template));
            var kind = template.SpecialParameters!.ActionModuleType;
            kinds.Add(kind);
            // The template id serves as the failure message, so a failing run names the item that
            // broke.
            Assert.True(popup.SpecialSpecificObjects.All(o => o.ActiveSelf), template.ItemTemplateId);
            Assert.Same(AssetManager.Instance!.GetSpecialTypePreviewImage(kind), popup.SpecialPreviewImage!.Sprite);
        }
        Assert.Empty(bed.Host.LogMessages(LogType.Error));
        Assert.Empty(bed.Host.LogMessages(LogType.Exception));
        // Each kind has a picture of its own.
        Assert.Equal(kinds.Count, kinds.Select(k => AssetManager.Instance!.GetSpecialTypePreviewImage(k)).Distinct().Count());
    }

    [Fact]
    public void The_special_kinds_preview_stands_beside_its_note_not_over_the_text()
    {
        using var bed = new MenuMapBed();
        var template = bed.Config.ConfigData.ItemsConfigData.SpecialItems!.SpecialItems!.First();
        var (popup, _, _) = Loadout(bed, new SpecialItem(template));

        // World corners bring rectangles with different parents into one coordinate space, so
        // their edges can be compared through the smallest and largest X.
        var note = popup.SpecialSpecificObjects[0].GetComponent<RectTransform>()!.GetWorldCorners();
        var preview = popup.SpecialPreviewImage!.Owner.GetComponent<RectTransform>()!.GetWorldCorners();
        var panel = popup.SpecialPreviewImage.Owner.Transform.Parent!.Owner.GetComponent<RectTransform>()!.GetWorldCorners();
        Assert.True(preview.Max(c => c.X) <= note.Min(c => c.X), "the preview reaches into the note's text");
        // Half a unit of tolerance keeps a preview that sits flush with the panel's left edge from
        // failing on rounding.
        Assert.True(preview.Min(c => c.X) >= panel.Min(c => c.X) - 0.5f, "the preview sticks out of the note");
    }

    [Fact]
    public void A_special_kind_without_a_preview_is_a_logged_error_and_the_details_still_show()
    {
        using var bed = new MenuMapBed();
        // Emptied before the popup opens, because the preview is looked up while it is being
        // initialised. Laser is picked below so that the log line can be matched by the kind's
        // name.
        AssetManager.Instance!.Content.SpecialTypeIcons.Clear();
        var template = bed.Config.ConfigData.ItemsConfigData.SpecialItems!.SpecialItems!.First(s => s.SpecialParameters!.ActionModuleType == ActionModuleType.Laser);
        bed.Host.ClearLog();

        var (popup, _, _) = Loadout(bed, new SpecialItem(template));

        Assert.Contains(bed.Host.LogMessages(LogType.Error), l => l.Contains("'Laser'", StringComparison.Ordinal));
        Assert.True(popup.SpecialSpecificObjects.All(o => o.ActiveSelf));
        Assert.True(popup.EquipButton!.Owner.ActiveSelf && popup.SellButton!.Owner.ActiveSelf);
        Assert.NotNull(popup.ItemDisplay);
    }

    private static ShopManager ShopManagerFor(MenuMapBed bed)
    {
        // Needs an active scene, so the bed must be built first. Initialisation is driven to
        // completion here, which lets the caller read the offer lists straight away.
        var shop = SceneManager.ActiveScene.CreateObject("Shop").AddComponent<ShopManager>();
        bed.Host.RunUntilDone(shop.InitializeAsync());
        return shop;
    }
}
