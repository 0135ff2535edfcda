using Drom.SaveLoad;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using N = Drom.Config.ID.Notifications;

namespace Drom.UI;

/// <summary>Resolves the loaded profile's notification entries; tests hand in their own.</summary>
internal static class NotificationEntries
{
    public static NotificationsViewModel? Resolve(NotificationsViewModel? given) =>
        given ?? SaveViewModelManager.Instance?.SaveViewModel?.NotificationsViewModel;
}

/// <summary>A "new" badge: shows ("IsShowing") while any of its ids is listed.</summary>
public sealed class NotificationView : Behaviour
{
    public static readonly int ShowingProp = AnimatorParameter.Hash("IsShowing");

    private NotificationsViewModel? _subscribed;

    public List<N> NotificationIds { get; set; } = new();

    public Animator? Animator { get; set; }

    /// <summary>The entries watched; the loaded profile's when not set.</summary>
    public NotificationsViewModel? Entries { get; set; }

    public bool IsShowing { get; private set; }

    protected override void OnEnable()
    {
        // The first enable comes before the start, which checks and subscribes.
        if (_subscribed is not null) Check();
    }

    protected override void OnStart()
    {
        Check();
        _subscribed = NotificationEntries.Resolve(Entries);
        if (_subscribed is not null) _subscribed.OnNotificationChange += Check;
    }

    private void Check()
    {
        var entries = NotificationEntries.Resolve(Entries);
        if (entries is null) return;
        Log.Info("NotificationEntry Check from [" + Owner.Name + "]");
        entries.PrintNotifications();
        IsShowing = entries.Any(NotificationIds);
        Animator?.SetBool(ShowingProp, IsShowing);
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null) _subscribed.OnNotificationChange -= Check;
        _subscribed = null;
    }
}

/// <summary>A button that marks its ids as seen when tapped.</summary>
public sealed class NotificationViewedButton : ButtonBehaviour
{
    public List<N> NotificationIdsToMarkRead { get; set; } = new();

    public NotificationsViewModel? Entries { get; set; }

    public override void OnClick() => NotificationEntries.Resolve(Entries)?.RemoveEntries(NotificationIdsToMarkRead);
}

/// <summary>Beside a tab panel: marks its ids as seen whenever the tab shows, or only refreshes the badges.</summary>
public sealed class NotificationViewedPanel : DependendBehaviour<TabPanel>, INotificationViewedPanel
{
    private TabPanel? _panel;

    public List<N> NotificationIdsToMarkRead { get; set; } = new();

    /// <summary>False: showing the tab only makes every badge check again.</summary>
    public bool RemoveOnShow { get; set; } = true;

    public NotificationsViewModel? Entries { get; set; }

    public void Initialize()
    {
        if (_panel is not null) return;
        _panel = Dependency;
        if (_panel is not null) _panel.OnShow += Shown;
    }

    private void Shown()
    {
        var entries = NotificationEntries.Resolve(Entries);
        if (entries is null) return;
        if (RemoveOnShow) entries.RemoveEntries(NotificationIdsToMarkRead);
        else entries.RaiseChange();
    }

    protected override void OnDestroy()
    {
        if (_panel.IsAlive()) _panel!.OnShow -= Shown;
        _panel = null;
    }
}
