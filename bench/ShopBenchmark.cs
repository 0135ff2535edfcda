using System.Diagnostics;
using System.Globalization;
using Drom.Config;
using Drom.Galaxy;
using Drom.Localization;
using Drom.Main;
using Drom.SaveLoad;
using Drom.Scenes;
using Drom.Shop;
using Drom.UI;
using Zephrane.Engine;

namespace Zephrane.Bench;

/// <summary>
/// The trader's weapons tab headless over a fresh profile while the periodic stock is drawn anew, once a frame: the
/// lists are rebuilt and their cards replaced. The frame with the redraw must stay within a 60 Hz frame, and what
/// the old cards held must be released (the live heap after 100 redraws must not grow).
/// </summary>
internal static class ShopBenchmark
{
    private const int Redraws = 100;
    private const long RetainedLimit = 512 * 1024;

    public static int Run(string[] args)
    {
        BenchServices.UseLog(args);
        using var host = new HeadlessHost(GameScenes.Register);
        ShopManager shop = null!;
        BenchServices.Boot(host, services =>
        {
            shop = services.AddComponent<ShopManager>();
            services.AddComponent<Localizer>();
        });
        host.RunUntilDone(shop.InitializeAsync());
        host.RunUntilDone(SceneManager.LoadSceneAsync("Menu", SceneLoadMode.Single));
        if (!host.RunUntilReal(() => MainMenuScreenManager.Instance is not null))
        {
            Console.Error.WriteLine("The menu did not come up.");
            return 1;
        }
        FrameHarness.WarmUp(host, 120);
        MainMenuScreenManager.Instance!.TransitionToShopTab(2);
        FrameHarness.WarmUp(host, 60);
        var cards = SceneManager.FindAll<WeaponCollectionContainerItem>().Count();
        if (cards == 0)
        {
            Console.Error.WriteLine("The weapons tab shows no card.");
            return 1;
        }

        // Warm-up: the first redraws fill the pools and the caches.
        FrameHarness.WarmUp(20, () => Redraw(host, shop));
        var before = Live();
        var stats = FrameHarness.Measure(Redraws, () => Redraw(host, shop));
        var retained = Live() - before;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"shop: per redraw {RefreshMs / (Redraws + 20):0.00} ms rebuilding the lists and their cards, {FrameMs / (Redraws + 20):0.00} ms in the frame after"));

        var c = CultureInfo.InvariantCulture;
        stats.Report("shop redraw");
        Console.WriteLine(string.Create(c, $"shop: {cards} weapon cards on screen"));
        var p99 = stats.Percentile(99);
        Console.WriteLine(string.Create(c, $"shop redraw frame ms p99: {p99:0.00}; alloc per redraw: {stats.AllocatedPerFrame} B; retained after {Redraws} redraws: {retained} B"));
        var ok = true;
        if (p99 >= 16.7)
        {
            Console.Error.WriteLine("A redraw frame takes longer than a 60 Hz frame.");
            ok = false;
        }
        if (retained > RetainedLimit)
        {
            Console.Error.WriteLine("The redraws keep memory alive.");
            ok = false;
        }
        return ok ? 0 : 1;
    }

    private static double RefreshMs, FrameMs;

    private static void Redraw(HeadlessHost host, ShopManager shop)
    {
        var t0 = Stopwatch.GetTimestamp();
        shop.ForceItemRefresh();
        var t1 = Stopwatch.GetTimestamp();
        host.Engine.RunFrame(1f / 60f);
        var t2 = Stopwatch.GetTimestamp();
        RefreshMs += (t1 - t0) * 1000.0 / Stopwatch.Frequency;
        FrameMs += (t2 - t1) * 1000.0 / Stopwatch.Frequency;
    }

    private static long Live()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }
}
