using Drom.Config;
using Drom.Main;
using Drom.Timing;
using Vellmar.Structures;

namespace Drom.SaveLoad;

/// <summary>
/// The start-up step that builds the view-model bundle over the loaded profile once the clock runs, and the
/// service through which the game reaches it. A reload ("ReloadImport", "ReloadConfig") runs the step again and
/// a new bundle over the save manager's current profile replaces the old one.
/// </summary>
public sealed class SaveViewModelManager : Singleton<SaveViewModelManager>, IGameLoadHandler
{
    private IReadOnlyList<IGameLoadHandler?>? _dependencies;
    private readonly List<SaveViewModel> _replaced = new();

    public override bool IsDontDestroyOnLoad => true;

    /// <summary>On once the first bundle exists; stays on across rebuilds. The save manager refuses to save the live profile before.</summary>
    public bool IsViewModelCreated { get; private set; }

    /// <summary>The current bundle; none before the first build.</summary>
    public SaveViewModel? SaveViewModel { get; private set; }

    public bool IsFinished => IsViewModelCreated;

    public float Progress => IsViewModelCreated ? 1f : 0f;

    public string Message => "Prepare gameplay";

    public IReadOnlyList<IGameLoadHandler?> Dependencies =>
        _dependencies ??= [SaveLoadManager.Instance, ConfigManager.Instance, TimeManager.Instance];

    /// <summary>Builds a bundle over the save manager's current profile and makes it the current one.</summary>
    /// <exception cref="InvalidOperationException">No profile is loaded (the save step failed).</exception>
    public async Task InitializeAsync()
    {
        var profile = SaveLoadManager.Instance?.RawSaveData
            ?? throw new InvalidOperationException("The view models need a loaded profile.");
        var bundle = await SaveViewModel.CreateAsync(profile);
        // The replaced bundle wraps the old profile: it is disposed with the manager so its subscriptions end then.
        if (SaveViewModel is not null) _replaced.Add(SaveViewModel);
        SaveViewModel = bundle;
        IsViewModelCreated = true;
    }

    public Task RetryInitializeAsync() => IsViewModelCreated ? Task.CompletedTask : InitializeAsync();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        SaveViewModel?.Dispose();
        foreach (var old in _replaced) old.Dispose();
        _replaced.Clear();
    }
}
