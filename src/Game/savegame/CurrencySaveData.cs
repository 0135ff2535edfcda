using Drom.Config;
using Newtonsoft.Json;

namespace Drom.SaveLoad;

/// <summary>Every countable balance: currencies, VIP points, ammunition, faction points and bought buffs.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class CurrencySaveData
{
    [JsonProperty("credits")] private int _credits;
    [JsonProperty("crystals")] private int _crystals;
    [JsonProperty("vippoints")] private int _vipPoints;

    [JsonProperty("ammunition")]
    private Dictionary<ActionModuleType, int> _ammunition = new()
    {
        [ActionModuleType.Bomb] = 0,
        [ActionModuleType.Shield] = 0,
        [ActionModuleType.Laser] = 0,
        [ActionModuleType.Swords] = 0,
        [ActionModuleType.Missiles] = 0,
        [ActionModuleType.Mines] = 0,
    };

    [JsonProperty("faction")]
    private Dictionary<FactionType, int> _factionPoints = new()
    {
        [FactionType.Military] = 0,
        [FactionType.Pirates] = 0,
        [FactionType.Scientists] = 0,
    };

    [JsonProperty("buffs")]
    private Dictionary<BuffType, int> _buffs = new()
    {
        [BuffType.CargoCollectSpeed] = 0,
        [BuffType.MagnetRange] = 0,
        [BuffType.OverchargeFill] = 0,
        [BuffType.PowerUpDropChance] = 0,
    };

    public int Credits { get => _credits; set => _credits = value; }

    public int Crystals { get => _crystals; set => _crystals = value; }

    public int VIPPoints { get => _vipPoints; set => _vipPoints = value; }

    public Dictionary<ActionModuleType, int> Ammunition { get => _ammunition; set => _ammunition = value; }

    public Dictionary<FactionType, int> FactionPoints { get => _factionPoints; set => _factionPoints = value; }

    public Dictionary<BuffType, int> Buffs { get => _buffs; set => _buffs = value; }
}
