using Newtonsoft.Json;
using Vellmar.Structures;

namespace Drom.Config;

/// <summary>An object the player rescues by hovering over it; its id is the enemy ship data id of the objective.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class StationaryObjectiveConfigData
{
    [JsonProperty("id")]
    private string _id = null!;

    [JsonProperty("hover")]
    private float _hoverTime;

    [JsonProperty("recon")]
    private float _reconnectTime;

    /// <summary>Horizontal spawn position as a fraction of the playfield width.</summary>
    [JsonProperty("pos")]
    private FloatRange _possibleSpawnPositions = null!;

    [JsonProperty("pts")]
    private int _points;

    public StationaryObjectiveConfigData(string id, FloatRange possibleSpawnPositions, float hoverTime, float reconnectTime, int points)
    {
        _id = id;
        _possibleSpawnPositions = possibleSpawnPositions;
        _hoverTime = hoverTime;
        _reconnectTime = reconnectTime;
        _points = points;
    }

    [JsonConstructor]
    private StationaryObjectiveConfigData()
    {
    }

    public string Id => _id;

    public FloatRange PossibleSpawnPositions => _possibleSpawnPositions;

    public float HoverTime => _hoverTime;

    public float ReconnectTime => _reconnectTime;

    public int Points => _points;
}
