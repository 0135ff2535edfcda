using Newtonsoft.Json;

namespace Drom.Config;

/// <summary>The id of a pooled mesh: enemies, the cargo objective and the pick-ups.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class EnemyMeshConfigData
{
    [JsonProperty("id")]
    private string _id = null!;

    public EnemyMeshConfigData(string id)
    {
        _id = id;
    }

    [JsonConstructor]
    private EnemyMeshConfigData()
    {
    }

    public string Id => _id;
}
