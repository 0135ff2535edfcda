/*
 * Tests the device settings: how `SettingsManager` restores, limits, stores and announces them,
 * and how the screen controls show and change them. `SettingsBed` builds a headless scene over a
 * temporary preference file; a test seeds that file through `stored`, adds objects through `extra`
 * and then calls `Initialize` to run the restore. The control mode comes from the profile in
 * `FakeViewModels`, while the volume, quality, background and social settings use the preference
 * store. The bed puts its objects into the static `Preferences` and `SaveServices`, so a test must
 * dispose it before another bed is made.
 */
using Drom.Main;
using Drom.SaveLoad;
using Drom.Settings;
using Drom.UI.Settings;
using Zephrane.Engine;
using Zephrane.Engine.Audio;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.UI;

/// <summary>The view-model service as the settings see it: a step, and a profile once ready.</summary>
internal sealed class FakeViewModels : ISaveViewModelSource
{
    public IGameLoadHandler? Step { get; set; }

    /// <summary>
    /// Set to false to act out a missing view-model service, whatever `SaveData` holds.
    /// </summary>
    public bool Exists { get; set; } = true;

    public bool IsReady { get; set; } = true;

    public SaveData? SaveData { get; set; } = new();
}

/// <summary>A start-up step that only records that it ran.</summary>
internal sealed class FakeStep : Behaviour, IGameLoadHandler
{
    public List<IGameLoadHandler?> DependsOn { get; set; } = new();

    /// <summary>
    /// Several steps can share one list, which then shows the order they ran in; null records
    /// nothing.
    /// </summary>
    public List<string>? Journal { get; set; }

    /// <summary>
    /// Optional work for the step. If it throws, `IsFinished` stays false.
    /// </summary>
    public Func<Task>? Run { get; set; }

    public bool IsFinished { get; private set; }

    public float Progress => IsFinished ? 1f : 0f;

    public string? Message => Name;

    public IReadOnlyList<IGameLoadHandler?> Dependencies => DependsOn;

    public async Task InitializeAsync()
    {
        // The name is recorded before the work runs, so a step that fails still leaves its entry.
        Journal?.Add(Name);
        if (Run is not null) await Run();
        IsFinished = true;
    }

    /// <summary>
    /// Repeats the whole step, so a retry adds a second entry to the journal.
    /// </summary>
    public Task RetryInitializeAsync() => InitializeAsync();
}

/// <summary>A headless scene with the settings service over a scratch preference store and its own mixer.</summary>
internal sealed class SettingsBed : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zephrane-settings-").FullName;

    /// <summary>
    /// `stored` fills the store before the manager exists, so its values look like those of an
    /// earlier run. `extra` runs in the same scene load, after the manager has been created.
    /// </summary>
    public SettingsBed(Action<PreferenceStore>? stored = null, Action<Scene>? extra = null)
    {
        // The host may not exist yet when something here throws, hence the null check where it is
        // disposed.
        try
        {
            var store = new PreferenceStore(Path.Combine(_folder, "preferences.json"));
            stored?.Invoke(store);
            Preferences.Use(store);
            Store = store;
            // Property initialisers run before this body, so the fake view models and the mixer
            // already exist.
            SaveServices.ViewModels = ViewModels;
            Host = new HeadlessHost();
            Host.LoadScene("Settings", s =>
            {
                Manager = s.CreateObject("Settings").Add<SettingsManager>(m => m.Mixer = Mixer);
                extra?.Invoke(s);
            });
            // One frame passes before a test gets the bed, but the settings are not restored yet;
            // that is left to `Initialize`.
            Host.RunFrame();
        }
        catch
        {
            // One failing set-up must not leave its engine current for every later test.
            Host?.Dispose();
            throw;
        }
    }

    public HeadlessHost Host { get; }

    public PreferenceStore Store { get; }

    public AudioMixer Mixer { get; } = new();

    public FakeViewModels ViewModels { get; } = new();

    public SettingsManager Manager { get; private set; } = null!;

    /// <summary>
    /// Separate from the constructor so that a test can subscribe to events or look at the state
    /// before the restore.
    /// </summary>
    public void Initialize()
    {
        Host.RunUntilComplete(Manager.InitializeAsync());
        // The delayed restore waits a frame for the (absent) start-up loader.
        Host.RunFrames(2);
    }

    public void Dispose()
    {
        Host.Dispose();
        // Both resets undo what the constructor put in place, so that a later test does not read
        // this store or these view models.
        Preferences.Reset();
        SaveServices.Reset();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>
/// The tests seed the store, initialise the manager and then compare the places a setting can be
/// seen: the manager, the mixer or quality level, the store and the events.
/// </summary>
public class SettingsManagerTests
{
    [Fact]
    public void First_run_writes_every_default_and_applies_it()
    {
        using var bed = new SettingsBed();
        var planet = new List<bool>();
        var threeD = new List<bool>();
        // Subscribed before `Initialize`, since the announcements of the restore would otherwise
        // be missed.
        bed.Manager.OnAllowPlanetBackgroundChanged += planet.Add;
        bed.Manager.OnAllow3DBackgroundChanged += threeD.Add;

        bed.Initialize();

        Assert.Equal(0.5f, bed.Mixer.GetFloat(AudioMixer.MusicVolume));
        Assert.Equal(0.5f, bed.Mixer.GetFloat(AudioMixer.SfxVolume));
        // The audio layer turns decibels into gain.
        Assert.Equal(MathF.Pow(10f, 0.5f / 20f), bed.Mixer.GroupGain(AudioGroup.Music), 5);
        // The default quality 2, checked in the store below, selects the level with index 1.
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        Assert.Contains(true, planet);
        Assert.Contains(true, threeD);
        Assert.Equal(PlayerMovementType.MoveRelative, bed.Manager.PlayerMovementType);
        Assert.Equal(0.5f, bed.Store.GetFloat("MUSIC_VOLUME"));
        Assert.Equal(0.5f, bed.Store.GetFloat("SOUNDEFFECT_VOLUME"));
        Assert.Equal(2, bed.Store.GetInt("PLR_QUAL"));
        Assert.Equal(1, bed.Store.GetInt("ALLOW_PLANET"));
        Assert.Equal(1, bed.Store.GetInt("ALLOW_3D"));
        // Looks for the key as well as the value, to tell a written 0 from a setting that was not
        // written.
        Assert.True(bed.Store.HasKey("ENABLE_SOCIALSERVICES"));
        Assert.Equal(0, bed.Store.GetInt("ENABLE_SOCIALSERVICES"));
        Assert.True(bed.Manager.IsFinished);
        Assert.True(bed.Manager.IsDelayedValuesRestored);
    }

    [Fact]
    public void A_stored_minus_80_reaches_the_mixer_with_one_event_and_silences_the_music()
    {
        using var bed = new SettingsBed(s => s.SetFloat("MUSIC_VOLUME", -80f));
        var events = new List<float>();
        bed.Manager.OnMusicVolumeChanged += events.Add;

        bed.Initialize();

        Assert.Equal(-80f, bed.Mixer.GetFloat(AudioMixer.MusicVolume));
        // Comparing the whole list shows that the restore announced the volume exactly once.
        Assert.Equal(new[] { -80f }, events);
        // The decibel formula would give 10^(-80/20) = 0.0001, so a gain of exactly 0 shows that
        // the bottom of the range is treated as silence.
        Assert.Equal(0f, bed.Mixer.GroupGain(AudioGroup.Music));
    }

    /// <summary>A stored volume outside the mixer's range is brought into it, stored so and warned about; quality stays as stored.</summary>
    [Theory]
    [InlineData(3.4e38f, 20f)]
    [InlineData(-3.4e38f, -80f)]
    [InlineData(21f, 20f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-80f, -80f)]
    [InlineData(20f, 20f)]
    public void A_stored_volume_is_used_and_kept_only_within_the_mixers_range(float stored, float used)
    {
        using var bed = new SettingsBed(s =>
        {
            s.SetFloat("MUSIC_VOLUME", stored);
            s.SetFloat("SOUNDEFFECT_VOLUME", stored);
            // A quality far out of range is stored next to the volumes to show that it is not
            // corrected the way they are.
            s.SetInt("PLR_QUAL", 9000);
        });
        var events = new List<float>();
        bed.Manager.OnMusicVolumeChanged += events.Add;

        bed.Initialize();

        foreach (var (parameter, key) in new[] { (AudioMixer.MusicVolume, "MUSIC_VOLUME"), (AudioMixer.SfxVolume, "SOUNDEFFECT_VOLUME") })
        {
            Assert.Equal(used, bed.Mixer.GetFloat(parameter));
            Assert.Equal(used, bed.Store.GetFloat(key));
            // A warning is expected exactly when the value had to be changed: 21 becomes 20 and
            // warns, while a stored 20 stays 20 and does not.
            Assert.Equal(!used.Equals(stored), bed.Host.LogMessages(LogType.Warning).Any(l => l.StartsWith("The volume " + key, StringComparison.Ordinal)));
        }
        // The number of events is left open; each one that comes must carry the limited value, not
        // the stored one.
        Assert.All(events, e => Assert.Equal(used, e));
        Assert.Equal(9000, bed.Store.GetInt("PLR_QUAL"));

        // The setter limits the value as the restore does, both for the mixer and for the store.
        bed.Manager.MusicVolume = 1e30f;
        Assert.Equal(20f, bed.Mixer.GetFloat(AudioMixer.MusicVolume));
        Assert.Equal(20f, bed.Store.GetFloat("MUSIC_VOLUME"));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(7, 1)]
    public void The_stored_quality_selects_the_first_level_below_2_and_the_second_from_2(int stored, int level)
    {
        using var bed = new SettingsBed(s => s.SetInt("PLR_QUAL", stored));
        // Starts from the opposite level, 1 - 0 = 1 or 1 - 1 = 0, so the expected level has to
        // come from the restore and not from an earlier test.
        QualitySettings.SetQualityLevel(1 - level);
        bed.Initialize();
        Assert.Equal(level, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void A_real_change_is_announced_twice_and_an_unchanged_assignment_once()
    {
        using var bed = new SettingsBed();
        bed.Initialize();
        var events = new List<int>();
        bed.Manager.OnQualityChanged += events.Add;
        // The restore logs too; clearing the log leaves the lines of the assignment below to be
        // counted.
        bed.Host.ClearLog();

        // The restored default is 2, so 1 is a real change. It is announced and logged twice, and
        // it selects the level with index 0.
        bed.Manager.Quality = 1;
        Assert.Equal(new[] { 1, 1 }, events);
        Assert.Equal(2, bed.Host.LogMessages(LogType.Info).Count(m => m == "Quality => 1 | Setting quality to Low"));
        Assert.Equal(0, QualitySettings.GetQualityLevel());

        // Assigning the same value again still raises one event, which takes the total from two to
        // three.
        bed.Manager.Quality = 1;
        Assert.Equal(new[] { 1, 1, 1 }, events);
        Assert.Equal(1, bed.Store.GetInt("PLR_QUAL"));
    }

    [Fact]
    public void The_quality_adjuster_reads_the_device_settings()
    {
        using var bed = new SettingsBed(s => s.SetInt("PLR_QUAL", 1));
        var adjuster = new Drom.QualityAdjuster();
        Assert.Equal(2, adjuster.Quality()); // the default until the settings are restored
        bed.Initialize();
        // The same adjuster object now gives the restored value, so it asks the settings on each
        // call and does not keep its first answer.
        Assert.Equal(1, adjuster.Quality());
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Switches_read_any_non_zero_value_as_on(int stored, bool expected)
    {
        using var bed = new SettingsBed(s => s.SetInt("ALLOW_3D", stored));
        bed.Initialize();
        Assert.Equal(expected, bed.Manager.Allow3DBackground);
    }

    [Fact]
    public void The_social_services_switch_is_restored_once_the_start_up_loader_has_finished()
    {
        var events = new List<bool>();
        using var bed = new SettingsBed(s => s.SetInt("ENABLE_SOCIALSERVICES", 1), scene =>
        {
            // The loader runs the view-model stand-in, then the settings step, then reports "Done" after 0.3 s.
            var vm = scene.CreateObject("ViewModels").AddComponent<FakeStep>();
            // Replaces the view models the bed registered, so that the loader finds a step to run;
            // `bed.ViewModels` is not the registered source in this test.
            SaveServices.ViewModels = new FakeViewModels { Step = vm };
            scene.CreateObject("Loader").AddComponent<GameLoader>();
        });
        var loader = SceneManager.FindFirst<GameLoader>()!;
        bed.Manager.OnEnableSocialServicesChanged += events.Add;

        // `Initialize` is not called here, because the loader runs the settings step itself.
        Assert.True(bed.Host.RunUntil(() => bed.Manager.IsFinished, 100));
        // Three frames are more than the two `Initialize` allows for a restore without a loader,
        // so a switch that did not wait would have been restored by now.
        bed.Host.RunFrames(3);
        Assert.False(loader.IsFinished);
        Assert.False(bed.Manager.EnableSocialServices);
        Assert.False(bed.Manager.IsDelayedValuesRestored);
        // The settings step is finished while the loader is not: the switch still reads off
        // despite the stored 1, and nothing has been announced.
        Assert.Empty(events);

        Assert.True(bed.Host.RunUntil(() => bed.Manager.IsDelayedValuesRestored, 200));
        Assert.True(loader.IsFinished);
        Assert.True(bed.Manager.EnableSocialServices);
        // One event with the stored value, raised by the delayed restore.
        Assert.Equal(new[] { true }, events);
        Assert.Contains("Waiting to restore delayed data.", bed.Host.LogMessages(LogType.Info));
        Assert.Contains("Delayed Restore completed.", bed.Host.LogMessages(LogType.Info));
    }

    [Fact]
    public void The_control_mode_lives_in_the_profile()
    {
        using var bed = new SettingsBed();
        // Set in the profile before the restore and not in the preference store, which has no part
        // in this setting.
        bed.ViewModels.SaveData!.SettingsSaveData.PlayerMovementType = PlayerMovementType.MoveToFinger_Offset;
        bed.Initialize();
        Assert.Equal(PlayerMovementType.MoveToFinger_Offset, bed.Manager.PlayerMovementType);
        bed.Manager.PlayerMovementType = PlayerMovementType.MoveToFinger;
        // The setter writes into the profile object itself, so the new mode is saved along with
        // the profile.
        Assert.Equal(PlayerMovementType.MoveToFinger, bed.ViewModels.SaveData.SettingsSaveData.PlayerMovementType);
    }

    [Fact]
    public void Without_the_view_models_the_control_mode_takes_its_default_and_says_why()
    {
        using var missing = new SettingsBed();
        missing.ViewModels.Exists = false;
        missing.Initialize();
        Assert.Equal(PlayerMovementType.MoveRelative, missing.Manager.PlayerMovementType);
        var errors = missing.Host.LogMessages(LogType.Error).ToList();
        // Reading the mode fails first and the default is used; storing that default then fails
        // for the same reason, which gives the second message.
        Assert.Contains("Failure when restoring data for Drom.Settings.ShipMovementTypeSettingsElement -> SaveViewModelManager not existing.", errors);
        Assert.Contains("Failure when storing data for Drom.Settings.ShipMovementTypeSettingsElement -> SaveViewModelManager not existing.", errors);
    }
}

/// <summary>
/// The controls run against a real `SettingsManager`. The settings are usually restored before the
/// screen is loaded, so the controls start from restored values; the games service test turns that
/// order round on purpose.
/// </summary>
public class SettingsControlsTests
{
    private static UiNode Canvas(Scene scene) => UiNode.ScreenCanvas(scene, "Canvas");

    [Fact]
    public void Volume_switches_show_whether_the_volume_is_the_default_and_write_the_default_or_minus_80()
    {
        Toggle music = null!, sfx = null!;
        // 0.3 is audible but is not the default 0.5, so the music switch must show off. The sound
        // effects have nothing stored, get the default and show on.
        using var bed = new SettingsBed(s => s.SetFloat("MUSIC_VOLUME", 0.3f));
        bed.Initialize();
        bed.Host.LoadScene("Screen", s =>
        {
            var canvas = Canvas(s);
            // Both toggles start opposite to what is expected, music on and effects off, so the
            // setter has to change each of them.
            music = canvas.Toggle("Music", "Music", true).Get<Toggle>();
            sfx = canvas.Toggle("Sfx", "Sfx", false).Get<Toggle>();
            canvas.Object.Add<VolumeSetter>(v => { v.VolumeMusicToggle = music; v.VolumeSFXToggle = sfx; });
        });
        bed.Host.RunFrame();

        Assert.False(music.IsOn);
        Assert.True(sfx.IsOn);

        // Switching on writes the default 0.5; the earlier 0.3 is not brought back.
        music.IsOn = true;
        Assert.Equal(0.5f, bed.Store.GetFloat("MUSIC_VOLUME"));
        Assert.Equal(0.5f, bed.Mixer.GetFloat(AudioMixer.MusicVolume));

        sfx.IsOn = false;
        Assert.Equal(-80f, bed.Store.GetFloat("SOUNDEFFECT_VOLUME"));
        Assert.Equal(-80f, bed.Mixer.GetFloat(AudioMixer.SfxVolume));
        Assert.False(sfx.IsOn);
    }

    [Fact]
    public void Quality_3_shows_high_and_the_toggles_write_1_and_2()
    {
        Toggle low = null!, high = null!;
        // 3 is neither of the values the toggles write, yet it shows as high.
        using var bed = new SettingsBed(s => s.SetInt("PLR_QUAL", 3));
        bed.Initialize();
        bed.Host.LoadScene("Screen", s =>
        {
            var canvas = Canvas(s);
            low = canvas.Toggle("Low", "Low").Get<Toggle>();
            high = canvas.Toggle("High", "High").Get<Toggle>();
            canvas.Object.Add<QualitySetter>(q => { q.LowQuality = low; q.HighQuality = high; });
        });
        bed.Host.RunFrame();
        Assert.True(high.IsOn);
        Assert.False(low.IsOn);

        // Turning one toggle on has to turn the other off as well as write its value, here 1 for
        // low and below 2 for high.
        low.IsOn = true;
        Assert.Equal(1, bed.Manager.Quality);
        Assert.False(high.IsOn);
        high.IsOn = true;
        Assert.Equal(2, bed.Manager.Quality);
        Assert.False(low.IsOn);
    }

    [Fact]
    public void The_below_mode_leaves_both_toggles_off_and_the_dropdown_offers_every_mode_in_order()
    {
        Toggle direct = null!, relative = null!;
        ShipControlDisplay dropdown = null!;
        Label caption = null!;
        using var bed = new SettingsBed();
        // This mode has no toggle of its own, which is why both must stay off while the caption
        // names it.
        bed.ViewModels.SaveData!.SettingsSaveData.PlayerMovementType = PlayerMovementType.MoveToFinger_Offset;
        bed.Initialize();
        bed.Host.LoadScene("Screen", s =>
        {
            var canvas = Canvas(s);
            direct = canvas.Toggle("Direct", "Direct").Get<Toggle>();
            relative = canvas.Toggle("Relative", "Relative").Get<Toggle>();
            canvas.Object.Add<ShipControlSetter>(c => { c.DirectMovement = direct; c.RelativeMovement = relative; });
            var list = canvas.Add("List").Vertical().Object;
            var entry = new ObjectTemplate("Entry", o =>
            {
                // The label is created first so that the entry element can be given it two lines
                // further down.
                var text = new UiNode(o).Text("").Get<Label>();
                o.AddComponent<Button>();
                o.Add<ShipControlDisplayElement>(e => e.Text = text);
            });
            var button = canvas.Button("Mode", "");
            caption = button.Object.GetComponentInChildren<Label>()!;
            // The button's own label serves as the caption, so choosing an entry changes the text
            // on the button.
            dropdown = button.Object.Add<ShipControlDisplay>(d => { d.Text = caption; d.Content = list; d.EntryTemplate = entry; });
        });
        bed.Host.RunFrame();

        Assert.False(direct.IsOn);
        Assert.False(relative.IsOn);
        Assert.Equal("Below", caption.Text);

        dropdown.OnClick();
        Assert.True(dropdown.IsShowing);
        Assert.Equal(new[] { "Direct", "Below", "Relative" }, dropdown.EntryInstances.Select(e => e.Text!.Text));

        // Index 2 is the relative mode in the order just checked. Choosing it closes the list,
        // sets the mode and turns the matching toggle on.
        dropdown.EntryInstances[2].OnClick();
        Assert.False(dropdown.IsShowing);
        Assert.Equal(PlayerMovementType.MoveRelative, bed.Manager.PlayerMovementType);
        Assert.Equal("Relative", caption.Text);
        Assert.True(relative.IsOn);

        // Changes the mode from outside the dropdown, to see what its caption does.
        direct.IsOn = true;
        Assert.Equal(PlayerMovementType.MoveToFinger, bed.Manager.PlayerMovementType);
        // The dropdown does not follow changes made elsewhere.
        Assert.Equal("Relative", caption.Text);
    }

    [Fact]
    public void The_games_service_switch_shows_its_stored_state_once_restored_and_writes_changes()
    {
        Toggle games = null!;
        using var bed = new SettingsBed(s => s.SetInt("ENABLE_SOCIALSERVICES", 1));
        bed.Host.LoadScene("Screen", s =>
        {
            games = Canvas(s).Toggle("Games", "Games").Get<Toggle>();
            games.Owner.Add<ServiceSetter>(v => v.GooglePlayToggle = games);
        });
        // The screen runs for some frames before the settings are restored, and the switch stays
        // off although 1 is stored.
        bed.Host.RunFrames(3);
        Assert.False(games.IsOn);

        var events = new List<bool>();
        bed.Manager.OnEnableSocialServicesChanged += events.Add;
        bed.Initialize();
        // The switch gets a further frame to take over the restored value.
        bed.Host.RunFrame();
        Assert.True(games.IsOn);
        // The switch echoes the restored value back, an unchanged assignment that announces it again.
        Assert.NotEmpty(events);
        // No false may be announced: the switch stood at off before the restore and must not write
        // that over the stored 1.
        Assert.All(events, Assert.True);

        games.IsOn = false;
        Assert.False(bed.Manager.EnableSocialServices);
        Assert.Equal(0, bed.Store.GetInt("ENABLE_SOCIALSERVICES"));
        Assert.Contains(false, events);
    }

    [Fact]
    public void A_screen_made_again_subscribes_once_and_the_old_one_hears_nothing()
    {
        using var bed = new SettingsBed();
        bed.Initialize();
        Toggle first = null!, second = null!;
        // The setter sits on the toggle's own object, so unloading the scene takes both away
        // together.
        bed.Host.LoadScene("ScreenA", s => first = Canvas(s).Toggle("Music", "Music").With(n => n.Object.Add<VolumeSetter>(v => v.VolumeMusicToggle = n.Get<Toggle>())).Get<Toggle>());
        bed.Host.RunFrame();
        // The unload is run to its end, so the first screen is gone before the second one
        // subscribes.
        bed.Host.RunUntilComplete(SceneManager.UnloadSceneAsync(SceneManager.GetSceneByName("ScreenA")!));
        bed.Host.LoadScene("ScreenB", s => second = Canvas(s).Toggle("Music", "Music").With(n => n.Object.Add<VolumeSetter>(v => v.VolumeMusicToggle = n.Get<Toggle>())).Get<Toggle>());
        bed.Host.RunFrame();
        bed.Host.ClearLog();

        // If the old setter were still subscribed, this change would reach a toggle that no longer
        // exists; the log is searched for the errors that could cause.
        bed.Manager.MusicVolume = -80f;
        Assert.False(second.IsOn);
        Assert.DoesNotContain(bed.Host.LogEntries, e => e.Type is LogType.Error or LogType.Exception);
        bed.Manager.MusicVolume = 0.5f;
        Assert.True(second.IsOn);
    }

    [Theory]
    [InlineData("https://zephrane.invalid/privacy", true)]
    [InlineData("http://zephrane.invalid/privacy", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("", false)]
    public void The_browser_button_opens_only_https_addresses(string url, bool opened)
    {
        // A host alone is enough here, since the button needs no settings.
        using var host = new HeadlessHost();
        var opener = new RecordingUrlOpener();
        // Records the addresses instead of starting a browser, so a refused address shows as an
        // empty list.
        Platform.UrlOpener = opener;
        try
        {
            OpenBrowserButton button = null!;
            host.LoadScene("Screen", s => button = Canvas(s).Button("Web", "Web").Object.Add<OpenBrowserButton>(b => b.Url = url));
            host.RunFrame();
            button.OnClick();
            Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), opener.Opened);
        }
        finally
        {
            // `Platform` is static, so it is put back even when an assertion fails.
            Platform.Reset();
        }
    }

    [Fact]
    public void The_transfer_buttons_open_their_popups_through_the_back_stack_and_the_mission_one_without_it()
    {
        using var menu = new MenuBed();
        var settings = menu.Host.LoadScene("Screen", _ => { }).CreateObject("Transfer").AddComponent<ImportExportSettings>();
        menu.Host.RunFrame();

        settings.OpenExport();
        // Leaves time for the popup to open; the same wait after closing lets it finish going
        // away.
        menu.Host.RunSeconds(0.4f);
        var export = SceneManager.FindFirst<Drom.UI.Screens.ExportSavePopup>()!;
        Assert.Same(menu.Manager.PopupHook, export.Owner.Parent);
        Assert.True(export.GetComponent<Drom.UI.Popup>()!.IsShowing);
        Assert.Equal(1, menu.Manager.BackStackCount);
        export.CloseButton!.OnClick.Invoke();
        menu.Host.RunSeconds(0.4f);
        // The variable still holds its reference, so this relies on the engine's own comparison,
        // which counts a destroyed object as null.
        Assert.True(export == null);
        Assert.Equal(0, menu.Manager.BackStackCount);

        settings.OpenImport();
        menu.Host.RunSeconds(0.4f);
        var import = SceneManager.FindFirst<Drom.UI.Screens.ImportSavePopup>()!;
        import.CancelButton!.OnClick.Invoke();
        menu.Host.RunSeconds(0.4f);
        // Closed, not destroyed: its back-stack entry stays until the next back.
        Assert.False(import.GetComponent<Drom.UI.Popup>()!.IsShowing);
        Assert.True(import != null);
        // Cancelling takes the popup off the screen but not off the back stack, unlike the
        // export's close button, which brought the count to 0.
        Assert.Equal(1, menu.Manager.BackStackCount);

        SceneObject hook = null!;
        var mission = menu.Host.LoadScene("Mission", s => hook = UiNode.ScreenCanvas(s, "Canvas").Object).CreateObject("Import").Add<ImportDuringGameplay>(i => i.PopupHook = hook);
        menu.Host.RunFrame();
        mission.OpenImport();
        menu.Host.RunSeconds(0.4f);
        // The cancelled import popup from the menu still exists, so the mission's popup is picked
        // out by its parent.
        var inMission = SceneManager.FindAll<Drom.UI.Screens.ImportSavePopup>().Single(p => p.Owner.Parent == hook);
        Assert.True(inMission.GetComponent<Drom.UI.Popup>()!.IsShowing);
        // The 1 is the entry left by the menu's import; the mission's popup has added none.
        Assert.Equal(1, menu.Manager.BackStackCount);
    }
}
