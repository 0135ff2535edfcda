using Zephrane.Engine;

namespace Drom.Main;

public sealed partial class AssetCatalogueContent
{
    /// <summary>Templates drawn in code, by loader reference; the reference rows point at these keys.</summary>
    public Dictionary<string, Func<ObjectTemplate>> GeneratedTemplates = new(StringComparer.Ordinal);
}
