using Newtonsoft.Json;

namespace Drom.Config;

/// <summary>What each buff does and what buffs cost.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class BuffConfigData
{
    [JsonProperty("crystalvalue")]
    private int _crystalValue;

    [JsonProperty("crystaladvalue")]
    private int _crystalAdValue;

    [JsonProperty("buffamount")]
    private int _buffAmount;

    [JsonProperty("buffitems")]
    private Dictionary<BuffType, BuffItemConfigData> _buffItems;

    public BuffConfigData(Dictionary<BuffType, BuffItemConfigData> buffItems, int crystalValue, int crystalAdValue, int buffAmount)
    {
        _buffItems = buffItems;
        _crystalValue = crystalValue;
        _crystalAdValue = crystalAdValue;
        _buffAmount = buffAmount;
    }

    public int CrystalValue => _crystalValue;

    public int CrystalAdValue => _crystalAdValue;

    public int BuffAmount => _buffAmount;

    public Dictionary<BuffType, BuffItemConfigData> BuffItems => _buffItems;

    public static BuffConfigData GetDefault() => new(
        new Dictionary<BuffType, BuffItemConfigData>
        {
            [BuffType.CargoCollectSpeed] = new("Buff_CargoCollect", 2f),
            [BuffType.MagnetRange] = new("Buff_MagnetRange", 1.1f),
            [BuffType.OverchargeFill] = new("Buff_OverchargeFill", 2f),
            [BuffType.PowerUpDropChance] = new("Buff_PowerupDropChance", 2f),
            [BuffType.Health] = new("Buff_Health", 0.2f),
            [BuffType.Shield] = new("Buff_Shield", 0.2f),
            [BuffType.AtkSpeed] = new("Buff_AttackSpeed", 0.1f),
            [BuffType.Damage] = new("Buff_Damage", 0.1f),
        },
        20,
        5,
        3);
}

/// <summary>One buff's id and effect value.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class BuffItemConfigData
{
    [JsonProperty("id")]
    private string _id;

    [JsonProperty("val")]
    private float _buffValue;

    public BuffItemConfigData(string id, float buffValue)
    {
        _id = id;
        _buffValue = buffValue;
    }

    public string ID => _id;

    public float BuffValue => _buffValue;
}
