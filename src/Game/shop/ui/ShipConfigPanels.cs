/*
 * Shows what a ship offers as it is sold, including the modules that come in its slots.
 * GetShipParameters adds the offsets of those ship modules to the base values; the health panel
 * prints the result, and the stats panel passes it on together with the base values. UpdateModules
 * draws the slot diagram separately, from the slots alone.
 */
using System.Globalization;
using Drom.Config;
using Drom.Inventory;
using Drom.Main;
using Drom.Player;
using Drom.UI.Inventory;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.Shop;

/// <summary>Health, shield and shield regeneration of a ship as sold.</summary>
public sealed class ShipConfigDisplayHealth : Behaviour
{
    public Label? HealthText { get; set; }
    public Label? ShieldText { get; set; }
    public Label? ShieldRegenText { get; set; }

    public void UpdateStats(PlayerShipConfig config)
    {
        var p = ShopManager.GetShipParameters(config);
        // MathF.Round sends halves to the even number, so 100.5 shows as 100 and 101.5 as 102.
        if (HealthText is not null) HealthText.Text = ((int)MathF.Round(p.MaxHealth)).ToString(CultureInfo.InvariantCulture);
        if (ShieldText is not null) ShieldText.Text = ((int)MathF.Round(p.Shield)).ToString(CultureInfo.InvariantCulture);
        if (ShieldRegenText is not null) ShieldRegenText.Text = "+" + ((int)MathF.Round(p.ShieldReg)).ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>Speed and armour bars, cargo and the slot diagram of a ship as sold.</summary>
public sealed class ShipConfigDisplayStats : ShipStatsPanel
{
    public void UpdateStats(PlayerShipConfig config) => ShowStats(config.Parameters, ShopManager.GetShipParameters(config));

    public void UpdateModules(PlayerShipConfig config)
    {
        // A card can be bound again to another ship, so the pips of the previous diagram go back
        // before new ones are taken.
        ReturnPips();
        var assets = AssetManager.Instance;
        Sprite? Icon(string id)
        {
            // A missing icon gives a null sprite, and the diagram is still drawn.
            try { return assets?.GetStatsModuleIcon(id); }
            catch (InvalidOperationException) { return null; }
        }
        var noMods = Icon(ModuleNoMods);
        var oneMod = Icon(ModuleOneMod);
        var twoMods = Icon(ModuleTwoMods);
        var placedTwo = false;
        foreach (var slot in config.Slots)
        {
            var filled = !string.IsNullOrEmpty(slot.ItemTemplateID);
            switch (slot.Type)
            {
                case ShipSlotType.ShipBonus:
                    TakeShipModulePip()?.Initialize(noMods, filled, false, false);
                    break;
                case ShipSlotType.Special:
                    TakeSpecialWeaponPip()?.Initialize(noMods, filled, false, false);
                    break;
                case ShipSlotType.Weapon:
                    // WeaponBonus slots get no pip of their own; they are counted here under the
                    // weapon whose Id they name. A weapon with two such slots and one filled gets
                    // the two-module sprite and the flags true and false.
                    var mods = config.Slots.Where(s => s.Type == ShipSlotType.WeaponBonus && s.ConnectedId == slot.Id).ToList();
                    var modsFilled = mods.Count(m => !string.IsNullOrEmpty(m.ItemTemplateID));
                    var sprite = mods.Count switch { 1 => oneMod, 2 => twoMods, _ => noMods };
                    if (TakeWeaponPip() is not { } marker) break;
                    marker.Initialize(sprite, filled, modsFilled > 0, modsFilled == 2);
                    // Weapons with two modules lead; one with a single module follows right behind them.
                    if (mods.Count == 2)
                    {
                        // Each move to the front pushes earlier pips back. Weapons with 1, 2 and 1
                        // modules, named A, B and C, go A, then B A, then B C A.
                        marker.Owner.SetSiblingIndex(0);
                        placedTwo = true;
                    }
                    else if (mods.Count == 1 && placedTwo)
                    {
                        // Index 1 exists only when the parent holds more than one child.
                        if (marker.Owner.Parent is { Children.Count: > 1 }) marker.Owner.SetSiblingIndex(1);
                    }
                    else if (mods.Count == 1)
                    {
                        marker.Owner.SetSiblingIndex(0);
                    }
                    break;
            }
        }
    }
}

public sealed partial class ShopManager
{
    /// <summary>A ship's parameters as sold: its base values plus the ship modules already in its slots.</summary>
    public static PlayerShipParameters GetShipParameters(PlayerShipConfig config)
    {
        var result = config.Parameters;
        var items = ConfigManager.Instance?.ConfigData?.ItemsConfigData ?? Instance?.Environment.Config?.ItemsConfigData;
        // Without an item configuration the base values are returned as they are.
        if (items is null) return result;
        foreach (var slot in config.Slots)
        {
            if (slot.Type != ShipSlotType.ShipBonus || string.IsNullOrEmpty(slot.ItemTemplateID)) continue;
            // Offsets are added per slot, so the same module in two slots counts twice; an ID with
            // no configuration adds nothing.
            if (items.GetShipModuleConfigByID(slot.ItemTemplateID)?.PlayerShipOffsets is { } offsets) result = result.Add(offsets);
        }
        return result;
    }
}
