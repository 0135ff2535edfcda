using Drom.Main;
using Drom.SaveLoad;
using Drom.Scenes;
using Drom.Settings;
using Drom.UI;
using Zephrane.Engine;
using Zephrane.Engine.Assets;
using Zephrane.Game.Tests.UI;

namespace Zephrane.Game.Tests.Startup;

/// <summary>
/// The reload scenes reached through the real scene transitions, over stand-in start-up steps that are kept across
/// loads like the services of "Setup".
/// </summary>
public sealed class ReloadTests : IDisposable
{
    private readonly HeadlessHost _host = new(GameScenes.Register);
    private readonly FakeTransfer _transfer = new();
    private readonly FakeViewModels _viewModels = new();
    private readonly List<string> _journal = new();
    private readonly List<string> _completed = new();
    private readonly Dictionary<string, FakeStep> _steps = new();
    private SceneTransitionManager _transitions = null!;
    private SettingsManager _settings = null!;
    private bool _ranWhilePending;

    public ReloadTests()
    {
        SaveServices.Transfer = _transfer;
        SaveServices.ViewModels = _viewModels;
    }

    /// <param name="withSaveService">The real save service, which the import reload looks for; else a stand-in step.</param>
    private void Build(bool withSaveService)
    {
        _host.LoadScene("Services", s =>
        {
            var services = s.CreateObject("Services");
            _transitions = services.AddComponent<SceneTransitionManager>();
            IGameLoadHandler saves = withSaveService ? services.AddComponent<SaveLoadManager>() : Step(s, "Saves");
            // Collected in this order; the dependencies decide the running order.
            var shop = Step(s, "Shop");
            var missions = Step(s, "Missions");
            var tutorial = Step(s, "Tutorial");
            var viewModels = Step(s, "ViewModels");
            var clock = Step(s, "Clock");
            var config = Step(s, "Config");
            _viewModels.Step = viewModels;
            clock.DependsOn = [saves];
            viewModels.DependsOn = [saves, config, clock];
            missions.DependsOn = [viewModels, saves];
            tutorial.DependsOn = [config, viewModels, missions];
            shop.DependsOn = [saves, viewModels, config, clock, tutorial];
            _settings = s.CreateObject("Settings").Add<SettingsManager>(m => m.Mixer = new Zephrane.Engine.Audio.AudioMixer());
            _settings.Owner.KeepAcrossLoads();
        });
        _host.RunFrame();
        _transitions.OnSceneTransitionCompleted += _completed.Add;
        _host.RunUntilComplete(_settings.InitializeAsync());
    }

    private FakeStep Step(Scene scene, string name)
    {
        var obj = scene.CreateObject(name);
        obj.KeepAcrossLoads();
        var step = obj.Add<FakeStep>(f =>
        {
            f.Journal = _journal;
            f.Run = () =>
            {
                _ranWhilePending |= SceneManager.GetSceneByName(LoadingScreenScenes.Menu) is not null && _completed.Count == 0;
                return Task.CompletedTask;
            };
        });
        _steps[name] = step;
        return step;
    }

    public void Dispose()
    {
        _host.Dispose();
        SaveServices.Reset();
    }

    private GameReloader RunReload(string scene)
    {
        _host.ClearLog();
        _transitions.TransitionToScene(scene);
        Assert.True(_host.RunUntil(() => SceneManager.FindFirst<GameReloader>() is not null, 600));
        var reloader = SceneManager.FindFirst<GameReloader>()!;
        Assert.True(_host.RunUntilReal(() => reloader.Running is { IsCompleted: true }),
            string.Join("\n", _host.LogEntries.TakeLast(15).Select(e => e.Message)) + " journal " + string.Join(",", _journal) + " running " + reloader.Running?.Status + " ts " + GameTime.TimeScale);
        reloader.Running!.GetAwaiter().GetResult();
        return reloader;
    }

    [Fact]
    public void The_import_reload_imports_then_runs_exactly_the_steps_that_depend_on_the_save_service_and_opens_the_menu()
    {
        Build(withSaveService: true);
        var imported = new SaveData();
        imported.SettingsSaveData.PlayerMovementType = PlayerMovementType.MoveToFinger;
        _transfer.NextImportSaveData = imported;
        _transfer.SaveImportInstead = true;
        _transfer.OnImport = () => _viewModels.SaveData = _transfer.RawSaveData;
        GameTime.TimeScale = 0.25f;

        var reloader = RunReload("ReloadImport");

        Assert.Equal(1, _transfer.Imports);
        Assert.Equal(new[] { "Shop", "Missions", "ViewModels", "Clock" }.Order(), _journal.Order());
        Assert.True(_journal.IndexOf("Clock") < _journal.IndexOf("ViewModels"));
        Assert.True(_journal.IndexOf("ViewModels") < _journal.IndexOf("Missions"));
        Assert.True(_journal.IndexOf("ViewModels") < _journal.IndexOf("Shop"));
        Assert.False(_ranWhilePending);
        Assert.Equal(0.25f, GameTime.TimeScale);
        Assert.Equal("Loading completed.", reloader.CurrentMessage);
        Assert.Equal(1f, reloader.Progress, 3);

        _host.RunFrame();
        var info = _host.LogMessages(LogType.Info).ToList();
        var sorted = info.IndexOf("Gameload sorted:");
        Assert.True(sorted >= 0);
        Assert.Equal("HANDLER: FakeStep", info[sorted + 1]);
        Assert.Equal("    Dependency: SaveLoadManager", info[sorted + 2]);
        Assert.Contains("CurrentMessage: " + _journal[^1], info);
        Assert.DoesNotContain("CurrentMessage: ", info);

        // The control mode comes from the imported profile, and the reload ends in the menu.
        Assert.Equal(PlayerMovementType.MoveToFinger, _settings.PlayerMovementType);
        Assert.True(_host.RunUntilReal(() => _completed.Contains("Menu")));
        Assert.Equal("Menu", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void The_configuration_reload_runs_every_step_at_full_speed_and_logs_a_recoverable_failure()
    {
        Build(withSaveService: false);
        _steps["Config"].Run = () => throw new RecoverableGameLoadException("no config service");
        GameTime.TimeScale = 0.5f;

        var reloader = RunReload("ReloadConfig");

        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Equal(7, _journal.Count);
        Assert.True(_journal.IndexOf("Config") < _journal.IndexOf("ViewModels"));
        Assert.True(_settings.IsFinished);
        Assert.Contains(_host.LogEntries, e => e.Type == LogType.Exception && e.Message.Contains("no config service", StringComparison.Ordinal));
        Assert.Equal("Loading completed.", reloader.CurrentMessage);
        Assert.True(_host.RunUntilReal(() => _completed.Contains("Menu")));
        Assert.Equal(0, _transfer.Imports);
    }

    [Fact]
    public void A_critical_error_during_a_reload_shows_the_error_popup_and_goes_no_further()
    {
        Build(withSaveService: true);
        _steps["ViewModels"].Run = () => throw new CriticalGameLoadException("profile lost");
        _host.ClearLog();
        _transitions.TransitionToScene("ReloadImport");
        Assert.True(_host.RunUntilReal(() => SceneManager.FindFirst<GameReloader>() is { Running: not null } && _journal.Contains("ViewModels")));
        _host.RunFrames(60);

        var reloader = SceneManager.FindFirst<GameReloader>()!;
        Assert.False(reloader.Running!.IsCompleted);
        Assert.DoesNotContain("Missions", _journal);
        Assert.DoesNotContain("Shop", _journal);
        Assert.NotEqual("Loading completed.", reloader.CurrentMessage);
        var popup = SceneManager.FindFirst<GameLoadErrorPopup>()!;
        Assert.True(popup.Popup!.IsShowing);
        Assert.Equal("profile lost", popup.ErrorMessageText!.Text);
        Assert.False(popup.RetryButton!.Owner.ActiveSelf);
        Assert.DoesNotContain("Menu", _completed);
    }

    [Fact]
    public void A_missing_configuration_during_a_reload_shows_its_popup_and_goes_no_further()
    {
        Build(withSaveService: false);
        _steps["Clock"].Run = () => throw new NoValidConfigException("game_needs_update");
        _transitions.TransitionToScene("ReloadConfig");
        Assert.True(_host.RunUntilReal(() => _journal.Contains("Clock")));
        _host.RunFrames(60);

        Assert.DoesNotContain("ViewModels", _journal);
        var popup = SceneManager.FindFirst<NoValidConfigErrorPopup>()!;
        Assert.True(popup.IsShowing);
        Assert.Equal("game_needs_update", popup.MessageText!.Text);
        Assert.DoesNotContain("Menu", _completed);
    }
}

public class AssetsGameLoaderTests
{
    [Fact]
    public void The_step_depends_on_the_configuration_and_initialises_the_asset_loader_again_when_run_again()
    {
        using var host = new HeadlessHost();
        AssetsGameLoader step = null!;
        Drom.Config.ConfigManager config = null!;
        host.LoadScene("Setup", s =>
        {
            config = s.CreateObject("Config").AddComponent<Drom.Config.ConfigManager>();
            step = s.CreateObject("Assets").AddComponent<AssetsGameLoader>();
        });
        host.RunFrame();

        Assert.Same(step.Dependencies, step.Dependencies);
        Assert.Same(config, Assert.Single(step.Dependencies));
        Assert.Equal("Initialize Addressables", step.Message);
        Assert.False(step.IsFinished);

        host.RunUntilComplete(step.InitializeAsync());
        Assert.True(step.IsFinished);
        Assert.Equal(1f, step.Progress);
        Assert.True(AssetLoader.Current.IsInitialized);

        Assert.True(step.RetryInitializeAsync().IsCompletedSuccessfully);

        var again = step.InitializeAsync();
        Assert.Equal(0f, step.Progress);
        host.RunUntilComplete(again);
        Assert.Equal(1f, step.Progress);
    }
}

/// <summary>After an import the games service and the attribution follow the new profile, not the replaced one.</summary>
public class ImportRebindTests
{
    [Fact]
    public void After_an_import_progress_and_visited_systems_of_the_new_profile_are_reported_and_the_old_ones_no_more()
    {
        using var bed = new Zephrane.Game.Tests.Galaxy.Map.MenuMapBed();
        var attribution = new Drom.Attribution.DesktopAttribution();
        var services = bed.ViewModels.Owner;
        var social = services.AddComponent<Drom.Social.SocialManager>();
        var tracking = services.Add<Drom.Attribution.AttributionManager>(a => a.Platform = attribution);
        bed.Host.RunUntilDone(social.InitializeAsync());
        bed.Host.RunUntilDone(tracking.InitializeAsync());
        var connection = (Drom.Social.GamesServiceConnection)social.Connection;
        var games = (Drom.Social.DesktopGamesService)connection.Platform;
        Assert.Equal(Drom.Social.SignInResult.Success, bed.Host.RunUntilDone(connection.SignIn()));
        var old = bed.Profile;

        // The import: the view models are built again over the new profile, the other steps are not run.
        bed.Save.RawSaveData = new SaveData();
        bed.Host.RunUntilDone(bed.ViewModels.InitializeAsync());
        Assert.NotSame(old, bed.Profile);
        GameReloaderImport.RebindToImportedProfile();
        games.Calls.Clear();

        old.AchievementViewModel.AddDefeatedEnemy();
        old.GalaxyViewModel.Planets.First(p => !p.WasVisited).WasVisited = true;
        Assert.DoesNotContain(games.Calls, c => c.StartsWith("SetStepsAtLeast", StringComparison.Ordinal));
        Assert.Empty(attribution.Tracked);

        bed.Profile.AchievementViewModel.AddDefeatedEnemy();
        bed.Profile.GalaxyViewModel.Planets.First(p => !p.WasVisited).WasVisited = true;
        Assert.Contains(games.Calls, c => c.StartsWith("SetStepsAtLeast " + Drom.Config.ID.Achievements.GetServiceAchievementID(Drom.Config.Achievement.EnemiesDefeated, 1) + " ", StringComparison.Ordinal));
        var tracked = Assert.Single(attribution.Tracked);
        Assert.Equal(Drom.Attribution.AttributionManager.GetEventToken(Drom.Attribution.TrackingEvent.LevelAchieved), tracked.Token);
        Assert.Contains(new KeyValuePair<string, string>("value", bed.Profile.GalaxyViewModel.VisitedPlanets.CurrentValue.ToString(System.Globalization.CultureInfo.InvariantCulture)), tracked.Parameters);
    }
}
