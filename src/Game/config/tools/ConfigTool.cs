using Drom.Main;
using Tarvex.Backend;
using Vellmar.Serialization;
using Vellmar.Serialization.Encrypt;
using Zephrane.Engine;

namespace Drom.Config;

/// <summary>
/// Maintainers' tool: uploads the packaged configuration to the publisher's configuration service under the
/// app's own version, so that remote loads can fetch it. An existing version is kept unless
/// <see cref="overrideExistingVersion"/> is on. The game never calls it while it runs.
/// </summary>
public sealed class ConfigTool : Behaviour
{
    public int MaxRowIndex;
    public int MaxColumnIndex;
    public Encryption? encryption;
    public Serializer? serializer;
    public TarvexBackendAsync? backend;
    public string odsFilePath = "Assets/Config/Editor/Wertetabellen.ods";
    public string jsonFilePath = "src/Game/content/config/" + PackagedConfigDocument.Name + ".json";

    /// <summary>Name of the packaged configuration document that is uploaded; the default stands for the shipped one.</summary>
    public string jsonFileResource = PackagedConfigDocument.ResourceName;

    public bool useEncryption = true;
    public bool overrideExistingVersion;

    public Serializer? Serializer => serializer ??= GetComponent<Serializer>();

    public string ODSFilePath => odsFilePath;

    public Encryption? Encryption => encryption ??= GetComponent<Encryption>();

    public string JSONFilePath => jsonFilePath;

    public bool UseEncryption => useEncryption;

    private TarvexBackendAsync Backend =>
        backend ??= GetComponent<TarvexBackendAsync>() ?? throw new InvalidOperationException("ConfigTool needs a TarvexBackendAsync.");

    /// <summary>Starts the upload without waiting; its errors reach the log.</summary>
    public void UploadJsonToServer() => UploadJsonToServerAsync().Forget();

    /// <summary>Uploads the packaged document; true when the service took it.</summary>
    public async Task<bool> UploadJsonToServerAsync()
    {
        var (success, content, _) = await Backend.GetVersionInfoListAsync();
        List<TarvexVersionInfo>? list = null;
        if (success)
        {
            try
            {
                list = (Serializer ?? throw new InvalidOperationException("ConfigTool needs a Serializer.")).Deserialize<List<TarvexVersionInfo>>(content);
            }
            catch (Newtonsoft.Json.JsonException)
            {
                list = null;
            }
        }
        if (list is null)
        {
            Log.Error("Error when checking existing versions.");
            return false;
        }

        var version = GameVersion.FromApplication();
        var exists = list.Any(entry => entry?.Version is { } text && TryParse(text) is { } listed && listed.Equals(version));
        if (exists && !overrideExistingVersion)
        {
            Log.Error("The current GameVersion already exists on the server. Not uploaded.");
            return false;
        }
        if (exists) Log.Error("The current GameVersion already exists on the server. It will be overridden.");

        var text = await File.ReadAllTextAsync(ConfigManager.PackagedPath(PackagedConfigDocument.Resolve(jsonFileResource)));
        var (sent, _, error) = await Backend.SetConfigAsync(string.Format("{0}.{1}.{2}", version.Major, version.Minor, version.Patch), text);
        // A refused upload must not read as a finished one.
        if (!sent)
        {
            Log.Error("Upload failed. Error: " + error);
            return false;
        }
        Log.Info("Upload completed.");
        return true;
    }

    private static GameVersion? TryParse(string text)
    {
        try
        {
            return GameVersion.FromString(text);
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException or IndexOutOfRangeException)
        {
            return null;
        }
    }
}
