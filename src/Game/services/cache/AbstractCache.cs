using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Zephrane.Engine;

namespace Tarvex.Cache;

public class StringObjectPair<T>
{
    public T Obj = default!;
    public string Key = string.Empty;
}

public sealed class CacheEntity
{
    public string ExpireDate = string.Empty;
    public string Hash = string.Empty;
    public string PathToFile = string.Empty;
    public string Url = string.Empty;
}

/// <summary>An index entry; <see cref="StringObjectPair{T}.Key"/> is the URL.</summary>
public sealed class UrlEntityPair : StringObjectPair<CacheEntity>
{
}

/// <summary>The cache index, stored as "cache.json".</summary>
public sealed class CacheWrapper
{
    public List<UrlEntityPair> CachedFiles = new();
}

/// <summary>
/// A file cache of downloaded objects under the persistent data folder, with an index of URL, hash, expiry date
/// and file. A cached file is named by the SHA-256 of its URL, so it is found again by the URL alone and never
/// shares a name with another URL's file.
/// </summary>
public abstract class AbstractCache<T> : Behaviour
{
    private static readonly JsonSerializerSettings IndexSettings = new()
    {
        TypeNameHandling = TypeNameHandling.None,
        MetadataPropertyHandling = MetadataPropertyHandling.Ignore,
        DateParseHandling = DateParseHandling.None,
        MaxDepth = 16,
    };

    public bool ShowLogs { get; set; }

    public CacheWrapper CacheWrapperClass { get; set; } = new();

    public string CacheName { get; set; } = "Default";

    /// <summary>The app's persistent data folder (a test may point it elsewhere).</summary>
    public string PersistentDataPath { get; set; } = AppPaths.DataFolder;

    public abstract event Action<string, T>? EventFileDownloaded;

    public virtual string PathToCache => PersistentDataPath + "/Cache/" + CacheName + "/";

    public virtual string PathToCacheConfig => PathToCache + "cache.json";

    /// <summary>Upper-case hexadecimal SHA-256 of the URL's UTF-8 bytes: stable across runs and free of collisions in practice.</summary>
    public virtual string GetUrlHash(string url) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(url)));

    public virtual void LoadCache(string cacheName)
    {
        CacheName = cacheName;
        Directory.CreateDirectory(PathToCache);
        if (!File.Exists(PathToCacheConfig)) return;
        CacheWrapperClass = JsonConvert.DeserializeObject<CacheWrapper>(File.ReadAllText(PathToCacheConfig), IndexSettings) ?? new CacheWrapper();
        CacheWrapperClass.CachedFiles ??= new List<UrlEntityPair>();
        CacheWrapperClass.CachedFiles.RemoveAll(e => e is null || e.Obj is null);
    }

    public virtual void SaveCache()
    {
        Directory.CreateDirectory(PathToCache);
        File.WriteAllText(PathToCacheConfig, JsonConvert.SerializeObject(CacheWrapperClass, Formatting.None));
    }

    /// <summary>Removes entries whose expiry date has passed (local time); the index file is not rewritten.</summary>
    public virtual void CleanUpCache()
    {
        Info("[Cache] - Cleaning up cache");
        var files = CacheWrapperClass.CachedFiles;
        for (var i = files.Count - 1; i >= 0; i--)
        {
            var entry = files[i];
            if (string.IsNullOrEmpty(entry.Obj.ExpireDate)) continue;
            var expires = DateTime.Parse(entry.Obj.ExpireDate, CultureInfo.InvariantCulture);
            if (expires > DateTime.Now) continue;
            Info("[Cache] - Deleting file " + entry.Obj.Url + " because file was expired!");
            var path = FilePath(entry.Key);
            if (File.Exists(path)) File.Delete(path);
            files.RemoveAt(i);
        }
    }

    /// <summary>Deletes every entry's file and the index file; the index in memory keeps its entries.</summary>
    public virtual void ClearCache()
    {
        if (CacheWrapperClass?.CachedFiles is not { } files) return;
        Info("[Cache] - Clearing Cache | Deleting " + files.Count + " entries");
        foreach (var entry in files)
        {
            var path = FilePath(entry.Key);
            if (File.Exists(path)) File.Delete(path);
        }
        if (File.Exists(PathToCacheConfig)) File.Delete(PathToCacheConfig);
    }

    public virtual Routine DownloadToCache(string url, string expireDate) => StartRoutine(DownloadAndCache(url, expireDate));

    public abstract void AddToCache(string url, T obj, string expireDate);

    public virtual void AddToCache(string url, byte[] bytes, string expireDate)
    {
        if (HasCached(url))
        {
            if (ShowLogs) Log.Warning("[Cache] - File already cached! Not caching again!", this);
            return;
        }
        var path = FilePath(url);
        try
        {
            Directory.CreateDirectory(PathToCache);
            File.WriteAllBytes(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[Cache] - Could not write the cached file. The app needs write access to its persistent data folder (" + PersistentDataPath + ").\n" + e.StackTrace, this);
        }
        CacheWrapperClass.CachedFiles.Add(new UrlEntityPair
        {
            Key = url,
            Obj = new CacheEntity { Hash = HashData(bytes), ExpireDate = expireDate, PathToFile = path, Url = url },
        });
        SaveCache();
    }

    public abstract IEnumerator DownloadAndCache(string url, string expireDate);

    /// <summary>The entry exists, its file exists, and both the stored hash and the file's bytes match <paramref name="hash"/>.</summary>
    public virtual bool HasCached(string url, string hash)
    {
        if (Find(url) is not { } entry || !File.Exists(FilePath(url))) return false;
        Info("[Cache] - File is cached: " + url);
        return entry.Obj.Hash == hash && HashData(File.ReadAllBytes(FilePath(url))) == hash;
    }

    public virtual bool HasCached(string url)
    {
        if (Find(url) is null || !File.Exists(FilePath(url))) return false;
        Info("[Cache] - File is cached: " + url);
        return true;
    }

    public virtual string HashData(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    public virtual string HashData(string text) => HashData(Encoding.ASCII.GetBytes(text));

    public virtual bool TryGetCachedEntity(string url, out T? instance)
    {
        var path = FilePath(url);
        if (Find(url) is not null && File.Exists(path))
        {
            instance = ObjectFromBytes(File.ReadAllBytes(path));
            return true;
        }
        instance = default;
        return false;
    }

    public abstract T ObjectFromBytes(byte[] bytes);

    // The file is always found from the URL, never from the path stored in the index file, which could point anywhere.
    protected string FilePath(string url) => PathToCache + GetUrlHash(url);

    private UrlEntityPair? Find(string url)
    {
        foreach (var entry in CacheWrapperClass.CachedFiles)
        {
            if (string.Equals(entry.Key, url, StringComparison.Ordinal)) return entry;
        }
        return null;
    }

    private void Info(string line)
    {
        if (ShowLogs) Log.Info(line, this);
    }
}
