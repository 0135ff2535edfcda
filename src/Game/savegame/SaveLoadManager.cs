using Drom.Main;
using Vellmar.Structures;
using Zephrane.Engine;

namespace Drom.SaveLoad;

/// <summary>
/// The persistent save service. For now it only holds the profile in memory: the start-up step checks that the
/// data folder can be written and creates a fresh profile when none is loaded. The save-game subsystem replaces the step with the save file, the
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

    /// <exception cref="CriticalGameLoadException">The data folder, where the profile is kept, cannot be written.</exception>
    public Task InitializeAsync()
    {
        // Without a writable data folder nothing of the profile could be kept: say so instead of running on.
        var folder = AppPaths.DataFolderPath;
        if (!AppPaths.TryMakeWritable(folder, out var problem))
            throw new CriticalGameLoadException("The data folder '" + folder + "' cannot be written: " + problem);
        RawSaveData ??= new SaveData();
        return Task.CompletedTask;
    }

    public Task RetryInitializeAsync() => InitializeAsync();
}
