using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Drom.Config;

/// <summary>
/// Builds the packaged configuration document: the built-in tree in its JSON form, with the authored
/// sections members (the player ships and the item catalogue, which the code tables do not hold) laid over
/// it member by member. Regenerate it whenever the built-in tables or the authored file change.
/// </summary>
public static class PackagedConfigDocument
{
    /// <summary>Name of the shipped document (without extension); also what the start-up scene loads.</summary>
    public const string Name = "SettingsPak";

    /// <summary>The hand-written part, beside the shipped document.</summary>
    public const string AuthoredName = "SettingsPak.authored";

    /// <summary>The resource name the configuration tool defaults to; it names the shipped document.</summary>
    public const string ResourceName = "ConfigData";

    /// <summary>The document a resource name stands for: <see cref="ResourceName"/> is the shipped document, any other name itself.</summary>
    public static string Resolve(string resource) => resource == ResourceName ? Name : resource;

    public static string Build(ConfigData tree, string authoredJson)
    {
        var document = JObject.FromObject(tree, Newtonsoft.Json.JsonSerializer.CreateDefault());
        var authored = JObject.Parse(authoredJson);
        foreach (var section in authored.Properties())
        {
            if (section.Value is not JObject members || document[section.Name] is not JObject target)
            {
                document[section.Name] = section.Value.DeepClone();
                continue;
            }
            foreach (var member in members.Properties())
                target[member.Name] = member.Value.DeepClone();
        }
        return document.ToString(Formatting.Indented).ReplaceLineEndings("\n") + "\n";
    }

    /// <summary>The document from the built-in tree and the authored file shipped beside the binary.</summary>
    public static string BuildFromShippedAuthored(ConfigData tree) =>
        Build(tree, File.ReadAllText(ConfigManager.PackagedPath(AuthoredName)));
}
