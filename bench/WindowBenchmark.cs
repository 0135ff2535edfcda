using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Zephrane.Bench;

/// <summary>
/// The window's frames: runs the built app (under a display, e.g. xvfb-run) on six scenes with
/// <c>--window-stats</c>, each on a fresh data folder, and prints its line per scene. Draw calls and uploads are
/// counts, so their targets hold on any machine: the heaviest fight and the menu screens against the counts the
/// world layer made before it drew in batches, and no texture upload in a steady frame.
/// </summary>
internal static partial class WindowBenchmark
{
    private sealed record Case(string Name, string StartText, double CallsBefore, double MaxShare, bool Covered, params string[] Args);

    // A screen that covers the map shows it from the kept picture in at least this share of frames (it is drawn again
    // only when the screen opens).
    private const double MinKeptShare = 0.99;

    // Every 240 frames a drag from the bottom: it taps through the loading screen and steers the ship (as CI does).
    private static readonly string Drags = string.Join("; ", Enumerable.Range(0, 60).Select(i => (200 + i * 240) + ":drag 270,880,270,760,230"));

    // Mean world draw calls per frame before the batched drawing (same scenes, same counting, measured with this
    // bench on the tree before it); the share is the target for now/before, 0 for none. The crowd is the heaviest
    // fight; boss 3 and the background mission draw a few dozen renderers of mostly different meshes, so their ratios
    // are only printed.
    private static readonly Case[] Cases =
    [
        new("crowd", "Spawn next wave.", 760.1, 0.1, false, "--mission", "crowd", "--input", Drags),
        new("boss3", "BONUS GOAL - BOSS Boss3", 35.1, 0, false, "--mission", "boss3", "--input", Drags),
        new("background", "Spawn next wave.", 23.0, 0, false, "--mission", "background", "--input", Drags),
        new("galaxy map", "Initialize GalaxyView", 136.0, 0.25, false, "--tutorial-step", "Completed", "--input", "1:wait Initialize GalaxyView"),
        new("trader", "Initialize GalaxyView", 136.0, 0.25, true, "--tutorial-step", "Completed", "--input", "1:wait Initialize GalaxyView; 30:tap 270,906"),
        new("hangar", "Initialize GalaxyView", 286.0, 0.25, true, "--tutorial-step", "Completed", "--input", "1:wait Initialize GalaxyView; 30:tap 167,906"),
    ];

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("The window measurement needs a display: run it under xvfb-run -a -s \"-screen 0 1280x1024x24\".");
            return 2;
        }
        var root = FindRoot();
        if (root is null)
        {
            Console.Error.WriteLine("The checkout (Zephrane.slnx) was not found above " + AppContext.BaseDirectory);
            return 1;
        }
        var only = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToHashSet(StringComparer.OrdinalIgnoreCase);
        var ok = true;
        var c = CultureInfo.InvariantCulture;
        foreach (var test in Cases)
        {
            if (only.Count > 0 && !only.Contains(test.Name.Replace(' ', '-'))) continue;
            var line = RunApp(root, test);
            if (line is null)
            {
                ok = false;
                continue;
            }
            Console.WriteLine("window " + test.Name + ": " + line);
            var calls = double.Parse(StatsPattern().Match(line).Groups["calls"].Value, c);
            var uploads = double.Parse(StatsPattern().Match(line).Groups["uploads"].Value, c);
            if (test.CallsBefore > 0)
            {
                var ratio = calls / test.CallsBefore;
                var target = test.MaxShare > 0 ? string.Create(c, $"target <= {test.MaxShare:0.00}") : "no target";
                Console.WriteLine(string.Create(c, $"window {test.Name} draw calls now/before: {ratio:0.000} ({calls:0.0} / {test.CallsBefore:0.0}; {target})"));
                if (test.MaxShare > 0 && ratio > test.MaxShare)
                {
                    Console.Error.WriteLine($"{test.Name}: too many draw calls per frame.");
                    ok = false;
                }
            }
            if (test.Covered)
            {
                var kept = double.Parse(KeptPattern().Match(line).Groups["kept"].Value, c) / 100;
                Console.WriteLine(string.Create(c, $"window {test.Name} map from the kept picture: {kept:0.000} of frames (target >= {MinKeptShare:0.00})"));
                if (kept < MinKeptShare)
                {
                    Console.Error.WriteLine($"{test.Name}: the covered map was drawn again in too many frames.");
                    ok = false;
                }
            }
            if (uploads > 0)
            {
                Console.Error.WriteLine($"{test.Name}: textures were uploaded in steady frames.");
                ok = false;
            }
        }
        return ok ? 0 : 1;
    }

    [GeneratedRegex(@"draw calls per frame (?<calls>[0-9.]+).*texture uploads per frame (?<uploads>[0-9.]+)")]
    private static partial Regex StatsPattern();

    [GeneratedRegex(@"world from the kept picture (?<kept>[0-9.]+) %")]
    private static partial Regex KeptPattern();

    private static string? RunApp(string root, Case test)
    {
        var data = Path.Combine(Path.GetTempPath(), "zephrane-window-" + Environment.ProcessId + "-" + test.Name.Replace(' ', '-'));
        if (Directory.Exists(data)) Directory.Delete(data, true);
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "run", "-c", "Release", "--no-build", "--project", "src/App", "--", "--ads", "none" }) start.ArgumentList.Add(a);
        foreach (var a in test.Args) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--window-stats");
        start.ArgumentList.Add(test.StartText);
        start.Environment["ZEPHRANE_DATA_DIR"] = Path.Combine(data, "data");
        start.Environment["ZEPHRANE_CONFIG_DIR"] = Path.Combine(data, "config");
        using var process = Process.Start(start)!;
        string? stats = null;
        var tail = new Queue<string>();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            if (e.Data.StartsWith("window stats: ", StringComparison.Ordinal)) stats = e.Data["window stats: ".Length..];
            lock (tail)
            {
                tail.Enqueue(e.Data);
                if (tail.Count > 20) tail.Dequeue();
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (tail)
            {
                tail.Enqueue(e.Data);
                if (tail.Count > 20) tail.Dequeue();
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Start-up on a busy machine takes a while; 1,500 frames of software GL more.
        if (!process.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            process.Kill(true);
            Console.Error.WriteLine(test.Name + ": the app did not finish within 10 minutes.");
        }
        process.WaitForExit();
        try { Directory.Delete(data, true); }
        catch (IOException) { }
        if (stats is not null && process.ExitCode == 0) return stats;
        Console.Error.WriteLine(test.Name + ": no measurement (exit code " + process.ExitCode + "). Last lines:");
        lock (tail) foreach (var l in tail) Console.Error.WriteLine("  " + l);
        return null;
    }

    private static string? FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Zephrane.slnx"))) return dir.FullName;
        }
        return null;
    }
}
