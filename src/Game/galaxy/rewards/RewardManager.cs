using Drom.Config;
using Drom.SaveLoad;
using Vellmar.Structures;
using Zephrane.Engine;

namespace Drom.Rewards;

/// <summary>
/// The one place a reward becomes player state: currencies, faction points, ammunition, stored buffs and
/// premium time. Items and special offers are granted through the shop, not here.
/// </summary>
public sealed class RewardManager : Singleton<RewardManager>
{
    public override bool IsDontDestroyOnLoad => true;

    /// <summary>Where currencies are credited; the loaded profile's currency view model unless set.</summary>
    public ICurrencyRewards? Currency
    {
        get => _currency ?? SaveViewModelManager.CurrentSaveViewModel?.CurrencyViewModel;
        set => _currency = value;
    }

    /// <summary>Where premium time is credited; the loaded profile's premium-time view model unless set.</summary>
    public IPremiumTimeRewards? PremiumTime
    {
        get => _premiumTime ?? SaveViewModelManager.CurrentSaveViewModel?.PremiumTimeViewModel;
        set => _premiumTime = value;
    }

    private ICurrencyRewards? _currency;
    private IPremiumTimeRewards? _premiumTime;

    public void AddRewards(List<RewardArgs> rewards)
    {
        foreach (var reward in rewards) AddRewards(reward);
    }

    public void AddRewards(RewardArgs reward) => Credit(reward, Currency, PremiumTime);

    /// <summary>Credits one reward; an item-like or unknown type is logged and skipped.</summary>
    public static void Credit(RewardArgs reward, ICurrencyRewards? currency, IPremiumTimeRewards? premiumTime)
    {
        var amount = reward.Amount;
        switch (reward.Type)
        {
            case RewardType.Credits:
                Require(currency, reward).AddCredits(amount);
                break;
            case RewardType.Crystals:
                Require(currency, reward).AddCrystals(amount);
                break;
            case RewardType.FactionMilitary:
                Require(currency, reward).AddFactionPoints(FactionType.Military, amount);
                break;
            case RewardType.FactionPirates:
                Require(currency, reward).AddFactionPoints(FactionType.Pirates, amount);
                break;
            case RewardType.FactionScientists:
                Require(currency, reward).AddFactionPoints(FactionType.Scientists, amount);
                break;
            case >= RewardType.AmmoSmartBomb and <= RewardType.AmmoMines:
                Require(currency, reward).AddAmmunition((ActionModuleType)(reward.Type - RewardType.AmmoSmartBomb + (int)ActionModuleType.Bomb), amount);
                break;
            case RewardType.BuffHealth:
                Require(currency, reward).AddBuffs(BuffType.Health, amount);
                break;
            case RewardType.BuffShield:
                Require(currency, reward).AddBuffs(BuffType.Shield, amount);
                break;
            case RewardType.BuffDamage:
                Require(currency, reward).AddBuffs(BuffType.Damage, amount);
                break;
            case RewardType.BuffAttackspeed:
                Require(currency, reward).AddBuffs(BuffType.AtkSpeed, amount);
                break;
            case RewardType.Premium:
                if (premiumTime is null) throw new InvalidOperationException("No premium time to credit " + reward.Type + " to.");
                premiumTime.Increase(TimeSpan.FromMinutes(amount));
                break;
            default:
                Log.Error(string.Format("Can't handle unkown RewardType {0}", reward.Type));
                break;
        }
    }

    private static ICurrencyRewards Require(ICurrencyRewards? currency, RewardArgs reward) =>
        currency ?? throw new InvalidOperationException("No currencies to credit " + reward.Type + " to.");
}

/// <summary>One reward row of an achievement entry in the menu.</summary>
public sealed class AchievementRewardObject : Behaviour
{
    public Zephrane.Engine.UI.Image? _icon;

    public Zephrane.Engine.UI.Label? _amountText;

    public void SetReward(Sprite? icon, string amountText, Color textColor)
    {
        if (_icon is not null) _icon.Sprite = icon;
        if (_amountText is null) return;
        _amountText.Text = amountText;
        _amountText.Color = textColor;
    }
}
