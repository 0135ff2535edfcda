using System.Text.RegularExpressions;
using Drom.Backend;
using Drom.Main;
using Drom.SaveLoad;
using Drom.Settings;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.UI;

namespace Drom.UI.Screens;

/// <summary>The states both transfer popups show through their animator's int "State".</summary>
public static class SaveTransferState
{
    public const string Parameter = "State";
    public const int Waiting = 0;
    public const int Busy = 1;
    public const int Failed = 2;
    public const int Done = 3;

    private static readonly Regex CodePattern = new("^[A-Za-z0-9]{8}$", RegexOptions.CultureInvariant);

    /// <summary>A transfer code as the backend hands them out: eight letters or digits.</summary>
    public static bool IsValidCode(string? code) => code is not null && CodePattern.IsMatch(code);
}

/// <summary>
/// Uploads the current profile, shows the code the backend returns and arms a fresh profile on this device. A fresh
/// profile that cannot be armed after the upload removes the uploaded copy again, so no code is left behind that
/// nobody was shown.
/// </summary>
public sealed class ExportSavePopup : Behaviour
{
    public Animator? Animator { get; set; }
    public Button? CloseButton { get; set; }
    public Button? CancelButton { get; set; }
    public Button? ExportButton { get; set; }
    public Button? RetryButton { get; set; }
    public Button? RestartButton { get; set; }
    public Button? CopyIdToClipboardButton { get; set; }
    public Label? IdText { get; set; }
    public InputField? IdTextWebGL { get; set; }

    /// <summary>Shortest time the busy state shows, in real seconds.</summary>
    public float MinTime { get; set; } = 3f;

    /// <summary>The last running flow; tests await it.</summary>
    public Task? Running { get; private set; }

    protected override void OnStart()
    {
        CloseButton?.OnClick.AddListener(Close);
        CancelButton?.OnClick.AddListener(Close);
        ExportButton?.OnClick.AddListener(Export);
        RetryButton?.OnClick.AddListener(Export);
        RestartButton?.OnClick.AddListener(Restart);
        CopyIdToClipboardButton?.OnClick.AddListener(CopyIDToClipboard);
    }

    public void Export()
    {
        Running = ExportAsync();
        Running.Forget();
    }

    public void CopyIDToClipboard() => Platform.CopyToClipboard(IdText?.Text ?? string.Empty);

    public void Restart() => SceneTransitionManager.Instance?.TransitionToScene("ReloadImport");

    public void Close() => MainMenuScreenManager.Instance?.Back().Forget();

    public async Task ExportAsync()
    {
        SetState(SaveTransferState.Busy);
        var store = StoreSavegame();
        await Task.WhenAll(store, Frames.Delay(MinTime, ignoreTimeScale: true));
        var (success, code) = store.Result;
        if (!success || code is null)
        {
            SetState(SaveTransferState.Failed);
            return;
        }

        try
        {
            await SaveServices.Transfer.PrepareForExport();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Export: the fresh profile could not be prepared (" + e.Message + "); removing the uploaded copy.", this);
            await RemoveUploadAsync(code);
            SetState(SaveTransferState.Failed);
            return;
        }

        if (IdText is not null) IdText.Text = code;
        IdTextWebGL?.SetTextWithoutNotify(code);
        SetState(SaveTransferState.Done);
    }

    /// <returns>The upload's success and, on success, its code.</returns>
    private static async Task<(bool, string?)> StoreSavegame()
    {
        await Frames.Delay(0.5f, ignoreTimeScale: true);
        try
        {
            var text = SaveServices.Transfer.SerializeCurrentSave();
            var backend = DromBackend.Instance ?? throw new InvalidOperationException("The game backend client is missing.");
            var (success, reply) = await backend.StoreSavegame(text);
            if (!success) return (false, null);
            if (SaveTransferState.IsValidCode(reply.id)) return (true, reply.id);
            Log.Error("Export: the backend's reply holds no valid code.");
            return (false, null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Store Savegame failed with exception: " + e.Message);
            return (false, null);
        }
    }

    private static async Task RemoveUploadAsync(string code)
    {
        var backend = DromBackend.Instance;
        if (backend is null) return;
        var (deleted, _) = await backend.DeleteSavegame(code);
        if (!deleted) Log.Error("Export: the uploaded copy could not be removed.");
    }

    private void SetState(int state) => Animator?.SetInteger(SaveTransferState.Parameter, state);
}

/// <summary>
/// Downloads a profile by its code and arms it for the restart. The downloaded profile is written to the save file
/// before the server copy is deleted, so it exists in one place or both, never in neither.
/// </summary>
public sealed class ImportSavePopup : Behaviour
{
    public Animator? Animator { get; set; }
    public Button? CloseButton { get; set; }
    public Button? CancelButton { get; set; }
    public Button? ImportButton { get; set; }
    public Button? RetryButton { get; set; }
    public Button? RestartButton { get; set; }
    public InputField? IdInputField { get; set; }

    /// <summary>Shortest time the busy state shows, in real seconds (a paused mission runs at time scale 0).</summary>
    public float MinTime { get; set; } = 3f;

    public Task? Running { get; private set; }

    protected override void OnStart()
    {
        CloseButton?.OnClick.AddListener(Close);
        CancelButton?.OnClick.AddListener(Close);
        ImportButton?.OnClick.AddListener(Import);
        RetryButton?.OnClick.AddListener(Import);
        RestartButton?.OnClick.AddListener(Restart);
    }

    public void Import()
    {
        Running = ImportAsync();
        Running.Forget();
    }

    public void Restart()
    {
        PauseController.Instance?.UnpauseGame(Owner);
        SlowMotionController.Instance?.ForceEndSlowMotion();
        SceneTransitionManager.Instance?.TransitionToScene("ReloadImport");
    }

    public void Close() => GetComponent<Popup>()?.Close(false).Forget();

    public async Task ImportAsync()
    {
        SetState(SaveTransferState.Busy);
        var download = DownloadSavegame(IdInputField?.Text ?? string.Empty);
        await Task.WhenAll(download, Frames.Delay(MinTime, ignoreTimeScale: true));
        SetState(download.Result ? SaveTransferState.Done : SaveTransferState.Failed);
    }

    public static async Task<bool> DownloadSavegame(string code)
    {
        await Frames.Delay(0.5f, ignoreTimeScale: true);
        if (!SaveTransferState.IsValidCode(code))
        {
            Log.Error("id length incorrect.");
            return false;
        }

        var transfer = SaveServices.Transfer;
        var previous = transfer.NextImportSaveData;
        var previousInstead = transfer.SaveImportInstead;
        var armed = false;
        try
        {
            var backend = DromBackend.Instance ?? throw new InvalidOperationException("The game backend client is missing.");
            var (retrieved, reply) = await backend.RetrieveSavegame(code);
            if (!retrieved || reply.data?.save is not { } text)
            {
                Log.Error("");
                return false;
            }

            SaveData? save = transfer.Deserialize(text);
            if (save is null)
            {
                Log.Error("");
                return false;
            }

            // Kept on this device first: a stop between here and the delete leaves the profile in both places.
            transfer.NextImportSaveData = save;
            transfer.SaveImportInstead = true;
            armed = true;
            transfer.Save();

            var (deleted, _) = await backend.DeleteSavegame(code);
            if (!deleted)
            {
                Log.Error("");
                Disarm(transfer, previous, previousInstead);
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Download Savegame failed with exception: " + e.Message);
            if (armed) Disarm(transfer, previous, previousInstead);
            return false;
        }
    }

    /// <summary>Back to what was pending before, and the save file with it.</summary>
    private static void Disarm(ISaveTransfer transfer, SaveData? previous, bool previousInstead)
    {
        transfer.NextImportSaveData = previous;
        transfer.SaveImportInstead = previousInstead;
        try
        {
            transfer.Save();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Import: the save file could not be restored (" + e.Message + ").");
        }
    }

    private void SetState(int state) => Animator?.SetInteger(SaveTransferState.Parameter, state);
}
