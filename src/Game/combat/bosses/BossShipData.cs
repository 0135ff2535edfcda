using Drom.Config;
using Drom.Galaxy;
using Drom.SaveLoad;
using Drom.Weapons;
using Drom.Util;
using Zephrane.Engine;

namespace Drom.Enemy;

/// <summary>Which weapon part of a boss template sits at which slot id.</summary>
public sealed class BossWeaponSlotData
{
    public BossWeaponSlotData(string slotId, BossShipWeaponModel bossShipWeaponModel)
    {
        SlotId = slotId;
        BossShipWeaponModel = bossShipWeaponModel;
    }

    public string SlotId { get; }

    public BossShipWeaponModel BossShipWeaponModel { get; }
}

/// <summary>Marks a slot on a boss template; nothing reads it.</summary>
public sealed class BossSlotData : Behaviour
{
    public string SlotId { get; set; } = string.Empty;

    public Transform SlotTransform => Transform;
}

/// <summary>
/// One concrete fight from a boss configuration: the stages picked with the fight's seeded source, the core's
/// row combined with the mission's enemy modifiers, the boss's value and points.
/// </summary>
public sealed class BossShipData : Behaviour
{
    private readonly List<BossWeaponSlotData> _weaponSlots = new();
    private BossConfigData? _baseData;
    private BossParameters? _parameters;
    private float _numberOfPoints;
    private ReseedableRandom _random = new(0);
    private int _value;
    private float _formationValue;

    public string Id { get; set; } = string.Empty;

    public float ShipValue { get; private set; }

    public List<BossStageConfigData> BossStageConfigDatas { get; } = new();

    public List<BossStatesConfigData> BossStatesConfigDatas { get; } = new();

    /// <summary>Nothing sets it; the log line of the fight's start prints it empty.</summary>
    public new string Name { get; } = string.Empty;

    public int Value => _value;

    public float FormationValue => _formationValue;

    public string DataId => _baseData?.Id ?? string.Empty;

    public BossConfigData? BaseData => _baseData;

    public BossParameters? Parameters => _parameters;

    public float WeaponsDestroyedAnimationDuration => _baseData?.WeaponsDestroyedAnimationDuration ?? 0f;

    public float DieAnimationDuration => _baseData?.DieAnimationDuration ?? 0f;

    public string EndMovementId => _baseData?.EndMovementId ?? string.Empty;

    public BossMovement EndMovementType => _baseData?.EndMovementType ?? BossMovement.Still;

    public float Health => _parameters?.Health ?? 0f;

    public float NumberOfPoints => _numberOfPoints;

    public int NumberofDrops => Math.Max(3, _parameters?.NumberOfDrops ?? 0);

    public int PointsPerDrop => (int)MathF.Round(_numberOfPoints / NumberofDrops, MidpointRounding.ToEven);

    /// <summary>One draw from the fight's seeded source.</summary>
    public WeaponTypes WeightedWeaponType => _baseData?.WeaponTypeWeights.GetWeightedType(_random) ?? WeaponTypes.Projectile;

    public List<BossWeaponSlotData> WeaponSlots => _weaponSlots;

    /// <summary>The fight's seeded source (tests read its draws).</summary>
    public IRandom Random => _random;

    public void Initialize(string id, int value, int seed, float formationValue)
    {
        var config = ConfigManager.Instance?.ConfigData ?? throw new InvalidOperationException("No configuration is loaded.");
        var modifiers = MissionsManager.Instance?.SelectedMission?.GameplayData.MissionEnemyParameterModifiers ?? new();
        Initialize(config, modifiers, id, value, seed, formationValue);
    }

    public void Initialize(ConfigData config, MissionEnemyParameterModifiers modifiers, string id, int value, int seed, float formationValue)
    {
        _random = new ReseedableRandom(seed);
        _formationValue = formationValue;
        _value = value;
        _baseData = null;
        foreach (var boss in config.ShipsConfigData.BossConfigList)
        {
            if (string.Equals(boss.Id, id, StringComparison.Ordinal))
            {
                _baseData = boss;
                break;
            }
        }
        BossStageConfigDatas.Clear();
        BossStatesConfigDatas.Clear();
        if (_baseData is null)
        {
            Log.Error("No boss configuration has the id '" + id + "'.", this);
            return;
        }
        foreach (var slot in _baseData.BossStageConfigIds)
        {
            var stageId = GetStage(slot);
            var stage = _baseData.BossStageConfigDatas.Find(s => s.Id == stageId);
            var states = stage is null ? null : _baseData.BossStatesConfigDatas.Find(s => s.Id == stage.BossStatesId);
            if (stage is null || states is null)
            {
                Log.Error("The boss '" + id + "' lacks the stage or state set of '" + stageId + "'.", this);
                continue;
            }
            BossStatesConfigDatas.Add(states);
            BossStageConfigDatas.Add(stage);
        }
        var row = _baseData.Parameters.Find(p => p.Value == value);
        if (row is null)
        {
            Log.Error("The boss '" + id + "' has no parameter row for the enemy value " + value + ".", this);
            _parameters = null;
            ShipValue = 0f;
            _numberOfPoints = 0f;
        }
        else
        {
            _parameters = row.AddMissionParameters(modifiers);
            ShipValue = _parameters.ValueModifier * formationValue;
            _numberOfPoints = ShipValue * config.CurrencyConfigData.PointsPerShipValue;
        }
        Log.Info("You are fighting: " + Name, this);
    }

    /// <summary>One alternative of a stage slot; a draw is made even for a single entry.</summary>
    public string GetStage(List<string> stageIds) => stageIds[_random.Next(stageIds.Count)];

    /// <summary>One of the picked stage's weapon ids, drawn from the fight's source.</summary>
    public string GetStageWeaponId(int stageIndex)
    {
        var ids = BossStageConfigDatas[stageIndex].WeaponIds;
        return ids[_random.Next(ids.Count)];
    }

    public BossStatesConfigData? BossStatesConfigData(string id) => BossStatesConfigDatas.Find(s => s.Id == id);
}
