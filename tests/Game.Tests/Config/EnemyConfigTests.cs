using Drom.Config;
using Drom.SaveLoad;
using Vellmar.Structures;

namespace Zephrane.Game.Tests.Config;

public class EnemyConfigTests
{
    private static EnemyGroupConfigData Rule(Tag all, Tag one, Tag none) =>
        new("Rule", 0f, new IntRange(1, 1), new IntRange(1, 1), 0f, 0f, all, one, none, GroupTag.None, false);

    private static EnemyConfigData Kind(Tag tags) => new("Kind", "Mesh", "Ship", tags);

    [Theory]
    [InlineData(8201, 1, 24, 6, true)] // Ship|Small|NoWeapon: all Ship, one of Small|Medium, none of Boss|Cargo
    [InlineData(8201, 1, 24, 8192 | 6, false)] // NoWeapon in the none-set
    [InlineData(8201, 1, 0, 0, true)] // an empty one-set asks for nothing
    [InlineData(16384, 0, 0, 0, true)] // an empty all-set requires nothing
    [InlineData(16384, 1, 0, 0, false)]
    [InlineData(1, 1, 24, 0, false)] // Ship without a size fails the one-set
    [InlineData(1153, 1153, 48, 0, false)] // Ship|Right|Single but neither Medium nor Large
    [InlineData(1169, 1153, 48, 0, true)]
    public void ValidateTagsNeedsAllOfOneSetOneOfAnotherAndNoneOfTheThird(int kind, int all, int one, int none, bool expected) =>
        Assert.Equal(expected, Rule((Tag)all, (Tag)one, (Tag)none).ValidateTags(Kind((Tag)kind)));

    [Theory]
    [InlineData(8201, 0, true, false, true)]
    [InlineData(8201, 8193, true, true, true)]
    [InlineData(8201, 8194, false, true, true)]
    [InlineData(8201, 6, false, false, false)]
    public void TagTestsTreatAnEmptyFlagAsContainedAndAsNoCondition(int value, int flag, bool has, bool hasAny, bool hasAnyOrNone)
    {
        var v = (Tag)value;
        var f = (Tag)flag;
        Assert.Equal((has, hasAny, hasAnyOrNone), (v.Has(f), v.HasAny(f), v.HasAnyOrNone(f)));
    }

    [Fact]
    public void TheBuiltInKindsMeshesAndObjectiveAreTranscribed()
    {
        var ships = ShipsConfigData.GetDefault();
        var kinds = ships.EnemyConfigList;
        Assert.Equal(28, kinds.Count);
        Assert.Equal(kinds.Count, kinds.Select(k => k.Id).Distinct().Count());
        int[] tags =
        [
            8201, 8201, 8209, 16384, 16384, 16384, 16384, 9, 521, 521, 1233, 34337, 34337, 34337, 34337, 1553, 1553, 2049,
            1169, 1105, 4097, 4097, 4097, 4097, 2, 2, 2, 4,
        ];
        Assert.Equal(tags, kinds.Select(k => (int)k.Tags));
        Assert.Equal(("Normal_DirectionEasy", "Easy-1-ShipData", "Easy-1-Mesh"), (kinds[0].Id, kinds[0].ShipId, kinds[0].MeshId));
        Assert.Equal(("Cargo", "Rescue_1", "Cargo"), (kinds[27].Id, kinds[27].ShipId, kinds[27].MeshId));
        // Side-shooters are tagged for the side they fire to, not the side they sit on.
        Assert.Equal((Tag)1169, kinds.Single(k => k.Id == "SideShooter_Left").Tags);
        Assert.All(kinds.Where(k => k.Tags == Tag.Boss), k => Assert.Equal(("", k.Id), (k.MeshId, k.ShipId)));
        Assert.Single(kinds.Skip(3).Take(4).Select(k => k.ShipId).Distinct(), "Asteroid-1-Data");
        Assert.Equal(new[] { "Formation-1-ShipData" }, new[] { kinds[20], kinds[22], kinds[23] }.Select(k => k.ShipId).Distinct());

        Assert.Equal(27, ships.EnemyMeshConfigList.Count);
        Assert.Equal(("Normal-Mesh", "Collectable_Health"), (ships.EnemyMeshConfigList[0].Id, ships.EnemyMeshConfigList[^1].Id));

        var objective = Assert.Single(ships.StationaryObjectiveConfigList);
        Assert.Equal(("Rescue_1", 0.25f, 0.75f, 2f, 1f, 100),
            (objective.Id, objective.PossibleSpawnPositions.MinValue, objective.PossibleSpawnPositions.MaxValue, objective.HoverTime, objective.ReconnectTime, objective.Points));

        Assert.Null(ships.PlayerShipConfigList);
        Assert.Equal((3f, 0.25f, 20f, 1f, 0.9f, 0.1f, 0),
            (ships.TimeToShieldRegeneration, ships.InsurancePriceMultiplierCredits, ships.InsurancePriceMultiplierCrystals,
                ships.RammingMultiplier, ships.RammingShieldDamagePortion, ships.RammingHealthDamagePortion, ships.CreditValue));
    }

    [Fact]
    public void EveryKindResolvesItsShipDataAndMeshForEveryDifficulty()
    {
        var ships = ShipsConfigData.GetDefault();
        foreach (var kind in ships.EnemyConfigList)
        {
            if (kind.Tags == Tag.Boss)
            {
                Assert.Contains(ships.BossConfigList, b => b.Id == kind.ShipId);
                continue;
            }
            Assert.Contains(ships.EnemyMeshConfigList, m => m.Id == kind.MeshId);
            if (kind.Tags == Tag.Cargo)
            {
                Assert.Contains(ships.StationaryObjectiveConfigList, o => o.Id == kind.ShipId);
                continue;
            }
            var data = ships.EnemyShipConfigList.First(d => d.Id == kind.ShipId);
            for (var value = 1; value <= 4; value++) Assert.Contains(data.Parameters, p => p.Value == value);
        }
    }

    [Fact]
    public void TheShipTableHas17ShipsWith68RowsAnd96GunsInValueOrder()
    {
        var table = EnemyShipConfigDataList.Create();
        Assert.Equal(17, table.Count);
        Assert.Equal(17, table.Select(s => s.Id).Distinct().Count());
        Assert.Equal(68, table.Sum(s => s.Parameters.Count));
        Assert.Equal(96, table.Sum(s => s.Parameters.Sum(p => p.EnemyWeaponSlotDatas.Count)));
        Assert.All(table, s => Assert.Equal(new[] { 1, 2, 3, 4 }, s.Parameters.Select(p => p.Value)));
        Assert.All(table, s => Assert.All(s.Parameters, p => Assert.Equal(
            (0, 1f, 1f, 1f, 1f), (p.OneHitShield, p.WeaponBoni.GetValueOfType(WeaponTypes.Projectile), p.WeaponBoni.GetValueOfType(WeaponTypes.Plasma),
                p.WeaponBoni.GetValueOfType(WeaponTypes.Laser), p.WeaponBoni.GetValueOfType(WeaponTypes.Nuclear)))));
        Assert.Empty(ConfigGraph.Shared(table));

        var first = table[0];
        Assert.Equal(("Easy-1-ShipData", "Enemyship_Explosion", "EXPLOSION_SMALL"), (first.Id, first.ExplosionEffectId, first.ExplosionSoundId));
        Assert.Equal(new[] { 6f, 27f, 106f, 318f }, first.Parameters.Select(p => p.Health));
        Assert.Equal(1.5f, first.Parameters[3].Armor.GetValueOfType(WeaponTypes.Plasma));
        Assert.Equal("Asteroid-1-Data", table[^1].Id);
    }

    [Fact]
    public void GunsKeepTheirPerValueDifferences()
    {
        var table = EnemyShipConfigDataList.Create();
        var patrouille1 = table.Single(s => s.Id == "Patrouille-1-ShipData").Parameters.Select(p => p.EnemyWeaponSlotDatas.Single()).ToList();
        Assert.Equal(new[] { 3, 1, 1, 1 }, patrouille1.Select(g => g.WeaponParameters.NumberOfShots));
        Assert.Equal(new[] { 2f, 0.5f, 0.5f, 0.5f }, patrouille1.Select(g => g.WeaponParameters.ShotPause));
        Assert.All(patrouille1, g => Assert.Equal((WeaponTypes.Nuclear, true), (g.WeaponParameters.WeaponType, g.WeaponParameters.IsHoming)));

        var sideShooter = table.Single(s => s.Id == "SideShooter-1-ShipData").Parameters.Select(p => p.EnemyWeaponSlotDatas.Single()).ToList();
        Assert.Equal(new[] { 0f, 0f, 0f, 1f }, sideShooter.Select(g => g.WeaponParameters.ExplosionRadius));
        Assert.All(sideShooter, g => Assert.Equal(("SingleshotOnParent", true, WeaponTypes.Plasma, "Projectile_Rocket_Blue_Enemy"),
            (g.WeaponTypeId, g.WeaponParameters.IsOriginParent, g.WeaponParameters.WeaponType, g.ProjectileId)));

        var patrouille2 = table.Single(s => s.Id == "Patrouille-2-ShipData").Parameters[0].EnemyWeaponSlotDatas;
        Assert.Equal(new[] { 3f, 3f, 1.5f, 1.5f, 0f }, patrouille2.Select(g => g.StartDelay));
        Assert.Equal(new[] { "Slot_1", "Slot_2", "Slot_3", "Slot_4", "Slot_5" }, patrouille2.Select(g => g.SlotId));

        var kamikaze2 = table.Single(s => s.Id == "Kamikaze-2-ShipData").Parameters[1].EnemyWeaponSlotDatas.Single().WeaponParameters;
        Assert.Equal((15, 360f, 180f), (kamikaze2.MsNumberOfProjectiles, kamikaze2.MsAngleCone, kamikaze2.Damage));
    }

    [Theory]
    [InlineData("Interceptor-1-ShipData")]
    [InlineData("Interceptor-2-ShipData")]
    public void InterceptorsLiveOnShieldsAndTakeHalfTheHealthMultiplier(string id)
    {
        var row = EnemyShipConfigDataList.Create().Single(s => s.Id == id).Parameters[1];
        var scaled = row.AddMissionParameters(new MissionEnemyParameterModifiers(healthMultiplier: 3f));
        Assert.Equal(1f, row.Health);
        Assert.Equal((1.5f, row.Shield * 1.5f, row.ShieldReg * 1.5f), (scaled.Health, scaled.Shield, scaled.ShieldReg));
        Assert.DoesNotContain(ShipsConfigData.GetDefault().EnemyConfigList, k => k.ShipId == id);
    }

    [Fact]
    public void TwoBuildsShareNoInstance()
    {
        var a = ConfigGraph.Objects(ShipsConfigData.GetDefault());
        var b = ConfigGraph.Objects(ShipsConfigData.GetDefault());
        Assert.DoesNotContain(a.Keys, b.ContainsKey);
        Assert.Empty(ConfigGraph.Shared(ShipsConfigData.GetDefault()));
    }
}
