using Drom.Scenes;
using Zephrane.Engine;

namespace Zephrane.Game.Tests;

public class GameScenesTests
{
    [Fact]
    public void Every_registered_scene_builds_and_runs_without_errors()
    {
        var registry = new SceneRegistry();
        GameScenes.Register(registry);
        Assert.True(registry.Contains(GameScenes.First));

        for (var i = 0; i < registry.Count; i++)
        {
            // Setup's start-up steps talk to the game backend; the start-up flow test runs it against one.
            if (registry.NameAt(i) == "Setup") continue;
            // The reload scenes rerun the persistent services' steps; their tests run them with those services.
            if (registry.NameAt(i) is "ReloadImport" or "ReloadConfig") continue;
            using var host = new HeadlessHost(GameScenes.Register);
            host.LoadFirstScene(registry.NameAt(i));
            host.RunFrames(30);

            var problems = host.LogEntries.Where(e => e.Type is LogType.Error or LogType.Exception).Select(e => e.Message);
            Assert.True(!problems.Any(), registry.NameAt(i) + ": " + string.Join("; ", problems));
        }
    }

    [Fact]
    public void The_first_scene_shows_something()
    {
        using var host = new HeadlessHost(GameScenes.Register);
        host.LoadFirstScene(GameScenes.First);
        host.RunFrame();

        var elements = new List<ScreenElement>();
        ScreenElements.Collect(elements);

        Assert.Contains(elements, e => e is ScreenSprite);
        Assert.Contains(elements, e => e is ScreenText { Text: "ZEPHRANE" });
    }
}
