using System.Runtime.ExceptionServices;
using System.Text;
using Vellmar.Serialization.Encrypt;
using Zephrane.Engine;

namespace Vellmar.Serialization.Repository;

/// <summary>
/// Records of one type kept in one file of the persistent data folder, written through the sibling
/// <see cref="Serializer"/> and, when on, the sibling <see cref="Encryption"/> with the file name as pass
/// phrase. Writing goes through a temporary file that atomically replaces the old one, which is kept as
/// a backup; a file that cannot be read is copied aside and the backup is tried, so no save is ever lost.
/// </summary>
public class FileRepository<T> : Behaviour, IRepository<T>
{
    public const string BackupSuffix = ".bak";
    public const string TemporarySuffix = ".tmp";
    public const string DamagedSuffix = ".damaged";
    public const long DefaultMaxFileBytes = 64L * 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public string fileName = "slot7.sav";
    public bool useEncryption = true;

    protected List<T> data = new();
    protected Serializer? serializer;
    protected Encryption? encryption;

    // Only a file known to be good may become the backup; a damaged one would push out a good backup.
    private bool _fileIsGood;

    /// <summary>The folder of the file; the persistent data folder unless set.</summary>
    public string? Folder { get; set; }

    /// <summary>Where the damaged file of the last failed load was copied; none while loads succeed.</summary>
    public string? DamagedCopyPath { get; private set; }

    /// <summary>Where the unreadable backup of the last failed load was copied; none while the backup was not needed or read.</summary>
    public string? BackupDamagedCopyPath { get; private set; }

    /// <summary>True when the last load came from the backup because the file itself could not be read.</summary>
    public bool LoadedFromBackup { get; private set; }

    /// <summary>Largest file read; a larger one counts as damaged without being read (a profile is a few KB).</summary>
    public long MaxFileBytes { get; set; } = DefaultMaxFileBytes;

    /// <summary>Checks the records read from a file and throws when they are no use; such a file counts as damaged.</summary>
    public Action<List<T>>? RecordCheck { get; set; }

    /// <summary>Opens the temporary file a save writes; a plain file stream unless replaced (tests of a full disk).</summary>
    public Func<string, Stream> OpenTemporary { get; set; } = static path => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);

    public bool HasData => data.Count > 0;

    public virtual T? First(Func<T, bool> filter)
    {
        foreach (var item in data)
            if (filter(item)) return item;
        return default;
    }

    public virtual IEnumerable<T> All(Func<T, bool> filter) => data.Where(filter);

    public virtual void Add(T item) => data.Add(item);

    public virtual void Add(IEnumerable<T> items)
    {
        foreach (var item in items) data.Add(item);
    }

    public virtual void Remove(T item) => data.Remove(item);

    public virtual void Remove(IEnumerable<T> items)
    {
        foreach (var item in items) data.Remove(item);
    }

    public virtual void Clear() => data = new List<T>();

    public virtual bool IsAvailable() => File.Exists(FilePath());

    public virtual string FileName()
    {
        // The name is a setting, but it must never reach outside the data folder.
        if (string.IsNullOrEmpty(fileName) || fileName != Path.GetFileName(fileName) || fileName is "." or "..")
            throw new InvalidOperationException("The save file name must be a plain file name: \"" + fileName + "\".");
        return fileName;
    }

    public virtual string FilePath() => Path.Combine(Folder ?? AppPaths.DataFolder, FileName());

    public string BackupPath() => FilePath() + BackupSuffix;

    /// <summary>
    /// Reads the file into the records. When it cannot be read, is too large or fails <see cref="RecordCheck"/>, it is
    /// copied aside and the backup is read instead; when neither can be read the first error is raised and the
    /// records stay as they were. An unreadable backup is copied aside too, so no later save can push it out.
    /// </summary>
    public virtual void Load()
    {
        var path = FilePath();
        if (!IsAvailable())
            throw new FileNotFoundException("[" + GetType().FullName + "] Load => No File At " + path, path);

        LoadedFromBackup = false;
        DamagedCopyPath = null;
        BackupDamagedCopyPath = null;
        Exception error;
        try
        {
            data = ReadChecked(path);
            _fileIsGood = true;
            return;
        }
        catch (Exception e)
        {
            error = Unreadable(e);
        }

        _fileIsGood = false;
        DamagedCopyPath = CopyAside(path);
        Log.Error("[" + GetType().FullName + "] The file " + path + " could not be read (" + error.Message + "); kept as " + DamagedCopyPath + ".");
        if (!File.Exists(BackupPath())) ExceptionDispatchInfo.Throw(error);
        if (!TryLoadBackup()) ExceptionDispatchInfo.Throw(error);
        Log.Warning("[" + GetType().FullName + "] Loaded the backup " + BackupPath() + ".");
    }

    /// <summary>Reads the backup into the records, for when the file itself is gone; an unreadable backup is copied aside and its error passes to the caller.</summary>
    public void LoadBackup()
    {
        LoadedFromBackup = false;
        DamagedCopyPath = null;
        BackupDamagedCopyPath = null;
        try
        {
            data = ReadChecked(BackupPath());
        }
        catch (Exception e)
        {
            var error = Unreadable(e);
            SetBackupAside(error);
            ExceptionDispatchInfo.Throw(error);
        }
        _fileIsGood = false;
        LoadedFromBackup = true;
        Log.Warning("[" + GetType().FullName + "] No file at " + FilePath() + "; loaded the backup.");
    }

    /// <summary>
    /// The records of the last load proved to be no use to the caller: the file they came from is copied aside as
    /// damaged and, when they came from the file itself, the backup is read instead. True when the backup now holds.
    /// </summary>
    public bool RejectLoaded(Exception reason)
    {
        ArgumentNullException.ThrowIfNull(reason);
        _fileIsGood = false;
        if (LoadedFromBackup || !IsAvailable())
        {
            if (File.Exists(BackupPath())) SetBackupAside(reason);
            LoadedFromBackup = false;
            data = new List<T>();
            return false;
        }
        var path = FilePath();
        DamagedCopyPath = CopyAside(path);
        Log.Error("[" + GetType().FullName + "] The profile in " + path + " is no use (" + reason.Message + "); kept as " + DamagedCopyPath + ".");
        if (!File.Exists(BackupPath()) || !TryLoadBackup())
        {
            data = new List<T>();
            return false;
        }
        Log.Warning("[" + GetType().FullName + "] Loaded the backup " + BackupPath() + ".");
        return true;
    }

    private bool TryLoadBackup()
    {
        try
        {
            data = ReadChecked(BackupPath());
        }
        catch (Exception e)
        {
            SetBackupAside(Unreadable(e));
            return false;
        }
        LoadedFromBackup = true;
        return true;
    }

    private void SetBackupAside(Exception error)
    {
        var backup = BackupPath();
        BackupDamagedCopyPath = CopyAside(backup);
        Log.Error("[" + GetType().FullName + "] The backup " + backup + " could not be read either (" + error.Message + "); kept as " + BackupDamagedCopyPath + ".");
    }

    private List<T> ReadChecked(string path)
    {
        var length = new FileInfo(path).Length;
        if (length > MaxFileBytes)
            throw new InvalidDataException("The file is " + length + " bytes long; at most " + MaxFileBytes + " are read.");
        var records = Deserialize(File.ReadAllText(path, Utf8));
        RecordCheck?.Invoke(records);
        return records;
    }

    // Running out of memory on one file is that file's fault; it must not pass as the process's.
    private static Exception Unreadable(Exception e) =>
        e is OutOfMemoryException ? new InvalidDataException("The file is too large to read.", e) : e;

    public virtual List<T> Deserialize(string text)
    {
        if (useEncryption) text = Cipher.Decrypt(text, FileName());
        return Writer.Deserialize<List<T>>(text);
    }

    /// <summary>
    /// Writes the records: temporary file, flushed to disk, then an atomic replace that keeps a good old file as
    /// backup. A write that fails (a full disk) removes the temporary file and leaves the old file as it was.
    /// </summary>
    public virtual void Save()
    {
        var path = FilePath();
        var temporary = path + TemporarySuffix;
        var bytes = Utf8.GetBytes(Serialize());
        try
        {
            using var stream = OpenTemporary(temporary);
            stream.Write(bytes, 0, bytes.Length);
            if (stream is FileStream file) file.Flush(flushToDisk: true);
            else stream.Flush();
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }

        if (File.Exists(path) && _fileIsGood)
            File.Replace(temporary, path, BackupPath(), ignoreMetadataErrors: true);
        else
            File.Move(temporary, path, overwrite: true);
        _fileIsGood = true;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The temporary file " + path + " could not be removed (" + e.Message + ").");
        }
    }

    public virtual string Serialize()
    {
        var text = Writer.Serialize(data);
        return useEncryption ? Cipher.Encrypt(text, FileName()) : text;
    }

    private Serializer Writer =>
        serializer ??= GetComponent<Serializer>() ?? throw new InvalidOperationException(GetType().Name + " needs a Serializer on its object.");

    private Encryption Cipher =>
        encryption ??= GetComponent<Encryption>() ?? throw new InvalidOperationException(GetType().Name + " needs an Encryption on its object.");

    /// <summary>Copies one file to another; <see cref="File.Copy(string, string)"/> unless replaced (tests of a full disk).</summary>
    public Action<string, string> CopyFile { get; set; } = static (from, to) => File.Copy(from, to);

    /// <summary>
    /// Copies an unreadable file aside, once: a copy with the same content made earlier is reused. When there is no room
    /// for a copy the file itself is moved aside, which needs none: a new profile must never be written over it.
    /// </summary>
    private string CopyAside(string path)
    {
        var prefix = path + DamagedSuffix + "-";
        var folder = Path.GetDirectoryName(path)!;
        var length = new FileInfo(path).Length;
        byte[]? hash = null;
        foreach (var earlier in Directory.EnumerateFiles(folder, Path.GetFileName(prefix) + "*"))
        {
            if (new FileInfo(earlier).Length != length) continue;
            hash ??= Hash(path);
            if (hash.AsSpan().SequenceEqual(Hash(earlier))) return earlier;
        }
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var copy = prefix + stamp;
        for (var n = 1; File.Exists(copy); n++) copy = prefix + stamp + "-" + n;
        try
        {
            CopyFile(path, copy);
        }
        catch (IOException e)
        {
            Log.Warning("[" + GetType().FullName + "] " + path + " could not be copied (" + e.Message + "); moving it aside instead.");
            TryDelete(copy);
            File.Move(path, copy);
        }
        return copy;
    }

    private static byte[] Hash(string path)
    {
        using var stream = File.OpenRead(path);
        return System.Security.Cryptography.SHA256.HashData(stream);
    }
}
