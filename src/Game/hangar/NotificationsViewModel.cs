using Zephrane.Engine;

namespace Drom.UI;

/// <summary>The notification badges' view over the profile's notifications section; every change goes straight into it.</summary>
public sealed class NotificationsViewModel
{
    private NotificationsViewModel(NotificationsData data) => Data = data;

    /// <summary>Raised after every change of the entry list.</summary>
    public event Action? OnNotificationChange;

    /// <summary>The wrapped section of the profile.</summary>
    public NotificationsData Data { get; }

    public NotificationsData NotificationsData => Data;

    /// <summary>Wraps the section as it is.</summary>
    public static NotificationsViewModel Create(NotificationsData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return new NotificationsViewModel(data);
    }

    /// <summary>Lists <paramref name="id"/> once; a listed id changes nothing.</summary>
    public void AddEntry(Drom.Config.ID.Notifications id)
    {
        if (Data.Data.Any(e => e.Id == (int)id)) return;
        Log.Info(string.Format("NotificationEntry Added: {0}", id));
        Data.Data.Add(new NotificationData((int)id));
        OnNotificationChange?.Invoke();
    }

    /// <summary>Removes every entry of <paramref name="id"/>; an unlisted id changes nothing.</summary>
    public void RemoveEntry(Drom.Config.ID.Notifications id)
    {
        if (!Data.Data.Any(e => e.Id == (int)id)) return;
        Log.Info(string.Format("NotificationEntry Removed: {0}", id));
        Data.Data.RemoveAll(e => e.Id == (int)id);
        OnNotificationChange?.Invoke();
    }

    /// <summary>Removes the entries of all given ids, raising the change once when anything went.</summary>
    public void RemoveEntries(IReadOnlyCollection<Drom.Config.ID.Notifications> ids)
    {
        Log.Info("NotificationEntry RemoveAll: " + string.Concat(ids.Select(i => ", " + i)));
        if (Data.Data.RemoveAll(e => ids.Contains((Drom.Config.ID.Notifications)e.Id)) > 0) OnNotificationChange?.Invoke();
    }

    /// <summary>Makes every badge check again without changing the list.</summary>
    public void RaiseChange() => OnNotificationChange?.Invoke();

    public bool Any(IReadOnlyCollection<Drom.Config.ID.Notifications> ids) => Data.Data.Any(e => ids.Contains((Drom.Config.ID.Notifications)e.Id));

    public void PrintNotifications() => Log.Info("NotificationEntry ALL: " + string.Concat(Data.Data.Select(e => ", " + (Drom.Config.ID.Notifications)e.Id)));
}
