using Drom.Weapons;
using Newtonsoft.Json;

namespace Drom.Config;

/// <summary>The overcharge rules of the player's weapons and one record per collectable kind.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class CollectablesConfigData
{
    [JsonProperty("ovr")]
    private int _numberOfOvercharges;

    [JsonProperty("mul")]
    private float _spawnOverchargesMultiplier;

    [JsonProperty("wpn")]
    private WeaponParameters _overChargeWeaponParametersMultiplier = null!;

    [JsonProperty("col")]
    private List<CollectableConfigData> _collectableConfigDatas = null!;

    public CollectablesConfigData(
        int numberOfOvercharges,
        float spawnOverchargesMultiplier,
        WeaponParameters overChargeWeaponParametersMultiplier,
        List<CollectableConfigData> collectableConfigDatas)
    {
        _numberOfOvercharges = numberOfOvercharges;
        _spawnOverchargesMultiplier = spawnOverchargesMultiplier;
        _overChargeWeaponParametersMultiplier = overChargeWeaponParametersMultiplier;
        _collectableConfigDatas = collectableConfigDatas;
    }

    [JsonConstructor]
    private CollectablesConfigData()
    {
    }

    /// <summary>The player's maximum overcharge level.</summary>
    public int NumberOfOvercharges => _numberOfOvercharges;

    /// <summary>Times the maximum level, rounded: how many overcharge drops a mission places.</summary>
    public float SpawnOverchargesMultiplier => _spawnOverchargesMultiplier;

    public WeaponParameters OverChargeWeaponParametersMultiplier => _overChargeWeaponParametersMultiplier;

    public List<CollectableConfigData> CollectableConfigDatas => _collectableConfigDatas;

    public static CollectablesConfigData GetDefault() => new(
        4,
        1.5f,
        new WeaponParameters(0.1f, 0.1f, 0.2f, 0f, 0, false, false, false, false, WeaponTypes.Projectile),
        [
            new CollectableConfigData("Collectable_Overcharge", 1.5f, 1f, PowerUpTypes.Overcharge, 0f),
            new CollectableConfigData("Collectable_MaxSpeed", 1.5f, 1f, PowerUpTypes.Speed, 10f),
            new CollectableConfigData("Collectable_Shield", 1.5f, 1f, PowerUpTypes.Shield, 0f),
            new CollectableConfigData("Collectable_Health", 1.5f, 1f, PowerUpTypes.Health, 5f),
            new CollectableConfigData("Collectable_Points", 1.5f, 1f, PowerUpTypes.None, 0f),
            new CollectableConfigData("Collectable_MaxSpeed_Permanent", 0f, 0f, PowerUpTypes.Speed, float.PositiveInfinity),
            new CollectableConfigData("Collectable_MaxArmor_Permanent", 0f, 0f, PowerUpTypes.Armor, float.PositiveInfinity),
        ]);
}
