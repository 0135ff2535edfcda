namespace Drom.Config;

/// <summary>The one-mission boosts; stored as integers, and by name where they key a JSON object.</summary>
public enum BuffType
{
    PowerUpDropChance = 0,
    CargoCollectSpeed = 1,
    MagnetRange = 2,
    OverchargeFill = 3,
    Health = 4,
    Shield = 5,
    AtkSpeed = 6,
    Damage = 7,
}

/// <summary>The achievements; the first five count progress in the profile's achievement section.</summary>
public enum Achievement
{
    EnemiesDefeated = 0,
    BossesDefeated = 1,
    GoldmedalsCollected = 2,
    MissionsWoDamage = 3,
    Missions = 4,
    ShipsOwned = 5,
    SystemsVisited = 6,
    WeaponsOwned = 7,
    ModulesOwned = 8,
    FederationLevel = 9,
    PirateLevel = 10,
    ScienceLevel = 11,
}
