/*
 * Tests the hangar's fleet screen, its text formatting, the item picker, and the icons and names
 * of the shipped catalogue. HangarBed builds the screen over a PlayerStateBed profile in a
 * headless scene, binds the fleet to it and runs two frames. Tests then change the fleet or press
 * buttons, call Frames where the result needs the host's loop, and read the widgets. Several
 * results are read without a frame because they follow the change at once. The catalogue tests
 * need no bed; the name test sets a static lookup and clears it again.
 */
using Drom.Config;
using Drom.Inventory;
using Drom.SaveLoad;
using Drom.Scenes;
using Drom.UI;
using Drom.UI.Inventory;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.UI;
using Zephrane.Game.Tests.SaveGame.ViewModels;

namespace Zephrane.Game.Tests.Hangar;

public class HangarFormatTests
{
    [Theory]
    [InlineData(40f, 80f, "50%")]
    [InlineData(1f, 8f, "12%")] // 12.5 rounds to even
    [InlineData(3f, 8f, "38%")] // 37.5 rounds to even
    [InlineData(80f, 80f, "100%")]
    public void Health_percentage_rounds_halves_to_even(float current, float max, string expected) =>
        Assert.Equal(expected, HangarFormat.HealthPercent(current, max));

    [Theory]
    [InlineData(12.5f, "12.5")]
    [InlineData(12f, "12")]
    public void Shield_numbers_print_in_the_general_format(float value, string expected) => Assert.Equal(expected, HangarFormat.General(value));

    [Fact]
    public void Health_and_dps_texts_carry_their_colour_tags()
    {
        // Health is shown as a whole number, so 80.4 reads 80, and only the word is coloured.
        Assert.Equal("80 <color=#FF7E8D>Hull</color>", HangarFormat.HealthText(80.4f, "Hull"));
        // The damage-per-second tag stays open.
        Assert.Equal("40 <color=#F1B758>DPS", HangarFormat.Dps(40, "DPS"));
    }

    /// <summary>
    /// These rows pin an unusual order: slots with two module slots lead, those with one follow
    /// with the later one first, and the rest come last. "A1 B1" therefore gives B A, and in "A3 B1
    /// C0" the three of A does not outrank B.
    /// </summary>
    public static TheoryData<string, string> WeaponOrders => new()
    {
        // Weapon slot name with its number of module slots, then the order shown.
        { "A1 B2 C1 D0", "B C A D" },
        { "A1 B1", "B A" },
        { "A2 B1", "A B" },
        { "B1 A2", "A B" },
        { "A3 B1 C0", "B A C" },
    };

    [Theory]
    [MemberData(nameof(WeaponOrders))]
    public void Weapon_slots_are_ordered_by_their_module_slots(string layout, string expected)
    {
        var slots = new List<ShipSlotViewModel>();
        foreach (var entry in layout.Split(' '))
        {
            // The first character is the slot id and the second a single digit: "B2" adds weapon B
            // and two bonus slots, Bm0 and Bm1, connected to B.
            var id = entry[..1];
            slots.Add(Slot(id, ShipSlotType.Weapon, ""));
            for (var i = 0; i < entry[1] - '0'; i++) slots.Add(Slot(id + "m" + i, ShipSlotType.WeaponBonus, id));
        }
        Assert.Equal(expected, string.Join(" ", HangarFormat.OrderWeaponSlots(slots).Select(s => s.SlotConfigData.Id)));
    }

    [Fact]
    public void Editor_headers_count_the_empty_sentinel_as_empty()
    {
        // Both slots hold a non-null item, so the header has to tell them apart by emptiness: one
        // real weapon and one sentinel give 1/2.
        var filled = new ShipSlotViewModel(new ShipSlotConfigData("w", ShipSlotType.Weapon, false, "", null), new WeaponItem());
        var sentinel = Slot("x", ShipSlotType.Weapon, "");
        Assert.Equal("Weapons (1/2)", EditShipDisplay.Header("Weapons", [filled, sentinel]));
        Assert.Equal("Modules (0/0)", EditShipDisplay.Header("Modules", []));
    }

    /// <summary>
    /// Builds an empty slot. Its equipment is the EmptyEquipment sentinel and not null, which is
    /// how the tests represent nothing fitted.
    /// </summary>
    internal static ShipSlotViewModel Slot(string id, ShipSlotType type, string connected) =>
        new(new ShipSlotConfigData(id, type, false, connected, null), Equipment.EmptyEquipment);
}

/// <summary>The hangar layout over a profile of the player-state bed, in a headless scene.</summary>
internal sealed class HangarBed : IDisposable
{
    /// <summary>
    /// The shorter form leaves out the save manager, so a plain list of ship ids is enough for most
    /// tests.
    /// </summary>
    public HangarBed(params string[] extraShips) : this(false, extraShips) { }

    public HangarBed(bool saveManager, params string[] extraShips)
    {
        State = new PlayerStateBed();
        // When a constructor throws, the caller's using never receives the object, so the state
        // has to be disposed here before the exception goes on.
        try
        {
            Fleet = State.BuildFleet();
            // Extra ships are added after the starter and in argument order, so tests can address
            // the first extra as ShipViewModels[1].
            foreach (var id in extraShips) Fleet.AddShip(State.NewShip(id));
            State.Log.Host.LoadScene("Menu", s =>
            {
                if (saveManager) SaveManager = s.CreateObject("Save").AddComponent<Drom.SaveLoad.SaveLoadManager>();
                var canvas = UiNode.ScreenCanvas(s, "Canvas");
                Manager = s.CreateObject("Manager").Add<MainMenuScreenManager>(m => m.PopupHook = canvas.Add("PopupHook").Fill().Object);
                var screen = canvas.Add("FleetScreen").Fill();
                var panel = screen.Add("Panel").Fill();
                var footer = canvas.Add("Footer").Bottom(90).Group(1f);
                // The footer needs no real animation: one idle state and the HideMenuFooter flag
                // let the tests read what the display set.
                var graph = new AnimatorGraph("Footer").AddBool(FleetDisplay.HideMenuFooter);
                graph.AddState("Idle");
                graph.DefaultState = "Idle";
                FooterAnimator = footer.Object.Add<Animator>(a => a.Graph = graph);
                Display = HangarScreen.Build(screen, panel, FooterAnimator);
                // The fleet is assigned while the scene is still being built, so it is in place
                // when the first frames run.
                Display.FleetViewModel = Fleet;
            });
            // The screen gets two frames to start and draw the fleet, so a test can read widgets
            // as soon as the bed is made.
            Frames(2);
        }
        catch
        {
            State.Dispose();
            throw;
        }
    }

    public PlayerStateBed State { get; }
    public FleetViewModel Fleet { get; }
    public FleetDisplay Display { get; private set; } = null!;
    public MainMenuScreenManager Manager { get; private set; } = null!;
    public Drom.SaveLoad.SaveLoadManager? SaveManager { get; private set; }
    public Animator FooterAnimator { get; private set; } = null!;

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            // Each step runs the host's frame first and ticks the player state after it, so state
            // changed by the tick meets the scene's frame work one step later.
            State.Log.Host.RunFrame();
            State.Tick();
        }
    }

    public T Find<T>(string path) where T : class => Display.Owner.Find(path)!.GetComponent<T>()!;

    public void Dispose() => State.Dispose();
}

public class FleetDisplayTests
{
    [Fact]
    public void The_viewed_ship_is_drawn_with_its_health_stats_and_pips()
    {
        using var bed = new HangarBed();
        bed.Fleet.ViewedShip.Value.SetCurrentHealth(50f);
        bed.Frames(2);
        Assert.Equal("50%", bed.Find<Label>("Panel/Fleet/Health/Percent").Text);
        var stats = bed.Display.ShipDisplayStats!;
        // The starter ship has one slot of each of the three kinds, hence one pip per row; other
        // tests here rely on those numbers.
        Assert.Single(stats.WeaponModules);
        Assert.Single(stats.SpecialWeaponModules);
        Assert.Single(stats.ShipModules);
        Assert.True(bed.Display.SelectedParent!.ActiveSelf);
        Assert.False(bed.Display.NotSelectedParent!.ActiveSelf);
    }

    [Fact]
    public void Redraws_take_no_new_pips_once_the_pool_is_warm()
    {
        using var bed = new HangarBed();
        var ship = bed.Fleet.ViewedShip.Value;
        var stats = bed.Display.ShipDisplayStats!;
        // Gathers the different pips seen across redraws; it grows only when a redraw brings in a
        // pip not met before.
        var seen = new HashSet<StatsModule>();
        int SeenAfter(int redraws)
        {
            for (var i = 0; i < redraws; i++)
            {
                // Each value differs from the one before, so each call is a real change. The pips
                // are read without a frame, as the redraw follows at once.
                ship.SetCurrentHealth(10f + i);
                seen.UnionWith(stats.WeaponModules.Concat(stats.ShipModules).Concat(stats.SpecialWeaponModules));
            }
            return seen.Count;
        }
        // Ten redraws fill the pool. If twenty more leave the count unchanged, the pips are being
        // reused.
        var warm = SeenAfter(10);
        Assert.Equal(warm, SeenAfter(20));
        // Each row holds exactly the pips of the last redraw; the freed ones are inactive in the pool.
        Assert.Equal(3, stats.WeaponModules.Count + stats.ShipModules.Count + stats.SpecialWeaponModules.Count);
        // Counting active children in the scene catches a freed pip that was left visible, which
        // the three lists alone would not show.
        Assert.Equal(3, new[] { stats.ShipModulesTransform!, stats.WeaponModulesTransform!, stats.SpecialWeaponModulesTransform! }
            .Sum(r => r.Owner.Children.Count(c => c.ActiveSelf)));
    }

    [Fact]
    public void Stepping_through_a_fleet_of_mixed_slots_and_back_shows_each_ships_own_pips_in_their_rows()
    {
        using var bed = new HangarBed("fighter", "phoenix");
        var stats = bed.Display.ShipDisplayStats!;
        var editor = bed.Display.EditShipDisplay!;

        // Called after each step, this compares the screen with the slots of whichever ship is
        // viewed then, so it needs no table of expected ships.
        void Check()
        {
            bed.Frames(3);
            var ship = bed.Fleet.ViewedShip.Value;
            // The expected numbers come from the view model's own slots and not from the widgets
            // under test.
            int Count(ShipSlotType type) => ship.SlotViewModels.Count(s => s.SlotConfigData.Type == type);
            (RectTransform Row, IReadOnlyList<StatsModule> Pips, int Expected)[] rows =
            [
                (stats.ShipModulesTransform!, stats.ShipModules, Count(ShipSlotType.ShipBonus)),
                (stats.WeaponModulesTransform!, stats.WeaponModules, Count(ShipSlotType.Weapon)),
                (stats.SpecialWeaponModulesTransform!, stats.SpecialWeaponModules, Count(ShipSlotType.Special)),
            ];
            foreach (var (row, pips, expected) in rows)
            {
                Assert.Equal(expected, pips.Count);
                // This compares sequences, so the active children must be the same pips in the
                // same order, with none left over from the last ship.
                Assert.Equal(pips.Select(p => p.Owner), row.Owner.Children.Where(c => c.ActiveSelf));
                // Each pip is drawn inside its own row.
                var area = row.GetWorldCorners();
                foreach (var pip in pips)
                {
                    var corners = pip.Owner.GetComponent<RectTransform>()!.GetWorldCorners();
                    // Corners 0 and 2 are opposite each other, so their average is the pip's
                    // centre. The range checks need corner 0 of the row to be its low end and
                    // corner 2 its high end.
                    var centre = (corners[0] + corners[2]) / 2f;
                    Assert.InRange(centre.Y, area[0].Y, area[2].Y);
                    Assert.InRange(centre.X, area[0].X, area[2].X);
                }
            }
            // The editor's header counts and its unlocked widgets are the ship's slots.
            Assert.EndsWith("/" + Count(ShipSlotType.ShipBonus) + ")", editor.ModulesHeader!.Text);
            // Locked widgets are not interactable, so the interactable ones must equal the ship's
            // slots of that type.
            Assert.Equal(Count(ShipSlotType.ShipBonus), editor.ShipDisplayModuleSlots.Count(w => w.Button!.Interactable));
            Assert.Equal(Count(ShipSlotType.Weapon), editor.ShipDisplayWeaponSlots.Count(w => w.Button!.Interactable));
            Assert.Equal(Count(ShipSlotType.Special), editor.ShipDisplaySpecialSlots.Count(w => w.Button!.Interactable));
        }

        var ships = bed.Fleet.ShipViewModels.Count;
        Check();
        // As many steps as ships goes right round: with three ships the views are 1, 2 and 0.
        for (var i = 0; i < ships; i++)
        {
            bed.Display.ShowNextShip();
            Check();
        }
        // One step more than a full round back, so the wrap from the first ship to the last is met
        // twice: 2, 1, 0, 2.
        for (var i = 0; i < ships + 1; i++)
        {
            bed.Display.ShowPrevShip();
            Check();
        }
    }

    [Fact]
    public void The_editor_has_a_widget_for_every_slot_of_each_packaged_ship()
    {
        using var bed = new HangarBed();
        var editor = bed.Display.EditShipDisplay!;
        // Reads the packaged configuration instead of the bed's, because the widgets are fixed in
        // number and have to suffice for the ships players get.
        var config = ConfigManager.ReadDocument(File.ReadAllText(ConfigManager.PackagedPath(PackagedConfigDocument.Name)));
        foreach (var ship in config.ShipsConfigData.PlayerShipConfigList!)
        {
            int Count(ShipSlotType type) => ship.Slots.Count(s => s.Type == type);
            Assert.True(Count(ShipSlotType.ShipBonus) <= editor.ShipDisplayModuleSlots.Count, ship.Id);
            Assert.True(Count(ShipSlotType.Weapon) <= editor.ShipDisplayWeaponSlots.Count, ship.Id);
            Assert.True(Count(ShipSlotType.Special) <= editor.ShipDisplaySpecialSlots.Count, ship.Id);
            // A weapon widget has two attachments, so no weapon may have more than two module
            // slots connected to its id.
            Assert.True(ship.Slots.Where(s => s.Type == ShipSlotType.Weapon).All(w => ship.Slots.Count(m => m.ConnectedId == w.Id) <= 2), ship.Id);
        }
    }

    [Fact]
    public void One_ship_cannot_be_stepped_through()
    {
        using var bed = new HangarBed();
        Assert.False(bed.Display.PrevShipButton!.Interactable);
        Assert.False(bed.Display.NextShipButton!.Interactable);
        var viewed = bed.Fleet.ViewedShip.Value;
        // The methods are called directly, past the disabled buttons, to show that stepping itself
        // does nothing with a single ship.
        bed.Display.ShowNextShip();
        bed.Display.ShowPrevShip();
        Assert.Same(viewed, bed.Fleet.ViewedShip.Value);
        Assert.Equal(0, bed.Display.DisplayIndex);
    }

    [Fact]
    public void Next_and_previous_wrap_and_slide_one_step_each()
    {
        using var bed = new HangarBed("fighter", "phoenix");
        bed.Frames(1);
        Assert.True(bed.Display.NextShipButton!.Interactable);
        var ships = bed.Fleet.ShipViewModels;
        bed.Display.ShowPrevShip();
        Assert.Same(ships[^1], bed.Fleet.ViewedShip.Value);
        // The viewed ship wraps to the end of the list, but the display index does not: it goes on
        // to -1, so the picture slides one step and not across the fleet.
        Assert.Equal(-1, bed.Display.DisplayIndex);
        bed.Display.ShowNextShip();
        Assert.Same(ships[0], bed.Fleet.ViewedShip.Value);
        // Stepping back reuses the picture left at index 0.
        Assert.Equal(0, bed.Display.DisplayIndex);
        // Two pictures exist, at index 0 and -1. A third would mean that the way back had created
        // a new one.
        Assert.Equal(2, bed.Display.ActiveShipAnimations.Count);
    }

    [Fact]
    public void A_finished_load_binds_the_screen_again_without_doubling_its_buttons_or_pictures()
    {
        using var bed = new HangarBed(true, "fighter", "phoenix");
        // The loaded profile's fleet, where no profile service is there to hand it over: the screen's own.
        var loaded = bed.State.BuildFleet();
        // A second ship is needed so that the Next button has somewhere to go after the load.
        loaded.AddShip(bed.State.NewShip("fighter"));
        var old = bed.Fleet.ViewedShip.Value;
        bed.Display.FleetViewModel = loaded;
        // LoadFinished is private and found by name, so renaming it breaks this test at run time
        // and not in the build.
        typeof(Drom.SaveLoad.SaveLoadManager).GetMethod("LoadFinished", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .Invoke(bed.SaveManager, null);
        bed.Frames(2);
        Assert.Single(bed.Display.ActiveShipAnimations);
        Assert.Same(loaded.ViewedShip.Value, bed.Display.ActiveShipAnimations[0].ShipViewModel);
        // A click handler bound twice would step twice, and with two ships that wraps back to the
        // first, so the check on the next line would fail.
        bed.Display.NextShipButton!.OnClick.Invoke();
        Assert.Same(loaded.ShipViewModels[1], loaded.ViewedShip.Value);
        // The former fleet must not move, which shows that the button now acts on the loaded one.
        Assert.Same(old, bed.Fleet.ViewedShip.Value);
    }

    [Theory]
    [InlineData(true, "Every repair slot is busy and there is no VIP offer to show.")]
    [InlineData(false, "There is no repair popup to show.")]
    public void A_missing_repair_popup_is_logged_with_its_cause(bool allSlotsBusy, string line)
    {
        using var bed = new HangarBed("fighter");
        bed.Display.RepairPopup = null;
        bed.Display.RepairVIPPopup = null;
        // With a total of zero repair slots, all of them count as occupied without any ship being
        // repaired.
        if (allSlotsBusy) bed.Fleet.UpdateTotalRepairSlots(0);
        // Checks the setup first, so a wrong log line below can be put down to the button and not
        // to the slots.
        Assert.Equal(allSlotsBusy, bed.Fleet.AreAllRepairSlotsOccupied);
        bed.Display.RepairShipButton!.OnClick.Invoke();
        Assert.Contains(line, bed.State.Log.Host.LogMessages(LogType.Warning));
    }

    [Fact]
    public void A_ship_viewed_from_elsewhere_slides_in_as_a_next_step()
    {
        using var bed = new HangarBed("fighter");
        // The viewed ship is set on the fleet itself, not through the display's step methods, and
        // the display has to follow at once.
        bed.Fleet.ViewedShip.Value = bed.Fleet.ShipViewModels[1];
        Assert.Equal(1, bed.Display.DisplayIndex);
        Assert.Same(bed.Fleet.ShipViewModels[1], bed.Display.ActiveShipAnimations.Single(p => p.DisplayIndex == 1).ShipViewModel);
    }

    [Fact]
    public void The_carousel_pad_is_lit_for_the_selected_ship_and_flares_when_the_viewed_ship_is_selected()
    {
        using var bed = new HangarBed("fighter");
        var pad = bed.Display.Owner.Find("Panel/Fleet/Carousel/ShipBackground")!;
        // The pad is given its fleet by hand, because it holds its own reference apart from the
        // display's.
        pad.GetComponent<Drom.UI.Screens.FleetShipBackground>()!.FleetViewModel = bed.Fleet;
        var animator = pad.GetComponent<Animator>()!;
        bed.Frames(2);
        // The screen opens on the selected ship: lit at once, no flare.
        Assert.Equal("Active", animator.CurrentStateName);

        bed.Display.ShowNextShip();
        bed.Frames(2);
        Assert.Equal("Inactive", animator.CurrentStateName);

        // Selecting the ship already on view is the one case here that goes through the Activate
        // state; arriving at a selected ship goes straight to Active.
        bed.Fleet.SelectedShip.Value = bed.Fleet.ViewedShip.Value;
        bed.Frames(2);
        Assert.Equal("Activate", animator.CurrentStateName);
        // Sixty frames are enough for the flare to play out and settle in Active.
        bed.Frames(60);
        Assert.Equal("Active", animator.CurrentStateName);

        // Stepping back to a ship that is not selected dims it again without a flare on the way back.
        bed.Display.ShowPrevShip();
        bed.Frames(2);
        Assert.Equal("Inactive", animator.CurrentStateName);
        bed.Display.ShowNextShip();
        bed.Frames(2);
        Assert.Equal("Active", animator.CurrentStateName);
    }

    [Fact]
    public void A_weapon_slot_shows_its_filled_frame_while_fitted_and_its_free_frame_once_emptied()
    {
        using var bed = new HangarBed();
        var ship = bed.Fleet.ViewedShip.Value;
        var slot = ship.SlotViewModels.First(s => s.SlotConfigData.Type == ShipSlotType.Weapon);
        // The starter has a single weapon slot, so the first widget is the one that shows it.
        var widget = bed.Display.EditShipDisplay!.ShipDisplayWeaponSlots[0];
        (bool Free, bool Filled) Frames() => (widget.Background!.ActiveSelf, widget.BackgroundFilled!.ActiveSelf);
        Assert.False(slot.IsEmpty);
        Assert.Equal((false, true), Frames());

        ship.RemoveItemFromSlot(slot);
        bed.Frames(2);
        Assert.Equal((true, false), Frames());
    }

    [Fact]
    public void Selecting_shows_the_selected_marker()
    {
        using var bed = new HangarBed("fighter");
        bed.Display.ShowNextShip();
        bed.Frames(1);
        Assert.True(bed.Display.NotSelectedParent!.ActiveSelf);
        Assert.True(bed.Display.SelectShipButton!.Interactable);
        // Goes through the button's click event, so the test covers the binding as well as the
        // selection.
        bed.Display.SelectShipButton.OnClick.Invoke();
        bed.Frames(1);
        Assert.Same(bed.Fleet.ShipViewModels[1], bed.Fleet.SelectedShip.Value);
        Assert.True(bed.Display.SelectedParent!.ActiveSelf);
        Assert.False(bed.Display.SelectShipButton.Interactable);
    }

    [Fact]
    public void The_minus_token_mark_plays_only_when_the_viewed_ships_own_count_drops()
    {
        using var bed = new HangarBed("fighter");
        var header = bed.Display.ShipDisplayHeader!;
        var fighter = bed.Fleet.ShipViewModels[1];
        // The fighter holds 3 tokens, the starter 0: switching either way plays nothing.
        bed.Display.ShowNextShip();
        bed.Display.ShowPrevShip();
        bed.Display.ShowNextShip();
        Assert.Equal(0, header.MinusAnimationsPlayed);
        // The viewed fighter drops from 3 to 2, which plays the mark once; the later rise to 4
        // changes the text only.
        fighter.InsuranceTokenCount.Value = 2;
        Assert.Equal(1, header.MinusAnimationsPlayed);
        fighter.InsuranceTokenCount.Value = 4;
        Assert.Equal(1, header.MinusAnimationsPlayed);
        Assert.Equal("4", header.InsuranceTokenCountText!.Text);
    }

    [Fact]
    public void Unlimited_tokens_show_the_infinity_icon_and_never_sell_more()
    {
        using var bed = new HangarBed("phoenix");
        bed.Display.ShowNextShip();
        var header = bed.Display.ShipDisplayHeader!;
        Assert.True(header.InfinityIcon!.Owner.ActiveSelf);
        Assert.False(header.InsuranceTokenCountText!.Owner.ActiveSelf);
        Assert.False(header.AddInsuranceTokenButton!.Interactable);
    }

    [Fact]
    public async Task The_editor_opens_hides_the_footer_and_back_closes_it_without_a_trace()
    {
        using var bed = new HangarBed();
        // The depth is taken before opening, so the test checks the one added entry and its
        // removal without assuming an empty stack.
        var before = bed.Manager.BackStackCount;
        bed.Display.EditShipButton!.OnClick.Invoke();
        Assert.True(bed.Display.IsShowingEditShipDisplay);
        Assert.True(bed.FooterAnimator.GetBool(FleetDisplay.HideMenuFooter));
        Assert.True(bed.Display.FleetDisplayAnimator!.GetBool(FleetDisplay.ShowEditShipDisplay));
        Assert.Equal(before + 1, bed.Manager.BackStackCount);
        // Back is awaited because the checks below need the editor to have finished closing.
        await bed.Manager.Back();
        Assert.False(bed.Display.IsShowingEditShipDisplay);
        Assert.False(bed.FooterAnimator.GetBool(FleetDisplay.HideMenuFooter));
        Assert.Equal(before, bed.Manager.BackStackCount);
    }

    [Fact]
    public void The_editor_lays_out_the_viewed_ships_slots_and_locks_the_rest()
    {
        using var bed = new HangarBed("fighter");
        bed.Display.ShowNextShip();
        var editor = bed.Display.EditShipDisplay!;
        Assert.Equal(UiText.Translate("shipattribute_weapons_name") + " (1/2)", editor.WeaponsHeader!.Text);
        Assert.Equal(UiText.Translate("shipattribute_specialweapons_name") + " (0/2)", editor.SpecialWeaponsHeader!.Text);
        // The weapon with two module slots comes first and shows both attachments; the third widget is locked.
        var first = editor.ShipDisplayWeaponSlots[0];
        Assert.Equal("f_w1", first.Slot!.SlotConfigData.Id);
        Assert.True(first.ShipDisplayWeaponSlotAttachmentOne!.Owner.ActiveSelf);
        Assert.True(first.ShipDisplayWeaponSlotAttachmentTwo!.Owner.ActiveSelf);
        Assert.False(editor.ShipDisplayWeaponSlots[1].ShipDisplayWeaponSlotAttachmentOne!.Owner.ActiveSelf);
        Assert.False(editor.ShipDisplayWeaponSlots[2].Button!.Interactable);
        Assert.True(editor.ShipDisplayWeaponSlots[2].BackgroundLocked!.ActiveSelf);
        // An empty special slot shows a dash in place of a number.
        Assert.Equal("-", editor.ShipDisplaySpecialSlots[0].SummedAmmo!.Text);
    }

    [Fact]
    public void A_special_slot_follows_its_own_ammunition_only()
    {
        using var bed = new HangarBed();
        var slot = bed.Display.EditShipDisplay!.ShipDisplaySpecialSlots[0];
        // The starter's special slot holds a bomb weapon; the steps below depend on that type.
        Assert.Equal(ActionModuleType.Bomb, slot.CurrentType);
        bed.State.Currency.AddAmmunition(ActionModuleType.Bomb, 3);
        Assert.Equal("3", slot.SummedAmmo!.Text);
        // Mines are not this slot's type, so adding 5 must leave the 3 as it is and not sum to 8.
        bed.State.Currency.AddAmmunition(ActionModuleType.Mines, 5);
        Assert.Equal("3", slot.SummedAmmo.Text);
    }

    [Fact]
    public void Stat_bars_are_not_clamped()
    {
        using var bed = new HangarBed();
        var bar = bed.Display.ShipDisplayStats!.SpeedBar!;
        // One value above full and one below zero: with a maximum width of 200 the bars become 300
        // and -50 wide.
        bar.SetBar(1.5f, -0.25f);
        var width = bar.MaxWidth.CurrentValue;
        // Without this guard a width of 0 would make both comparisons hold for any factor.
        Assert.True(width > 0f);
        Assert.Equal(1.5f * width, bar.TotalBar!.SizeDelta.X, 3);
        Assert.Equal(-0.25f * width, bar.BonusBar!.SizeDelta.X, 3);
    }
}

public class EquipmentIconTests
{
    [Fact]
    public void Every_item_of_the_shipped_catalogue_has_its_icon()
    {
        var items = Drom.Main.EquipmentIcons.LoadShipped();
        Assert.NotNull(items);
        var content = new Drom.Main.AssetCatalogueContent();
        Drom.Main.EquipmentIcons.AddTo(content, items);
        var missing = new List<string>();
        // Collects the missing icons instead of stopping at the first, so one run names them all.
        // An entry without a sprite counts as missing.
        void Need(List<Drom.Main.Icon> icons, string id, string kind)
        {
            if (!icons.Any(i => i.Id == id && i.Sprite is not null)) missing.Add(kind + " " + id);
        }
        // Weapons and modules are looked up by BaseId, so items sharing a base share an icon,
        // while specials are looked up by their full ID.
        foreach (var w in items!.WeaponItems!.WeaponItems!) Need(content.WeaponIcons, w.BaseId, "weapon");
        foreach (var m in items.ModuleItems!.ShipBonusModuleItems!) Need(content.ModuleIcons, m.BaseId, "ship module");
        foreach (var m in items.ModuleItems.WeaponBonusModuleItems!) Need(content.ModuleIcons, m.BaseId, "weapon module");
        foreach (var s in items.SpecialItems!.SpecialItems!) Need(content.SpecialIcons, s.ID, "special");
        Assert.Empty(missing);
    }
}

public class EquipmentPickerTests
{
    /// <summary>
    /// Unlike the helper of EquipmentPickerListTests, this one does not assign the inventory, so it
    /// depends on the picker having one already. It returns once the fill is complete, so the list
    /// can be read.
    /// </summary>
    private static EditShipModulesDisplay OpenOn(HangarBed bed, string slotId)
    {
        var picker = bed.Display.EditShipModulesDisplay!;
        picker.Initialize(bed.Fleet.ViewedShip.Value.SlotViewModels.Single(s => s.SlotConfigData.Id == slotId));
        bed.State.Log.Host.RunUntilDone(picker.Fill);
        return picker;
    }

    [Fact]
    public void The_list_leaves_out_what_this_ship_carries_and_shows_the_slots_item_as_selection()
    {
        using var bed = new HangarBed();
        // The spare has the same template as the fitted weapon, so the list has to leave out that
        // one item and not its whole template.
        var spare = bed.State.Weapon("blaster_starting");
        var picker = OpenOn(bed, "s_w1");
        Assert.Equal(bed.Fleet.ViewedShip.Value.SlotViewModels[0].Equipment, picker.CurrentSelectionInstance!.Equipment);
        Assert.Equal([spare], picker.EntryInstances.Select(c => c.Equipment));
        Assert.Equal(1, bed.Manager.BackStackCount);
        picker.CloseButton_OnClick();
        Assert.Equal(0, bed.Manager.BackStackCount);
    }

    [Fact]
    public void Equipping_a_card_replaces_the_item_and_taking_it_back_empties_the_slot()
    {
        using var bed = new HangarBed();
        var ship = bed.Fleet.ViewedShip.Value;
        var old = ship.SlotViewModels[0].Equipment;
        var spare = bed.State.Weapon("blaster_starting");
        var picker = OpenOn(bed, "s_w1");
        // Single also asserts that the spare is the only card on offer.
        picker.OnChangeEquipItem(picker.EntryInstances.Single());
        Assert.Same(spare, ship.SlotViewModels[0].Equipment);
        Assert.True(spare.IsEquipped);
        Assert.False(old.IsEquipped);
        Assert.False(picker.IsShowing);

        // Equipping closed the picker, so it has to be opened again before the item can be taken
        // back.
        picker = OpenOn(bed, "s_w1");
        picker.OnChangeEquipItem(picker.CurrentSelectionInstance!);
        Assert.True(ship.SlotViewModels[0].IsEmpty);
        Assert.False(spare.IsEquipped);
        Assert.Contains(picker.EntryInstances, c => ReferenceEquals(c.Equipment, spare));
    }

    [Fact]
    public void Confirming_without_a_change_changes_nothing()
    {
        using var bed = new HangarBed();
        var ship = bed.Fleet.ViewedShip.Value;
        var before = ship.SlotViewModels[0].Equipment;
        var picker = OpenOn(bed, "s_w1");
        // Confirm is pressed with the selection untouched; the item must not be removed and fitted
        // again in a way that loses its equipped flag or logs an error.
        picker.ConfirmButton_OnClick();
        Assert.Same(before, ship.SlotViewModels[0].Equipment);
        Assert.True(before.IsEquipped);
        Assert.Empty(bed.State.Log.Lines(LogType.Error));
    }

    [Fact]
    public void An_item_fitted_to_another_ship_only_comes_off_there()
    {
        using var bed = new HangarBed("fighter");
        var fighter = bed.Fleet.ShipViewModels[1];
        var fitted = fighter.SlotViewModels.Single(s => s.SlotConfigData.Id == "f_w1").Equipment;
        var picker = OpenOn(bed, "s_w1");
        var card = picker.EntryInstances.Single(c => ReferenceEquals(c.Equipment, fitted));
        // Choosing an item held by another ship only frees it there. Fitting it here would take
        // another choice, so the viewed ship's slot must not hold it yet.
        picker.OnChangeEquipItem(card);
        Assert.False(fitted.IsEquipped);
        Assert.True(fighter.SlotViewModels.Single(s => s.SlotConfigData.Id == "f_w1").IsEmpty);
        Assert.NotSame(fitted, bed.Fleet.ViewedShip.Value.SlotViewModels[0].Equipment);
    }

    /// <summary>
    /// Higher values come first and equal values go by id, so "b:1 a:2 c:2" gives a c b. For weapon
    /// modules those matching the context value lead: with context 1, y:1 comes before z:3 and x:2.
    /// </summary>
    public static TheoryData<ShipSlotType, int, string, string> Orders => new()
    {
        // Items as template id and value; the order shown.
        { ShipSlotType.ShipBonus, -1, "b:1 a:2 c:2", "a c b" },
        { ShipSlotType.WeaponBonus, 1, "x:2 y:1 z:3", "y z x" },
        { ShipSlotType.Special, -1, "B:1 a:1", "B a" }, // ordinal: capitals first
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Items_are_ordered_per_slot_type(ShipSlotType type, int context, string items, string expected)
    {
        // Each entry is split at the colon, so "b:1" becomes an item with template id b and value
        // 1.
        var list = items.Split(' ').Select(e => (IEquipment)new FakeEquipment(e.Split(':')[0], int.Parse(e.Split(':')[1]))).ToList();
        Assert.Equal(expected, string.Join(" ", EditShipModulesDisplay.Order(list, type, context).Select(e => e.ItemTemplateID)));
    }

    /// <summary>
    /// Carries just the id and value that the order depends on. Its Type stays ShipBonusModule for
    /// all rows, so the slot type passed to Order has to decide, not the item's own type.
    /// </summary>
    private sealed record FakeEquipment(string? ItemTemplateID, int Value) : IEquipment
    {
        public string Guid => ItemTemplateID!;
        public string BaseId => ItemTemplateID!;
        public EquipmentType Type => EquipmentType.ShipBonusModule;
        public bool IsEquipped { get; set; }
    }
}

public class EquipmentNameTests
{
    [Fact]
    public void Every_item_of_the_shipped_catalogue_has_a_translated_name()
    {
        using var host = new HeadlessHost();
        var items = Drom.Main.EquipmentIcons.LoadShipped()!;
        // Items find their template through this static lookup, so it must be set before any item
        // is created. Types without an arm of their own are looked up as specials.
        ItemTemplateLookup.Catalogue = (type, id) => type switch
        {
            EquipmentType.ShipBonusModule => items.GetShipModuleConfigByID(id),
            EquipmentType.WeaponBonusModule => items.GetWeaponModuleConfigByID(id),
            EquipmentType.Weapon => items.GetWeaponConfigByID(id),
            _ => items.GetSpecialConfigByID(id),
        };
        try
        {
            AssertNamed(items);
        }
        finally
        {
            // The lookup is static and would outlive the test, so it is cleared even when an
            // assertion fails.
            ItemTemplateLookup.Catalogue = null;
        }
    }

    private static void AssertNamed(ItemsConfigData items)
    {
        var all = new List<IEquipment>();
        all.AddRange(items.WeaponItems!.WeaponItems!.Select(t => new WeaponItem(t)));
        all.AddRange(items.ModuleItems!.ShipBonusModuleItems!.Select(t => new ShipBonusModuleItem(t)));
        all.AddRange(items.ModuleItems.WeaponBonusModuleItems!.Select(t => new WeaponBonusModuleItem(t)));
        all.AddRange(items.SpecialItems!.SpecialItems!.Select(t => new SpecialItem(t)));
        // Translate gives back the key itself when there is no text, so a result equal to its key
        // marks a missing name. Distinct reports a key once when several items share it.
        var missing = all.Select(EditShipEquipment.NameKey).Where(k => UiText.Translate(k) == k).Distinct().ToList();
        Assert.Empty(missing);
    }
}
