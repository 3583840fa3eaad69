namespace Kelvane.Platform;

/// <summary>
/// The game's stored settings: integers and strings by key with defaults, durable as soon
/// as they are set. A facade over one <see cref="PrefsStore"/>; unless <see cref="Open"/>
/// names a file, the first use opens "prefs.db" in the <see cref="DataFolder"/>.
///
/// When the store finds that progress cannot be saved (read-only file, full disk),
/// <see cref="SavingFailed"/> is raised once and <see cref="TakeSavingFailedNotice"/>
/// answers the reason once, so the game can tell the player a single time.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.db";

    // One store per program run, shared by the engines it creates; a test is a run of its own.
    private sealed class State
    {
        public readonly object OpenGate = new();
        public volatile PrefsStore? Store;
        public bool StoreIsDefault;
        public volatile string? SavingFailedNotice;
        public volatile bool SavingFailedTold;
        public volatile bool RaiseLater;
        public Action<string>? SavingFailed;
    }

    private static State S => ProgramState<State>.Current;

    private static PrefsStore? _store
    {
        get => S.Store;
        set => S.Store = value;
    }

    private static bool _storeIsDefault
    {
        get => S.StoreIsDefault;
        set => S.StoreIsDefault = value;
    }

    private static object OpenGate => S.OpenGate;

    private static string? _savingFailedNotice
    {
        get => S.SavingFailedNotice;
        set => S.SavingFailedNotice = value;
    }

    private static bool _savingFailedTold
    {
        get => S.SavingFailedTold;
        set => S.SavingFailedTold = value;
    }

    /// <summary>Raised once per program run, with the reason, when settings stop being saved.</summary>
    public static event Action<string>? SavingFailed
    {
        add => S.SavingFailed += value;
        remove => S.SavingFailed -= value;
    }

    /// <summary>True once settings are known not to be saved (they live in memory for this run).</summary>
    public static bool CannotSave => _savingFailedNotice != null || _savingFailedTold;

    /// <summary>
    /// The reason settings cannot be saved, the first time it is asked after they failed;
    /// null before and ever after. The game shows it to the player once.
    /// </summary>
    public static string? TakeSavingFailedNotice()
    {
        var notice = _savingFailedNotice;
        if (notice != null)
        {
            _savingFailedNotice = null;
            _savingFailedTold = true;
        }
        return notice;
    }

    /// <summary>Writes kept while the file was locked, if it is free now; true when none are left.</summary>
    public static bool Flush() => _store?.Flush() ?? true;

    /// <summary>Tries writes kept under another program's lock again, at most once a second; call it once a frame.</summary>
    public static void RetryIfDue() => _store?.RetryIfDue();

    /// <summary>The open store, opening the data folder's file on first use.</summary>
    public static PrefsStore Store
    {
        get
        {
            var store = _store;
            if (store != null) return store;
            lock (OpenGate)
            {
                if (_store == null)
                {
                    DataFolder.EnsureExists();
                    _store = Watch(OpenConfined(System.IO.Path.Combine(DataFolder.Path, FileName)));
                    _storeIsDefault = true;
                }
                return _store;
            }
        }
    }

    // The database engine opens these beside the file itself.
    private static readonly string[] CompanionSuffixes = ["", "-wal", "-shm", "-journal", PrefsStore.JournalSuffix];

    /// <summary>
    /// The data folder's store, unless the file or one of its companions is a symbolic link
    /// leading out of the folder: the progress is then kept for this run only, and nothing
    /// is written where the link points.
    /// </summary>
    private static PrefsStore OpenConfined(string path)
    {
        foreach (var suffix in CompanionSuffixes)
        {
            if (DataFolder.ResolveFullPath(path + suffix, out string? reason) == null)
                return PrefsStore.OpenInMemory(path, $"{path + suffix} is refused ({reason})");
        }
        return PrefsStore.Open(path);
    }

    /// <summary>
    /// Before the program quits: writes what another program's lock kept out, waiting for it
    /// up to two seconds, else keeps it in the journal beside the file for the next start.
    /// True when the file holds everything; false when the game should tell the player that
    /// the last results are saved at the next start.
    /// </summary>
    public static bool FlushBeforeQuit() => _store?.FlushOrKeep() ?? true;

    /// <summary>
    /// Opens the data folder's file on the thread pool, so the database engine's start-up
    /// overlaps other work; the first use on the main thread waits for it. Call it once the
    /// data folder is settled and before the game's first read.
    /// </summary>
    public static Task Preload()
    {
        // The run's state is made here, on the caller's side, so the thread pool opens the
        // store of this run rather than one of its own.
        _ = S;
        return Task.Run(() => _ = Store);
    }

    /// <summary>Closes the current store and opens <paramref name="path"/> in its place.</summary>
    public static PrefsStore Open(string path)
    {
        lock (OpenGate)
        {
            Close();
            _store = Watch(PrefsStore.Open(path));
            _storeIsDefault = false;
            return _store;
        }
    }

    private static PrefsStore Watch(PrefsStore store)
    {
        // A store that fails while opening has reported before anyone could listen, maybe on
        // the thread pool (Preload); the event waits for the next call on the main thread.
        if (!store.IsPersistent && !_savingFailedTold && _savingFailedNotice == null)
        {
            _savingFailedNotice = $"settings in {store.Path} cannot be saved";
            _raiseLater = true;
        }
        store.SavingFailed += Report;
        return store;
    }

    private static bool _raiseLater
    {
        get => S.RaiseLater;
        set => S.RaiseLater = value;
    }

    private static void Report(string reason)
    {
        if (_savingFailedTold || _savingFailedNotice != null) return;
        _savingFailedNotice = reason;
        S.SavingFailed?.Invoke(reason);
    }

    internal static PrefsStore Main
    {
        get
        {
            var store = Store;
            if (_raiseLater)
            {
                _raiseLater = false;
                if (_savingFailedNotice is string reason) S.SavingFailed?.Invoke(reason);
            }
            return store;
        }
    }

    /// <summary>Forgets that saving failed (tests start clean with it).</summary>
    internal static void ResetSavingFailedForTests()
    {
        _savingFailedNotice = null;
        _savingFailedTold = false;
        _raiseLater = false;
    }

    /// <summary>Closes the current store; the next use opens the data folder's file again.</summary>
    public static void Close()
    {
        lock (OpenGate)
        {
            _store?.Close();
            _store = null;
            _storeIsDefault = false;
        }
    }

    public static int GetInt(string key, int defaultValue = 0) => Main.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Main.SetInt(key, value);

    public static string GetString(string key, string defaultValue = "") => Main.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Main.SetString(key, value);

    public static bool HasKey(string key) => Main.HasKey(key);

    public static void DeleteKey(string key) => Main.DeleteKey(key);

    public static void DeleteAll() => Main.DeleteAll();

    /// <summary>A table of the data folder's store beside the settings (<see cref="PrefsStore.Table"/>), reached through whichever store is open at each call.</summary>
    public static PrefsTable Table(string name) => new(null, PrefsStore.CheckTableName(name));

    // A store opened from the old data folder must not keep receiving the new folder's writes.
    internal static void DataFolderChanged()
    {
        if (_storeIsDefault) Close();
    }
}
