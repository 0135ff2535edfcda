using Newtonsoft.Json;
using Vellmar.Structures;

namespace Drom.Config;

/// <summary>
/// The ship and damage model: shield regeneration, insurance prices, ramming, and the lists of player ships,
/// enemy kinds, enemy ship data, meshes, stationary objectives and bosses. Readers search the lists by id.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class ShipsConfigData
{
    [JsonProperty("timeShieldRegen")]
    private float _timeToShieldRegeneration;

    [JsonProperty("insurancepricemulcred")]
    private float _insurancePriceMultiplierCredits;

    [JsonProperty("insurancepricemulcryst")]
    private float _insurancePriceMultiplierCrystals;

    [JsonProperty("rammult")]
    private float _rammingMultiplier;

    [JsonProperty("ramshield")]
    private float _rammingShieldDamagePortion;

    [JsonProperty("ramhealth")]
    private float _rammingHealthDamagePortion;

    [JsonProperty("playerShips")]
    private List<PlayerShipConfig>? _playerShipConfigList;

    [JsonProperty("enemies")]
    private List<EnemyConfigData> _enemyConfigList = null!;

    [JsonProperty("enemyShips")]
    private List<EnemyShipConfigData> _enemyShipConfigList = null!;

    [JsonProperty("enemyMeshes")]
    private List<EnemyMeshConfigData> _enemyMeshConfigList = null!;

    [JsonProperty("stationary")]
    private List<StationaryObjectiveConfigData> _stationaryObjectiveConfigList = null!;

    [JsonProperty("bosses")]
    private List<BossConfigData> _bossConfigList = null!;

    public ShipsConfigData(
        float timeToShieldRegeneration,
        float insurancePriceMultiplierCredits,
        float insurancePriceMultiplierCrystals,
        float rammingMultiplier,
        float rammingShieldDamagePortion,
        float rammingHealthDamagePortion,
        List<PlayerShipConfig>? playerShipConfigList,
        List<EnemyConfigData> enemyConfigList,
        List<EnemyShipConfigData> enemyShipConfigList,
        List<EnemyMeshConfigData> enemyMeshConfigList,
        List<StationaryObjectiveConfigData> stationaryObjectiveConfigList,
        List<BossConfigData> bossConfigList)
    {
        _timeToShieldRegeneration = timeToShieldRegeneration;
        _insurancePriceMultiplierCredits = insurancePriceMultiplierCredits;
        _insurancePriceMultiplierCrystals = insurancePriceMultiplierCrystals;
        _rammingMultiplier = rammingMultiplier;
        _rammingShieldDamagePortion = rammingShieldDamagePortion;
        _rammingHealthDamagePortion = rammingHealthDamagePortion;
        _playerShipConfigList = playerShipConfigList;
        _enemyConfigList = enemyConfigList;
        _enemyShipConfigList = enemyShipConfigList;
        _enemyMeshConfigList = enemyMeshConfigList;
        _stationaryObjectiveConfigList = stationaryObjectiveConfigList;
        _bossConfigList = bossConfigList;
    }

    [JsonConstructor]
    private ShipsConfigData()
    {
    }

    /// <summary>Seconds without damage before shields regenerate.</summary>
    public float TimeToShieldRegeneration => _timeToShieldRegeneration;

    /// <summary>Times the ship's credit price gives an insurance token's credit price.</summary>
    public float InsurancePriceMultiplierCredits => _insurancePriceMultiplierCredits;

    /// <summary>Times the ship's tier gives an insurance token's crystal price.</summary>
    public float InsurancePriceMultiplierCrystals => _insurancePriceMultiplierCrystals;

    public float RammingMultiplier => _rammingMultiplier;

    public float RammingShieldDamagePortion => _rammingShieldDamagePortion;

    public float RammingHealthDamagePortion => _rammingHealthDamagePortion;

    /// <summary>Absent in a configuration made from code: only a JSON configuration carries the player ships.</summary>
    public List<PlayerShipConfig>? PlayerShipConfigList
    {
        get => _playerShipConfigList;
        set => _playerShipConfigList = value;
    }

    public List<EnemyConfigData> EnemyConfigList => _enemyConfigList;

    public List<EnemyShipConfigData> EnemyShipConfigList => _enemyShipConfigList;

    public List<EnemyMeshConfigData> EnemyMeshConfigList => _enemyMeshConfigList;

    public List<StationaryObjectiveConfigData> StationaryObjectiveConfigList => _stationaryObjectiveConfigList;

    public List<BossConfigData> BossConfigList => _bossConfigList;

    /// <summary>Never stored or set.</summary>
    public int CreditValue { get; }

    public static ShipsConfigData GetDefault()
    {
        var playerShips = PlayerShipConfigDataList.Create();
        var enemies = CreateEnemies();
        var enemyShips = EnemyShipConfigDataList.Create();
        var meshes = CreateMeshes();
        var stationary = new List<StationaryObjectiveConfigData>
        {
            new("Rescue_1", new FloatRange(0.25f, 0.75f), 2f, 1f, 100),
        };
        var bosses = BossConfigDataList.Create();
        return new ShipsConfigData(3f, 0.25f, 20f, 1f, 0.9f, 0.1f, playerShips, enemies, enemyShips, meshes, stationary, bosses);
    }

    private static List<EnemyConfigData> CreateEnemies()
    {
        const Tag patrouille = Tag.Ship | Tag.Large | Tag.Down | Tag.Single | Tag.MiniBoss;
        return
        [
            new("Normal_DirectionEasy", "Easy-1-Mesh", "Easy-1-ShipData", Tag.Ship | Tag.Small | Tag.NoWeapon),
            new("Normal_DirectionMedium", "Easy-2-Mesh", "Easy-2-ShipData", Tag.Ship | Tag.Small | Tag.NoWeapon),
            new("Normal_Direction", "Normal-Mesh", "Normal-ShipData", Tag.Ship | Tag.Medium | Tag.NoWeapon),
            new("Asteroid3", "Asteroid-3-Mesh", "Asteroid-1-Data", Tag.Asteroid),
            new("Asteroid4", "Asteroid-4-Mesh", "Asteroid-1-Data", Tag.Asteroid),
            new("Asteroid7", "Asteroid-7-Mesh", "Asteroid-1-Data", Tag.Asteroid),
            new("Asteroid9", "Asteroid-9-Mesh", "Asteroid-1-Data", Tag.Asteroid),
            new("ShootFly_DirectionEasy", "Kamikaze-1-Mesh", "Kamikaze-1-ShipData", Tag.Ship | Tag.Small),
            new("ShootFly_DirectionEasy_2", "Formation-1-Mesh", "Kamikaze-1-ShipData", Tag.Ship | Tag.Small | Tag.Down),
            new("ShootFly_DirectionEasy_3", "Formation-2-Mesh", "Kamikaze-1-ShipData", Tag.Ship | Tag.Small | Tag.Down),
            new("ShootFly_DirectionMedium", "Kamikaze-2-Mesh", "Kamikaze-2-ShipData", Tag.Ship | Tag.Medium | Tag.Left | Tag.Right | Tag.Single),
            new("Patrol_Patroullie1", "Patrouille-1-Mesh", "Patrouille-1-ShipData", patrouille),
            new("Patrol_Patroullie2", "Patrouille-2-Mesh", "Patrouille-2-ShipData", patrouille),
            new("Patrol_Patroullie3", "Patrouille-3-Mesh", "Patrouille-3-ShipData", patrouille),
            new("Patrol_Patroullie4", "Patrouille-4-Mesh", "Patrouille-4-ShipData", patrouille),
            new("Patrol_Patrol", "Patrol-Mesh", "Patrol-ShipData", Tag.Ship | Tag.Medium | Tag.Down | Tag.Single),
            new("Patrol_SideShooter_1", "Patrol-Mesh", "SideShooter-1-ShipData", Tag.Ship | Tag.Medium | Tag.Down | Tag.Single),
            new("Long_Bomb", "MiniLong-Mesh", "MiniLong-ShipData", Tag.Ship | Tag.Short),
            // The left-hand side-shooter fires to the right, so it carries Right, and the other way round.
            new("SideShooter_Left", "SideShooter-Left-Mesh", "SideShooter-1-ShipData", Tag.Ship | Tag.Medium | Tag.Right | Tag.Single),
            new("SideShooter_Right", "SideShooter-Right-Mesh", "SideShooter-1-ShipData", Tag.Ship | Tag.Medium | Tag.Left | Tag.Single),
            new("Formation_1_Formation", "Formation-1-Mesh", "Formation-1-ShipData", Tag.Ship | Tag.Formation),
            new("Formation_2_FormationSpecial", "Formation-2-Mesh", "Formation-2-ShipData", Tag.Ship | Tag.Formation),
            new("Formation_3_Formation", "Easy-2-Mesh", "Formation-1-ShipData", Tag.Ship | Tag.Formation),
            new("Formation_4_Formation", "Kamikaze-1-Mesh", "Formation-1-ShipData", Tag.Ship | Tag.Formation),
            // Bosses name their boss configuration as ship data; their stats come from the boss table.
            new("Boss1", "", "Boss1", Tag.Boss),
            new("Boss2", "", "Boss2", Tag.Boss),
            new("Boss3", "", "Boss3", Tag.Boss),
            new("Cargo", "Cargo", "Rescue_1", Tag.Cargo),
        ];
    }

    private static List<EnemyMeshConfigData> CreateMeshes()
    {
        string[] ids =
        [
            "Normal-Mesh", "Formation-1-Mesh", "Formation-2-Mesh", "SideShooter-Right-Mesh", "SideShooter-Left-Mesh",
            "Patrol-Mesh", "MiniLong-Mesh", "Easy-1-Mesh", "Easy-2-Mesh", "Interceptor-1-Mesh", "Interceptor-2-Mesh",
            "Patrouille-1-Mesh", "Patrouille-2-Mesh", "Patrouille-3-Mesh", "Patrouille-4-Mesh", "Kamikaze-1-Mesh",
            "Kamikaze-2-Mesh", "Asteroid-3-Mesh", "Asteroid-4-Mesh", "Asteroid-7-Mesh", "Asteroid-9-Mesh", "Cargo",
            "Collectable_Points", "Collectable_MaxSpeed", "Collectable_Shield", "Collectable_Overcharge", "Collectable_Health",
        ];
        var meshes = new List<EnemyMeshConfigData>(ids.Length);
        foreach (var id in ids) meshes.Add(new EnemyMeshConfigData(id));
        return meshes;
    }
}
