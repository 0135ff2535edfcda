using System.Diagnostics;
using System.Numerics;
using Drom.Scenes;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Zephrane.Bench;

/// <summary>
/// The UiGallery frame run headless: tweens and the animator move widgets, labels change, the pointer sweeps
/// over the widgets (hit-testing, hover), layout runs, and the draw list is built and walked as the window's UI
/// layer does (quads and text pieces; no GPU). The steady frame must allocate nothing.
/// </summary>
internal static class UiBenchmark
{
    private const int WarmUpFrames = 600;
    private const int MeasuredFrames = 2000;

    public static int Run(string[] args)
    {
        var galleryOk = Gallery();
        var screenOk = ScreenOrder();
        if (galleryOk && screenOk) return 0;
        Console.Error.WriteLine("The steady UI frame allocates.");
        return 1;
    }

    private static bool Gallery()
    {
        using var host = new HeadlessHost(GameScenes.Register);
        host.LoadFirstScene("UiGallery");
        var input = Input.State;
        var items = new List<UiDrawItem>();
        var ui = UiSystem.Get();
        var checksum = 0f;
        const float dt = 1f / 60f;

        void Frame(int i)
        {
            // A slow zig-zag over the screen: the pointer enters and leaves buttons, toggles and list items.
            var x = 20f + (i * 7) % 500;
            var y = 20f + (i * 3) % 920;
            input.QueueMouseMove(new Vector2(x, y));
            host.Engine.RunFrame(dt);
            checksum += WalkDrawList(ui, items);
        }

        var frame = 0;
        FrameHarness.WarmUp(WarmUpFrames, () => Frame(frame++));
        var stats = FrameHarness.Measure(MeasuredFrames, () => Frame(frame++));

        Console.WriteLine($"ui: UiGallery, {items.Count} graphics drawn per frame (checksum {checksum:0})");
        var c = System.Globalization.CultureInfo.InvariantCulture;
        stats.Report("ui");
        Console.WriteLine(string.Create(c, $"ui p50 ms per frame: {stats.Percentile(50):0.000}; alloc per frame: {stats.AllocatedPerFrame} B"));
        return stats.Allocated == 0;
    }

    /// <summary>Screen primitives ordered by sort key: 4000 in reverse order, the first collect and steady ones.</summary>
    private static bool ScreenOrder()
    {
        const int Elements = 4000;
        using var host = new HeadlessHost();
        host.LoadScene("ScreenOrder", scene =>
        {
            for (var i = 0; i < Elements; i++) scene.CreateObject("E").Add<ScreenShape>(s => s.SortOrder = Elements - i);
        });
        var results = new List<ScreenElement>(Elements);
        var t0 = Stopwatch.GetTimestamp();
        ScreenElements.Collect(results);
        var first = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        for (var i = 0; i < 50; i++) ScreenElements.Collect(results);
        var times = new double[1000];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < times.Length; i++)
        {
            var t = Stopwatch.GetTimestamp();
            ScreenElements.Collect(results);
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"screen order: {Elements} elements in reverse order: first collect {first:0.000} ms, steady p50 {times[times.Length / 2]:0.000} ms; alloc per collect: {allocated / times.Length} B"));
        return allocated == 0 && results[0].SortOrder == 1;
    }

    /// <summary>What the window's layer computes per graphic before it issues draw calls.</summary>
    private static float WalkDrawList(UiSystem ui, List<UiDrawItem> items)
    {
        ui.CollectDrawList(items);
        Span<Vector3> quad = stackalloc Vector3[4];
        var sum = 0f;
        foreach (var item in items)
        {
            var rect = item.Graphic.RectTransform;
            if (rect.Rect.Width <= 0f) continue;
            rect.GetWorldCorners(quad);
            sum += quad[0].X;
            if (item.Graphic is Label label)
            {
                var lines = label.Layout.Lines;
                for (var l = 0; l < lines.Count; l++)
                {
                    var pieces = lines[l].Pieces;
                    for (var p = 0; p < pieces.Count; p++) sum += pieces[p].Width;
                }
            }
        }
        return sum;
    }
}
