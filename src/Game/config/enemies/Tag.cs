namespace Drom.Config;

/// <summary>Traits of an enemy kind; wave groups pick the kinds they may fly by these flags.</summary>
[Flags]
public enum Tag
{
    None = 0,
    Ship = 1,
    Boss = 2,
    Cargo = 4,
    Small = 8,
    Medium = 16,
    Large = 32,
    Left = 64,
    Right = 128,
    Up = 256,
    Down = 512,
    Single = 1024,
    Short = 2048,
    Formation = 4096,
    NoWeapon = 8192,
    Asteroid = 16384,
    MiniBoss = 32768,
}

public static class EnemyTagExtensions
{
    /// <summary>Every bit of the flag is set; an empty flag is always contained.</summary>
    public static bool Has(this Tag value, Tag flag) => (value & flag) == flag;

    public static bool HasAny(this Tag value, Tag flag) => (value & flag) != 0;

    /// <summary>An empty flag asks for nothing; otherwise at least one shared bit.</summary>
    public static bool HasAnyOrNone(this Tag value, Tag flag) => flag == Tag.None || (value & flag) != 0;
}
