using Drom.Main;
using Drom.UI;
using Drom.Inventory;
using Vellmar.Structures;
using Zephrane.Engine;

namespace Drom.Shop;

/// <summary>
/// The info button of a weapon or module entry: opens the item-details popup with purchase buttons bound to the entry's
/// offer when it sells one, else to the entry's own item.
/// </summary>
public sealed class ShopItemInfoButton : ButtonBehaviour
{
    /// <summary>The entry's shop item, its equipment and its offer override, read at the click.</summary>
    public Func<(IShopItem? Item, IEquipment? Equipment, IShopItem? Override)>? Source { get; set; }

    public override void OnClick() => Open();

    /// <summary>The opened popup; null when the entry holds no item yet or no popup template exists.</summary>
    public Drom.UI.Info.ItemDetailsPopup? Open()
    {
        if (Source?.Invoke() is not ({ } item, { } equipment, var offer)) return null;
        var template = AssetManager.Instance?.GetItemDetailsPopupTemplate();
        if (template is null) return null;
        var popup = MainMenuScreenManager.Instance?.CreatePopup<Drom.UI.Info.ItemDetailsPopup>(template);
        popup?.InitializeFromShopitem(item, equipment, equipment.Value, offer);
        return popup;
    }
}
