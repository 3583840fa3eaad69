namespace Kelvane.Platform;

/// <summary>
/// The game's stored settings: integers and strings by key with defaults, durable as soon
/// as they are set. A facade over one <see cref="PrefsStore"/>; unless <see cref="Open"/>
/// names a file, the first use opens "prefs.db" in the <see cref="DataFolder"/>.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.db";

    private static PrefsStore? _store;
    private static bool _storeIsDefault;
    private static readonly object OpenGate = new();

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
                    _store = PrefsStore.Open(System.IO.Path.Combine(DataFolder.Path, FileName));
                    _storeIsDefault = true;
                }
                return _store;
            }
        }
    }

    /// <summary>
    /// Opens the data folder's file on the thread pool, so the database engine's start-up
    /// overlaps other work; the first use on the main thread waits for it. Call it once the
    /// data folder is settled and before the game's first read.
    /// </summary>
    public static Task Preload() => Task.Run(() => _ = Store);

    /// <summary>Closes the current store and opens <paramref name="path"/> in its place.</summary>
    public static PrefsStore Open(string path)
    {
        lock (OpenGate)
        {
            Close();
            _store = PrefsStore.Open(path);
            _storeIsDefault = false;
            return _store;
        }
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

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    // A store opened from the old data folder must not keep receiving the new folder's writes.
    internal static void DataFolderChanged()
    {
        if (_storeIsDefault) Close();
    }
}
