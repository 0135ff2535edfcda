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
/// picker with 300 weapons and reports how many frames the fill took and the longest frame of it.
/// </summary>
internal static class HangarBenchmark
{
    private const int FleetSize = 20;
    private const int PickerItems = 300;

    // "--frames" prints every fill frame; "--log" the game log.

    public static int Run(string[] args)
    {
        BenchServices.UseLog(args);
        using var host = new HeadlessHost(GameScenes.Register);
        // Past the tutorial: a fresh profile would otherwise fly its first mission instead of showing the menu.
        var boot = BenchServices.Boot(host, services => services.AddComponent<Localizer>(),
            profile => profile.TutorialSaveData.ActiveTutorialStep = (int)Drom.Tutorial.TutorialStep.Completed);
        host.RunUntilDone(SceneManager.LoadSceneAsync("Menu", SceneLoadMode.Single));
        if (!host.RunUntilReal(() => MainMenuScreenManager.Instance is not null))
        {
            Console.Error.WriteLine("The menu did not come up.");
            return 1;
        }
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
        for (var i = 0; i < PickerItems; i++) profile.InventoryViewModel.AddItem(new WeaponItem(weapons[i % weapons.Count]));
        fleet.ViewedShip.Value = fleet.ShipViewModels[0];
        FrameHarness.WarmUp(host, 1);
        var picker = hangar.EditShipModulesDisplay!;
        var idleMs = FrameHarness.Measure(host, 30).MeanMs;
        var slot = fleet.ViewedShip.Value.SlotViewModels.First(s => s.SlotConfigData.Type == ShipSlotType.Weapon);
        var firstMs = FrameHarness.Measure(1, () => picker.Initialize(slot)).MeanMs;
        var printFrames = args.Contains("--frames");
        var fill = FrameHarness.MeasureWhile(_ => !picker.Fill.IsCompleted, () => host.Engine.RunFrame(FrameHarness.FrameSeconds), s =>
        {
            if (printFrames) Console.WriteLine(FormattableString.Invariant($"fill frame {s.Frames}: {s.LastMs:F1} ms, cards {picker.EntryInstances.Count}"));
        });
        var frames = 1 + fill.Frames;
        var maxMs = Math.Max(firstMs, fill.MaxMs);
        if (picker.Fill.IsFaulted)
        {
            Console.Error.WriteLine("The picker fill failed: " + picker.Fill.Exception);
            return 1;
        }
        Console.WriteLine(FormattableString.Invariant(
            $"hangar switch ms: {switchMs:F3}; pips created after warm-up: {pipsCreated}; picker fill frames: {frames}; max fill ms per frame: {maxMs:F1}"));
        // The frames above include the rest of the menu (and the layout of the growing list): the idle frame for scale.
        Console.WriteLine(FormattableString.Invariant($"idle menu frame ms: {idleMs:F1}"));
        return pipsCreated == 0 ? 0 : 1;
    }

    private static void Step(HeadlessHost host, FleetDisplay display)
    {
        display.ShowNextShip();
        host.Engine.RunFrame(1f / 60f);
    }

    private static int Pips(FleetDisplay display) => display.Owner.GetComponentsInChildren<StatsModule>(true).Count;
}
