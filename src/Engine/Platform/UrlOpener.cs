using System.Diagnostics;

namespace Zephrane.Engine;

/// <summary>Opens an address in the system browser.</summary>
public interface IUrlOpener
{
    /// <returns>False when the address was refused or could not be handed over.</returns>
    bool Open(string url);
}

public static class UrlPolicy
{
    /// <summary>Only absolute https addresses with a host leave the app; everything else (file:, custom schemes, relative text) is refused.</summary>
    public static bool IsAllowed(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    public static bool IsAllowed(string? url) => IsAllowed(url, out _);
}

/// <summary>Hands https addresses to xdg-open, started directly (no shell) with the address as its one argument.</summary>
public sealed class XdgUrlOpener : IUrlOpener
{
    private readonly Func<ProcessStartInfo, bool> _start;

    public XdgUrlOpener()
        : this(StartProcess)
    {
    }

    internal XdgUrlOpener(Func<ProcessStartInfo, bool> start)
    {
        _start = start;
    }

    public bool Open(string url)
    {
        if (!UrlPolicy.IsAllowed(url, out var uri)) return false;

        var info = new ProcessStartInfo("xdg-open")
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(uri!.AbsoluteUri);
        return _start(info);
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        try
        {
            using var process = Process.Start(info);
            return process is not null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return false;
        }
    }
}

/// <summary>Test stand-in: applies the same https rule and records the accepted addresses instead of opening them.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = new();

    public IReadOnlyList<string> Opened => _opened;

    public bool Open(string url)
    {
        if (!UrlPolicy.IsAllowed(url)) return false;
        _opened.Add(url);
        return true;
    }
}
