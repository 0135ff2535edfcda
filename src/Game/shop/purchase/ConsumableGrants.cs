/*
 * Hands over ammunition and ship insurance: CanGrantConsumable checks that the receiver exists,
 * and TryGrantConsumable relies on that check when it uses the currency store or the fleet without
 * a null test.
 */
using Drom.SaveLoad;

namespace Drom.Shop;

public sealed partial class ShopManager
{
    /// <summary>The fleet whose viewed ship receives bought insurance; the loaded profile's unless a test sets its own.</summary>
    public Func<FleetViewModel?> InsuredFleet { get; set; } = static () => SaveViewModelManager.Instance?.SaveViewModel?.FleetViewModel;

    private bool CanGrantConsumable(IShopItem item) => item switch
    {
        InsuranceShopItem => InsuredFleet() is not null,
        AmmunitionConsumableShopItem => Environment.Currency is not null,
        _ => false,
    };

    /// <summary>
    /// False means the item is neither kind and nothing was changed.
    /// </summary>
    private bool TryGrantConsumable(IShopItem item)
    {
        switch (item)
        {
            case AmmunitionConsumableShopItem ammunition:
                Environment.Currency!.AddAmmunition(ammunition.ActionModuleType, ammunition.Amount);
                return true;
            case InsuranceShopItem insurance:
                // InsuredFleet is called anew, so the tokens go to the ship viewed at the moment
                // of the grant.
                InsuredFleet()!.ViewedShip.Value.InsuranceTokenCount.Value += insurance.Amount;
                return true;
            default:
                return false;
        }
    }
}
