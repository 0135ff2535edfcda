/*
 * Checks that the keys lessons look up are present in TutorialManager.TutorialObjectDictionary
 * while the screen or popup that owns them is up. A test opens a screen through Show or
 * instantiates a popup template under the menu's PopupHook, runs frames so that the objects can
 * register, and then reads the dictionary through Registered. Since an entry could come from some
 * other object, several tests also compare references or use Within to prove that the key leads to
 * the right place. The last test covers a wait that must stay quiet while its popup does not exist
 * yet.
 */
using Drom.Scenes;
using Drom.Tutorial;
using Drom.UI;
using Zephrane.Engine;
using Zephrane.Engine.UI;
using Zephrane.Game.Tests.Galaxy.Map;
using Keys = Drom.Config.ID.Tutorial;
using Screens = Drom.Config.ID.MenuScreen;

namespace Zephrane.Game.Tests.Tutorial;

/// <summary>While a menu screen shows, the registry holds the keys its lessons look up (a missing one stalls a lesson).</summary>
public sealed class MenuTutorialKeysTests : IDisposable
{
    private readonly MenuMapBed _bed = new();

    public void Dispose() => _bed.Dispose();

    // The registry itself, not the scene search the lookup falls back on.
    private static SceneObject? Registered(string key) =>
        TutorialManager.TutorialObjectDictionary.TryGetValue(key, out var list) && list.Count > 0 ? list[0] : null;

    /// <summary>
    /// Climbs the parents from the object itself, so a root counts as lying within itself.
    /// </summary>
    private static bool Within(SceneObject obj, SceneObject root)
    {
        for (var o = obj; o is not null; o = o.Parent) if (ReferenceEquals(o, root)) return true;
        return false;
    }

    /// <summary>
    /// Asserting the screen id here makes a transition that did not happen fail as such, and not as
    /// a list of missing keys.
    /// </summary>
    private void Show(string screen)
    {
        _bed.Menu.TransitionToScreen(screen);
        _bed.Host.RunFrames(30);
        Assert.Equal(screen, _bed.Menu.CurrentScreenId);
    }

    /// <summary>
    /// Keys are checked per screen, so one that lessons need on two screens, such as
    /// NavButtonTrader, is listed under both.
    /// </summary>
    public static TheoryData<string, string[]> ScreenKeys => new()
    {
        { Screens.Galaxy, [Keys.NavButtonGalaxy, Keys.NavButtonMission, Keys.NavButtonHangar, Keys.NavButtonTrader, Keys.NavButtonProfile, Keys.NavButtonSettings] },
        { Screens.Hangar, [Keys.HangarRepairButton, Keys.InfoDisplayButtonFleet, Keys.InfoDisplayFleet, Keys.NavButtonTrader, Keys.HangarLoadoutButton,
            Keys.HangarInsurancePanel, Keys.HangarInsuranceButton, Keys.HangarEditorDisplay, Keys.HangarWeaponSlot, Keys.HangarSaveChangesButton, Keys.HangarEditModuleDisplay] },
        { Screens.Trader, [Keys.ShopTabDisplay, Keys.ShopTabWeapons] },
        { Screens.Mission, [Keys.MissionsStartMissionButton] },
    };

    [Theory]
    [MemberData(nameof(ScreenKeys))]
    public void Every_key_the_lessons_of_a_screen_use_is_registered_while_it_shows(string screen, string[] keys)
    {
        Show(screen);

        // Collects the missing keys first, so that one failure names them all.
        var missing = keys.Where(k => Registered(k) is null).ToList();
        Assert.True(missing.Count == 0, screen + " lacks " + string.Join(", ", missing));
    }

    [Fact]
    public void The_mission_navigation_key_is_on_each_planet_panels_missions_button_which_opens_the_mission_screen()
    {
        Show(Screens.Galaxy);
        var panels = SceneManager.FindAll<Drom.Galaxy.GalaxyMissionView>().ToList();
        Assert.Equal(4, panels.Count);
        // Registered would return just the first object, but this key has one button per panel, so
        // the whole list is read. Finding each panel's button in it, with the counts equal, leaves
        // no room for a stray entry.
        var registered = TutorialManager.TutorialObjectDictionary[Keys.NavButtonMission];
        Assert.All(panels, p => Assert.Contains(p.MissionsButton!.Owner, registered));
        Assert.Equal(panels.Count, registered.Count);

        // Raises the click event directly, which tests that the button is wired to the navigation
        // without depending on pointer input.
        panels[0].MissionsButton!.OnClick.Invoke();
        _bed.Host.RunFrames(30);
        Assert.Equal(Screens.Mission, _bed.Menu.CurrentScreenId);
    }

    [Fact]
    public void The_shop_keys_point_at_the_trader_tabs_and_its_weapons_tab()
    {
        Show(Screens.Trader);

        var tabs = Registered(Keys.ShopTabDisplay)!.GetComponent<TabDisplay>();
        Assert.NotNull(tabs);
        // Compares by reference, so a key that sits on another tab's button fails even though it
        // is registered.
        Assert.Same(tabs.Tabs[Drom.Config.ID.ShopTabIndex.Weapons].TabButton!.Owner, Registered(Keys.ShopTabWeapons));
    }

    [Fact]
    public void The_mission_help_is_the_details_popups_and_registered_with_its_animation_also_while_it_is_hidden()
    {
        // START opens the details popup over the mission screen; the lesson's help step must point at what is on top.
        Show(Screens.Mission);
        var popup = GalaxyPopupTemplates.MissionDetailsPopup.Instantiate(_bed.Menu.PopupHook!);
        _bed.Host.RunFrames(2);

        var button = Registered(Keys.InfoDisplayButtonMissions)!.GetComponent<Drom.UI.Info.MissionItemDetailsInfoButton>();
        var animation = Registered(Keys.InfoDisplayMissions)!.GetComponent<Drom.UI.Info.FleetDisplayInfoAnimationHandler>();
        Assert.NotNull(animation);
        // The two keys are looked up separately, so they must belong together: the animation found
        // by one has to be the one that the button found by the other opens.
        Assert.Same(button!.InfoOverlay!.Animator, animation);
        Assert.True(Within(button.Owner, popup));
        // The overlay is still closed at this point, so its animation must have registered without
        // having been shown.
        Assert.False(animation.IsShowing);
    }

    [Fact]
    public void The_details_popup_has_one_buff_switch_per_stock_buff_and_the_lesson_waits_on_the_health_ones_button()
    {
        Show(Screens.Mission);
        var popup = GalaxyPopupTemplates.MissionDetailsPopup.Instantiate(_bed.Menu.PopupHook!);
        _bed.Host.RunFrames(2);

        var switches = popup.GetComponentsInChildren<Drom.UI.BuffButton>(true).Select(b => b.BuffType).ToList();
        // The comparison covers order and number as well: a missing, doubled or reordered switch
        // fails it.
        Assert.Equal(Drom.SaveLoad.CurrencyViewModel.CurrencyBuffs, switches);
        var health = Registered(Keys.HealthBuffToggle)!;
        Assert.Equal(Drom.Config.BuffType.Health, health.GetComponent<Drom.UI.BuffButton>()!.BuffType);
        // The button and the rectangle must be on the keyed object itself, next to its BuffButton.
        Assert.NotNull(health.GetComponent<Button>());
        Assert.NotNull(health.GetComponent<RectTransform>());
        Assert.NotNull(Registered(Keys.MissionBuffInfoButton)!.GetComponent<Drom.UI.BuffInfoButton>()!.PopupTemplate);
    }

    public static TheoryData<string, string[]> PopupKeys => new()
    {
        { "RepairPopup", [Keys.RepairPopup, Keys.HangarRepairPopupButton] },
        { "InsurancePopup", [Keys.HangarInsuranceDialoguePurchaseButton] },
        { "CollectedPopup", [Keys.CollectedPopup, Keys.CollectedPopupHangarButton] },
        { "MissionDetailsPopup", [Keys.InfoDisplayButtonMissions, Keys.InfoDisplayMissions, Keys.HealthBuffToggle, Keys.MissionBuffInfoButton] },
        { "ItemDetailsPopup", [Keys.HangarItemDetailsEquip] },
    };

    [Theory]
    [MemberData(nameof(PopupKeys))]
    public void A_popup_the_lessons_wait_on_registers_its_keys_while_it_is_open(string template, string[] keys)
    {
        // CollectedPopup is reached through the default arm. A new row in PopupKeys needs an arm
        // of its own here, or it is tested against that popup.
        var source = template switch
        {
            "RepairPopup" => PopupTemplates.RepairPopup,
            "InsurancePopup" => PopupTemplates.InsurancePopup,
            "MissionDetailsPopup" => GalaxyPopupTemplates.MissionDetailsPopup,
            "ItemDetailsPopup" => ItemDetailsTemplate.Popup,
            _ => PopupTemplates.CollectedPopup,
        };
        var popup = source.Instantiate(_bed.Menu.PopupHook!);
        _bed.Host.RunFrames(2);

        var missing = keys.Where(k => Registered(k) is null).ToList();
        Assert.True(missing.Count == 0, template + " lacks " + string.Join(", ", missing));
        // Being registered is not enough, since an object on the screen below could hold the same
        // key; the entry has to lie inside this popup.
        Assert.All(keys, k => Assert.True(Within(Registered(k)!, popup), k + " is not on the popup"));

        popup.DestroyImmediate();
        // Destroying the popup must remove the dictionary entry as a whole: a key left with an
        // empty list would fail here.
        Assert.All(keys, k => Assert.Null(TutorialManager.TutorialObjectDictionary.GetValueOrDefault(k)));
    }

    [Fact]
    public void The_trader_lesson_waits_for_the_purchase_popup_without_looking_it_up_before_it_exists()
    {
        // Clears earlier messages so that the error check at the end speaks for this wait alone.
        _bed.Host.ClearLog();
        var wait = TutorialManager.WaitUntilShopPopupHasOpened(CancellationToken.None);
        _bed.Host.RunFrames(30);
        // With no popup open the wait must stay pending through these frames; opening one below is
        // what completes it.
        Assert.False(wait.IsCompleted);

        _bed.Menu.CreatePopup<Popup>(PopupTemplates.CollectedPopup);
        _bed.Host.RunUntilDone(wait);

        // A wait that finished may still have logged errors while the popup was absent, so
        // completion alone would not prove the point.
        Assert.Empty(_bed.Host.LogMessages(LogType.Error));
    }
}
