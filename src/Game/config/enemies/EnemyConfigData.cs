using Newtonsoft.Json;

namespace Drom.Config;

/// <summary>An enemy kind: the ship data and mesh it uses and the tags that wave groups choose it by.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class EnemyConfigData
{
    [JsonProperty("id")]
    private string _id = null!;

    [JsonProperty("ship")]
    private string _shipId = null!;

    [JsonProperty("mesh")]
    private string _meshId = null!;

    [JsonProperty("tags")]
    private Tag _tags;

    public EnemyConfigData(string id, string meshId, string shipId, Tag tags)
    {
        _id = id;
        _meshId = meshId;
        _shipId = shipId;
        _tags = tags;
    }

    [JsonConstructor]
    private EnemyConfigData()
    {
    }

    public string Id => _id;

    public string ShipId => _shipId;

    public string MeshId => _meshId;

    public Tag Tags => _tags;
}
