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

    /// <summary>
    /// Builds the view models over a copy of the profile in the text, apart from the live ones, and drops them again;
    /// throws when they cannot be built (a record this configuration does not know).
    /// </summary>
    Task CheckBuildable(string text);

    /// <summary>Arms a fresh profile with a new user id; fails and changes nothing when no id can be had.</summary>
    Task PrepareForExport();

    /// <summary>Writes the pending profile to the save file and loads it as the player state.</summary>
    Task ImportSave();

    /// <summary>Writes the save file: the pending profile while one is armed, else the loaded one.</summary>
    void Save();

    /// <summary>Keeps a downloaded save text in a file of its own beside the save file until its import is settled; returns the file.</summary>
    string KeepDownload(string saveText);

    /// <summary>Removes a file made by <see cref="KeepDownload"/>.</summary>
    void DropDownload(string path);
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

/// <summary>The view-model service, ready once it has built the view models over the loaded profile.</summary>
public sealed class SaveLoadManagerViewModelSource : ISaveViewModelSource
{
    public IGameLoadHandler? Step => SaveViewModelManager.Instance;

    public bool Exists => SaveViewModelManager.Instance is not null;

    public bool IsReady => SaveViewModelManager.IsInitialized && SaveViewModelManager.Instance is { IsViewModelCreated: true };

    public SaveData? SaveData => SaveViewModelManager.Instance?.SaveViewModel?.SaveData;
}

/// <summary>The transfer operations of <see cref="SaveLoadManager"/>.</summary>
public sealed class SaveLoadManagerTransfer : ISaveTransfer
{
    private static SaveLoadManager Manager => SaveLoadManager.Instance ?? throw new InvalidOperationException("The save service is missing.");

    public IGameLoadHandler? LoadStep => SaveLoadManager.Instance;

    public SaveData? RawSaveData => SaveLoadManager.Instance?.RawSaveData;

    public SaveData? NextImportSaveData
    {
        get => SaveLoadManager.Instance?.NextImportSaveData;
        set => Manager.NextImportSaveData = value;
    }

    public bool SaveImportInstead
    {
        get => SaveLoadManager.Instance?.SaveImportInstead ?? false;
        set => Manager.SaveImportInstead = value;
    }

    public string SerializeCurrentSave() => Manager.SerializeCurrentSave();

    public SaveData Deserialize(string text) => Manager.Deserialize(text);

    public Task CheckBuildable(string text) => Manager.CheckBuildable(text);

    public Task PrepareForExport() => Manager.PrepareForExport();

    public Task ImportSave() => Manager.ImportSave();

    public void Save() => Manager.SaveWithoutTutorialCheck();

    public string KeepDownload(string saveText) => Manager.KeepDownload(saveText);

    public void DropDownload(string path) => Manager.DropDownload(path);
}
