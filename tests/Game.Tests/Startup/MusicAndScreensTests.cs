using Drom;
using Drom.Config;
using Drom.Main;
using Drom.Splash;
using Drom.Tutorial;
using Drom.UI;
using Drom.UI.Loading;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.Audio;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.Startup;

public class MusicAndScreensTests
{
    private static SoundDefinition Silent(string name, bool loop = true) =>
        new(name, () => new PcmClip(name, new short[10], 22050, 1), 1f, AudioGroup.Music, 1f, loop);

    private static (HeadlessHost Host, MusicManager Music) MusicBed()
    {
        var host = new HeadlessHost();
        var audio = AudioEventPlayer.Current;
        audio.UseBackend(new NullAudioBackend());
        foreach (var id in new[] { MusicManager.MenuMusic, MusicManager.GameplayMusic, MusicManager.BossMusic }) audio.Register(id, Silent(id));
        MusicManager music = null!;
        host.LoadScene("Setup", s => music = s.CreateObject("Music").Add<MusicManager>(m => { m.FadeInTime = 1f; m.FadeOutTime = 1f; }));
        return (host, music);
    }

    [Fact]
    public void Track_changes_cross_fade_and_the_playing_track_is_never_restarted()
    {
        var (host, music) = MusicBed();
        using var _ = host;
        music.StartGamePlayMusic();
        var gameplay = music.CurrentAudioEmitter!;
        host.RunSeconds(0.5f);
        Assert.InRange(gameplay.Volume, 0.2f, 0.25f);

        music.StartGamePlayMusic();
        Assert.Same(gameplay, music.CurrentAudioEmitter);

        music.StartBossMusic();
        var boss = music.CurrentAudioEmitter!;
        Assert.Equal(MusicManager.BossMusic, boss.EventId);
        host.RunSeconds(1.2f);
        Assert.False(gameplay.IsPlaying);
        Assert.InRange(boss.Volume, 0.2f, 0.25f);

        music.ChangeVolume(0.25f);
        Assert.Equal(0.25f * music.BossVolume, boss.Volume, 4);
        music.ChangeVolume(1f);
        Assert.Equal(music.BossVolume, boss.Volume, 4);
    }

    [Fact]
    public void A_fade_out_replacing_an_unfinished_fade_in_still_ends_the_track()
    {
        var (host, music) = MusicBed();
        using var _ = host;
        music.MenuVolume = 1f;
        music.StartMenuMusic();
        var menu = music.CurrentAudioEmitter!;
        host.RunSeconds(0.2f);
        music.StartGamePlayMusic();
        host.RunSeconds(1.5f);
        Assert.False(menu.IsPlaying);
    }

    [Fact]
    public void Stop_then_start_fades_in_only_the_new_track_and_volume_changes_need_music()
    {
        var (host, music) = MusicBed();
        using var _ = host;
        music.ChangeVolume(0.5f);
        music.StartMenuMusic();
        var menu = music.CurrentAudioEmitter!;
        music.StopMusic();
        Assert.Null(music.CurrentAudioEmitter);
        music.StartBossMusic();
        host.RunSeconds(1.5f);
        Assert.False(menu.IsPlaying);
        Assert.True(music.CurrentAudioEmitter!.IsPlaying);
    }

    [Fact]
    public void Interface_sounds_follow_their_controls()
    {
        using var host = new HeadlessHost();
        var audio = AudioEventPlayer.Current;
        audio.UseBackend(new NullAudioBackend());
        audio.Register("MENU_ONCLICK", Silent("click", loop: false));
        audio.Register("POP", Silent("pop", loop: false));
        Toggle toggle = null!;
        SceneObject popper = null!;
        host.LoadScene("Menu", s =>
        {
            var t = s.CreateObject("Toggle");
            toggle = t.AddComponent<Toggle>();
            t.Add<ToggleAudio>(a => a.PlayOnlyOnToggle = true);
            s.CreateObject("Lonely").AddComponent<ButtonAudio>();
            popper = s.CreateObject("Popper");
            popper.SetActive(false);
            popper.Add<OnEnableAudio>(a => a.SoundId = "POP");
        });
        host.RunFrame();
        toggle.IsOn = true;
        toggle.IsOn = false;
        Assert.Equal(1, audio.Emitters.Count(e => e.EventId == "MENU_ONCLICK"));
        for (var i = 0; i < 3; i++)
        {
            popper.SetActive(true);
            popper.SetActive(false);
        }
        Assert.Equal(3, audio.Emitters.Count(e => e.EventId == "POP"));
        Assert.Contains(host.LogMessages(LogType.Error), m => m == "[ButtonAudio]: Unable to find button. Attached to <Lonely>");
    }

    [Fact]
    public void Skipping_the_intro_loads_setup_in_the_next_frame_and_only_once()
    {
        using var host = new HeadlessHost();
        var loads = 0;
        host.Engine.SceneRegistry.Register("Setup", _ => loads++);
        Button skip = null!;
        host.LoadScene("Splash", s =>
        {
            var intro = s.CreateObject("Intro");
            var timeline = intro.Add<TimelinePlayer>(t => t.Duration = 30f);
            skip = s.CreateObject("Skip").AddComponent<Button>();
            intro.Add<Splashscreen>(x => { x.PlayableDirector = timeline; x.AbortButton = skip; });
        });
        host.RunFrames(3);
        Assert.Equal(0, loads);
        SceneManager.FindFirst<Splashscreen>()!.Abort();
        host.RunFrames(3);
        Assert.Equal(1, loads);
        Assert.False(skip.Interactable);
        Assert.Equal("Setup", SceneManager.ActiveScene.Name);
    }

    private sealed class FinishedLoader : Behaviour
    {
    }

    [Fact]
    public void Returning_players_get_menu_music_then_the_menu_after_the_wait()
    {
        var (host, music) = MusicBed();
        using var _ = host;
        GameLoader loader = null!;
        var requested = new List<string>();
        var services = SceneManager.GetSceneByName("Setup")!.CreateObject("Services");
        services.AddComponent<ConfigManager>();
        services.Add<TutorialManager>(t =>
        {
            t.DebugStep = TutorialStep.Completed;
            t.SetDependencies([ConfigManager.Instance]);
        });
        SceneManager.GetSceneByName("Setup")!.CreateObject("Transitions").AddComponent<SceneTransitionManager>();
        host.Engine.SceneRegistry.Register("MenuLoadingScene", s => s.CreateObject("Blocker"));
        var start = SceneManager.GetSceneByName("Setup")!.CreateObject("Start");
        loader = start.AddComponent<GameLoader>();
        start.Add<LoadSceneOnStart>(l => { l.GameLoader = loader; l.DefaultParameters = new LoadSceneOnStartTemplate { IsWaiting = true, WaitTime = 0.5f, SceneName = "Menu" }; });
        // No step until the loader has initialised the manager; then the returning player's completed one.
        Assert.Equal(TutorialStep.None, TutorialManager.Instance!.ActiveStep);

        var loaded = new List<string>();
        SceneManager.SceneLoaded += (scene, _) => loaded.Add(scene.Name);
        Assert.True(host.RunUntilReal(() => loader.IsFinished));
        Assert.Equal(TutorialStep.Completed, TutorialManager.Instance.ActiveStep);
        host.RunSeconds(0.45f);
        Assert.Null(music.CurrentAudioEmitter);
        host.RunSeconds(0.1f);
        Assert.Equal(MusicManager.MenuMusic, music.CurrentAudioEmitter?.EventId);
        host.RunFrames(2);
        Assert.Contains("MenuLoadingScene", loaded);
    }

    [Fact]
    public void Quality_entries_set_frame_rate_and_physics_step_first_match_wins()
    {
        using var host = new HeadlessHost();
        Behaviour a = null!, b = null!;
        host.LoadScene("Main", s =>
        {
            a = s.CreateObject("A").AddComponent<FinishedLoader>();
            b = s.CreateObject("B").AddComponent<FinishedLoader>();
            a.Enabled = false;
            s.CreateObject("Quality").Add<QualityAdjuster>(q =>
            {
                q.Quality = () => 1;
                q.Settings = new List<QualitySceneSettings>
                {
                    new(1, 30, new[] { a }, new[] { b }),
                    new(1, 60, Array.Empty<Behaviour>(), Array.Empty<Behaviour>()),
                };
            });
            s.CreateObject("Unmatched").Add<QualityAdjuster>(q => q.Quality = () => 7);
        });
        host.RunFrame();
        Assert.Equal(30, GameTime.TargetFrameRate);
        Assert.Equal(1f / 30f, GameTime.FixedDeltaTime);
        Assert.True(a.Enabled);
        Assert.False(b.Enabled);
        Assert.Contains("QualityAdjuster: No Settings found for quality level: 7. I'm not adjusting.", host.LogMessages(LogType.Error));
    }

    [Fact]
    public void Start_up_screen_shows_the_user_id_and_versions()
    {
        using var host = new HeadlessHost();
        AppInfo.Version = "1.4.12";
        GameLoadingScreen screen = null!;
        ConfigManager config = null!;
        Label id = null!, version = null!;
        host.LoadScene("Setup", s =>
        {
            config = s.CreateObject("Config").AddComponent<ConfigManager>();
            var ui = s.CreateObject("Screen");
            id = SceneObject.Create("Id", ui).AddComponent<Label>();
            version = SceneObject.Create("Version", ui).AddComponent<Label>();
            screen = ui.Add<GameLoadingScreen>(g => { g.UserIdText = id; g.GameVersionText = version; });
        });
        host.RunFrame();
        Assert.Equal("ID: -", id.Text);
        Assert.Equal("GV.1.4.12.CV.?.?.?", version.Text);
        host.RunUntilDone(config.InitializeAsync());
        host.RunFrame();
        // The built-in configuration belongs to the app's own version.
        Assert.Equal("GV.1.4.12.CV.1.4.12", version.Text);
    }

    [Fact]
    public void A_mission_loading_screen_destroyed_while_it_waits_for_the_tap_ends_its_wait_quietly()
    {
        var (host, music) = MusicBed();
        using var _ = host;
        GameplayLoadingScreenHandler handler = null!;
        host.LoadScene("LoadingScene", s =>
        {
            var button = s.CreateObject("Continue").AddComponent<OnPointerDownButton>();
            handler = s.CreateObject("Screen").Add<GameplayLoadingScreenHandler>(h => h.ContinueButton = button);
        });
        var waiting = handler.OnFinishedLoading();
        host.RunFrames(2);

        handler.Owner.Destroy();
        host.RunUntilComplete(waiting, 5);

        Assert.True(waiting.IsCompletedSuccessfully);
        Assert.Null(music.CurrentAudioEmitter);
    }

    [Fact]
    public void The_mission_loading_screen_waits_for_the_tap_then_starts_gameplay_music()
    {
        var (host, music) = MusicBed();
        using var _ = host;
        OnPointerDownButton button = null!;
        GameplayLoadingScreenHandler handler = null!;
        var animatorGraph = new AnimatorGraph("G").AddInt("State").AddBool("IsShowing").AddBool("QuickShow");
        animatorGraph.AddState("Idle");
        animatorGraph.DefaultState = "Idle";
        host.LoadScene("LoadingScene", s =>
        {
            button = s.CreateObject("Continue").AddComponent<OnPointerDownButton>();
            var o = s.CreateObject("Screen");
            var animator = o.Add<Animator>(a => a.Graph = animatorGraph);
            handler = o.Add<GameplayLoadingScreenHandler>(h => { h.Animator = animator; h.ContinueButton = button; });
        });
        var waiting = handler.OnFinishedLoading();
        host.RunFrames(30);
        Assert.False(waiting.IsCompleted);
        Assert.Null(music.CurrentAudioEmitter);
        button.OnPointerDown(new PointerEventData());
        host.RunUntilComplete(waiting, 5);
        Assert.Equal(MusicManager.GameplayMusic, music.CurrentAudioEmitter!.EventId);
        Assert.Equal(1, SceneManager.FindFirst<Animator>()!.GetInteger("State"));
    }
}
