using System.Globalization;

namespace Zephrane.Engine;

/// <summary>One notification channel as the device's scheduler takes it.</summary>
public sealed record LocalNotificationChannel(
    string Id,
    string Name,
    string Description,
    int Style,
    bool ShowBadge,
    bool ShowLights,
    bool Vibrate,
    bool HighPriority,
    int Privacy,
    IReadOnlyList<long> VibrationPattern);

/// <summary>A notification being prepared for the device's scheduler.</summary>
public sealed class LocalNotification
{
    public string Group { get; set; } = string.Empty;

    public string Title { get; set; } = string.Empty;

    public string Body { get; set; } = string.Empty;

    /// <summary>Local time of delivery.</summary>
    public DateTime DeliveryTime { get; set; }

    public string SmallIcon { get; set; } = string.Empty;

    public string LargeIcon { get; set; } = string.Empty;

    /// <summary>Whether the device should deliver it again after a reboot or time change.</summary>
    public bool Reschedule { get; set; }
}

/// <summary>The device's local-notification scheduler.</summary>
public interface ILocalNotificationScheduler
{
    void InitializeChannels(IReadOnlyList<LocalNotificationChannel> channels);

    /// <summary>A new notification to fill in, or nothing when the device offers none.</summary>
    LocalNotification? CreateNotification();

    void Schedule(LocalNotification notification);

    void CancelAllScheduled();

    void DismissAllDisplayed();
}

/// <summary>
/// The desktop has no notification centre the game may use: the stand-in keeps what would have been scheduled
/// (tests read it) and logs each entry.
/// </summary>
public sealed class RecordingNotificationScheduler : ILocalNotificationScheduler
{
    private readonly List<LocalNotification> _scheduled = new();
    private readonly List<LocalNotificationChannel> _channels = new();

    public IReadOnlyList<LocalNotification> Scheduled => _scheduled;

    public IReadOnlyList<LocalNotificationChannel> Channels => _channels;

    public int CancelCount { get; private set; }

    public int DismissCount { get; private set; }

    public void InitializeChannels(IReadOnlyList<LocalNotificationChannel> channels)
    {
        ArgumentNullException.ThrowIfNull(channels);
        _channels.Clear();
        _channels.AddRange(channels);
    }

    public LocalNotification? CreateNotification() => new();

    public void Schedule(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        _scheduled.Add(notification);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Desktop notification [{0}] \"{1}\" / \"{2}\" at {3:yyyy-MM-dd HH:mm:ss} (icons {4}, {5})",
            notification.Group, notification.Title, notification.Body, notification.DeliveryTime, notification.SmallIcon, notification.LargeIcon));
    }

    public void CancelAllScheduled()
    {
        _scheduled.Clear();
        CancelCount++;
    }

    public void DismissAllDisplayed() => DismissCount++;

    public override string ToString() => nameof(RecordingNotificationScheduler);
}
