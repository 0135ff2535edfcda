using Drom.Config;
using Drom.Movement;
using Newtonsoft.Json.Linq;

namespace Zephrane.Game.Tests.Config;

public class GroupsAndCollectablesConfigTests
{
    [Fact]
    public void TheBuiltInGroupsComeInListOrderWithTheFormationsReversed()
    {
        var groups = GroupsConfigData.GetDefault();
        Assert.Equal((22, 2, 1, 3), (groups.EnemyGroupConfigDatas.Count, groups.FormationGroupConfigDatas.Count, groups.CargoGroupConfigDatas.Count,
            groups.BossGroupConfigDatas.Count));
        var all = groups.AllGroupConfigDatas.ToList();
        Assert.Equal(28, all.Count);
        Assert.Equal(28, all.Select(g => g.ID).Distinct().Count());
        Assert.Equal(("DirectionalGroup_Left45", "SecondFormationWave", "FirstFormationWave", "BossGroup_Boss3"), (all[0].ID, all[22].ID, all[23].ID, all[27].ID));
        Assert.Equal(new[] { "MiniFormationWave_6" }, all.Where(g => g.HasBoss).Select(g => g.ID));
        Assert.Equal((1f, 0.3f), (all.Single(g => g.ID == "DirectionalGroup_LeftSideSingle").FillValuePerShip,
            all.Single(g => g.ID == "DirectionalGroup_RightSideSingle").FillValuePerShip));

        int[] groupTags =
        [
            12641, 1057, 2114, 17441, 3920, 8720, 4360, 25104, 16251, 16251, 12385, 3856, 13080, 16251, 6474, 16411,
            16251, 16251, 16251, 16251, 16251, 16251, 16251, 16251, 0, 0, 0, 0,
        ];
        Assert.Equal(groupTags, all.Select(g => (int)g.GroupTagsAllIncluded));
        Assert.Equal(GroupTag.LeftC | GroupTag.Single, all[3].GroupTagsAllIncluded);
        var random = all.Single(g => g.ID == "DirectionalGroup_Random");
        Assert.Equal((9, 15, 4, 4, 0.2f), (random.NumberOfShips.MinValue, random.NumberOfShips.MaxValue, random.NumberOfDifferentShips.MinValue,
            random.NumberOfDifferentShips.MaxValue, random.ChanceForRandomPowerUp));
        var follower = all.Single(g => g.ID == "PlayerFollower1");
        Assert.Equal((1025, 48, 448), ((int)follower.ShipTagsAllIncluded, (int)follower.ShipTagsOneIncluded, (int)follower.ShipTagsNotIncluded));
    }

    [Fact]
    public void GroupsAcceptTheKindsTheirTagRulesAllow()
    {
        var config = ConfigData.GetDefault();
        var kinds = config.ShipsConfigData.EnemyConfigList;
        string[] Accepted(string group) =>
            [.. kinds.Where(config.GroupsConfigData.AllGroupConfigDatas.Single(g => g.ID == group).ValidateTags).Select(k => k.Id)];

        Assert.Equal(new[] { "Boss1", "Boss2", "Boss3" }, Accepted("BossGroup_Mid"));
        Assert.Equal(new[] { "Cargo" }, Accepted("Cargo_1"));
        Assert.Equal(new[] { "Formation_1_Formation", "Formation_2_FormationSpecial", "Formation_3_Formation", "Formation_4_Formation" },
            Accepted("FirstFormationWave"));
        Assert.Equal(new[] { "ShootFly_DirectionMedium", "SideShooter_Left" }, Accepted("DirectionalGroup_LeftSideSingle"));
        Assert.Equal(kinds.Count, Accepted("DirectionalGroup_Random").Length);
        Assert.DoesNotContain("Patrol_Patroullie1", Accepted("DirectionalGroup_LeftSide"));
    }

    [Fact]
    public void TheCombinationListingNamesEveryGroupWithItsKinds()
    {
        var text = GroupCombinationListing.Build(ConfigData.GetDefault());
        Assert.StartsWith("All valid group and ship combinations: \nDirectionalGroup_Left45\n - Normal_DirectionEasy\n", text);
        Assert.EndsWith("BossGroup_Boss3\n - Boss1\n - Boss2\n - Boss3\n\n", text);
        Assert.Contains("\nCargo_1\n - Cargo\n\nBossGroup_Mid\n", text);
    }

    [Fact]
    public void TheTestWavesHoldTheirFixedGroups()
    {
        var data = new TestGroupData();
        var first = data.FirstTestGroupCreationData;
        Assert.Equal(12, first.Count);
        Assert.Equal(new[] { 1, 5, 5, 1, 1, 7, 1, 1, 5, 10, 1, 2 }, first.Select(g => g.EnemyShipGroupData.Count));
        Assert.Equal(("Cargo_1", 1f, "FirstFormationWave", 0f), (first[0].GroupID, first[0].TimeForNextGroup, first[^1].GroupID, first[^1].TimeForNextGroup));
        Assert.All(first, g => Assert.Equal((GroupTag.None, 0), (g.GroupTag, g.NumberOfShips)));
        Assert.All(first.SelectMany(g => g.EnemyShipGroupData), s => Assert.Equal(WeaponTypes.Projectile, s.WeaponType));

        // One ship of a wave with a drop carries it; the others carry the empty id.
        var withDrop = first[9].EnemyShipGroupData;
        Assert.Equal(1, withDrop.Count(s => s.PowerUpID == "Collectable_Overcharge"));
        Assert.Equal(9, withDrop.Count(s => s.PowerUpID == ""));
        Assert.All(first[1].EnemyShipGroupData, s => Assert.Equal(("Normal", "Direction", ""), (s.EnemyMeshID, s.EnemyShipID, s.PowerUpID)));
        var formation = first[^1].EnemyShipGroupData;
        Assert.Equal(new[] { ("Formation_1", ""), ("Formation_2", "Collectable_Overcharge") }, formation.Select(s => (s.EnemyMeshID, s.PowerUpID!)));

        var second = data.SecondTestGroupCreationData;
        Assert.Equal(14, second.Count);
        Assert.Equal(first.Select(g => g.GroupID).Append("CurveGroup_LeftToRight").Append("CurveGroup_RightToLeft").Order(), second.Select(g => g.GroupID).Order());
        Assert.All(second.Where(g => g.GroupID.StartsWith("CurveGroup_") && g.GroupID != "CurveGroup_LeftAndRight" && g.GroupID != "CurveGroup_LeftDownUp"),
            g => Assert.Equal(("Long", "Curve", 5), (g.EnemyShipGroupData[0].EnemyMeshID, g.EnemyShipGroupData[0].EnemyShipID, g.EnemyShipGroupData.Count)));

        var boss = Assert.Single(data.BossTestGroupCreationData);
        Assert.Equal(("BossGroup_Mid", 1f, "Boss1", "Boss1"), (boss.GroupID, boss.TimeForNextGroup, boss.EnemyShipGroupData.Single().EnemyMeshID, boss.EnemyShipGroupData.Single().EnemyShipID));
    }

    [Fact]
    public void TheBuiltInCollectablesHaveSevenKindsTwoOfThemPermanent()
    {
        var section = CollectablesConfigData.GetDefault();
        Assert.Equal((4, 1.5f), (section.NumberOfOvercharges, section.SpawnOverchargesMultiplier));
        Assert.Equal(6, (int)MathF.Round(section.SpawnOverchargesMultiplier * section.NumberOfOvercharges));
        var multiplier = section.OverChargeWeaponParametersMultiplier;
        Assert.Equal((0.1f, 0.1f, 0.2f, 0f, 0, WeaponTypes.Projectile),
            (multiplier.ShotCooldown, multiplier.ProjectileSpeed, multiplier.Damage, multiplier.ExplosionRadius, multiplier.NumberOfSplitShots, multiplier.WeaponType));

        var kinds = section.CollectableConfigDatas;
        Assert.Equal(new[]
        {
            "Collectable_Overcharge", "Collectable_MaxSpeed", "Collectable_Shield", "Collectable_Health", "Collectable_Points",
            "Collectable_MaxSpeed_Permanent", "Collectable_MaxArmor_Permanent",
        }, kinds.Select(k => k.Id));
        Assert.Equal(new[] { PowerUpTypes.Overcharge, PowerUpTypes.Speed, PowerUpTypes.Shield, PowerUpTypes.Health, PowerUpTypes.None, PowerUpTypes.Speed, PowerUpTypes.Armor },
            kinds.Select(k => k.PowerUpType));
        Assert.Equal(new[] { 0f, 10f, 0f, 5f, 0f, float.PositiveInfinity, float.PositiveInfinity }, kinds.Select(k => k.EffectDuration));
        Assert.Equal((0f, 0f), (kinds[5].Speed, kinds[5].FloatDuration));
        Assert.DoesNotContain(kinds, k => k.Id == "Collectable_MaxArmor");

        var json = JObject.Parse(ConfigGraph.Json(section));
        Assert.Equal(new[] { "Infinity", "Infinity" }, json["col"]!.Where(k => k["efd"]!.Type == JTokenType.String).Select(k => (string?)k["efd"]));
        Assert.Equal(ConfigGraph.Json(section), ConfigGraph.RoundTrip(section));
    }
}
