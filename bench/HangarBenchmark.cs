using System.Diagnostics;
using Drom.Config;
using Drom.Inventory;
using Drom.Localization;
using Drom.Main;
using Drom.SaveLoad;
using Drom.Scenes;
using Drom.UI;
using Drom.UI.Inventory;
using Zephrane.Engine;

namespace Zephrane.Bench;

/// <summary>
/// The menu's hangar headless over a fresh profile with a fleet of 20: steps the viewed ship through the fleet
/// (the redraw of header, stats and pips per step; pips must come from the pool once it is warm), then fills the
/// picker with 30 weapons and then with 300. The largest fill frame's time outside card building (the list's layout
/// and the rest of the frame) with 300 must stay within 1.5 times that with 30, both measured in this run; the same in
/// this thread's CPU time is printed beside it.
/// </summary>
internal static class HangarBenchmark
{
    private const int FleetSize = 20;
    private const int PickerItems = 300;
    private const int FewItems = 30;
    private const double OverheadRatio = 1.5;

    // "--frames" prints every fill frame; "--log" the game log.

    public static int Run(string[] args)
    {
        // Past the tutorial: a fresh profile would otherwise fly its first mission instead of showing the menu.
        using var menu = BenchServices.OpenMenu(args, () => MainMenuScreenManager.Instance is not null, services => services.AddComponent<Localizer>(),
            profile => profile.TutorialSaveData.ActiveTutorialStep = (int)Drom.Tutorial.TutorialStep.Completed);
        if (menu is null) return 1;
        var host = menu.Host;
        var boot = menu.Services;
        FrameHarness.WarmUp(host, 60);
        MainMenuScreenManager.Instance!.TransitionToScreen(Drom.Config.ID.MenuScreen.Hangar);
        FleetDisplay? display = null;
        if (!host.RunUntilReal(() => (display = SceneManager.FindFirst<FleetDisplay>()) is not null))
        {
            Console.Error.WriteLine("The hangar did not come up.");
            return 1;
        }
        var profile = boot.ViewModels.SaveViewModel!;
        var fleet = profile.FleetViewModel;
        var data = boot.Config.ConfigData!;
        var services = ShipServices.ForLoadedGame(data, profile.Links);
        var ids = data.ShipsConfigData.PlayerShipConfigList!.Select(s => s.Id).Where(id => id != "default").ToList();
        for (var i = 0; fleet.ShipViewModels.Count < FleetSize; i++)
        {
            var ship = host.RunUntilDone(ShipViewModel.CreateAsync(profile.SaveData, services.FindShipConfig(ids[i % ids.Count]),
                profile.CurrencyViewModel, profile.VIPViewModel, profile.FactionViewModel, services));
            fleet.AddShip(ship);
        }
        FrameHarness.WarmUp(host, 120);

        // Warm-up: one round through the fleet fills the pip pools.
        var hangar = display!;
        FrameHarness.WarmUp(FleetSize, () => Step(host, hangar));
        var pipsBefore = Pips(hangar);
        var switchMs = FrameHarness.Measure(FleetSize, hangar.ShowNextShip).MeanMs;
        FrameHarness.WarmUp(host, 10);
        var pipsCreated = Pips(hangar) - pipsBefore;

        var weapons = data.ItemsConfigData.WeaponItems!.WeaponItems!;
        var added = 0;
        void AddWeapons(int count)
        {
            for (var i = 0; i < count; i++, added++) profile.InventoryViewModel.AddItem(new WeaponItem(weapons[added % weapons.Count]));
        }
        fleet.ViewedShip.Value = fleet.ShipViewModels[0];
        FrameHarness.WarmUp(host, 1);
        var picker = hangar.EditShipModulesDisplay!;
        var idleMs = FrameHarness.Measure(host, 30).MeanMs;
        var slot = fleet.ViewedShip.Value.SlotViewModels.First(s => s.SlotConfigData.Type == ShipSlotType.Weapon);
        var printFrames = args.Contains("--frames");

        AddWeapons(FewItems);
        // Warm-up: one fill first, so neither measured fill pays for code run the first time.
        FillPhase(host, picker, slot, false);
        var few = FillPhase(host, picker, slot, printFrames);
        AddWeapons(PickerItems - FewItems);
        var many = FillPhase(host, picker, slot, printFrames);
        if (few.Failed || many.Failed) return 1;
        var ratio = many.MaxOverheadMs / few.MaxOverheadMs;

        var c = System.Globalization.CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c,
            $"hangar switch ms: {switchMs:F3}; pips created after warm-up: {pipsCreated}; picker fill frames: {many.Frames}; max fill ms per frame: {many.MaxMs:F1}"));
        // The frames above include the rest of the menu (and the layout of the growing list): the idle frame for scale.
        Console.WriteLine(string.Create(c, $"idle menu frame ms: {idleMs:F1}"));
        Console.WriteLine(string.Create(c,
            $"picker fill of {FewItems}: {few.Frames} frames, {few.Cards} cards, largest frame {few.MaxMs:F1} ms, outside card building {few.MaxOverheadMs:F1} ms ({Cpu(few)})"));
        Console.WriteLine(string.Create(c,
            $"picker fill of {PickerItems}: {many.Frames} frames, {many.Cards} cards, largest frame {many.MaxMs:F1} ms, outside card building {many.MaxOverheadMs:F1} ms ({Cpu(many)})"));
        // On a loaded machine the wall clock also holds the waits for a core: the same ratio in this thread's CPU time, for comparison.
        if (ThreadClock.IsAvailable)
            Console.WriteLine(string.Create(c, $"picker fill overhead {PickerItems}/{FewItems} in CPU time: {many.MaxCpuOverheadMs / few.MaxCpuOverheadMs:0.00}"));
        Console.WriteLine(string.Create(c, $"picker fill overhead {PickerItems}/{FewItems}: {ratio:0.00}"));
        var ok = pipsCreated == 0;
        if (ratio > OverheadRatio)
        {
            Console.Error.WriteLine(string.Create(c, $"The largest fill frame's time outside card building grows more than {OverheadRatio} times from {FewItems} to {PickerItems} items."));
            ok = false;
        }
        return ok ? 0 : 1;
    }

    private static string Cpu(Fill fill) => ThreadClock.IsAvailable ? FormattableString.Invariant($"CPU {fill.MaxCpuOverheadMs:F1} ms") : "no CPU clock";

    /// <summary>A fill's frames and cards; the largest frame's wall time; the largest time outside card building in wall time and in this thread's CPU time.</summary>
    private sealed record Fill(int Frames, int Cards, double MaxMs, double MaxOverheadMs, double MaxCpuOverheadMs, bool Failed);

    /// <summary>
    /// Opens the picker on the slot and runs frames until its fill is done: the opening counts as the first frame
    /// (a tap opens it inside a frame). Per frame, the time outside card building is the frame's minus what the
    /// picker metered for taking and setting up cards, in wall time and in this thread's CPU time (where the platform
    /// tells it; else the wall figure stands for both).
    /// </summary>
    private static Fill FillPhase(HeadlessHost host, EditShipModulesDisplay picker, ShipSlotViewModel slot, bool printFrames)
    {
        picker.CloseButton_OnClick();
        FrameHarness.WarmUp(host, 30);
        var built = 0.0;
        var builtCpu = 0.0;
        var maxCpuOverhead = 0.0;
        var maxOverhead = 0.0;
        // The collector's pauses land in whichever frame allocates when it runs: printed per frame for the reader.
        var paused = GC.GetTotalPauseDuration();
        var open = FrameHarness.Measure(1, () => picker.Initialize(slot));
        Account(open, 0);
        var fill = FrameHarness.MeasureWhile(_ => !picker.Fill.IsCompleted, () => host.Engine.RunFrame(FrameHarness.FrameSeconds), s => Account(s, s.Frames));
        if (picker.Fill.IsFaulted)
        {
            Console.Error.WriteLine("The picker fill failed: " + picker.Fill.Exception);
            return new Fill(0, 0, 0, 0, 0, true);
        }
        // The frame after the last card: the list's layout of what the last slice placed.
        var after = FrameHarness.Measure(1, () => host.Engine.RunFrame(FrameHarness.FrameSeconds));
        Account(after, fill.Frames + 1);
        return new Fill(1 + fill.Frames, picker.EntryInstances.Count, Math.Max(Math.Max(open.LastMs, fill.MaxMs), after.LastMs), maxOverhead, maxCpuOverhead, false);

        void Account(FrameStats stats, int frame)
        {
            var building = picker.BuildMilliseconds - built;
            built = picker.BuildMilliseconds;
            var buildingCpu = picker.BuildCpuMilliseconds - builtCpu;
            builtCpu = picker.BuildCpuMilliseconds;
            var cpu = stats.LastCpuMs;
            var overhead = stats.LastMs - building;
            var cpuOverhead = cpu >= 0 && picker.BuildCpuMilliseconds >= 0 ? cpu - buildingCpu : overhead;
            maxCpuOverhead = Math.Max(maxCpuOverhead, cpuOverhead);
            maxOverhead = Math.Max(maxOverhead, overhead);
            if (printFrames)
                Console.WriteLine(FormattableString.Invariant(
                    $"fill frame {frame}: {stats.LastMs:F1} ms (CPU {cpu:F1} ms), card building {building:F1} ms (CPU {buildingCpu:F1} ms), cards {picker.EntryInstances.Count}, GC pauses {(GC.GetTotalPauseDuration() - paused).TotalMilliseconds:F1} ms"));
            paused = GC.GetTotalPauseDuration();
        }
    }

    private static void Step(HeadlessHost host, FleetDisplay display)
    {
        display.ShowNextShip();
        host.Engine.RunFrame(1f / 60f);
    }

    private static int Pips(FleetDisplay display) => display.Owner.GetComponentsInChildren<StatsModule>(true).Count;
}
