using System.Numerics;
using Drom.Cameras;
using Drom.Config;
using Drom.Galaxy;
using Drom.Inputs;
using Drom.Main;
using Drom.SaveLoad;
using Drom.Scenes;
using Drom.UI;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.Galaxy.Map;

/// <summary>
/// The menu scene over a fresh profile built from the packaged configuration: the persistent services of start-up
/// in a "Boot" scene, then "Menu" with the galaxy map, run until the map is initialised.
/// </summary>
internal sealed class MenuMapBed : IDisposable
{
    public MenuMapBed(Action<SaveData>? prepare = null, Action<ConfigData>? configure = null, bool shop = false)
    {
        Host = new HeadlessHost(GameScenes.Register);
        try
        {
            Drom.Content.DefaultSoundBank.RegisterAll(Zephrane.Engine.Audio.AudioEventPlayer.Current);
            Host.Engine.SceneRegistry.Register("Boot", s =>
            {
                var services = s.CreateObject("Services");
                Config = services.Add<ConfigManager>(c =>
                {
                    c.loadMode = ConfigManager.LoadMode.LocalJSON;
                    c.localConfigFile = PackagedConfigDocument.Name;
                });
                services.AddComponent<Vellmar.Serialization.JsonSerializer>();
                services.Add<AssetManager>(a => a.Content = DefaultAssetContent.Build());
                Save = services.AddComponent<SaveLoadManager>();
                services.AddComponent<Drom.Timing.TimeManager>();
                ViewModels = services.AddComponent<SaveViewModelManager>();
                Missions = services.AddComponent<MissionsManager>();
                services.AddComponent<Drom.Rewards.RewardManager>();
                if (shop) Shop = services.AddComponent<Drom.Shop.ShopManager>();
            });
            Host.LoadFirstScene("Boot");
            // Loading the packaged configuration and building the profile are real work: waited for on the wall clock.
            Host.RunUntilDone(Config.InitializeAsync());
            configure?.Invoke(Config.ConfigData);
            Save.RawSaveData = new SaveData();
            prepare?.Invoke(Save.RawSaveData);
            Host.RunUntilDone(ViewModels.InitializeAsync());
            Host.RunUntilDone(Missions.InitializeAsync());
            if (Shop is not null) Host.RunUntilDone(Shop.InitializeAsync());
            Host.RunUntilDone(SceneManager.LoadSceneAsync(MenuScene.Name, SceneLoadMode.Single));
            // The galaxy view waits for its planets, the ship marker for its model.
            Assert.True(Host.RunUntilReal(() => View is { IsInitialized: true } && SceneManager.FindFirst<MenuGalaxyShipView>()?.CurrentShipInstance is not null),
                "the galaxy map did not come up");
            Host.RunFrames(2);
        }
        catch
        {
            Host.Dispose();
            throw;
        }
    }

    public HeadlessHost Host { get; }

    public ConfigManager Config { get; private set; } = null!;

    public SaveLoadManager Save { get; private set; } = null!;

    public SaveViewModelManager ViewModels { get; private set; } = null!;

    public MissionsManager Missions { get; private set; } = null!;

    /// <summary>Only with a shop asked for.</summary>
    public Drom.Shop.ShopManager? Shop { get; private set; }

    public SaveViewModel Profile => ViewModels.SaveViewModel!;

    public GalaxyViewModel Galaxy => Profile.GalaxyViewModel;

    public GalaxyView View => SceneManager.FindFirst<GalaxyView>()!;

    public MenuCameraController Rig => SceneManager.FindFirst<MenuCameraController>()!;

    public MenuInputManager Input => MenuInputManager.Instance!;

    public MainMenuScreenManager Menu => MainMenuScreenManager.Instance!;

    public PlanetView Planet(string mapId) => View.Planets.Single(p => p.PlanetId == mapId);

    /// <summary>The logical screen point (y down) the main camera shows a world point at.</summary>
    public static Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses at one screen point, waits, releases at another, through the engine's input.</summary>
    public void Tap(Vector2 down, Vector2 up, float holdSeconds = 0f)
    {
        Zephrane.Engine.Input.State.QueueMouseMove(down);
        Zephrane.Engine.Input.State.QueueMouseDown(0);
        Host.RunFrame();
        if (holdSeconds > 0f) Host.RunSeconds(holdSeconds);
        Zephrane.Engine.Input.State.QueueMouseMove(up);
        Zephrane.Engine.Input.State.QueueMouseUp(0);
        Host.RunFrame();
        Host.RunFrame();
    }

    public void Dispose() => Host.Dispose();
}
