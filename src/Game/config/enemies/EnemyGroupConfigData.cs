using Newtonsoft.Json;
using Vellmar.Structures;

namespace Drom.Config;

/// <summary>
/// A wave group kind: ship counts, timing, power-up chance, the screen regions it covers and the tag rules
/// that decide which enemy kinds may fly in it. Its id is also the id of the group template that moves it.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class EnemyGroupConfigData
{
    [JsonProperty("id")]
    private string _id = null!;

    [JsonProperty("dur")]
    private float _minTimeUntilNextWave;

    [JsonProperty("num")]
    private IntRange _numberOfShips = null!;

    [JsonProperty("numDiff")]
    private IntRange _numberOfDifferentShips = null!;

    [JsonProperty("pwr")]
    private float _chanceForRandomPowerup;

    [JsonProperty("hasboss")]
    private bool _hasBoss;

    [JsonProperty("tagsAll")]
    private Tag _shipTagsAllIncluded;

    [JsonProperty("tagsOne")]
    private Tag _shipTagsOneIncluded;

    [JsonProperty("tagsNone")]
    private Tag _shipTagsNotIncluded;

    [JsonProperty("groupTagsAll")]
    private GroupTag _groupTagsAllIncluded;

    [JsonProperty("shipFill")]
    private float _fillValuePerShip;

    public EnemyGroupConfigData(
        string id,
        float minTimeUntilNextWave,
        IntRange numberOfShips,
        IntRange numberOfDifferentShips,
        float chanceForPowerup,
        float fillValuePerShip,
        Tag shipTagsAllIncluded,
        Tag shipTagsOneIncluded,
        Tag shipTagsNotIncluded,
        GroupTag groupTagsAllIncluded,
        bool hasBoss)
    {
        _id = id;
        _minTimeUntilNextWave = minTimeUntilNextWave;
        _numberOfShips = numberOfShips;
        _numberOfDifferentShips = numberOfDifferentShips;
        _chanceForRandomPowerup = chanceForPowerup;
        _fillValuePerShip = fillValuePerShip;
        _shipTagsAllIncluded = shipTagsAllIncluded;
        _shipTagsOneIncluded = shipTagsOneIncluded;
        _shipTagsNotIncluded = shipTagsNotIncluded;
        _groupTagsAllIncluded = groupTagsAllIncluded;
        _hasBoss = hasBoss;
    }

    [JsonConstructor]
    private EnemyGroupConfigData()
    {
    }

    public string ID => _id;

    public float MinTimeUntilNextWave => _minTimeUntilNextWave;

    public IntRange NumberOfShips => _numberOfShips;

    public IntRange NumberOfDifferentShips => _numberOfDifferentShips;

    public float ChanceForRandomPowerUp => _chanceForRandomPowerup;

    public Tag ShipTagsAllIncluded => _shipTagsAllIncluded;

    public Tag ShipTagsOneIncluded => _shipTagsOneIncluded;

    public Tag ShipTagsNotIncluded => _shipTagsNotIncluded;

    public GroupTag GroupTagsAllIncluded => _groupTagsAllIncluded;

    public float FillValuePerShip => _fillValuePerShip;

    public bool HasBoss => _hasBoss;

    /// <summary>Whether the kind may fly in this group: all of one set, one of another, none of the third.</summary>
    public bool ValidateTags(EnemyConfigData enemy)
    {
        var tags = enemy.Tags;
        return tags.Has(_shipTagsAllIncluded)
            && tags.HasAnyOrNone(_shipTagsOneIncluded)
            && !tags.HasAny(_shipTagsNotIncluded);
    }
}
