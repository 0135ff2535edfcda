using Drom.Config;

namespace Drom.Rewards;

/// <summary>What rewards credit into the player's stocks; the currency view model implements it.</summary>
public interface ICurrencyRewards
{
    void AddCredits(int amount);

    void AddCrystals(int amount);

    void AddFactionPoints(FactionType faction, int amount);

    void AddAmmunition(ActionModuleType type, int amount);

    void AddBuffs(BuffType type, int amount);
}

/// <summary>Premium time as rewards extend it; the premium-time view model implements it.</summary>
public interface IPremiumTimeRewards
{
    void Increase(TimeSpan time);
}
