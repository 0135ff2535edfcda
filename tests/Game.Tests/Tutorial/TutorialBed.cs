using Drom.Config;
using Drom.Galaxy;
using Drom.Main;
using Drom.SaveLoad;
using Drom.Tutorial;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Tutorial;

/// <summary>
/// The tutorial's services over a fresh profile in memory: configuration, save and view models, missions, the overlay
/// and the manager (not yet initialised, so a test can set its start step and its stand-in scripts first).
/// </summary>
internal sealed class TutorialBed : IDisposable
{
    public TutorialBed(Action<SaveData>? prepare = null)
    {
        Host = new HeadlessHost();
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
            services.AddComponent<SaveDataRepository>();
            services.AddComponent<Vellmar.Serialization.Encrypt.RfcEncryption>();
            Save = services.AddComponent<SaveLoadManager>();
            services.AddComponent<Drom.Timing.TimeManager>();
            ViewModels = services.AddComponent<SaveViewModelManager>();
            Missions = services.AddComponent<MissionsManager>();
            Overlay = TutorialOverlayBuilder.Create(s);
            Manager = services.AddComponent<TutorialManager>();
        });
        try
        {
            Host.LoadFirstScene("Boot");
            Host.RunUntilDone(Config.InitializeAsync());
            Save.RawSaveData = new SaveData();
            prepare?.Invoke(Save.RawSaveData);
            Host.RunUntilDone(ViewModels.InitializeAsync());
            Host.RunUntilDone(Missions.InitializeAsync());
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

    public TutorialOverlay Overlay { get; private set; } = null!;

    public TutorialManager Manager { get; private set; } = null!;

    public TutorialSaveData Saved => ViewModels.SaveViewModel!.SaveData.TutorialSaveData;

    /// <summary>Initialises the manager with scripts that complete at once unless <paramref name="scripts"/> says otherwise.</summary>
    public void Start(Func<TutorialStep, CancellationToken, Task>? scripts = null)
    {
        Manager.Scripts = scripts ?? ((_, _) => Task.CompletedTask);
        Host.RunUntilDone(Manager.InitializeAsync());
    }

    public List<string> DriverLines() => Host.LogMessages(LogType.Info).Where(m => m.StartsWith("TutorialStep ", StringComparison.Ordinal)).ToList();

    public void Dispose()
    {
        // A profile that reached the end of the tutorial would be written on quit; the bed's stays in memory.
        if (Save.IsAlive()) Save.TutorialStepSource = () => TutorialStep.None;
        Host.Dispose();
    }
}
