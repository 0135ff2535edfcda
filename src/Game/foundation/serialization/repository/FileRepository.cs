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

    /// <summary>True when the last load came from the backup because the file itself could not be read.</summary>
    public bool LoadedFromBackup { get; private set; }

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
    /// Reads the file into the records. When it cannot be read it is copied aside and the backup is read
    /// instead; when neither can be read the first error is raised and the records stay as they were.
    /// </summary>
    public virtual void Load()
    {
        var path = FilePath();
        if (!IsAvailable())
            throw new FileNotFoundException("[" + GetType().FullName + "] Load => No File At " + path, path);

        LoadedFromBackup = false;
        try
        {
            data = Deserialize(File.ReadAllText(path, Utf8));
            _fileIsGood = true;
            DamagedCopyPath = null;
            return;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _fileIsGood = false;
            DamagedCopyPath = CopyAside(path);
            Log.Error("[" + GetType().FullName + "] The file " + path + " could not be read (" + e.Message + "); kept as " + DamagedCopyPath + ".");
            var backup = BackupPath();
            if (!File.Exists(backup)) throw;
            try
            {
                data = Deserialize(File.ReadAllText(backup, Utf8));
            }
            catch (Exception backupError) when (backupError is not OutOfMemoryException)
            {
                Log.Error("[" + GetType().FullName + "] The backup " + backup + " could not be read either (" + backupError.Message + ").");
                throw e;
            }
            LoadedFromBackup = true;
            Log.Warning("[" + GetType().FullName + "] Loaded the backup " + backup + ".");
        }
    }

    /// <summary>Reads the backup into the records, for when the file itself is gone; errors pass to the caller.</summary>
    public void LoadBackup()
    {
        data = Deserialize(File.ReadAllText(BackupPath(), Utf8));
        _fileIsGood = false;
        LoadedFromBackup = true;
        Log.Warning("[" + GetType().FullName + "] No file at " + FilePath() + "; loaded the backup.");
    }

    public virtual List<T> Deserialize(string text)
    {
        if (useEncryption) text = Cipher.Decrypt(text, FileName());
        return Writer.Deserialize<List<T>>(text);
    }

    /// <summary>Writes the records: temporary file, flushed to disk, then an atomic replace that keeps a good old file as backup.</summary>
    public virtual void Save()
    {
        var path = FilePath();
        var temporary = path + TemporarySuffix;
        var bytes = Utf8.GetBytes(Serialize());
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes, 0, bytes.Length);
            stream.Flush(flushToDisk: true);
        }

        if (File.Exists(path) && _fileIsGood)
            File.Replace(temporary, path, BackupPath(), ignoreMetadataErrors: true);
        else
            File.Move(temporary, path, overwrite: true);
        _fileIsGood = true;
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

    private static string CopyAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var copy = path + DamagedSuffix + "-" + stamp;
        for (var n = 1; File.Exists(copy); n++) copy = path + DamagedSuffix + "-" + stamp + "-" + n;
        File.Copy(path, copy);
        return copy;
    }
}
