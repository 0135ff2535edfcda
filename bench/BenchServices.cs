using Drom.Config;
using Drom.Galaxy;
using Drom.Localization;
using Drom.Main;
using Drom.SaveLoad;
using Zephrane.Engine;

namespace Zephrane.Bench;

/// <summary>
/// The game's start-up services in a boot scene, over a fresh profile loaded from the packaged configuration:
/// what the menu and mission benchmarks stand on. Extra services are added after the common ones, in the order given.
/// </summary>
internal sealed class BenchServices
{
    public required ConfigManager Config { get; init; }
    public required SaveLoadManager Save { get; init; }
    public required SaveViewModelManager ViewModels { get; init; }
    public required MissionsManager Missions { get; init; }

    /// <summary>"--log" in <paramref name="args"/> writes the game log to the console.</summary>
    public static void UseLog(string[] args)
    {
        Log.Enabled = args.Contains("--log");
        if (Log.Enabled) Log.AddSink(new ConsoleLogSink());
    }

    /// <param name="extra">Adds more services to the boot object.</param>
    /// <param name="profile">Changes the fresh save data before the profile is built from it.</param>
    public static BenchServices Boot(HeadlessHost host, Action<SceneObject>? extra = null, Action<SaveData>? profile = null)
    {
        ConfigManager config = null!;
        SaveLoadManager save = null!;
        SaveViewModelManager viewModels = null!;
        MissionsManager missions = null!;
        Localizer? localizer = null;
        host.Engine.SceneRegistry.Register("BenchBoot", s =>
        {
            var services = s.CreateObject("Services");
            config = services.Add<ConfigManager>(c =>
            {
                c.loadMode = ConfigManager.LoadMode.LocalJSON;
                c.localConfigFile = PackagedConfigDocument.Name;
            });
            services.AddComponent<Vellmar.Serialization.JsonSerializer>();
            services.Add<AssetManager>(a => a.Content = DefaultAssetContent.Build());
            save = services.AddComponent<SaveLoadManager>();
            services.AddComponent<Drom.Timing.TimeManager>();
            viewModels = services.AddComponent<SaveViewModelManager>();
            missions = services.AddComponent<MissionsManager>();
            extra?.Invoke(services);
            localizer = services.GetComponent<Localizer>();
        });
        host.LoadFirstScene("BenchBoot");
        // The game downloads the same texts it ships; without a loaded set every look-up takes the slow stand-in path.
        localizer?.UseTranslationData(new TranslationData(new() { ["en"] = ShippedTexts("en") }), "en");
        host.RunUntilDone(config.InitializeAsync());
        save.RawSaveData = new SaveData();
        profile?.Invoke(save.RawSaveData);
        host.RunUntilDone(viewModels.InitializeAsync());
        host.RunUntilDone(missions.InitializeAsync());
        return new BenchServices { Config = config, Save = save, ViewModels = viewModels, Missions = missions };
    }

    internal static Dictionary<string, string> ShippedTexts(string language)
    {
        using var stream = typeof(Localizer).Assembly.GetManifestResourceStream("Drom.translations." + language + ".json")
            ?? throw new InvalidOperationException("No shipped texts for " + language);
        using var reader = new StreamReader(stream);
        return Newtonsoft.Json.JsonConvert.DeserializeObject<Dictionary<string, string>>(reader.ReadToEnd()) ?? new();
    }
}
