using Drom.Backend;
using Drom.Config;
using Drom.Inventory;
using Drom.Localization;
using Drom.Main;
using Drom.SaveLoad;
using Drom.Timing;
using Drom.Tutorial;
using Vellmar.Serialization.Encrypt;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.SaveGame;

/// <summary>The view-model step and the web save hook over a save manager with a real file and scripted ids.</summary>
public sealed class SaveViewModelManagerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zephrane-bundle-").FullName;
    private readonly HeadlessHost _host = new();
    private readonly SaveLoadManager _saves;
    private readonly SaveViewModelManager _viewModels;
    private readonly WebGLSaveLoadManager _web;
    private int _nextId = 70;

    public SaveViewModelManagerTests()
    {
        try
        {
            (_saves, _viewModels, _web) = CreateServices(_host, _folder, () => _nextId++);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    private static (SaveLoadManager, SaveViewModelManager, WebGLSaveLoadManager) CreateServices(HeadlessHost host, string folder, Func<int> nextId)
    {
        SaveLoadManager saves = null!;
        SaveViewModelManager viewModels = null!;
        WebGLSaveLoadManager web = null!;
        host.LoadScene("Services", scene =>
        {
            var services = scene.CreateObject("Services");
            services.AddComponent<Vellmar.Serialization.JsonSerializer>();
            services.AddComponent<RfcEncryption>();
            services.Add<Drom.Main.AssetManager>(a => a.Content = Drom.Main.DefaultAssetContent.Build());
            services.Add<ConfigManager>(c =>
            {
                c.loadMode = ConfigManager.LoadMode.LocalJSON;
                c.localConfigFile = PackagedConfigDocument.Name;
            });
            services.Add<Localizer>(l => l.fallbackLanguage = "en");
            services.Add<SaveDataRepository>(r => r.Folder = folder);
            saves = services.AddComponent<SaveLoadManager>();
            services.AddComponent<TimeManager>();
            viewModels = services.AddComponent<SaveViewModelManager>();
            web = services.AddComponent<WebGLSaveLoadManager>();
        });
        saves.UserIdRequest = () => Task.FromResult((true, new HTTPCreateUserIdResponse { id = nextId().ToString() }));
        host.RunUntilDone(ConfigManager.Instance!.InitializeAsync());
        return (saves, viewModels, web);
    }

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    // The ship pictures are drawn off the main thread.
    private void Build() => _host.RunUntilDone(_viewModels.InitializeAsync());

    private string SavePath => Path.Combine(_folder, "slot7.sav");

    private SaveData OnDisk() => Assert.Single(_saves.Repository.Deserialize(File.ReadAllText(SavePath)));

    [Fact]
    public void TheStepsCarryTheirMessagesAndDependenciesInOrder()
    {
        var config = ConfigManager.Instance!;
        var clock = TimeManager.Instance!;
        var steps = new (IGameLoadHandler Step, string Message, IGameLoadHandler?[] Dependencies)[]
        {
            (_saves, "Load save data", [config, Localizer.Instance]),
            (clock, "Synchronize time", [_saves]),
            (_viewModels, "Prepare gameplay", [_saves, config, clock]),
            (_web, "Initialize save management", [_viewModels]),
        };
        foreach (var (step, message, dependencies) in steps)
        {
            Assert.Equal(message, step.Message);
            Assert.Equal(dependencies, step.Dependencies!);
            Assert.False(step.IsFinished);
            Assert.Equal(0f, step.Progress);
        }

        var order = new List<IGameLoadHandler> { _web, _viewModels, clock, _saves, Localizer.Instance!, config };
        GameLoader.SortHandlersByDependencies(order);
        Assert.Equal(new IGameLoadHandler[] { Localizer.Instance!, config, _saves, clock, _viewModels, _web }, order);
    }

    [Fact]
    public void WithoutAProfileTheBuildFailsAndNoLiveSaveFollows()
    {
        var error = Assert.Throws<InvalidOperationException>(() => _host.RunUntilDone(_viewModels.InitializeAsync()));
        Assert.Contains("profile", error.Message);
        Assert.False(_viewModels.IsViewModelCreated);
        Assert.Null(_viewModels.SaveViewModel);
    }

    [Fact]
    public void TheBundleWrapsTheLoadedProfileAndARebuildReplacesIt()
    {
        _host.RunUntilDone(_saves.InitializeAsync());
        Build();
        Assert.True(_viewModels.IsFinished);
        Assert.Equal(1f, _viewModels.Progress);
        var first = _viewModels.SaveViewModel!;
        Assert.Same(_saves.RawSaveData, first.SaveData);
        Assert.Same(_saves.RawSaveData!.NotificationsData, first.NotificationsViewModel.Data);

        // After an import the profile is a new instance; the rebuild wraps it.
        _saves.ArmImport(new SaveData { UserId = 5 });
        _host.RunUntilDone(_saves.ImportSave());
        Build();
        Assert.NotSame(first, _viewModels.SaveViewModel);
        Assert.Same(_saves.RawSaveData, _viewModels.SaveViewModel!.SaveData);
        Assert.Equal(5, _viewModels.SaveViewModel.SaveData.UserId);
        Assert.True(_viewModels.IsViewModelCreated);

        // Once built, the live profile may be saved.
        _saves.TutorialStepSource = () => TutorialStep.Completed;
        _saves.RawSaveData.CurrencySaveData.Credits = 3;
        _saves.SaveAfterTutorialCheck();
        Assert.Equal(3, OnDisk().CurrencySaveData.Credits);
    }

    [Fact]
    public void ANewProfileBuildsIntoTheStarterState()
    {
        _host.RunUntilDone(_saves.InitializeAsync());
        _host.ClearLog();
        Build();
        var bundle = _viewModels.SaveViewModel!;
        var profile = bundle.SaveData;

        Assert.Equal(Enum.GetValues<ActionModuleType>(), profile.CurrencySaveData.Ammunition.Keys.Order());
        Assert.All(profile.CurrencySaveData.Ammunition.Values, v => Assert.Equal(0, v));
        Assert.Equal(Enum.GetValues<FactionType>().Order(), profile.CurrencySaveData.FactionPoints.Keys.Order());
        Assert.All(profile.CurrencySaveData.FactionPoints.Values, v => Assert.Equal(0, v));
        foreach (var buff in new[] { BuffType.Health, BuffType.Shield, BuffType.Damage, BuffType.AtkSpeed })
            Assert.Equal(0, profile.CurrencySaveData.Buffs[buff]);

        Assert.Equal(new[] { "blaster_starting", "bomb_1" }, profile.PlayerInventory.Select(i => i.ItemTemplateID));
        var ship = Assert.Single(profile.FleetSaveData.CurrentFleet);
        Assert.Equal(("default_ship", "default_ship"), (ship.Id, profile.FleetSaveData.CurrentShipId));
        Assert.Equal(profile.PlayerInventory.Select(i => i.Guid), new[] { ship.SlotAssignments["s_w1"], ship.SlotAssignments["s_s1"] });
        Assert.Same(bundle.FleetViewModel.ShipViewModels[0], bundle.FleetViewModel.SelectedShip.Value);
        // The VIP level's repair slots reach the fleet once the bundle exists: level 0 gives two.
        Assert.Equal(2, bundle.FleetViewModel.TotalRepairSlots.Value);

        // Every shown planet has a save entry; the missions were regenerated over that galaxy.
        Assert.NotEmpty(bundle.GalaxyViewModel.Planets);
        Assert.All(bundle.GalaxyViewModel.Planets, p => Assert.Contains(profile.GalaxySaveData.PlanetSaveDatas, d => d.PlanetId == p.Identifier));
        Assert.Same(bundle.GalaxyViewModel, bundle.MissionsViewModel.GalaxyViewModel);
        Assert.Same(bundle.GalaxyViewModel, Drom.UI.PlayerStateSources.Galaxy);

        var lines = _host.LogMessages(LogType.Info).ToList();
        Assert.True(lines.IndexOf("[AdSave] Entries.") < lines.IndexOf("[AdSave] Entries End."));
        Assert.Same(bundle.CurrencyViewModel, Drom.UI.PlayerStateSources.Currency);
        Assert.Same(bundle.FleetViewModel, Drom.UI.PlayerStateSources.Fleet);
    }

    [Fact]
    public void AFittedItemMissingFromTheInventoryLeavesItsSlotEmpty()
    {
        _host.RunUntilDone(_saves.InitializeAsync());
        Build();
        var profile = _saves.RawSaveData!;
        var weapon = profile.PlayerInventory.First(i => i.ItemTemplateID == "blaster_starting");
        profile.PlayerInventory.Remove(weapon);

        Build();
        var ship = Assert.Single(profile.FleetSaveData.CurrentFleet);
        Assert.False(ship.SlotAssignments.ContainsKey("s_w1"));
        Assert.True(ship.SlotAssignments.ContainsKey("s_s1"));
    }

    [Fact]
    public void ItemsAddedAndRemovedThroughTheBundleLeaveInventoryAndSlotsTogether()
    {
        _host.RunUntilDone(_saves.InitializeAsync());
        Build();
        var bundle = _viewModels.SaveViewModel!;
        var profile = bundle.SaveData;
        var special = profile.PlayerInventory.First(i => i.ItemTemplateID == "bomb_1");

        bundle.RemoveItemFromInventory(special);
        Assert.DoesNotContain(special, profile.PlayerInventory);
        Assert.False(profile.FleetSaveData.CurrentFleet[0].SlotAssignments.ContainsKey("s_s1"));

        _viewModels.AddItemToInventory(special);
        Assert.Contains(special, profile.PlayerInventory);
    }

    [Fact]
    public void AReplacedBundleNeverReachesTheNewOne()
    {
        _host.RunUntilDone(_saves.InitializeAsync());
        Build();
        var old = _viewModels.SaveViewModel!;
        Build();
        var current = _viewModels.SaveViewModel!;
        Assert.True(current.Links.IsViewModelCreated.CurrentValue);

        // Enough VIP points for the top level in the old bundle change only the old fleet.
        old.CurrencyViewModel.AddVIPPoints(10_000_000);
        Assert.NotEqual(2, old.FleetViewModel.TotalRepairSlots.Value);
        Assert.Equal(2, current.FleetViewModel.TotalRepairSlots.Value);
    }

    /// <summary>A profile that reads but that the bundle cannot be built over is a damaged file: backup first, then a new profile.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AProfileTheBundleFailsOverIsSetAsideForTheBackupOrANewProfile(bool withBackup)
    {
        _host.RunUntilDone(_saves.InitializeAsync());
        Build();
        var good = _saves.RawSaveData!.UserId;
        _saves.SaveWithoutTutorialCheck();
        _saves.RawSaveData.UserId = 99;
        // A ship of a kind the configuration does not know: the file reads, the fleet cannot be built.
        _saves.RawSaveData.FleetSaveData.CurrentFleet[0] = new ShipSaveData("default_ship", "no_such_ship", "Sparrow", new Dictionary<string, string>(), 50f, 0, ShipState.Active, -1, -1);
        _saves.SaveWithoutTutorialCheck();
        if (!withBackup) File.Delete(SavePath + ".bak");
        var damaged = File.ReadAllBytes(SavePath);

        _host.RunUntilDone(_saves.InitializeAsync());
        Assert.Equal(99, _saves.RawSaveData!.UserId);
        if (withBackup)
        {
            Build();
            Assert.Equal(good, _viewModels.SaveViewModel!.SaveData.UserId);
        }
        else
        {
            var error = Assert.Throws<DamagedSaveException>(Build);
            Assert.Equal(damaged, File.ReadAllBytes(error.KeptAt));
            var retry = _viewModels.RetryInitializeAsync();
            _host.RunUntilDone(retry);
            Assert.True(_viewModels.IsViewModelCreated);
            Assert.NotEqual(99, _viewModels.SaveViewModel!.SaveData.UserId);
        }
        Assert.Same(_saves.RawSaveData, _viewModels.SaveViewModel!.SaveData);
        Assert.Contains(Directory.GetFiles(_folder, "slot7.sav.damaged-*"), copy => File.ReadAllBytes(copy).SequenceEqual(damaged));
        // Saves work again, and write the profile now in use.
        _saves.SaveWithoutTutorialCheck();
        Assert.Equal(_saves.RawSaveData.UserId, OnDisk().UserId);
    }

    private static void Damage(SaveData profile, string kind)
    {
        var ship = profile.FleetSaveData.CurrentFleet[0];
        switch (kind)
        {
            case "credits": profile.CurrencySaveData.Credits = -500; break;
            case "crystals": profile.CurrencySaveData.Crystals = -1; break;
            case "step 999": profile.TutorialSaveData.ActiveTutorialStep = 999; break;
            case "step -5": profile.TutorialSaveData.ActiveTutorialStep = -5; break;
            case "item twice": profile.PlayerInventory.Add(profile.PlayerInventory[0]); break;
            case "ship twice": profile.FleetSaveData.CurrentFleet.Add(ship); break;
            case "item on two ships":
                profile.FleetSaveData.CurrentFleet.Add(new ShipSaveData("second_ship", ship.ShipTemplateId, "Second",
                    new Dictionary<string, string>(ship.SlotAssignments), 50f, 0, ShipState.Active, -1, -1));
                break;
            case "repair end":
                ship.ShipState = ShipState.IsBeingRepaired;
                ship.RepairStartedTimestamp = 1_700_000_000;
                ship.RepairFinishTimestamp = 1e15;
                break;
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    private static void AssertMended(SaveData profile, string kind)
    {
        var fleet = profile.FleetSaveData.CurrentFleet;
        switch (kind)
        {
            case "credits": Assert.Equal(0, profile.CurrencySaveData.Credits); break;
            case "crystals": Assert.Equal(0, profile.CurrencySaveData.Crystals); break;
            case "step 999" or "step -5": Assert.Equal((int)TutorialStep.Completed, profile.TutorialSaveData.ActiveTutorialStep); break;
            case "item twice": Assert.Equal(profile.PlayerInventory.Count, profile.PlayerInventory.Select(i => i.Guid).Distinct().Count()); break;
            case "ship twice": Assert.Single(fleet); break;
            case "item on two ships":
                Assert.Equal(2, fleet.Count);
                Assert.NotEmpty(fleet[0].SlotAssignments);
                Assert.Empty(fleet[1].SlotAssignments);
                break;
            case "repair end": Assert.InRange(fleet[0].RepairFinishTimestamp, 0, 1_700_000_000); break;
        }
    }

    /// <summary>
    /// Values no play could have left are mended as the profile loads or is read for an import, one warning naming
    /// each field; the file keeps them until the next save, and the view models build over the mended profile.
    /// </summary>
    [Theory]
    [InlineData("credits", "currency.credits")]
    [InlineData("crystals", "currency.crystals")]
    [InlineData("step 999", "tutorial.activeTutorialStep")]
    [InlineData("step -5", "tutorial.activeTutorialStep")]
    [InlineData("item twice", "inventory.items")]
    [InlineData("ship twice", "fleet.currFleet")]
    [InlineData("item on two ships", "fleet.currFleet.slots")]
    [InlineData("repair end", "fleet.currFleet.repairTime")]
    public void ALoadedOrImportedProfileIsMendedWhereNoPlayCouldLeaveIt(string kind, string field)
    {
        _host.RunUntilDone(_saves.InitializeAsync());
        Build();
        Damage(_saves.RawSaveData!, kind);
        _saves.SaveWithoutTutorialCheck();
        var written = File.ReadAllBytes(SavePath);
        var text = File.ReadAllText(SavePath);

        _host.ClearLog();
        _host.RunUntilDone(_saves.InitializeAsync());
        AssertMended(_saves.RawSaveData!, kind);
        var warning = Assert.Single(_host.LogMessages(LogType.Warning));
        Assert.Contains("The profile's " + field + " holds ", warning);
        Assert.Equal(written, File.ReadAllBytes(SavePath));
        Build();
        Assert.Same(_saves.RawSaveData, _viewModels.SaveViewModel!.SaveData);
        _host.RunFrames(3);
        Assert.DoesNotContain(_host.LogEntries, e => e.Type is LogType.Exception or LogType.Error);

        _host.ClearLog();
        AssertMended(_saves.Deserialize(text), kind);
        Assert.Contains("The profile's " + field + " holds ", Assert.Single(_host.LogMessages(LogType.Warning)));
    }

    [Fact]
    public void TheWebHookSavesLikeOtherAutomaticSaves()
    {
        _host.RunUntilDone(_saves.InitializeAsync());
        Build();
        _host.RunUntilDone(_web.InitializeAsync());
        Assert.True(_web.IsFinished);
        var before = File.ReadAllText(SavePath);

        _saves.TutorialStepSource = () => TutorialStep.Mission2;
        _host.ClearLog();
        _web.TriggerSave();
        Assert.Equal(new[] { "Trigger Save", "SaveLoad | Automatic Save blocked by Tutorial" },
            _host.LogMessages(LogType.Info).Where(m => m is "Trigger Save" || m.StartsWith("SaveLoad | ", StringComparison.Ordinal)));
        Assert.Equal(before, File.ReadAllText(SavePath));

        // After an export the fresh profile is written, tutorial or not; the developer key does the same.
        _host.RunUntilDone(_saves.PrepareForExport());
        Input.State.QueueKeyDown(WebGLSaveLoadManager.DeveloperKey);
        _host.RunFrame();
        Assert.Equal(_saves.NextImportSaveData!.UserId, OnDisk().UserId);
        Assert.NotEqual(_saves.RawSaveData!.UserId, OnDisk().UserId);
    }
}
