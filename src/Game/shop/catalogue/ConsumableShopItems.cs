using Drom.Config;
using Drom.Inventory;
using Drom.UI;

namespace Drom.Shop;

/// <summary>Insurance tokens for the viewed ship; built on the spot by the insurance popup, never listed.</summary>
public sealed class InsuranceShopItem : ShopItem<ConsumableTemplate>
{
    public InsuranceShopItem(ConsumableTemplate config, IShopItemHost host) : base(config, host) { }

    public override string Name => string.Empty;

    /// <summary>Tokens granted by one purchase.</summary>
    public int Amount { get; init; } = 1;
}

/// <summary>A repair kit; no flow of the shop builds or grants it.</summary>
public sealed class RepairConsumableShopItem : ShopItem<RepairConsumableTemplate>
{
    public RepairConsumableShopItem(RepairConsumableTemplate config, IShopItemHost host) : base(config, host) { }

    public override string Name => ItemConfig.ItemTemplateId;
}

/// <summary>Ammunition of one special-weapon kind; built on the spot by the ammunition popup, never listed.</summary>
public sealed class AmmunitionConsumableShopItem : ShopItem<AmmunitionConsumableTemplate>
{
    public AmmunitionConsumableShopItem(AmmunitionConsumableTemplate config, IShopItemHost host) : base(config, host) { }

    public override string Name => ItemConfig.ItemTemplateId;

    /// <summary>Units granted by one purchase.</summary>
    public int Amount { get; init; } = 1;

    public ActionModuleType ActionModuleType => ItemConfig.ActionModuleType;

    public CollectEndPosition CollectEndPosition => ItemConfig.CollectEndPosition;

    /// <summary>A one-off template: empty id, tier 1, one purchase option, no requirements.</summary>
    public static AmmunitionConsumableTemplate Template(ActionModuleType type, CollectEndPosition target, int? crystals, int? credits, PurchaseOptions option) =>
        new(string.Empty, false, target, type, 1, new ShopConfig(crystals, credits, null, null, option));
}
