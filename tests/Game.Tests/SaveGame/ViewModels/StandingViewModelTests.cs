using Drom.Config;
using Drom.SaveLoad;
using R3;

namespace Zephrane.Game.Tests.SaveGame.ViewModels;

public sealed class StandingViewModelTests : IDisposable
{
    private readonly PlayerStateBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1499, 0)]
    [InlineData(1500, 1)]
    [InlineData(7499, 1)]
    [InlineData(20000, 3)]
    [InlineData(150000, 5)]
    [InlineData(int.MaxValue, 5)]
    public void VIP_points_give_the_level_whose_threshold_they_reach(int points, int index)
    {
        Assert.Equal(index, _bed.Vip.LevelIndexForPoints(points));
    }

    [Fact]
    public void VIP_level_helpers_follow_the_current_points()
    {
        Assert.Equal((0, 1, 1500), (_bed.Vip.CurrentLevelIndex, _bed.Vip.NextLevelIndex, _bed.Vip.PointsNeededForLevelUp));
        Assert.Equal(0, _bed.Vip.ExtraAdChargesPerDay(AdConfigData.AdTransition));

        _bed.Currency.AddVIPPoints(150000);
        Assert.True(_bed.Vip.IsMaxLevel);
        Assert.Equal((5, 5, 0), (_bed.Vip.CurrentLevelIndex, _bed.Vip.NextLevelIndex, _bed.Vip.PointsNeededForLevelUp));
        Assert.Equal(1, _bed.Vip.ExtraAdChargesPerDay(AdConfigData.AdTransition));
        Assert.Equal(0, _bed.Vip.ExtraAdChargesPerDay(AdConfigData.AdRewards));
        Assert.Equal(1, _bed.Vip.ExtraAdChargesPerInstance(AdConfigData.AdContinue));
        Assert.Throws<ArgumentOutOfRangeException>(() => _bed.Vip.LevelForIndex(6));
    }

    [Fact]
    public void Repair_slots_follow_the_VIP_level_once_the_bundle_exists_so_a_new_profile_gets_two()
    {
        var fleet = _bed.BuildFleet(markCreated: false);
        Assert.Equal(1, _bed.Save.FleetSaveData.TotalRepairSlots);

        _bed.ViewModels.MarkCreated();
        Assert.Equal(2, fleet.TotalRepairSlots.Value);
        Assert.Equal(2, _bed.Save.FleetSaveData.TotalRepairSlots);

        _bed.Currency.AddVIPPoints(20000);
        Assert.Equal(4, _bed.Save.FleetSaveData.TotalRepairSlots);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(199, 0)]
    [InlineData(200, 1)]
    [InlineData(799, 2)]
    [InlineData(19999, 8)]
    [InlineData(20000, 9)]
    [InlineData(39999, 9)]
    [InlineData(40000, 10)]
    [InlineData(239999, 19)]
    [InlineData(240000, 20)]
    [InlineData(int.MaxValue, 20)]
    public void Faction_levels_follow_the_breakpoints_then_the_continuation_up_to_the_maximum(int points, int level)
    {
        Assert.Equal(level, _bed.Faction.GetLevelForPoints(points));
    }

    [Theory]
    [InlineData(0, 0, 200)]
    [InlineData(250, 200, 400)]
    [InlineData(19999, 13000, 20000)]
    [InlineData(25000, 20000, 40000)]
    [InlineData(300000, 300000, 320000)]
    public void Faction_breakpoints_surround_the_points(int points, int lower, int upper)
    {
        _bed.Currency.AddFactionPoints(FactionType.Pirates, points);

        Assert.Equal((lower, upper), _bed.Faction.CurrentLevelBreakpoints(FactionType.Pirates));
        Assert.Equal(_bed.Faction.GetLevelForPoints(points) < 20, _bed.Faction.HasNextLevel(FactionType.Pirates));
    }

    [Fact]
    public void The_reactive_faction_boni_start_with_the_levels_and_follow_their_faction_only()
    {
        _bed.Currency.AddFactionPoints(FactionType.Scientists, 400);
        using var faction = FactionViewModel.Create(_bed.Currency, new FactionTimeSaveData(), _bed.Config.FactionsConfigData, _bed.Clock);

        Assert.Equal(0f, faction.HealthBonusPercentage.CurrentValue);
        Assert.Equal(10f, faction.ShieldBonusPercentage.CurrentValue);
        Assert.Equal(faction.ShieldBoniPercentage, faction.ShieldBonusPercentage.CurrentValue);

        _bed.Currency.AddFactionPoints(FactionType.Military, 200);
        _bed.Currency.AddFactionPoints(FactionType.Pirates, 800);
        Assert.Equal((5f, 6f, 10f), (faction.HealthBonusPercentage.CurrentValue, faction.DamageBonusPercentage.CurrentValue, faction.ShieldBonusPercentage.CurrentValue));
        Assert.Equal((5f, 6f), (faction.LifeBoniPercentage, faction.DamageBoniPercentage));
    }

    [Fact]
    public void Premium_time_extends_from_now_when_expired_and_from_its_end_when_running()
    {
        var record = new PremiumTimeSaveData();
        using var premium = PremiumTimeViewModel.Create(record, _bed.Clock);
        _bed.Clock.Set(PlayerStateBed.Start + 0.75);

        premium.Increase(TimeSpan.FromMinutes(30));
        Assert.Equal(PlayerStateBed.Start + 1800, record.Expiration);
        Assert.Equal(1799, premium.RemainingDuration);

        _bed.Clock.Set(PlayerStateBed.Start + 1200);
        Assert.Equal(600, premium.RemainingDuration);
        premium.Increase(TimeSpan.FromHours(1));
        Assert.Equal(70 * 60, premium.RemainingDuration);
        Assert.True(premium.IsActive);
        // The reactive copies keep the values of the build.
        Assert.Equal(0, premium.ExpirationRP.Value);
    }

    [Fact]
    public void Premium_time_in_its_last_second_is_neither_active_nor_expired()
    {
        var record = new PremiumTimeSaveData(PlayerStateBed.Start + 10, false);
        using var premium = PremiumTimeViewModel.Create(record, _bed.Clock);

        _bed.Clock.Set(PlayerStateBed.Start + 9.1);
        Assert.Equal(0, premium.RemainingDuration);
        Assert.False(premium.IsActive);
        Assert.False(premium.IsExpired);

        _bed.Clock.Set(PlayerStateBed.Start + 10);
        Assert.False(premium.IsExpired);
        premium.Increase(TimeSpan.FromSeconds(5));
        Assert.Equal(PlayerStateBed.Start + 15, record.Expiration);

        _bed.Clock.Set(PlayerStateBed.Start + 20);
        Assert.True(premium.IsExpired);
        premium.MakeForever();
        Assert.True(premium.IsActive);
        Assert.True(record.IsForever);
    }

    [Fact]
    public void The_faction_bonus_time_multiplies_points_while_it_runs_and_publishes_its_end()
    {
        var ends = new List<double>();
        _bed.Faction.ExpirationRP.Subscribe(ends.Add);
        Assert.Equal(1f, _bed.Faction.PointMultiplier);

        _bed.Faction.IncreaseTime(TimeSpan.FromHours(1));
        Assert.Equal(2f, _bed.Faction.PointMultiplier);
        Assert.True(_bed.Faction.IsMultiplierActive);
        Assert.Equal([0, PlayerStateBed.Start + 3600], ends);
        Assert.Equal(PlayerStateBed.Start + 3600, _bed.Save.FactionTimeSaveData.Expiration);

        _bed.Clock.Advance(3600);
        Assert.Equal(1f, _bed.Faction.PointMultiplier);
    }
}
