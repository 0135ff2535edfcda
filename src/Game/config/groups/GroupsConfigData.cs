using Newtonsoft.Json;
using Vellmar.Structures;

namespace Drom.Config;

/// <summary>The wave group kinds the mission generator composes waves from: enemy, formation, cargo and boss groups.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class GroupsConfigData
{
    [JsonProperty("enm")]
    private List<EnemyGroupConfigData> _enemyGroupConfigDatas = null!;

    [JsonProperty("frm")]
    private List<EnemyGroupConfigData> _formationGroupConfigDatas = null!;

    [JsonProperty("crg")]
    private List<EnemyGroupConfigData> _cargoGroupConfigDatas = null!;

    [JsonProperty("bss")]
    private List<EnemyGroupConfigData> _bossGroupConfigDatas = null!;

    public GroupsConfigData(
        List<EnemyGroupConfigData> enemyGroupConfigDatas,
        List<EnemyGroupConfigData> formationGroupConfigDatas,
        List<EnemyGroupConfigData> cargoGroupConfigDatas,
        List<EnemyGroupConfigData> bossGroupConfigDatas)
    {
        _enemyGroupConfigDatas = enemyGroupConfigDatas;
        _formationGroupConfigDatas = formationGroupConfigDatas;
        _cargoGroupConfigDatas = cargoGroupConfigDatas;
        _bossGroupConfigDatas = bossGroupConfigDatas;
    }

    [JsonConstructor]
    private GroupsConfigData()
    {
    }

    public List<EnemyGroupConfigData> EnemyGroupConfigDatas => _enemyGroupConfigDatas;

    public List<EnemyGroupConfigData> FormationGroupConfigDatas => _formationGroupConfigDatas;

    public List<EnemyGroupConfigData> CargoGroupConfigDatas => _cargoGroupConfigDatas;

    public List<EnemyGroupConfigData> BossGroupConfigDatas => _bossGroupConfigDatas;

    /// <summary>The four lists in the order enemy, formation, cargo, boss, read lazily.</summary>
    public IEnumerable<EnemyGroupConfigData> AllGroupConfigDatas =>
        _enemyGroupConfigDatas.Concat(_formationGroupConfigDatas).Concat(_cargoGroupConfigDatas).Concat(_bossGroupConfigDatas);

    public static GroupsConfigData GetDefault()
    {
        // Ship and group tag masks as numbers: the mission seeds were generated against exactly these bits.
        List<EnemyGroupConfigData> enemy =
        [
            Group("DirectionalGroup_Left45", 4, 8, 1, 1, 0.2f, 0.1f, 0.125f, 1, 24, 1088, 12641),
            Group("DirectionalGroup_LeftSide", 4, 8, 1, 1, 0.2f, 0.1f, 0.125f, 1, 24, 1088, 1057),
            Group("DirectionalGroup_LeftMidSide", 6, 8, 1, 1, 0.2f, 0.1f, 0.1f, 1, 24, 1088, 2114),
            Group("DirectionalGroup_LeftSideSingle", 1, 1, 1, 1, 0.2f, 0.2f, 1f, 1153, 48, 0, 17441),
            Group("DirectionalGroup_Right45", 4, 8, 1, 1, 0.2f, 0.1f, 0.125f, 1, 24, 1152, 3920),
            Group("DirectionalGroup_RightSide", 4, 8, 1, 1, 0.2f, 0.1f, 0.125f, 1, 24, 1152, 8720),
            Group("DirectionalGroup_RightMidSide", 6, 9, 1, 1, 0.2f, 0.1f, 0.1f, 1, 24, 1152, 4360),
            Group("DirectionalGroup_RightSideSingle", 1, 1, 1, 1, 0.2f, 0.2f, 0.3f, 1089, 48, 0, 25104),
            Group("DirectionalGroup_Random", 9, 15, 4, 4, 0.2f, 0.2f, 0.3f, 0, 0, 0, 16251),
            Group("CurveGroup_LeftAndRight", 12, 20, 1, 1, 0.2f, 0.1f, 0.08f, 1, 24, 1216, 16251),
            Group("CurveGroup_LeftToRight", 6, 9, 1, 1, 0.2f, 0.1f, 0.1f, 1, 24, 1216, 12385),
            Group("CurveGroup_RightToLeft", 6, 9, 1, 1, 0.2f, 0.1f, 0.1f, 1, 24, 1216, 3856),
            Group("CurveGroup_LeftDownUp", 6, 9, 1, 1, 0.2f, 0.1f, 0.15f, 1, 24, 1984, 13080),
            Group("CurveGroup_LeftToRightArc", 6, 9, 1, 1, 0.2f, 0.1f, 0.1f, 1, 2048, 1216, 16251),
            Group("DirectionalGroup_Mid", 6, 9, 1, 1, 0.2f, 0.1f, 0.08f, 1, 24, 1472, 6474),
            Group("PlayerFollower1", 1, 1, 1, 1, 0.2f, 0.1f, 1f, 1025, 48, 448, 16411),
            Group("MiniFormationWave_1", 2, 2, 2, 2, 1.5f, 0.15f, 0.3f, 4097, 0, 9664, 16251),
            Group("MiniFormationWave_2", 2, 2, 2, 2, 1.5f, 0.15f, 0.3f, 4097, 0, 9664, 16251),
            Group("MiniFormationWave_3", 2, 2, 2, 2, 1.5f, 0.15f, 0.3f, 4097, 0, 9664, 16251),
            Group("MiniFormationWave_4", 2, 2, 2, 2, 1.5f, 0.15f, 0.3f, 4097, 0, 9664, 16251),
            Group("MiniFormationWave_5", 2, 2, 2, 2, 1.5f, 0.15f, 0.3f, 4097, 0, 9664, 16251),
            Group("MiniFormationWave_6", 2, 2, 2, 2, 1.5f, 0.15f, 0.3f, 1, 5120, 8640, 16251, hasBoss: true),
        ];
        List<EnemyGroupConfigData> formation =
        [
            Group("SecondFormationWave", 2, 2, 2, 2, 1.5f, 0.15f, 0.3f, 4097, 0, 9664, 16251),
            Group("FirstFormationWave", 2, 2, 2, 2, 1.5f, 0.15f, 0.3f, 4097, 0, 9664, 16251),
        ];
        List<EnemyGroupConfigData> cargo =
        [
            Group("Cargo_1", 1, 1, 1, 1, 1f, 0.2f, 0.35f, 4, 0, 0, 0),
        ];
        List<EnemyGroupConfigData> boss =
        [
            Group("BossGroup_Mid", 1, 1, 1, 1, 10f, 0f, 2f, 2, 0, 0, 0),
            Group("BossGroup_Boss2", 1, 1, 1, 1, 10f, 0f, 2f, 2, 0, 0, 0),
            Group("BossGroup_Boss3", 1, 1, 1, 1, 10f, 0f, 2f, 2, 0, 0, 0),
        ];
        return new GroupsConfigData(enemy, formation, cargo, boss);
    }

    private static EnemyGroupConfigData Group(
        string id,
        int minShips,
        int maxShips,
        int minDifferent,
        int maxDifferent,
        float minTimeUntilNextWave,
        float chanceForPowerup,
        float fillValuePerShip,
        int tagsAll,
        int tagsOne,
        int tagsNone,
        int groupTags,
        bool hasBoss = false) => new(
        id,
        minTimeUntilNextWave,
        new IntRange(minShips, maxShips),
        new IntRange(minDifferent, maxDifferent),
        chanceForPowerup,
        fillValuePerShip,
        (Tag)tagsAll,
        (Tag)tagsOne,
        (Tag)tagsNone,
        (GroupTag)groupTags,
        hasBoss);
}
