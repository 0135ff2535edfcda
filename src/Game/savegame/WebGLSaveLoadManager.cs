using Drom.Main;
using Vellmar.Structures;
using Zephrane.Engine;

namespace Drom.SaveLoad;

/// <summary>
/// The save hook of a build hosted in a web page: the page calls <see cref="TriggerSave"/> by name. A desktop has
/// no host page, so the developer key <see cref="DeveloperKey"/> calls it instead. Also a start-up step that
/// finishes once the view models exist.
/// </summary>
public sealed class WebGLSaveLoadManager : Singleton<WebGLSaveLoadManager>, IGameLoadHandler
{
    /// <summary>Developer key that asks for a save as the host page would.</summary>
    public const Key DeveloperKey = Key.F5;

    private IReadOnlyList<IGameLoadHandler?>? _dependencies;

    public override bool IsDontDestroyOnLoad => true;

    public bool IsFinished { get; private set; }

    public float Progress => IsFinished ? 1f : 0f;

    public string Message => "Initialize save management";

    public IReadOnlyList<IGameLoadHandler?> Dependencies => _dependencies ??= [SaveViewModelManager.Instance];

    /// <summary>The currency view model of the current bundle; nothing in the game reads it.</summary>
    public CurrencyViewModel? Currency => SaveViewModelManager.Instance?.SaveViewModel?.CurrencyViewModel;

    /// <summary>The player inventory view model of the current bundle; nothing in the game reads it.</summary>
    public InventoryViewModel? Inventory => SaveViewModelManager.Instance?.SaveViewModel?.InventoryViewModel;

    public Task InitializeAsync()
    {
        IsFinished = true;
        return Task.CompletedTask;
    }

    public Task RetryInitializeAsync() => IsFinished ? Task.CompletedTask : InitializeAsync();

    /// <summary>The host page's save request: the automatic save, with its tutorial rule.</summary>
    public void TriggerSave()
    {
        Log.Info("Trigger Save");
        var saves = SaveLoadManager.Instance ?? throw new InvalidOperationException("There is no save manager.");
        saves.SaveAfterTutorialCheck();
    }

    /// <summary>Nothing calls it.</summary>
    public void BindSaveEvents() => IsFinished = true;

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(DeveloperKey)) TriggerSave();
    }
}
