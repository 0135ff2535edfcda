using Drom.Config;
using Newtonsoft.Json;

namespace Drom.SaveLoad;

/// <summary>The current planet and what the player did on the planets met so far.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class GalaxySaveData
{
    [JsonProperty("curr")] private string? _currentPlanetId;
    [JsonProperty("planets")] private List<PlanetSaveData> _planetSaveDatas = new();

    public string? CurrentPlanetId { get => _currentPlanetId; set => _currentPlanetId = value; }

    public List<PlanetSaveData> PlanetSaveDatas { get => _planetSaveDatas; set => _planetSaveDatas = value; }
}

[JsonObject(MemberSerialization.OptIn)]
public sealed class PlanetSaveData
{
    [JsonProperty("planet")] private string _planetId = "NOT VALID";
    [JsonProperty("visited")] private bool _isVisited;
    [JsonProperty("collreward")] private bool _isRewardCollected;

    public PlanetSaveData()
    {
    }

    public PlanetSaveData(string planetId, bool isVisited)
    {
        _planetId = planetId;
        _isVisited = isVisited;
    }

    public string PlanetId { get => _planetId; set => _planetId = value; }

    public bool IsVisited { get => _isVisited; set => _isVisited = value; }

    public bool IsRewardCollected { get => _isRewardCollected; set => _isRewardCollected = value; }
}

/// <summary>The mission offers per planet id, in the order they were added.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class MissionsSaveData
{
    [JsonProperty("missions")] private Dictionary<string, List<MissionSaveData>> _planetMissions = new();

    public Dictionary<string, List<MissionSaveData>> PlanetMissions => _planetMissions;
}

/// <summary>A stored mission: everything else is regenerated from its seed.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class MissionSaveData
{
    // Constructed as TRAVEL while HUNT is 0, so a HUNT mission has to write its type.
    [JsonProperty("type", DefaultValueHandling = DefaultValueHandling.Include)] private MissionType _type = MissionType.TRAVEL;
    [JsonProperty("dif")] private MissionDifficulty _difficulty = MissionDifficulty.TRAVEL;
    [JsonProperty("len")] private MissionLength _length = MissionLength.TRAVEL;
    [JsonProperty("seed")] private int _seed;

    public MissionSaveData()
    {
    }

    public MissionSaveData(MissionType type, MissionDifficulty difficulty, MissionLength length, int seed)
    {
        _type = type;
        _difficulty = difficulty;
        _length = length;
        _seed = seed;
    }

    public MissionType Type => _type;

    public MissionDifficulty Difficulty => _difficulty;

    public MissionLength Length => _length;

    public int Seed { get => _seed; set => _seed = value; }
}
