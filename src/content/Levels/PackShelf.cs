using Kelvane.Game.Formats;
using Kelvane.Game.Ride;
using Kelvane.Platform;

namespace Kelvane.Content.Levels;

/// <summary>
/// Finds the level packs of a data folder, in the chooser's order after the built-in one:
/// "My levels" (every <c>*.txt</c> directly in <c>levels/</c>, in ordinal name order; there
/// even while empty), each <c>packs/ID/</c> with a level list (named by its <c>pack</c> line,
/// in id order), and "Shared" (<c>packs/shared/</c>) last when it exists. A list that does not
/// load makes a pack without levels that says why. What a level file says (whether it loads,
/// its par) is kept and read again only when the file's size or time changes, so a visit of
/// the level select reads only what changed; the loaded levels themselves are kept for the
/// last <see cref="KeptFiles"/> files only, since an imported level can be large.
/// </summary>
public sealed class PackShelf
{
    public const string MyLevelsFolder = "levels", PacksFolder = "packs";
    public const string MyLevelsName = "My levels", SharedName = "Shared";
    public const string MyLevelsEmpty = "Make one with Create on the menu";

    /// <summary>Most packs and most level files of "My levels" looked at.</summary>
    public const int MaxPacks = 200, MaxOwnLevels = LevelList.MaxLevels;

    private readonly string _dataFolder;
    private readonly Func<int, Func<LevelFile>, Template<mc_level>>? _skin;
    private readonly Dictionary<string, Entry> _read = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LevelFile> _files = new(StringComparer.Ordinal);
    private readonly Queue<string> _fileOrder = new();

    /// <summary>Loaded level files kept for riding: a map page's worth and the one ridden.</summary>
    public const int KeptFiles = 9;
    private readonly object _gate = new();

    /// <summary>What a level file says as read: its one-line problem (null when it loads) and its par in milliseconds.</summary>
    public sealed record Entry(string? Problem, int ParMs, long Length, DateTime Written);

    /// <summary>The packs of <paramref name="dataFolder"/>, whose levels <paramref name="skin"/> paints for the window (null: no pictures).</summary>
    public PackShelf(string dataFolder, Func<int, Func<LevelFile>, Template<mc_level>>? skin = null)
    {
        _dataFolder = dataFolder;
        _skin = skin;
    }

    /// <summary>The packs found now (never the built-in one).</summary>
    public IReadOnlyList<LevelPack> Find()
    {
        var packs = new List<LevelPack> { MyLevels() };
        FolderPack? shared = null;
        string root = Path.Combine(_dataFolder, PacksFolder);
        if (Directory.Exists(root))
        {
            var ids = new List<string>();
            try
            {
                foreach (var dir in Directory.EnumerateDirectories(root))
                {
                    string id = Path.GetFileName(dir);
                    if (LevelPack.IsId(id) && id is not (LevelPack.BuiltInId or LevelPack.MyLevelsId)) ids.Add(id);
                    if (ids.Count == MaxPacks) break;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"packs: cannot list {root}: {e.Message}");
            }
            ids.Sort(StringComparer.Ordinal);
            foreach (var id in ids)
            {
                var pack = Listed(id, Path.Combine(root, id));
                if (pack == null) continue;
                if (id == LevelPack.SharedId) shared = pack;
                else packs.Add(pack);
            }
        }
        if (shared != null) packs.Add(shared);
        return packs;
    }

    private FolderPack MyLevels()
    {
        string folder = Path.Combine(_dataFolder, MyLevelsFolder);
        var files = new List<string>();
        try
        {
            if (Directory.Exists(folder))
                foreach (var path in Directory.EnumerateFiles(folder, "*.txt"))
                {
                    string name = Path.GetFileName(path);
                    // Only plain names: the enumeration's pattern also matches "x.txt~" on some systems.
                    if (name.EndsWith(".txt", StringComparison.Ordinal) && !name.StartsWith('.')) files.Add(name);
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"packs: cannot list {folder}: {e.Message}");
        }
        files.Sort(StringComparer.Ordinal);
        if (files.Count > MaxOwnLevels) files.RemoveRange(MaxOwnLevels, files.Count - MaxOwnLevels);
        return new FolderPack(LevelPack.MyLevelsId, MyLevelsName, folder, files, this, _skin, MyLevelsEmpty);
    }

    // A folder without a level list is not a pack (yet: an import may be writing it).
    private FolderPack? Listed(string id, string folder)
    {
        string listPath = Path.Combine(folder, LevelList.FileName);
        if (!File.Exists(listPath)) return null;
        string fallback = id == LevelPack.SharedId ? SharedName : id;
        try
        {
            var list = LevelList.Load(listPath);
            return new FolderPack(id, list.PackName ?? fallback, folder, list.Files, this, _skin);
        }
        catch (FileFormatException e)
        {
            Log.Warn($"packs: {id}: {e.Message}");
            return new FolderPack(id, fallback, folder, [], this, _skin, e.Message);
        }
    }

    /// <summary>The file at <paramref name="path"/> as read now (from the cache while it is unchanged).</summary>
    public Entry Read(string path) => Read(path, out _);

    /// <summary>The level file at <paramref name="path"/>, loaded (or kept since it was, while unchanged); null with its problem when it does not load.</summary>
    public LevelFile? Load(string path, out string? problem)
    {
        var entry = Read(path, out var file);
        problem = entry.Problem;
        if (file != null || problem != null) return file;
        // Dropped from the kept files since: read again.
        lock (_gate) _read.Remove(path);
        entry = Read(path, out file);
        problem = entry.Problem;
        return file;
    }

    private Entry Read(string path, out LevelFile? loaded)
    {
        loaded = null;
        long length = -1;
        DateTime written = default;
        try
        {
            var info = new FileInfo(path);
            if (info.Exists)
            {
                length = info.Length;
                written = info.LastWriteTimeUtc;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"packs: {path}: {e.Message}");
        }
        lock (_gate)
        {
            if (_read.TryGetValue(path, out var known) && known.Length == length && known.Written == written)
            {
                loaded = _files.GetValueOrDefault(path);
                return known;
            }
            Entry entry;
            _files.Remove(path);
            try
            {
                var file = LevelFile.Load(path);
                entry = new Entry(null, file.ParMilliseconds ?? 0, length, written);
                Keep(path, file);
                loaded = file;
            }
            catch (FileFormatException e)
            {
                entry = new Entry(e.Message, 0, length, written);
            }
            return _read[path] = entry;
        }
    }

    private void Keep(string path, LevelFile file)
    {
        _files[path] = file;
        _fileOrder.Enqueue(path);
        while (_fileOrder.Count > KeptFiles)
        {
            string old = _fileOrder.Dequeue();
            // A path kept again later stays for its later turn.
            if (!_fileOrder.Contains(old)) _files.Remove(old);
        }
    }
}
