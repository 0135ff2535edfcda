using System.Globalization;
using Drom.Backend;
using Drom.Config;
using Drom.Localization;
using Drom.Main;
using Drom.Tutorial;
using Vellmar.Structures;
using Zephrane.Engine;

namespace Drom.SaveLoad;

/// <summary>
/// Owns the player's profile. Its start-up step checks that the data folder can be written, then reads the
/// save file through the sibling <see cref="SaveDataRepository"/> or, on a first start, creates a profile with
/// a user id from the game backend and writes it. Afterwards it writes the profile on pause and quit and on
/// request, and carries it through export and import: while a profile is armed (<see cref="SaveImportInstead"/>)
/// every save writes <see cref="NextImportSaveData"/> instead of the live one.
/// </summary>
public sealed class SaveLoadManager : Singleton<SaveLoadManager>, IGameLoadHandler
{
    public const string LogPrefix = "SaveLoad | ";

    private string _sourceParameterKey = "ref";
    private SaveData? _saveData;
    private SaveDataRepository? _repository;
    private IReadOnlyList<IGameLoadHandler?>? _dependencies;
    private bool _offerFreshProfile;
    private bool _saveFailureReported;

    public event Action? OnLoadStarted;
    public event Action? OnSaveStarted;
    public event Action? OnLoadFinished;
    public event Action? OnSaveFinished;

    public override bool IsDontDestroyOnLoad => true;

    public string SourceParameterKey { get => _sourceParameterKey; set => _sourceParameterKey = value; }

    /// <summary>The current profile; none before the first load. Tools and tests may set one without a file.</summary>
    public SaveData? RawSaveData { get => _saveData; set => _saveData = value; }

    /// <summary>Never set.</summary>
    public bool IsDataInitialized { get; private set; }

    /// <summary>On once the profile has been loaded, for the life of the app; other services check it before they touch the profile.</summary>
    public bool IsRepositoryLoadFinsihed { get; private set; }

    /// <summary>The armed profile: what every save writes while <see cref="SaveImportInstead"/> is on.</summary>
    public SaveData? NextImportSaveData { get; set; }

    public bool SaveImportInstead { get; set; }

    [Obsolete("Use SaveViewModelManager.Instance.SaveViewModel.")]
    public SaveViewModel? SaveViewModel => SaveViewModelManager.Instance?.SaveViewModel;

    public bool IsFinished => IsRepositoryLoadFinsihed;

    public float Progress => IsFinished ? 1f : 0f;

    public string Message => "Load save data";

    public IReadOnlyList<IGameLoadHandler?> Dependencies => _dependencies ??= [ConfigManager.Instance, Localizer.Instance];

    public SaveDataRepository Repository =>
        _repository ??= GetComponent<SaveDataRepository>() ?? throw new InvalidOperationException("SaveLoadManager needs a SaveDataRepository on its object.");

    /// <summary>Asks for a new user id; the game backend unless replaced (tests).</summary>
    internal Func<Task<(bool success, HTTPCreateUserIdResponse response)>>? UserIdRequest { get; set; }

    /// <summary>The tutorial's active step, none before the tutorial's start-up step; read from the tutorial unless replaced (tests).</summary>
    internal Func<TutorialStep?>? TutorialStepSource { get; set; }

    /// <summary>Whether the view models exist; read from their manager unless replaced (tests).</summary>
    internal Func<bool>? ViewModelCreatedSource { get; set; }

    /// <exception cref="CriticalGameLoadException">The data folder cannot be written, or the backend's id is no number.</exception>
    /// <exception cref="RecoverableGameLoadException">No user id could be had, or the save file cannot be read.</exception>
    public async Task InitializeAsync()
    {
        // Without a writable data folder nothing of the profile could be kept: say so instead of running on.
        var folder = Repository.Folder ?? AppPaths.DataFolderPath;
        if (!AppPaths.TryMakeWritable(folder, out var problem))
            throw new CriticalGameLoadException("The data folder '" + folder + "' cannot be written: " + problem);
        await Load();
    }

    /// <summary>After a damaged save the retry starts a new profile; the damaged file stays where it was copied.</summary>
    public async Task RetryInitializeAsync()
    {
        if (IsFinished) return;
        if (!_offerFreshProfile)
        {
            await InitializeAsync();
            return;
        }
        await StartFreshProfile();
    }

    /// <summary>Loads the profile from the file, or creates, writes and reloads a new one when there is none.</summary>
    public async Task<bool> Load()
    {
        OnLoadStarted?.Invoke();
        var repository = Repository;
        if (!repository.IsAvailable() && !File.Exists(repository.BackupPath()))
        {
            Log.Info(LogPrefix + "Load Default..");
            await LoadDefault();
        }
        else
        {
            Log.Info(LogPrefix + "Load Save..");
            Deserialize();
            if (_saveData!.UserId < 0)
                _saveData.UserId = ParseUserId(await RequestNewUserIdFromBackend());
        }
        LoadFinished();
        return true;
    }

    /// <summary>The automatic save: only once the tutorial is complete, or while a profile is armed.</summary>
    public void SaveAfterTutorialCheck()
    {
        if (ActiveTutorialStep() == TutorialStep.Completed || SaveImportInstead)
        {
            SaveReportingFailure();
            return;
        }
        Log.Info(LogPrefix + "Automatic Save blocked by Tutorial");
    }

    // An automatic save has no caller that could act on a failure (a full disk): the file stays as it was, and the
    // failure is reported once, in the log and on the error overlay, until a save works again.
    private void SaveReportingFailure()
    {
        try
        {
            SaveWithoutTutorialCheck();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_saveFailureReported)
            {
                Log.Warning(LogPrefix + "Save failed again (" + e.Message + ").");
                return;
            }
            _saveFailureReported = true;
            Log.Exception(new SaveFailedException(e));
        }
    }

    /// <summary>Writes the armed profile, or the live one once the view models exist. File errors pass to the caller.</summary>
    public void SaveWithoutTutorialCheck()
    {
        if (SaveImportInstead)
        {
            Log.Warning("Saving, but I have to save the import instead.");
            if (NextImportSaveData is null)
            {
                Log.Error("Trying to save import data, but it wasn't set. Did you forget to set it beforehand?");
                return;
            }
        }
        else if (!IsViewModelCreated())
        {
            Log.Error("Trying to save before view model is created. Aborting save");
            return;
        }
        else if (_saveData is null)
        {
            // The loaded profile proved damaged and no new one has started yet: nothing may replace the file.
            Log.Error("Trying to save without a profile. Aborting save");
            return;
        }

        OnSaveStarted?.Invoke();
        Log.Info(LogPrefix + "Save..");
        var repository = Repository;
        repository.Clear();
        repository.Add(SaveImportInstead ? NextImportSaveData! : _saveData!);
        repository.Save();
        _saveFailureReported = false;
        SaveFinished();
    }

    /// <summary>The live profile in file form (enciphered when the repository enciphers): the text an export uploads.</summary>
    public string SerializeCurrentSave()
    {
        // After a save while armed the repository holds the armed profile; the export is always the live one.
        var repository = Repository;
        if (_saveData is not null && !ReferenceEquals(repository.First(_ => true), _saveData))
        {
            repository.Clear();
            repository.Add(_saveData);
        }
        return repository.Serialize();
    }

    /// <summary>
    /// Reads a text in this repository's file form (an imported save) into a profile, through the allow-list
    /// reader, and checks it is complete. Neither the repository nor the current profile changes.
    /// </summary>
    /// <exception cref="InvalidDataException">The text holds no profile, or an incomplete one.</exception>
    public SaveData Deserialize(string saveText)
    {
        ArgumentNullException.ThrowIfNull(saveText);
        // A save text is the whole profile and the key to it: its length is enough for the log.
        Log.Info("Deserialize: \n" + "[" + saveText.Length.ToString(CultureInfo.InvariantCulture) + " characters]");
        var records = Repository.Deserialize(saveText);
        if (records.Count == 0) throw new InvalidDataException("The save text holds no profile.");
        var profile = records[0];
        SaveDataValidator.Validate(profile);
        SaveDataValidator.Correct(profile);
        return profile;
    }

    /// <summary>
    /// Builds the view models over a profile of its own read from the text, and disposes them: what an import has to
    /// pass before anything of this device's profile is touched. The live profile and its view models stay as they are.
    /// </summary>
    /// <exception cref="InvalidDataException">The text holds no profile, or an incomplete one.</exception>
    public async Task CheckBuildable(string saveText)
    {
        ArgumentNullException.ThrowIfNull(saveText);
        var records = Repository.Deserialize(saveText);
        if (records.Count == 0) throw new InvalidDataException("The save text holds no profile.");
        var copy = records[0];
        SaveDataValidator.Validate(copy);
        SaveDataValidator.Correct(copy, quiet: true);
        var bundle = await SaveViewModel.CreateAsync(copy);
        bundle.Dispose();
    }

    /// <summary>Arms a profile read by <see cref="Deserialize(string)"/>: from now on every save writes it. The restart through "ReloadImport" then imports it.</summary>
    public void ArmImport(SaveData profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        SaveDataValidator.Validate(profile);
        NextImportSaveData = profile;
        SaveImportInstead = true;
    }

    /// <summary>Infix of the file that keeps a downloaded profile until its import is settled ("slot7.sav.import-stamp").</summary>
    public const string ImportSuffix = ".import";

    /// <summary>
    /// Writes a downloaded save text, unchanged (it is in the save file's own form), beside the save file; returns
    /// its path. Until the import is settled the profile then exists on this device whatever happens to the server.
    /// </summary>
    public string KeepDownload(string saveText)
    {
        ArgumentNullException.ThrowIfNull(saveText);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Repository.FilePath() + ImportSuffix + "-" + stamp;
        for (var n = 1; File.Exists(path); n++) path = Repository.FilePath() + ImportSuffix + "-" + stamp + "-" + n;
        var temporary = path + ".tmp";
        try
        {
            File.WriteAllText(temporary, saveText);
            File.Move(temporary, path);
        }
        catch
        {
            try { File.Delete(temporary); } catch (IOException) { }
            throw;
        }
        return path;
    }

    public void DropDownload(string path)
    {
        // Only a file this manager made beside the save file.
        if (!Path.GetFileName(path).StartsWith(Repository.FileName() + ImportSuffix + "-", StringComparison.Ordinal)
            || Path.GetDirectoryName(Path.GetFullPath(path)) != Path.GetDirectoryName(Path.GetFullPath(Repository.FilePath())))
            throw new ArgumentException("Not a kept download: " + path, nameof(path));
        File.Delete(path);
    }

    /// <summary>After an export: arms a new profile with a new user id, so the exported one never reaches the file again.</summary>
    public async Task PrepareForExport()
    {
        var profile = await CreateDefaultSaveData();
        NextImportSaveData = profile;
        SaveImportInstead = true;
    }

    /// <summary>
    /// First action of the "ReloadImport" scene: writes the armed profile (the current one when nothing is armed),
    /// reads it back as the current profile and disarms. The scene then rebuilds what depends on the profile.
    /// </summary>
    public Task ImportSave()
    {
        var profile = NextImportSaveData;
        if (profile is null)
        {
            Log.Error("Trying to save import data, but it wasn't set. Did you forget to set it beforehand? Resetting it to current save.");
            profile = _saveData ?? throw new InvalidOperationException("There is no profile to import.");
        }
        var repository = Repository;
        repository.Clear();
        repository.Add(profile);
        repository.Save();
        Deserialize();
        SaveImportInstead = false;
        NextImportSaveData = null;
        return Task.CompletedTask;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && IsRepositoryLoadFinsihed) SaveAfterTutorialCheck();
    }

    /// <summary>Raised when the application quits, just before the quit save: last changes to the profile go here.</summary>
    public event Action? BeforeQuitSave;

    protected override void OnApplicationQuit()
    {
        // Save before the base marks the service as shutting down.
        try
        {
            try
            {
                BeforeQuitSave?.Invoke();
            }
            catch (Exception e)
            {
                Log.Exception(e, this);
            }
            if (IsRepositoryLoadFinsihed) SaveAfterTutorialCheck();
        }
        finally
        {
            base.OnApplicationQuit();
        }
    }

    /// <summary>A new default profile with an id from the backend; nothing is written.</summary>
    internal async Task<SaveData> CreateDefaultSaveData()
    {
        var id = await RequestNewUserIdFromBackend();
        var profile = new SaveData();
        profile.UserId = ParseUserId(id);
        return profile;
    }

    internal async Task<string> RequestNewUserIdFromBackend()
    {
        bool success;
        HTTPCreateUserIdResponse response;
        try
        {
            (success, response) = await (UserIdRequest ?? RequestFromBackend)();
        }
        catch (BackendReplyException e)
        {
            throw new RecoverableGameLoadException("Could not create new UserId.", e);
        }
        if (!success) throw new RecoverableGameLoadException("Could not create new UserId.");
        return response.id ?? string.Empty;
    }

    /// <summary>A decimal 32-bit integer with optional sign and surrounding blanks, else the critical error.</summary>
    internal static int ParseUserId(string text)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                CultureInfo.InvariantCulture, out var id))
            return id;
        throw new CriticalGameLoadException("Could not parse UserId. " + text);
    }

    private static Task<(bool, HTTPCreateUserIdResponse)> RequestFromBackend()
    {
        var backend = DromBackend.Instance;
        if (backend is null) return Task.FromResult((false, new HTTPCreateUserIdResponse()));
        return backend.CreateUserId();
    }

    private async Task LoadDefault()
    {
        var profile = await CreateDefaultSaveData();
        var repository = Repository;
        repository.Clear();
        repository.Add(profile);
        repository.Save();
        Deserialize();
    }

    /// <summary>
    /// Reads the file (or its backup) into the repository; its first record becomes the current profile. A file that
    /// reads but holds no whole profile counts as damaged like an unreadable one.
    /// </summary>
    private void Deserialize()
    {
        var repository = Repository;
        repository.RecordCheck = CheckLoaded;
        try
        {
            if (!repository.IsAvailable() && File.Exists(repository.BackupPath())) repository.LoadBackup();
            else repository.Load();
        }
        catch (Exception e)
        {
            _offerFreshProfile = true;
            throw Damaged(e);
        }
        _saveData = repository.First(_ => true);
    }

    private static void CheckLoaded(List<SaveData> records)
    {
        if (records.Count == 0 || records[0] is null) throw new InvalidDataException("The save file holds no profile.");
        SaveDataValidator.Validate(records[0]);
        SaveDataValidator.Correct(records[0]);
    }

    private DamagedSaveException Damaged(Exception e)
    {
        var repository = Repository;
        return new DamagedSaveException(repository.DamagedCopyPath ?? repository.BackupDamagedCopyPath ?? repository.FilePath(), e);
    }

    /// <summary>
    /// The loaded profile could not be built on (the view models failed over it): its file is kept aside as damaged
    /// and the backup becomes the current profile when it reads. False when there is nothing left to load; the
    /// returned error's retry then starts a new profile.
    /// </summary>
    public bool RejectLoadedProfile(Exception reason, out DamagedSaveException? error)
    {
        var repository = Repository;
        if (repository.RejectLoaded(reason))
        {
            _saveData = repository.First(_ => true);
            error = null;
            return true;
        }
        _saveData = null;
        error = new DamagedSaveException(repository.DamagedCopyPath ?? repository.BackupDamagedCopyPath ?? repository.FilePath(), reason);
        return false;
    }

    /// <summary>After a damaged profile: creates, writes and loads a new one; the damaged files stay where they were copied.</summary>
    public async Task StartFreshProfile()
    {
        OnLoadStarted?.Invoke();
        Log.Info(LogPrefix + "Load Default..");
        await LoadDefault();
        _offerFreshProfile = false;
        LoadFinished();
    }

    private void LoadFinished()
    {
        IsRepositoryLoadFinsihed = true;
        Log.Info(LogPrefix + "Load finished.");
        OnLoadFinished?.Invoke();
    }

    private void SaveFinished()
    {
        Log.Info(LogPrefix + "Save finished.");
        OnSaveFinished?.Invoke();
    }

    private TutorialStep? ActiveTutorialStep()
    {
        if (TutorialStepSource is not null) return TutorialStepSource();
        return TutorialManager.Instance?.ActiveStep;
    }

    private bool IsViewModelCreated() =>
        ViewModelCreatedSource is not null ? ViewModelCreatedSource() : SaveViewModelManager.Instance?.IsViewModelCreated == true;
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

/// <summary>An automatic save could not be written; the file keeps the last saved profile.</summary>
public sealed class SaveFailedException : IOException
{
    public SaveFailedException(Exception inner)
        : base("The profile could not be saved: " + inner.Message + ". The last saved profile is kept.", inner)
    {
    }
}
