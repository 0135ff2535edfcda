using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;

namespace Tarvex.Modules.ChecksumChecker;

/// <summary>A named checksum of a file or a text, with the hash algorithm that made it.</summary>
[Serializable]
public sealed class ChecksumEntry : IEquatable<ChecksumEntry>
{
    public string Identifier = string.Empty;
    public string Checksum = string.Empty;
    public string FileUrl = string.Empty;
    public string Algorithm = string.Empty;

    public ChecksumEntry() { }

    public ChecksumEntry(string identifier, string fileUrl, string checksum, string algorithm)
    {
        Identifier = identifier;
        FileUrl = fileUrl;
        Checksum = checksum;
        Algorithm = algorithm;
    }

    public ChecksumEntry(string identifier, string checksum, string algorithm)
        : this(identifier, string.Empty, checksum, algorithm)
    {
    }

    /// <summary>Entries are the same when their identifiers are; an entry also equals the text of its identifier.</summary>
    public override bool Equals(object? obj) => obj switch
    {
        ChecksumEntry entry => Equals(entry),
        string identifier => string.Equals(Identifier, identifier, StringComparison.Ordinal),
        _ => false,
    };

    public bool Equals(ChecksumEntry? other) => other is not null && string.Equals(Identifier, other.Identifier, StringComparison.Ordinal);

    public override int GetHashCode() => (Identifier ?? string.Empty).GetHashCode(StringComparison.Ordinal);
}

/// <summary>The stored list of checksums.</summary>
[Serializable]
public sealed class Checksums
{
    public List<ChecksumEntry> entries = new();

    public Checksums() { }

    public Checksums(string json)
    {
        entries = JsonConvert.DeserializeObject<Checksums>(json, ChecksumCheckerModule.JsonSettings)?.entries ?? new List<ChecksumEntry>();
        entries.RemoveAll(e => e is null);
    }

    public ChecksumEntry? GetById(string identifier) => entries.FirstOrDefault(e => string.Equals(e.Identifier, identifier, StringComparison.Ordinal));

    public ChecksumEntry? GetByUrl(string url) => entries.FirstOrDefault(e => string.Equals(e.FileUrl, url, StringComparison.Ordinal));

    public void Add(ChecksumEntry entry) => entries.Add(entry);

    public void Remove(ChecksumEntry entry) => entries.Remove(entry);

    public bool Contains(ChecksumEntry entry) => entries.Contains(entry);

    public bool Contains(string identifier) => entries.Any(e => e.Equals(identifier));

    public void Clear() => entries.Clear();

    public sealed class ChecksumsException : Exception
    {
        public ChecksumsException(string message) : base(message) { }
    }
}

public interface IChecksumCheckerModule
{
    string JsonRepresentation();

    void InitializeFromJson(string? json);

    string GetChecksumById(string identifier);

    string GetChecksumByFile(string url);
}

/// <summary>
/// Keeps named checksums of files and texts and checks content against them. Algorithms are named by their
/// standard names (MD5, SHA1, SHA256, SHA384, SHA512); a stored list never chooses any other code to run.
/// Nothing in the game uses it.
/// </summary>
public sealed class ChecksumCheckerModule : IChecksumCheckerModule, IModule
{
    internal static readonly JsonSerializerSettings JsonSettings = new()
    {
        TypeNameHandling = TypeNameHandling.None,
        MetadataPropertyHandling = MetadataPropertyHandling.Ignore,
        MaxDepth = 16,
    };

    private const int FileBufferSize = 100000;

    private static readonly Dictionary<string, Func<HashAlgorithm>> KnownAlgorithms = new(StringComparer.OrdinalIgnoreCase)
    {
        ["MD5"] = MD5.Create,
        ["SHA1"] = SHA1.Create,
        ["SHA256"] = SHA256.Create,
        ["SHA384"] = SHA384.Create,
        ["SHA512"] = SHA512.Create,
    };

    private Checksums checksums = new();
    private readonly Dictionary<string, HashAlgorithm> algorithms = new(StringComparer.OrdinalIgnoreCase);

    public string JsonRepresentation() => JsonConvert.SerializeObject(checksums, Formatting.Indented, JsonSettings);

    public void InitializeFromJson(string? json)
    {
        if (string.IsNullOrEmpty(json)) return;
        checksums = new Checksums(json);
    }

    public void AddHashForFile(string identifier, string fileUrl, string algorithm)
    {
        if (checksums.Contains(identifier)) throw new ChecksumCheckerException("Entry '" + identifier + "' already exists!");
        checksums.Add(new ChecksumEntry(identifier, fileUrl, CreateHashFromFile(fileUrl, algorithm), algorithm));
    }

    public void AddHashForString(string identifier, string content, string algorithm)
    {
        if (checksums.Contains(identifier)) throw new ChecksumCheckerException("Entry '" + identifier + "' already exists!");
        checksums.Add(new ChecksumEntry(identifier, CreateHashFromString(content, algorithm), algorithm));
    }

    public void RemoveHash(string identifier)
    {
        var entry = checksums.GetById(identifier) ?? throw new ChecksumCheckerException("Entry '" + identifier + "' doesn't exists!");
        checksums.Remove(entry);
    }

    public void ClearHashes() => checksums.Clear();

    public string GetChecksumById(string identifier) => ById(identifier).Checksum;

    public string GetChecksumByFile(string url) => ByUrl(url).Checksum;

    public bool CheckString(string identifier, string content)
    {
        var entry = ById(identifier);
        return string.Equals(entry.Checksum, CreateHashFromString(content, entry.Algorithm), StringComparison.Ordinal);
    }

    /// <summary>Compares the stored checksum of the file with that of the given content, not of the file on disk.</summary>
    public bool CheckFile(string url, string content)
    {
        var entry = ByUrl(url);
        return string.Equals(entry.Checksum, CreateHashFromString(content, entry.Algorithm), StringComparison.Ordinal);
    }

    public string CreateHashFromFile(string path, string algorithm)
    {
        var hash = Algorithm(algorithm);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileBufferSize);
        return Hex(hash.ComputeHash(stream));
    }

    public string CreateHashFromString(string text, string algorithm) => Hex(Algorithm(algorithm).ComputeHash(Encoding.UTF8.GetBytes(text)));

    public void OnRegister() { }

    public void OnGameInitialized() { }

    public void Dispose()
    {
        foreach (var algorithm in algorithms.Values) algorithm.Dispose();
        algorithms.Clear();
    }

    private ChecksumEntry ById(string identifier) =>
        checksums.GetById(identifier) ?? throw new ChecksumCheckerException("Unable to find a entry for identifier = " + identifier);

    private ChecksumEntry ByUrl(string url) =>
        checksums.GetByUrl(url) ?? throw new ChecksumCheckerException("Unable to find a entry for url = " + url);

    /// <exception cref="CryptographicException">The name is not one of the standard hash names.</exception>
    private HashAlgorithm Algorithm(string name)
    {
        if (algorithms.TryGetValue(name ?? string.Empty, out var cached)) return cached;
        if (name is null || !KnownAlgorithms.TryGetValue(name, out var create))
            throw new CryptographicException("Unknown hash algorithm '" + name + "'.");
        var created = create();
        algorithms[name] = created;
        return created;
    }

    private static string Hex(byte[] digest) => Convert.ToHexString(digest);

    public sealed class ChecksumCheckerException : Exception
    {
        public ChecksumCheckerException(string message) : base(message) { }
    }
}

/// <summary>Shared hash objects, made on first use.</summary>
public static class HashAlgorithms
{
    private static readonly Lazy<HashAlgorithm> Md5 = new(MD5.Create);
    private static readonly Lazy<HashAlgorithm> Sha1 = new(SHA1.Create);
    private static readonly Lazy<HashAlgorithm> Sha256 = new(SHA256.Create);
    private static readonly Lazy<HashAlgorithm> Sha384 = new(SHA384.Create);
    private static readonly Lazy<HashAlgorithm> Sha512 = new(SHA512.Create);

    public static HashAlgorithm MD5Algorithm => Md5.Value;

    public static HashAlgorithm SHA1Algorithm => Sha1.Value;

    public static HashAlgorithm SHA256Algorithm => Sha256.Value;

    public static HashAlgorithm SHA384Algorithm => Sha384.Value;

    public static HashAlgorithm SHA512Algorithm => Sha512.Value;
}
