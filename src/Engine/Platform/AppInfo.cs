using System.Globalization;
using System.Reflection;

namespace Zephrane.Engine;

/// <summary>Facts about the running app and the request to quit it.</summary>
public static class AppInfo
{
    private static string? _version;
    private static bool _quitRequested;

    /// <summary>Raised once, when <see cref="Quit"/> is first called; the host ends its loop on it.</summary>
    public static event Action? QuitRequested;

    /// <summary>The installed app's version: set by the host, else the entry assembly's informational version (without a "+build" suffix), else "1.0.0".</summary>
    public static string Version
    {
        get => _version ??= DefaultVersion();
        set => _version = string.IsNullOrEmpty(value) ? null : value;
    }

    /// <summary>Two-letter ISO 639-1 code of the process UI culture, lower case ("en", "de"); empty under the invariant culture.</summary>
    public static string SystemLanguageCode => IsInvariant(CultureInfo.CurrentUICulture) ? string.Empty : CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;

    /// <summary>English name of the UI culture's language, without region ("English", "Portuguese"; a script variant keeps its qualifier: "Chinese (Traditional)"); "Unknown" under the invariant culture.</summary>
    public static string SystemLanguageName
    {
        get
        {
            var culture = CultureInfo.CurrentUICulture;
            while (!culture.IsNeutralCulture && !IsInvariant(culture.Parent)) culture = culture.Parent;
            return IsInvariant(culture) ? "Unknown" : culture.EnglishName;
        }
    }

    public static bool IsQuitRequested => Volatile.Read(ref _quitRequested);

    /// <summary>Asks the host to quit; it takes effect when the loop next looks. Further calls do nothing.</summary>
    public static void Quit()
    {
        if (Interlocked.Exchange(ref _quitRequested, true)) return;
        QuitRequested?.Invoke();
    }

    /// <summary>Back to a fresh start: default version, no quit request, no handlers (hosts restarting, tests).</summary>
    public static void Reset()
    {
        _version = null;
        _quitRequested = false;
        QuitRequested = null;
    }

    private static bool IsInvariant(CultureInfo culture) => culture.Name.Length == 0;

    private static string DefaultVersion()
    {
        var informational = Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(informational)) return "1.0.0";
        var plus = informational.IndexOf('+');
        return plus > 0 ? informational[..plus] : informational;
    }
}
