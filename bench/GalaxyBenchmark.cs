using System.Numerics;
using Drom.Config;
using Drom.Galaxy;
using Drom.Inputs;
using Drom.Main;
using Drom.SaveLoad;
using Drom.Scenes;
using Zephrane.Engine;

namespace Zephrane.Bench;

/// <summary>
/// The menu's galaxy map headless over a fresh profile: idle frames (spinning planets, link fades, label placement),
/// then frames of a long glide that moves the camera rig and every label with it. Both must allocate nothing.
/// </summary>
internal static class GalaxyBenchmark
{
    private const int MeasuredFrames = 600;

    public static int Run(string[] args)
    {
        using var menu = BenchServices.OpenMenu(args, () => SceneManager.FindFirst<GalaxyView>() is { IsInitialized: true });
        if (menu is null) return 1;
        var host = menu.Host;
        // Warm-up: the rating check, the entry pass, the first link fades and label placements.
        FrameHarness.WarmUp(host, 300);

        var idle = FrameHarness.Measure(host, MeasuredFrames);
        var input = MenuInputManager.Instance!;
        // A slow deceleration keeps one glide running through all measured frames.
        input.KineticDeceleration = 0.05f;
        input.StartRoutine(input.KineticDecelerationRoutine(new Vector3(0f, 0f, 0.05f)));
        FrameHarness.WarmUp(host, 60);
        var rig = SceneManager.FindFirst<Drom.Cameras.MenuCameraController>()!;
        var from = rig.Transform.Position.Z;
        var glide = FrameHarness.Measure(host, MeasuredFrames);
        var moved = rig.Transform.Position.Z - from;

        var c = System.Globalization.CultureInfo.InvariantCulture;
        idle.Report("galaxy idle");
        glide.Report("galaxy glide");
        Console.WriteLine(string.Create(c, $"galaxy: the glide moved the rig {moved:0.00} units"));
        var p99 = Math.Max(idle.Percentile(99), glide.Percentile(99));
        var alloc = Math.Max(idle.AllocatedPerFrame, glide.AllocatedPerFrame);
        Console.WriteLine(string.Create(c, $"galaxy p99 ms per frame: {p99:0.00}; alloc per frame: {alloc} B"));
        var ok = true;
        if (idle.Allocated != 0 || glide.Allocated != 0)
        {
            Console.Error.WriteLine("The galaxy map's steady frame allocates.");
            ok = false;
        }
        if (moved <= 0f)
        {
            Console.Error.WriteLine("The glide did not move the camera rig.");
            ok = false;
        }
        return ok ? 0 : 1;
    }
}
