using Drom.Main;
using Vellmar.Structures;

namespace Drom.SaveLoad;

/// <summary>
/// The persistent save service. For now it only holds the profile in memory: the start-up step creates a
/// fresh one when none is loaded. The save-game subsystem replaces the step with the save file, the
/// repository and the backend user id.
/// </summary>
public sealed class SaveLoadManager : Singleton<SaveLoadManager>, IGameLoadHandler
{
    private static readonly IReadOnlyList<IGameLoadHandler?> NoDependencies = [];

    public override bool IsDontDestroyOnLoad => true;

    /// <summary>The loaded profile; absent until it has been loaded or created.</summary>
    public SaveData? RawSaveData { get; set; }

    public bool IsFinished => RawSaveData is not null;

    public float Progress => 0f;

    public string Message => "Load save data";

    public IReadOnlyList<IGameLoadHandler?> Dependencies => NoDependencies;

    public Task InitializeAsync()
    {
        RawSaveData ??= new SaveData();
        return Task.CompletedTask;
    }

    public Task RetryInitializeAsync() => InitializeAsync();
}
