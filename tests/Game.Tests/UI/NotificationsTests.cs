using Drom.Config;
using Drom.UI;
using Zephrane.Engine;
using Zephrane.Game.Tests.Galaxy.Map;
using Zephrane.Game.Tests.SaveGame.ViewModels;
using N = Drom.Config.ID.Notifications;

namespace Zephrane.Game.Tests.UI;

/// <summary>The badge entry list and the manager that lights it from the profile's changes.</summary>
public sealed class NotificationsTests
{
    public static TheoryData<N[], string, N[], int, string?> EntryCases => new()
    {
        // listed before, operation, listed after, change events, log line
        { [], "add VIP_LEVEL", [N.VIP_LEVEL], 1, "NotificationEntry Added: VIP_LEVEL" },
        { [N.VIP_LEVEL], "add VIP_LEVEL", [N.VIP_LEVEL], 0, null },
        { [N.SHOP_SHIPS, N.ACHIEVEMENT, N.SHOP_SHIPS], "remove SHOP_SHIPS", [N.ACHIEVEMENT], 1, "NotificationEntry Removed: SHOP_SHIPS" },
        { [N.ACHIEVEMENT], "remove SHOP_SHIPS", [N.ACHIEVEMENT], 0, null },
        { [N.SHOP_SHIPS, N.ACHIEVEMENT, N.SHOP_WEAPONS], "removeall SHOP_SHIPS SHOP_WEAPONS", [N.ACHIEVEMENT], 1, "NotificationEntry RemoveAll: , SHOP_SHIPS, SHOP_WEAPONS" },
        { [N.ACHIEVEMENT], "removeall VIP_LEVEL", [N.ACHIEVEMENT], 0, "NotificationEntry RemoveAll: , VIP_LEVEL" },
        { [N.ACHIEVEMENT], "removeall", [N.ACHIEVEMENT], 0, "NotificationEntry RemoveAll: " },
    };

    [Theory]
    [MemberData(nameof(EntryCases))]
    public void Entry_operations_list_each_id_once_and_report_only_real_changes(N[] before, string operation, N[] after, int events, string? logged)
    {
        using var log = new LogCapture();
        var data = new NotificationsData();
        foreach (var id in before) data.Data.Add(new NotificationData((int)id));
        var vm = NotificationsViewModel.Create(data);
        var raised = 0;
        vm.OnNotificationChange += () => raised++;
        var words = operation.Split(' ');
        var ids = words.Skip(1).Select(Enum.Parse<N>).ToArray();
        switch (words[0])
        {
            case "add": vm.AddEntry(ids[0]); break;
            case "remove": vm.RemoveEntry(ids[0]); break;
            default: vm.RemoveEntries(ids); break;
        }
        Assert.Equal(after, data.Data.Select(e => (N)e.Id));
        Assert.Equal(events, raised);
        var lines = log.Lines().Where(l => l.Contains("NotificationEntry")).ToList();
        if (logged is null) Assert.Empty(lines);
        else Assert.Equal(logged, Assert.Single(lines));
        Assert.Equal(after.Length > 0, vm.Any(after));
    }

    private static NotificationManager Manager(MenuMapBed bed)
    {
        var manager = SceneManager.ActiveScene.CreateObject("Notifications").AddComponent<NotificationManager>();
        manager.ViewModels = () => bed.Profile;
        Assert.True(manager.InitializeAsync().IsCompletedSuccessfully);
        bed.Host.RunFrames(2);
        return manager;
    }

    [Fact]
    public void A_fresh_profile_lights_nothing_and_a_new_vip_or_faction_level_lights_its_badge_once()
    {
        using var bed = new MenuMapBed();
        var manager = Manager(bed);
        var notes = bed.Profile.NotificationsViewModel;
        Assert.True(manager.IsFinished);
        Assert.Equal("Prepare notifications", manager.Message);
        Assert.Empty(notes.Data.Data);
        var raised = 0;
        notes.OnNotificationChange += () => raised++;

        var currency = bed.Profile.CurrencyViewModel;
        currency.AddVIPPoints(100);
        Assert.Empty(notes.Data.Data);
        currency.AddVIPPoints(1500);
        currency.AddVIPPoints(100);
        Assert.Equal([N.VIP_LEVEL], notes.Data.Data.Select(e => (N)e.Id));
        Assert.Equal(1, raised);
        Assert.Equal(1, notes.Data.LastVIPLevel);

        currency.AddFactionPoints(FactionType.Military, 250);
        currency.AddFactionPoints(FactionType.Pirates, 250);
        Assert.Equal([N.VIP_LEVEL, N.FRACTION_LEVEL], notes.Data.Data.Select(e => (N)e.Id));
        Assert.Equal((1, 1, 0), (notes.Data.LastMilitaryLevel, notes.Data.LastPiratesLevel, notes.Data.LastScienceLevel));
    }

    [Fact]
    public void The_achievement_check_runs_a_frame_later_once_per_trigger_and_clears_when_nothing_is_left()
    {
        using var bed = new MenuMapBed();
        var manager = Manager(bed);
        // Bound again (as after a profile import): the earlier binding is released, not doubled.
        manager.Bind();
        bed.Host.RunFrames(2);
        var notes = bed.Profile.NotificationsViewModel;
        var achievements = bed.Profile.AchievementViewModel;
        bed.Host.ClearLog();
        for (var i = 0; i < 5; i++) achievements.AddDefeatedBosses();
        Assert.Empty(notes.Data.Data);
        bed.Host.RunFrames(1);
        var checks = bed.Host.LogMessages().Where(l => l.StartsWith("Check Achievements Can any be Collected?")).ToList();
        Assert.Equal(5, checks.Count);
        Assert.Equal("Check Achievements Can any be Collected? [True]", checks[^1]);
        Assert.Equal([N.ACHIEVEMENT], notes.Data.Data.Select(e => (N)e.Id));

        achievements.CollectReward(Achievement.BossesDefeated, 5);
        bed.Host.RunFrames(2);
        Assert.Empty(notes.Data.Data);
    }

    private static NotificationView Badge(string path) =>
        SceneManager.GetSceneByName("Menu")!.RootObjects.Single(o => o.Name == "MenuCanvas").Find(path)!.GetComponent<NotificationView>()!;

    [Fact]
    public void Badges_follow_the_entries_and_a_tab_marks_only_its_own_ids_seen_when_it_shows()
    {
        using var bed = new MenuMapBed();
        Manager(bed);
        var notes = bed.Profile.NotificationsViewModel;
        var profileBadge = Badge("Safe/Footer/Row/ProfileTab/NewBadge");
        var traderBadge = Badge("Safe/Footer/Row/TraderTab/NewBadge");
        Assert.False(profileBadge.IsShowing || traderBadge.IsShowing);

        bed.Profile.CurrencyViewModel.AddVIPPoints(1600);
        bed.Profile.CurrencyViewModel.AddFactionPoints(FactionType.Military, 250);
        bed.Host.RunFrames(2);
        Assert.Equal([N.VIP_LEVEL, N.FRACTION_LEVEL], notes.Data.Data.Select(e => (N)e.Id));
        Assert.True(profileBadge.IsShowing);
        Assert.False(traderBadge.IsShowing);

        // The profile opens on its factions tab: that tab's id goes, the VIP one stays until its tab shows.
        var menu = Drom.UI.MainMenuScreenManager.Instance!;
        menu.TransitionToScreen(Drom.UI.ID.MenuScreen.Profile);
        bed.Host.RunFrames(30);
        Assert.Equal([N.VIP_LEVEL], notes.Data.Data.Select(e => (N)e.Id));
        Assert.True(profileBadge.IsShowing);

        // The achievements tab only refreshes the badges.
        var raised = 0;
        notes.OnNotificationChange += () => raised++;
        menu.ProfileTabDisplay!.SwitchTab(1);
        bed.Host.RunFrames(2);
        Assert.Equal((1, 1), (raised, notes.Data.Data.Count));

        menu.ProfileTabDisplay.SwitchTab(2);
        bed.Host.RunFrames(2);
        Assert.Empty(notes.Data.Data);
        Assert.False(profileBadge.IsShowing);
    }

    [Fact]
    public void A_badge_lit_before_its_screen_ever_opened_stays_until_the_tab_is_seen()
    {
        using var bed = new MenuMapBed();
        Manager(bed);
        var notes = bed.Profile.NotificationsViewModel;
        bed.Profile.CurrencyViewModel.AddFactionPoints(FactionType.Pirates, 250);
        // Menu frames pass with the profile screen closed: nothing may count as seen.
        bed.Host.RunFrames(30);
        Assert.Equal([N.FRACTION_LEVEL], notes.Data.Data.Select(e => (N)e.Id));
    }

    [Fact]
    public void The_shop_lights_its_three_tabs_from_the_second_refresh_on_and_nothing_without_a_shop()
    {
        using var bed = new MenuMapBed();
        var manager = Manager(bed);
        var notes = bed.Profile.NotificationsViewModel;
        Assert.Equal(-1, notes.Data.LastShopRefreshTimeStamp);

        var clock = Drom.Timing.TimeManager.Instance!;
        clock.GlobalTime = 1_800_000_000;
        var shop = SceneManager.ActiveScene.CreateObject("Shop").AddComponent<Drom.Shop.ShopManager>();
        manager.Bind();
        // A fresh profile's stamp is 0: the refresh at the shop's first start counts as seen.
        bed.Host.RunUntilDone(shop.InitializeAsync());
        Assert.Empty(notes.Data.Data);
        var first = shop.LastRefreshTime;
        Assert.True(first > 0);
        Assert.Equal(first, notes.Data.LastShopRefreshTimeStamp);

        clock.GlobalTime = first + shop.RefreshInterval;
        shop.RefreshTimerOver();
        Assert.Equal([N.SHOP_SHIPS, N.SHOP_WEAPONS, N.SHOP_MODULES], notes.Data.Data.Select(e => (N)e.Id));
        Assert.Equal(shop.LastRefreshTime, notes.Data.LastShopRefreshTimeStamp);
        Assert.True(Badge("Safe/Footer/Row/TraderTab/NewBadge").IsShowing);

        // Without a shop the rule stays out: the stamp is left alone.
        manager.Shop = () => null;
        manager.Bind();
        notes.Data.LastShopRefreshTimeStamp = -1;
        shop.RefreshTimerOver();
        Assert.Equal(-1, notes.Data.LastShopRefreshTimeStamp);
    }
}
