using Newtonsoft.Json;

namespace Drom.Config;

/// <summary>How the configuration service delivers a configuration; its version text is not read.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class ConfigDataWithVersion
{
    [JsonProperty("configVersion")] private string? _version = null;
    [JsonProperty("Config")] private ConfigData? _configData = null;

    public string? Version => _version;

    public ConfigData? ConfigData => _configData;
}
