/*
 * Checks how MissionEstimates turns missions and raw rewards into displayed figures: stage ranges,
 * summed rewards, credit ranges, enemy weapon and armour bars, and goal texts. Pure calculations
 * get literal inputs. Tests that need a mission call Mission, which solves its gameplay data
 * first, and then overwrite the preview or stages so that the expected numbers can be worked out
 * by hand. All missions here are built from one shared default config.
 */
using Drom.Config;
using Drom.Movement;
using Drom.Rewards;
using Drom.SaveLoad;
using Drom.UI.Missions;

namespace Zephrane.Game.Tests.Galaxy.Map;

public class MissionEstimatesTests
{
    private static readonly ConfigData Config = ConfigData.GetDefault();

    /// <summary>
    /// Asserts that solving succeeds, because callers index straight into GameplayData.Stages and a
    /// failed solve should stop the test here, not at a later lookup.
    /// </summary>
    private static MissionViewModel Mission(int seed = 11, MissionDifficulty difficulty = MissionDifficulty.HARD, MissionLength length = MissionLength.LONG)
    {
        var galaxy = MissionFixtures.Galaxy(Config);
        var mission = MissionFixtures.Mission(Config, galaxy.Planets[0], MissionType.HUNT, difficulty, length, seed);
        Assert.True(mission.SolveGameplayData());
        return mission;
    }

    [Theory]
    [InlineData(MissionLength.SHORT, "1")]
    [InlineData(MissionLength.MEDIUM, "2-3")]
    [InlineData(MissionLength.LONG, "3-4")]
    public void A_length_shows_its_stage_range_or_the_one_number(MissionLength length, string expected) =>
        Assert.Equal(expected, MissionEstimates.StagesForLength(Config.MissionsConfigData, length));

    [Fact]
    public void Rewards_of_one_type_are_summed_into_one_row_ordered_by_type()
    {
        // The input interleaves the types and starts with crystals, so the expected order cannot
        // come from the input. Credits give 5 + 1 = 6 and crystals 2 + 3 = 5.
        var summed = MissionEstimates.Sum([new(RewardType.Crystals, 2), new(RewardType.Credits, 5), new(RewardType.Crystals, 3), new(RewardType.Credits, 1)]);
        Assert.Equal([(RewardType.Credits, 6), (RewardType.Crystals, 5)], summed.Select(r => (r.Type, r.Amount)));
    }

    [Fact]
    public void Boss_rewards_count_only_on_a_boss_fight_and_the_overlay_card_leaves_the_ad_bonus_out()
    {
        var mission = Mission();
        var preview = mission.PreviewData;
        preview.Rewards = new MissionRewardViewModel([new(RewardType.Credits, 100)]);
        preview.BossRewards = new MissionRewardViewModel([new(RewardType.Credits, 40)]);
        preview.AdBonusRewards = new MissionRewardViewModel([new(RewardType.Crystals, 3)]);

        // The same preview is read in both states: without the boss 100 credits stand alone, with
        // it 100 + 40 = 140. The 3 crystals come only from the ad bonus, so their row vanishes
        // with withAdBonus false.
        preview.IsBossFight = false;
        Assert.Equal([(RewardType.Credits, 100), (RewardType.Crystals, 3)], MissionEstimates.MissionRewards(preview).Select(r => (r.Type, r.Amount)));
        preview.IsBossFight = true;
        Assert.Equal([(RewardType.Credits, 140), (RewardType.Crystals, 3)], MissionEstimates.MissionRewards(preview).Select(r => (r.Type, r.Amount)));
        Assert.Equal([(RewardType.Credits, 140)], MissionEstimates.MissionRewards(preview, withAdBonus: false).Select(r => (r.Type, r.Amount)));
    }

    /// <summary>
    /// The upper end is amount plus score credits, not the score itself: 1200 + 2200 = 3400 gives
    /// "3.4 K". A null score leaves a single number, and crystals ignore the score of 99.
    /// </summary>
    [Theory]
    [InlineData(RewardType.Credits, 1200, 2200, "1.2 K - 3.4 K")]
    [InlineData(RewardType.Credits, 50, null, "50")]
    [InlineData(RewardType.Crystals, 12, 99, "12")]
    public void A_row_shows_the_amount_and_the_credits_row_the_range_with_the_score_credits(RewardType type, int amount, int? score, string expected) =>
        Assert.Equal(expected, MissionEstimates.RowText(new RewardArgs(type, amount), score));

    [Fact]
    public void Card_and_details_credits_agree_up_to_single_precision_and_grow_with_the_waves()
    {
        var mission = Mission();
        var card = MissionEstimates.CardCreditsFromScore(mission);
        var details = MissionEstimates.DetailsCreditsFromScore(mission);
        Assert.True(card > 0f);
        // The tolerance scales with the value: at 5000 credits the two results may differ by 0.5.
        Assert.Equal(card, details, card * 1e-4f);
        // This changes the mission in place, so card had to be read beforehand. The smaller second
        // result shows that the estimate follows the current stages.
        mission.GameplayData.Stages.RemoveAt(mission.GameplayData.Stages.Count - 1);
        Assert.True(MissionEstimates.CardCreditsFromScore(mission) < card);
    }

    [Fact]
    public void Bars_fill_by_the_largest_entry_cargo_counts_for_neither_and_an_empty_map_gives_empty_bars()
    {
        var mission = Mission();
        var stage = new MissionGameplayViewModel.StageGameplayViewModel();
        var wave = new GroupCreationData { GroupID = mission.GameplayData.Stages[0].Waves[0].GroupID };
        var laser = mission.GameplayData.Stages[0].Waves[0].EnemyShipGroupData[0];
        wave.EnemyShipGroupData.Add(new EnemyShipGroupData { EnemyID = laser.EnemyID, EnemyShipID = laser.EnemyShipID, EnemyMeshID = laser.EnemyMeshID, WeaponType = WeaponTypes.Laser });
        // Cargo carries a weapon type that no other ship here has. If it counted, the Nuclear bar
        // below would rise above 0. The laser ship is then the only weapon entry, and as the
        // largest it fills its bar to 1.
        wave.EnemyShipGroupData.Add(new EnemyShipGroupData { EnemyID = "cargo", EnemyShipID = ID.EnemyData.Cargo, EnemyMeshID = "cargo", WeaponType = WeaponTypes.Nuclear });
        stage.Waves.Add(wave);
        var gameplay = new MissionGameplayViewModel();
        gameplay.Stages.Add(stage);
        mission.SetGameplayData(gameplay);
        mission.PreviewData.IsBossFight = false;

        var (weapon, armor) = MissionEstimates.EnemyGraphs(mission);
        Assert.Equal(1f, weapon[WeaponTypes.Laser]);
        Assert.Equal([0f, 0f, 0f], new[] { weapon[WeaponTypes.Nuclear], weapon[WeaponTypes.Plasma], weapon[WeaponTypes.Projectile] });
        Assert.Equal(1f, armor.Values.Max());

        // With no stages the largest entry is 0. Dividing by it would give NaN, which fails the
        // comparison with 0.
        mission.SetGameplayData(new MissionGameplayViewModel());
        (weapon, armor) = MissionEstimates.EnemyGraphs(mission);
        Assert.All(weapon.Values.Concat(armor.Values), v => Assert.Equal(0f, v));
    }

    [Theory]
    [InlineData(MissionBonusGoalType.HUNT_SPECIFIC, "Kamikaze-1", "Kamikaze-1")]
    [InlineData(MissionBonusGoalType.SUPERWEAPON, null, "")]
    [InlineData(MissionBonusGoalType.HUNT, "ignored", "")]
    public void Goal_descriptions_fill_their_placeholder_with_the_goal_context(MissionBonusGoalType type, string? context, string filled)
    {
        using var host = new Zephrane.Engine.HeadlessHost();
        var goal = new MissionBonusGoalViewModel(type, [1, 2, 3], [new([]), new([]), new([])]) { Context = context };
        var text = MissionEstimates.GoalDescription(goal);
        Assert.DoesNotContain("{0}", text);
        // An empty filled value means that only the absence of the placeholder is checked, as for
        // a goal whose context is null.
        if (filled.Length > 0) Assert.Contains(filled, text);
    }
}
