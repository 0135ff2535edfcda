using Drom.Enemy;
using Newtonsoft.Json;

namespace Drom.Config;

/// <summary>One state of a boss stage: how long it lasts, how the boss moves, which slots fire and what may follow.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class BossStateConfigData
{
    [JsonProperty("id")]
    private string _id = null!;

    [JsonProperty("dur")]
    private float _duration;

    [JsonProperty("con")]
    private List<string> _connectedStates = null!;

    [JsonProperty("mvId")]
    private string _movementId = null!;

    [JsonProperty("mvTp")]
    private BossMovement _movementType;

    [JsonProperty("rtTp")]
    private BossRotation _rotationType;

    [JsonProperty("mvSp")]
    private float _movementSpeed;

    [JsonProperty("wpId")]
    private List<string> _weaponIds = null!;

    [JsonProperty("chnc")]
    private float _chance;

    [JsonProperty("reqWpId")]
    private List<string> _requieredWeaponIds = null!;

    [JsonProperty("entrs")]
    private bool _checkNumberOfEntries;

    [JsonProperty("uses")]
    private int _numberOfUses;

    [JsonProperty("imm")]
    private bool _isImmune;

    public BossStateConfigData(
        string id,
        float duration,
        List<string> connectedStates,
        string movementId,
        BossMovement movementType,
        BossRotation rotationType,
        float movementSpeed,
        List<string> weaponIds,
        float chance,
        List<string> requieredWeaponIds,
        bool checkNumberOfEntries,
        int numberOfUses,
        bool isImmune)
    {
        _id = id;
        _duration = duration;
        _connectedStates = connectedStates;
        _movementId = movementId;
        _movementType = movementType;
        _rotationType = rotationType;
        _movementSpeed = movementSpeed;
        _weaponIds = weaponIds;
        _chance = chance;
        _requieredWeaponIds = requieredWeaponIds;
        _checkNumberOfEntries = checkNumberOfEntries;
        _numberOfUses = numberOfUses;
        _isImmune = isImmune;
    }

    [JsonConstructor]
    private BossStateConfigData()
    {
    }

    public string Id => _id;

    public float Duration => _duration;

    /// <summary>States that may follow; a state may name itself.</summary>
    public List<string> ConnectedStates => _connectedStates;

    public string MovementId => _movementId;

    public BossMovement MovementType => _movementType;

    public BossRotation RotationType => _rotationType;

    public float MovementSpeed => _movementSpeed;

    /// <summary>Slots whose guns fire during the state.</summary>
    public List<string> WeaponIds => _weaponIds;

    /// <summary>Weight among several eligible successors.</summary>
    public float Chance => _chance;

    /// <summary>Slots whose parts must still be alive for the state to be eligible.</summary>
    public List<string> RequieredWeaponIds => _requieredWeaponIds;

    public bool CheckNumberOfEntries => _checkNumberOfEntries;

    public int NumberOfUses => _numberOfUses;

    public bool IsImmune => _isImmune;
}
