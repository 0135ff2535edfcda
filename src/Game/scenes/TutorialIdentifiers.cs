using Drom.Tutorial;
using Drom.UI;
using Drom.UI.Info;
using Drom.UI.Inventory;
using Zephrane.Engine;
using Zephrane.Engine.UI;
using TutorialKeys = Drom.Config.ID.Tutorial;

namespace Drom.Scenes;

/// <summary>
/// The menu's scene data for the tutorial: the registry keys on the controls the lessons point at, and the blockers
/// that keep the controls a lesson has not reached yet switched off (so a tap between two lines cannot leave the
/// screen the next line needs).
/// </summary>
internal static class TutorialIdentifiers
{
    /// <summary>Footer tab, its key, and the first step from which it may be tapped.</summary>
    private static readonly (string Tab, string Key, TutorialStep Until)[] FooterTabs =
    [
        ("GalaxyTab", TutorialKeys.NavButtonGalaxy, TutorialStep.MenuTutorialMission),
        ("HangarTab", TutorialKeys.NavButtonHangar, TutorialStep.MenuTutorialMission),
        ("TraderTab", TutorialKeys.NavButtonTrader, TutorialStep.MenuTutorialHangar),
        ("ProfileTab", TutorialKeys.NavButtonProfile, TutorialStep.Mission2),
        ("SettingsTab", TutorialKeys.NavButtonSettings, TutorialStep.Mission2),
    ];

    public static void PlaceMenu(SceneObject footerRow, TabDisplay shopTabs, FleetDisplay fleet, FleetDisplayInfoButton fleetHelp)
    {
        foreach (var (tab, key, until) in FooterTabs)
        {
            var node = footerRow.Find(tab);
            if (node is null) continue;
            node.TutorialId(key);
            Block(node, until);
        }

        shopTabs.Owner.TutorialId(TutorialKeys.ShopTabDisplay);
        if (shopTabs.Tabs.Length > Drom.Config.ID.ShopTabIndex.Weapons && shopTabs.Tabs[Drom.Config.ID.ShopTabIndex.Weapons].TabButton is { } weapons)
            weapons.Owner.TutorialId(TutorialKeys.ShopTabWeapons);

        fleet.RepairShipButton?.Owner.TutorialId(TutorialKeys.HangarRepairButton);
        fleet.EditShipButton?.Owner.TutorialId(TutorialKeys.HangarLoadoutButton);
        fleet.SaveChangesButton?.Owner.TutorialId(TutorialKeys.HangarSaveChangesButton);
        fleet.EditShipDisplay?.Owner.TutorialId(TutorialKeys.HangarEditorDisplay);
        if (fleet.EditShipDisplay?.ShipDisplayWeaponSlots is [var weaponSlot, ..]) weaponSlot.Owner.TutorialId(TutorialKeys.HangarWeaponSlot);
        if (fleet.EditShipModulesDisplay is { } picker)
        {
            picker.Owner.TutorialId(TutorialKeys.HangarEditModuleDisplay);
            picker.ConfirmButton?.Owner.TutorialId(TutorialKeys.HangarEditorModuleConfirm);
        }
        if (fleet.ShipDisplayHeader is { } header)
        {
            header.AddInsuranceTokenButton?.Owner.TutorialId(TutorialKeys.HangarInsuranceButton);
            header.Owner.Find("Tokens")?.TutorialId(TutorialKeys.HangarInsurancePanel);
        }
        fleetHelp.Owner.TutorialId(TutorialKeys.InfoDisplayButtonFleet);
        fleetHelp.InfoOverlayFleet?.Animator?.Owner.TutorialId(TutorialKeys.InfoDisplayFleet);
    }

    /// <summary>
    /// Keeps the object's button off until the step. The button component itself is switched off, not its interactable
    /// flag, which the button scripts set again when they start.
    /// </summary>
    public static void Block(SceneObject obj, TutorialStep until)
    {
        var button = obj.GetComponent<Button>();
        if (button is null) return;
        obj.Add<TutorialDisabledComponent>(b => { b.blockedUntil = until; b.componentToDisable = button; });
    }
}
