/*
 * Runs the export and import popups against a loopback backend while `FakeTransfer` takes the save
 * manager's place and records what was armed, written and kept. A test opens a popup with `Open`,
 * calls `Export` or `Import`, and awaits `Running`. It then reads the panel's state, the fake's
 * fields, the server through `Exists` and the log. The fake's `OnSave` hook lets a test act
 * between the download being written and the server copy being deleted. The fake is installed in
 * the static `SaveServices`, which `Dispose` resets along with `Platform`.
 */
using Drom.Main;
using Drom.SaveLoad;
using Drom.Settings;
using Drom.UI;
using Drom.UI.Screens;
using Newtonsoft.Json;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.UI;
using Zephrane.Game.Tests.Services;

namespace Zephrane.Game.Tests.UI;

/// <summary>The save manager's transfer operations over an in-memory profile; save texts are plain JSON of the user id.</summary>
internal sealed class FakeTransfer : ISaveTransfer
{
    public IGameLoadHandler? LoadStep { get; set; }

    /// <summary>
    /// The ids tell the profiles apart: 41 is this device's own, 99 the fresh one made by an
    /// export, and 7, 8 and 9 are the uploaded ones.
    /// </summary>
    public SaveData? RawSaveData { get; set; } = new() { UserId = 41 };

    /// <summary>
    /// Forms a pair with `SaveImportInstead`. This class arms the pair for an export and clears it
    /// in `ImportSave`; for an import it has no arming method, so the code under test sets and
    /// clears both properties.
    /// </summary>
    public SaveData? NextImportSaveData { get; set; }

    public bool SaveImportInstead { get; set; }

    /// <summary>The profile each save wrote.</summary>
    public List<SaveData?> Written { get; } = new();

    /// <summary>
    /// Runs after the write has been recorded, so a hook sees that save already in `Written`.
    /// </summary>
    public Action? OnSave { get; set; }

    /// <summary>
    /// When set, `PrepareForExport` fails with it before arming anything.
    /// </summary>
    public Exception? PrepareFails { get; set; }

    public int Imports { get; private set; }

    public Action? OnImport { get; set; }

    /// <summary>
    /// The current profile becomes `{"id":41}`; `Deserialize` reads the same form back.
    /// </summary>
    public string SerializeCurrentSave() => JsonConvert.SerializeObject(new { id = RawSaveData!.UserId });

    public SaveData Deserialize(string text)
    {
        // The anonymous object serves as the pattern for the expected shape: `{"id":7}` gives 7,
        // and a text without an id gives 0.
        var id = JsonConvert.DeserializeAnonymousType(text, new { id = 0 })!.id;
        return new SaveData { UserId = id };
    }

    /// <summary>
    /// Accepts every text, so an import in these tests is not stopped by this check.
    /// </summary>
    public Task CheckBuildable(string text) => Task.CompletedTask;

    public Task PrepareForExport()
    {
        // Hands back a failed task instead of throwing, so the caller meets the exception where it
        // awaits.
        if (PrepareFails is not null) return Task.FromException(PrepareFails);
        NextImportSaveData = new SaveData { UserId = 99 };
        SaveImportInstead = true;
        return Task.CompletedTask;
    }

    public Task ImportSave()
    {
        Imports++;
        // With nothing armed the current profile stays. The armed one must be taken before the
        // next line clears it, and `OnImport` runs last so that it sees the finished change.
        RawSaveData = NextImportSaveData ?? RawSaveData;
        NextImportSaveData = null;
        SaveImportInstead = false;
        OnImport?.Invoke();
        return Task.CompletedTask;
    }

    public void Save()
    {
        // Records the profile the flag selects at this moment. The list holds references, so a
        // later change to a profile would show in it.
        Written.Add(SaveImportInstead ? NextImportSaveData : RawSaveData);
        OnSave?.Invoke();
    }

    /// <summary>The downloads kept beside the save file and not yet dropped.</summary>
    public HashSet<string> Kept { get; } = new();

    /// <summary>
    /// Builds the name from the number already kept and the text's length: a first download of
    /// `{"id":9}`, eight characters long, becomes `download-0-8`.
    /// </summary>
    public string KeepDownload(string saveText)
    {
        var name = "download-" + Kept.Count + "-" + saveText.Length;
        Kept.Add(name);
        return name;
    }

    /// <summary>
    /// `Remove` returns false for a name that is not kept, so dropping an unknown download, or the
    /// same one twice, fails the test.
    /// </summary>
    public void DropDownload(string path) => Assert.True(Kept.Remove(path));
}

/// <summary>Both transfer popups against the loopback backend, with the save manager faked.</summary>
public sealed class SaveTransferTests : IDisposable
{
    private readonly ServiceBed _bed = new();
    private readonly FakeTransfer _transfer = new();

    public SaveTransferTests()
    {
        // Field initialisers run before this body, so the bed already exists and the fake replaces
        // any transfer it may have registered.
        SaveServices.Transfer = _transfer;
    }

    public void Dispose()
    {
        SaveServices.Reset();
        // The clipboard test puts its own clipboard into the static `Platform`, which would
        // otherwise reach later tests.
        Platform.Reset();
        _bed.Dispose();
    }

    private T Open<T>(ObjectTemplate template) where T : Behaviour
    {
        T popup = null!;
        _bed.Host.LoadScene("Popup" + typeof(T).Name, s => popup = template.Instantiate(UiNode.ScreenCanvas(s, "Canvas").Object).GetComponent<T>()!);
        _bed.Host.RunFrame();
        return popup;
    }

    /// <summary>
    /// Reads the number the popup gives its panel's animator, to be compared with the
    /// `SaveTransferState` values.
    /// </summary>
    private static int State(Behaviour popup) => popup.Owner.Find("Panel")!.GetComponent<Animator>()!.GetInteger("State");

    /// <summary>
    /// Stores a profile without going through a popup, in the JSON form `FakeTransfer` reads, and
    /// returns the code. Importing that code then yields a profile with this user id.
    /// </summary>
    private string Upload(int userId)
    {
        var (success, reply) = _bed.Await(_bed.Backend.StoreSavegame(JsonConvert.SerializeObject(new { id = userId })));
        Assert.True(success);
        return reply.id!;
    }

    /// <summary>
    /// Sends a retrieval of its own, so it needs a backend that answers: a fault that covers
    /// retrievals has to be cleared first, or a copy that is there would look gone.
    /// </summary>
    private bool Exists(string code) => _bed.Await(_bed.Backend.RetrieveSavegame(code)).Item1;

    private IEnumerable<string> Requests() => _bed.Lines().Where(l => l.Contains("/savegames", StringComparison.Ordinal));

    // On real time: a loaded machine may take longer than half a second for any number of frames. Only the flow's
    // own request counts: a line of the fixture's upload may still arrive after the log was cleared.
    private void AssertFirstRequestWaitsHalfASecond(double pressedAt, string requestLine)
    {
        Assert.True(_bed.Host.RunUntilReal(() => Requests().Any(l => l.StartsWith(requestLine, StringComparison.Ordinal))));
        // `pressedAt` is read before the button call, so the measured time covers the whole of the
        // popup's wait.
        Assert.True(_bed.Host.Engine.Time.RealTimeSinceStartup - pressedAt >= 0.5, "the first request left before half a second had passed");
    }

    [Fact]
    public void Export_shows_an_eight_character_code_after_at_least_the_minimum_time_and_arms_a_fresh_profile()
    {
        var popup = Open<ExportSavePopup>(PopupTemplates.ExportSavePopup);
        var clipboard = new InMemoryClipboard();
        Platform.Clipboard = clipboard;
        var started = _bed.Host.Engine.Time.RealTimeSinceStartup;

        popup.Export();
        // The busy state shows as soon as the call returns, before a frame has run.
        Assert.Equal(SaveTransferState.Busy, State(popup));
        AssertFirstRequestWaitsHalfASecond(started, "Starting POST: ");
        _bed.Await(popup.Running!);

        // The three seconds count from the press, so they include the half second before the first
        // request.
        Assert.True(_bed.Host.Engine.Time.RealTimeSinceStartup - started >= 3.0);
        Assert.Equal(SaveTransferState.Done, State(popup));
        var code = popup.IdText!.Text;
        Assert.True(SaveTransferState.IsValidCode(code), code);
        Assert.Equal(code, popup.IdTextWebGL!.Text);
        Assert.True(_transfer.SaveImportInstead);
        // 99 is the id `PrepareForExport` gives, which shows that the fresh profile came from
        // there.
        Assert.Equal(99, _transfer.NextImportSaveData!.UserId);
        Assert.True(Exists(code));
        // The code is a key to the profile: it never reaches the log.
        Assert.DoesNotContain(_bed.Lines(), l => l.Contains(code, StringComparison.Ordinal));

        popup.CopyIDToClipboard();
        Assert.Equal(code, clipboard.GetText());
    }

    [Fact]
    public void Export_whose_fresh_profile_cannot_be_armed_removes_the_upload_and_fails()
    {
        var popup = Open<ExportSavePopup>(PopupTemplates.ExportSavePopup);
        // The upload has already worked by the time this failure comes, so a copy is on the server
        // that the popup has to remove.
        _transfer.PrepareFails = new RecoverableGameLoadException("Could not create new UserId.");

        popup.Export();
        _bed.Await(popup.Running!);

        Assert.Equal(SaveTransferState.Failed, State(popup));
        Assert.False(_transfer.SaveImportInstead);
        Assert.Equal("", popup.IdText!.Text);
        // The log shows here that a delete was attempted; whether the copy really goes is checked
        // against the server in the next test.
        var deletes = _bed.Lines().Where(l => l.Contains("DELETE", StringComparison.Ordinal) || l.Contains("Delete", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(deletes);
        Assert.Contains(_bed.Lines(LogType.Error), l => l.StartsWith("Export: the fresh profile could not be prepared", StringComparison.Ordinal));
    }

    [Fact]
    public void Export_whose_clean_up_fails_keeps_the_code_and_removes_the_copy_once_the_backend_answers()
    {
        var popup = Open<ExportSavePopup>(PopupTemplates.ExportSavePopup);
        _transfer.PrepareFails = new RecoverableGameLoadException("Could not create new UserId.");
        // A short retry interval keeps the wait for the second attempt short.
        _bed.Backend.CleanupRetrySeconds = 0.2;
        // The fault covers DELETE alone, so the upload succeeds and `Exists` can still ask for the
        // code.
        _bed.Server.Faults.Set(Zephrane.Backend.BackendFaultMode.Http500, "/api/savegames", method: "DELETE");

        popup.Export();
        _bed.Await(popup.Running!);
        Assert.Equal(SaveTransferState.Failed, State(popup));
        // The failed removal is remembered by its code. `Single` also hands that code over, since
        // the popup has failed and the test has no other source for it.
        var code = Assert.Single(_bed.Backend.PendingRemovals);
        Assert.True(Exists(code));

        _bed.Server.Faults.Clear();
        // The retry happens in the background after the popup's task has ended, so the host has to
        // keep running until the list is empty.
        Assert.True(_bed.Host.RunUntilReal(() => _bed.Backend.PendingRemovals.Count == 0));
        Assert.False(Exists(code));
        Assert.DoesNotContain(_bed.Lines(), l => l.Contains(code, StringComparison.Ordinal));
    }

    [Fact]
    public void Export_whose_upload_reply_is_lost_fails_and_says_a_copy_may_be_left()
    {
        var popup = Open<ExportSavePopup>(PopupTemplates.ExportSavePopup);
        // Without the reply the popup does not learn the code, so it cannot delete a copy that may
        // have been stored; the log entry is what remains.
        _bed.Server.Faults.Set(Zephrane.Backend.BackendFaultMode.DropReply, "/api/savegames", method: "POST");

        popup.Export();
        _bed.Await(popup.Running!);
        Assert.Equal(SaveTransferState.Failed, State(popup));
        Assert.False(_transfer.SaveImportInstead);
        Assert.Contains(_bed.Lines(LogType.Error), l => l.StartsWith("Export: the upload got no reply", StringComparison.Ordinal));
    }

    [Fact]
    public void Export_against_a_dead_backend_fails_and_a_retry_uploads_again()
    {
        var popup = Open<ExportSavePopup>(PopupTemplates.ExportSavePopup);
        var server = _bed.Backend.ProductionServer;
        // Exchanging the address gives a backend that does not answer, and putting the saved one
        // back makes the retry reach the real loopback server.
        _bed.Backend.ProductionServer = ServiceBed.DeadAddress;
        popup.Export();
        _bed.Await(popup.Running!);
        Assert.Equal(SaveTransferState.Failed, State(popup));
        Assert.False(_transfer.SaveImportInstead);

        _bed.Backend.ProductionServer = server;
        // Goes through the button's click event as a player would. It starts a new task, which is
        // why `Running` is read again below.
        popup.RetryButton!.OnClick.Invoke();
        _bed.Await(popup.Running!);
        Assert.Equal(SaveTransferState.Done, State(popup));
    }

    [Theory]
    [InlineData("ABCDEFG")]
    [InlineData("ABCDEFGHI")]
    [InlineData("ABCD EFG")]
    [InlineData("ABCD/EFG")]
    public void Import_of_a_malformed_code_sends_nothing_and_fails_after_the_minimum_time(string code)
    {
        // Two of the codes have the wrong length, seven and nine characters. The other two have
        // the right eight but contain a space or a slash, so counting characters is not enough to
        // pass.
        var popup = Open<ImportSavePopup>(PopupTemplates.ImportSavePopup);
        popup.IdInputField!.Text = code;
        var started = _bed.Host.Engine.Time.RealTimeSinceStartup;

        popup.Import();
        _bed.Await(popup.Running!);

        // A code refused on the spot still takes the full three seconds, the same as an export
        // that goes to the server.
        Assert.True(_bed.Host.Engine.Time.RealTimeSinceStartup - started >= 3.0);
        Assert.Equal(SaveTransferState.Failed, State(popup));
        Assert.Empty(Requests());
        // The same message is logged for all four codes, including the two that are eight
        // characters long.
        Assert.Contains("id length incorrect.", _bed.Lines(LogType.Error));
        Assert.Empty(_transfer.Written);
    }

    [Fact]
    public void Import_writes_the_downloaded_profile_before_deleting_the_server_copy_and_arms_it()
    {
        var code = Upload(7);
        var popup = Open<ImportSavePopup>(PopupTemplates.ImportSavePopup);
        popup.IdInputField!.Text = code;
        var copyAtWrite = new List<bool>();
        // Notes at each save whether the server still has the copy. The single true expected below
        // means one write, made while the copy existed, so the profile is in at least one place
        // throughout.
        _transfer.OnSave = () => copyAtWrite.Add(Exists(code));
        // Removes the lines of the upload above, so that they are not taken for requests of the
        // import.
        _bed.Host.ClearLog();

        var started = _bed.Host.Engine.Time.RealTimeSinceStartup;
        popup.Import();
        AssertFirstRequestWaitsHalfASecond(started, "GET to URL: ");
        Assert.Equal(SaveTransferState.Busy, State(popup));
        _bed.Await(popup.Running!);

        Assert.Equal(SaveTransferState.Done, State(popup));
        Assert.True(_transfer.SaveImportInstead);
        Assert.Equal(7, _transfer.NextImportSaveData!.UserId);
        Assert.Equal(7, Assert.Single(_transfer.Written)!.UserId);
        Assert.Equal(new[] { true }, copyAtWrite);
        Assert.False(Exists(code));
        Assert.DoesNotContain(_bed.Lines(), l => l.Contains(code, StringComparison.Ordinal));
    }

    [Fact]
    public void Import_whose_delete_fails_shows_the_failure_with_nothing_armed()
    {
        var code = Upload(8);
        var popup = Open<ImportSavePopup>(PopupTemplates.ImportSavePopup);
        popup.IdInputField!.Text = code;
        // Another device takes the copy between the download and the delete. Its delete is done before the popup's
        // goes out (off the engine thread, so no continuation needs the blocked frame); sent and forgotten, the two
        // raced and the popup's could win.
        _transfer.OnSave = () =>
        {
            // The hook also runs for the second save, which puts profile 41 back. The flag is off
            // by then, so the delete is not sent again.
            if (!_transfer.SaveImportInstead) return;
            // The time limit turns a request that hangs into a failing test instead of one that
            // does not end.
            var (deleted, _) = Task.Run(() => _bed.Backend.DeleteSavegame(code)).WaitAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult();
            Assert.True(deleted);
        };

        popup.Import();
        _bed.Await(popup.Running!);

        // The popup's own delete finds nothing to remove. It cannot tell who took the profile, so
        // it gives up its download rather than have the same profile on two devices.
        Assert.Equal(SaveTransferState.Failed, State(popup));
        Assert.False(_transfer.SaveImportInstead);
        Assert.Null(_transfer.NextImportSaveData);
        // The file got the download first, then the current profile back.
        Assert.Equal(new[] { 8, 41 }, _transfer.Written.Select(p => p!.UserId));
    }

    /// <summary>
    /// The server deletes (or not) but the reply is lost: the import asks for the code again and either completes, gives
    /// up with the server copy still there, or keeps the download in its own file.
    /// </summary>
    [Theory]
    [InlineData("delete reply dropped", SaveTransferState.Done, false, false)]
    [InlineData("delete refused", SaveTransferState.Failed, false, true)]
    [InlineData("delete and check dropped", SaveTransferState.Failed, true, false)]
    public void Import_whose_delete_reply_is_lost_settles_by_asking_for_the_code_again(string fault, int state, bool downloadKept, bool serverCopyLeft)
    {
        var code = Upload(9);
        var popup = Open<ImportSavePopup>(PopupTemplates.ImportSavePopup);
        popup.IdInputField!.Text = code;
        _transfer.OnSave = () =>
        {
            // Saves with nothing armed set no fault. The armed save comes after the download, so
            // the download itself is not disturbed.
            if (!_transfer.SaveImportInstead) return;
            var faults = _bed.Server.Faults;
            // With the DELETE reply dropped, the server has deleted and the check finds the code
            // gone: done. With the DELETE refused, the check finds the copy still there: failed,
            // nothing kept. With the check's reply dropped as well, the outcome is unknown:
            // failed, and the download is kept.
            if (fault == "delete reply dropped") faults.Set(Zephrane.Backend.BackendFaultMode.DropReply, "/api/savegames", method: "DELETE");
            else if (fault == "delete refused") faults.Set(Zephrane.Backend.BackendFaultMode.Http500, "/api/savegames", method: "DELETE");
            else faults.Set(Zephrane.Backend.BackendFaultMode.DropReply, "/api/savegames");
        };

        popup.Import();
        _bed.Await(popup.Running!);
        // `Exists` below has to get an answer, which the third fault would drop.
        _bed.Server.Faults.Clear();

        Assert.Equal(state, State(popup));
        // The import stays armed in the first case alone; a kept download lies beside the save
        // file without being armed.
        Assert.Equal(state == SaveTransferState.Done, _transfer.SaveImportInstead);
        Assert.Equal(downloadKept, _transfer.Kept.Count == 1);
        Assert.Equal(serverCopyLeft, Exists(code));
        var errors = _bed.Lines(LogType.Error);
        Assert.Contains("", errors);
        // The fixed text is 46 characters long, so a length above 47 asks for at least two
        // characters of reason after it.
        Assert.Contains(errors, l => l.StartsWith("Import: the server copy could not be deleted: ", StringComparison.Ordinal) && l.Length > 47);
    }

    [Fact]
    public void Import_of_an_unknown_code_fails_without_arming()
    {
        var popup = Open<ImportSavePopup>(PopupTemplates.ImportSavePopup);
        // Eight letters and digits pass the format check, so this failure comes from the server
        // not knowing the code.
        popup.IdInputField!.Text = "ZZZZ9999";
        popup.Import();
        _bed.Await(popup.Running!);
        Assert.Equal(SaveTransferState.Failed, State(popup));
        Assert.False(_transfer.SaveImportInstead);
        Assert.Empty(_transfer.Written);
    }

    [Fact]
    public void Import_in_a_paused_mission_waits_real_time_and_restart_releases_the_pause_and_slow_motion()
    {
        Drom.Main.PauseController pause = null!;
        Drom.Main.SlowMotionController slow = null!;
        _bed.Host.LoadScene("Mission", s =>
        {
            pause = s.CreateObject("Pause").AddComponent<Drom.Main.PauseController>();
            slow = s.CreateObject("Slow").AddComponent<Drom.Main.SlowMotionController>();
        });
        var popup = Open<ImportSavePopup>(PopupTemplates.ImportSavePopup);
        pause.PauseGame(popup.Owner);
        // With game time standing still, a wait measured in game time would not end. That the task
        // below completes shows the popup waits in real time.
        GameTime.TimeScale = 0f;
        // Three characters fail the format check, so the backend plays no part and the minimum
        // wait is what is tested.
        popup.IdInputField!.Text = "ABC";

        popup.Import();
        _bed.Await(popup.Running!);
        Assert.Equal(SaveTransferState.Failed, State(popup));

        popup.Restart();
        Assert.False(pause.IsPaused.CurrentValue);
        // The pause is lifted within the call itself, while the time scale is given two frames to
        // return to 1.
        _bed.Host.RunFrames(2);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.True(slow.IsForceEnded);
    }
}
