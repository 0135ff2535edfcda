using Drom.Inventory;
using Drom.SaveLoad;
using Vellmar.Structures;
using Zephrane.Engine;

namespace Drom.Main;

/// <summary>
/// Files consumables into the saved consumables inventory, or uses them at once when their template says so.
/// Keeps no state of its own; the inventory belongs to the loaded profile.
/// </summary>
public sealed class ConsumablesManager : Singleton<ConsumablesManager>
{
    public override bool IsDontDestroyOnLoad => true;

    public ConsumablesViewModel? ConsumablesViewModel => SaveViewModelManager.CurrentSaveViewModel?.ConsumablesViewModel;

    public CurrencyViewModel? CurrencyViewModel => SaveViewModelManager.CurrentSaveViewModel?.CurrencyViewModel;

    /// <summary>
    /// Uses an instant-use consumable at once; files any other into the inventory when the inventory accepts it.
    /// A consumable whose template cannot be resolved is filed: keeping it loses nothing.
    /// </summary>
    /// <exception cref="InvalidOperationException">No profile is loaded.</exception>
    public void AddConsumable<T>(T consumable) where T : Item, IConsumable
    {
        ArgumentNullException.ThrowIfNull(consumable);
        if (IsInstantUse(consumable)) UseInstant(consumable);
        else RequireInventory().AddItem(consumable);
    }

    /// <summary>Dispatches on the consumable's type; no type has an effect yet.</summary>
    public void UseInstant(IConsumable consumable)
    {
        ArgumentNullException.ThrowIfNull(consumable);
        switch (consumable.Type)
        {
            case ConsumableType.None:
            case ConsumableType.Repair:
            case ConsumableType.Bonus:
                break;
        }
    }

    /// <exception cref="InvalidOperationException">No profile is loaded.</exception>
    public void RemoveConsumable<T>(T consumable) where T : Item, IConsumable
    {
        ArgumentNullException.ThrowIfNull(consumable);
        RequireInventory().RemoveItem(consumable);
    }

    private ConsumablesViewModel RequireInventory() =>
        ConsumablesViewModel ?? throw new InvalidOperationException("No profile is loaded; the consumables inventory does not exist yet.");

    // The consumption items refuse to look their templates up (the configuration has no consumables catalogue),
    // so for every built-in consumable the flag is unknown.
    private bool IsInstantUse(Item consumable)
    {
        try
        {
            return consumable.ItemTemplate is ConsumableTemplate { InstantUse: true };
        }
        catch (NotImplementedException)
        {
            Log.Warning("Consumable '" + consumable.ItemTemplateID + "' has no resolvable template; it is filed, not used.", this);
            return false;
        }
    }
}
