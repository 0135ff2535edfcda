/*
 * Loads the game's registered scenes in a headless host and checks that they run without logged
 * errors and show the expected elements and texts. Each test creates its own HeadlessHost from
 * GameScenes.Register, loads a scene by name, steps frames where the scene has to run, and then
 * reads the log, the collected screen elements or the live scene objects. Those reads must happen
 * before the host is disposed, so they sit inside its using scope. The language test also changes
 * the current UI culture, which it has to put back.
 */
using System.Globalization;
using Drom.Scenes;
using Zephrane.Engine;
using Zephrane.Engine.UI;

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
            // A fresh host per scene keeps the log apart, so an error found below belongs to the
            // scene named in the message.
            using var host = new HeadlessHost(GameScenes.Register);
            host.LoadFirstScene(registry.NameAt(i));
            host.RunFrames(30);

            // The query is lazy and is walked twice, once by Any and once by Join; no frame runs
            // in between, so both see the same entries.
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

    [Theory]
    [InlineData("MenuLoadingScene")]
    [InlineData("LoadingScene")]
    public void A_loading_scene_started_alone_shows_its_screen(string name)
    {
        using var host = new HeadlessHost(GameScenes.Register);
        host.LoadFirstScene(name);
        host.RunFrames(60);
        // Single also fails when two canvas groups sit on an object called "Screen", or none does.
        var screen = SceneManager.FindAll<CanvasGroup>().Single(g => g.Owner.Name == "Screen");
        Assert.Equal(1f, screen.Alpha);
        Assert.DoesNotContain(host.LogEntries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Theory]
    [InlineData("en-US", "Defend the frontier", "Tap to skip")]
    [InlineData("de-DE", "Verteidige die Grenze", "Tippen zum Überspringen")]
    public void The_intro_and_the_start_up_screen_speak_the_device_language_before_the_download(string culture, string tagline, string skip)
    {
        var previous = CultureInfo.CurrentUICulture;
        // The culture must be set before the host builds the scene, because the texts are chosen
        // from it.
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            using (var host = new HeadlessHost(GameScenes.Register))
            {
                host.LoadFirstScene(GameScenes.First);
                host.RunFrame();
                var elements = new List<ScreenElement>();
                ScreenElements.Collect(elements);
                var texts = elements.OfType<ScreenText>().Select(t => t.Text).ToList();
                Assert.Contains(tagline, texts);
                Assert.Contains(skip, texts);
            }

            // Built, not started: its steps (the translation download among them) have not run.
            using (var host = new HeadlessHost(GameScenes.Register))
            {
                host.LoadFirstScene(SetupScene.Name);
                Assert.Equal(tagline, SceneManager.FindAll<Label>().Single(l => l.Name == "Subtitle").Text);
            }
        }
        finally
        {
            CultureInfo.CurrentUICulture = previous;
        }
    }
}
