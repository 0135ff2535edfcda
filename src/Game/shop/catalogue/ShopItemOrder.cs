/*
 * Compares shop entries for sorting and turns prices into card texts. Each list order is a chain
 * of keys in which the first non-zero comparison decides, and ShopItemList.SortByMoves applies it.
 * The orders read an entry's current purchase condition, so a list is sorted after its entries
 * have been built. The price texts pair a number with a sprite tag, or use a translated text for
 * something free.
 */
using Drom.Config;
using Drom.Util;

namespace Drom.Shop;

/// <summary>The order each shop list is shown in; ties keep their list order.</summary>
public static class ShopItemOrder
{
    public static int SpecialOffers(SpecialOfferShopItem a, SpecialOfferShopItem b) =>
        a.RemainingTime.CurrentValue.CompareTo(b.RemainingTime.CurrentValue);

    /// <summary>
    /// Compares by the numeric value of the option flags; a configuration without shop data counts
    /// as None.
    /// </summary>
    private static int Options(IItemConfig config) => (int)(config.ShopConfig?.PurchaseOptions ?? PurchaseOptions.None);

    /// <summary>
    /// The required faction level comes first, so entries that wait for none (value 0) lead. Tier
    /// compares b with a, which puts the higher tier first: for tiers 2 and 3 the result is
    /// positive and a goes behind b.
    /// </summary>
    public static int MiscPacks(MiscPackShopItem a, MiscPackShopItem b) => Chain(
        a.PurchaseCondition.CurrentValue.Value.CompareTo(b.PurchaseCondition.CurrentValue.Value),
        a.ItemConfig.Type.CompareTo(b.ItemConfig.Type),
        b.ItemConfig.Tier.CompareTo(a.ItemConfig.Tier));

    public static int Weapons(WeaponShopItem a, WeaponShopItem b) => Chain(
        a.PurchaseCondition.CurrentValue.Value.CompareTo(b.PurchaseCondition.CurrentValue.Value),
        Options(a.ItemConfig).CompareTo(Options(b.ItemConfig)),
        a.Type.CompareTo(b.Type),
        b.ItemConfig.Tier.CompareTo(a.ItemConfig.Tier));

    /// <summary>
    /// Tier rises here, unlike in the other orders that use it.
    /// </summary>
    public static int CurrencyPacks(CurrencyPackShopItem a, CurrencyPackShopItem b) => Chain(
        Options(a.ItemConfig).CompareTo(Options(b.ItemConfig)),
        a.ItemConfig.Tier.CompareTo(b.ItemConfig.Tier));

    /// <summary>Ships, modules and every other list.</summary>
    public static int Default<T>(ShopItem<T> a, ShopItem<T> b) where T : IItemConfig => Chain(
        a.PurchaseCondition.CurrentValue.Value.CompareTo(b.PurchaseCondition.CurrentValue.Value),
        Options(a.ItemConfig).CompareTo(Options(b.ItemConfig)),
        b.ItemConfig.Tier.CompareTo(a.ItemConfig.Tier),
        string.CompareOrdinal(a.Name, b.Name));

    /// <summary>
    /// The arguments are worked out before the call, so an entry's name is read even when an
    /// earlier key already decides.
    /// </summary>
    private static int Chain(params int[] comparisons)
    {
        foreach (var c in comparisons)
            if (c != 0) return c;
        return 0;
    }
}

/// <summary>The price texts of the shop cards.</summary>
public static class ShopPrices
{
    public static string CurrencySprite(string name) => "<sprite name=\"" + name + "\">";

    /// <summary>
    /// Null means that no credit price is configured, while the crystal counterpart gives 0 for
    /// that.
    /// </summary>
    public static int? GetCreditValue(IItemConfig config) => config.ShopConfig?.CreditPrice;

    public static int GetCrystalValue(IItemConfig config) => config.ShopConfig?.CrystalPrice ?? 0;

    /// <summary>"60.000 " and the credits sprite; the free text for no price or 0.</summary>
    public static string GetCreditValueString(IItemConfig config, Func<string, string> translate) =>
        GetCreditValueString(GetCreditValue(config) ?? 0, translate);

    public static string GetCreditValueString(int price, Func<string, string> translate) =>
        price > 0 ? TextExtensions.FormatNumberStringHeader(price) + " " + CurrencySprite("credits") : translate("shop_free_collect");

    /// <summary>"2.400" directly followed by the crystals sprite; the free text for 0 or less.</summary>
    public static string GetCrystalValueString(IItemConfig config, Func<string, string> translate)
    {
        var price = GetCrystalValue(config);
        return price > 0 ? TextExtensions.FormatNumberStringHeader(price) + CurrencySprite("crystals") : translate("shop_free_collect");
    }

    /// <summary>
    /// Digits are not grouped and 0 has no free text: 2400 starts with "2400", and 0 with "0".
    /// </summary>
    public static string FormatCrystalValue(int crystals) =>
        crystals.ToString(System.Globalization.CultureInfo.InvariantCulture) + CurrencySprite("crystals");
}
