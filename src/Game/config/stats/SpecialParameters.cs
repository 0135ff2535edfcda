using Drom.Config;
using Newtonsoft.Json;

namespace Drom.Weapons;

/// <summary>Stats of a special weapon; the records of all equipped items of one kind are summed.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class SpecialParameters
{
    [JsonProperty("type")]
    private ActionModuleType _type;

    [JsonProperty("usages")]
    private int _numberOfUses;

    [JsonProperty("damage")]
    private float _damage;

    [JsonProperty("dur")]
    private float _duration;

    [JsonProperty("projectileId")]
    private string _projectileId = null!;

    [JsonProperty("numOfShots")]
    private int _numberOfShots;

    [JsonProperty("speed")]
    private float _projectileSpeed;

    private SpecialParameters()
    {
    }

    public SpecialParameters(ActionModuleType type, int numberOfUses, float damage, float duration, string projectileId, float projectileSpeed, int numberOfShots)
    {
        _type = type;
        _numberOfUses = numberOfUses;
        _damage = damage;
        _duration = duration;
        _projectileId = projectileId;
        _projectileSpeed = projectileSpeed;
        _numberOfShots = numberOfShots;
    }

    public ActionModuleType ActionModuleType => _type;

    public int NumberOfUses => _numberOfUses;

    public float Damage => _damage;

    public float Duration => _duration;

    public string ProjectileId => _projectileId;

    public float ProjectileSpeed => _projectileSpeed;

    public int NumberOfShots => _numberOfShots;

    /// <summary>Sums a record of the same kind (projectile id from the right); another kind changes nothing.</summary>
    public SpecialParameters Add(SpecialParameters other) => other._type != _type
        ? Copy()
        : new SpecialParameters(_type, _numberOfUses + other._numberOfUses, _damage + other._damage, _duration + other._duration,
            other._projectileId, _projectileSpeed + other._projectileSpeed, _numberOfShots + other._numberOfShots);

    public SpecialParameters Multiply(SpecialParameters other) => other._type != _type
        ? Copy()
        : new SpecialParameters(_type, _numberOfUses * other._numberOfUses, _damage * other._damage, _duration * other._duration,
            other._projectileId, _projectileSpeed * other._projectileSpeed, _numberOfShots * other._numberOfShots);

    private SpecialParameters Copy() =>
        new(_type, _numberOfUses, _damage, _duration, _projectileId, _projectileSpeed, _numberOfShots);
}
