using Drom.Main;
using Vellmar.Structures;
using Zephrane.Engine;

namespace Drom.SaveLoad;

/// <summary>
/// The persistent save service. Its start-up step checks that the data folder can be written, then loads the
/// profile from the save file on the same object, or creates and writes a new one when there is no file.
/// Without a save repository on its object (tests, tools) the profile lives in memory only.
/// </summary>
public sealed class SaveLoadManager : Singleton<SaveLoadManager>, IGameLoadHandler
{
    private static readonly IReadOnlyList<IGameLoadHandler?> NoDependencies = [];

    private bool _offerFreshProfile;

    public override bool IsDontDestroyOnLoad => true;

    /// <summary>The loaded profile; absent until it has been loaded or created.</summary>
    public SaveData? RawSaveData { get; set; }

    public bool IsFinished => RawSaveData is not null;

    public float Progress => 0f;

    public string Message => "Load save data";

    public IReadOnlyList<IGameLoadHandler?> Dependencies => NoDependencies;

    private SaveDataRepository? Repository => GetComponent<SaveDataRepository>();

    /// <exception cref="CriticalGameLoadException">The data folder, where the profile is kept, cannot be written.</exception>
    public Task InitializeAsync()
    {
        // Without a writable data folder nothing of the profile could be kept: say so instead of running on.
        var folder = AppPaths.DataFolderPath;
        if (!AppPaths.TryMakeWritable(folder, out var problem))
            throw new CriticalGameLoadException("The data folder '" + folder + "' cannot be written: " + problem);
        RawSaveData ??= LoadOrCreate();
        return Task.CompletedTask;
    }

    /// <summary>After a damaged save the retry starts a new profile; the damaged file stays where it was copied.</summary>
    public Task RetryInitializeAsync()
    {
        if (_offerFreshProfile && RawSaveData is null)
        {
            _offerFreshProfile = false;
            RawSaveData = CreateProfile(Repository);
            return Task.CompletedTask;
        }
        return InitializeAsync();
    }

    /// <summary>Writes the loaded profile to the save file.</summary>
    public void Save()
    {
        var repository = Repository;
        if (repository is null || RawSaveData is null) return;
        repository.Clear();
        repository.Add(RawSaveData);
        repository.Save();
    }

    private SaveData LoadOrCreate()
    {
        var repository = Repository;
        if (repository is null) return new SaveData();
        var onlyBackup = !repository.IsAvailable() && File.Exists(repository.BackupPath());
        if (!repository.IsAvailable() && !onlyBackup) return CreateProfile(repository);

        try
        {
            if (onlyBackup) repository.LoadBackup();
            else repository.Load();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _offerFreshProfile = true;
            throw new DamagedSaveException(repository.DamagedCopyPath ?? repository.FilePath(), e);
        }
        return repository.First(_ => true) ?? CreateProfile(repository);
    }

    private static SaveData CreateProfile(SaveDataRepository? repository)
    {
        var save = new SaveData();
        if (repository is null) return save;
        repository.Clear();
        repository.Add(save);
        repository.Save();
        Log.Info("SaveLoad | Created a new profile at " + repository.FilePath());
        return save;
    }
}

/// <summary>
/// Neither the save file nor its backup can be read. The retry of this error starts a new profile; the
/// damaged file is kept.
/// </summary>
public sealed class DamagedSaveException : RecoverableGameLoadException
{
    public DamagedSaveException(string keptAt, Exception inner)
        : base("The saved profile could not be read. Retry starts a new profile; the damaged file is kept at " + keptAt + ".", inner)
    {
        KeptAt = keptAt;
    }

    /// <summary>Where the unreadable file stays.</summary>
    public string KeptAt { get; }

    /// <summary>The retry of this error starts a fresh profile rather than trying again.</summary>
    public bool RetryStartsFreshProfile => true;
}
