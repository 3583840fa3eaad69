using Kelvane.Game;
using Kelvane.Game.Formats;
using Kelvane.Game.Ride;
using Kelvane.Platform;

namespace Kelvane.Content.Levels;

/// <summary>
/// The levels of a folder, in the order of its level list (<see cref="LevelList"/>): level n is
/// the list's n-th file, and its recorded run the file of the same name ending in ".replay".
/// The list is read when first asked for; each level file when its level is first asked for,
/// and kept, so a broken file of one level never stops another from being ridden. Reading an
/// entry may throw the <see cref="FileFormatException"/> of its file (or of the list).
/// </summary>
public sealed class LevelFolder : IReadOnlyList<LevelFile>
{
    private readonly object _gate = new();
    private LevelList? _list;
    private LevelFile?[] _loaded = Array.Empty<LevelFile?>();
    private string? _failure;

    public LevelFolder(string folder) => Folder = folder;

    public string Folder { get; }

    /// <summary>The folder's level list, read on first use.</summary>
    public LevelList List
    {
        get
        {
            lock (_gate)
            {
                if (_list != null) return _list;
                try
                {
                    _list = LevelList.Load(Path.Combine(Folder, LevelList.FileName));
                }
                catch (FileFormatException e)
                {
                    _failure ??= e.Message;
                    throw;
                }
                _loaded = new LevelFile?[_list.Count];
                return _list;
            }
        }
    }

    /// <summary>The number of levels: the entries of the list.</summary>
    public int Count => List.Count;

    public LevelFile this[int index] => Load(index + 1);

    /// <summary>The file of level <paramref name="level"/> (1-based).</summary>
    public string LevelPath(int level) => Path.Combine(Folder, Entry(level));

    /// <summary>The recorded run of level <paramref name="level"/>: its file's name ending in ".replay".</summary>
    public string ReplayPath(int level) => Path.ChangeExtension(LevelPath(level), ".replay");

    /// <summary>Level <paramref name="level"/> (1-based), read on first use; a <see cref="FileFormatException"/> when its file is unusable.</summary>
    public LevelFile Load(int level)
    {
        lock (_gate)
        {
            string path = LevelPath(level);
            if (_loaded[level - 1] is { } known) return known;
            try
            {
                var file = LevelFile.Load(path);
                // A built-in level names its place, so a file moved in the list is caught.
                if (file.Level == 0)
                    throw new FileFormatException(Path.GetFileName(path), $"missing 'level' (this folder's levels give their number: here {level}, its place in {LevelList.FileName})");
                if (file.Level != level)
                    throw new FileFormatException(Path.GetFileName(path), $"says level {file.Level}, expected {level} (its place in {LevelList.FileName})");
                return _loaded[level - 1] = file;
            }
            catch (FileFormatException e)
            {
                _failure ??= e.Message;
                throw;
            }
        }
    }

    /// <summary>
    /// The message of the first file of this folder that failed to load since the last call,
    /// or null. The window's loop asks after each frame: a level picked in the game whose file
    /// is broken fails inside a page's set-up, where the error is only logged.
    /// </summary>
    public string? TakeLoadFailure()
    {
        lock (_gate)
        {
            var failure = _failure;
            _failure = null;
            return failure;
        }
    }

    /// <summary>Forgets the list and the loaded levels so the next use reads the files again (the level bot).</summary>
    public void Reload()
    {
        lock (_gate)
        {
            _list = null;
            _loaded = Array.Empty<LevelFile?>();
        }
    }

    /// <summary>
    /// Templates of the levels, without pictures (the window's scene adds the art). A level's
    /// file is read when its template is first copied.
    /// </summary>
    public Template<mc_level>[] Templates()
    {
        var result = new Template<mc_level>[Count];
        for (int i = 0; i < result.Length; i++)
        {
            int level = i + 1;
            result[i] = LevelTemplates.Create(level, () => Load(level));
        }
        return result;
    }

    public IEnumerator<LevelFile> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return Load(i + 1);
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    private string Entry(int level)
    {
        var list = List;
        if (level < 1 || level > list.Count)
            throw new FileFormatException(LevelList.FileName, $"level {level} does not exist (levels 1 to {list.Count})");
        return list.Files[level - 1];
    }
}
