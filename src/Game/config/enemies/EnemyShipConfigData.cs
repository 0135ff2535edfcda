using Newtonsoft.Json;

namespace Drom.Config;

/// <summary>An enemy ship's data: its explosion and one stat row per difficulty value.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class EnemyShipConfigData
{
    [JsonProperty("id")]
    private string _id = null!;

    [JsonProperty("explVfxId")]
    private string _explosionEffectId = null!;

    [JsonProperty("explSfxId")]
    private string _explosionSoundId = null!;

    [JsonProperty("params")]
    private List<EnemyShipParameters> _parameters = null!;

    public EnemyShipConfigData(string id, string explosionEffectId, string explosionSoundId, List<EnemyShipParameters> parameters)
    {
        _id = id;
        _explosionEffectId = explosionEffectId;
        _explosionSoundId = explosionSoundId;
        _parameters = parameters;
    }

    [JsonConstructor]
    private EnemyShipConfigData()
    {
    }

    public string Id => _id;

    public string ExplosionEffectId => _explosionEffectId;

    public string ExplosionSoundId => _explosionSoundId;

    public List<EnemyShipParameters> Parameters => _parameters;
}
