/*
 * Checks what an equipment card shows for its item, and how the slot picker lists, equips, takes
 * back and sells items. Card tests instantiate a template under a HangarBed's display, call
 * Initialize and read the texts and block screens straight away; Known must first add a made-up
 * template to the bed's catalogue, where the item looks it up. Picker tests initialise the picker
 * with a slot and usually run the host until its Fill task is done, because the cards arrive over
 * several frames. Each test has its own bed, so inventory, fleet and credits start afresh.
 */
using Drom.Config;
using Drom.Inventory;
using Drom.Player;
using Drom.Scenes;
using Drom.UI;
using Drom.UI.Inventory;
using Drom.Weapons;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Hangar;

public class EquipmentCardTests
{
    private static ShopConfig Prices => new(5, 100, null, null, PurchaseOptions.Credits);

    /// <summary>
    /// The card is placed under the display's object, and T has to match the component on the
    /// template, or the forced result is null and the test fails at its first use.
    /// </summary>
    private static T Card<T>(HangarBed bed, ObjectTemplate template) where T : EditShipEquipment =>
        template.Instantiate(bed.Display.Owner).GetComponent<T>()!;

    /// <summary>Items find their template in the bed's catalogue by id, so a test template joins it first.</summary>
    private static T Known<T>(HangarBed bed, T template) where T : ItemTemplate
    {
        var items = bed.State.Config.ItemsConfigData;
        // The concrete template type picks the catalogue list. A type without an arm is returned
        // without being added, so a new item kind needs an arm before its items can be found.
        switch (template)
        {
            case WeaponItemTemplate w: items.WeaponItems!.WeaponItems!.Add(w); break;
            case SpecialItemTemplate s: items.SpecialItems!.SpecialItems!.Add(s); break;
            case ShipBonusModuleItemTemplate m: items.ModuleItems!.ShipBonusModuleItems!.Add(m); break;
            case WeaponBonusModuleItemTemplate m: items.ModuleItems!.WeaponBonusModuleItems!.Add(m); break;
        }
        return template;
    }

    /// <summary>
    /// Mind the order: this helper takes cooldown, damage, speed, while the WeaponParameters
    /// constructor takes cooldown, speed, damage.
    /// </summary>
    private static WeaponParameters Weapon(float cooldown = 0.5f, float damage = 10f, float speed = 10f, float explosion = 0f, int split = 0,
        bool anti = false, bool piercing = false, bool homing = false) =>
        new(cooldown, speed, damage, explosion, split, anti, piercing, homing, false, WeaponTypes.Laser);

    [Fact]
    public void Ship_module_rows_skip_zero_offsets_show_losses_in_red_and_stop_at_four()
    {
        using var bed = new HangarBed();
        // Five offsets are set for a card with four rows. Magnet range is the one that gets no
        // row, while cargo space, which is passed last, does.
        var offsets = PlayerShipParameters.WithValues(maxHealth: 20f, shield: -5f, shieldReg: 1.5f, magnetRange: 2f, cargoSpace: 1);
        var card = Card<EditShipShipMod>(bed, HangarCardTemplates.ShipMod);

        card.Initialize(new ShipBonusModuleItem(Known(bed, new ShipBonusModuleItemTemplate("hull_x", 2, offsets, Prices))), 1, null, false);

        var rows = card.AttributeTexts.Select(r => (r.NameText!.Text, r.ValueText!.Text)).ToList();
        Assert.Equal(
        [
            (UiText.Translate("shipmoduleattribute_health_name"), "+20"),
            (UiText.Translate("shipmoduleattribute_shield_name"), "<color=#ff5133ff>-5</color>"),
            (UiText.Translate("shipmoduleattribute_shieldreg_name"), "+1.5" + UiText.Translate("shipmoduleattribute_shieldreg_unit")),
            (UiText.Translate("shipmoduleattribute_cargospace_name"), "+1"),
        ], rows);
        // The template was created with 2, so the first two of the five markers are on.
        Assert.Equal([true, true, false, false, false], card.ShipValueObjects.Select(o => o.ActiveSelf));

        // Redrawn for a module with a single offset, the rows it does not fill are cleared.
        card.Initialize(new ShipBonusModuleItem(Known(bed, new ShipBonusModuleItemTemplate("hull_y", 1, PlayerShipParameters.WithValues(maxHealth: 5f), Prices))), 1, null, false);
        Assert.Equal(["+5", "", "", ""], card.AttributeTexts.Select(r => r.ValueText!.Text));
    }

    /// <summary>
    /// Damage per second is damage times shots divided by cooldown, with the shot count read from
    /// the type id: 10 / 0.4 = 25, times 3 for Multishot-3 = 75, and 9 * 2 / 0.3 = 60. Attack speed
    /// is 1 / cooldown to one decimal, so 0.3 gives 3.3.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 10f, "Blaster", "25", "2.5")]
    [InlineData(0.4f, 10f, "Multishot-3", "75", "2.5")]
    [InlineData(0.3f, 9f, "Multishot-2", "60", "3.3")]
    public void A_weapon_card_shows_damage_per_second_and_attack_speed(float cooldown, float damage, string typeId, string dps, string attackSpeed)
    {
        using var bed = new HangarBed();
        var card = Card<EditShipWeapon>(bed, HangarCardTemplates.Weapon);
        var template = Known(bed, new WeaponItemTemplate("laser_gun_" + typeId, typeId, "shot", 1, false, Weapon(cooldown, damage), Prices));

        card.Initialize(new WeaponItem(template), 1, null, false);

        Assert.Equal(dps, card.DpsText!.Text);
        Assert.Equal(attackSpeed, card.AttributeTexts[1].ValueText!.Text);
    }

    [Fact]
    public void A_weapon_shows_at_most_three_trait_icons_in_their_order()
    {
        // Traits returns all four names in a fixed order that does not follow the argument order;
        // the card below has three icons, so the fourth name has no place.
        Assert.Equal(["IsHoming", "IsPiercing", "IsAntiProjectile", "IsSplitshot"],
            EditShipWeapon.Traits(Weapon(anti: true, piercing: true, homing: true, split: 2), "Blaster"));
        // The multishot trait comes from the type id, as the parameters passed here hold nothing
        // but an explosion radius.
        Assert.Equal(["ExplosionRadius", "IsMultishot"], EditShipWeapon.Traits(Weapon(explosion: 1.5f), "Multishot-2"));

        using var bed = new HangarBed();
        var card = Card<EditShipWeapon>(bed, HangarCardTemplates.Weapon);
        card.Initialize(new WeaponItem(Known(bed, new WeaponItemTemplate("laser_gun_1", "Blaster", "shot", 1, false, Weapon(anti: true, piercing: true, homing: true, split: 2), Prices))), 1, null, false);
        Assert.Equal([true, true, true], card.AttributeIcons.Select(o => o.ActiveSelf));
    }

    [Fact]
    public void Weapon_module_rows_read_a_dash_for_nothing_and_keep_the_unit_outside_the_colour()
    {
        // The rows run damage, cooldown, speed, unlike the constructor's cooldown, speed, damage.
        // A cooldown of -0.1 becomes -10 inside the red tag with the percent sign after it, speed
        // 2 becomes +2, and the zero damage a dash.
        var rows = EditShipWeaponMod.Rows(new WeaponParameters(-0.1f, 2f, 0f, 0f, 0, false, false, false, false, WeaponTypes.Projectile));
        Assert.Equal(["-", "<color=#ff5133ff>-10</color>%", "+2"], rows.Select(r => r.Value));
        // The percentage reads as the configuration writes it, without single-precision noise.
        var faster = EditShipWeaponMod.Rows(new WeaponParameters(0.15f, 0f, 0.5f, 0f, 0, false, false, false, false, WeaponTypes.Projectile));
        Assert.Equal(["+0.5", "+15%", "-"], faster.Select(r => r.Value));
    }

    /// <summary>
    /// The module under test has value 1, so context 1 fits and context 2 is the wrong tier. With
    /// the incompatible context and its flag, only the incompatible screen shows, although that
    /// context value is not the module's tier either.
    /// </summary>
    public static TheoryData<int, bool, bool, bool, bool> ModuleScreens => new()
    {
        // Context value, incompatible flag; then wrong-tier screen, incompatible screen, equip callback kept.
        { 1, false, false, false, true },
        { 2, false, true, false, false },
        { EditShipModulesDisplay.IncompatibleContextValue, true, false, true, false },
    };

    [Theory]
    [MemberData(nameof(ModuleScreens))]
    public void A_weapon_module_card_says_why_it_cannot_be_fitted(int context, bool incompatible, bool wrongTier, bool incompatibleScreen, bool canEquip)
    {
        using var bed = new HangarBed();
        var card = Card<EditShipWeaponMod>(bed, HangarCardTemplates.WeaponMod);
        var module = new WeaponBonusModuleItem(Known(bed, new WeaponBonusModuleItemTemplate("barrel_9", 1, WeaponParameters.EmptyOffset, Prices)));

        // A real callback is passed so that a null OnEquip afterwards proves that the card dropped
        // it.
        card.Initialize(module, context, _ => { }, incompatible);

        Assert.Equal(wrongTier, card.BlockScreenIncompatible!.ActiveSelf);
        Assert.Equal(incompatibleScreen, card.BlockScreenIncompatibleModule!.ActiveSelf);
        Assert.False(card.BlockScreenAlreadyEquipped!.ActiveSelf);
        Assert.Equal(canEquip, card.OnEquip is not null);
    }

    [Fact]
    public void A_special_weapon_without_rows_of_its_kind_still_shows_its_ammunition()
    {
        using var bed = new HangarBed();
        var card = Card<EditShipSpecialWeapon>(bed, HangarCardTemplates.SpecialWeapon);
        // The 4 in these parameters is the ammunition the last row must show, even though Swords
        // has no rows of its own and logs an error.
        var swords = Known(bed, new SpecialItemTemplate("swords_1", 1, new SpecialParameters(ActionModuleType.Swords, 4, 30f, 2f, "sword", 0f, 1), Prices));

        card.Initialize(new SpecialItem(swords), 1, null, false);

        Assert.False(card.AttributeOne!.Owner.ActiveSelf);
        Assert.False(card.AttributeTwo!.Owner.ActiveSelf);
        Assert.Equal((UiText.Translate("specialattribute_ammo_name"), "4"), (card.AttributeAmmo!.NameText!.Text, card.AttributeAmmo.ValueText!.Text));
        Assert.Contains(bed.State.Log.Lines(LogType.Error), l => l.Contains("Unknown ActionModuleType: Swords", StringComparison.Ordinal));
    }

    [Fact]
    public void Special_rows_follow_the_kind()
    {
        // The kinds share the same numbers, so differences between the expected rows come from the
        // kind alone. Mines, for example, read the 30 as damage and the final 6 as amount.
        SpecialParameters Kind(ActionModuleType type) => new(type, 2, 30f, 2.5f, "p", 0f, 6);
        Assert.Equal((("weaponattribute_damagepersecond_name", "100"), ("specialattribute_duration_name", "2s")), EditShipSpecialWeapon.Rows(Kind(ActionModuleType.Laser)));
        Assert.Equal((("weaponattribute_damage_name", "30"), ("specialattribute_amount_name", "6")), EditShipSpecialWeapon.Rows(Kind(ActionModuleType.Mines)));
        // A null second element means the kind has one row; the cast gives the null the nullable
        // tuple type the comparison needs.
        Assert.Equal((("specialattribute_duration_name", "2s"), ((string, string)?)null), EditShipSpecialWeapon.Rows(Kind(ActionModuleType.Shield)));
    }

    [Fact]
    public void A_card_outside_the_picker_never_says_equipped_elsewhere()
    {
        using var bed = new HangarBed("fighter");
        // The extra ship comes after the starter in the fleet, so index 1 is the fighter, and its
        // weapon is fitted to a ship that is not being viewed.
        var fitted = bed.Fleet.ShipViewModels[1].SlotViewModels.First(s => s.SlotConfigData.Type == ShipSlotType.Weapon).Equipment;
        var card = Card<EditShipWeapon>(bed, HangarCardTemplates.Weapon);

        card.Initialize(fitted, 1, null, false);
        Assert.False(card.BlockScreenAlreadyEquipped!.ActiveSelf);

        // The same item is bound again, now with the picker as last argument; that argument alone
        // turns the block screen on.
        card.Initialize(fitted, 1, null, false, bed.Display.EditShipModulesDisplay);
        Assert.True(card.BlockScreenAlreadyEquipped.ActiveSelf);
    }
}

/// <summary>
/// These tests look at the picker's list as a whole: its order, its headers, and how a running fill
/// behaves when the picker closes.
/// </summary>
public class EquipmentPickerListTests
{
    private static EditShipModulesDisplay OpenOn(HangarBed bed, string slotId)
    {
        var picker = bed.Display.EditShipModulesDisplay!;
        // The inventory is handed over before Initialize, because that call starts the fill that
        // reads it.
        picker.Inventory = bed.State.Inventory;
        picker.Initialize(bed.Fleet.ViewedShip.Value.SlotViewModels.Single(s => s.SlotConfigData.Id == slotId));
        bed.State.Log.Host.RunUntilDone(picker.Fill);
        return picker;
    }

    [Fact]
    public void A_ship_without_module_slots_lists_the_free_modules_of_its_tier_after_one_header_all_incompatible()
    {
        using var bed = new HangarBed("phoenix", "fighter");
        var free = bed.State.WeaponModule("barrel_1");
        // A second module of the same template is fitted to the fighter. It must stay out of the
        // list below, so the filter has to tell the two instances apart.
        var fittedElsewhere = bed.State.WeaponModule("barrel_1");
        var fighter = bed.Fleet.ShipViewModels[2];
        fighter.AddItemToSlot(fighter.SlotViewModels.First(s => s.SlotConfigData.Type == ShipSlotType.WeaponBonus), fittedElsewhere);
        bed.Fleet.ViewedShip.Value = bed.Fleet.ShipViewModels[1];
        bed.Frames(1);

        var picker = OpenOn(bed, "p_w1");

        var cards = picker.EntryInstances;
        var header = cards.Single(c => c is EditShipNoWeaponModSlotHeader);
        // Everything after the header has to be a module card, so the comparison below also fails
        // on a card of another kind placed there.
        var modules = cards.SkipWhile(c => !ReferenceEquals(c, header)).Skip(1).ToList();
        Assert.Equal([free], modules.Select(c => c.Equipment));
        var card = Assert.IsType<EditShipWeaponMod>(modules[0]);
        Assert.Equal(EditShipModulesDisplay.IncompatibleContextValue, card.ContextValue);
        Assert.True(card.BlockScreenIncompatibleModule!.ActiveSelf);
        Assert.Null(card.OnEquip);
    }

    [Fact]
    public void A_fill_still_running_when_the_picker_closes_stays_out_of_the_next_slots_list()
    {
        using var bed = new HangarBed();
        for (var i = 0; i < 600; i++) bed.State.Weapon("blaster_2");
        bed.State.Special("bomb_2");
        var picker = bed.Display.EditShipModulesDisplay!;
        picker.Inventory = bed.State.Inventory;
        // A card per frame: the weapon list is far from full when the picker closes.
        picker.FillBudget = 0;
        var slots = bed.Fleet.ViewedShip.Value.SlotViewModels;

        picker.Initialize(slots.Single(s => s.SlotConfigData.Id == "s_w1"));
        var weapons = picker.Fill;
        bed.Frames(1);
        // Proves the setup: if the first fill were already done here, the rest of the test would
        // show nothing about overlapping fills.
        Assert.False(weapons.IsCompleted);
        picker.CloseButton_OnClick();
        picker.Initialize(slots.Single(s => s.SlotConfigData.Id == "s_s1"));
        bed.State.Log.Host.RunUntilDone(picker.Fill);
        // Ten more frames give the abandoned weapon fill the chance to add a late card.
        bed.Frames(10);

        var listed = picker.EntryInstances.Select(c => c.Equipment?.ItemTemplateID).ToList();
        Assert.Equal(["bomb_2"], listed);
        // Active cards are counted in the scene too, since a stray card could sit under the
        // content without being in EntryInstances.
        Assert.Equal(1, picker.ContentTransform!.Owner.GetComponentsInChildren<EditShipEquipment>().Count(c => c.Owner.ActiveSelf));
        // The abandoned fill has to end as well, not wait forever.
        Assert.True(weapons.IsCompleted);
    }

    [Fact]
    public void A_ship_with_module_slots_gets_no_header()
    {
        using var bed = new HangarBed();
        bed.State.WeaponModule("barrel_1");
        var picker = OpenOn(bed, "s_w1");
        Assert.DoesNotContain(picker.EntryInstances, c => c is EditShipNoWeaponModSlotHeader || c.Equipment is WeaponBonusModuleItem);
    }

    [Fact]
    public void An_empty_slot_shows_only_the_placeholder_of_its_type()
    {
        using var bed = new HangarBed("fighter");
        bed.Fleet.ViewedShip.Value = bed.Fleet.ShipViewModels[1];
        bed.Frames(1);
        var picker = OpenOn(bed, "f_w2");
        Assert.Null(picker.CurrentSelectionInstance);
        // Comparing the four placeholders as one tuple checks that the weapon one is on and the
        // other three are off.
        Assert.Equal((true, false, false, false), (picker.EmptySlotWeapon!.ActiveSelf, picker.EmptySlotShipMod!.ActiveSelf,
            picker.EmptySlotWeaponMod!.ActiveSelf, picker.EmptySlotSpecialWeapon!.ActiveSelf));
    }

    [Fact]
    public void Taking_the_fitted_weapon_back_sorts_it_into_the_list()
    {
        using var bed = new HangarBed();
        bed.State.Weapon("blaster_2");
        bed.State.Weapon("cannon_t2");
        var picker = OpenOn(bed, "s_w1");
        // Passing the card of the current selection takes the item out of the slot, whereas
        // passing a list card fits it.
        picker.OnChangeEquipItem(picker.CurrentSelectionInstance!);
        Assert.Equal(["cannon_t2", "blaster_2", "blaster_starting"], picker.EntryInstances.Select(c => c.Equipment!.ItemTemplateID));
        // The scene children must follow the same order as the list, because the returned card
        // could be in the right place in one and not in the other.
        Assert.Equal(picker.EntryInstances.Select(c => c.Owner), picker.ContentTransform!.Owner.Children.Where(c => c.ActiveSelf));
    }

    [Fact]
    public void Selling_the_fitted_item_takes_it_off_the_ship_first_and_the_card_leaves_for_good()
    {
        using var bed = new HangarBed();
        var ship = bed.Fleet.ViewedShip.Value;
        var slot = ship.SlotViewModels.Single(s => s.SlotConfigData.Id == "s_w1");
        // The item is kept in a variable because the slot no longer holds it after the sale.
        var sold = slot.Equipment;
        var picker = OpenOn(bed, "s_w1");
        var card = picker.CurrentSelectionInstance!;
        var credits = bed.State.Currency.Credits.CurrentValue;

        picker.OnSellItem(card, 50);
        // The card is checked after a frame has run, so that its removal can take effect.
        bed.Frames(1);

        Assert.True(slot.IsEmpty);
        Assert.False(ship.ShipSaveData.SlotAssignments.ContainsKey("s_w1"));
        Assert.Equal(credits + 50, bed.State.Currency.Credits.CurrentValue);
        Assert.DoesNotContain(bed.State.Inventory.AllItems, i => ReferenceEquals(i, sold));
        Assert.Null(picker.CurrentSelectionInstance);
        Assert.False(card.Owner.IsAlive());
    }
}
