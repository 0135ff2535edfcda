/*
 * Creates the special-weapon modules during the ship's assembly, after the guns are mounted, and
 * then hands the finished model to the HUD. For each special item it finds the kind, creates the
 * module from the asset's template, initializes it with parameters, health handler and ammunition,
 * and ties it to the button of the item's slot. A missing piece throws, which ends the assembly
 * before IsCreated is set.
 */
using Drom.Config;
using Drom.Main;
using Drom.SaveLoad;
using Drom.UI.HUD;
using Drom.Weapons;
using Zephrane.Engine;

namespace Drom.Player;

public sealed partial class PlayerShipModelFactory
{
    public List<ActionModule> ActionModules { get; } = new();

    /// <summary>The HUD's special-weapon buttons (tests may hand in their own).</summary>
    public ActionModuleHandler? ActionModuleHandler { get; set; }

    partial void BuildActionModules(AssetManager assets, ShipViewModel ship, PlayerShipModel model)
    {
        var parent = model.PlayerShipData?.ActionModulesParent ?? model.Owner;
        foreach (var (item, slot) in ship.GetCurrentSpecialItemsAndSlot())
        {
            var template = item.SpecialItemTemplate ?? throw new InvalidOperationException("The special item '" + item.ItemTemplateID + "' has no template.");
            var type = template.SpecialParameters?.ActionModuleType ?? ActionModuleType.None;
            // Checked before anything is created: with two items of one kind in slots 1 and 2,
            // listed in that order, only slot 1 gets a module and a button.
            if (HasModule(type)) continue;
            var parameters = ship.CalculateSpecialParametersForActionModule(type);
            var row = assets.GetSpecialTypeAssetData(type) as SpecialTypeAssetData
                ?? throw new KeyNotFoundException("No special-weapon asset has the kind " + type + ".");
            var moduleTemplate = row.ActionModule ?? throw new InvalidOperationException("The special-weapon asset " + type + " has no module template.");
            var module = moduleTemplate.Instantiate(parent).GetComponent<ActionModule>()
                ?? throw new InvalidOperationException("The module template " + type + " has no ActionModule.");
            var health = model.HealthHandler ?? throw new InvalidOperationException("The ship model has no HealthHandler.");
            // Without a currency model or an entry for this kind, the module starts with 0
            // ammunition.
            var ammunition = CurrencyViewModel?.Ammunition is { } stock && stock.TryGetValue(type, out var count) ? count : 0;
            module.Initialize(parameters, health, ammunition);
            // A handler set on the factory goes first, then the HUD's own, and last one found by
            // searching the scene.
            var buttons = ActionModuleHandler ?? HUD.Instance?.ActionModuleHandler ?? SceneManager.FindFirst<ActionModuleHandler>()
                ?? throw new InvalidOperationException("The HUD has no special-weapon buttons.");
            var icon = assets.GetSpecialIcon(template.ItemTemplateId);
            var slotNumber = slot.SlotConfigData.SlotNumber;
            if (!buttons.ActivateActionModuleButton(slotNumber, module, icon))
                throw new KeyNotFoundException("The HUD has no special-weapon button for slot " + slotNumber + ".");
            if (type == ActionModuleType.Shield) model.SuperShield?.Initialize(module);
            // Added last, so the list holds only modules that have been initialized and have a
            // button.
            ActionModules.Add(module);
        }
    }

    partial void InitializeHud(PlayerShipModel model) => HUD.Instance?.Initialize(model);

    private bool HasModule(ActionModuleType type)
    {
        foreach (var module in ActionModules)
        {
            if (module.Type == type) return true;
        }
        return false;
    }
}
