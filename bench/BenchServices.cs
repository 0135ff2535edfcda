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

    /// <summary>
    /// A host with the game's scenes, the services booted in it (see <see cref="Boot"/>), then the "Menu" scene loaded
    /// and run until <paramref name="ready"/> holds: what the menu benchmarks stand on. Null, with the reason printed,
    /// when the menu does not come up. Honours "--log" in <paramref name="args"/>.
    /// </summary>
    /// <param name="beforeMenu">Runs after the services are up, before the menu loads.</param>
    public static BenchMenu? OpenMenu(string[] args, Func<bool> ready, Action<SceneObject>? extra = null, Action<SaveData>? profile = null,
        Action<HeadlessHost>? beforeMenu = null)
    {
        UseLog(args);
        var host = new HeadlessHost(Drom.Scenes.GameScenes.Register);
        try
        {
            var services = Boot(host, extra, profile);
            beforeMenu?.Invoke(host);
            host.RunUntilDone(SceneManager.LoadSceneAsync("Menu", SceneLoadMode.Single));
            if (!host.RunUntilReal(ready))
            {
                Console.Error.WriteLine("The menu did not come up.");
                host.Dispose();
                return null;
            }
            return new BenchMenu(host, services);
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    internal static Dictionary<string, string> ShippedTexts(string language)
    {
        using var stream = typeof(Localizer).Assembly.GetManifestResourceStream("Drom.translations." + language + ".json")
            ?? throw new InvalidOperationException("No shipped texts for " + language);
        using var reader = new StreamReader(stream);
        return Newtonsoft.Json.JsonConvert.DeserializeObject<Dictionary<string, string>>(reader.ReadToEnd()) ?? new();
    }
}

/// <summary>The host with the menu up and the services under it; disposing it ends the host.</summary>
internal sealed class BenchMenu(HeadlessHost host, BenchServices services) : IDisposable
{
    public HeadlessHost Host { get; } = host;

    public BenchServices Services { get; } = services;

    public void Dispose() => Host.Dispose();
}
