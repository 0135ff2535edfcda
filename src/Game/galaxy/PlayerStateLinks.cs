using Drom.Config;

namespace Drom.SaveLoad;

/// <summary>The player's faction levels as the visit rules read them; the faction view model implements it.</summary>
public interface IFactionLevels
{
    /// <summary>The player's current level in the faction, from its points.</summary>
    int CurrentLevel(FactionType type);
}

/// <summary>The buff switches as the mission generator reads them; the buff view model implements it.</summary>
public interface IBuffSwitches
{
    /// <summary>Whether the buff is switched on for the next mission.</summary>
    bool GetBuffState(BuffType type);

    /// <summary>Switches the buff off, spends one stored unit when there is one and returns its effect value; 0 when it was off.</summary>
    float UseBuff(BuffType type);
}
