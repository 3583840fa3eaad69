using Kelvane.Game.Formats;
using Kelvane.Game.Ride;
using Kelvane.Platform;

namespace Kelvane.Content.Levels;

/// <summary>
/// Finds the level packs of a data folder, in the chooser's order after the built-in one:
/// "My levels" (every <c>*.txt</c> directly in <c>levels/</c>, in ordinal name order; there
/// even while empty), each <c>packs/ID/</c> with a level list (named by its <c>pack</c> line,
/// in id order), and "Shared" (<c>packs/shared/</c>) last when it exists. A list that does not
/// load makes a pack without levels that says why. Level files read for the packs are kept
/// and read again only when a file's size or time changes, so a visit of the level select
/// reads only what changed.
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
    private readonly object _gate = new();

    /// <summary>A level file as read: the file or its one-line problem, and its par in milliseconds.</summary>
    public sealed record Entry(LevelFile? File, string? Problem, int ParMs, long Length, DateTime Written);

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
    public Entry Read(string path)
    {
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
            if (_read.TryGetValue(path, out var known) && known.Length == length && known.Written == written) return known;
            Entry entry;
            try
            {
                var file = LevelFile.Load(path);
                entry = new Entry(file, null, file.ParMilliseconds ?? 0, length, written);
            }
            catch (FileFormatException e)
            {
                entry = new Entry(null, e.Message, 0, length, written);
            }
            return _read[path] = entry;
        }
    }
}
