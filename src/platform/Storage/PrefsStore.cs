using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Kelvane.Platform;

/// <summary>
/// One stored-settings file: integers and strings by string key, kept in SQLite. Every
/// write is its own transaction, committed to disk before the call returns (WAL journal,
/// synchronous FULL), so a crash or a killed process loses nothing already set.
///
/// The store never stalls the frame for long and never forgets a write. While another
/// program holds the database's write lock, a write waits at most <see cref="BusyTimeoutMs"/>;
/// then it is kept in memory, logged once, and written with everything kept since on a
/// later call (at most once a <see cref="RetryInterval"/>), <see cref="Flush"/> or
/// <see cref="Close"/>. When writes cannot reach the file at all (a read-only file or
/// folder, a full disk, an I/O error) the store turns <see cref="IsPersistent"/> false,
/// raises <see cref="SavingFailed"/> once and keeps every later write in memory. Either way
/// a read answers what was last written in this run.
///
/// A file that is not a database or fails SQLite's check is renamed with a
/// ".corrupt-&lt;UTC timestamp&gt;" suffix, logged, and replaced by an empty store, so the
/// game starts from defaults. Other errors are logged and the call answers its default.
/// Main thread only.
/// </summary>
public sealed class PrefsStore : IDisposable
{
    private SqliteConnection? _connection;

    // The prepared statements of each table in use, the main one first; a table another
    // part of the game keeps (a level pack's progress) is made by its first write.
    private readonly Dictionary<string, TableCommands> _tables = new(StringComparer.Ordinal);

    // Writes not yet committed to the file, newest value per table and key (null: deleted),
    // and whether a DeleteAll comes before them. Reads look here first.
    private readonly Dictionary<Slot, Pending> _pending = new();
    private bool _pendingDeleteAll;
    private long _lastAttempt;
    private bool _busyLogged;
    private bool _savingFailed;
    private bool _journalOnDisk;
    private bool _journalDirty;

    private readonly record struct Pending(long? Int, string? Text, bool Deleted);

    private readonly record struct Slot(string Table, string Key);

    private sealed record TableCommands(SqliteCommand Get, SqliteCommand SetInt, SqliteCommand SetText, SqliteCommand Delete) : IDisposable
    {
        public void Dispose()
        {
            Get.Dispose();
            SetInt.Dispose();
            SetText.Dispose();
            Delete.Dispose();
        }
    }

    /// <summary>The table the settings themselves live in; <see cref="Table"/> names others beside it.</summary>
    public const string MainTable = "prefs";

    /// <summary>Longest table name: a lower-case letter, then lower-case letters, digits and underscores.</summary>
    public const int MaxTableName = 64;

    /// <summary>Longest time a write waits for another program's lock on the frame thread.</summary>
    public const int BusyTimeoutMs = 200;

    /// <summary>Kept writes are tried again at most this often (on the next call that comes).</summary>
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(1);

    private PrefsStore(string path) => Path = path;

    /// <summary>The file this store was opened on.</summary>
    public string Path { get; }

    /// <summary>
    /// True while writes reach the file. False when the file could not be opened for writing
    /// (settings then live in memory, seeded from the file when it could be read) or once a
    /// write failed for good (read-only, disk full, I/O error).
    /// </summary>
    public bool IsPersistent { get; private set; }

    /// <summary>Writes kept in memory that the file does not hold yet (the file was locked or cannot be written).</summary>
    public bool HasPendingWrites => _pendingDeleteAll || _pending.Count > 0;

    /// <summary>
    /// Raised once, with the reason, when the store finds that settings cannot be saved: the
    /// player's progress of this run will not be kept. The game tells the player.
    /// </summary>
    public event Action<string>? SavingFailed;

    public bool IsOpen => _connection != null;

    /// <summary>Opens (or creates) the store at <paramref name="path"/>; never throws for a bad file.</summary>
    public static PrefsStore Open(string path)
    {
        var store = new PrefsStore(System.IO.Path.GetFullPath(path));
        store.Connect();
        return store;
    }

    /// <summary>The stored integer, or <paramref name="defaultValue"/> when the key is missing or holds a string.</summary>
    public int GetInt(string key, int defaultValue = 0) => GetInt(MainTable, key, defaultValue);

    /// <summary>The stored string, or <paramref name="defaultValue"/> when the key is missing or holds an integer.</summary>
    public string GetString(string key, string defaultValue = "") => GetString(MainTable, key, defaultValue);

    public void SetInt(string key, int value) => SetInt(MainTable, key, value);

    public void SetString(string key, string value) => SetString(MainTable, key, value);

    public bool HasKey(string key) => HasKey(MainTable, key);

    public void DeleteKey(string key) => DeleteKey(MainTable, key);

    /// <summary>
    /// A table of its own beside the settings, with the same keys, values and durability
    /// (each write committed at once, kept and journalled under another program's lock, kept in
    /// memory on a read-only file). <paramref name="name"/> is a lower-case letter followed by
    /// lower-case letters, digits and underscores (at most <see cref="MaxTableName"/>), so it
    /// can stand in SQL as it is; anything else is an <see cref="ArgumentException"/>.
    /// </summary>
    public PrefsTable Table(string name) => new(this, CheckTableName(name));

    /// <summary>True when <paramref name="name"/> may name a table (<see cref="Table"/>).</summary>
    public static bool IsTableName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxTableName || name[0] is < 'a' or > 'z') return false;
        foreach (char c in name)
            if (c is not ((>= 'a' and <= 'z') or (>= '0' and <= '9') or '_')) return false;
        return true;
    }

    internal static string CheckTableName(string name) =>
        IsTableName(name) ? name : throw new ArgumentException($"'{name}' is not a table name (a-z, then a-z, 0-9, _; at most {MaxTableName})", nameof(name));

    internal int GetInt(string table, string key, int defaultValue)
    {
        if (!Read(table, key, out var intValue, out _)) return defaultValue;
        if (intValue is not long l) return defaultValue;
        return l is >= int.MinValue and <= int.MaxValue ? (int)l : defaultValue;
    }

    internal string GetString(string table, string key, string defaultValue)
    {
        if (!Read(table, key, out _, out var text)) return defaultValue;
        return text ?? defaultValue;
    }

    internal void SetInt(string table, string key, int value) => Write(table, key, new Pending(value, null, false));

    internal void SetString(string table, string key, string value) => Write(table, key, new Pending(null, value ?? "", false));

    internal bool HasKey(string table, string key) => Read(table, key, out _, out _);

    internal void DeleteKey(string table, string key) => Write(table, key, new Pending(null, null, true));

    public void DeleteAll()
    {
        if (_connection == null)
        {
            Log.Warn("Prefs: DeleteAll on a closed store");
            return;
        }
        _pending.Clear();
        _pendingDeleteAll = true;
        _journalDirty = true;
        TryFlush(force: true);
    }

    /// <summary>
    /// Writes every kept write to the file now (waiting for a lock at most
    /// <see cref="BusyTimeoutMs"/>); true when nothing is left kept.
    /// </summary>
    public bool Flush() => TryFlush(force: true);

    /// <summary>
    /// Tries the kept writes again when the last try is <see cref="RetryInterval"/> old; the
    /// program's loop calls it every frame (free when nothing is kept).
    /// </summary>
    public void RetryIfDue() => TryFlush(force: false);

    /// <summary>
    /// Writes what is kept (waiting up to two seconds for a lock) and closes the file,
    /// checkpointing the journal into it. Further calls answer defaults.
    /// </summary>
    public void Close()
    {
        // Once the journal holds everything, one more try is enough: the quit already waited.
        if (_connection != null && HasPendingWrites && IsPersistent) FlushOrKeep(_journalDirty ? CloseBusyMs : 0);
        _pending.Clear();
        _pendingDeleteAll = false;
        DisposeConnection();
    }

    private int PendingCount => _pending.Count + (_pendingDeleteAll ? 1 : 0);

    /// <summary>How long closing waits for another program's lock before it keeps the writes in the journal.</summary>
    public const int CloseBusyMs = 2000;

    /// <summary>
    /// The small file beside the database that holds writes the database's lock kept out
    /// (<see cref="JournalSuffix"/> after its name); the next open merges it into the file.
    /// </summary>
    public string JournalPath => Path + JournalSuffix;

    public const string JournalSuffix = ".pending";

    /// <summary>
    /// Writes what is kept, waiting up to <paramref name="busyMs"/> for a lock; what another
    /// program's lock still keeps out goes to the journal (<see cref="JournalPath"/>), to be
    /// merged the next time the file is opened. True when the file holds everything; false
    /// when writes wait in the journal (or could not even be kept there: see the log).
    /// </summary>
    public bool FlushOrKeep(int busyMs = CloseBusyMs)
    {
        if (_connection == null || !HasPendingWrites || !IsPersistent) return !HasPendingWrites;
        if (TryFlush(force: true, busyMs)) return true;
        if (IsPersistent && HasPendingWrites && (_journalDirty || !_journalOnDisk) && !SaveJournal())
            Log.Error($"Prefs: {Path} stayed locked; {PendingCount} setting change(s) of this run could not be saved");
        return false;
    }

    public void Dispose() => Close();

    private bool Read(string table, string key, out object? intValue, out string? text)
    {
        intValue = null;
        text = null;
        if (!Usable(key, "read")) return false;
        TryFlush(force: false);
        if (_pending.TryGetValue(new Slot(table, key), out var kept))
        {
            if (kept.Deleted) return false;
            intValue = kept.Int;
            text = kept.Text;
            return true;
        }
        if (_pendingDeleteAll) return false;
        try
        {
            // A table nothing has written to yet holds nothing.
            if (CommandsOf(table, create: false) is not { } commands) return false;
            commands.Get.Parameters[0].Value = key;
            using var reader = commands.Get.ExecuteReader();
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

    private void Write(string table, string key, Pending value)
    {
        if (!Usable(key, "write")) return;
        _pending[new Slot(table, key)] = value;
        _journalDirty = true;
        TryFlush(force: !_busyLogged);
    }

    /// <summary>
    /// Commits the kept writes in one transaction. Unless <paramref name="force"/>d, only when
    /// the last attempt is <see cref="RetryInterval"/> old, so a locked file costs the frame
    /// thread at most one short wait a second.
    /// </summary>
    private bool TryFlush(bool force, int busyMs = BusyTimeoutMs)
    {
        if (!HasPendingWrites) return true;
        if (_connection == null || !IsPersistent) return false;
        if (!force && Stopwatch.GetElapsedTime(_lastAttempt) < RetryInterval) return false;
        _lastAttempt = Stopwatch.GetTimestamp();
        var db = _connection.Handle!;
        raw.sqlite3_busy_timeout(db, busyMs);
        // BEGIN IMMEDIATE takes the write lock up front under SQLite's own short busy wait;
        // the library's retry loop, which waits whole seconds, is never entered.
        int rc = raw.sqlite3_exec(db, "BEGIN IMMEDIATE");
        if (rc != raw.SQLITE_OK)
        {
            Failed(rc, raw.sqlite3_errmsg(db).utf8_to_string());
            return false;
        }
        try
        {
            if (_pendingDeleteAll)
                foreach (string table in TableNames()) Execute($"DELETE FROM {table}");
            foreach (var (slot, value) in _pending)
            {
                var commands = CommandsOf(slot.Table, create: true)!;
                var command = value.Deleted ? commands.Delete : value.Int != null ? commands.SetInt : commands.SetText;
                command.Parameters[0].Value = slot.Key;
                if (!value.Deleted) command.Parameters[1].Value = (object?)value.Int ?? value.Text;
                command.ExecuteNonQuery();
            }
            rc = raw.sqlite3_exec(db, "COMMIT");
            if (rc != raw.SQLITE_OK) throw new SqliteException(raw.sqlite3_errmsg(db).utf8_to_string(), rc);
        }
        catch (SqliteException e)
        {
            raw.sqlite3_exec(db, "ROLLBACK");
            // A table made inside the rolled-back transaction is gone again; its statements with it.
            ForgetTables();
            Failed(e.SqliteErrorCode, e.Message);
            return false;
        }
        if (_busyLogged) Log.Info($"Prefs: {Path} is free again; {PendingCount} kept setting change(s) written");
        _busyLogged = false;
        _pending.Clear();
        _pendingDeleteAll = false;
        if (_journalOnDisk) DeleteJournal();
        return true;
    }

    private void Failed(int rc, string message)
    {
        int primary = rc & 0xFF;
        if (primary is raw.SQLITE_BUSY or raw.SQLITE_LOCKED)
        {
            if (!_busyLogged)
                Log.Warn($"Prefs: {Path} is locked by another program; setting changes are kept and written when it is free");
            _busyLogged = true;
            // A kill or a crash before the lock goes must not lose them either.
            if (_journalDirty) SaveJournal();
            return;
        }
        StopSaving($"writing to {Path} failed: {message}");
    }

    /// <summary>From now on settings live in memory only; the reason is logged and reported once.</summary>
    private void StopSaving(string reason)
    {
        IsPersistent = false;
        if (_savingFailed) return;
        _savingFailed = true;
        Log.Error($"Prefs: {reason}; settings changed from now on will not be kept after this run");
        SavingFailed?.Invoke(reason);
    }

    /// <summary>Makes every later write fail as on a read-only file (tests).</summary>
    internal void SimulateReadOnlyForTests() => Execute("PRAGMA query_only = ON");

    /// <summary>Lets the file grow by no more pages (tests: a full disk).</summary>
    internal void SimulateFullDiskForTests()
    {
        long pages = Convert.ToInt64(Scalar("PRAGMA page_count"), CultureInfo.InvariantCulture);
        Execute($"PRAGMA max_page_count = {pages.ToString(CultureInfo.InvariantCulture)}");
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
            if (raw.sqlite3_db_readonly(_connection!.Handle!, "main") == 1)
                StopSaving($"{Path} is read-only");
            MergeJournal();
            return;
        }
        if (failure is SqliteException { SqliteErrorCode: SQLITE_NOTADB or SQLITE_CORRUPT } || failure is DamagedException)
        {
            string aside = MoveAside();
            Log.Error($"Prefs: {Path} is damaged ({failure.Message}); moved aside to {aside}; starting from defaults");
            if (TryConnect(Path, out failure))
            {
                IsPersistent = true;
                MergeJournal();
                return;
            }
        }
        // The file cannot be written (read-only file or folder, disk full...): keep settings
        // for this run only, starting from what the file holds when it can still be read.
        string why = failure?.Message ?? "unknown error";
        if (!TryConnect(":memory:", out failure))
        {
            Log.Error($"Prefs: cannot open {Path} ({why}); in-memory store failed too ({failure?.Message}); every read answers its default");
            return;
        }
        IsPersistent = true;
        CopyReadOnly();
        StopSaving($"cannot open {Path} for writing ({why})");
        // Read back for this run; the journal stays for a run that can write the file.
        LoadJournal();
    }

    /// <summary>
    /// Opens a store that keeps settings in memory only, never touching <paramref name="path"/>:
    /// for a file the program must not use (<paramref name="reason"/> is logged and reported).
    /// </summary>
    public static PrefsStore OpenInMemory(string path, string reason)
    {
        var store = new PrefsStore(System.IO.Path.GetFullPath(path));
        if (store.TryConnect(":memory:", out var failure)) store.IsPersistent = true;
        else Log.Error($"Prefs: in-memory store failed ({failure?.Message}); every read answers its default");
        store.StopSaving(reason);
        return store;
    }

    /// <summary>Writes the journal's settings into the file, then removes the journal.</summary>
    private void MergeJournal()
    {
        if (!LoadJournal()) return;
        Log.Info($"Prefs: merging {PendingCount} setting change(s) kept in {JournalPath} by an earlier run");
        TryFlush(force: true);
    }

    /// <summary>Takes the journal's writes as kept writes; false when there is none (a damaged one is moved aside).</summary>
    private bool LoadJournal()
    {
        if (LocalFiles.KindOf(JournalPath) != LocalFiles.Kind.Regular) return false;
        try
        {
            var entries = PrefsJournal.Parse(LocalFiles.ReadAllBytes(JournalPath, PrefsJournal.MaxBytes), out bool deleteAll);
            _journalOnDisk = true;
            if (deleteAll)
            {
                _pending.Clear();
                _pendingDeleteAll = true;
            }
            foreach (var (table, key, value) in entries)
            {
                if (!IsTableName(table)) throw new FormatException($"'{table}' is not a table name");
                _pending[new Slot(table, key)] = new Pending(value.Int, value.Text, value.Deleted);
            }
            return HasPendingWrites;
        }
        catch (Exception e) when (e is IOException or FormatException)
        {
            Move(JournalPath, JournalPath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture));
            Log.Error($"Prefs: the kept settings in {JournalPath} cannot be read ({e.Message}); moved aside");
            return false;
        }
    }

    /// <summary>Keeps the writes the file does not hold yet in the journal, whole or not at all.</summary>
    private bool SaveJournal()
    {
        // A pipe or device in the journal's place would be written into, and a pipe could hold the quit for ever.
        if (LocalFiles.KindOf(JournalPath) is LocalFiles.Kind.Special or LocalFiles.Kind.Directory)
        {
            Log.Error($"Prefs: cannot keep {PendingCount} setting change(s) in {JournalPath}: not a regular file");
            return false;
        }
        var entries = new List<(string, string, PrefsJournal.Entry)>(_pending.Count);
        foreach (var (slot, value) in _pending) entries.Add((slot.Table, slot.Key, new PrefsJournal.Entry(value.Int, value.Text, value.Deleted)));
        if (!AtomicFile.TryWrite(JournalPath, PrefsJournal.Format(entries, _pendingDeleteAll), out string? error))
        {
            Log.Error($"Prefs: cannot keep {PendingCount} setting change(s) in {JournalPath}: {error}");
            return false;
        }
        _journalOnDisk = true;
        _journalDirty = false;
        Log.Warn($"Prefs: {PendingCount} setting change(s) kept in {JournalPath} until {Path} is free");
        return true;
    }

    private void DeleteJournal()
    {
        try
        {
            File.Delete(JournalPath);
            _journalOnDisk = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Prefs: cannot remove {JournalPath} after merging it: {e.Message}");
        }
    }

    /// <summary>Copies the file's settings into the open in-memory store, when it can be read at all.</summary>
    private void CopyReadOnly()
    {
        if (!File.Exists(Path)) return;
        if (TryCopyFrom(Path, out string? why)) return;
        // SQLite opens a WAL database, even to read, only where it can make the shared-memory
        // file beside it; a read-only or full folder allows none. A copy of the file and its
        // journal elsewhere reads the same progress.
        string? folder = null;
        try
        {
            folder = Directory.CreateTempSubdirectory("trialridge-prefs-").FullName;
            string copy = System.IO.Path.Combine(folder, "prefs.db");
            File.Copy(Path, copy);
            if (File.Exists(Path + "-wal")) File.Copy(Path + "-wal", copy + "-wal");
            if (TryCopyFrom(copy, out why))
            {
                Log.Info($"Prefs: read the settings of {Path} from a copy, the folder cannot be written");
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
        }
        finally
        {
            if (folder != null) TryDeleteFolder(folder);
        }
        Log.Warn($"Prefs: cannot read {Path} either ({why}); starting from defaults");
    }

    private bool TryCopyFrom(string file, out string? why)
    {
        try
        {
            var builder = new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
            using (var source = new SqliteConnection(builder.ToString()))
            {
                source.Open();
                source.BackupDatabase(_connection!);
            }
            Execute(CreateTable(MainTable));
            // The copy replaced the tables the statements were prepared on.
            PrepareCommands();
            why = null;
            return true;
        }
        catch (SqliteException e)
        {
            why = e.Message;
            return false;
        }
    }

    private static void TryDeleteFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Prefs: cannot remove the copy in {folder}: {e.Message}");
        }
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
                // Bounds the library's own wait on a lock for reads (whole seconds only);
                // writes take the lock themselves with a shorter wait (TryFlush).
                DefaultTimeout = 1,
            };
            _connection = new SqliteConnection(builder.ToString());
            _connection.Open();
            Execute("PRAGMA journal_mode=WAL");
            // FULL syncs the journal on every commit; NORMAL in WAL mode may lose the last
            // writes on power loss, which a settings store must not.
            Execute("PRAGMA synchronous=FULL");
            string check = Convert.ToString(Scalar("PRAGMA quick_check"), CultureInfo.InvariantCulture) ?? "";
            if (check != "ok") throw new DamagedException($"integrity check: {check}");
            Execute(CreateTable(MainTable));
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
        ForgetTables();
        _tables[MainTable] = Prepare(MainTable);
    }

    // The name was checked by IsTableName: it stands in the SQL as it is.
    private TableCommands Prepare(string table) => new(
        Command($"SELECT int_value, text_value FROM {table} WHERE key = $key", "$key"),
        Command($"INSERT INTO {table} (key, int_value, text_value) VALUES ($key, $value, NULL) ON CONFLICT(key) DO UPDATE SET int_value = excluded.int_value, text_value = NULL", "$key", "$value"),
        Command($"INSERT INTO {table} (key, int_value, text_value) VALUES ($key, NULL, $value) ON CONFLICT(key) DO UPDATE SET int_value = NULL, text_value = excluded.text_value", "$key", "$value"),
        Command($"DELETE FROM {table} WHERE key = $key", "$key"));

    /// <summary>
    /// The statements of <paramref name="table"/>; null when it does not exist and
    /// <paramref name="create"/> is off (a read), else made first (inside the write's transaction).
    /// </summary>
    private TableCommands? CommandsOf(string table, bool create)
    {
        if (_tables.TryGetValue(table, out var known)) return known;
        if (create) Execute(CreateTable(table));
        else if (!TableNames().Contains(table)) return null;
        return _tables[table] = Prepare(table);
    }

    private static string CreateTable(string table) =>
        $"CREATE TABLE IF NOT EXISTS {table} (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT) WITHOUT ROWID";

    /// <summary>The tables of the file that hold settings: the main one and every table made through <see cref="Table"/>.</summary>
    private List<string> TableNames()
    {
        var names = new List<string>();
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table'";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            string name = reader.GetString(0);
            if (IsTableName(name)) names.Add(name);
        }
        return names;
    }

    private void ForgetTables()
    {
        foreach (var commands in _tables.Values) commands.Dispose();
        _tables.Clear();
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
        ForgetTables();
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
