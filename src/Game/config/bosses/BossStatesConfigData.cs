using Newtonsoft.Json;

namespace Drom.Config;

/// <summary>The state set of a stage; its first state is entered when the stage comes alive.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class BossStatesConfigData
{
    [JsonProperty("id")]
    private string _id;

    [JsonProperty("states")]
    private List<BossStateConfigData> _bossStateConfigDatas;

    public BossStatesConfigData(string id, List<BossStateConfigData> bossStatesConfigDatas)
    {
        _id = id;
        _bossStateConfigDatas = bossStatesConfigDatas;
    }

    public string Id => _id;

    public List<BossStateConfigData> BossStateConfigDatas => _bossStateConfigDatas;
}
