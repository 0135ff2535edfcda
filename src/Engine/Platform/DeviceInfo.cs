using System.Runtime.InteropServices;

namespace Zephrane.Engine;

public readonly record struct ScreenResolution(int Width, int Height);

/// <summary>A screen rectangle in pixels, origin bottom-left.</summary>

/// <summary>
/// Device facts for reports and the settings screens. Machine facts are read from the runtime and /proc when
/// first asked for; window and graphics facts are set by the host (the headless defaults are a 540×960 window
/// and a "Software" graphics device).
/// </summary>
public static class DeviceInfo
{
    public const int DefaultScreenWidth = 540;
    public const int DefaultScreenHeight = 960;
    internal const string IdentifierFileName = "device-id";

    private static readonly Lock Gate = new();
    private static string? _model;
    private static string? _uniqueIdentifier;
    private static string? _processorType;
    private static int? _systemMemorySize;
    private static ScreenRect? _safeArea;

    static DeviceInfo() => ResetHostFacts();

    /// <summary>The machine's product name (DMI) when readable, else "PC". Settable by the host.</summary>
    public static string Model
    {
        get => _model ??= ReadFirstLine("/sys/devices/virtual/dmi/id/product_name") ?? "PC";
        set => _model = value;
    }

    /// <summary>A random id created on first use and kept in the data folder, so it is stable per install (32 hex digits).</summary>
    public static string UniqueIdentifier
    {
        get
        {
            lock (Gate) return _uniqueIdentifier ??= LoadOrCreateIdentifier();
        }
    }

    public static string OperatingSystem => RuntimeInformation.OSDescription;

    /// <summary>The CPU model from /proc/cpuinfo when readable, else the process architecture.</summary>
    public static string ProcessorType
    {
        get => _processorType ??= ReadCpuModel() ?? RuntimeInformation.ProcessArchitecture.ToString();
        set => _processorType = value;
    }

    public static int ProcessorCount => Environment.ProcessorCount;

    /// <summary>Total memory in MB: MemTotal from /proc/meminfo, else what the GC sees as available.</summary>
    public static int SystemMemorySize
    {
        get => _systemMemorySize ??= ReadMemTotalMb() ?? (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        set => _systemMemorySize = value;
    }

    public static string GraphicsDeviceName { get; set; } = "Software";

    public static string GraphicsDeviceVersion { get; set; } = "Software";

    /// <summary>Graphics memory in MB.</summary>
    public static int GraphicsMemorySize { get; set; }

    public static int MaxTextureSize { get; set; }

    public static int GraphicsShaderLevel { get; set; }

    public static bool SupportsComputeShaders { get; set; }

    public static bool Supports3DTextures { get; set; }

    public static bool SupportsShadows { get; set; }

    public static int ScreenWidth { get; private set; }

    public static int ScreenHeight { get; private set; }

    public static float ScreenDpi { get; set; }

    public static ScreenResolution ScreenResolution => new(ScreenWidth, ScreenHeight);

    /// <summary>The part of the screen free of notches and bars; the whole window unless the host sets one.</summary>
    public static ScreenRect SafeArea
    {
        get => _safeArea ?? new ScreenRect(0, 0, ScreenWidth, ScreenHeight);
        set => _safeArea = value;
    }

    /// <summary>Called by the host whenever its window size changes.</summary>
    public static void SetScreenSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        ScreenWidth = width;
        ScreenHeight = height;
    }

    /// <summary>Forgets cached and host-set facts (tests, host restarts); the stored identifier is read again on next use.</summary>
    public static void Reset()
    {
        lock (Gate) _uniqueIdentifier = null;
        _model = null;
        _processorType = null;
        _systemMemorySize = null;
        ResetHostFacts();
    }

    private static void ResetHostFacts()
    {
        GraphicsDeviceName = "Software";
        GraphicsDeviceVersion = "Software";
        GraphicsMemorySize = 0;
        MaxTextureSize = 0;
        GraphicsShaderLevel = 0;
        SupportsComputeShaders = false;
        Supports3DTextures = false;
        SupportsShadows = false;
        ScreenDpi = 96f;
        _safeArea = null;
        SetScreenSize(DefaultScreenWidth, DefaultScreenHeight);
    }

    private static string LoadOrCreateIdentifier()
    {
        string path;
        try
        {
            path = Path.Combine(AppPaths.DataFolder, IdentifierFileName);
            if (File.Exists(path) && Guid.TryParse(File.ReadAllText(path).Trim(), out var stored)) return stored.ToString("N");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // No usable data folder: the id then lasts for this run only.
            return Guid.NewGuid().ToString("N");
        }

        var id = Guid.NewGuid().ToString("N");
        try
        {
            AtomicFile.WriteAllText(path, id);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }

        return id;
    }

    private static string? ReadFirstLine(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            using var reader = new StreamReader(path);
            var line = reader.ReadLine()?.Trim();
            return string.IsNullOrEmpty(line) ? null : line;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string? ReadCpuModel()
    {
        var value = ReadProcField("/proc/cpuinfo", "model name");
        return string.IsNullOrEmpty(value) ? null : value;
    }

    private static int? ReadMemTotalMb()
    {
        // "MemTotal:       16314216 kB"
        var value = ReadProcField("/proc/meminfo", "MemTotal");
        if (value is null) return null;
        var parts = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length > 0 && long.TryParse(parts[0], out var kb) && kb > 0 ? (int)Math.Min(kb / 1024, int.MaxValue) : null;
    }

    private static string? ReadProcField(string path, string field)
    {
        try
        {
            if (!File.Exists(path)) return null;
            foreach (var line in File.ReadLines(path))
            {
                var colon = line.IndexOf(':');
                if (colon > 0 && line.AsSpan(0, colon).Trim().SequenceEqual(field)) return line[(colon + 1)..].Trim();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }

        return null;
    }
}
