using System.Diagnostics;
using System.Globalization;
using Drom.Config;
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
/// lists are rebuilt and their cards replaced. Then the same with every stock layout's weapon slots doubled. A redraw
/// must allocate at most 64 KB, its time must grow no more than linearly with the stock (2x/1x ≤ 2.2, same run), and
/// what the old cards held must be released (the live heap after 100 redraws must not grow).
/// </summary>
internal static class ShopBenchmark
{
    private const int Redraws = 100;
    private const int WarmUpRedraws = 20;
    private const long RetainedLimit = 512 * 1024;
    private const long AllocLimit = 64 * 1024;
    private const double RatioLimit = 2.2;

    public static int Run(string[] args)
    {
        AllocTypes = args.Contains("--alloc-types");
        ShopManager shop = null!;
        using var menu = BenchServices.OpenMenu(args, () => MainMenuScreenManager.Instance is not null, services =>
        {
            shop = services.AddComponent<ShopManager>();
            services.AddComponent<Localizer>();
        }, beforeMenu: h => h.RunUntilDone(shop.InitializeAsync()));
        if (menu is null) return 1;
        var host = menu.Host;
        var boot = menu.Services;
        FrameHarness.WarmUp(host, 120);
        MainMenuScreenManager.Instance!.TransitionToShopTab(2);
        FrameHarness.WarmUp(host, 60);
        if (SceneManager.FindAll<WeaponCollectionContainerItem>().Count() == 0)
        {
            Console.Error.WriteLine("The weapons tab shows no card.");
            return 1;
        }

        var c = CultureInfo.InvariantCulture;
        var (single, singleStock, retained) = Phase(host, shop, "shop redraw");
        foreach (var layout in boot.Config.ConfigData!.ShopConfigData.InventoryLayouts)
            layout.WeaponInventorySlots.AddRange(layout.WeaponInventorySlots.ToList());
        var (twice, twiceStock, _) = Phase(host, shop, "shop redraw 2x");
        var ratio = twice.Percentile(50) / single.Percentile(50);

        Console.WriteLine(string.Create(c, $"shop: {singleStock} periodic weapons, doubled {twiceStock}"));
        Console.WriteLine(string.Create(c, $"shop redraw frame ms p50/p99: {single.Percentile(50):0.00}/{single.Percentile(99):0.00}, doubled stock {twice.Percentile(50):0.00}/{twice.Percentile(99):0.00}"));
        Console.WriteLine(string.Create(c, $"shop alloc per redraw: {single.AllocatedPerFrame} B (target {AllocLimit}), doubled stock {twice.AllocatedPerFrame} B; retained after {Redraws} redraws: {retained} B"));
        Console.WriteLine(string.Create(c, $"shop redraw 2x/1x: {ratio:0.00}"));
        var ok = true;
        if (twiceStock != 2 * singleStock)
        {
            Console.Error.WriteLine("The doubled layout did not double the weapon stock.");
            ok = false;
        }
        if (single.Allocated > AllocLimit * Redraws)
        {
            Console.Error.WriteLine("A redraw allocates more than 64 KB.");
            ok = false;
        }
        if (ratio > RatioLimit)
        {
            Console.Error.WriteLine(string.Create(c, $"A redraw of twice the stock takes more than {RatioLimit} times one of the stock."));
            ok = false;
        }
        if (retained > RetainedLimit)
        {
            Console.Error.WriteLine("The redraws keep memory alive.");
            ok = false;
        }
        return ok ? 0 : 1;
    }

    private static (FrameStats Stats, int Stock, long Retained) Phase(HeadlessHost host, ShopManager shop, string name)
    {
        // Warm-up: the first redraws fill the pools and the caches.
        FrameHarness.WarmUp(WarmUpRedraws, () => Redraw(host, shop));
        RefreshMs = FrameMs = 0;
        var before = Live();
        // "--alloc-types" samples what the redraws allocate (about one sample per 100 KB).
        using var sampler = AllocTypes ? new AllocationSampler() : null;
        var stats = FrameHarness.Measure(Redraws, () => Redraw(host, shop));
        sampler?.Print(name);
        var retained = Live() - before;
        stats.Report(name);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: per redraw {RefreshMs / Redraws:0.00} ms rebuilding the lists and their cards, {FrameMs / Redraws:0.00} ms in the frame after"));
        return (stats, shop.PeriodicWeapons.Count, retained);
    }

    private static double RefreshMs, FrameMs;
    private static bool AllocTypes;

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
