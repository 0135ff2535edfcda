using Drom.Cheats;
using Drom.Config;
using Drom.Galaxy;
using Drom.Main;
using Drom.Rewards;
using Drom.SaveLoad;
using Drom.Scenes;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.Tutorial;

/// <summary>A fresh profile over the packaged configuration, and a cheat panel with its result line in a scene of its own.</summary>
internal sealed class CheatBed : IDisposable
{
    public CheatBed(Action<Scene>? extra = null)
    {
        Host = new HeadlessHost(GameScenes.Register);
        try
        {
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
                services.AddComponent<Vellmar.Serialization.Encrypt.RfcEncryption>();
                services.AddComponent<SaveDataRepository>();
                Save = services.AddComponent<SaveLoadManager>();
                services.AddComponent<Drom.Timing.TimeManager>();
                ViewModels = services.AddComponent<SaveViewModelManager>();
                Missions = services.AddComponent<MissionsManager>();
                services.AddComponent<RewardManager>();
                var ui = UiNode.ScreenCanvas(s, "Panel");
                Result = ui.Add("Result").Text("").Get<Label>();
                Panel = ui.Object.Add<CheatDisplay>(d => d.SuccessText = Result);
                Input = ui.InputField("Input", "").Get<InputField>();
                Panel.QuickTravelInput = Input;
                extra?.Invoke(s);
            });
            Host.LoadFirstScene("Boot");
            Host.RunUntilDone(Config.InitializeAsync());
            Save.RawSaveData = new SaveData();
            Host.RunUntilDone(ViewModels.InitializeAsync());
            Host.RunUntilDone(Missions.InitializeAsync());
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
    public CheatDisplay Panel { get; private set; } = null!;
    public Label Result { get; private set; } = null!;
    public InputField Input { get; private set; } = null!;
    public SaveViewModel Profile => ViewModels.SaveViewModel!;

    /// <summary>Runs a cheat as its button does and lets the result line type out.</summary>
    public string Perform(Func<(bool, string)> cheat, string message)
    {
        Panel.PerformCheat(cheat, message);
        Host.RunSeconds(1.1f);
        return Result.Text;
    }

    public void Dispose() => Host.Dispose();
}

