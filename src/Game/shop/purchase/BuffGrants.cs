using Drom.Config;
using Drom.Inventory;
using Zephrane.Engine;

namespace Drom.Shop;

/// <summary>A stock of buffs sold as one entry.</summary>
public sealed class BuffConsumableShopItem : ShopItem<BuffConsumableTemplate>
{
    public BuffConsumableShopItem(BuffConsumableTemplate config, IShopItemHost host) : base(config, host) { }

    public override string Name => ItemConfig.ItemTemplateId;
}

/// <summary>Buffs paid for and then earned by watching the placeholder advertisement.</summary>
public sealed class BuffAdConsumableShopItem : ShopItem<BuffAdConsumableTemplate>
{
    public BuffAdConsumableShopItem(BuffAdConsumableTemplate config, IShopItemHost host) : base(config, host) { }

    public override string Name => ItemConfig.ItemTemplateId;
}

// Buffs bought outright or through the placeholder advertisement.
public sealed partial class ShopManager
{
    private bool CanGrantBuff(IShopItem item) => item switch
    {
        BuffConsumableShopItem => Environment.Currency is not null,
        BuffAdConsumableShopItem => Environment.Currency is not null && Grants is not null,
        _ => false,
    };

    private async Task<bool> TryGrantBuffAsync(IShopItem item, GrantProgress progress)
    {
        var currency = Environment.Currency!;
        switch (item)
        {
            case BuffConsumableShopItem buff:
                currency.AddBuffs(buff.ItemConfig.BuffType, buff.ItemConfig.BuffAmount);
                progress.Started = true;
                return true;
            case BuffAdConsumableShopItem ad:
                if (await Grants!.ShowDummyAdAsync())
                {
                    currency.AddBuffs(ad.ItemConfig.BuffType, ad.ItemConfig.BuffAmount);
                    if (ad.ItemConfig.AdTypeId is { } adType) Grants.RecordAd(adType);
                }
                else
                {
                    // An aborted ad gives back what was paid, in the currency it was paid in; nothing failed.
                    GiveBack(progress.Paid);
                }
                progress.Started = true;
                return true;
            default:
                return false;
        }
    }
}
