/*
 * Resolves the stats of one spawned enemy and serves them through getters. Initialize finds the
 * record by id and its row by value, applies the mission's modifiers if there are some, and
 * derives the ship value and points; InitializeFrom fills the same fields straight from its
 * arguments. Until one of them has run, the getters fall back to empty, zero or null instead of
 * throwing.
 */
using Drom.Config;
using Drom.Galaxy;
using Drom.Weapons;
using Zephrane.Engine;

namespace Drom.Enemy;

/// <summary>The configuration of one spawned enemy: its data record and the mission-scaled parameter row of its value.</summary>
public sealed class EnemyShipData : Behaviour
{
    private string _id = string.Empty;
    private EnemyShipConfigData? _baseData;
    private EnemyShipParameters? _parameters;
    private float _numberOfPoints;

    public string Id => _id;

    /// <summary>
    /// Setting this later does not change the points, which were worked out separately during
    /// set-up.
    /// </summary>
    public float ShipValue { get; set; }

    public string ExplosionEffectId => _baseData?.ExplosionEffectId ?? string.Empty;

    public string ExplosionSoundId => _baseData?.ExplosionSoundId ?? string.Empty;

    public float Speed => _parameters?.Speed ?? 0f;

    public float Health => _parameters?.Health ?? 0f;

    public float Shield => _parameters?.Shield ?? 0f;

    public float ShieldRegen => _parameters?.ShieldReg ?? 0f;

    public int OneHitShield => _parameters?.OneHitShield ?? 0;

    public ArmorModifier? Armor => _parameters?.Armor;

    public WeaponModifier? WeaponBoni => _parameters?.WeaponBoni;

    public IReadOnlyList<Drom.Enemy.EnemyWeaponSlotData> EnemyWeaponSlotDatas =>
        (IReadOnlyList<Drom.Enemy.EnemyWeaponSlotData>?)_parameters?.EnemyWeaponSlotDatas ?? Array.Empty<Drom.Enemy.EnemyWeaponSlotData>();

    /// <summary>
    /// The floor of 3 also keeps the divisor of PointsPerDrop above zero: a row with 0 or 2 drops
    /// gives 3, one with 5 stays at 5.
    /// </summary>
    public int NumberofDrops => Math.Max(3, _parameters?.NumberOfDrops ?? 0);

    /// <summary>
    /// Halves go to the even number, so the drops need not add up to NumberOfPoints: 50 points over
    /// 4 drops is 12.5, rounded to 12, or 48 in total.
    /// </summary>
    public int PointsPerDrop => (int)Math.Round(_numberOfPoints / NumberofDrops, MidpointRounding.ToEven);

    public float NumberOfPoints => _numberOfPoints;

    /// <summary>Takes the record and the row of the value, scaled by the selected mission's enemy modifiers.</summary>
    public void Initialize(string id, int value, float formationValue)
    {
        _id = id;
        var config = ConfigManager.Instance?.ConfigData ?? throw new InvalidOperationException("No configuration is loaded.");
        _baseData = config.ShipsConfigData.EnemyShipConfigList.Find(s => s.Id == id)
            ?? throw new InvalidOperationException("No enemy ship data has the id '" + id + "'.");
        // The value must match a row exactly; with rows for 1 and 5, asking for 3 throws.
        var row = _baseData.Parameters.Find(p => p.Value == value)
            ?? throw new InvalidOperationException("The enemy ship data '" + id + "' has no row for the value " + value + ".");
        var modifiers = MissionsManager.Instance?.SelectedMission?.GameplayData.MissionEnemyParameterModifiers;
        // Without modifiers this is the configuration's own row, not a copy, so a write to it
        // would reach other users of that row.
        _parameters = modifiers is null ? row : row.AddMissionParameters(modifiers);
        ShipValue = _parameters.ValueModifier * formationValue;
        // The modifier comes from the scaled row: 1.5 with a formation value of 10 and 2 points
        // per value gives a ShipValue of 15 and 30 points.
        _numberOfPoints = _parameters.ValueModifier * formationValue * config.CurrencyConfigData.PointsPerShipValue;
    }

    /// <summary>Direct set-up for hosts without a configuration (tests, benchmarks).</summary>
    internal void InitializeFrom(string id, EnemyShipConfigData baseData, EnemyShipParameters parameters, float formationValue, float pointsPerShipValue)
    {
        _id = id;
        _baseData = baseData;
        _parameters = parameters;
        ShipValue = parameters.ValueModifier * formationValue;
        _numberOfPoints = parameters.ValueModifier * formationValue * pointsPerShipValue;
    }
}
