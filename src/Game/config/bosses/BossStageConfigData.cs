using Newtonsoft.Json;

namespace Drom.Config;

/// <summary>One stage of a boss fight: its parts, stage weapon ids, optional mine and laser weapons and its state set.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class BossStageConfigData
{
    [JsonProperty("id")]
    private string _id = null!;

    [JsonProperty("aniPrm")]
    private string _animationParameter = null!;

    [JsonProperty("aniDur")]
    private float _animationDuration;

    [JsonProperty("intr")]
    private bool _canBeInterrupted;

    [JsonProperty("mine")]
    private string _mineWeaponId = null!;

    [JsonProperty("las")]
    private string _laserWeaponId = null!;

    [JsonProperty("wpn")]
    private List<string> _weaponIds = null!;

    [JsonProperty("prts")]
    private List<BossPartConfigData> _bossPartConfigDatas = null!;

    [JsonProperty("stts")]
    private string _bossStatesId = null!;

    public BossStageConfigData(
        string id,
        string animationParameter,
        float animationDuration,
        bool canBeinterrupted,
        string mineWeaponId,
        string laserWeaponId,
        List<string> weaponIds,
        List<BossPartConfigData> bossPartConfigDatas,
        string bossStatesId)
    {
        _id = id;
        _animationParameter = animationParameter;
        _animationDuration = animationDuration;
        _canBeInterrupted = canBeinterrupted;
        _mineWeaponId = mineWeaponId;
        _laserWeaponId = laserWeaponId;
        _weaponIds = weaponIds;
        _bossPartConfigDatas = bossPartConfigDatas;
        _bossStatesId = bossStatesId;
    }

    [JsonConstructor]
    private BossStageConfigData()
    {
    }

    public string Id => _id;

    /// <summary>Animator flag set when the stage starts; empty for none.</summary>
    public string AnimationParameter => _animationParameter;

    public float AnimationDuration => _animationDuration;

    public bool CanBeInterrupted => _canBeInterrupted;

    /// <summary>Stage weapon ids; one is drawn when the stage starts.</summary>
    public List<string> WeaponIds => _weaponIds;

    public string MineWeaponId => _mineWeaponId;

    public string LaserWeaponId => _laserWeaponId;

    public List<BossPartConfigData> BossPartConfigDatas => _bossPartConfigDatas;

    public string BossStatesId => _bossStatesId;
}
