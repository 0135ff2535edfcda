namespace Drom.Config;

/// <summary>What a collectable does when it is taken; None gives its points only.</summary>
public enum PowerUpTypes
{
    None = 0,
    Overcharge = 1,
    Speed = 2,
    Armor = 3,
    Shield = 4,
    Health = 5,
}
