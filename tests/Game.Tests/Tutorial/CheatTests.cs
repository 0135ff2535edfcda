using Drom.Cheats;
using Drom.Config;
using Drom.Debugging;
using Drom.Galaxy;
using Drom.Main;
using Drom.Rewards;
using Drom.SaveLoad;
using Drom.Scenes;
using Drom.UI.Buttons;
using Drom.UI.DebugHelper;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.Tutorial;

public sealed class CheatTests : IDisposable
{
    private readonly CheatBed _bed = new();

    public void Dispose() => _bed.Dispose();

    public static TheoryData<string, string> Balances => new()
    {
        { "credits", "1000 Credits added!" },
        { "crystals", "1000 Crystals added!" },
        { "federation", "1000 Federation XP added!" },
        { "pirates", "1000 Pirates XP added!" },
        { "technocrats", "1000 Technocrates XP added!" },
    };

    [Theory]
    [MemberData(nameof(Balances))]
    public void A_currency_or_faction_button_adds_its_default_amount_to_its_balance_only_and_says_so(string button, string message)
    {
        var currency = _bed.Profile.CurrencyViewModel;
        int Read(string b) => b switch
        {
            "credits" => currency.Credits.CurrentValue,
            "crystals" => currency.Crystals.CurrentValue,
            "federation" => currency.FactionPoints[FactionType.Military],
            "pirates" => currency.FactionPoints[FactionType.Pirates],
            _ => currency.FactionPoints[FactionType.Scientists],
        };
        var names = new[] { "credits", "crystals", "federation", "pirates", "technocrats" };
        var before = names.ToDictionary(n => n, Read);
        var panel = _bed.Panel;
        var shown = button switch
        {
            "credits" => _bed.Perform(() => CheatDisplay.AddCredits(panel.Currency), string.Format("{0} Credits added!", panel.Currency)),
            "crystals" => _bed.Perform(() => CheatDisplay.AddCrystals(panel.Currency), string.Format("{0} Crystals added!", panel.Currency)),
            "federation" => _bed.Perform(() => CheatDisplay.AddFactionPoints(FactionType.Military, panel.FactionPoints), message),
            "pirates" => _bed.Perform(() => CheatDisplay.AddFactionPoints(FactionType.Pirates, panel.FactionPoints), message),
            _ => _bed.Perform(() => CheatDisplay.AddFactionPoints(FactionType.Scientists, panel.FactionPoints), message),
        };

        Assert.Equal(message, shown);
        foreach (var n in names) Assert.Equal(before[n] + (n == button ? 1000 : 0), Read(n));
    }

    [Fact]
    public void The_credit_button_reads_the_amount_at_click_time_and_formats_it_into_its_message()
    {
        var scene = _bed.Panel.Owner.Scene!;
        var credits = scene.CreateObject("Credits").AddComponent<Button>();
        var panel = scene.CreateObject("SecondPanel").Add<CheatDisplay>(d => { d.SuccessText = _bed.Result; d.CreditsButton = credits; });
        _bed.Host.RunFrame();
        panel.Currency = 400;
        var before = _bed.Profile.CurrencyViewModel.Credits.CurrentValue;

        credits.OnClick.Invoke();
        _bed.Host.RunSeconds(1.1f);

        Assert.Equal(before + 400, _bed.Profile.CurrencyViewModel.Credits.CurrentValue);
        Assert.Equal("400 Credits added!", _bed.Result.Text);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 123456)]
    [InlineData(3, 5)]
    [InlineData(5, 99999999)]
    public void A_vip_button_leaves_exactly_the_threshold_of_its_level(int level, int balance)
    {
        var currency = _bed.Profile.CurrencyViewModel;
        currency.AddVIPPoints(balance);

        CheatDisplay.SetVIPLevel(level);

        Assert.Equal(_bed.Profile.VIPViewModel.LevelForIndex(level).PointsNeeded, currency.VIPPoints.CurrentValue);
        Assert.Equal(level, _bed.Profile.VIPViewModel.CurrentLevelIndex);
    }

    [Theory]
    [InlineData("", "invalid input")]
    [InlineData("999", "invalid index")]
    public void Quick_travel_without_a_known_index_changes_nothing_and_says_why(string input, string error)
    {
        var galaxy = _bed.Profile.GalaxyViewModel;
        var current = galaxy.CurrentPlanet;
        var visited = galaxy.VisitedPlanets.CurrentValue;
        _bed.Input.Text = input;

        Assert.Equal(error, _bed.Perform(_bed.Panel.QuickTravel, "restarting..."));
        Assert.Same(current, galaxy.CurrentPlanet);
        Assert.Equal(visited, galaxy.VisitedPlanets.CurrentValue);
    }

    [Fact]
    public void Quick_travel_to_a_text_that_is_no_number_is_logged_and_shows_nothing()
    {
        _bed.Input.Text = "abc";
        var exceptions = _bed.Host.LogEntries.Count(e => e.Type == LogType.Exception);

        Assert.Equal(string.Empty, _bed.Perform(_bed.Panel.QuickTravel, "restarting..."));
        Assert.Equal(exceptions + 1, _bed.Host.LogEntries.Count(e => e.Type == LogType.Exception));
    }

    [Fact]
    public void Quick_travel_to_a_planet_index_makes_that_planet_current_and_visited()
    {
        var galaxy = _bed.Profile.GalaxyViewModel;
        var target = galaxy.Planets.First(p => !p.WasVisited && !ReferenceEquals(p, galaxy.CurrentPlanet));
        _bed.Input.Text = target.PlanetConfigData.Index.ToString(System.Globalization.CultureInfo.InvariantCulture);

        Assert.Equal("restarting...", _bed.Perform(_bed.Panel.QuickTravel, "restarting..."));
        Assert.Same(target, galaxy.CurrentPlanet);
        Assert.True(target.WasVisited);
    }

    [Fact]
    public void The_next_system_button_visits_one_planet_and_once_all_are_visited_logs_and_shows_nothing()
    {
        var galaxy = _bed.Profile.GalaxyViewModel;
        var first = galaxy.Planets.First(p => !p.WasVisited);
        var visited = galaxy.VisitedPlanets.CurrentValue;

        Assert.Equal("Next system unlocked!", _bed.Perform(_bed.Panel.UnlockNextSystem, "Next system unlocked!"));
        Assert.True(first.WasVisited);
        Assert.Equal(visited + 1, galaxy.VisitedPlanets.CurrentValue);

        foreach (var p in galaxy.Planets) p.WasVisited = true;
        _bed.Host.RunSeconds(3.5f);
        var exceptions = _bed.Host.LogEntries.Count(e => e.Type == LogType.Exception);
        _bed.Panel.PerformCheat(_bed.Panel.UnlockNextSystem, "Next system unlocked!");
        _bed.Host.RunSeconds(1.1f);
        Assert.Equal(exceptions + 1, _bed.Host.LogEntries.Count(e => e.Type == LogType.Exception));
        Assert.Equal(0f, _bed.Result.Alpha);
    }

    [Fact]
    public void The_all_achievements_button_adds_two_of_every_item_template_and_two_ships_of_every_type()
    {
        var config = _bed.Config.ConfigData;
        var inventory = _bed.Profile.InventoryViewModel;
        var fleet = _bed.Profile.FleetViewModel;
        string[] templates = [
            .. (config.ItemsConfigData.WeaponItems?.WeaponItems ?? []).Select(t => t.ItemTemplateId),
            .. (config.ItemsConfigData.ModuleItems?.ShipBonusModuleItems ?? []).Select(t => t.ItemTemplateId),
            .. (config.ItemsConfigData.ModuleItems?.WeaponBonusModuleItems ?? []).Select(t => t.ItemTemplateId),
            .. (config.ItemsConfigData.SpecialItems?.SpecialItems ?? []).Select(t => t.ItemTemplateId),
        ];
        var shipTypes = config.ShipsConfigData.PlayerShipConfigList!.Select(s => s.Id).ToList();
        Assert.NotEmpty(templates);
        // New ships bring their preinstalled items, equipped; the cheat's own copies lie loose in the inventory.
        int Loose(string id) => inventory.AllItems.Count(i => i.ItemTemplateID == id && i is not Drom.Inventory.IEquipment { IsEquipped: true });
        var itemsBefore = templates.Distinct().ToDictionary(id => id, Loose);
        var shipsBefore = fleet.ShipViewModels.GroupBy(s => s.ShipConfig.Id).ToDictionary(g => g.Key, g => g.Count());

        Assert.Equal("All achievements unlocked", _bed.Perform(_bed.Panel.UnlockAllAchievements, "All achievements unlocked"));
        // The ships are built one after the other, each awaiting its pictures.
        Assert.True(_bed.Host.RunUntilReal(() => fleet.ShipViewModels.Count == shipsBefore.Values.Sum() + 2 * shipTypes.Count), "the ships did not arrive");

        foreach (var id in templates.Distinct())
            Assert.Equal(itemsBefore[id] + 2 * templates.Count(t => t == id), Loose(id));
        foreach (var id in shipTypes)
            Assert.Equal(shipsBefore.GetValueOrDefault(id) + 2, fleet.ShipViewModels.Count(s => s.ShipConfig.Id == id));
        Assert.All(_bed.Profile.GalaxyViewModel.Planets, p => Assert.True(p.WasVisited));
        Assert.All(new[] { FactionType.Military, FactionType.Pirates, FactionType.Scientists },
            f => Assert.True(_bed.Profile.CurrencyViewModel.FactionPoints[f] >= 10000000));
    }

    [Fact]
    public void The_coupon_button_without_a_coupon_module_fails_with_its_text()
    {
        Assert.Equal("no module-", _bed.Perform(_bed.Panel.TestCoupon, "Coupon redeemed."));
    }

    [Fact]
    public void The_save_button_writes_the_profile_file_even_during_the_tutorial()
    {
        var path = _bed.Save.Repository.FilePath();
        if (File.Exists(path)) File.Delete(path);

        var shown = _bed.Perform(CheatDisplay.SaveGame, "Saved.");
        Assert.True(shown == "Saved.", string.Join("\n", _bed.Host.LogEntries.Where(e => e.Type >= LogType.Error).Select(e => e.Message)));
        Assert.True(_bed.Host.RunUntilReal(() => File.Exists(path)), "no save file was written");
    }

    [Fact]
    public void The_result_line_types_in_over_a_second_holds_two_and_fades_out_and_a_new_result_cuts_the_old_short()
    {
        var label = _bed.Result;
        _bed.Panel.ShowMessage("first message");
        _bed.Host.RunSeconds(0.5f);
        Assert.InRange(label.Text.Length, 1, "first message".Length - 1);

        _bed.Panel.ShowMessage("second");
        Assert.Equal(string.Empty, label.Text);
        Assert.Equal(1f, label.Alpha);
        _bed.Host.RunSeconds(1.05f);
        Assert.Equal("second", label.Text);
        _bed.Host.RunSeconds(1.9f);
        Assert.Equal(1f, label.Alpha);
        _bed.Host.RunSeconds(0.5f);
        Assert.Equal(0f, label.Alpha);
    }
}

public sealed class CheatPlacementTests
{
    [Fact]
    public void Cheat_behaviour_and_the_faction_point_button_remove_their_object_before_it_can_be_used()
    {
        using var host = new HeadlessHost(GameScenes.Register);
        host.Engine.SceneRegistry.Register("Empty", _ => { });
        host.LoadFirstScene("Empty");
        var scene = SceneManager.GetSceneByName("Empty")!;
        var marked = scene.CreateObject("Marked");
        marked.AddComponent<CheatBehaviour>();
        var button = scene.CreateObject("FactionButton");
        var click = button.AddComponent<Button>();
        var clicks = 0;
        button.Add<GetFactionPoints>(g => g.Args = [new RewardArgs(RewardType.Credits, 10)]);
        click.OnClick.AddListener(() => clicks++);

        host.RunFrames(2);

        Assert.False(marked.IsAlive());
        Assert.False(button.IsAlive());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_menu_holds_the_cheat_panel_and_the_mission_the_destroy_all_button_only_with_the_flag(bool cheats)
    {
        DeveloperOptions.Cheats = cheats;
        try
        {
            using var host = new HeadlessHost(GameScenes.Register);
            host.LoadFirstScene(MenuScene.Name);
            host.RunFrames(2);
            Assert.Equal(cheats, SceneManager.FindAll<CheatDisplay>().Count == 1 || FindInactive<CheatDisplay>(MenuScene.Name));
            SceneManager.LoadSceneAsync(GamePlayScene.Name, SceneLoadMode.Single);
            host.RunFrames(2);
            Assert.Equal(cheats, SceneManager.FindFirst<DebugHandler>() is not null);
        }
        finally
        {
            DeveloperOptions.Cheats = false;
        }
    }

    private static bool FindInactive<T>(string scene) where T : Component
    {
        var found = new List<T>();
        foreach (var root in SceneManager.GetSceneByName(scene)!.RootObjects) root.GetComponentsInChildren(found, includeInactive: true);
        return found.Count > 0;
    }
}
