/*
 * Fills the platform's notification schedule when the app is paused and empties it when the app
 * returns. On pause, the NotificationScheduler subclasses look up the Notifications component on
 * their owner and work out delays in seconds from the save, the shop or fixed tables. Their shared
 * Send picks text keys and passes them to Notifications, which translates them, turns the delay
 * into a local time and hands the entry to the platform's scheduler. OnCreate has to come before
 * the first Send, because it registers the channels and supplies a scheduler if none was set.
 */
using System.Globalization;
using Drom.Localization;
using Drom.SaveLoad;
using Drom.Shop;
using Zephrane.Engine;

namespace Drom.Services;

/// <summary>
/// The front end of the device's local notifications: sets up the channels, schedules translated notifications
/// and clears the schedule at start and on every resume, so each pause builds it anew.
/// </summary>
public sealed class Notifications : Behaviour
{
    public const string Icon = "ic_notification_base";

    /// <summary>
    /// The numbers matter: OnCreate casts the value to int for the platform channel, so renumbering
    /// a member changes what the platform receives.
    /// </summary>
    public enum NotificationStyle
    {
        None = 0,
        NoSound = 2,
        Default = 3,
        Popup = 4,
    }

    public enum PrivacyMode
    {
        Secret = -1,
        Private = 0,
        Public = 1,
    }

    /// <summary>One notification channel.</summary>
    public sealed class Channel
    {
        public string id = "game";
        public string name = "Game";
        public string description = string.Empty;
        public NotificationStyle notificationStyle = NotificationStyle.Default;
        public PrivacyMode privacyMode = PrivacyMode.Public;
        public bool showBadge = true;
        public bool showLight;
        public bool highPriority;
        public bool vibrate;
        public long[] vibrationPattern = [];

        public string ID => id;

        public string Name => name;

        public string Description => description;

        public bool ShowBadge => showBadge;

        public bool ShowLight => showLight;

        public bool Vibrate => vibrate;

        public long[] VibrationPattern => vibrationPattern;

        public bool HighPriority => highPriority;
    }

    /// <summary>A notification to send: texts are translation keys, <see cref="Time"/> is seconds from now.</summary>
    public sealed record Notification(int ChannelID, string Title, string Body, double Time, string SmallIcon, string LargeIcon);

    /// <summary>
    /// Order matters, because Notification.ChannelID is an index into this array, not a channel's
    /// id. The schedulers send on index 0, so at least one channel must exist. OnCreate reads the
    /// array once; a channel added afterwards is not registered by this class.
    /// </summary>
    public Channel[] channels { get; set; } = [new Channel()];

    /// <summary>The device's scheduler; the platform's when not set before creation.</summary>
    public ILocalNotificationScheduler? manager { get; set; }

    /// <summary>The device's local time; swappable for tests.</summary>
    public Func<DateTime> LocalNow { get; set; } = static () => DateTime.Now;

    protected override void OnCreate()
    {
        Log.Info("Start initializing notifiaction manager");
        // A scheduler assigned before creation is kept, which lets a test put in its own.
        manager ??= Platform.Notifications;
        Log.Info(string.Format("Manager: {0}", manager));
        manager.InitializeChannels(channels.Select(c => new LocalNotificationChannel(c.id, c.name, c.description, (int)c.notificationStyle,
            c.showBadge, c.showLight, c.vibrate, c.highPriority, (int)c.privacyMode, c.vibrationPattern)).ToList());
        Log.Info("[SUCCESS] Notifications initialized");
    }

    protected override void OnStart() => CancelAllNotifications();

    protected override void OnApplicationPause(bool paused)
    {
        // Acts on resume only. Clearing on pause as well could wipe entries the schedulers add
        // during that same pause callback.
        if (!paused) CancelAllNotifications();
    }

    /// <summary>
    /// Needs a scheduler, so it must not run before OnCreate unless one was assigned. Texts are
    /// translated now, so a scheduled entry keeps the language in use at this moment.
    /// </summary>
    public void Send(Notification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        var scheduler = manager!;
        var entry = scheduler.CreateNotification();
        // With no entry from the platform the notification is dropped silently, without a log
        // line.
        if (entry is null) return;
        // An index beyond the channels is the caller's fault and fails here, before anything is scheduled.
        entry.Group = channels[notification.ChannelID].id;
        entry.Title = Translate(notification.Title);
        entry.Body = Translate(notification.Body);
        // The delay is added to the device's clock: 86400 sent at 18:00 gives 18:00 the next day.
        entry.DeliveryTime = LocalNow().AddSeconds(notification.Time);
        entry.SmallIcon = notification.SmallIcon;
        entry.LargeIcon = notification.LargeIcon;
        entry.Reschedule = false;
        scheduler.Schedule(entry);
        Log.Info("Scheduled Notification " + entry.Title + " for " + entry.DeliveryTime.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Removes both what is still waiting and what is already on display. Does nothing but log
    /// while no scheduler is set.
    /// </summary>
    public void CancelAllNotifications()
    {
        Log.Info("Cancel all notifications on pause");
        manager?.CancelAllScheduled();
        manager?.DismissAllDisplayed();
    }

    /// <summary>
    /// Falls back to the key itself when there is no localizer or it returns null, so the text is
    /// never null for a non-null key.
    /// </summary>
    private static string Translate(string key) => Localizer.Instance?.Translate(key) ?? key;
}

/// <summary>Base of the schedulers: each sends its notifications when the app is paused.</summary>
public abstract class NotificationScheduler : Behaviour
{
    public Notifications? notifications { get; set; }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        // Looked up on the first pause and then kept. If the owner has no such component, nothing
        // is sent and the next pause looks again.
        notifications ??= Owner.GetComponent<Notifications>();
        if (notifications is null) return;
        Schedule(notifications);
    }

    /// <summary>
    /// Called on each pause with a non-null front. Implementations only add entries; clearing is
    /// left to Notifications.
    /// </summary>
    protected abstract void Schedule(Notifications front);

    /// <summary>
    /// The table must not be empty, since no index would be valid then.
    /// </summary>
    protected static string Pick(IReadOnlyList<string> table) => table[EngineRandom.Range(0, table.Count)];

    /// <summary>
    /// Title and body are drawn independently, so any title can appear with any body; texts that
    /// only make sense as a pair don't fit here.
    /// </summary>
    protected static void Send(Notifications front, IReadOnlyList<string> titles, IReadOnlyList<string> bodies, double seconds) =>
        front.Send(new Notifications.Notification(0, Pick(titles), Pick(bodies), seconds, Notifications.Icon, Notifications.Icon));
}

/// <summary>Come-back reminders over the month after leaving.</summary>
public sealed class ReminderNotifications : NotificationScheduler
{
    public static readonly string[] Titles = ["notification_come_back_reminder_title"];
    public static readonly string[] Bodies = ["notification_come_back_reminder_body", "notification_come_back_reminder_body_2", "notification_come_back_reminder_body_3"];
    /// <summary>
    /// Days after the pause, not gaps between reminders: daily up to day 3, then every third day up
    /// to day 30, twelve in all.
    /// </summary>
    public static readonly int[] DayMultipliers = [1, 2, 3, 6, 9, 12, 15, 18, 21, 24, 27, 30];

    protected override void Schedule(Notifications front)
    {
        // The body is drawn afresh for each reminder. The last one is due after 30 * 86400 =
        // 2,592,000 seconds.
        foreach (var days in DayMultipliers) Send(front, Titles, Bodies, days * 86400.0);
    }
}

/// <summary>One message per ship whose repair is still running, due when it ends.</summary>
public sealed class ShipRepairedNotifications : NotificationScheduler
{
    public static readonly string[] Titles = ["notification_ship_repaired_title"];
    public static readonly string[] Bodies = ["notification_ship_repaired_body_1", "notification_ship_repaired_body_2"];

    protected override void Schedule(Notifications front)
    {
        var fleet = SaveViewModelManager.Instance?.SaveViewModel?.FleetViewModel;
        // Without a loaded save there are no ships to announce, so the pause passes quietly.
        if (fleet is null) return;
        foreach (var ship in fleet.ShipViewModels)
        {
            var remaining = ship.RemainingRepairDuration.CurrentValue;
            // The remaining repair time serves directly as the delay in seconds; a ship at zero
            // has nothing left to wait for and is skipped.
            if (remaining > 0) Send(front, Titles, Bodies, remaining);
        }
    }
}

/// <summary>Announces the shop's next four periodic refills.</summary>
public sealed class ShopRefillNotification : NotificationScheduler
{
    public static readonly string[] Titles = ["notification_come_back_reminder_title"];
    public static readonly string[] Bodies = ["notification_shop_refill_body", "notification_shop_refill_body_2"];
    public static readonly string[] SpecialOfferTitles = ["notification_shop_special_offer_body_1", "notification_shop_special_offer_body_2"];

    protected override void Schedule(Notifications front)
    {
        SendIntervalRefreshNotifications(front);
        SendSpecialOfferRefreshNotifications();
    }

    public void SendIntervalRefreshNotifications(Notifications front)
    {
        var shop = ShopManager.Instance;
        // The timer is read only once the shop exists and reports IsFinished; otherwise this pause
        // schedules no refills.
        if (shop is null || !shop.IsFinished) return;
        var seconds = shop.RefreshEventTimer.TimeUntilFinished.CurrentValue;
        // Under one second the refill is practically due, and the whole series is skipped, not
        // just its first message.
        if (seconds < 1) return;
        // The first message falls at the running timer's end and the others follow one interval
        // apart: 600 seconds left and an interval of 3600 give 600, 4200, 7800 and 11400.
        for (var k = 0; k < 4; k++) Send(front, Titles, Bodies, seconds + k * shop.RefreshInterval);
    }

    public void SendSpecialOfferRefreshNotifications()
    {
    }
}

/// <summary>A development aid: one notification a minute after every pause. Placed nowhere.</summary>
public sealed class TestNotifications : NotificationScheduler
{
    public static readonly string[] Titles = ["notification_shop_refill_title"];
    public static readonly string[] Bodies = ["notification_shop_refill_body", "notification_shop_refill_body_2", "notification_shop_refill_body_3"];

    protected override void Schedule(Notifications front) => Send(front, Titles, Bodies, 60);
}
