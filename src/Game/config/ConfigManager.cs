using System.Diagnostics;
using Drom.Localization;
using Drom.Main;
using Drom.SaveLoad;
using Drom.Timing;
using Newtonsoft.Json;
using Tarvex.Backend;
using Vellmar.Serialization;
using Vellmar.Serialization.Encrypt;
using Vellmar.Structures;
using Zephrane.Engine;

namespace Drom.Config;

/// <summary>
/// The first start-up step and the only way to the configuration tree: built from code, read from the
/// document packaged with the app (optionally enciphered), or the newest active configuration the
/// publisher's service holds for the app's major and minor version.
/// </summary>
public sealed class ConfigManager : Singleton<ConfigManager>, IGameLoadHandler
{
    public enum LoadMode
    {
        FromCode = 0,
        LocalJSON = 1,
        RemoteJSON = 2,
    }

    /// <summary>Pass phrase of an enciphered packaged document: the packaged file's own name. Obfuscation, not a secret.</summary>
    public const string LocalConfigPassPhrase = "SettingsPak.dat";

    /// <summary>Folder beside the binary that holds the packaged documents.</summary>
    public const string PackagedFolder = "content/config";

    public Serializer? serializer;
    public Encryption? encryption;
    public TarvexBackendAsync? backend;
    public TarvexConfig? tarvexConfig;
    public LoadMode loadMode = LoadMode.FromCode;
    public float pauseThresholdInSeconds = 300f;

    /// <summary>Name of the packaged document, without folder or extension.</summary>
    public string? localConfigFile;

    public bool useLocalEncryption;

    /// <summary>Global time (Unix seconds) of the last pause; 0 until the first one.</summary>
    public double pauseTimeStamp;

    // Cancels a running update check on resume; replaced at every pause.
    private CancellationTokenSource cancelUpdate = new();
    private IConfigUpdateOverlay? _configLoadingScreen;
    private LoadMode _loadedMode;

    private GameVersion? _currentGameVersion;
    private List<IGameLoadHandler?>? _dependencies;

    public override bool IsDontDestroyOnLoad => true;

    public GameVersion CurrentGameVersion => _currentGameVersion ??= GameVersion.FromApplication();

    public TarvexConfig? TarvexConfig => tarvexConfig;

    /// <summary>What covers the screen while the update check on resume runs; found in the loaded scenes unless set.</summary>
    public IConfigUpdateOverlay? ConfigLoadingScreen
    {
        get => _configLoadingScreen ??= SceneManager.FindFirst<IConfigUpdateOverlay>();
        set => _configLoadingScreen = value;
    }

    /// <summary>Replaces the "ReloadConfig" transition of the update check (tests).</summary>
    internal Action? ReloadRequest { get; set; }

    /// <summary>The mode the loaded tree came from; only a remote tree is checked for updates on resume.</summary>
    public LoadMode LoadedMode => _loadedMode;

    /// <summary>Loading-screen text; none until a remote load sets it.</summary>
    public string? Message { get; private set; }

    public float Progress { get; private set; }

    public IReadOnlyList<IGameLoadHandler?> Dependencies => _dependencies ??= new List<IGameLoadHandler?>();

    public ConfigData ConfigData { get; private set; } = null!;

    public bool IsConfigInitialized { get; private set; }

    public bool IsFinished => IsConfigInitialized;

    private Serializer Reader => serializer ??= GetComponent<Serializer>() ?? throw new InvalidOperationException("ConfigManager needs a Serializer.");

    private Encryption Cipher => encryption ??= GetComponent<Encryption>() ?? throw new InvalidOperationException("ConfigManager needs an Encryption.");

    private TarvexBackendAsync Backend => backend ??= GetComponent<TarvexBackendAsync>() ?? throw new InvalidOperationException("ConfigManager needs a TarvexBackendAsync.");

    public async Task InitializeAsync()
    {
        var watch = Stopwatch.StartNew();
        var source = loadMode switch
        {
            LoadMode.FromCode => Task.FromResult(ConfigData.GetDefault()),
            LoadMode.LocalJSON => LoadConfigLocalJSONAsync(),
            LoadMode.RemoteJSON => LoadConfigRemoteJSONAsync(),
            _ => throw new ArgumentOutOfRangeException(nameof(loadMode), "LoadMode not implemented."),
        };
        var data = await source;
        try
        {
            ConfigDataCheck.Validate(data);
        }
        catch (InvalidDataException e)
        {
            // The popup keeps to the fixed message; the log says what is missing.
            Log.Error("The configuration cannot be used: " + e.Message);
            throw new CriticalGameLoadException("Could not process config data.", e);
        }
        ConfigData = data;
        _loadedMode = loadMode;
        watch.Stop();
        Log.Info(string.Format("ConfigData loaded in {0} ms", watch.ElapsedMilliseconds));
        IsConfigInitialized = true;
    }

    public Task RetryInitializeAsync() => IsConfigInitialized ? Task.CompletedTask : InitializeAsync();

    /// <summary>True when the configuration's major, or with equal majors its minor, is above the game's.</summary>
    public static bool IsUpdateRequired(GameVersion gameVersion, GameVersion configVersion) =>
        gameVersion.Major < configVersion.Major || (gameVersion.Major == configVersion.Major && gameVersion.Minor < configVersion.Minor);

    /// <summary>The path of a packaged document beside the binary; only plain names are accepted.</summary>
    public static string PackagedPath(string name)
    {
        if (string.IsNullOrEmpty(name) || name != Path.GetFileName(name) || name.Contains(".."))
            throw new ArgumentException("A packaged configuration is named by a plain file name: \"" + name + "\".", nameof(name));
        return Path.Combine(AppContext.BaseDirectory, PackagedFolder, name + ".json");
    }

    /// <summary>Reads a configuration document: plain JSON, type tags only through the allow-list.</summary>
    public static ConfigData ReadDocument(string text) =>
        Vellmar.Serialization.JsonSerializer.DeserializeChecked<ConfigData>(text, new JsonSerializerSettings());

    /// <summary>Largest document read; a configuration is a few hundred KB.</summary>
    public const long MaxDocumentBytes = Vellmar.Serialization.JsonSerializer.DefaultMaxTextLength;

    /// <summary>A packaged document that cannot be deciphered or read is unreadable like a downloaded one: start-up stops on it.</summary>
    private async Task<ConfigData> LoadConfigLocalJSONAsync()
    {
        var path = PackagedPath(localConfigFile ?? string.Empty);
        if (!File.Exists(path))
            throw new CriticalGameLoadException("The packaged configuration \"" + localConfigFile + "\" is missing.");
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MaxDocumentBytes)
                throw new InvalidDataException("The document is " + length + " bytes long; at most " + MaxDocumentBytes + " are read.");
            var text = await File.ReadAllTextAsync(path);
            if (useLocalEncryption) text = Cipher.Decrypt(text, LocalConfigPassPhrase);
            return ReadDocument(text);
        }
        catch (Exception e) when (e is not CriticalGameLoadException)
        {
            Log.Error("The packaged configuration cannot be read: " + e.Message);
            throw new CriticalGameLoadException("Could not process config data.", e is OutOfMemoryException ? new InvalidDataException("The document is too large to read.", e) : e);
        }
    }

    private async Task<ConfigData> LoadConfigRemoteJSONAsync()
    {
        Message = "Fetch current config version";
        var version = await GetViableVersionAsyncWithExceptionCheck();
        Message = "Load current config";
        return await GetConfigDataAsync(version);
    }

    public async Task<TarvexVersionInfo> GetViableVersionAsyncWithExceptionCheck()
    {
        var version = await GetViableVersionAsync(CancellationToken.None);
        return version ?? throw new NoValidConfigException(Localizer.Instance?.Translate("game_needs_update") ?? "game_needs_update");
    }

    /// <summary>The newest active version for the app's major and minor; none when there is none.</summary>
    public async Task<TarvexVersionInfo?> GetViableVersionAsync(CancellationToken cancellationToken)
    {
        var (success, content, error) = await Backend.GetVersionInfoListAsync(cancellationToken);
        if (!success)
            throw new RecoverableGameLoadException(string.Format("Could not load config version list. Error: {0}", error));

        List<TarvexVersionInfo> list;
        try
        {
            list = Reader.Deserialize<List<TarvexVersionInfo>>(content);
        }
        catch (Exception e)
        {
            throw new RecoverableGameLoadException("Could not process config version list.", e);
        }
        return ChooseViableVersion(list, CurrentGameVersion);
    }

    /// <summary>Of the active entries for the version's major and minor, the highest; the first listed among equals.</summary>
    public static TarvexVersionInfo? ChooseViableVersion(IEnumerable<TarvexVersionInfo?> list, GameVersion current) =>
        list.OfType<TarvexVersionInfo>()
            .Where(v => v.IsActive)
            .Where(v => v.MajorVersion == current.Major && v.MinorVersion == current.Minor)
            .OrderByDescending(v => v, TarvexVersionInfoComparer.Default)
            .FirstOrDefault();

    public async Task<ConfigData> GetConfigDataAsync(TarvexVersionInfo version)
    {
        var (success, content, error) = await Backend.GetConfigAsync(version);
        if (!success)
            throw new RecoverableGameLoadException(string.Format("Could not load config data. Error: {0}", error));

        ConfigData? data;
        try
        {
            // A downloaded document may tag only the configuration's own records.
            data = Reader is Vellmar.Serialization.JsonSerializer json
                ? Vellmar.Serialization.JsonSerializer.DeserializeChecked<ConfigDataWithVersion>(content, json.CreateSettings(), json.MaxTextLength, ConfigRecordBinder.Instance).ConfigData
                : Reader.Deserialize<ConfigDataWithVersion>(content).ConfigData;
        }
        catch (Exception e)
        {
            throw new CriticalGameLoadException("Could not process config data.", e);
        }
        return data ?? throw new CriticalGameLoadException("Could not process config data.", new JsonSerializationException("The document holds no \"Config\"."));
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && IsConfigInitialized)
        {
            CheckForUpdate(cancelUpdate.Token).Forget();
            return;
        }
        if (SaveLoadManager.Instance is { IsRepositoryLoadFinsihed: true } && TimeManager.Instance is { } clock)
            pauseTimeStamp = clock.GlobalTime;
        cancelUpdate.Cancel();
        cancelUpdate.Dispose();
        cancelUpdate = new CancellationTokenSource();
        Log.Info("Cancelled");
    }

    /// <summary>
    /// After a long enough absence, asks the service again and reloads through "ReloadConfig" when it no longer
    /// offers a configuration for this version or offers a newer patch. Whatever mode loaded the tree: a newer
    /// patch on the service reloads a built-in or packaged tree as well. Cancelled by the next pause.
    /// </summary>
    public async Task CheckForUpdate(CancellationToken token)
    {
        try
        {
            await Frames.DelayFrames(5, FramePoint.Update, token);
            var now = SaveLoadManager.Instance is { IsRepositoryLoadFinsihed: true } && TimeManager.Instance is { } clock
                ? clock.GlobalTime
                : double.MaxValue;
            if (now <= pauseTimeStamp + pauseThresholdInSeconds) return;

            Log.Info("Check for Update");
            var overlay = ConfigLoadingScreen ?? new ConnectionProbe(Backend);
            var hidden = false;
            void Hide()
            {
                if (hidden) return;
                hidden = true;
                overlay.OnEndCheckForUpdate();
            }

            overlay.OnStartCheckForUpdate();
            TarvexVersionInfo? version;
            using (token.Register(Hide))
            {
                try
                {
                    await overlay.AwaitAssureInternetConnectionPopup(token);
                    version = await GetViableVersionAsync(token);
                }
                finally
                {
                    // Hidden and input released whatever the outcome, a failed query included.
                    Hide();
                }
            }

            if (version is null || ConfigData.GameVersion.Patch < version.PatchVersion)
            {
                if (ReloadRequest is not null) ReloadRequest();
                else SceneTransitionManager.Instance?.TransitionToScene("ReloadConfig");
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
        }
    }

    /// <summary>
    /// Developer diagnostic: logs every weapon template whose projectile id the asset catalogue has no
    /// projectile data for. Nothing in the game calls it.
    /// </summary>
    public void CheckAllWeaponProjectileIDs()
    {
        var catalogue = AssetManager.Instance;
        foreach (var (templateId, projectileId) in FindWeaponsWithoutProjectileAssetData(ConfigData, id => catalogue?.HasProjectileAssetData(id) == true))
            Log.Error(string.Format("Weapon {0} names projectile id \"{1}\", which has no projectile asset data.", templateId, projectileId));
        Log.Info("ProjectileIDs validated.");
    }

    /// <summary>Weapon templates, in list order, whose projectile id the look-up does not know.</summary>
    public static List<(string TemplateId, string? ProjectileId)> FindWeaponsWithoutProjectileAssetData(ConfigData config, Func<string, bool> hasProjectileAssetData)
    {
        var missing = new List<(string, string?)>();
        foreach (var template in config.ItemsConfigData?.WeaponItems?.WeaponItems ?? [])
        {
            if (template is null) continue;
            var projectileId = template.ProjectileId;
            if (string.IsNullOrEmpty(projectileId) || !hasProjectileAssetData(projectileId))
                missing.Add((template.ItemTemplateId, projectileId));
        }
        return missing;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        cancelUpdate.Dispose();
    }

    /// <summary>Without an overlay in the scene: no cover, and the service is probed once a second until it answers.</summary>
    private sealed class ConnectionProbe(TarvexBackendAsync backend) : IConfigUpdateOverlay
    {
        public void OnStartCheckForUpdate() { }

        public void OnEndCheckForUpdate() { }

        public async Task AwaitAssureInternetConnectionPopup(CancellationToken token)
        {
            while (!await backend.CanReachBackend(token))
                await Frames.Delay(1f, ignoreTimeScale: true, token);
        }
    }
}
