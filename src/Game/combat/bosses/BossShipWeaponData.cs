/*
 * Turns a part id, an enemy value and the mission's modifiers into the stats and rewards of one
 * boss weapon. Initialize finds the matching parameter row, applies the modifiers and derives ship
 * value and points; the properties then read that result and fall back to neutral values when no
 * row was found. GetEnemyWeaponSlotData uses the stage weapon id stored by Initialize, so it has
 * to be called afterwards.
 */
using Drom.Config;
using Drom.Galaxy;
using Drom.SaveLoad;
using Drom.Weapons;
using Zephrane.Engine;

namespace Drom.Enemy;

/// <summary>The configuration and mission-scaled row of one boss weapon part (or mine or laser weapon) for the current stage.</summary>
public sealed class BossShipWeaponData : Behaviour
{
    public const string _defaultStageId = "Weapon1";

    private string _id = string.Empty;
    private string _stageId = string.Empty;
    private BossShipWeaponConfigData? _baseData;
    private BossWeaponParameters? _parameters;
    private float _numberOfPoints;

    public string Id => _id;

    public string StageId => _stageId;

    public float ShipValue { get; private set; }

    public BossShipWeaponConfigData? BaseData => _baseData;

    public BossWeaponParameters? Parameters => _parameters;

    public string ExplosionId => _baseData?.ExplosionId ?? string.Empty;

    public string ExplosionSoundId => _baseData?.ExplosionSoundId ?? string.Empty;

    public float Health => _parameters?.Health ?? 0f;

    public float Shield => _parameters?.Shield ?? 0f;

    public float ShieldRegen => _parameters?.ShieldReg ?? 0f;

    public int OneHitShield => _parameters?.OneHitShield ?? 0;

    public bool IsSpecialProjectile => _parameters?.IsSpecialProjectile ?? false;

    public ArmorModifier Armor => _parameters?.Armor ?? ArmorModifier.GetDefault;

    public WeaponModifier WeaponBoni => _parameters?.WeaponBoni ?? WeaponModifier.GetDefault;

    public float NumberOfPoints => _numberOfPoints;

    /// <summary>
    /// At least 3, even without a parameter row, which also keeps the division in PointsPerDrop
    /// away from zero.
    /// </summary>
    public int NumberofDrops => Math.Max(3, _parameters?.NumberOfDrops ?? 0);

    /// <summary>
    /// Rounds halves to the even number, so the drops together may differ slightly from the total:
    /// 100 points over 8 drops is 12.5, which gives 12 each and 96 in all.
    /// </summary>
    public int PointsPerDrop => (int)MathF.Round(_numberOfPoints / NumberofDrops, MidpointRounding.ToEven);

    public void Initialize(string id, int value, string stageWeaponId, float formationValue)
    {
        // A missing configuration throws, while a missing mission only means default modifiers.
        var config = ConfigManager.Instance?.ConfigData ?? throw new InvalidOperationException("No configuration is loaded.");
        var modifiers = MissionsManager.Instance?.SelectedMission?.GameplayData.MissionEnemyParameterModifiers ?? new();
        Initialize(config, modifiers, id, value, stageWeaponId, formationValue);
    }

    public void Initialize(ConfigData config, MissionEnemyParameterModifiers modifiers, string id, int value, string stageWeaponId, float formationValue)
    {
        _id = id;
        _stageId = stageWeaponId;
        _baseData = Find(config, id);
        var row = _baseData?.Parameters.Find(p => p.Value == value);
        // Reached for an unknown id as well as for a value without a row. The derived values are
        // reset so that those of an earlier stage do not linger.
        if (row is null)
        {
            Log.Error("The boss weapon part '" + id + "' has no parameter row for the enemy value " + value + ".", this);
            _parameters = null;
            ShipValue = 0f;
            _numberOfPoints = 0f;
            return;
        }
        _parameters = row.AddMissionParameters(modifiers);
        // With a value modifier of 2, a formation value of 50 and 3 points per ship value, the
        // part is worth 100 and yields 300 points.
        ShipValue = _parameters.ValueModifier * formationValue;
        _numberOfPoints = ShipValue * config.CurrencyConfigData.PointsPerShipValue;
    }

    /// <summary>The gun of the stage weapon id, or of "Weapon1" when the part has none for it.</summary>
    public EnemyWeaponSlotData? GetEnemyWeaponSlotData()
    {
        var slots = _parameters?.IdEnemyWeaponSlotDataDictionary;
        if (slots is null) return null;
        if (slots.TryGetValue(_stageId, out var slot)) return slot;
        return slots.TryGetValue(_defaultStageId, out slot) ? slot : null;
    }

    /// <summary>
    /// Searches the parts of all configured bosses, so if an id occurs twice the first one in
    /// configuration order wins.
    /// </summary>
    private static BossShipWeaponConfigData? Find(ConfigData config, string id)
    {
        foreach (var boss in config.ShipsConfigData.BossConfigList)
        {
            foreach (var part in boss.BossShipWeaponConfigDatas)
            {
                if (string.Equals(part.Id, id, StringComparison.Ordinal)) return part;
            }
        }
        return null;
    }
}
