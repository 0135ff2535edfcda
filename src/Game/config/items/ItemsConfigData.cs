using Newtonsoft.Json;

namespace Drom.Config;

/// <summary>Configuration section; its records and built-in table are filled in by its own change.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class ItemsConfigData
{
    public static ItemsConfigData GetDefault() => new();
}
