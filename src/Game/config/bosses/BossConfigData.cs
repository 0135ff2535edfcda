using Drom.Enemy;
using Drom.Weapons;
using Newtonsoft.Json;

namespace Drom.Config;

/// <summary>A boss: its stages, state sets, weapon parts, core rows, name generator and the damage types of its guns.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class BossConfigData
{
    [JsonProperty("id")]
    private string _id = null!;

    [JsonProperty("des")]
    private float _weaponsDestroyedAnimationDuration;

    [JsonProperty("die")]
    private float _dieAnimationDuration;

    [JsonProperty("mid")]
    private string _endMovementId = null!;

    [JsonProperty("mtp")]
    private BossMovement _endMovementType;

    [JsonProperty("stg")]
    private List<List<string>> _bossStageConfigIds = null!;

    [JsonProperty("prm")]
    private List<BossParameters> _parameters = null!;

    [JsonProperty("nam")]
    private BossNameConfigData _bossNameConfigData = null!;

    [JsonProperty("wpn")]
    private List<BossShipWeaponConfigData> _bossShipWeaponConfigDatas = null!;

    [JsonProperty("stgs")]
    private List<BossStageConfigData> _bossStageConfigDatas = null!;

    [JsonProperty("stts")]
    private List<BossStatesConfigData> _bossStatesConfigDatas = null!;

    [JsonProperty("wetywe")]
    private WeaponTypeWeights _weaponTypeWeights = null!;

    public BossConfigData(
        string id,
        float weaponsDestroyedAnimationDuration,
        float dieAnimationDuration,
        string endMovementId,
        BossMovement endMovementType,
        List<List<string>> bossStageConfigIds,
        List<BossParameters> parameters,
        BossNameConfigData bossNameConfigData,
        List<BossShipWeaponConfigData> bossShipWeaponConfigDatas,
        List<BossStageConfigData> bossStageConfigDatas,
        List<BossStatesConfigData> bossStatesConfigDatas,
        WeaponTypeWeights weaponTypeWeights)
    {
        _id = id;
        _weaponsDestroyedAnimationDuration = weaponsDestroyedAnimationDuration;
        _dieAnimationDuration = dieAnimationDuration;
        _endMovementId = endMovementId;
        _endMovementType = endMovementType;
        _bossStageConfigIds = bossStageConfigIds;
        _parameters = parameters;
        _bossNameConfigData = bossNameConfigData;
        _bossShipWeaponConfigDatas = bossShipWeaponConfigDatas;
        _bossStageConfigDatas = bossStageConfigDatas;
        _bossStatesConfigDatas = bossStatesConfigDatas;
        _weaponTypeWeights = weaponTypeWeights;
    }

    [JsonConstructor]
    private BossConfigData()
    {
    }

    public string Id => _id;

    public float WeaponsDestroyedAnimationDuration => _weaponsDestroyedAnimationDuration;

    public float DieAnimationDuration => _dieAnimationDuration;

    public string EndMovementId => _endMovementId;

    public BossMovement EndMovementType => _endMovementType;

    public List<BossParameters> Parameters => _parameters;

    /// <summary>Stage positions in fight order, each a list of alternative stage ids.</summary>
    public List<List<string>> BossStageConfigIds => _bossStageConfigIds;

    public BossNameConfigData BossNameConfigData => _bossNameConfigData;

    public List<BossShipWeaponConfigData> BossShipWeaponConfigDatas => _bossShipWeaponConfigDatas;

    public List<BossStageConfigData> BossStageConfigDatas => _bossStageConfigDatas;

    public List<BossStatesConfigData> BossStatesConfigDatas => _bossStatesConfigDatas;

    public WeaponTypeWeights WeaponTypeWeights => _weaponTypeWeights;
}
