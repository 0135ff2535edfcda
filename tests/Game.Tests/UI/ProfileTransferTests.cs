/*
 * Moves a profile between two simulated devices through a loopback backend, using the real save
 * manager, serializer, encryption and save files under a temporary folder. The constructor loads
 * the shared configuration, `Device` then builds a save manager over its own folder, and `Popup`
 * puts a transfer popup on a canvas. A test starts the transfer on the popup, awaits its `Running`
 * task and compares the manager's memory with the file and the server. `_repository` is shared
 * state: it belongs to the device made last, so `OnDisk` reads that device's file. A test destroys
 * one device's save object before it makes the next.
 */
using Drom.Config;
using Drom.SaveLoad;
using Drom.Settings;
using Drom.Tutorial;
using Drom.UI;
using Drom.UI.Screens;
using Vellmar.Serialization;
using Vellmar.Serialization.Encrypt;
using Zephrane.Engine;
using Zephrane.Engine.UI;
using Zephrane.Game.Tests.Services;

namespace Zephrane.Game.Tests.UI;

/// <summary>A profile moved between two data folders through one loopback backend, with the real save manager and files.</summary>
public sealed class ProfileTransferTests : IDisposable
{
    private readonly ServiceBed _bed = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("zephrane-transfer-").FullName;
    /// <summary>
    /// Null until the first `Device` call, so `OnDisk` has nothing to read through before then.
    /// </summary>
    private SaveDataRepository _repository = null!;

    public ProfileTransferTests()
    {
        // The devices below bring their own save manager with a save file.
        _bed.Saves.DestroyImmediate();
        // `SaveServices` is static, so what is registered there does not go away with the object
        // destroyed above.
        SaveServices.Reset();
        try
        {
            LoadConfiguration();
        }
        catch
        {
            // xUnit does not call `Dispose` on a test class whose constructor threw, so the bed
            // and the folder are released here before the exception goes on.
            Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        SaveServices.Reset();
        _bed.Dispose();
        // An `IOException`, such as a file still being open, is swallowed so that clean-up cannot
        // fail a test whose assertions passed.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Starts a device on the folder of that name. `CreateDirectory` accepts an existing folder, so
    /// a second call with the same name starts from the files the first one left, which is how a
    /// restart is played out.
    /// </summary>
    private SaveLoadManager Device(string name)
    {
        SaveLoadManager manager = null!;
        var folder = Path.Combine(_folder, name);
        Directory.CreateDirectory(folder);
        _bed.Host.LoadScene(name, scene =>
        {
            var services = scene.CreateObject("Saves");
            services.AddComponent<JsonSerializer>();
            services.AddComponent<RfcEncryption>();
            _repository = services.Add<SaveDataRepository>(r => r.Folder = folder);
            manager = services.AddComponent<SaveLoadManager>();
            // Both sources get fixed answers, so the manager sees a completed tutorial and a
            // created view model without either being set up in the scene.
            manager.TutorialStepSource = () => TutorialStep.Completed;
            manager.ViewModelCreatedSource = () => true;
        });
        // Loading is finished before the manager is handed out; the tests read `RawSaveData`
        // straight away.
        _bed.Await(manager.InitializeAsync());
        return manager;
    }

    /// <summary>
    /// The callback assigns `popup` while the scene loads, and one frame is run before the popup is
    /// returned, so a test presses buttons on a popup that has been through a frame.
    /// </summary>
    private T Popup<T>(string scene, ObjectTemplate template) where T : Behaviour
    {
        T popup = null!;
        _bed.Host.LoadScene(scene, s => popup = template.Instantiate(UiNode.ScreenCanvas(s, "Canvas").Object).GetComponent<T>()!);
        _bed.Host.RunFrame();
        return popup;
    }

    /// <summary>
    /// Reads the file afresh instead of asking the manager, so it shows what a restart would find
    /// and not what the session holds. It throws if no save file has been written yet.
    /// </summary>
    private SaveData OnDisk() => _repository.Deserialize(File.ReadAllText(_repository.FilePath()))[0];

    [Fact]
    public void An_exported_profile_arrives_on_the_other_device_and_its_code_is_spent()
    {
        var first = Device("DeviceA");
        // The id is taken before the export because this device is destroyed before the comparison
        // is made.
        var exportedId = first.RawSaveData!.UserId;
        var export = Popup<ExportSavePopup>("ExportA", PopupTemplates.ExportSavePopup);
        export.Export();
        _bed.Await(export.Running!);
        var code = export.IdText!.Text;
        Assert.True(SaveTransferState.IsValidCode(code));
        // An export also arms a fresh profile with another id, so the exporting device does not
        // carry on with the profile it gave away.
        Assert.True(first.SaveImportInstead);
        Assert.NotEqual(exportedId, first.NextImportSaveData!.UserId);
        // The save service keeps itself across loads: the first device goes with its object.
        first.Owner.DestroyImmediate();

        var second = Device("DeviceB");
        Assert.NotEqual(exportedId, second.RawSaveData!.UserId);
        var import = Popup<ImportSavePopup>("ImportB", PopupTemplates.ImportSavePopup);
        import.IdInputField!.Text = code;
        import.Import();
        _bed.Await(import.Running!);

        Assert.Equal(SaveTransferState.Done, import.Owner.Find("Panel")!.GetComponent<Zephrane.Engine.Animation.Animator>()!.GetInteger("State"));
        // Already in the save file before the restart; the restart then loads it.
        Assert.Equal(exportedId, OnDisk().UserId);
        // The import is armed at this point but the session has not changed over; `ImportSave`
        // below makes the armed profile the current one and clears the flag.
        Assert.True(second.SaveImportInstead);
        _bed.Await(SaveServices.Transfer.ImportSave());
        Assert.Equal(exportedId, second.RawSaveData!.UserId);
        Assert.False(second.SaveImportInstead);
        // `Item1` is the success flag of the retrieval. False here means the code no longer yields
        // a profile, so it cannot be imported a second time.
        Assert.False(_bed.Await(_bed.Backend.RetrieveSavegame(code)).Item1);
    }
    /// <summary>The delete goes through but its reply is lost (and, in the second case, the check's too).</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_import_whose_delete_reply_is_lost_never_loses_the_profile(bool checkLostToo)
    {
        var first = Device("DeviceA");
        var exportedId = first.RawSaveData!.UserId;
        var export = Popup<ExportSavePopup>("ExportA", PopupTemplates.ExportSavePopup);
        export.Export();
        _bed.Await(export.Running!);
        var code = export.IdText!.Text;
        first.Owner.DestroyImmediate();

        var second = Device("DeviceB");
        var import = Popup<ImportSavePopup>("ImportB", PopupTemplates.ImportSavePopup);
        import.IdInputField!.Text = code;
        // The fault is set from the save event, so the upload and the download go through normally
        // and the replies start to get lost after the armed profile has been written.
        second.OnSaveFinished += () =>
        {
            // With null for the method the fault also covers the check that follows the DELETE;
            // otherwise that check gets its answer.
            if (second.SaveImportInstead)
                _bed.Server.Faults.Set(Zephrane.Backend.BackendFaultMode.DropReply, "/api/savegames", method: checkLostToo ? null : "DELETE");
        };
        import.Import();
        _bed.Await(import.Running!);
        // The retrieval below uses the same backend, so a fault left in place would lose its reply
        // too and make the result meaningless.
        _bed.Server.Faults.Clear();

        Assert.False(_bed.Await(_bed.Backend.RetrieveSavegame(code)).Item1);
        // Lists the files beside the save file that carry its name plus an import suffix. The list
        // is taken before the further saves below.
        var kept = Directory.GetFiles(Path.GetDirectoryName(_repository.FilePath())!, "slot7.sav.import-*");
        if (!checkLostToo)
        {
            // The check found the code gone, so the delete is known to have worked: the import
            // stays armed and no separate file is needed.
            Assert.True(second.SaveImportInstead);
            Assert.Empty(kept);
            // Two more saves show that the armed profile goes on being written, and that this
            // device's old profile does not come back into the file.
            second.SaveWithoutTutorialCheck();
            second.SaveWithoutTutorialCheck();
            Assert.Equal(exportedId, OnDisk().UserId);
            return;
        }
        // Not known to be gone from the server: the device keeps it in a file of its own, in the save file's form.
        Assert.False(second.SaveImportInstead);
        // Ordinary saves of the device's own profile must leave the kept download alone. The path
        // was listed before them and the file is read after them.
        second.SaveWithoutTutorialCheck();
        second.SaveWithoutTutorialCheck();
        Assert.Equal(exportedId, _repository.Deserialize(File.ReadAllText(Assert.Single(kept)))[0].UserId);
    }

    /// <summary>Killed after the export and before the restart: the file holds the fresh profile, the session still shows its own.</summary>
    [Fact]
    public void After_an_export_the_file_holds_the_fresh_profile_at_once()
    {
        var device = Device("DeviceA");
        var exported = device.RawSaveData!;
        var export = Popup<ExportSavePopup>("ExportA", PopupTemplates.ExportSavePopup);
        export.Export();
        _bed.Await(export.Running!);
        Assert.True(SaveTransferState.IsValidCode(export.IdText!.Text));

        var fresh = device.NextImportSaveData!;
        Assert.NotEqual(exported.UserId, fresh.UserId);
        // Compares references: the session goes on with the very object it had before the export.
        Assert.Same(exported, device.RawSaveData);
        // Killed now: the next start loads the fresh profile.
        Assert.Equal(fresh.UserId, OnDisk().UserId);
        // The backup holds the fresh profile as well, so falling back to it would not bring the
        // exported one back.
        Assert.Equal(fresh.UserId, _repository.Deserialize(File.ReadAllText(_repository.BackupPath()))[0].UserId);
        device.Owner.DestroyImmediate();
        // The same name gives the same folder, so this device starts from the files just checked.
        var restarted = Device("DeviceA");
        Assert.Equal(fresh.UserId, restarted.RawSaveData!.UserId);
    }

    /// <summary>The configuration an import's view models are built with; the devices share it.</summary>
    private void LoadConfiguration()
    {
        _bed.Host.LoadScene("Config", scene =>
        {
            var services = scene.CreateObject("Config");
            services.Add<Drom.Main.AssetManager>(a => a.Content = Drom.Main.DefaultAssetContent.Build());
            services.Add<ConfigManager>(c =>
            {
                // Local mode with the packaged document's name keeps the configuration independent
                // of the loopback backend.
                c.loadMode = ConfigManager.LoadMode.LocalJSON;
                c.localConfigFile = PackagedConfigDocument.Name;
            });
        });
        _bed.Await(ConfigManager.Instance!.InitializeAsync());
    }

    /// <summary>
    /// A profile that deciphers but that no view model can be built over here (a save from another version) is
    /// refused before the server copy is deleted: nothing armed, both files of this device as they were.
    /// </summary>
    [Theory]
    [InlineData("mission", false)]
    [InlineData("mission", true)]
    [InlineData("ship", false)]
    [InlineData("ship", true)]
    public void An_import_no_view_model_can_be_built_over_is_refused_and_changes_nothing(string damage, bool duringMission)
    {
        var first = Device("DeviceA");
        var profile = first.RawSaveData!;
        // The damage is done in memory after loading, and either kind still serializes and
        // uploads. The import therefore gets as far as building view models, where the mission
        // type cast from 99 or the unknown ship stops it.
        if (damage == "mission")
            profile.MissionsSaveData.PlanetMissions["Tiliv"] = [new MissionSaveData((MissionType)99, MissionDifficulty.EASY, MissionLength.SHORT, 5)];
        else
            profile.FleetSaveData.CurrentFleet.Add(new ShipSaveData("other_ship", "ship_of_a_later_version", "Kestrel", new Dictionary<string, string>(), 50f, 0, ShipState.Active, -1, -1));
        var export = Popup<ExportSavePopup>("ExportA", PopupTemplates.ExportSavePopup);
        export.Export();
        _bed.Await(export.Running!);
        var code = export.IdText!.Text;
        first.Owner.DestroyImmediate();

        var second = Device("DeviceB");
        // Saves before the snapshot so that both files are there to read; `ReadAllBytes` throws on
        // a missing file.
        second.SaveWithoutTutorialCheck();
        var own = second.RawSaveData!;
        var file = File.ReadAllBytes(_repository.FilePath());
        var backup = File.ReadAllBytes(_repository.BackupPath());

        ImportSavePopup import;
        // The import popup can be opened from a mission or from the menu settings. Each branch
        // finds its popup by the hook it hangs under, and `Single` fails if there is none or more
        // than one.
        if (duringMission)
        {
            SceneObject hook = null!;
            var button = _bed.Host.LoadScene("Mission", s => hook = UiNode.ScreenCanvas(s, "Canvas").Object)
                .CreateObject("Import").Add<ImportDuringGameplay>(i => i.PopupHook = hook);
            _bed.Host.RunFrame();
            button.OpenImport();
            import = SceneManager.FindAll<ImportSavePopup>().Single(p => p.Owner.Parent == hook);
        }
        else
        {
            SceneObject hook = null!;
            var settings = _bed.Host.LoadScene("Menu", s =>
            {
                hook = UiNode.ScreenCanvas(s, "Canvas").Object;
                s.CreateObject("Manager").Add<MainMenuScreenManager>(m => m.PopupHook = hook);
            }).CreateObject("Transfer").AddComponent<ImportExportSettings>();
            _bed.Host.RunFrame();
            settings.OpenImport();
            import = SceneManager.FindAll<ImportSavePopup>().Single(p => p.Owner.Parent == hook);
        }
        // Gives the popup time to open before the import is started on it.
        _bed.Host.RunSeconds(0.4f);
        import.IdInputField!.Text = code;
        import.Import();
        _bed.Await(import.Running!);

        Assert.Equal(SaveTransferState.Failed, import.Owner.Find("Panel")!.GetComponent<Zephrane.Engine.Animation.Animator>()!.GetInteger("State"));
        // A refused import leaves the popup open, showing the failure.
        Assert.True(import.GetComponent<Popup>()!.IsShowing);
        Assert.False(second.SaveImportInstead);
        Assert.Null(second.NextImportSaveData);
        Assert.Same(own, second.RawSaveData);
        // The code still works after the refusal, so the profile is not lost to the player.
        Assert.True(_bed.Await(_bed.Backend.RetrieveSavegame(code)).Item1);
        // Raw bytes are compared instead of the user id, so a rewrite that changed anything else
        // in the file would show as well.
        Assert.Equal(file, File.ReadAllBytes(_repository.FilePath()));
        Assert.Equal(backup, File.ReadAllBytes(_repository.BackupPath()));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(_repository.FilePath())!, "slot7.sav.import-*"));
        Assert.Contains(_bed.Lines(LogType.Error), l => l.StartsWith("Download Savegame failed with exception: ", StringComparison.Ordinal));
        // The next save still writes this device's own profile.
        second.SaveWithoutTutorialCheck();
        Assert.Equal(own.UserId, OnDisk().UserId);
    }
}
