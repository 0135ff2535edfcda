using System.Text.RegularExpressions;
using Drom.Scenes;
using Newtonsoft.Json;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.UI;

/// <summary>What the built screens write is translated: every worded label shows a text of the English set.</summary>
public class ShownTextsTests
{
    private static readonly Regex Tag = new("<[^>]+>", RegexOptions.Compiled);

    // The game's name is a brand, not a text.
    private static readonly HashSet<string> Untranslated = new(StringComparer.Ordinal) { "ZEPHRANE" };

    [Theory]
    [InlineData("Menu")]
    [InlineData("MenuLoadingScene")]
    [InlineData("LoadingScene")]
    [InlineData("GamePlay")]
    public void Every_worded_label_of_the_scene_comes_from_the_translations(string sceneName)
    {
        var english = JsonConvert.DeserializeObject<Dictionary<string, string>>(
            File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "translations", "en.json")))!.Values.ToHashSet(StringComparer.Ordinal);
        using var host = new HeadlessHost(GameScenes.Register);
        host.LoadFirstScene(sceneName);
        host.RunFrames(3);

        var labels = new List<Label>();
        foreach (var root in SceneManager.GetSceneByName(sceneName)!.RootObjects) root.GetComponentsInChildren(labels, includeInactive: true);
        var untranslated = labels.Select(l => Tag.Replace(l.Text ?? string.Empty, string.Empty).Trim())
            .Where(t => t.Any(char.IsLetter) && !Untranslated.Contains(t) && !english.Contains(t))
            .ToList();

        Assert.True(untranslated.Count == 0, sceneName + ": " + string.Join(" | ", untranslated));
    }
}
