using Drom.Galaxy;
using Drom.Main;
using Drom.Scenes;
using Drom.UI;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.Startup;

public class MissionLaunchFlowTests
{
    [Fact]
    public void Launch_goes_through_the_mission_loading_screen_which_waits_for_the_tap()
    {
        using var host = new HeadlessHost(GameScenes.Register);
        // The content builds every shot's look, as the start-up's asset manager does.
        _ = DefaultAssetContent.Build();
        SceneTransitionManager transitions = null!;
        Drom.Content.DefaultSoundBank.RegisterAll(Zephrane.Engine.Audio.AudioEventPlayer.Current);
        host.Engine.SceneRegistry.Register("Boot", s =>
        {
            var services = s.CreateObject("Services");
            transitions = services.AddComponent<SceneTransitionManager>();
            services.AddComponent<MusicManager>();
            services.AddComponent<MissionsManager>();
        });
        host.LoadFirstScene("Boot");
        var completed = new List<string>();
        transitions.OnSceneTransitionCompleted += completed.Add;
        host.RunUntilComplete(transitions.TransitionToSceneAsync("Menu"), 600);

        // A generated mission stands selected, as the mission list would leave it.
        var config = Drom.Config.ConfigData.GetDefault();
        var galaxy = Drom.SaveLoad.GalaxyViewModel.Create(new Drom.SaveLoad.GalaxySaveData(), config.GalaxyConfigData, () => null);
        var mission = Drom.SaveLoad.MissionViewModel.Create(
            new Drom.SaveLoad.MissionSaveData(Drom.Config.MissionType.HUNT, Drom.Config.MissionDifficulty.EASY, Drom.Config.MissionLength.SHORT, 7), config, galaxy.CurrentPlanet);
        // The mission card's confirm: the start handler zooms in, flashes and asks for "GamePlay" a second later.
        MissionsManager.Instance!.StartMission(mission, null, true);
        // The mission scene has a tap catcher of its own; the loading screen's is the one that lets it start.
        OnPointerDownButton? LoadingTap() => SceneManager.FindAll<OnPointerDownButton>().FirstOrDefault(b => b.Owner.Scene?.Name == "LoadingScene");
        Assert.True(host.RunUntil(() => LoadingTap() is not null, 300));
        var tap = LoadingTap()!;
        host.RunFrames(120);
        Assert.Equal(new[] { "Menu" }, completed);
        Assert.StartsWith("Operation ", mission.PreviewData.Name);
        Assert.Equal(mission.PreviewData.Name, SceneManager.FindAll<Zephrane.Engine.UI.Label>().First(l => l.Name == "MissionName").Text);

        tap.OnPointerDown(new PointerEventData());
        Assert.True(host.RunUntil(() => completed.Count == 2, 300));
        Assert.Equal("GamePlay", completed[1]);
        Assert.Equal(new[] { "GamePlay" }, Enumerable.Range(0, SceneManager.SceneCount).Select(i => SceneManager.GetSceneAt(i).Name));
        Assert.Equal(MusicManager.GameplayMusic, MusicManager.Instance!.CurrentAudioEmitter?.EventId);
        // What the fight shows only later goes to a window with the scene: the markers' later states, the shots' looks.
        var preload = SceneManager.FindFirst<PreloadedImages>()!;
        Assert.Contains(HudSprites.StageMarkers[2].Image, preload.Images);
        Assert.Contains(preload.MeshTextures, t => t.Name == "enemy_shot_Rocket");
    }
}
