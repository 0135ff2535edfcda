/*
 * Checks the hangar's slot dropdown and the panel around it against a real fleet view model.
 * Dropdown builds one ShipSlotDisplay for a slot, and its tests open the list or pass in a choice,
 * then compare the slot, the save data and the icons. Panel builds the whole CurrentShipDisplay,
 * whose tests press its buttons and read the texts and dropdowns as the viewed ship changes.
 * Frames are stepped after building so that the new objects have started.
 */
using Drom.Inventory;
using Drom.SaveLoad;
using Drom.Scenes.Fixtures;
using Drom.UI.Inventory;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.Hangar;

public class ShipSlotDisplayTests
{
    /// <summary>
    /// The fleet is assigned before Initialize, so it is already there when the slot is bound.
    /// </summary>
    private static ShipSlotDisplay Dropdown(HangarBed bed, ShipSlotViewModel slot)
    {
        var display = CurrentShipDisplayTemplate.SlotDisplay.Instantiate(bed.Display.Owner).GetComponent<ShipSlotDisplay>()!;
        display.FleetViewModel = bed.Fleet;
        display.Initialize(slot);
        bed.Frames(1);
        return display;
    }

    private static ShipSlotViewModel SlotOf(ShipViewModel ship, ShipSlotType type) => ship.SlotViewModels.First(s => s.SlotConfigData.Type == type);

    [Fact]
    public void An_empty_module_slot_shows_only_its_own_empty_icon_and_no_name()
    {
        using var bed = new HangarBed();
        var display = Dropdown(bed, SlotOf(bed.Fleet.ViewedShip.Value, ShipSlotType.ShipBonus));
        Assert.True(display.IconEmptyShipBonusModule!.Owner.ActiveSelf);
        // The four icons share one place in the slot, so none of the others may be left on beside
        // the module's own.
        Assert.False(display.IconEmptyWeapon!.Owner.ActiveSelf || display.IconEmptyWeaponBonusModule!.Owner.ActiveSelf
            || display.IconEmptySpecial!.Owner.ActiveSelf || display.IconImage!.Owner.ActiveSelf);
        Assert.Equal(string.Empty, display.SelectionName!.Text);
    }

    [Fact]
    public void Opening_lists_none_first_then_the_items_that_fit()
    {
        using var bed = new HangarBed();
        // Created before the dropdown is opened, so that it can be among the listed items.
        var spare = bed.State.Weapon("blaster_2");
        var display = Dropdown(bed, SlotOf(bed.Fleet.ViewedShip.Value, ShipSlotType.Weapon));
        display.OnClick();
        Assert.True(display.IsShowing);
        Assert.Same(Equipment.EmptyEquipment, display.Entries[0]);
        Assert.Contains(spare, display.Entries);
        Assert.Equal("None", display.EntryInstances[0].NameText!.Text);
        // Entries and EntryInstances run in parallel, so the index of an item in one finds its row
        // in the other.
        Assert.Equal("blaster_2", display.EntryInstances[display.Entries.IndexOf(spare)].NameText!.Text);
    }

    [Fact]
    public void Re_applying_the_fitted_item_changes_nothing_and_none_empties_the_slot()
    {
        using var bed = new HangarBed();
        var ship = bed.Fleet.ViewedShip.Value;
        var slot = SlotOf(ship, ShipSlotType.Weapon);
        var fitted = slot.Equipment;
        var display = Dropdown(bed, slot);
        bed.State.Log.Clear();

        // Binding the same slot again must not take the weapon off and refit it or log a refusal.
        // The log was cleared just before, so only this call is judged.
        display.Initialize(slot);
        Assert.Same(fitted, slot.Equipment);
        Assert.Empty(bed.State.Log.Lines(LogType.Error));

        display.OnClick();
        // Row 0 is the "None" entry, so this click unequips.
        display.EntryInstances[0].OnClick();

        Assert.True(slot.IsEmpty);
        Assert.False(fitted.IsEquipped);
        // The empty equipment is one shared object, so marking it as equipped would show up
        // wherever a slot is empty. In the save an empty slot has no entry at all.
        Assert.False(Equipment.EmptyEquipment.IsEquipped);
        Assert.False(ship.ShipSaveData.SlotAssignments.ContainsKey(slot.SlotConfigData.Id));
        Assert.True(display.IconEmptyWeapon!.Owner.ActiveSelf);
    }

    [Fact]
    public void A_choice_the_ship_refuses_is_not_shown_as_fitted()
    {
        using var bed = new HangarBed("fighter");
        var other = bed.Fleet.ShipViewModels[1];
        // This weapon is already fitted to the other ship, which is why the viewed ship refuses
        // it.
        var taken = SlotOf(other, ShipSlotType.Weapon).Equipment;
        Assert.True(taken.IsEquipped);
        var slot = SlotOf(bed.Fleet.ViewedShip.Value, ShipSlotType.Weapon);
        var fitted = slot.Equipment;
        var display = Dropdown(bed, slot);

        // Calls the selection handler directly, so the refusal is tested whether or not the list
        // would offer this weapon.
        display.Instance_OnSelected(taken);

        Assert.Same(fitted, slot.Equipment);
        // After a refusal the display must fall back to what the slot really holds; otherwise it
        // would name a weapon the ship does not carry.
        Assert.Same(fitted, display.CurrentSelection);
        Assert.Equal(fitted.ItemTemplateID, display.SelectionName!.Text);
    }
}

public class CurrentShipDisplayTests
{
    private static CurrentShipDisplay Panel(HangarBed bed)
    {
        var node = new UiNode(bed.Display.Owner).Add("Current").Fill();
        var panel = CurrentShipDisplayTemplate.Build(node, bed.Fleet);
        bed.Frames(3);
        return panel;
    }

    [Fact]
    public void It_follows_the_viewed_ship_with_one_dropdown_per_slot_and_its_developer_buttons()
    {
        using var bed = new HangarBed("fighter");
        var panel = Panel(bed);
        var starter = bed.Fleet.ViewedShip.Value;
        Assert.Equal(starter.SlotViewModels.Count, panel.ShipSlotDisplays.Count);
        Assert.True(panel.SelectedBadge!.Owner.ActiveSelf);
        Assert.Equal("80 / 100", panel.HealthText!.Text);
        // The headline is the name the profile saved for the ship, not its type's translated name.
        Assert.Equal(starter.ShipSaveData.ShipName, panel.HeadlineText!.Text);
        Assert.NotEqual(starter.Name, panel.HeadlineText.Text);

        panel.DamageShipButton!.OnClick.Invoke();
        // One press takes 5 health, from 80 to 75, and the text follows without a frame in
        // between.
        Assert.Equal("75 / 100", panel.HealthText.Text);
        // Read before the press, so the check below holds for whatever number the ship starts
        // with.
        var tokens = starter.InsuranceTokenCount.Value;
        panel.AddInsuranceToken!.OnClick.Invoke();
        Assert.Equal((tokens + 1) + "\u20ac", panel.InsuranceTokenCountText!.Text);

        panel.NextShipButton!.OnClick.Invoke();
        bed.Frames(3);
        var fighter = bed.Fleet.ViewedShip.Value;
        Assert.NotSame(starter, fighter);
        Assert.False(panel.SelectedBadge.Owner.ActiveSelf);
        // Counts only living dropdowns, so that destroyed ones belonging to the previous ship
        // cannot distort the number.
        Assert.Equal(fighter.SlotViewModels.Count, panel.ShipSlotDisplays.Count(d => d.Owner.IsAlive()));
        // The fighter's two weapon-module slots hang on its first weapon: one bar each.
        Assert.Equal(2, panel.SlotConnections.Count);
    }

    [Fact]
    public void Unlimited_insurance_reads_as_three_signs()
    {
        using var bed = new HangarBed("phoenix");
        var panel = Panel(bed);
        // The starter is viewed first in this fleet of two, so stepping back wraps round to the
        // phoenix, whose insurance is unlimited.
        panel.PrevShipButton!.OnClick.Invoke();
        Assert.Equal("\u20ac\u20ac\u20ac", panel.InsuranceTokenCountText!.Text);
    }
}
