using Drom.Config;
using Drom.Rewards;
using Drom.SaveLoad;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.SaveGame.ViewModels;

public sealed class AchievementAdsRatingTests : IDisposable
{
    private readonly PlayerStateBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static AchievementsConfigData Thresholds(int a, int b, int c) => new(
    [
        new AchievementConfigData(Achievement.EnemiesDefeated,
        [
            new AchievementLevelData(a, [new RewardArgs(RewardType.Credits, 1)]),
            new AchievementLevelData(b, [new RewardArgs(RewardType.Credits, 2)]),
            new AchievementLevelData(c, [new RewardArgs(RewardType.Crystals, 3)]),
        ]),
        new AchievementConfigData(Achievement.Missions, []),
    ]);

    [Fact]
    public void A_new_record_has_nothing_collected_for_any_of_the_twelve()
    {
        using var achievements = AchievementViewModel.Create(new AchievementSaveData(), AchievementsConfigData.GetDefault(), new RecordingRewards());

        Assert.Equal(12, achievements.CollectedRewards.Count);
        Assert.All(Enum.GetValues<Achievement>(), a =>
        {
            Assert.Equal(0, achievements.GetNextSaveDataUnlockedLevel(a));
            Assert.False(achievements.IsAchievementDone(a));
        });
    }

    [Theory]
    [InlineData(9, 0, 0, 0, 10)]
    [InlineData(10, 1, 1, 10, 50)]
    [InlineData(50, 2, 2, 50, 100)]
    [InlineData(1000, 2, 3, 50, 100)]
    public void Levels_and_breakpoints_follow_the_thresholds(long value, int level, int unlocked, int lower, int upper)
    {
        using var achievements = AchievementViewModel.Create(new AchievementSaveData(), Thresholds(10, 50, 100), new RecordingRewards());

        Assert.Equal(level, achievements.CurrentLevel(Achievement.EnemiesDefeated, value));
        Assert.Equal(unlocked, achievements.GetCurrentUnlockedLevel(Achievement.EnemiesDefeated, value));
        Assert.Equal((lower, upper), achievements.CurrentLevelBreakpoints(Achievement.EnemiesDefeated, value));
        Assert.Equal(-1, achievements.CurrentLevel(Achievement.Missions, value));
    }

    [Fact]
    public void Collecting_three_times_credits_the_levels_in_order_and_then_refuses()
    {
        var rewards = new RecordingRewards();
        var record = new AchievementSaveData();
        using var achievements = AchievementViewModel.Create(record, Thresholds(10, 50, 100), rewards);

        for (var i = 0; i < 3; i++) achievements.CollectReward(Achievement.EnemiesDefeated, 0);

        Assert.Equal(2, record.CollectedRewards[Achievement.EnemiesDefeated]);
        Assert.True(achievements.IsAchievementDone(Achievement.EnemiesDefeated));
        Assert.Equal([1, 2, 3], rewards.Credited.Select(r => r.Single().Amount));
        Assert.Throws<ArgumentOutOfRangeException>(() => achievements.CollectReward(Achievement.EnemiesDefeated, 0));
        Assert.Equal(2, record.CollectedRewards[Achievement.EnemiesDefeated]);
        Assert.Equal(3, rewards.Credited.Count);
    }

    [Fact]
    public void Counters_write_through_and_the_stand_in_credits_the_rewards()
    {
        var record = new AchievementSaveData();
        var rewards = new RewardReceiverStandIn(() => _bed.Currency, () => null);
        using var achievements = AchievementViewModel.Create(record, AchievementsConfigData.GetDefault(), rewards);

        achievements.AddDefeatedEnemy();
        achievements.AddDefeatedEnemy();
        achievements.AddFinishedMission();
        achievements.CollectReward(Achievement.Missions, 0);

        Assert.Equal((2, 1), (record.DefeatedEnemies, record.FinishedMissions));
        Assert.Equal((500, 50), (_bed.Currency.Credits.CurrentValue, _bed.Currency.Crystals.CurrentValue));
        achievements.UnlockAllPointAchievements();
        Assert.Equal(10000000, record.MissionsWoDamage);
    }

    [Fact]
    public void Ad_charges_come_back_a_day_after_each_use_and_VIP_charges_add_to_them()
    {
        var record = new AdsSaveData();
        var ads = AdsSaveViewModel.Create(record, _bed.Config.AdConfigData, _bed.Clock, new NoRewardedAds());

        Assert.True(ads.HasCharges(AdConfigData.AdTransition, 0));
        ads.AddEntry(AdConfigData.AdTransition);
        Assert.False(ads.HasCharges(AdConfigData.AdTransition, 0));
        Assert.True(ads.HasCharges(AdConfigData.AdTransition, 1));

        _bed.Clock.Advance(86400);
        Assert.False(ads.HasCharges(AdConfigData.AdTransition, 0));
        _bed.Clock.Advance(1);
        Assert.True(ads.HasCharges(AdConfigData.AdTransition, 0));
        Assert.Empty(record.AdSaveDatas);
    }

    [Fact]
    public void An_ad_type_without_a_daily_limit_is_always_allowed_and_an_unconfigured_chance_is_one()
    {
        var ads = AdsSaveViewModel.Create(new AdsSaveData(), _bed.Config.AdConfigData, _bed.Clock, new NoRewardedAds());
        for (var i = 0; i < 5; i++) ads.AddEntry(AdConfigData.AdRewards);

        Assert.True(ads.HasCharges(AdConfigData.AdRewards, 0));
        Assert.True(ads.HasCharges(AdConfigData.AdRewards, 3));
        Assert.Equal(0.33f, ads.ChanceToShow(AdConfigData.AdTransition));
        Assert.Equal(1f, ads.ChanceToShow(AdConfigData.AdRewards));
        Assert.False(ads.HasAdsAvailable());
        Assert.False(ads.UserHasAgreedToAds());
        ads.AgreeToAds();
        Assert.True(ads.UserHasAgreedToAds());
    }

    [Fact]
    public void The_stored_uses_are_listed_by_feature_at_start_and_after_clearing()
    {
        var record = new AdsSaveData();
        record.AdSaveDatas.Add(new AdSaveData(20, "Ad_Transition"));
        record.AdSaveDatas.Add(new AdSaveData(10, "Ad_Continue"));

        var ads = AdsSaveViewModel.Create(record, _bed.Config.AdConfigData, _bed.Clock, new NoRewardedAds());
        Assert.Equal(["[AdSave] Entries.", "[AdSave] Ad_Continue 10", "[AdSave] Ad_Transition 20", "[AdSave] Entries End."], _bed.Log.Lines(LogType.Info));

        _bed.Log.Clear();
        ads.ClearAllEntries();
        Assert.Equal(["[AdSave] Cleared.", "[AdSave] Entries.", "[AdSave] Entries End."], _bed.Log.Lines(LogType.Info));
        Assert.Empty(record.AdSaveDatas);
    }

    [Theory]
    [InlineData(1, "https://feedback.example/en/7")]
    [InlineData(2, "https://store.example/app/com.zephrane.game")]
    [InlineData(5, "https://store.example/app/com.zephrane.game")]
    public void A_rating_opens_the_store_page_above_the_bad_rating_and_the_feedback_page_otherwise(int stars, string page)
    {
        var record = new RatingSaveData();
        var opener = new RecordingUrlOpener();
        var rating = RatingViewModel.Create(record, RatingConfigData.GetDefault(),
            () => "https://store.example/app/com.zephrane.game", () => "https://feedback.example/en/7", () => opener);
        Assert.True(rating.ShouldRate);

        rating.Rate(stars);

        Assert.Equal([page], opener.Opened);
        Assert.Equal((true, stars), (record.IsRated, record.Rating));
        Assert.False(rating.ShouldRate);
    }

    [Fact]
    public void Only_https_pages_leave_the_app()
    {
        var opener = new RecordingUrlOpener();
        var rating = RatingViewModel.Create(new RatingSaveData(), RatingConfigData.GetDefault(), () => "market://details?id=x", () => "", () => opener);

        rating.Rate(4);
        rating.Rate(1);

        Assert.Empty(opener.Opened);
        Assert.Equal(2, _bed.Log.Lines(LogType.Warning).Count());
    }

    [Fact]
    public void The_prompt_may_show_on_the_third_won_mission_after_a_reset()
    {
        var record = new RatingSaveData { ShowCounter = 7 };
        var rating = RatingViewModel.Create(record, RatingConfigData.GetDefault(), () => "", () => "");
        rating.ResetShowCounter();

        rating.IncreaseRateShowCounter();
        rating.IncreaseRateShowCounter();
        Assert.False(rating.CanShow);
        rating.IncreaseRateShowCounter();
        Assert.True(rating.CanShow);

        rating.SetNever();
        Assert.False(rating.ShouldRate);
        Assert.True(record.IsNever);
    }

    /// <summary>"Never" holds however many missions are won after it; a rating does not stop the prompt cycling.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_never_the_prompt_never_shows_again_and_after_a_rating_it_still_cycles(bool never)
    {
        var record = new RatingSaveData();
        var rating = RatingViewModel.Create(record, RatingConfigData.GetDefault(), () => "", () => "", () => new RecordingUrlOpener());
        if (never) rating.SetNever();
        else rating.Rate(5);
        for (var i = 0; i < 30; i++) rating.IncreaseRateShowCounter();
        Assert.Equal(!never, rating.CanShow);
    }
}

/// <summary>An ad service with no ad ready.</summary>
internal sealed class NoRewardedAds : IRewardedAdService
{
    public bool CheckIfRewardedAdAvailableAndLoadNext() => false;
}
