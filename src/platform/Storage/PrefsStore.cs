using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Kelvane.Platform;

/// <summary>
/// One stored-settings file: integers and strings by string key, kept in SQLite. Every
/// write is its own transaction, committed to disk before the call returns (WAL journal,
/// synchronous FULL), so a crash or a killed process loses nothing already set.
///
/// A file that is not a database or fails SQLite's check is renamed with a
/// ".corrupt-&lt;UTC timestamp&gt;" suffix, logged, and replaced by an empty store, so the
/// game starts from defaults. Errors while running are logged and the call answers its
/// default (reads) or does nothing (writes). Main thread only.
/// </summary>
public sealed class PrefsStore : IDisposable
{
    private SqliteConnection? _connection;
    private SqliteCommand? _get;
    private SqliteCommand? _setInt;
    private SqliteCommand? _setText;
    private SqliteCommand? _delete;

    private PrefsStore(string path) => Path = path;

    /// <summary>The file this store was opened on.</summary>
    public string Path { get; }

    /// <summary>False when even a fresh file could not be made and settings live in memory only.</summary>
    public bool IsPersistent { get; private set; }

    public bool IsOpen => _connection != null;

    /// <summary>Opens (or creates) the store at <paramref name="path"/>; never throws for a bad file.</summary>
    public static PrefsStore Open(string path)
    {
        var store = new PrefsStore(System.IO.Path.GetFullPath(path));
        store.Connect();
        return store;
    }

    /// <summary>The stored integer, or <paramref name="defaultValue"/> when the key is missing or holds a string.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (!Read(key, out var intValue, out _)) return defaultValue;
        if (intValue is not long l) return defaultValue;
        return l is >= int.MinValue and <= int.MaxValue ? (int)l : defaultValue;
    }

    /// <summary>The stored string, or <paramref name="defaultValue"/> when the key is missing or holds an integer.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        if (!Read(key, out _, out var text)) return defaultValue;
        return text ?? defaultValue;
    }

    public void SetInt(string key, int value) => Write(_setInt, key, value);

    public void SetString(string key, string value) => Write(_setText, key, value ?? "");

    public bool HasKey(string key) => Read(key, out _, out _);

    public void DeleteKey(string key) => Write(_delete, key, null);

    public void DeleteAll()
    {
        if (_connection == null)
        {
            Log.Warn("Prefs: DeleteAll on a closed store");
            return;
        }
        try
        {
            using var cmd = _connection.CreateCommand();
            cmd.CommandText = "DELETE FROM prefs";
            cmd.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            Log.Error($"Prefs: DeleteAll failed on {Path}: {e.Message}");
        }
    }

    /// <summary>Closes the file (checkpointing the journal into it). Further calls answer defaults.</summary>
    public void Close()
    {
        DisposeConnection();
    }

    public void Dispose() => Close();

    private bool Read(string key, out object? intValue, out string? text)
    {
        intValue = null;
        text = null;
        if (!Usable(key, "read")) return false;
        try
        {
            _get!.Parameters[0].Value = key;
            using var reader = _get.ExecuteReader();
            if (!reader.Read()) return false;
            if (!reader.IsDBNull(0)) intValue = reader.GetInt64(0);
            if (!reader.IsDBNull(1)) text = reader.GetString(1);
            return true;
        }
        catch (SqliteException e)
        {
            Log.Error($"Prefs: reading \"{key}\" from {Path} failed: {e.Message}");
            return false;
        }
    }

    private void Write(SqliteCommand? command, string key, object? value)
    {
        if (!Usable(key, "write")) return;
        try
        {
            command!.Parameters[0].Value = key;
            if (command.Parameters.Count > 1) command.Parameters[1].Value = value;
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            Log.Error($"Prefs: writing \"{key}\" to {Path} failed: {e.Message}");
        }
    }

    private bool Usable(string? key, string what)
    {
        if (key == null)
        {
            Log.Warn($"Prefs: {what} with a null key skipped");
            return false;
        }
        if (_connection == null)
        {
            Log.Warn($"Prefs: {what} of \"{key}\" on a closed store skipped");
            return false;
        }
        return true;
    }

    private void Connect()
    {
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Prefs: cannot create the folder of {Path}: {e.Message}");
        }

        if (TryConnect(Path, out var failure))
        {
            IsPersistent = true;
            return;
        }
        if (failure is SqliteException { SqliteErrorCode: SQLITE_NOTADB or SQLITE_CORRUPT } || failure is DamagedException)
        {
            string aside = MoveAside();
            Log.Error($"Prefs: {Path} is damaged ({failure.Message}); moved aside to {aside}; starting from defaults");
            if (TryConnect(Path, out failure))
            {
                IsPersistent = true;
                return;
            }
        }
        // The file cannot be used at all (read-only folder, disk full...): keep settings for
        // this run only rather than losing every write silently.
        Log.Error($"Prefs: cannot open {Path} ({failure?.Message}); settings will not be kept after this run");
        if (!TryConnect(":memory:", out failure))
            Log.Error($"Prefs: in-memory store failed too ({failure?.Message}); every read answers its default");
    }

    private const int SQLITE_CORRUPT = 11;
    private const int SQLITE_NOTADB = 26;

    private bool TryConnect(string dataSource, out Exception? failure)
    {
        failure = null;
        try
        {
            var builder = new SqliteConnectionStringBuilder
            {
                DataSource = dataSource,
                Mode = SqliteOpenMode.ReadWriteCreate,
                // A pooled connection would keep the file open after Close, which defeats
                // reopening in tests and moving a damaged file aside.
                Pooling = false,
            };
            _connection = new SqliteConnection(builder.ToString());
            _connection.Open();
            Execute("PRAGMA journal_mode=WAL");
            // FULL syncs the journal on every commit; NORMAL in WAL mode may lose the last
            // writes on power loss, which a settings store must not.
            Execute("PRAGMA synchronous=FULL");
            string check = Convert.ToString(Scalar("PRAGMA quick_check"), CultureInfo.InvariantCulture) ?? "";
            if (check != "ok") throw new DamagedException($"integrity check: {check}");
            Execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT) WITHOUT ROWID");
            PrepareCommands();
            return true;
        }
        catch (Exception e) when (e is SqliteException or DamagedException or InvalidOperationException)
        {
            failure = e;
            DisposeConnection();
            return false;
        }
    }

    private void PrepareCommands()
    {
        _get = Command("SELECT int_value, text_value FROM prefs WHERE key = $key", "$key");
        _setInt = Command("INSERT INTO prefs (key, int_value, text_value) VALUES ($key, $value, NULL) ON CONFLICT(key) DO UPDATE SET int_value = excluded.int_value, text_value = NULL", "$key", "$value");
        _setText = Command("INSERT INTO prefs (key, int_value, text_value) VALUES ($key, NULL, $value) ON CONFLICT(key) DO UPDATE SET int_value = NULL, text_value = excluded.text_value", "$key", "$value");
        _delete = Command("DELETE FROM prefs WHERE key = $key", "$key");
    }

    private SqliteCommand Command(string sql, params string[] parameters)
    {
        var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        foreach (var p in parameters) cmd.Parameters.Add(new SqliteParameter(p, DBNull.Value));
        cmd.Prepare();
        return cmd;
    }

    private void Execute(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private object? Scalar(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private void DisposeConnection()
    {
        _get?.Dispose();
        _setInt?.Dispose();
        _setText?.Dispose();
        _delete?.Dispose();
        _get = _setInt = _setText = _delete = null;
        if (_connection != null)
        {
            try
            {
                _connection.Dispose();
            }
            catch (SqliteException e)
            {
                Log.Error($"Prefs: closing {Path} failed: {e.Message}");
            }
            _connection = null;
        }
    }

    /// <summary>Renames the damaged file and its journal files; answers the new name of the file.</summary>
    private string MoveAside()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = Path + ".corrupt-" + stamp;
        for (int n = 2; File.Exists(aside); n++) aside = Path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        string suffix = aside.Substring(Path.Length);
        Move(Path, aside);
        // A journal left beside a new, empty file would belong to the old one.
        Move(Path + "-wal", Path + "-wal" + suffix);
        Move(Path + "-shm", Path + "-shm" + suffix);
        return aside;
    }

    private static void Move(string from, string to)
    {
        try
        {
            if (File.Exists(from)) File.Move(from, to);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Prefs: cannot move {from} aside: {e.Message}");
        }
    }

    private sealed class DamagedException(string message) : Exception(message);
}
