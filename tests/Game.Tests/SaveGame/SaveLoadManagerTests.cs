using Drom.Backend;
using Drom.Main;
using Drom.SaveLoad;
using Drom.Tutorial;
using Vellmar.Serialization;
using Vellmar.Serialization.Encrypt;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.SaveGame;

/// <summary>The save manager over a real save file, with the backend's ids, the tutorial and the view models scripted.</summary>
public sealed class SaveLoadManagerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zephrane-saves-").FullName;
    private readonly HeadlessHost _host = new();
    private readonly List<string> _events = new();
    private SaveLoadManager _manager = null!;
    private SaveDataRepository _repository = null!;

    public SaveLoadManagerTests()
    {
        try
        {
            Restart();
        }
        catch
        {
            // One failing set-up must not leave its engine current for every later test.
            Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>What the backend answers next; ids count up from 500.</summary>
    private Func<(bool, HTTPCreateUserIdResponse)> Backend { get; set; } = CountingBackend(500);

    private TutorialStep? Step { get; set; } = TutorialStep.Completed;

    private bool ViewModelsBuilt { get; set; } = true;

    private string SavePath => Path.Combine(_folder, "slot7.sav");

    private static Func<(bool, HTTPCreateUserIdResponse)> CountingBackend(int first)
    {
        var next = first;
        return () => (true, new HTTPCreateUserIdResponse { id = (next++).ToString() });
    }

    private void Restart(Action<SceneObject>? extra = null)
    {
        _host.LoadScene("Save", scene =>
        {
            var services = scene.CreateObject("Services");
            services.AddComponent<JsonSerializer>();
            services.AddComponent<RfcEncryption>();
            _repository = services.Add<SaveDataRepository>(r => r.Folder = _folder);
            _manager = services.AddComponent<SaveLoadManager>();
            _manager.UserIdRequest = () => Task.FromResult(Backend());
            _manager.TutorialStepSource = () => Step;
            _manager.ViewModelCreatedSource = () => ViewModelsBuilt;
            _manager.OnLoadStarted += () => _events.Add("load started");
            _manager.OnLoadFinished += () => _events.Add("load finished");
            _manager.OnSaveStarted += () => _events.Add("save started");
            _manager.OnSaveFinished += () => _events.Add("save finished");
            extra?.Invoke(services);
        });
        _events.Clear();
        _host.ClearLog();
    }

    private SaveData Start()
    {
        _host.RunUntilDone(_manager.InitializeAsync());
        return _manager.RawSaveData!;
    }

    /// <summary>The profiles in the file, read as a new start would.</summary>
    private List<SaveData> OnDisk() => _repository.Deserialize(File.ReadAllText(SavePath));

    private List<string> SaveLines() => _host.LogMessages().Where(m => m.StartsWith("SaveLoad | ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void AFirstStartWritesOneProfileWithTheBackendsIdAndTheSecondLoadsIt()
    {
        var first = Start();
        Assert.Equal(500, first.UserId);
        Assert.True(_manager.IsRepositoryLoadFinsihed);
        Assert.Equal(500, Assert.Single(OnDisk()).UserId);
        Assert.Equal(new[] { "SaveLoad | Load Default..", "SaveLoad | Load finished." }, SaveLines());
        Assert.Equal(new[] { "load started", "load finished" }, _events);
        // The profile is the record read back from the file, not the one created in memory.
        Assert.Same(_repository.First(_ => true), first);

        first.CurrencySaveData.Credits = 77;
        _manager.SaveWithoutTutorialCheck();
        Restart();
        var second = Start();
        Assert.Equal((500, 77), (second.UserId, second.CurrencySaveData.Credits));
        Assert.Equal(new[] { "SaveLoad | Load Save..", "SaveLoad | Load finished." }, SaveLines());
    }

    [Fact]
    public void EverySectionSurvivesASaveAndTheNextStart()
    {
        var profile = Start();
        profile.FleetSaveData.AddShip(new ShipSaveData("default_ship", "default", "Sparrow", new Dictionary<string, string> { ["s_w1"] = "g1" },
            61.5f, 2, ShipState.IsBeingRepaired, 10, 20));
        profile.FleetSaveData.CurrentShipId = "default_ship";
        profile.CurrencySaveData.Crystals = 33;
        profile.GalaxySaveData.CurrentPlanetId = "Tiliv";
        profile.GalaxySaveData.PlanetSaveDatas.Add(new PlanetSaveData { PlanetId = "Tiliv", IsVisited = true });
        profile.MissionsSaveData.PlanetMissions["Tiliv"] = [new MissionSaveData(Drom.Config.MissionType.COLLECT, Drom.Config.MissionDifficulty.HARD, Drom.Config.MissionLength.LONG, 1234)];
        profile.TimeSaveData.GlobalTime = 1_800_000_000.5;
        profile.AdsSaveData.AdSaveDatas.Add(new AdSaveData { FeatureId = "Ad_Rewards", TimeStamp = 99 });
        profile.TutorialSaveData.ActiveTutorialStep = 3000;
        profile.achievementSaveData.DefeatedBosses = 4;
        profile.NotificationsData.LastVIPLevel = 0;
        var written = new JsonSerializer().Serialize(profile);
        _manager.SaveWithoutTutorialCheck();

        Restart();
        Assert.Equal(written, new JsonSerializer().Serialize(Start()));
    }

    [Fact]
    public void WithoutABackendTheFirstStartIsRecoverableAndTheRetryWritesTheProfileOnceItAnswers()
    {
        Backend = () => (false, new HTTPCreateUserIdResponse());
        var error = Assert.Throws<RecoverableGameLoadException>(() => _host.RunUntilDone(_manager.InitializeAsync()));
        Assert.Equal("Could not create new UserId.", error.Message);
        Assert.False(File.Exists(SavePath));
        Assert.False(_manager.IsFinished);

        Backend = CountingBackend(42);
        _host.RunUntilDone(_manager.RetryInitializeAsync());
        Assert.Equal(42, Assert.Single(OnDisk()).UserId);
        Assert.Equal(new[] { "load started", "load started", "load finished" }, _events);

        // A reply that is no id record counts as no answer.
        Restart();
        File.Delete(SavePath);
        Backend = () => throw new BackendReplyException(typeof(HTTPCreateUserIdResponse), null);
        var unreadable = Assert.Throws<RecoverableGameLoadException>(() => Start());
        Assert.Equal("Could not create new UserId.", unreadable.Message);
        Assert.False(File.Exists(SavePath));
        Backend = CountingBackend(42);
        _host.RunUntilDone(_manager.RetryInitializeAsync());
        _events.Clear();

        // A finished step's retry does nothing.
        _host.RunUntilDone(_manager.RetryInitializeAsync());
        Assert.Empty(_events);
    }

    [Theory]
    [InlineData("7", 7)]
    [InlineData(" +12 ", 12)]
    [InlineData("-3", -3)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("2147483648", null)]
    [InlineData("4.2", null)]
    [InlineData("0x10", null)]
    [InlineData("", null)]
    [InlineData("1 2", null)]
    public void TheBackendsIdIsReadAsA32BitDecimalOrStartUpStops(string text, int? expected)
    {
        Backend = () => (true, new HTTPCreateUserIdResponse { id = text });
        if (expected is int id)
        {
            Assert.Equal(id, Start().UserId);
            return;
        }
        var error = Assert.Throws<CriticalGameLoadException>(() => Start());
        Assert.Equal("Could not parse UserId. " + text, error.Message);
        Assert.False(File.Exists(SavePath));
    }

    [Fact]
    public void AProfileWithoutIdGetsOneInMemoryAndTheFileKeepsMinusOneUntilTheNextSave()
    {
        _repository.Add(new SaveData());
        _repository.Save();
        Restart();

        Assert.Equal(500, Start().UserId);
        Assert.Equal(-1, Assert.Single(OnDisk()).UserId);
        _manager.SaveWithoutTutorialCheck();
        Assert.Equal(500, Assert.Single(OnDisk()).UserId);

        // Without a backend the repair is recoverable, and the retry reads the file again.
        _repository.Clear();
        _repository.Add(new SaveData());
        _repository.Save();
        Restart();
        Backend = () => (false, new HTTPCreateUserIdResponse());
        Assert.Throws<RecoverableGameLoadException>(() => Start());
        Backend = CountingBackend(9);
        _host.RunUntilDone(_manager.RetryInitializeAsync());
        Assert.Equal(9, _manager.RawSaveData!.UserId);
    }

    [Fact]
    public void ARunAgainAsInAConfigurationReloadRereadsTheFileAndDropsUnsavedChanges()
    {
        var first = Start();
        first.CurrencySaveData.Credits = 40;
        _manager.SaveWithoutTutorialCheck();
        first.CurrencySaveData.Credits = 99;
        _events.Clear();

        var again = Start();
        Assert.NotSame(first, again);
        Assert.Equal((500, 40), (again.UserId, again.CurrencySaveData.Credits));
        Assert.Equal(new[] { "load started", "load finished" }, _events);
        Assert.True(_manager.IsRepositoryLoadFinsihed);
    }

    [Fact]
    public void AutomaticSavesWaitForTheEndOfTheTutorial()
    {
        var profile = Start();
        var before = File.ReadAllText(SavePath);
        profile.CurrencySaveData.Credits = 5;

        foreach (var step in new TutorialStep?[] { null, TutorialStep.Start, TutorialStep.OnComplete })
        {
            Step = step;
            _host.ClearLog();
            _manager.SaveAfterTutorialCheck();
            Assert.Equal(new[] { "SaveLoad | Automatic Save blocked by Tutorial" }, SaveLines());
            Assert.Equal(before, File.ReadAllText(SavePath));
        }

        Step = TutorialStep.Completed;
        _host.ClearLog();
        _manager.SaveAfterTutorialCheck();
        Assert.Equal(new[] { "SaveLoad | Save..", "SaveLoad | Save finished." }, SaveLines());
        Assert.Equal(5, Assert.Single(OnDisk()).CurrencySaveData.Credits);
    }

    [Fact]
    public void PauseAndQuitSaveOnceLoadedAndResumingDoesNothing()
    {
        _host.Engine.SetPaused(true);
        _host.Engine.SetPaused(false);
        Assert.False(File.Exists(SavePath));

        var profile = Start();
        _events.Clear();
        profile.CurrencySaveData.Credits = 1;
        _host.Engine.SetPaused(true);
        Assert.Equal(1, Assert.Single(OnDisk()).CurrencySaveData.Credits);
        Assert.Equal(new[] { "save started", "save finished" }, _events);

        profile.CurrencySaveData.Credits = 2;
        _host.Engine.SetPaused(false);
        Assert.Equal(1, Assert.Single(OnDisk()).CurrencySaveData.Credits);

        _host.Engine.Quit();
        Assert.Equal(2, Assert.Single(OnDisk()).CurrencySaveData.Credits);
    }

    [Fact]
    public void ASaveBeforeTheViewModelsOrOfAnUnsetImportIsRefusedWithoutEvents()
    {
        Start();
        var before = File.ReadAllText(SavePath);
        _events.Clear();

        ViewModelsBuilt = false;
        _manager.SaveWithoutTutorialCheck();
        Assert.Contains("Trying to save before view model is created. Aborting save", _host.LogMessages(LogType.Error));

        _manager.SaveImportInstead = true;
        _manager.SaveWithoutTutorialCheck();
        Assert.Contains("Saving, but I have to save the import instead.", _host.LogMessages(LogType.Warning));
        Assert.Contains("Trying to save import data, but it wasn't set. Did you forget to set it beforehand?", _host.LogMessages(LogType.Error));

        Assert.Empty(_events);
        Assert.Equal(before, File.ReadAllText(SavePath));
    }

    [Fact]
    public void AfterAnExportEverySaveWritesTheFreshProfileAndTheRestartImportsIt()
    {
        var exported = Start();
        exported.CurrencySaveData.Credits = 900;
        var text = _manager.SerializeCurrentSave();
        Assert.Equal(900, Assert.Single(_repository.Deserialize(text)).CurrencySaveData.Credits);
        Assert.Equal(0, Assert.Single(OnDisk()).CurrencySaveData.Credits);

        _host.RunUntilDone(_manager.PrepareForExport());
        Assert.True(_manager.SaveImportInstead);
        var fresh = _manager.NextImportSaveData!;
        Assert.Equal(501, fresh.UserId);
        Assert.Same(exported, _manager.RawSaveData);

        // Even during the tutorial, and before the view models exist, the armed profile is written.
        Step = TutorialStep.Start;
        ViewModelsBuilt = false;
        _host.Engine.SetPaused(true);
        var written = Assert.Single(OnDisk());
        Assert.Equal((501, 0), (written.UserId, written.CurrencySaveData.Credits));
        Assert.Equal(500, Assert.Single(_repository.Deserialize(_manager.SerializeCurrentSave())).UserId);

        _events.Clear();
        _host.ClearLog();
        _host.RunUntilDone(_manager.ImportSave());
        Assert.False(_manager.SaveImportInstead);
        Assert.Null(_manager.NextImportSaveData);
        Assert.Equal(501, _manager.RawSaveData!.UserId);
        Assert.NotSame(fresh, _manager.RawSaveData);
        Assert.Empty(_events);
        Assert.Empty(SaveLines());

        // The exported text reads back on another device as the exported profile.
        var imported = _manager.Deserialize(text);
        Assert.Equal((500, 900), (imported.UserId, imported.CurrencySaveData.Credits));
    }

    [Fact]
    public void ImportingAnotherDevicesTextKeepsItsIdAndAnImportWithNothingArmedRewritesTheCurrentProfile()
    {
        var other = new SaveData { UserId = 31337 };
        other.CurrencySaveData.Crystals = 12;
        _repository.Add(other);
        var text = _repository.Serialize();
        _repository.Clear();

        Start();
        var read = _manager.Deserialize(text);
        Assert.Equal(500, _manager.RawSaveData!.UserId);
        _manager.ArmImport(read);
        _host.RunUntilDone(_manager.ImportSave());
        Assert.Equal((31337, 12), (_manager.RawSaveData!.UserId, _manager.RawSaveData.CurrencySaveData.Crystals));
        Assert.Equal(31337, Assert.Single(OnDisk()).UserId);

        _host.RunUntilDone(_manager.ImportSave());
        Assert.Contains("Trying to save import data, but it wasn't set. Did you forget to set it beforehand? Resetting it to current save.",
            _host.LogMessages(LogType.Error));
        Assert.Equal(31337, Assert.Single(OnDisk()).UserId);
    }

    [Fact]
    public void ASaveTextIsNeverLoggedAndABadOneArmsNothing()
    {
        Start();
        var text = _manager.SerializeCurrentSave();
        _host.ClearLog();
        _manager.Deserialize(text);
        Assert.Contains("Deserialize: \n[" + text.Length + " characters]", _host.LogMessages());
        Assert.DoesNotContain(_host.LogMessages(), m => m.Contains(text[..40], StringComparison.Ordinal));

        var otherPhrase = new RfcEncryption().Encrypt(new RfcEncryption().Decrypt(text, "slot7.sav"), "other.sav");
        Assert.ThrowsAny<Exception>(() => _manager.Deserialize(otherPhrase));
        Assert.ThrowsAny<Exception>(() => _manager.Deserialize("not a save"));

        var plain = new RfcEncryption().Decrypt(text, "slot7.sav");
        var empty = "{\"$type\": \"System.Collections.Generic.List`1[[Drom.SaveLoad.SaveData, Zephrane.Game]], System.Private.CoreLib\", \"$values\": []}";
        Assert.Throws<InvalidDataException>(() => _manager.Deserialize(new RfcEncryption().Encrypt(empty, "slot7.sav")));
        var foreign = plain.Replace("Drom.SaveLoad.RatingSaveData, Zephrane.Game", "System.IO.FileInfo, System.IO.FileSystem");
        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => _manager.Deserialize(new RfcEncryption().Encrypt(foreign, "slot7.sav")));
        Assert.False(_manager.SaveImportInstead);
        Assert.Null(_manager.NextImportSaveData);
    }

    [Fact]
    public void AnIncompleteImportIsRefusedBeforeItIsArmed()
    {
        Assert.Null(Record.Exception(() => SaveDataValidator.Validate(new SaveData())));
        Start();
        var plain = new RfcEncryption().Decrypt(_manager.SerializeCurrentSave(), "slot7.sav");
        // A list entry that is null would break the inventory far from the import.
        var broken = plain.Replace("\"items\": {", "\"items\": [null], \"x\": {");
        Assert.NotEqual(plain, broken);
        var error = Assert.Throws<InvalidDataException>(() => _manager.Deserialize(new RfcEncryption().Encrypt(broken, "slot7.sav")));
        Assert.Contains("missing", error.Message);

        var profile = new SaveData();
        profile.PlayerInventory.Add(null!);
        Assert.Throws<InvalidDataException>(() => _manager.ArmImport(profile));
        Assert.False(_manager.SaveImportInstead);
    }

    [Fact]
    public void AnInterruptedSaveNeverLosesThePreviousProfile()
    {
        var profile = Start();
        profile.CurrencySaveData.Credits = 10;
        _manager.SaveWithoutTutorialCheck();

        // Killed while the new file was being written: a half-written temporary file is all that is left.
        File.WriteAllText(SavePath + ".tmp", File.ReadAllText(SavePath)[..50]);
        Restart();
        var reloaded = Start();
        Assert.Equal(10, reloaded.CurrencySaveData.Credits);
        reloaded.CurrencySaveData.Credits = 11;
        _manager.SaveWithoutTutorialCheck();
        Assert.Equal(11, Assert.Single(OnDisk()).CurrencySaveData.Credits);
        Assert.False(File.Exists(SavePath + ".tmp"));

        // A write that fails half way passes its error to the caller and leaves the file as it was.
        var before = File.ReadAllBytes(SavePath);
        Directory.CreateDirectory(SavePath + ".tmp");
        reloaded.CurrencySaveData.Credits = 12;
        Assert.ThrowsAny<SystemException>(() => _manager.SaveWithoutTutorialCheck());
        Assert.Equal(before, File.ReadAllBytes(SavePath));
        Directory.Delete(SavePath + ".tmp");
        Restart();
        Assert.Equal(11, Start().CurrencySaveData.Credits);
    }
}
