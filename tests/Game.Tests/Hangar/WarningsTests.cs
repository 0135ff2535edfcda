/*
 * Drives the warning components of the hangar strip in a headless scene and checks that they
 * follow the selected ship's state without needing a frame. A test builds a fleet from save
 * records, adds warnings and a display to a scene object, then changes the view model and reads
 * the result. WarningsTests owns a PlayerStateBed whose host and scene are shared by its helpers.
 * WarningStripMenuTests instead finds the strip in a complete menu and follows a tap to the hangar
 * screen.
 */
using Drom.Inventory;
using Drom.SaveLoad;
using Drom.UI.Warnings;
using Zephrane.Engine;
using Zephrane.Engine.UI;
using Zephrane.Game.Tests.Galaxy.Map;
using Zephrane.Game.Tests.SaveGame.ViewModels;

namespace Zephrane.Game.Tests.Hangar;

/// <summary>The warning strip: which fault of the selected ship it shows and how it gets out of the way.</summary>
public sealed class WarningsTests : IDisposable
{
    private readonly PlayerStateBed _bed;
    private readonly HeadlessHost _host;
    private readonly Scene _scene;

    /// <summary>
    /// xUnit does not call Dispose on an instance whose constructor threw, so a failed scene load
    /// has to release the bed here before the exception goes on.
    /// </summary>
    public WarningsTests()
    {
        _bed = new PlayerStateBed();
        try
        {
            _host = _bed.Log.Host;
            _scene = _host.LoadScene("Warnings", _ => { });
        }
        catch
        {
            _bed.Dispose();
            throw;
        }
    }

    public void Dispose() => _bed.Dispose();

    private static ShipSaveData Record(string id, string template, float health, int tokens) =>
        new(id, template, id, new Dictionary<string, string>(), health, tokens, ShipState.Active, -1, -1);

    /// <summary>
    /// Ships must be in the save data before BuildFleet runs, because the view models are built
    /// from it. The tests rely on the first record being the selected ship and on ShipViewModels
    /// keeping the order of the arguments.
    /// </summary>
    private FleetViewModel Fleet(params ShipSaveData[] ships)
    {
        foreach (var ship in ships) _bed.Save.FleetSaveData.AddShip(ship);
        return _bed.BuildFleet();
    }

    /// <summary>
    /// The text is the warning's type name, so a test can tell from the label alone which warning
    /// the display chose.
    /// </summary>
    private T Warn<T>(SceneObject strip, FleetViewModel fleet, int priority = 0, Action<T>? configure = null) where T : Warning, new() =>
        strip.Add<T>(w => { w.Fleet = fleet; w.Priority = priority; w.Text = typeof(T).Name; configure?.Invoke(w); });

    /// <summary>
    /// The range includes its upper end and excludes its lower one: 75 of 100 warns and 76 does
    /// not, while 0 stays silent although 1 still warns.
    /// </summary>
    public static TheoryData<float, bool> HealthCases => new()
    {
        { 76f, false },
        { 75f, true },
        { 1f, true },
        { 0f, false },
        { 100f, false },
    };

    [Theory]
    [MemberData(nameof(HealthCases))]
    public void The_health_warning_holds_between_zero_and_three_quarters(float health, bool shows)
    {
        var fleet = Fleet(Record("fighter", "fighter", 100f, 3));
        var ship = fleet.SelectedShip.Value;
        var warning = Warn<ShipHealthWarning>(_scene.CreateObject("Strip"), fleet);
        // The cases are absolute health values, so they match the three-quarter limit only while
        // the maximum is 100.
        Assert.Equal(100f, ship.ShipParameterValues.MaxHealth);

        ship.SetCurrentHealth(health);

        Assert.Equal(shows, warning.IsActive.CurrentValue);
    }

    [Fact]
    public void The_strip_shows_the_highest_priority_fault_and_equal_priorities_keep_their_order()
    {
        // Both ships have zero tokens, so the later switch to the phoenix shows that its template,
        // not its token count, silences the insurance warning.
        var fleet = Fleet(Record("fighter", "fighter", 100f, 0), Record("phoenix", "phoenix", 200f, 0));
        var strip = _scene.CreateObject("Strip");
        var group = strip.AddComponent<CanvasGroup>();
        var label = strip.AddComponent<Label>();
        var insurance = Warn<NoInsuranceWarning>(strip, fleet, priority: 20);
        var destroyed = Warn<ShipDestroyedWarning>(strip, fleet, priority: 20);
        var repairing = Warn<ShipRepairingWarning>(strip, fleet, priority: 50);
        // The list order settles ties: insurance and destroyed share priority 20 and insurance
        // comes first, while repairing wins with 50 from the last place.
        var display = strip.Add<WarningDisplay>(d => { d.Warnings = [insurance, destroyed, repairing]; d.Text = label; });
        var shown = new List<bool>();
        display.OnWarningDisplayAdjusted += shown.Add;
        _host.RunFrames(1);
        Assert.Same(insurance, display.CurrentWarning);
        Assert.Equal(("NoInsuranceWarning", 1f, true), (label.Text, group.Alpha, group.BlocksRaycasts));

        // Destroyed as well: the same priority, listed later, so the insurance text stays.
        var fighter = fleet.SelectedShip.Value;
        // No frame is run between the state changes and the asserts, so the display has to react
        // within the assignment itself.
        fighter.CurrentShipState.Value = ShipState.Destroyed;
        Assert.Same(insurance, display.CurrentWarning);
        fighter.CurrentShipState.Value = ShipState.IsBeingRepaired;
        Assert.Same(repairing, display.CurrentWarning);

        // The phoenix's tokens never run out; a healthy, active ship leaves the strip idle, invisible and passing taps.
        fleet.SelectedShip.Value = fleet.ShipViewModels[1];
        Assert.False(insurance.IsActive.CurrentValue);
        Assert.Null(display.CurrentWarning);
        Assert.Equal((false, 0f, false, false), (display.IsShowing, group.Alpha, group.Interactable, group.BlocksRaycasts));
        // Hiding works through the canvas group; the label keeps the text of the last warning
        // shown.
        Assert.Equal("ShipRepairingWarning", label.Text);
        Assert.False(shown[^1]);
    }

    [Fact]
    public void Fitting_a_weapon_hides_the_no_weapons_warning_and_removing_the_last_one_shows_it()
    {
        // No record is added here. The test needs the bed's own ship to carry its last weapon in
        // the first weapon slot, or removing it would not raise the warning.
        var fleet = _bed.BuildFleet();
        var ship = fleet.SelectedShip.Value;
        var warning = Warn<NoWeaponsWarning>(_scene.CreateObject("Strip"), fleet);
        var slot = ship.SlotViewModels.First(s => s.SlotConfigData.Type == ShipSlotType.Weapon);
        // The item is kept before the slot is emptied so that the same one can be fitted again
        // below.
        var weapon = slot.Equipment;
        Assert.False(warning.IsActive.CurrentValue);

        ship.RemoveItemFromSlot(slot);
        Assert.True(warning.IsActive.CurrentValue);
        ship.AddItemToSlot(slot, weapon);
        Assert.False(warning.IsActive.CurrentValue);
    }

    [Fact]
    public void The_adjuster_pads_its_layout_only_while_a_warning_shows()
    {
        var fleet = Fleet(Record("fighter", "fighter", 100f, 3));
        var layout = _scene.CreateObject("Room").Add<VerticalLayoutGroup>(g => g.Padding = new RectOffset(0, 0, 0, 7));
        var strip = _scene.CreateObject("Strip");
        var repairing = Warn<ShipRepairingWarning>(strip, fleet);
        var display = strip.Add<WarningDisplay>(d => d.Warnings = [repairing]);
        layout.Owner.Add<LayoutGroupWarningAdjuster>(a => { a.LayoutGroup = layout; a.WarningDisplay = display; a.BottomPaddingWhenShowingWarning = 52; });
        _host.RunFrames(1);
        Assert.Equal(7f, layout.Padding.Bottom);

        // The warning's padding replaces the layout's own value and is not added to it: the bottom
        // goes from 7 to 52, not 59, and returns to 7.
        fleet.SelectedShip.Value.CurrentShipState.Value = ShipState.IsBeingRepaired;
        Assert.Equal(52f, layout.Padding.Bottom);
        fleet.SelectedShip.Value.CurrentShipState.Value = ShipState.Active;
        Assert.Equal(7f, layout.Padding.Bottom);
    }
}

/// <summary>The galaxy screen's strip in the menu.</summary>
public sealed class WarningStripMenuTests
{
    [Fact]
    public void A_tap_on_the_strip_opens_the_hangar_on_the_selected_ship()
    {
        using var bed = new MenuMapBed();
        var display = SceneManager.FindFirst<WarningDisplay>()!;
        // The starter ship has no insurance tokens.
        Assert.True(display.IsShowing);
        Assert.IsType<NoInsuranceWarning>(display.CurrentWarning);
        var fleet = bed.Profile.FleetViewModel;

        // The tap is raised on the button directly; the frames after it give the screen change
        // time to finish.
        display.Button!.OnClick.Invoke();
        bed.Host.RunFrames(30);

        Assert.Equal(Drom.UI.ID.MenuScreen.Hangar, Drom.UI.MainMenuScreenManager.Instance!.CurrentScreenId);
        // Opening the hangar must also set the viewed ship, which is a separate value from the
        // selected one.
        Assert.Same(fleet.SelectedShip.Value, fleet.ViewedShip.Value);
    }
}
