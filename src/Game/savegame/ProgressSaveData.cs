using Drom.Config;
using Newtonsoft.Json;

namespace Drom.SaveLoad;

/// <summary>The counters of the achievements without another source and the collected reward levels.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class AchievementSaveData
{
    [JsonProperty("defeatedenemies")] private int _defeatedEnemies;
    [JsonProperty("defeatedbosses")] private int _defeatedBosses;
    [JsonProperty("collectedgoldmedals")] private int _collectedGoldMedals;
    [JsonProperty("missionswodamage")] private int _missionsWoDamage;
    [JsonProperty("finishedmissions")] private int _finishedMissions;

    /// <summary>Per achievement the index of the last collected level; -1 none.</summary>
    [JsonProperty("collectedRewards")]
    private Dictionary<Achievement, int> _collectedRewards = Enum.GetValues<Achievement>().ToDictionary(a => a, _ => -1);

    public int DefeatedEnemies { get => _defeatedEnemies; set => _defeatedEnemies = value; }

    public int DefeatedBosses { get => _defeatedBosses; set => _defeatedBosses = value; }

    public int CollectedGoldMedals { get => _collectedGoldMedals; set => _collectedGoldMedals = value; }

    public int MissionsWoDamage { get => _missionsWoDamage; set => _missionsWoDamage = value; }

    public int FinishedMissions { get => _finishedMissions; set => _finishedMissions = value; }

    public Dictionary<Achievement, int> CollectedRewards { get => _collectedRewards; set => _collectedRewards = value; }
}

/// <summary>One use of a rewarded-ad offer.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class AdSaveData
{
    // Constructed as -1, so a time of 0 has to be written to survive a reload.
    [JsonProperty("time", DefaultValueHandling = DefaultValueHandling.Include)] private double _timeStamp = -1;
    [JsonProperty("featureId")] private string _featureId = string.Empty;

    public AdSaveData()
    {
    }

    public AdSaveData(double timeStamp, string featureId)
    {
        _timeStamp = timeStamp;
        _featureId = featureId;
    }

    /// <summary>Global clock time of the use, Unix seconds.</summary>
    public double TimeStamp { get => _timeStamp; set => _timeStamp = value; }

    public string FeatureId { get => _featureId; set => _featureId = value; }
}

/// <summary>The log of watched rewarded ads and the consent to ads.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class AdsSaveData
{
    [JsonProperty("adagreement")] private bool _adAgreement;
    [JsonProperty("ads")] private List<AdSaveData> _adsSaveData = new();

    public bool AdAgreement { get => _adAgreement; set => _adAgreement = value; }

    public List<AdSaveData> AdSaveDatas { get => _adsSaveData; set => _adsSaveData = value; }
}

/// <summary>The state of the prompt that asks for a rating.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class RatingSaveData
{
    [JsonProperty("isRated")] private bool isRated;
    [JsonProperty("rating")] private int rating;
    [JsonProperty("isNever")] private bool isNever;
    [JsonProperty("showcounter")] private int showCounter;

    public bool IsRated { get => isRated; set => isRated = value; }

    public int Rating { get => rating; set => rating = value; }

    public bool IsNever { get => isNever; set => isNever = value; }

    /// <summary>Won missions since the last prompt.</summary>
    public int ShowCounter { get => showCounter; set => showCounter = value; }
}
