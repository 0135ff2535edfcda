using System.Numerics;
using Drom.Galaxy;
using Drom.Main;
using Zephrane.Engine;
using Zephrane.Engine.Text;
using Zephrane.Engine.UI;

namespace Drom.Scenes;

/// <summary>"Menu": the hub the player returns to; the menu screens arrive with the menu framework.</summary>
internal static class MenuScene
{
    public const string Name = "Menu";

    public static void Build(Scene scene)
    {
        var theme = UiTheme.Default;
        AddSpaceBackdrop(scene);
        scene.CreateObject("RefreshMissions").AddComponent<RefreshMissionsOnStart>();
        var ui = UiNode.ScreenCanvas(scene, "MenuCanvas");
        ui.Add("Safe", s => s.SafeArea()
                .Add("Title", t => t.At(UiAnchor.Top, 0, -140, 500, 80).Text("ZEPHRANE", 56, Color.FromHex("#EAF6FF"), bold: true))
                .Add("Sector", t => t.At(UiAnchor.Top, 0, -205, 500, 32).Text("Frontier command", 20, theme.TextDim))
                .Add("Panel", p => p.At(UiAnchor.Center, 0, -40, 420, 220).Panel()
                    .Add("Heading", t => t.Top(40, 20, 20, 18).Text("<sprite=6> Next sortie", 22, theme.Text, TextAlignment.Left, bold: true))
                    .Add("Body", t => t.Top(60, 20, 20, 60).Text("Patrol the outer belt and report contacts.", 18, theme.TextDim, TextAlignment.Left))
                    .Add("Launch", l => l.Bottom(64, 20, 20, 20).With(n => n.Button("LaunchButton", "LAUNCH", Launch, theme.Accent with { A = 0.95f }, Color.FromHex("#1466A8"), 26)
                        .Fill().With(b => b.Object.AddComponent<ButtonAudio>())))));
    }

    /// <summary>The splash's night sky and drifting stars behind the menu canvas.</summary>
    internal static void AddSpaceBackdrop(Scene scene)
    {
        var sky = scene.CreateObject("Sky");
        sky.Transform.LocalPosition = new Vector3(270f, 480f, 0f);
        sky.Add<ScreenSprite>(s => { s.Sprite = new Sprite(SplashScene.PaintSky(270, 480)); s.Size = new Vector2(540f, 960f); s.SortOrder = -100; });
        var glow = new Sprite(SplashScene.PaintGlow(64, 64));
        scene.CreateObject("Stars").Add<SplashStarfield>(f => f.Glow = glow);
    }

    private static void Launch()
    {
        // Until the mission list exists: the current planet's first offer, when nothing is selected yet.
        var missions = MissionsManager.Instance;
        var planet = missions?.GalaxyViewModel?.CurrentPlanet;
        if (missions is not null && missions.SelectedMission is null && planet is not null && missions.GetMissionsForPlanet(planet.Identifier) is [var first, ..])
            missions.SelectMission(first, planet);
        SceneTransitionManager.Instance?.TransitionToScene("GamePlay");
    }
}

/// <summary>"GamePlay": the mission scene; the mission run arrives with its own subsystem.</summary>
internal static class GameplayScene
{
    public const string Name = "GamePlay";

    public static void Build(Scene scene)
    {
        var theme = UiTheme.Default;
        MenuScene.AddSpaceBackdrop(scene);
        var ui = UiNode.ScreenCanvas(scene, "MissionCanvas");
        ui.Add("Safe", s => s.SafeArea()
                .Add("Mission", t => t.At(UiAnchor.Top, 0, -120, 500, 44).Text(MissionsManager.Instance?.SelectedMission?.PreviewData.Name ?? "Mission", 30, Color.FromHex("#FFD24A"), bold: true))
                .Add("Status", t => t.At(UiAnchor.Center, 0, 40, 460, 60).Text("Sector clear. No contacts.", 22, theme.TextDim))
                .Add("Return", r => r.At(UiAnchor.Bottom, 0, 120, 320, 64).With(n => n.Button("ReturnButton", "RETURN TO BASE", ReturnToBase, fontSize: 22)
                    .Fill().With(b => b.Object.AddComponent<ButtonAudio>()))));
    }

    private static void ReturnToBase()
    {
        MusicManager.Instance?.StartMenuMusic();
        SceneTransitionManager.Instance?.TransitionToScene(MenuScene.Name);
    }
}
