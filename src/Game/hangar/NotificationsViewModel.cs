namespace Drom.UI;

/// <summary>The notification badges' view over the profile's notifications section; the badges read and write it.</summary>
public sealed class NotificationsViewModel
{
    private NotificationsViewModel(NotificationsData data) => Data = data;

    /// <summary>The wrapped section of the profile.</summary>
    public NotificationsData Data { get; }

    /// <summary>Wraps the section as it is.</summary>
    public static NotificationsViewModel Create(NotificationsData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return new NotificationsViewModel(data);
    }
}
