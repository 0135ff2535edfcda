using Drom.Util;
using Vellmar.Pooling;
using Vellmar.Structures;
using Zephrane.Engine;

namespace Drom.Main;

/// <summary>
/// The only way scenes change after start-up: a loading scene covers the change while the old scenes
/// and the asset context go, the target loads and initialises, and frame times settle.
/// At most one change runs at a time; requests made meanwhile are dropped.
/// </summary>
public sealed class SceneTransitionManager : Singleton<SceneTransitionManager>
{
    private const string MenuKey = "menu";

    private float _loadingProgress;
    private Task? _activeLoadingTask;

    /// <summary>Loading scene used towards a mission; scene data.</summary>
    public string GameplayLoadingScreenName { get; set; } = "LoadingScene";

    /// <summary>Loading scene used towards the menu and the reload scenes; scene data.</summary>
    public string MenuLoadingScreenName { get; set; } = "MenuLoadingScene";

    /// <summary>Scene the game falls back to when a change fails, so the player is not left on a loading screen.</summary>
    public string RecoveryScene { get; set; } = "Menu";

    /// <summary>Raised at the end of every change with the scene name exactly as the caller gave it.</summary>
    public event Action<string>? OnSceneTransitionCompleted;

    public override bool IsDontDestroyOnLoad => true;

    public bool IsLoadingTaskPending => _activeLoadingTask is { IsCompleted: false };

    public float LoadingProgress => _loadingProgress;

    public void TransitionToScene(string sceneName)
    {
        if (IsLoadingTaskPending) return;
        var sequence = sceneName.ToLowerInvariant() switch
        {
            "gameplay" => LoadGameplaySceneAsync(sceneName),
            MenuKey => LoadMenuSceneAsync(sceneName),
            "reloadimport" or "reloadconfig" => LoadReloadSceneAsync(sceneName),
            _ => null,
        };
        if (sequence is not null) _activeLoadingTask = sequence;
        CompleteActiveLoadingTask(sceneName, recover: sequence is not null).Forget();
    }

    public async Task TransitionToSceneAsync(string sceneName, CancellationToken cancellationToken = default)
    {
        if (IsLoadingTaskPending) return;
        if (_activeLoadingTask is not null) await _activeLoadingTask;
        var sequence = sceneName.ToLowerInvariant() switch
        {
            "gameplay" => LoadGameplaySceneAsync(sceneName),
            MenuKey => LoadMenuSceneAsync(sceneName),
            "reload" => LoadReloadSceneAsync(sceneName),
            _ => throw new ArgumentOutOfRangeException("sceneName not handled."),
        };
        _activeLoadingTask = sequence;
        await sequence;
    }

    private static bool IsQuitting => GameEngine.CurrentOrNull is not { IsQuitting: false };

    /// <summary>Logs a failure of the active change; only a change this request started is recovered from.</summary>
    private async Task CompleteActiveLoadingTask(string sceneName, bool recover)
    {
        var task = _activeLoadingTask;
        if (task is null) return;
        try
        {
            await task;
        }
        catch (OperationCanceledException) when (IsQuitting)
        {
            // Quitting cancels the scene loads still waiting; that is no failed change.
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
            if (recover && ReferenceEquals(task, _activeLoadingTask) && !string.Equals(sceneName, RecoveryScene, StringComparison.OrdinalIgnoreCase))
            {
                await RecoverAsync(sceneName);
            }
        }
    }

    /// <summary>A failed change leaves its loading scene up; clear it and go back to the menu.</summary>
    private async Task RecoverAsync(string failedScene)
    {
        Log.Error("Scene transition to '" + failedScene + "' failed; returning to '" + RecoveryScene + "'.", this);
        var leftovers = new List<Task>();
        for (var i = 0; i < SceneManager.SceneCount; i++)
        {
            var scene = SceneManager.GetSceneAt(i);
            if (scene.Name.Contains("Loading", StringComparison.Ordinal)) leftovers.Add(SceneManager.UnloadSceneAsync(scene));
        }
        await Task.WhenAll(leftovers);
        TransitionToScene(RecoveryScene);
    }

    private async Task PrepareLoadingAndUnloadScene(string loadingSceneName)
    {
        await SceneManager.LoadSceneAsync(loadingSceneName, SceneLoadMode.Additive);
        await RequireLoadingScreen().ShowAsync();

        var unloads = new List<Task>();
        for (var i = 0; i < SceneManager.SceneCount - 1; i++)
        {
            var scene = SceneManager.GetSceneAt(i);
            if (!scene.Name.Contains("Loading", StringComparison.Ordinal)) unloads.Add(SceneManager.UnloadSceneAsync(scene));
        }
        await Task.WhenAll(unloads);
        await UnloadUnusedAssetsAsync();
    }

    private static async Task UnloadUnusedAssetsAsync()
    {
        var assets = AssetManager.Instance;
        if (assets is null) return;
        await assets.UnloadCurrentContextAsync();
        await assets.UnloadUnusedAssetsAsync();
    }

    private async Task LoadTargetAsync(string sceneName)
    {
        var scene = await SceneManager.LoadSceneAsync(sceneName, SceneLoadMode.Additive);
        SceneManager.SetActiveScene(scene);
        await InitializeSceneLoadHandlers();
    }

    private async Task LoadGameplaySceneAsync(string sceneName)
    {
        await PrepareLoadingAndUnloadScene(GameplayLoadingScreenName);
        await LoadTargetAsync(sceneName);
        MoveDynamicallyCreatedObejctsToNewScene(sceneName);
        try
        {
            await RequireLoadingScreen().OnFinishedLoading();
        }
        catch (Exception e) when (!(e is OperationCanceledException && IsQuitting))
        {
            Log.Exception(e, this);
        }
        await PerformanceUtility.WaitForSmoothFrameTimesAsync();
        await RequireLoadingScreen().HideAsync();
        await SceneManager.UnloadSceneAsync(GameplayLoadingScreenName);
        OnSceneTransitionCompleted?.Invoke(sceneName);
    }

    private Task LoadMenuSceneAsync(string sceneName) => LoadMenuOrReloadAsync(sceneName);

    private Task LoadReloadSceneAsync(string sceneName) => LoadMenuOrReloadAsync(sceneName);

    private async Task LoadMenuOrReloadAsync(string sceneName)
    {
        await PrepareLoadingAndUnloadScene(MenuLoadingScreenName);
        await LoadTargetAsync(sceneName);
        await RequireLoadingScreen().OnFinishedLoading();
        await PerformanceUtility.WaitForSmoothFrameTimesAsync();
        await RequireLoadingScreen().HideAsync();
        await SceneManager.UnloadSceneAsync(MenuLoadingScreenName);
        OnSceneTransitionCompleted?.Invoke(sceneName);
    }

    /// <summary>Pools made while the loading scene was active must live in the mission scene, not die with it.</summary>
    private static void MoveDynamicallyCreatedObejctsToNewScene(string sceneName)
    {
        var pools = SceneManager.FindFirst<ObjectPoolManager>();
        var scene = SceneManager.GetSceneByName(sceneName);
        if (pools is null || scene is null) return;
        var root = pools.Owner;
        while (root.Parent is not null) root = root.Parent;
        SceneManager.MoveObjectToScene(root, scene);
    }

    private async Task InitializeSceneLoadHandlers()
    {
        var handlers = new List<ISceneLoadHandler>();
        foreach (var root in SceneManager.ActiveScene.RootObjects) root.GetComponentsInChildren(handlers);
        var ordered = TopologicalSorter.SortByDependencies(handlers, h => h.Dependencies);
        _loadingProgress = 0f;
        foreach (var handler in ordered)
        {
            await handler.InitializeAsync();
            _loadingProgress += 1f / ordered.Count;
        }
        _loadingProgress = 1f;
    }

    private static LoadingScreenHandler RequireLoadingScreen() =>
        LoadingScreenHandler.Instance ?? throw new InvalidOperationException("The loading scene has no loading screen.");
}
