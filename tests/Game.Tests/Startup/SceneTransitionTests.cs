using Drom;
using Drom.Main;
using Zephrane.Engine;
using Zephrane.Engine.Animation;

namespace Zephrane.Game.Tests.Startup;

public class SceneTransitionTests
{
    private sealed class Initialiser : Behaviour, ISceneLoadHandler
    {
        public List<string> Journal { get; set; } = new();
        public List<ISceneLoadHandler?> Deps { get; } = new();
        public IReadOnlyList<ISceneLoadHandler?>? Dependencies => Deps;

        public async Task InitializeAsync()
        {
            Journal.Add(Name + " start");
            await Frames.NextFrame();
            Journal.Add(Name + " done");
        }
    }

    /// <summary>A loading scene whose screen animates in and out over a few frames.</summary>
    private static void LoadingScene(Scene scene)
    {
        var graph = new AnimatorGraph("Loading").AddBool("IsShowing").AddBool("QuickShow");
        graph.AddState("Hidden");
        graph.AddState("In", 0.05f);
        graph.AddState(LoadingScreenHandler.ShowingState, 1f, loop: true);
        graph.AddState("Out", 0.05f);
        graph.AddState(LoadingScreenHandler.HidingState, 1f, loop: true);
        graph.DefaultState = "Hidden";
        graph.AddTransition("Hidden", "In").WhenTrue("IsShowing");
        graph.AddTransition("In", LoadingScreenHandler.ShowingState).AfterExitTime();
        graph.AddTransition(LoadingScreenHandler.ShowingState, "Out").WhenFalse("IsShowing");
        graph.AddTransition("Out", LoadingScreenHandler.HidingState).AfterExitTime();
        var screen = scene.CreateObject("Screen");
        var animator = screen.Add<Animator>(a => a.Graph = graph);
        screen.Add<LoadingScreenHandler>(h => h.Animator = animator);
    }

    private sealed class Bed : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly List<string> Scenes = new();
        public readonly List<string> Completed = new();
        public readonly List<string> Journal = new();
        public SceneTransitionManager Transitions = null!;

        public Bed(bool brokenTarget = false)
        {
            try
            {
                var r = Host.Engine.SceneRegistry;
                r.Register("Setup", s => Transitions = s.CreateObject("Services").AddComponent<SceneTransitionManager>());
                r.Register("MenuLoadingScene", LoadingScene);
                r.Register("LoadingScene", LoadingScene);
                r.Register("Menu", s => s.CreateObject("MenuRoot"));
                r.Register("GamePlay", s =>
                {
                    if (brokenTarget) throw new InvalidOperationException("mission scene broken");
                    var level = s.CreateObject("Level").Add<Initialiser>(i => i.Journal = Journal);
                    var scroll = s.CreateObject("Scroll").Add<Initialiser>(i => i.Journal = Journal);
                    level.Deps.Add(scroll);
                });
                r.Register("KeepLoadingHud", s => s.CreateObject("Hud"));
                Host.LoadFirstScene("Setup");
                Transitions.OnSceneTransitionCompleted += Completed.Add;
                SceneManager.SceneLoaded += (s, _) => Scenes.Add("+" + s.Name);
                SceneManager.SceneUnloaded += s => Scenes.Add("-" + s.Name);
            }
            catch
            {
                // One failing set-up must not leave its engine current for every later test.
                Host.Dispose();
                throw;
            }
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>Pools made while a loading scene is up live in that scene until the change moves them.</summary>
    private static Vellmar.Pooling.ObjectPoolManager PoolsIn(Bed bed, string sceneName)
    {
        var scene = bed.Host.RunUntilComplete(SceneManager.LoadSceneAsync(sceneName));
        bed.Scenes.Clear();
        var pools = Vellmar.Pooling.ObjectPoolManager.Instance!;
        SceneManager.MoveObjectToScene(pools.Owner, scene);
        return pools;
    }

    [Theory]
    [InlineData("GamePlay")]
    [InlineData("gameplay")]
    [InlineData("GAMEPLAY")]
    public void Scene_keys_match_in_lower_case_and_the_scene_keeps_the_callers_spelling(string name)
    {
        using var bed = new Bed();
        bed.Host.Engine.SceneRegistry.Register(name, s => s.CreateObject("Level").AddComponent<Initialiser>());
        bed.Transitions.TransitionToScene(name);
        Assert.True(bed.Host.RunUntil(() => bed.Completed.Count > 0, 600));
        Assert.Equal(new[] { name }, bed.Completed);
        Assert.Equal(name, SceneManager.ActiveScene.Name);
        Assert.Equal(new[] { "+LoadingScene", "-Setup", "+" + name, "-LoadingScene" }, bed.Scenes);
    }

    [Fact]
    public void Gameplay_runs_scene_initialisers_after_their_dependencies_and_moves_the_pools()
    {
        using var bed = new Bed();
        var pools = PoolsIn(bed, "KeepLoadingHud");
        bed.Transitions.TransitionToScene("GamePlay");
        var second = bed.Transitions.IsLoadingTaskPending;
        bed.Transitions.TransitionToScene("Menu");
        Assert.True(bed.Host.RunUntil(() => bed.Completed.Count > 0, 600));
        Assert.True(second);
        Assert.Equal(new[] { "GamePlay" }, bed.Completed);
        Assert.Equal(new[] { "Scroll start", "Scroll done", "Level start", "Level done" }, bed.Journal);
        Assert.Equal(1f, bed.Transitions.LoadingProgress);
        Assert.Equal("GamePlay", pools.Owner.Scene!.Name);
    }

    [Fact]
    public void Unknown_and_async_only_keys_start_nothing()
    {
        using var bed = new Bed();
        bed.Transitions.TransitionToScene("Reload");
        bed.Transitions.TransitionToScene("Shop");
        bed.Host.RunFrames(10);
        Assert.Empty(bed.Scenes);
        Assert.False(bed.Transitions.IsLoadingTaskPending);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => bed.Host.RunUntilComplete(bed.Transitions.TransitionToSceneAsync("ReloadImport")));
        Assert.Equal("sceneName not handled.", error.ParamName);
        Assert.Empty(bed.Scenes);
    }

    [Fact]
    public void Scenes_named_loading_survive_the_change_and_a_menu_change_leaves_the_pools()
    {
        using var bed = new Bed();
        var pools = PoolsIn(bed, "KeepLoadingHud");
        var task = bed.Transitions.TransitionToSceneAsync("Menu");
        bed.Host.RunUntilComplete(task, 600);
        Assert.Equal(new[] { "+MenuLoadingScene", "-Setup", "+Menu", "-MenuLoadingScene" }, bed.Scenes);
        Assert.NotNull(SceneManager.GetSceneByName("KeepLoadingHud"));
        Assert.Equal("KeepLoadingHud", pools.Owner.Scene!.Name);
    }

    /// <summary>Quitting at any point of a change ends it quietly: a cancellation at quit is no error.</summary>
    [Theory]
    [InlineData("GamePlay", 1)]
    [InlineData("GamePlay", 4)]
    [InlineData("GamePlay", 10)]
    [InlineData("GamePlay", 25)]
    [InlineData("Menu", 1)]
    [InlineData("Menu", 4)]
    [InlineData("Menu", 10)]
    public void Quitting_during_a_change_logs_no_exception(string target, int frames)
    {
        using var bed = new Bed();
        bed.Transitions.TransitionToScene(target);
        bed.Host.RunFrames(frames);
        bed.Host.Engine.Quit();
        Assert.DoesNotContain(bed.Host.LogEntries, e => e.Type is LogType.Exception or LogType.Error);
    }

    [Fact]
    public void A_failed_change_is_logged_and_the_player_returns_to_the_menu()
    {
        using var bed = new Bed(brokenTarget: true);
        bed.Transitions.TransitionToScene("GamePlay");
        Assert.True(bed.Host.RunUntil(() => bed.Completed.Count > 0, 900));
        Assert.Equal(new[] { "Menu" }, bed.Completed);
        Assert.Contains(bed.Host.LogEntries, e => e.Type == LogType.Exception && e.Message.Contains("mission scene broken"));
        Assert.Equal(new[] { "Menu" }, Enumerable.Range(0, SceneManager.SceneCount).Select(i => SceneManager.GetSceneAt(i).Name));
    }

    [Fact]
    public void An_unknown_key_after_a_failed_change_only_logs_that_failure_again()
    {
        using var bed = new Bed(brokenTarget: true);
        var failed = bed.Transitions.TransitionToSceneAsync("GamePlay");
        Assert.Throws<InvalidOperationException>(() => bed.Host.RunUntilComplete(failed, 900));
        bed.Scenes.Clear();
        var logged = bed.Host.LogEntries.Count(e => e.Type == LogType.Exception && e.Message.Contains("mission scene broken"));

        bed.Transitions.TransitionToScene("Shop");
        bed.Host.RunFrames(120);
        Assert.Empty(bed.Scenes);
        Assert.Empty(bed.Completed);
        Assert.False(bed.Transitions.IsLoadingTaskPending);
        Assert.Equal(logged + 1, bed.Host.LogEntries.Count(e => e.Type == LogType.Exception && e.Message.Contains("mission scene broken")));

        // The next awaitable request fails with the same error before it starts anything.
        var next = bed.Transitions.TransitionToSceneAsync("Menu");
        Assert.Throws<InvalidOperationException>(() => bed.Host.RunUntilComplete(next, 10));
        Assert.Empty(bed.Scenes);
    }
}
