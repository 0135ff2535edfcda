using Drom.Config;
using Drom.Util;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Zephrane.Game.Tests.Config;

public class MissionConfigTests
{
    private sealed class CountingRandom : IRandom
    {
        public int Draws;

        public int Next() { Draws++; return 0; }

        public int Next(int maxValue) { Draws++; return 0; }

        public int Next(int minValue, int maxValue) { Draws++; return minValue; }

        public double NextDouble() { Draws++; return 0.5; }

        public float NextFloat() { Draws++; return 0.5f; }

        public void NextBytes(byte[] buffer) => Draws++;
    }

    [Fact]
    public void TheBuiltInTablesKeepTheirValuesAndOrder()
    {
        var c = MissionsConfigData.GetDefault();
        Assert.Equal((1, 25, 1), (c.NumberOfMissionsPerPlanetAndDifficulty, c.RerollMissionsCosts, c.CrystalAdRewardsPerStage));
        Assert.Equal(21, c.NamePrefixes.Count);
        Assert.Equal(("Bold", "Loud"), (c.NamePrefixes[0], c.NamePrefixes[^1]));
        Assert.Equal(26, c.Names.Count);
        Assert.Equal(("Vulture", "Sprint"), (c.Names[0], c.Names[^1]));

        Assert.Equal(new[] { MissionDifficulty.TRAVEL, MissionDifficulty.EASY, MissionDifficulty.MEDIUM, MissionDifficulty.HARD }, c.Difficulties.Keys);
        var hard = c.Difficulties[MissionDifficulty.HARD];
        Assert.Equal((1.25f, 1.5f, 1.1f, 1.75f, 0.3f), (hard.ScreenFillRange.MinValue, hard.ScreenFillRange.MaxValue, hard.WaveOverlapAllowance,
            hard.EnemyBonusMultiplier, hard.EnemyArmorRedistributionPercent));

        Assert.Equal(new[] { MissionType.TRAVEL, MissionType.HUNT, MissionType.DELIVERY, MissionType.COLLECT }, c.Types.Keys);
        Assert.Empty(c.Types[MissionType.TRAVEL].BonusGoalChances);
        Assert.Equal(0f, c.Types[MissionType.TRAVEL].BossFightChance);
        var delivery = c.Types[MissionType.DELIVERY];
        Assert.Equal(new[]
        {
            MissionBonusGoalType.CANT_TOUCH_THIS, MissionBonusGoalType.CARGO, MissionBonusGoalType.HUNT, MissionBonusGoalType.BOUNTY,
            MissionBonusGoalType.SUPERWEAPON, MissionBonusGoalType.BOSSRUSH,
        }, delivery.BonusGoalChances.Keys);
        Assert.Equal((true, MissionBonusGoalType.CANT_TOUCH_THIS, 0.23f), (delivery.HasForcedMissionType, delivery.ForcedMissionType, delivery.BossFightChance));
        foreach (var type in c.Types.Values.Where(t => t.BonusGoalChances.Count > 0))
            Assert.Equal(1f, type.BonusGoalChances.Where(p => p.Key != MissionBonusGoalType.BOSSRUSH).Sum(p => p.Value), 4);

        Assert.Equal(Enum.GetValues<MissionBonusGoalType>(), c.MissionBonusGoals.Keys);
        var bounty = c.MissionBonusGoals[MissionBonusGoalType.BOUNTY];
        Assert.Equal(new[] { 18f, 11f, 6f }, bounty.MinAmount);
        Assert.Equal(new[] { 14f, 9f, 4f }, bounty.MaxAmount);
        Assert.Equal(new[] { 0.8f, 1f, 1.2f }, c.MissionBonusGoals[MissionBonusGoalType.SUPERWEAPON].RewardMultiplier.Select(r => r.MinValue));

        Assert.Equal(new[] { "Background3D_2", "Background3D_1", "Background3D_3" }, c.Backgrounds3D.Select(b => b.Id));
        var set = c.Backgrounds3D[0];
        Assert.Equal(Enumerable.Range(1, 10).Select(i => "LS2_TS" + i), set.RoomIds);
        Assert.Equal(("LS2_Floor", "LS2_BL1", "LS2_BR1"), (Assert.Single(set.FloorIds), set.LeftBorderId, set.RightBorderId));
        Assert.Equal(new[] { "Background3D_1", "Background3D_2", "Background3D_3" }, c.MissionBackgrounds[MissionBackgroundType.Planet].Select(b => b.Id));
        Assert.Equal(8, c.MissionBackgrounds[MissionBackgroundType.Space_Planet].Count);
        Assert.Equal("Space3", c.MissionBackgrounds[MissionBackgroundType.Space][^1].Id);
    }

    [Fact]
    public void EachCallBuildsNewInstances() =>
        Assert.NotSame(MissionsConfigData.GetDefault().Types[MissionType.HUNT], MissionsConfigData.GetDefault().Types[MissionType.HUNT]);

    [Fact]
    public void EqualEndRangesConsumeNoDraw()
    {
        var c = MissionsConfigData.GetDefault();
        var random = new CountingRandom();
        Assert.Equal(0.75f, c.Difficulties[MissionDifficulty.EASY].RewardMultiplier.GetRandomValue(random));
        Assert.Equal(0, random.Draws);
        c.Difficulties[MissionDifficulty.HARD].ScreenFillRange.GetRandomValue(random);
        Assert.Equal(1, random.Draws);
    }

    [Fact]
    public void AJsonRoundTripKeepsEveryValueAndTheDictionaryOrder()
    {
        var text = JsonConvert.SerializeObject(MissionsConfigData.GetDefault(), Formatting.Indented);
        var json = JObject.Parse(text);
        Assert.Equal(new[] { "num", "rrl", "dia", "pre", "name", "types", "lengths", "diff", "bonus", "back3d", "backgrounds" },
            json.Properties().Select(p => p.Name));
        Assert.Equal(new[] { "TRAVEL", "HUNT", "DELIVERY", "COLLECT" }, ((JObject)json["types"]!).Properties().Select(p => p.Name));
        Assert.Equal(0.4f, (float)json["diff"]!["EASY"]!["screen"]!["min"]!);

        var read = JsonConvert.DeserializeObject<MissionsConfigData>(text)!;
        Assert.Equal(text, JsonConvert.SerializeObject(read, Formatting.Indented));
        Assert.Equal(new[] { "HUNT", "BOUNTY", "CANT_TOUCH_THIS", "SUPERWEAPON", "BOSSRUSH" },
            read.Types[MissionType.HUNT].BonusGoalChances.Keys.Select(k => k.ToString()));
        Assert.Equal("LS3_TS10", read.Backgrounds3D[2].RoomIds[^1]);
        Assert.Equal(1.25f, read.Backgrounds3D[2].SpeedRange.MaxValue);
    }
}

public class GroupTagTests
{
    [Theory]
    [InlineData(GroupTag.Screen, GroupTag.Screen, 21)]
    [InlineData(GroupTag.LeftC, GroupTag.Screen, 4)]
    [InlineData(GroupTag.TopR, GroupTag.TopR, 5)]
    [InlineData(GroupTag.LeftTop, GroupTag.LeftTop, 1)]
    [InlineData(GroupTag.Single, GroupTag.Single, 1)]
    [InlineData(GroupTag.Single | GroupTag.LeftTop, GroupTag.Screen, 1)]
    [InlineData(GroupTag.None, GroupTag.Screen, 0)]
    public void NumberOfSameFlagsCountsNamedMembersInTheSharedBits(GroupTag value, GroupTag flag, int count) =>
        Assert.Equal(count, value.NumberOfSameFlags(flag));

    [Theory]
    [InlineData(1057, 12641, 2, true)]
    [InlineData(1057, 12641, 3, false)]
    [InlineData(1, 1, 2, false)]
    [InlineData(16251, 1057, 4, true)]
    public void HasAmountOrLessMeansAtLeast(int value, int flag, int amount, bool expected) =>
        Assert.Equal(expected, ((GroupTag)value).HasAmountOrLess((GroupTag)flag, amount));

    [Fact]
    public void TheBitTests()
    {
        Assert.True(GroupTag.LeftTop.HasAnyOrNone(GroupTag.None));
        Assert.False(GroupTag.LeftTop.HasAny(GroupTag.None));
        Assert.True(GroupTag.Screen.Has(GroupTag.MidC));
        Assert.False(GroupTag.MidC.Has(GroupTag.Screen));
        Assert.True(GroupTag.LeftC.HasAny(GroupTag.TopR));
        Assert.False(GroupTag.Screen.Has(GroupTag.Single));
        Assert.Equal(16251, (int)(GroupTag.TopR | GroupTag.MidR | GroupTag.BottomR));
        Assert.Equal("16384", JsonConvert.SerializeObject(GroupTag.Single));
    }
}
