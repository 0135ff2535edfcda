using Drom.Config;
using Drom.UI.Screens;
using Zephrane.Engine;
using Zephrane.Game.Tests.Galaxy.Map;

namespace Zephrane.Game.Tests.UI;

/// <summary>The profile screen's faction, achievement and VIP tabs over a fresh profile in the menu scene.</summary>
public sealed class ProfileDisplaysTests
{
    private static ProfileItemDisplay Card(FactionType type) => SceneManager.FindAll<ProfileItemDisplay>().Single(c => c.Type == type);

    private static AchievementItemDisplay Card(Achievement achievement) =>
        SceneManager.FindAll<AchievementItemDisplay>().Single(c => c.Achievement == achievement);

    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.05f, "5%")]
    [InlineData(0.125f, "12.5%")]
    [InlineData(0.02f, "2%")]
    public void Bonus_percentages_print_at_most_one_decimal(float value, string expected) =>
        Assert.Equal(expected, ProfileItemDisplay.FloatToPercent(value));

    [Fact]
    public void Faction_cards_show_level_bar_and_bonus_and_follow_only_their_own_faction()
    {
        using var bed = new MenuMapBed();
        var currency = bed.Profile.CurrencyViewModel;
        Assert.Equal(3, SceneManager.FindAll<ProfileItemDisplay>().Count(c => c.IsInitialized));
        foreach (var (type, bonus) in new[] { (FactionType.Military, "+0% Hull"), (FactionType.Pirates, "+0% Damage"), (FactionType.Scientists, "+0% Shield") })
        {
            var card = Card(type);
            Assert.Equal("0", card.LevelText!.Text);
            Assert.Equal("/ 200", card.UpperBoundText!.Text);
            Assert.Equal(bonus, card.CurrentBonusText!.Text);
            Assert.Equal((0f, 200f), (card.FactionLevelSlider!.MinValue, card.FactionLevelSlider.MaxValue));
        }

        // Configured in percent per level: Military adds 5 per level, so level 1 reads 5 %, not 500 %.
        currency.AddFactionPoints(FactionType.Military, 250);
        var military = Card(FactionType.Military);
        Assert.Equal("1", military.LevelText!.Text);
        Assert.Equal("+5% Hull", military.CurrentBonusText!.Text);
        Assert.Equal("/ 400", military.UpperBoundText!.Text);
        Assert.Equal((200f, 400f, 250f), (military.FactionLevelSlider!.MinValue, military.FactionLevelSlider.MaxValue, military.FactionLevelSlider.Value));
        Assert.Equal("0", Card(FactionType.Pirates).LevelText!.Text);
        Assert.Equal("+0% Damage", Card(FactionType.Pirates).CurrentBonusText!.Text);
    }

    [Fact]
    public void A_faction_at_the_maximum_level_shows_the_max_caption_empty_points_and_a_full_bar()
    {
        using var bed = new MenuMapBed();
        bed.Profile.CurrencyViewModel.AddFactionPoints(FactionType.Scientists, 100_000_000);
        var card = Card(FactionType.Scientists);
        Assert.Equal(bed.Profile.FactionViewModel.MaxLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), card.LevelText!.Text);
        Assert.Equal(Drom.UI.UiText.Translate("ui_maxlevel_name"), card.NextLevelText!.Text);
        Assert.Equal("", card.FactionPointsText!.Text);
        Assert.Equal("", card.UpperBoundText!.Text);
        Assert.Equal((0f, 1f, 1f), (card.FactionLevelSlider!.MinValue, card.FactionLevelSlider.MaxValue, card.FactionLevelSlider.Value));
    }

    [Fact]
    public void Achievement_cards_collect_level_by_level_and_sort_collectable_ones_first_on_show()
    {
        using var bed = new MenuMapBed();
        var cards = SceneManager.FindAll<AchievementItemDisplay>().ToList();
        Assert.Equal(12, cards.Count);
        var bosses = Card(Achievement.BossesDefeated);
        Assert.False(bosses.IsActive);
        Assert.Equal("/ 5", bosses.UpperBoundText!.Text);
        Assert.All(bosses.CheckPointsChecked, m => Assert.False(m.ActiveSelf));

        // Two levels (5 and 50) reached before collecting.
        for (var i = 0; i < 50; i++) bed.Profile.AchievementViewModel.AddDefeatedBosses();
        Assert.True(bosses.IsActive);
        Assert.NotEqual(0, bosses.Owner.SiblingIndex);
        bed.Menu.TransitionToProfileTab(1);
        bed.Host.RunFrames(30);
        Assert.Equal(0, bosses.Owner.SiblingIndex);

        var credits = bed.Profile.CurrencyViewModel.Credits.CurrentValue;
        bosses.CollectButton!.OnClick.Invoke();
        Assert.Equal(0, bed.Profile.AchievementViewModel.CollectedRewards[Achievement.BossesDefeated]);
        Assert.Equal(credits + 500, bed.Profile.CurrencyViewModel.Credits.CurrentValue);
        Assert.False(bosses.CollectButton.Interactable);
        // A second tap while the rewards fly collects nothing.
        bosses.CollectButton.OnClick.Invoke();
        Assert.Equal(0, bed.Profile.AchievementViewModel.CollectedRewards[Achievement.BossesDefeated]);

        bed.Host.RunSeconds(2f);
        Assert.True(bosses.CollectButton.Interactable);
        Assert.True(bosses.IsActive);
        Assert.True(bosses.CheckPointsChecked[0].ActiveSelf);
        Assert.False(bosses.CheckPointsChecked[1].ActiveSelf);
    }

    [Fact]
    public void A_finished_achievement_shows_done_and_ignores_later_progress()
    {
        using var bed = new MenuMapBed();
        var achievements = bed.Profile.AchievementViewModel;
        for (var i = 0; i < 1000; i++) achievements.AddDefeatedBosses();
        var bosses = Card(Achievement.BossesDefeated);
        for (var level = 0; level < 3; level++)
        {
            bosses.CollectButton!.OnClick.Invoke();
            bed.Host.RunSeconds(2f);
        }
        Assert.True(achievements.IsAchievementDone(Achievement.BossesDefeated));
        Assert.True(bosses.DonePanel!.ActiveSelf);
        Assert.False(bosses.CollectBar!.ActiveSelf);
        Assert.All(bosses.CheckPointsChecked, m => Assert.True(m.ActiveSelf));
        Assert.All(bosses.CheckPointsUnchecked, m => Assert.False(m.ActiveSelf));
        achievements.AddDefeatedBosses();
        Assert.False(bosses.IsActive);
        Assert.True(bosses.DonePanel.ActiveSelf);
    }

    [Fact]
    public void An_achievement_card_shows_its_level_icon_its_rewards_as_icon_rows_and_its_background_and_finish_bar_by_state()
    {
        using var bed = new MenuMapBed();
        var assets = Drom.Main.AssetManager.Instance!;
        var achievements = bed.Profile.AchievementViewModel;
        var bosses = Card(Achievement.BossesDefeated);
        var rows = bosses.AchievementRewardObjects;
        Assert.Equal(3, rows.Length);

        // Below the first level: its icon, its two rewards as icon, amount and the type's colour; no background, no finish bar.
        Assert.Same(assets.GetAchievementIcon(Achievement.BossesDefeated, 0), bosses.Icon!.Sprite);
        Assert.Equal([true, true, false], rows.Select(r => r.Owner.ActiveSelf));
        Assert.Equal([assets.GetRewardTypeIcon(RewardType.Credits), assets.GetRewardTypeIcon(RewardType.Crystals)], rows.Take(2).Select(r => r._icon!.Sprite));
        Assert.Equal(["500", "50"], rows.Take(2).Select(r => r._amountText!.Text));
        Assert.Equal([bosses.RewardColorOf(RewardType.Credits), bosses.RewardColorOf(RewardType.Crystals)], rows.Take(2).Select(r => r._amountText!.Color));
        Assert.NotEqual(bosses.RewardColorOf(RewardType.Credits), bosses.RewardColorOf(RewardType.Crystals));
        Assert.Equal((false, false), (bosses.RewardBackground!.ActiveSelf, bosses.FinishBar!.ActiveSelf));

        // Reached: the background comes with the collect button; collected, the icon moves on to the next level's.
        for (var i = 0; i < 5; i++) achievements.AddDefeatedBosses();
        Assert.Equal((true, true), (bosses.IsActive, bosses.RewardBackground.ActiveSelf));
        bosses.CollectButton!.OnClick.Invoke();
        bed.Host.RunSeconds(2f);
        Assert.Same(assets.GetAchievementIcon(Achievement.BossesDefeated, 1), bosses.Icon.Sprite);
        Assert.Equal((false, false), (bosses.IsActive, bosses.RewardBackground.ActiveSelf));

        for (var i = 0; i < 1000; i++) achievements.AddDefeatedBosses();
        for (var level = 1; level < 3; level++)
        {
            bosses.CollectButton.OnClick.Invoke();
            bed.Host.RunSeconds(2f);
        }
        Assert.Same(assets.GetAchievementIcon(Achievement.BossesDefeated, 2), bosses.Icon.Sprite);
        Assert.Equal((true, true, false, false), (bosses.FinishBar.ActiveSelf, bosses.DonePanel!.ActiveSelf, bosses.RewardBackground.ActiveSelf, bosses.RewardPanel!.ActiveSelf));
    }

    [Fact]
    public void Collecting_flies_one_icon_flight_per_shown_reward_except_an_amount_of_zero()
    {
        using var bed = new MenuMapBed(configure: c =>
        {
            var level = c.AchievementsConfigData.GetAchievementConfig(Achievement.BossesDefeated)!.LevelList[0];
            level.RewardsList.Clear();
            level.RewardsList.AddRange([new Drom.Rewards.RewardArgs(RewardType.Credits, 0), new Drom.Rewards.RewardArgs(RewardType.FactionPirates, 7),
                new Drom.Rewards.RewardArgs(RewardType.Crystals, 3), new Drom.Rewards.RewardArgs(RewardType.Credits, 9)]);
        });
        var bosses = Card(Achievement.BossesDefeated);
        var flights = new List<Drom.UI.CollectEndPosition>();
        Drom.UI.CollectAnimationPrefab.Create(SceneManager.ActiveScene).AnimationStarted += flights.Add;
        var targets = Zephrane.Engine.UI.UiNode.ScreenCanvas(SceneManager.ActiveScene, "Targets");
        foreach (var end in Enum.GetValues<Drom.UI.CollectEndPosition>())
            targets.Add(end.ToString(), n => n.At(Zephrane.Engine.UI.UiAnchor.Center, 0, 0, 40, 40).Object.Add<Drom.UI.CollectAnimationEnd>(e => e.CollectEndPosition = end));
        bed.Host.RunFrame();
        for (var i = 0; i < 5; i++) bed.Profile.AchievementViewModel.AddDefeatedBosses();

        // Four rewards, three rows: the fourth is granted but neither shown nor flown.
        Assert.Equal(["0", "7", "3"], bosses.AchievementRewardObjects.Select(r => r._amountText!.Text));
        Assert.Equal(bosses.RewardColorOf(RewardType.FactionPirates), bosses.AchievementRewardObjects[1]._amountText!.Color);
        var credits = bed.Profile.CurrencyViewModel.Credits.CurrentValue;
        bosses.CollectButton!.OnClick.Invoke();
        bed.Host.RunSeconds(3f);

        Assert.Equal([Drom.UI.CollectEndPosition.Ship, Drom.UI.CollectEndPosition.Crystal], flights);
        Assert.Equal(credits + 9, bed.Profile.CurrencyViewModel.Credits.CurrentValue);
    }

    [Fact]
    public void Vip_cards_put_unreached_levels_first_and_move_a_level_once_it_is_reached()
    {
        using var bed = new MenuMapBed();
        var cards = SceneManager.FindAll<VIPItemDisplay>().ToList();
        Assert.Equal(6, cards.Count);
        int[] Order() => cards.OrderBy(c => c.Owner.SiblingIndex).Select(c => c.LevelIndex).ToArray();
        Assert.Equal([5, 4, 3, 2, 1, 0], Order());
        var zero = cards.Single(c => c.LevelIndex == 0);
        Assert.Equal("00", zero.LevelText!.Text);
        Assert.True(zero.BadgeReached!.ActiveSelf);
        Assert.False(zero.BadgeNormal!.ActiveSelf);
        Assert.All(cards.Where(c => c.LevelIndex > 0), c => Assert.True(c.BadgeNormal!.ActiveSelf));
        Assert.DoesNotContain(zero.RewardTexts, t => t.Owner.ActiveSelf);
        Assert.Equal(2, cards.Single(c => c.LevelIndex == 3).RewardTexts.Count(t => t.Owner.ActiveSelf));

        var bar = SceneManager.FindFirst<VIPProgressBar>()!;
        Assert.Equal("/1500", bar.NextLevelPointsText!.Text);
        bed.Profile.CurrencyViewModel.AddVIPPoints(1500);
        Assert.Equal([5, 4, 3, 2, 0, 1], Order());
        Assert.True(cards.Single(c => c.LevelIndex == 1).BadgeReached!.ActiveSelf);
        Assert.Equal("01", bar.LevelText!.Text);
        Assert.Equal("/7500", bar.NextLevelPointsText.Text);
        Assert.Equal(0f, bar.VipLevelSlider!.Value);

        bed.Profile.CurrencyViewModel.AddVIPPoints(1_000_000);
        Assert.Equal(Drom.UI.UiText.Translate("ui_maxlevel_name"), bar.NextLevelText!.Text);
        Assert.Equal("/150000", bar.NextLevelPointsText.Text);
        Assert.Equal(bar.VipLevelSlider.MaxValue, bar.VipLevelSlider.Value);
    }

    [Fact]
    public void Each_faction_card_gets_its_own_standing_art_and_colours()
    {
        using var bed = new MenuMapBed();
        var assets = Drom.Main.AssetManager.Instance!;
        var cards = new[] { FactionType.Military, FactionType.Pirates, FactionType.Scientists }.Select(Card).ToList();
        foreach (var card in cards)
        {
            Assert.Same(assets.GetFactionStandingBackground(card.Type), card.Background!.Sprite);
            Assert.Same(assets.GetFactionStandingHeader(card.Type), card.Header!.Sprite);
            Assert.Same(assets.GetFactionTypeIcon(card.Type), card.Icon!.Sprite);
            Assert.Equal(assets.GetFactionTypeSecondaryColor(card.Type), card.Background.Color);
        }
        Assert.Equal(3, cards.Select(c => c.Background!.Sprite).Distinct().Count());
    }

    [Fact]
    public void The_bonus_timer_counts_down_to_the_expiry_and_starts_again_when_it_changes()
    {
        using var bed = new MenuMapBed();
        var timer = SceneManager.FindFirst<FactionBonusTimerDisplay>()!;
        var clock = Drom.Timing.TimeManager.Instance!;
        var factions = bed.Profile.FactionViewModel;
        Drom.UI.MainMenuScreenManager.Instance!.TransitionToScreen(Drom.UI.ID.MenuScreen.Profile);
        // A fresh profile has no bonus: zero time.
        bed.Host.RunFrames(3);
        Assert.Equal("00:00:00", timer.ExpBonusTimeText!.Text);

        // The bed's clock moves only when told to.
        factions.ExpirationRP.Value = clock.GlobalTime + 3662.2;
        clock.AdvanceGlobalTime(1);
        Assert.Equal("01:01:01", timer.ExpBonusTimeText.Text);
        factions.ExpirationRP.Value = clock.GlobalTime + 2 * 3600 + 1.2;
        clock.AdvanceGlobalTime(1);
        Assert.Equal("02:00:00", timer.ExpBonusTimeText.Text);
    }

    [Fact]
    public void The_timer_info_button_opens_its_explanation()
    {
        using var bed = new MenuMapBed();
        var info = SceneManager.FindFirst<Drom.UI.Info.ProfileTimerInfoPopup>()!;

        info.button!.OnClick.Invoke();
        bed.Host.RunUntilDone(info.Opening);

        var popup = SceneManager.FindAll<Drom.UI.Popup>().Single(p => p.Owner.Name.StartsWith("ProfileTimerInfoPopup", StringComparison.Ordinal));
        Assert.True(popup.IsShowing);
    }
}
