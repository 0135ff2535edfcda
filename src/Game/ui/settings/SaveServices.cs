using System.Globalization;
using Drom.Backend;
using Drom.Main;
using Drom.SaveLoad;
using Zephrane.Engine;

namespace Drom.Settings;

/// <summary>What the save transfer and the settings need of the save service.</summary>
public interface ISaveTransfer
{
    /// <summary>The save service's own start-up step; the import reload reruns the steps that list it.</summary>
    IGameLoadHandler? LoadStep { get; }

    SaveData? RawSaveData { get; }

    SaveData? NextImportSaveData { get; set; }

    bool SaveImportInstead { get; set; }

    /// <summary>The profile in the save file's own form, exactly as the file would be written.</summary>
    string SerializeCurrentSave();

    /// <summary>Reads text in the save file's form; throws when it cannot be read or holds no profile.</summary>
    SaveData Deserialize(string text);

    /// <summary>Arms a fresh profile with a new user id; fails and changes nothing when no id can be had.</summary>
    Task PrepareForExport();

    /// <summary>Writes the pending profile to the save file and loads it as the player state.</summary>
    Task ImportSave();

    /// <summary>Writes the save file: the pending profile while one is armed, else the loaded one.</summary>
    void Save();
}

/// <summary>What the settings need of the view-model service: the profile it wraps, once it is ready.</summary>
public interface ISaveViewModelSource
{
    /// <summary>The service's start-up step, which the settings step depends on.</summary>
    IGameLoadHandler? Step { get; }

    bool Exists { get; }

    bool IsReady { get; }

    SaveData? SaveData { get; }
}

/// <summary>Where the settings and the transfer popups reach the save services; tests swap them.</summary>
public static class SaveServices
{
    private static ISaveTransfer? _transfer;
    private static ISaveViewModelSource? _viewModels;

    public static ISaveTransfer Transfer
    {
        get => _transfer ??= new SaveLoadManagerTransfer();
        set => _transfer = value;
    }

    public static ISaveViewModelSource ViewModels
    {
        get => _viewModels ??= new SaveLoadManagerViewModelSource();
        set => _viewModels = value;
    }

    /// <summary>Back to the services of the running game.</summary>
    public static void Reset()
    {
        _transfer = null;
        _viewModels = null;
    }
}

/// <summary>The save service's profile stands in for the view models' until those wrap it.</summary>
public sealed class SaveLoadManagerViewModelSource : ISaveViewModelSource
{
    public IGameLoadHandler? Step => SaveLoadManager.Instance;

    public bool Exists => SaveLoadManager.Instance is not null;

    public bool IsReady => SaveLoadManager.Instance?.RawSaveData is not null;

    public SaveData? SaveData => SaveLoadManager.Instance?.RawSaveData;
}

/// <summary>The transfer operations over <see cref="SaveLoadManager"/> and the save file on its object.</summary>
public sealed class SaveLoadManagerTransfer : ISaveTransfer
{
    private static SaveLoadManager Manager => SaveLoadManager.Instance ?? throw new InvalidOperationException("The save service is missing.");

    private static SaveDataRepository? Repository => SaveLoadManager.Instance?.GetComponent<SaveDataRepository>();

    public IGameLoadHandler? LoadStep => SaveLoadManager.Instance;

    public SaveData? RawSaveData => SaveLoadManager.Instance?.RawSaveData;

    public SaveData? NextImportSaveData { get; set; }

    public bool SaveImportInstead { get; set; }

    public string SerializeCurrentSave()
    {
        var repository = Repository ?? throw new InvalidOperationException("The save service has no save file.");
        var save = Manager.RawSaveData ?? throw new InvalidOperationException("No profile is loaded.");
        repository.Clear();
        repository.Add(save);
        return repository.Serialize();
    }

    public SaveData Deserialize(string text)
    {
        var repository = Repository ?? throw new InvalidOperationException("The save service has no save file.");
        var list = repository.Deserialize(text);
        return list is { Count: > 0 } && list[0] is { } save ? save : throw new InvalidDataException("The save text holds no profile.");
    }

    public async Task PrepareForExport()
    {
        var fresh = await CreateProfileAsync();
        NextImportSaveData = fresh;
        SaveImportInstead = true;
    }

    public async Task ImportSave()
    {
        var manager = Manager;
        var pending = NextImportSaveData;
        if (pending is null)
        {
            Log.Error("SaveLoad | No profile to import; starting a new one.");
            pending = await CreateProfileAsync();
        }
        var repository = Repository;
        if (repository is not null)
        {
            repository.Clear();
            repository.Add(pending);
            repository.Save();
            repository.Load();
            pending = repository.First(_ => true) ?? pending;
        }
        manager.RawSaveData = pending;
        SaveImportInstead = false;
        NextImportSaveData = null;
    }

    public void Save()
    {
        var manager = Manager;
        if (!SaveImportInstead || NextImportSaveData is null)
        {
            manager.Save();
            return;
        }
        var repository = Repository;
        if (repository is null) return;
        repository.Clear();
        repository.Add(NextImportSaveData);
        repository.Save();
    }

    private static async Task<SaveData> CreateProfileAsync()
    {
        var backend = DromBackend.Instance ?? throw new RecoverableGameLoadException("Could not create new UserId.");
        var (success, reply) = await backend.CreateUserId();
        if (!success) throw new RecoverableGameLoadException("Could not create new UserId.");
        if (!int.TryParse(reply.id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
            throw new CriticalGameLoadException("Could not parse UserId. " + reply.id);
        return new SaveData { UserId = id };
    }
}
