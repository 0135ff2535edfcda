using Zephrane.Engine;

namespace Drom.Main;

public sealed partial class AssetCatalogueContent
{
    /// <summary>Templates built in code, by their loader reference; registered with the loader when first loaded.</summary>
    public Dictionary<string, ObjectTemplate> GeneratedTemplates = new(StringComparer.Ordinal);
}
