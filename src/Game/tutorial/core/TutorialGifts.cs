using System.Numerics;
using Drom.Config;
using Drom.Main;
using Drom.UI;
using Drom.Weapons;

namespace Drom.Tutorial;

// Gifts fly their icons from the speaker in the dialogue box to the counter and are credited only once they arrived.
public sealed partial class TutorialManager
{
    /// <summary>Milliseconds, the collect animation's unit.</summary>
    public const int GiftAnimationDuration = 500;

    public async Task GiftCreditsToPlayer(int amount, CancellationToken ct = default)
    {
        var icon = Assets.GetRewardTypeIcon(RewardType.Credits);
        await PlayGift(amount, CollectEndPosition.Credit, icon, true, ct);
        CurrencyViewModel.AddCredits(amount);
    }

    public async Task GiftCrystalsToPlayer(int amount, CancellationToken ct = default)
    {
        var icon = Assets.GetRewardTypeIcon(RewardType.Crystals);
        await PlayGift(amount, CollectEndPosition.Crystal, icon, true, ct);
        CurrencyViewModel.AddCrystals(amount);
    }

    public async Task GiftBuffToPlayer(BuffType buffType, int amount, CancellationToken ct = default)
    {
        var icon = Assets.GetBuffTypeOnIcon(buffType);
        // One icon whatever the amount.
        await PlayGift(1, CollectEndPosition.Ship, icon, false, ct);
        CurrencyViewModel.AddBuffs(buffType, amount);
    }

    /// <summary>One more bomb in stock, then two more uses on the module (and two more of its ammunition).</summary>
    public Task GiftTemporaryAmmunitionToPlayer(ActionModule module)
    {
        ArgumentNullException.ThrowIfNull(module);
        CurrencyViewModel.AddAmmunition(ActionModuleType.Bomb, 1);
        module.AddUsesAndAmmunition(2);
        return Task.CompletedTask;
    }

    private static AssetManager Assets => AssetManager.Instance ?? throw new InvalidOperationException("No asset manager.");

    private static async Task PlayGift(int amount, CollectEndPosition end, Zephrane.Engine.Sprite? icon, bool randomDirection, CancellationToken ct)
    {
        var animations = CollectAnimationManager.Instance ?? throw new InvalidOperationException("No collect animation manager.");
        var start = TutorialOverlay.Instance?.GetCharacterScreenPosition() ?? Vector2.Zero;
        await animations.PlayCollectAnimationAsync(amount, GiftAnimationDuration, start, end, icon, randomDirection).WaitAsync(ct);
    }
}
