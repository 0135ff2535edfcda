namespace Drom.Config;

// Stored in save files; as keys of JSON objects written by name.

public enum MissionType
{
    HUNT = 0,
    COLLECT = 1,
    DELIVERY = 2,
    TRAVEL = 3,
}

public enum MissionLength
{
    TRAVEL = 0,
    SHORT = 1,
    MEDIUM = 2,
    LONG = 3,
}

public enum MissionDifficulty
{
    TRAVEL = 0,
    EASY = 1,
    MEDIUM = 2,
    HARD = 3,
}

public enum MissionBonusGoalType
{
    HUNT = 0,
    HUNT_SPECIFIC = 1,
    CANT_TOUCH_THIS = 2,
    CARGO = 3,
    SUPERWEAPON = 4,
    BOSSRUSH = 5,
    BOUNTY = 6,
}

public enum MissionBackgroundType
{
    Planet = 0,
    Space_Planet = 1,
    Space = 2,
}
