using System.Text;
using Microsoft.Data.Sqlite;

namespace Zephrane.Backend;

internal sealed record StoredException(string UserId, string Exception);

internal enum CouponUse
{
    Unknown,
    Spent,
    AlreadySpent,
}

internal sealed record StoredConfig(string Version, string Content, DateTimeOffset Modified);

/// <summary>SQLite storage of the service. Every call opens a pooled connection, so it is safe from any thread.</summary>
internal sealed class BackendStore : IDisposable
{
    private readonly string _connectionString;
    private readonly SqliteConnection? _memoryAnchor;

    public BackendStore(string storagePath)
    {
        if (storagePath == BackendOptions.InMemoryStorage)
        {
            // A shared-cache memory database lives as long as one connection to it stays open.
            _connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = "zephrane-backend-" + Guid.NewGuid().ToString("N"),
                Mode = SqliteOpenMode.Memory,
                Cache = SqliteCacheMode.Shared,
            }.ToString();
            _memoryAnchor = new SqliteConnection(_connectionString);
            _memoryAnchor.Open();
        }
        else
        {
            var full = Path.GetFullPath(storagePath);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            _connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = full,
                Mode = SqliteOpenMode.ReadWriteCreate,
            }.ToString();
        }

        using var connection = Open();
        // Readers never block writers, and a commit does not wait for every reader to finish.
        if (_memoryAnchor is null)
            Scalar(connection, "PRAGMA journal_mode = WAL");
        Execute(connection, """
            CREATE TABLE IF NOT EXISTS user_ids (id INTEGER PRIMARY KEY AUTOINCREMENT, created_ms INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS savegames (code TEXT PRIMARY KEY, save TEXT, created_ms INTEGER NOT NULL, deleted_ms INTEGER);
            CREATE TABLE IF NOT EXISTS exceptions (id INTEGER PRIMARY KEY AUTOINCREMENT, user_id TEXT NOT NULL, exception TEXT NOT NULL, created_ms INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS exceptions_user ON exceptions (user_id);
            CREATE TABLE IF NOT EXISTS configs (version TEXT PRIMARY KEY, content TEXT NOT NULL, modified_ms INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS coupons (code TEXT PRIMARY KEY COLLATE NOCASE, package TEXT NOT NULL, used_ms INTEGER);
            """);
    }

    /// <summary>Next user id, or null once ids no longer fit a signed 32-bit integer (the game parses them as such).</summary>
    public int? CreateUserId()
    {
        using var connection = Open();
        var id = (long)Scalar(connection, "INSERT INTO user_ids (created_ms) VALUES ($now) RETURNING id", ("$now", Now()))!;
        return id <= int.MaxValue ? (int)id : null;
    }

    /// <summary>False when the code was ever used before; codes are never handed out twice.</summary>
    public bool TryStoreSave(string code, string save)
    {
        using var connection = Open();
        return Execute(connection,
            "INSERT INTO savegames (code, save, created_ms) VALUES ($code, $save, $now) ON CONFLICT (code) DO NOTHING",
            ("$code", code), ("$save", Encoding.UTF8.GetBytes(save)), ("$now", Now())) == 1;
    }

    public string? GetSave(string code)
    {
        using var connection = Open();
        // Stored as UTF-8 bytes: SQLite's text functions may cut a long text at its first U+0000.
        // Rows written before that are still text.
        return Scalar(connection, "SELECT save FROM savegames WHERE code = $code AND save IS NOT NULL", ("$code", code)) switch
        {
            byte[] bytes => Encoding.UTF8.GetString(bytes),
            string text => text,
            _ => null,
        };
    }

    /// <summary>Drops the save text but keeps the code as used.</summary>
    public bool DeleteSave(string code)
    {
        using var connection = Open();
        return Execute(connection,
            "UPDATE savegames SET save = NULL, deleted_ms = $now WHERE code = $code AND save IS NOT NULL",
            ("$code", code), ("$now", Now())) == 1;
    }

    public void AddException(string userId, string exception, int keep)
    {
        using var connection = Open();
        Execute(connection, """
            INSERT INTO exceptions (user_id, exception, created_ms) VALUES ($user, $text, $now);
            DELETE FROM exceptions WHERE id <= (SELECT id FROM exceptions ORDER BY id DESC LIMIT 1 OFFSET $keep);
            """,
            ("$user", userId), ("$text", exception), ("$now", Now()), ("$keep", Math.Max(keep, 1)));
    }

    /// <summary>Newest first, with the count of all matching entries.</summary>
    public (int Total, List<StoredException> Entries) GetExceptions(string? userId, int limit)
    {
        using var connection = Open();
        const string filter = " WHERE ($user IS NULL OR user_id = $user)";
        object user = (object?)userId ?? DBNull.Value;
        var total = (long)Scalar(connection, "SELECT COUNT(*) FROM exceptions" + filter, ("$user", user))!;

        using var command = Command(connection,
            "SELECT user_id, exception FROM exceptions" + filter + " ORDER BY id DESC LIMIT $limit",
            ("$user", user), ("$limit", limit));
        using var reader = command.ExecuteReader();
        var entries = new List<StoredException>();
        while (reader.Read())
            entries.Add(new StoredException(reader.GetString(0), reader.GetString(1)));
        return ((int)Math.Min(total, int.MaxValue), entries);
    }

    public void PutConfig(string version, string content)
    {
        using var connection = Open();
        Execute(connection,
            "INSERT INTO configs (version, content, modified_ms) VALUES ($version, $content, $now) " +
            "ON CONFLICT (version) DO UPDATE SET content = excluded.content, modified_ms = excluded.modified_ms",
            ("$version", version), ("$content", content), ("$now", Now()));
    }

    public List<StoredConfig> GetConfigs()
    {
        using var connection = Open();
        using var command = Command(connection, "SELECT version, content, modified_ms FROM configs");
        using var reader = command.ExecuteReader();
        var configs = new List<StoredConfig>();
        while (reader.Read())
            configs.Add(new StoredConfig(reader.GetString(0), reader.GetString(1), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(2))));
        return configs;
    }

    /// <summary>Adds a code or replaces its package; a spent code stays spent.</summary>
    public void PutCoupon(string code, string package)
    {
        using var connection = Open();
        Execute(connection,
            "INSERT INTO coupons (code, package) VALUES ($code, $package) ON CONFLICT (code) DO UPDATE SET package = excluded.package",
            ("$code", code), ("$package", package));
    }

    /// <summary>Spends the code in one statement, so two checks of the same code cannot both succeed.</summary>
    public CouponUse SpendCoupon(string code, out string? package)
    {
        using var connection = Open();
        package = Scalar(connection, "UPDATE coupons SET used_ms = $now WHERE code = $code AND used_ms IS NULL RETURNING package",
            ("$code", code), ("$now", Now())) as string;
        if (package is not null) return CouponUse.Spent;
        return Scalar(connection, "SELECT 1 FROM coupons WHERE code = $code", ("$code", code)) is null ? CouponUse.Unknown : CouponUse.AlreadySpent;
    }

    public void Dispose()
    {
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
        _memoryAnchor?.Dispose();
    }

    private static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        // Parallel requests wait for a lock (also at commit, which the command's own retry does not cover).
        if (_memoryAnchor is null)
            Execute(connection, "PRAGMA busy_timeout = 5000");
        return connection;
    }

    private static SqliteCommand Command(SqliteConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        return command;
    }

    private static int Execute(SqliteConnection connection, string sql, params (string, object)[] parameters)
    {
        using var command = Command(connection, sql, parameters);
        return command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql, params (string, object)[] parameters)
    {
        using var command = Command(connection, sql, parameters);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }
}
