/*
 * Checks what a pause of the engine leaves on a recording device scheduler and what a resume takes
 * off again. Place builds one scene object holding the front and its three senders on a fixed
 * local clock, so a delivery time minus Now is the delay a sender chose. The tests prepare ships
 * or a shop, call Place, then flip SetPaused and read the recorder. The senders share one
 * Scheduled list, so the tests tell their messages apart by title or body.
 */
using Drom.Config;
using Drom.SaveLoad;
using Drom.Services;
using Drom.Shop;
using Zephrane.Engine;
using Zephrane.Game.Tests.Galaxy.Map;

namespace Zephrane.Game.Tests.Services;

/// <summary>The reminders a pause leaves on the device and their removal on resume.</summary>
public sealed class DeviceNotificationsTests
{
    private static readonly DateTime Now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Local);

    private sealed class Front
    {
        public required RecordingNotificationScheduler Device { get; init; }

        public required Notifications Notifications { get; init; }
    }

    private static Front Place(MenuMapBed bed, bool withShop = false)
    {
        var device = new RecordingNotificationScheduler();
        var services = SceneManager.ActiveScene.CreateObject("DeviceNotifications");
        // Without a shop the refill sender adds nothing, which is why the other pause tests can
        // count exactly twelve reminders.
        if (withShop)
        {
            var shop = services.AddComponent<ShopManager>();
            bed.Host.RunUntilDone(shop.InitializeAsync());
        }
        // The recorder and the fixed clock are handed over inside the Add callback, so they are in
        // place before the frame below starts the components.
        var front = services.Add<Notifications>(n => { n.manager = device; n.LocalNow = () => Now; });
        services.AddComponent<ReminderNotifications>();
        services.AddComponent<ShipRepairedNotifications>();
        services.AddComponent<ShopRefillNotification>();
        bed.Host.RunFrames(1);
        return new Front { Device = device, Notifications = front };
    }

    /// <summary>
    /// Callers vary only the id, so the ships start out alike and a started repair is the only
    /// difference between them.
    /// </summary>
    private static ShipSaveData Ship(string id) => new(id, "default", id, new Dictionary<string, string>(), 40f, 0, ShipState.Active, -1, -1);

    [Fact]
    public void A_pause_schedules_twelve_reminders_and_the_resume_cancels_them()
    {
        using var bed = new MenuMapBed();
        var front = Place(bed);
        Assert.Equal(["game"], front.Device.Channels.Select(c => c.Id));
        // Created and started: the schedule is cleared once before any pause.
        Assert.Equal((1, 1), (front.Device.CancelCount, front.Device.DismissCount));
        // Drops the start-up lines, so the count of log lines below covers the pause alone.
        bed.Host.ClearLog();

        bed.Host.Engine.SetPaused(true);

        var scheduled = front.Device.Scheduled;
        Assert.Equal(12, bed.Host.LogMessages().Count(l => l.StartsWith("Scheduled Notification ", StringComparison.Ordinal)));
        // Daily for three days, then every third day up to day 30. The cast drops fractions of a
        // day, so this line alone would accept a delivery that is some hours late.
        Assert.Equal(new[] { 1, 2, 3, 6, 9, 12, 15, 18, 21, 24, 27, 30 }, scheduled.Select(n => (int)(n.DeliveryTime - Now).TotalDays));
        Assert.All(scheduled, n =>
        {
            Assert.Equal(("game", "ic_notification_base", "ic_notification_base", false), (n.Group, n.SmallIcon, n.LargeIcon, n.Reschedule));
            // Closes that gap: a delay of 2 days and 1 hour shows as 2 in the list above but
            // leaves one hour here.
            Assert.Equal(TimeSpan.Zero, (n.DeliveryTime - Now) - TimeSpan.FromDays(Math.Round((n.DeliveryTime - Now).TotalDays)));
        });
        // No translations in this bed: the keys themselves are the texts.
        Assert.All(scheduled, n => Assert.Equal("notification_come_back_reminder_title", n.Title));
        // Membership is enough, so the test does not depend on which text falls on which day.
        Assert.All(scheduled, n => Assert.Contains(n.Body, ReminderNotifications.Bodies));

        bed.Host.ClearLog();
        bed.Host.Engine.SetPaused(false);
        // The log was cleared just before the resume, so this line comes from the resume although
        // its text speaks of the pause.
        Assert.Contains("Cancel all notifications on pause", bed.Host.LogMessages());
        Assert.Empty(front.Device.Scheduled);
        Assert.Equal((2, 2), (front.Device.CancelCount, front.Device.DismissCount));
    }

    [Fact]
    public void Each_ship_under_repair_gets_one_message_at_its_remaining_time()
    {
        using var bed = new MenuMapBed(save =>
        {
            save.FleetSaveData.AddShip(Ship("first"));
            save.FleetSaveData.AddShip(Ship("second"));
            save.FleetSaveData.AddShip(Ship("idle"));
        });
        var ships = bed.Profile.FleetViewModel.ShipViewModels;
        // The third ship stays idle. A message for it would make the repaired list longer than the
        // two remaining times.
        ships[0].StartShipRepair();
        ships[1].StartShipRepair();
        // Read into an array before Place runs a frame; the later comparison still allows a
        // millisecond of difference.
        var remaining = ships.Take(2).Select(s => s.RemainingRepairDuration.CurrentValue).ToArray();
        Assert.All(remaining, r => Assert.True(r > 0));
        var front = Place(bed);

        bed.Host.Engine.SetPaused(true);

        var repaired = front.Device.Scheduled.Where(n => n.Title == "notification_ship_repaired_title").ToList();
        Assert.Equal(12, front.Device.Scheduled.Count - repaired.Count);
        Assert.Equal(remaining, repaired.Select(n => (n.DeliveryTime - Now).TotalSeconds), new ToleranceComparer(0.001));
        Assert.All(repaired, n => Assert.Contains(n.Body, ShipRepairedNotifications.Bodies));
    }

    [Fact]
    public void A_shop_announces_its_next_four_refills_one_interval_apart()
    {
        using var bed = new MenuMapBed();
        var front = Place(bed, withShop: true);
        var shop = ShopManager.Instance!;
        // The bed's clock stands still (never synced): one move publishes the countdown.
        Drom.Timing.TimeManager.Instance!.AdvanceGlobalTime(0.25);
        // The countdown's whole seconds, rounded to the nearest.
        var first = shop.RefreshEventTimer.TimeUntilFinished.CurrentValue;
        Assert.True(first >= 1, "the bed's shop is not due at once");
        // Floor of x + 0.5 sends halves upward, where Math.Round would by default send them to the
        // even neighbour: 2.5 gives 3 here, but 2 with Math.Round.
        Assert.Equal(Math.Floor(shop.NextRefreshTime - shop.CurrentTime + 0.5), first, 0);

        bed.Host.Engine.SetPaused(true);

        // Refills carry the same title as the daily reminders, so they are picked out by body.
        var refills = front.Device.Scheduled.Where(n => ShopRefillNotification.Bodies.Contains(n.Body)).ToList();
        // Refill k is due at first + k * interval for k from 0 to 3: with 100 and 3600 that is
        // 100, 3700, 7300 and 10900 seconds.
        Assert.Equal(Enumerable.Range(0, 4).Select(k => first + k * shop.RefreshInterval), refills.Select(n => Math.Round((n.DeliveryTime - Now).TotalSeconds, 3)));
        Assert.All(refills, n => Assert.Equal("notification_come_back_reminder_title", n.Title));
    }

    [Fact]
    public void A_channel_beyond_the_configured_ones_schedules_nothing()
    {
        using var bed = new MenuMapBed();
        var front = Place(bed);

        // The bed has a single channel, so 1 is the first index past the end. The throw must come
        // before anything reaches the recorder.
        Assert.Throws<IndexOutOfRangeException>(() => front.Notifications.Send(new Notifications.Notification(1, "t", "b", 60, "i", "i")));
        Assert.Empty(front.Device.Scheduled);
    }

    private sealed class ToleranceComparer(double tolerance) : IEqualityComparer<double>
    {
        public bool Equals(double x, double y) => Math.Abs(x - y) <= tolerance;

        /// <summary>
        /// Equal values must share a hash code, and closeness does not pass along a chain of
        /// numbers, so only a constant fits this Equals.
        /// </summary>
        public int GetHashCode(double obj) => 0;
    }
}
