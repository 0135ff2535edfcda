using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Zephrane.Engine.Raylib;

/// <summary>
/// DejaVu Sans (regular and bold) from the system, loaded at pixel sizes rounded up to a few buckets and
/// drawn scaled down to the exact size with bilinear filtering. Falls back to raylib's built-in font when
/// the files are missing. Needs the window's GL context.
/// </summary>
public sealed class FontCache : IDisposable
{
    /// <summary>Pixel sizes fonts are rasterised at; a request uses the smallest bucket at least as large.</summary>
    public static readonly int[] SizeBuckets = { 12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128, 160 };

    private static readonly string[] FallbackFolders =
    {
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts/dejavu-sans-fonts",
        "/usr/local/share/fonts",
        "/Library/Fonts",
    };

    private readonly Dictionary<int, Font> _fonts = new();
    private string? _regularPath;
    private string? _boldPath;
    private bool _resolved;
    private int[]? _codepoints;

    /// <summary>The DejaVu Sans file found (null when the built-in font is used).</summary>
    public string? RegularPath
    {
        get { Resolve(); return _regularPath; }
    }

    public string? BoldPath
    {
        get { Resolve(); return _boldPath; }
    }

    public static int BucketFor(float pixelSize)
    {
        foreach (var bucket in SizeBuckets)
        {
            if (bucket >= pixelSize - 0.01f) return bucket;
        }
        return SizeBuckets[^1];
    }

    /// <summary>A font for drawing at <paramref name="pixelSize"/> render-target pixels; pass that same size to the draw call.</summary>
    public Font Get(float pixelSize, bool bold = false)
    {
        var bucket = BucketFor(pixelSize);
        var key = bold ? -bucket : bucket;
        if (_fonts.TryGetValue(key, out var font)) return font;
        font = Load(bold ? BoldPath ?? RegularPath : RegularPath, bucket);
        _fonts.Add(key, font);
        return font;
    }

    public Vector2 Measure(string text, float pixelSize, bool bold = false, float spacing = 0f) =>
        Rl.MeasureTextEx(Get(pixelSize, bold), text, pixelSize, spacing);

    private Font Load(string? path, int size)
    {
        if (path is not null)
        {
            _codepoints ??= BuildCodepoints();
            var font = Rl.LoadFontEx(path, size, _codepoints, _codepoints.Length);
            if (Rl.IsFontValid(font) && font.GlyphCount > 0)
            {
                Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return font;
            }
            Log.Warning("Could not load the font '" + path + "'; using the built-in font.");
        }
        return Rl.GetFontDefault();
    }

    private void Resolve()
    {
        if (_resolved) return;
        _resolved = true;
        _regularPath = Find("DejaVu Sans:style=Book", "DejaVuSans.ttf");
        _boldPath = Find("DejaVu Sans:style=Bold", "DejaVuSans-Bold.ttf");
        if (_regularPath is null) Log.Warning("DejaVu Sans was not found (install fonts-dejavu-core); using the built-in font.");
    }

    private static string? Find(string pattern, string fileName)
    {
        var matched = FcMatch(pattern);
        // fc-match always answers with some font; only take it when it is the one asked for.
        if (matched is not null && Path.GetFileName(matched).Equals(fileName, StringComparison.OrdinalIgnoreCase) && File.Exists(matched)) return matched;
        foreach (var folder in FallbackFolders)
        {
            var candidate = Path.Combine(folder, fileName);
            if (File.Exists(candidate)) return candidate;
        }
        var windows = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Fonts), fileName);
        return File.Exists(windows) ? windows : null;
    }

    private static string? FcMatch(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add(pattern);
            using var process = Process.Start(info);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 && output.Length > 0 ? output.Trim() : null;
        }
        catch (Exception)
        {
            // No fontconfig on this system: the folder search follows.
            return null;
        }
    }

    /// <summary>Latin-1 plus the punctuation, currency and symbol glyphs game texts use.</summary>
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2030, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x221E, 0x2212, 0x2605, 0x2606, 0x2665, 0x2713, 0x2717, 0x25B2, 0x25BC, 0x25CF,
        });
        return list.ToArray();
    }

    public void Dispose()
    {
        var builtIn = Rl.GetFontDefault().Texture.Id;
        foreach (var font in _fonts.Values)
        {
            if (font.Texture.Id != builtIn) Rl.UnloadFont(font);
        }
        _fonts.Clear();
    }
}
