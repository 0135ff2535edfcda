using Drom.Config;
using Drom.Main;
using R3;
using Vellmar.Structures;

namespace Drom.Tutorial;

/// <summary>Tutorial progress; other subsystems compare the current step with these numbers.</summary>
public enum TutorialStep
{
    None = 0,
    Start = 1000,
    Mission1Stage1 = 1100,
    Mission1Stage2 = 1200,
    TravelMission1Menu = 2000,
    TravelMission1 = 2100,
    MenuTutorialHangar = 3000,
    MenuTutorialShop = 3100,
    MenuTutorialMission = 3200,
    Mission2 = 4000,
    FactionTutorial = 5000,
    BaseCompleted = 6000,
    OnComplete = 2147483646,
    Completed = 2147483647,
}

/// <summary>
/// The tutorial service and its start-up step. Until the scripted tutorial exists every profile counts
/// as having completed it, so start-up always leads to the menu.
/// </summary>
public sealed partial class TutorialManager : Singleton<TutorialManager>, IGameLoadHandler
{
    private readonly ReactiveProperty<TutorialStep> _activeTutorialStep = new(TutorialStep.Completed);
    private IReadOnlyList<IGameLoadHandler?>? _dependencies;

    public override bool IsDontDestroyOnLoad => true;

    public ReadOnlyReactiveProperty<TutorialStep> ActiveTutorialStep => _activeTutorialStep;

    public int ActiveStep => (int)_activeTutorialStep.Value;

    public bool IsTutorialCompleted => _activeTutorialStep.Value == TutorialStep.Completed;

    public bool IsFinished { get; private set; }

    public float Progress => IsFinished ? 1f : 0f;

    public string Message => "Initialize Tutorial";

    public IReadOnlyList<IGameLoadHandler?> Dependencies => _dependencies ??= [ConfigManager.Instance];

    public Task InitializeAsync()
    {
        IsFinished = true;
        return Task.CompletedTask;
    }

    public Task RetryInitializeAsync() => IsFinished ? Task.CompletedTask : InitializeAsync();

    /// <summary>The tutorial's warning after the ship was destroyed; until the tutorial scripts exist it shows nothing.</summary>
    public Task WarnOfShipDestruction() => Task.CompletedTask;

    protected override void OnDestroy()
    {
        _activeTutorialStep.Dispose();
        base.OnDestroy();
    }
}
