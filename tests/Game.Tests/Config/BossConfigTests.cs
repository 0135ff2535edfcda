using Drom.Config;
using Drom.Enemy;
using Drom.SaveLoad;
using Drom.Util;
using Drom.Weapons;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Zephrane.Game.Tests.Config;

public class BossConfigTests
{
    private sealed class ScriptedRandom(params int[] picks) : IRandom
    {
        public readonly List<(int Min, int Max)> Draws = [];

        public int Next() => throw new NotSupportedException();

        public int Next(int maxValue) => throw new NotSupportedException();

        public int Next(int minValue, int maxValue)
        {
            Draws.Add((minValue, maxValue));
            return picks[Draws.Count - 1];
        }

        public double NextDouble() => throw new NotSupportedException();

        public float NextFloat() => throw new NotSupportedException();

        public void NextBytes(byte[] buffer) => throw new NotSupportedException();
    }

    private static EnemyWeaponSlotData Slot(float damage) => new("", "Singleshot", "Projectile_Orb", "Director_Straight", 0.5f, 1f, true,
        new EnemyWeaponParameters(0.4f, 2f, 10, 1f, 3f, 4f, 5f, damage, 1f, 2, true, true, 12, 360f, -45f, WeaponTypes.Plasma));

    private static BossWeaponParameters PartRow(float shield) => new(3, 400f, shield, shield * 10f, 1, 9, 1.5f, true,
        new ArmorModifier(1f, 1.5f, 0.75f, 1f), new WeaponModifier(1.2f),
        new Dictionary<string, EnemyWeaponSlotData> { ["Weapon2"] = Slot(100f), ["Weapon1"] = Slot(50f) });

    [Fact]
    public void CoreScalingMultipliesHealthAndPointsAndRoundsDropsHalfToEven()
    {
        var row = new BossParameters(1, 450f, 50, 1.5f);
        var modifiers = new MissionEnemyParameterModifiers(healthMultiplier: 2f, dropsMultiplier: 1.25f, pointsMultiplier: 2f);
        var scaled = row.AddMissionParameters(modifiers);
        Assert.Equal((1f, 900f, 62, 3f), (scaled.Value, scaled.Health, scaled.NumberOfDrops, scaled.ValueModifier));
        Assert.Equal((450f, 50, 1.5f), (row.Health, row.NumberOfDrops, row.ValueModifier));
        var again = row.AddMissionParameters(modifiers);
        Assert.Equal((900f, 62, 3f), (again.Health, again.NumberOfDrops, again.ValueModifier));

        Assert.Equal(4, new BossParameters(1, 1f, 3, 1f).AddMissionParameters(new MissionEnemyParameterModifiers(dropsMultiplier: 1.5f)).NumberOfDrops);
        Assert.Equal(14, new BossParameters(1, 1f, 9, 1f).AddMissionParameters(new MissionEnemyParameterModifiers(dropsMultiplier: 1.5f)).NumberOfDrops);
    }

    [Theory]
    [InlineData(0f, 1200f)]
    [InlineData(0.01f, 600f)]
    public void APartWithAShieldTakesHalfTheHealthFactorOnHealthShieldAndRegeneration(float shield, float health)
    {
        var row = PartRow(shield);
        var scaled = row.AddMissionParameters(new MissionEnemyParameterModifiers(healthMultiplier: 3f));
        var factor = health / 400f;
        Assert.Equal(health, scaled.Health);
        Assert.Equal((shield * factor, shield * 10f * factor), (scaled.Shield, scaled.ShieldReg));
    }

    [Fact]
    public void PartScalingBuildsNewGunsWithOnlyTheDamageChanged()
    {
        var row = PartRow(0f);
        var armor = new ArmorModificationValues(new Dictionary<WeaponTypes, float> { [WeaponTypes.Laser] = 3f });
        var scaled = row.AddMissionParameters(new MissionEnemyParameterModifiers(2.5f, 1f, 2f, 1.5f, armor));

        Assert.Equal(new[] { "Weapon2", "Weapon1" }, scaled.IdEnemyWeaponSlotDataDictionary.Keys);
        Assert.Equal((3f, 1, true, 14, 3f), (scaled.Value, scaled.OneHitShield, scaled.IsSpecialProjectile, scaled.NumberOfDrops, scaled.ValueModifier));
        Assert.Same(row.WeaponBoni, scaled.WeaponBoni);
        Assert.NotSame(row.Armor, scaled.Armor);
        Assert.Equal((1f, 1.5f, 2.25f, 1f), (scaled.Armor.GetValueOfType(WeaponTypes.Projectile), scaled.Armor.GetValueOfType(WeaponTypes.Plasma),
            scaled.Armor.GetValueOfType(WeaponTypes.Laser), scaled.Armor.GetValueOfType(WeaponTypes.Nuclear)));

        foreach (var (key, original) in row.IdEnemyWeaponSlotDataDictionary)
        {
            var copy = scaled.IdEnemyWeaponSlotDataDictionary[key];
            Assert.NotSame(original, copy);
            Assert.NotSame(original.WeaponParameters, copy.WeaponParameters);
            Assert.Equal(original.WeaponParameters.Damage * 2.5f, copy.WeaponParameters.Damage);
            // Everything but the damage survives the copy unchanged.
            var expected = JObject.FromObject(original);
            expected["prm"]!["dmg"] = copy.WeaponParameters.Damage;
            Assert.True(JToken.DeepEquals(expected, JObject.FromObject(copy)), JObject.FromObject(copy).ToString());
        }
        Assert.Equal(new[] { 100f, 50f }, row.IdEnemyWeaponSlotDataDictionary.Values.Select(s => s.WeaponParameters.Damage));
    }

    [Fact]
    public void TheNameTakesOneDrawPerOptionListEvenWhenAListHasOneEntry()
    {
        var name = new BossNameConfigData("{0} {1} {2}", [["Admiral", "General"], ["Brom"], ["the Third", "Bugstalker", "Voidseeker"]]);
        var random = new ScriptedRandom(1, 0, 2);
        Assert.Equal("General Brom Voidseeker", name.CreateName(random));
        Assert.Equal(new[] { (0, 2), (0, 1), (0, 3) }, random.Draws);
    }

    [Fact]
    public void TheBuiltInTableHasItsSizes()
    {
        var bosses = BossConfigDataList.Create();
        Assert.Equal(new[] { "Boss1", "Boss2", "Boss3" }, bosses.Select(b => b.Id));
        Assert.Equal(new[] { 3, 4, 4 }, bosses.Select(b => b.BossStageConfigIds.Count));
        Assert.All(bosses, b => Assert.All(b.BossStageConfigIds, p => Assert.Single(p)));
        Assert.Equal(11, bosses.Sum(b => b.BossStageConfigDatas.Count));
        Assert.Equal(26, bosses.Sum(b => b.BossStageConfigDatas.Sum(s => s.BossPartConfigDatas.Count)));
        Assert.Equal(11, bosses.Sum(b => b.BossStatesConfigDatas.Count));
        Assert.Equal(16, bosses.Sum(b => b.BossStatesConfigDatas.Sum(s => s.BossStateConfigDatas.Count)));
        var parts = bosses.SelectMany(b => b.BossShipWeaponConfigDatas).ToList();
        Assert.Equal(19, parts.Count);
        Assert.Equal(19, parts.Select(p => p.Id).Distinct().Count());
        Assert.All(parts, p => Assert.Equal(new[] { 1f, 2f, 3f, 4f }, p.Parameters.Select(r => r.Value)));
        Assert.All(parts, p => Assert.Equal("EXPLOSION", p.ExplosionSoundId));
        Assert.Equal(164, parts.Sum(p => p.Parameters.Sum(r => r.IdEnemyWeaponSlotDataDictionary.Count)));
        Assert.All(parts.SelectMany(p => p.Parameters), r => Assert.Equal((0f, 0f, 0), (r.Shield, r.ShieldReg, r.OneHitShield)));
        Assert.Equal(12, bosses.Sum(b => b.Parameters.Count));
        Assert.All(bosses.SelectMany(b => b.Parameters), r => Assert.Equal((50, 1.5f), (r.NumberOfDrops, r.ValueModifier)));
        Assert.Equal(new[] { 450f, 1800f, 7200f, 21600f }, bosses[0].Parameters.Select(r => r.Health));
        Assert.Equal(48000f, bosses[2].Parameters[3].Health);
        Assert.All(bosses, b => Assert.Equal(new[] { WeaponTypes.Projectile, WeaponTypes.Laser, WeaponTypes.Plasma, WeaponTypes.Nuclear }, b.WeaponTypeWeights.Weights.Keys));
        Assert.All(bosses, b => Assert.Equal(new[] { 4, 13, 10 }, b.BossNameConfigData.NameOptions.Select(o => o.Count)));
        Assert.Equal((1.5f, 13f, "", BossMovement.Still), (bosses[1].WeaponsDestroyedAnimationDuration, bosses[1].DieAnimationDuration, bosses[1].EndMovementId, bosses[1].EndMovementType));
        Assert.Empty(ConfigGraph.Shared(bosses));
    }

    [Fact]
    public void EveryStageResolvesItsStatesPartsAndEveryDrawnWeaponIdAtEveryLevel()
    {
        var bosses = BossConfigDataList.Create();
        var allParts = bosses.SelectMany(b => b.BossShipWeaponConfigDatas).ToList();
        var fallbacks = new List<string>();
        foreach (var boss in bosses)
        {
            foreach (var position in boss.BossStageConfigIds)
            {
                var stage = boss.BossStageConfigDatas.First(s => s.Id == position[0]);
                var states = boss.BossStatesConfigDatas.First(s => s.Id == stage.BossStatesId);
                Assert.All(states.BossStateConfigDatas, s => Assert.All(s.ConnectedStates, id => Assert.Contains(states.BossStateConfigDatas, t => t.Id == id)));
                var weaponRecords = stage.BossPartConfigDatas.Select(p => p.ShipDataId)
                    .Concat(new[] { stage.MineWeaponId, stage.LaserWeaponId }.Where(id => id.Length > 0));
                foreach (var recordId in weaponRecords)
                {
                    var record = allParts.First(p => p.Id == recordId);
                    for (var level = 1; level <= 4; level++)
                    {
                        var row = record.Parameters.First(r => r.Value == level);
                        foreach (var weaponId in stage.WeaponIds)
                        {
                            if (row.IdEnemyWeaponSlotDataDictionary.ContainsKey(weaponId)) continue;
                            Assert.True(row.IdEnemyWeaponSlotDataDictionary.ContainsKey("Weapon1"), recordId + " " + weaponId);
                            fallbacks.Add(recordId + ":" + weaponId);
                        }
                    }
                }
            }
        }
        Assert.Contains("Boss2Weapon1:Weapon3", fallbacks);
        Assert.All(bosses.SelectMany(b => b.BossStageConfigDatas), s => Assert.All(s.BossPartConfigDatas, p => Assert.Equal("", p.PowerupId)));
    }

    [Fact]
    public void TheTrapsOfTheTableAreKept()
    {
        var bosses = BossConfigDataList.Create();
        var boss3Stage4 = bosses[2].BossStageConfigDatas[3];
        Assert.Equal(("Boss3Weapon5", "Boss3Slot8"), (boss3Stage4.LaserWeaponId, boss3Stage4.BossPartConfigDatas.Single().SlotId));
        Assert.Equal("Boss3Weapon5", boss3Stage4.BossPartConfigDatas.Single().ShipDataId);

        var mine = bosses[1].BossShipWeaponConfigDatas.Single(p => p.Id == "Boss2Weapon6");
        Assert.All(mine.Parameters, r => Assert.Equal((0f, 0), (r.Health, r.NumberOfDrops)));
        Assert.Equal(new[] { "Boss2Stage4" }, bosses[1].BossStageConfigDatas.Where(s => s.MineWeaponId == "Boss2Weapon6").Select(s => s.Id));
        Assert.DoesNotContain(bosses.SelectMany(b => b.BossStageConfigDatas).SelectMany(s => s.BossPartConfigDatas), p => p.ShipDataId == "Boss2Weapon6");

        var shots = bosses[0].BossShipWeaponConfigDatas.Single(p => p.Id == "Boss1Weapon3_1").Parameters
            .Select(r => r.IdEnemyWeaponSlotDataDictionary["Weapon3"].WeaponParameters.NumberOfShots);
        Assert.Equal(new[] { 40, 15, 15, 15 }, shots);
        var speeds = bosses[2].BossShipWeaponConfigDatas.Single(p => p.Id == "Boss3Weapon1").Parameters
            .Select(r => r.IdEnemyWeaponSlotDataDictionary["Weapon2"].WeaponParameters.ProjectileSpeed);
        Assert.Equal(new[] { 2f, 1f, 1f, 1f }, speeds);

        var fire = bosses[1].BossShipWeaponConfigDatas[0].Parameters[0].IdEnemyWeaponSlotDataDictionary["Weapon1"];
        Assert.Equal((float.PositiveInfinity, true, WeaponTypes.Nuclear, 48f), (fire.WeaponParameters.ShotPause, fire.WeaponParameters.IsOriginParent, fire.WeaponParameters.WeaponType, fire.WeaponParameters.Damage));
        var armor = bosses[1].BossShipWeaponConfigDatas[0].Parameters[3].Armor;
        Assert.Equal((1.5f, 1.3f), (armor.GetValueOfType(WeaponTypes.Projectile), armor.GetValueOfType(WeaponTypes.Nuclear)));

        var follow = bosses[0].BossStatesConfigDatas[2].BossStateConfigDatas[0];
        Assert.Equal((BossMovement.FollowPlayer, "PlayerFollower1", 999999f), (follow.MovementType, follow.MovementId, follow.Chance));
        var bounce = bosses[2].BossStatesConfigDatas[3].BossStateConfigDatas;
        Assert.Equal((true, BossRotation.Circle, BossMovement.Bounce), (bounce[0].IsImmune, bounce[1].RotationType, bounce[1].MovementType));
    }

    [Fact]
    public void TheInfinitePauseIsTheStringInfinityInJsonAndReadsBack()
    {
        var bosses = BossConfigDataList.Create();
        var json = ConfigGraph.Json(bosses);
        var pause = JArray.Parse(json)[1]["wpn"]![0]!["params"]![0]!["wpns"]!["Weapon1"]!["prm"]!["pau"]!;
        Assert.Equal(JTokenType.String, pause.Type);
        Assert.Equal("Infinity", (string?)pause);

        var read = JsonConvert.DeserializeObject<List<BossConfigData>>(json)!;
        Assert.Equal(float.PositiveInfinity, read[1].BossShipWeaponConfigDatas[0].Parameters[0].IdEnemyWeaponSlotDataDictionary["Weapon1"].WeaponParameters.ShotPause);
        Assert.Equal(json, ConfigGraph.Json(read));
    }

    [Fact]
    public void TwoCallsAreEqualInContentButShareNoRecord()
    {
        var a = BossConfigDataList.Create();
        var b = BossConfigDataList.Create();
        Assert.Equal(ConfigGraph.Json(a), ConfigGraph.Json(b));
        var seen = ConfigGraph.Objects(a);
        Assert.DoesNotContain(ConfigGraph.Objects(b).Keys, seen.ContainsKey);
    }
}
