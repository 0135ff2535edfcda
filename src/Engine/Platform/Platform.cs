namespace Zephrane.Engine;

/// <summary>The platform services the game reaches through the engine; hosts and tests swap the implementations.</summary>
public static class Platform
{
    private static IUrlOpener _urlOpener = new XdgUrlOpener();
    private static IClipboard _clipboard = new InMemoryClipboard();
    private static ILocalNotificationScheduler _notifications = new RecordingNotificationScheduler();

    public static IUrlOpener UrlOpener
    {
        get => _urlOpener;
        set => _urlOpener = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IClipboard Clipboard
    {
        get => _clipboard;
        set => _clipboard = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static ILocalNotificationScheduler Notifications
    {
        get => _notifications;
        set => _notifications = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Opens an https address in the system browser; false when refused or not handed over.</summary>
    public static bool OpenUrl(string url)
    {
        if (_urlOpener.Open(url)) return true;
        // A refused address is its caller's to report; an allowed one that nothing took must not vanish silently.
        if (UrlPolicy.IsAllowed(url)) Log.Warning("Could not open the web page " + url + ": no program took it (is a web browser set up?).");
        return false;
    }

    public static void CopyToClipboard(string text) => _clipboard.SetText(text);

    /// <summary>Restores the default services: xdg-open, an in-memory clipboard and the recording notification scheduler.</summary>
    public static void Reset()
    {
        _urlOpener = new XdgUrlOpener();
        _clipboard = new InMemoryClipboard();
        _notifications = new RecordingNotificationScheduler();
    }
}
