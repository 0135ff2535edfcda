using Newtonsoft.Json;

namespace Drom.Config;

/// <summary>A destructible boss weapon part, or a mine or laser weapon: its explosion and one row per level.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class BossShipWeaponConfigData
{
    [JsonProperty("id")]
    private string _id = null!;

    [JsonProperty("exp")]
    private string _explosionId = null!;

    [JsonProperty("expsfx")]
    private string _explosionSoundId = null!;

    [JsonProperty("params")]
    private List<BossWeaponParameters> _parameters = null!;

    public BossShipWeaponConfigData(string id, string explosionId, string explosionSoundId, List<BossWeaponParameters> parameters)
    {
        _id = id;
        _explosionId = explosionId;
        _explosionSoundId = explosionSoundId;
        _parameters = parameters;
    }

    [JsonConstructor]
    private BossShipWeaponConfigData()
    {
    }

    public string Id => _id;

    public string ExplosionId => _explosionId;

    public string ExplosionSoundId => _explosionSoundId;

    public List<BossWeaponParameters> Parameters => _parameters;
}
