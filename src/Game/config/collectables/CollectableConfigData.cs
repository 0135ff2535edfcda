using Newtonsoft.Json;

namespace Drom.Config;

/// <summary>One collectable kind: how its drop floats and what it does when taken.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class CollectableConfigData
{
    [JsonProperty("id")]
    private string _id = null!;

    [JsonProperty("spd")]
    private float _speed;

    [JsonProperty("fld")]
    private float _floatDuration;

    /// <summary>Speed and Armor: seconds (infinity never ends); Health: points restored.</summary>
    [JsonProperty("efd")]
    private float _effectDuration;

    [JsonProperty("pwt")]
    private PowerUpTypes _powerUpType;

    public CollectableConfigData(string id, float speed, float floatDuration, PowerUpTypes powerUpType, float effectDuration)
    {
        _id = id;
        _speed = speed;
        _floatDuration = floatDuration;
        _powerUpType = powerUpType;
        _effectDuration = effectDuration;
    }

    [JsonConstructor]
    private CollectableConfigData()
    {
    }

    public string Id => _id;

    public float Speed => _speed;

    public float FloatDuration => _floatDuration;

    public float EffectDuration => _effectDuration;

    public PowerUpTypes PowerUpType => _powerUpType;
}
