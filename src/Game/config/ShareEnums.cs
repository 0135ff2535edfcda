namespace Drom.Config;

public enum FactionType
{
    Military = 0,
    Pirates = 1,
    Scientists = 2,
    None = 999,
}

/// <summary>Damage type of a weapon and its hits. Raw bypasses armour and modifiers; per-type tables hold only the first four.</summary>
public enum WeaponTypes
{
    Projectile = 0,
    Plasma = 1,
    Laser = 2,
    Nuclear = 3,
    Raw = 4,
}

/// <summary>Special-weapon kind; also the key of the ammunition stock.</summary>
public enum ActionModuleType
{
    None = 0,
    Bomb = 1,
    Shield = 2,
    Laser = 3,
    Swords = 4,
    Missiles = 5,
    Mines = 6,
}

public enum RewardType
{
    Credits = 0,
    Crystals = 1,
    FactionMilitary = 10,
    FactionPirates = 11,
    FactionScientists = 12,
    AmmoSmartBomb = 100,
    AmmoSuperShield = 101,
    AmmoLaser = 102,
    AmmoSpaceSwords = 103,
    AmmoHomingMissiles = 104,
    AmmoMines = 105,
    BuffHealth = 1000,
    BuffShield = 1001,
    BuffDamage = 1002,
    BuffAttackspeed = 1003,
    Weapon = 10000,
    WeaponModule = 10001,
    ShipModule = 10002,
    SpecialOffer = 10003,

    /// <summary>Premium time; the amount is in minutes.</summary>
    Premium = 10004,
}
