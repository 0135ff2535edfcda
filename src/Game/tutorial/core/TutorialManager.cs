using Drom.Config;
using Drom.Galaxy;
using Drom.Main;
using Drom.SaveLoad;
using R3;
using Vellmar.Structures;
using Zephrane.Engine;

namespace Drom.Tutorial;

/// <summary>
/// Leads a new player through the game: keeps the active step in the profile and runs the lesson script of each
/// step, one after the other, until the tutorial is complete. The scripts are partial parts of this class.
/// </summary>
public sealed partial class TutorialManager : Singleton<TutorialManager>, IGameLoadHandler
{
    private TutorialStep _debugStep;
    private bool _startAtDebugStep;
    private IReadOnlyList<IGameLoadHandler?>? _dependencies;
    private readonly CancellationTokenSource _cancellationTokenSource = new();
    private CompositeDisposable _disposables = new();
    private ReactiveProperty<TutorialStep>? _activeTutorialStep;
    private TutorialOverlay? _tutorial;
    // The running script's own source, linked to the manager's: an import that replaces the step stops it.
    private CancellationTokenSource? _scriptSource;

    public override bool IsDontDestroyOnLoad => true;

    /// <summary>Developer start step (the --tutorial-step flag); a player's build leaves it off.</summary>
    public TutorialStep? DebugStep
    {
        get => _startAtDebugStep ? _debugStep : null;
        set
        {
            _startAtDebugStep = value is not null;
            _debugStep = value ?? TutorialStep.None;
        }
    }

    public ReadOnlyReactiveProperty<TutorialStep> ActiveTutorialStep =>
        _activeTutorialStep ?? throw new InvalidOperationException("The tutorial has not been initialised.");

    /// <summary>The active step; no step before initialisation, so nothing keyed to the profile's step (an automatic save) runs early.</summary>
    public TutorialStep ActiveStep => _activeTutorialStep?.Value ?? TutorialStep.None;

    public bool IsTutorialCompleted => ActiveStep == TutorialStep.Completed;

    public event Action? OnTutorialCompleted;

    public bool IsFinished { get; private set; }

    public float Progress => 1f;

    public string Message => "Initialize Tutorial";

    public IReadOnlyList<IGameLoadHandler?> Dependencies =>
        _dependencies ??= [ConfigManager.Instance, SaveViewModelManager.Instance, MissionsManager.Instance];

    /// <summary>Stands in for the lesson scripts (driver tests); null runs the real ones.</summary>
    internal Func<TutorialStep, CancellationToken, Task>? Scripts { get; set; }

    /// <summary>Replaces the start-up steps it waits for (a test's loader holds only some of the services).</summary>
    internal void SetDependencies(IReadOnlyList<IGameLoadHandler?> dependencies) => _dependencies = dependencies;

    /// <summary>The overlay the scripts drive.</summary>
    internal TutorialOverlay Overlay => _tutorial.IsAlive() ? _tutorial! : (_tutorial = TutorialOverlay.Instance) ?? throw new InvalidOperationException("The tutorial overlay is missing.");

    public TutorialSaveData TutorialSaveData =>
        SaveViewModelManager.Instance?.SaveViewModel?.SaveData.TutorialSaveData ?? throw new InvalidOperationException("The profile is not loaded.");

    public TutorialStep StepSaveData
    {
        get => _startAtDebugStep ? _debugStep : (TutorialStep)(SaveViewModelManager.Instance?.SaveViewModel?.SaveData.TutorialSaveData.ActiveTutorialStep ?? 0);
        set
        {
            // Without a profile (a scene built for a test) there is nothing to store into.
            if (SaveViewModelManager.Instance?.SaveViewModel?.SaveData.TutorialSaveData is { } saved) saved.ActiveTutorialStep = (int)value;
        }
    }

    public bool HasWarnedOfShipDestruction
    {
        get => TutorialSaveData.HasWarnedOfShipDestruction;
        set => TutorialSaveData.HasWarnedOfShipDestruction = value;
    }

    public CurrencyViewModel CurrencyViewModel =>
        SaveViewModelManager.Instance?.CurrencyViewModel ?? throw new InvalidOperationException("The profile is not loaded.");

    public Task InitializeAsync()
    {
        if (_activeTutorialStep is not null)
        {
            // Run again (a configuration reload): the running script and the old step stream stop, or two scripts
            // would drive the one overlay; the new stream resumes the saved step.
            CancelRunningScript();
            _tutorial?.HideImmediately();
            _disposables.Dispose();
            _disposables = new CompositeDisposable();
        }
        _tutorial = TutorialOverlay.Instance;
        _activeTutorialStep = new ReactiveProperty<TutorialStep>(StepSaveData);
        _activeTutorialStep.AddTo(_disposables);
        _activeTutorialStep.Subscribe(StartNextTutorialStep, e => Log.Exception(e), _ => { }).AddTo(_disposables);
        IsFinished = true;
        return Task.CompletedTask;
    }

    public Task RetryInitializeAsync()
    {
        if (IsFinished) return Task.CompletedTask;
        _disposables.Dispose();
        _disposables = new CompositeDisposable();
        _activeTutorialStep = null;
        return InitializeAsync();
    }

    /// <summary>After a save import: switches to the imported profile's step, stopping the running script first.</summary>
    public void ForceRefreshAfterImport()
    {
        if (_activeTutorialStep is null) return;
        var imported = (TutorialStep)TutorialSaveData.ActiveTutorialStep;
        if (imported == _activeTutorialStep.Value) return;
        // Two scripts would both advance the step, and the stopped one's overlay would stay dimmed.
        CancelRunningScript();
        _tutorial?.HideImmediately();
        _activeTutorialStep.Value = imported;
    }

    private void StartNextTutorialStep(TutorialStep step)
    {
        StepSaveData = step;
        // The previous step's script has finished by now; only its source is left.
        _scriptSource?.Dispose();
        _scriptSource = null;
        if (step == TutorialStep.Completed) return;
        _scriptSource = CancellationTokenSource.CreateLinkedTokenSource(_cancellationTokenSource.Token);
        PerformTutorialStep(step, _scriptSource.Token).Forget();
        Log.Info("TutorialStep perform started: " + step);
    }

    private void CancelRunningScript()
    {
        var source = _scriptSource;
        _scriptSource = null;
        if (source is null) return;
        source.Cancel();
        source.Dispose();
    }

    private async Task PerformTutorialStep(TutorialStep tutorialStep, CancellationToken ct)
    {
        try
        {
            var loader = SceneManager.FindFirst<GameLoader>();
            if (loader is not null && !loader.IsFinished)
                await Frames.WaitUntil(() => !loader.IsAlive() || loader.IsFinished, ct);
            if (SceneTransitionManager.Instance is { IsLoadingTaskPending: true })
                await Frames.WaitWhile(() => SceneTransitionManager.Instance is { IsLoadingTaskPending: true }, ct);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        try
        {
            var script = Scripts is { } scripts ? scripts(tutorialStep, ct) : StartScript(tutorialStep, ct);
            Log.Info(string.Format("TutorialStep started: {0}", tutorialStep));
            await script;
            Log.Info(string.Format("TutorialStep completed: {0}", tutorialStep));
            await Frames.NextFrame(cancellation: ct);
            ct.ThrowIfCancellationRequested();
            _activeTutorialStep!.Value = tutorialStep.GetNext();
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private Task StartScript(TutorialStep step, CancellationToken ct) => step switch
    {
        TutorialStep.Start => StartAsync(ct),
        TutorialStep.Mission1Stage1 => Mission1Stage1Async(ct),
        TutorialStep.Mission1Stage2 => Mission1Stage2Async(ct),
        TutorialStep.TravelMission1Menu => TravelMission1MenuAsync(ct),
        TutorialStep.TravelMission1 => TravelMission1Async(ct),
        TutorialStep.MenuTutorialHangar => HangarTutorialAsync(ct),
        TutorialStep.MenuTutorialShop => ShopTutorialAsync(ct),
        TutorialStep.MenuTutorialMission => MissionTutorialAsync(ct),
        TutorialStep.Mission2 => Mission2Async(ct),
        TutorialStep.FactionTutorial => FactionTutorialAsync(ct),
        TutorialStep.OnComplete => CompleteTutorial(ct),
        _ => Task.CompletedTask,
    };

    /// <summary>Raised by the closing script when the tutorial reaches its end.</summary>
    internal void RaiseTutorialCompleted() => OnTutorialCompleted?.Invoke();

    protected override void OnDisable()
    {
        _cancellationTokenSource.Cancel();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        if (!_cancellationTokenSource.IsCancellationRequested) _cancellationTokenSource.Cancel();
        _cancellationTokenSource.Dispose();
        _scriptSource?.Dispose();
        _disposables.Dispose();
        base.OnDestroy();
    }
}
