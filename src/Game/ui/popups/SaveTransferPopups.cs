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

        // The exported profile now lives under the code: the file takes the fresh one at once, and a second write
        // moves it into the backup too, so a kill before the restart cannot leave a copy on this device. The running
        // session keeps showing its profile until then.
        try
        {
            SaveServices.Transfer.Save();
            SaveServices.Transfer.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Export: the fresh profile could not be written yet (" + e.Message + "); the next save writes it.", this);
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
            if (!success)
            {
                // Without a reply the upload may still have been stored, under a code this device never got.
                if (DromBackend.FailureStatus(reply.error) is null)
                    Log.Error("Export: the upload got no reply (" + reply.error + "); a copy may be left on the server under a code nobody was shown.");
                return (false, null);
            }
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
        if (backend is null)
        {
            Log.Error("Export: the uploaded copy could not be removed: no backend client.");
            return;
        }
        await backend.RemoveSavegameEventually(code);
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

            // A profile this game cannot build on (a record of a kind the configuration lacks) would strand every
            // start; it is refused while the server copy and this device's files are still as they were.
            await transfer.CheckBuildable(text);

            // Kept on this device first, in a file of its own and in the save file: a stop or a lost reply between
            // here and the end leaves the profile on the device, on the server, or both, never in neither.
            var kept = transfer.KeepDownload(text);
            transfer.NextImportSaveData = save;
            transfer.SaveImportInstead = true;
            armed = true;
            transfer.Save();

            var (deleted, deleteReply) = await backend.DeleteSavegame(code);
            if (deleted)
            {
                Settled(transfer, kept);
                return true;
            }
            Log.Error("");
            Log.Error("Import: the server copy could not be deleted: " + deleteReply.message);
            return await AfterFailedDelete(backend, transfer, code, kept, DromBackend.FailureStatus(deleteReply.message) is null, previous, previousInstead);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Download Savegame failed with exception: " + e.Message);
            if (armed) Disarm(transfer, previous, previousInstead);
            return false;
        }
    }

    /// <summary>
    /// A delete that failed: the server is asked for the code again. When no reply came, a copy that is gone means the
    /// delete happened and the import completes; a copy still there means nothing is lost by giving up. Otherwise the
    /// downloaded profile stays in its own file.
    /// </summary>
    private static async Task<bool> AfterFailedDelete(DromBackend backend, ISaveTransfer transfer, string code, string kept,
        bool outcomeUnknown, SaveData? previous, bool previousInstead)
    {
        var (present, check) = await backend.RetrieveSavegame(code);
        if (!present && outcomeUnknown && DromBackend.FailureStatus(check.error) == 404)
        {
            Log.Info("Import: the server copy is gone, so the delete went through; the import completes.");
            Settled(transfer, kept);
            return true;
        }
        Disarm(transfer, previous, previousInstead);
        if (present)
        {
            Settled(transfer, kept);
            return false;
        }
        Log.Error("Import: the server copy may be gone (" + (check.error ?? "no reply") + "); the downloaded profile is kept in " + kept + ".");
        return false;
    }

    private static void Settled(ISaveTransfer transfer, string kept)
    {
        try
        {
            transfer.DropDownload(kept);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Import: " + kept + " could not be removed (" + e.Message + ").");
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
