using Rl = Raylib_cs.Raylib;

namespace Zephrane.Engine.Raylib;

/// <summary>Reads a PNG without a window and counts its distinct colours (a blank frame has one).</summary>
public static class ScreenshotCheck
{
    /// <summary>Null when the file cannot be read.</summary>
    public static unsafe (int Width, int Height, int Colours)? Inspect(string path)
    {
        if (!File.Exists(path)) return null;
        Rl.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var image = Rl.LoadImage(path);
        try
        {
            if (!Rl.IsImageValid(image)) return null;
            var colours = Rl.LoadImageColors(image);
            try
            {
                var seen = new HashSet<uint>();
                var count = image.Width * image.Height;
                for (var i = 0; i < count; i++)
                {
                    var c = colours[i];
                    seen.Add((uint)c.R << 24 | (uint)c.G << 16 | (uint)c.B << 8 | c.A);
                }
                return (image.Width, image.Height, seen.Count);
            }
            finally
            {
                Rl.UnloadImageColors(colours);
            }
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }
}
