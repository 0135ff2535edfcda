using Drom.Config;
using Newtonsoft.Json;

namespace Drom.Rewards;

/// <summary>One reward: a type, an amount and, for item-like types, the id of what is given.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class RewardArgs
{
    [JsonProperty("type")]
    private RewardType _type;

    [JsonProperty("amount")]
    private int _amount;

    [JsonProperty("id")]
    private string? _id;

    private RewardArgs()
    {
    }

    public RewardArgs(RewardType type, int amount)
    {
        _type = type;
        _amount = amount;
    }

    public RewardArgs(RewardType type, string id)
    {
        _type = type;
        _id = id;
    }

    public RewardType Type => _type;

    public int Amount => _amount;

    public string? ID => _id;
}
