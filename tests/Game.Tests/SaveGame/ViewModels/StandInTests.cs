using Drom.Config;
using Drom.Rewards;
using Drom.SaveLoad;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.SaveGame.ViewModels;

public sealed class StandInTests : IDisposable
{
    private readonly PlayerStateBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void The_reward_stand_in_credits_every_balance_in_order_and_logs_what_it_cannot()
    {
        using var premium = PremiumTimeViewModel.Create(_bed.Save.PremiumTimeSaveData, _bed.Clock);
        var rewards = new RewardReceiverStandIn(() => _bed.Currency, () => premium);

        rewards.AddRewards(
        [
            new RewardArgs(RewardType.Credits, 5), new RewardArgs(RewardType.Crystals, 6),
            new RewardArgs(RewardType.FactionPirates, 7), new RewardArgs(RewardType.AmmoSmartBomb, 1),
            new RewardArgs(RewardType.AmmoMines, 2), new RewardArgs(RewardType.BuffAttackspeed, 3),
            new RewardArgs(RewardType.Premium, 30), new RewardArgs(RewardType.Weapon, "blaster_2"),
        ]);

        Assert.Equal((5, 6, 7), (_bed.Currency.Credits.CurrentValue, _bed.Currency.Crystals.CurrentValue, _bed.Currency.FactionPoints[FactionType.Pirates]));
        Assert.Equal((1, 2), (_bed.Currency.Ammunition[ActionModuleType.Bomb], _bed.Currency.Ammunition[ActionModuleType.Mines]));
        Assert.Equal(3, _bed.Currency.Buffs[BuffType.AtkSpeed]);
        Assert.Equal(PlayerStateBed.Start + 1800, _bed.Save.PremiumTimeSaveData.Expiration);
        Assert.Equal(["Can't handle unkown RewardType Weapon"], _bed.Log.Lines(LogType.Error));
    }

    [Fact]
    public void The_loaded_shop_service_finds_preinstalled_templates_by_slot_kind_before_any_shop_is_loaded()
    {
        var shop = new LoadedShopService(() => _bed.Config.ItemsConfigData);
        var slots = _bed.Services.FindShipConfig("default").Slots;

        Assert.Equal("blaster_starting", shop.GetItemTemplate(slots[0])!.ItemTemplateId);
        Assert.Equal("bomb_1", shop.GetItemTemplate(slots[1])!.ItemTemplateId);
        Assert.Null(shop.GetItemTemplate(slots[2]));
        Assert.Null(shop.GetItemTemplate(new ShipSlotConfigData("x", Drom.Inventory.ShipSlotType.Special, false, 0, "blaster_starting")));
        Assert.Throws<InvalidOperationException>(() => shop.OpenMissingCrystalsPopup());
    }
}
