namespace Kelvane.Game.Formats;

/// <summary>
/// A level list (<c>levels.list</c>): the level files of a folder in play order, one file name
/// a line. A level's number is its place in the list, so the list fixes how many levels there
/// are, their order and their unlock chain (winning a level unlocks the next one). Names are
/// plain file names of the list's own folder: no folder parts, no leading dot, each once.
/// An optional first statement <c>pack NAME...</c> gives the pack's display name (a pack of
/// levels other than the built-in ones). docs/levels.md describes the format.
/// </summary>
public sealed class LevelList
{
    public const string FileName = "levels.list";

    /// <summary>Largest list read (bytes).</summary>
    public const int MaxFileBytes = 1 << 16;

    /// <summary>Most levels a list may name.</summary>
    public const int MaxLevels = 1000;

    /// <summary>Longest pack name, in characters.</summary>
    public const int MaxPackName = 60;

    private LevelList(IReadOnlyList<string> files, string? packName)
    {
        Files = files;
        PackName = packName;
    }

    /// <summary>The name of the pack from its <c>pack</c> line; null without one.</summary>
    public string? PackName { get; }

    /// <summary>The level files in play order: level n is <c>Files[n - 1]</c>.</summary>
    public IReadOnlyList<string> Files { get; }

    public int Count => Files.Count;

    /// <summary>Reads the list at <paramref name="path"/>; every failure is a <see cref="FileFormatException"/> naming the file.</summary>
    public static LevelList Load(string path) => Parse(LineReader.ReadFile(path, MaxFileBytes), Path.GetFileName(path));

    public static LevelList Parse(string text, string fileName)
    {
        var files = new List<string>();
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        var r = new LineReader(text, fileName);
        string? packName = null;
        bool atStart = true;
        while (r.Next())
        {
            // A file name is one value, so "pack" with a name after it cannot be one.
            if (r.Count > 1 && r[0] == "pack")
            {
                if (!atStart) throw r.Error(0, "'pack' must be the first statement of the list");
                packName = r.Rest(1);
                if (packName.Length > MaxPackName) throw r.Error(1, $"pack name is {packName.Length} characters long, at most {MaxPackName}");
                atStart = false;
                continue;
            }
            atStart = false;
            if (r.Count != 1) throw r.Error(1, $"one level file a line, found {r.Count} values");
            string name = r[0];
            if (name.Contains('/') || name.Contains('\\') || name.StartsWith('.'))
                throw r.Error(0, $"'{name}' is not a file name of this folder");
            if (seen.TryGetValue(name, out int first)) throw r.Error(0, $"'{name}' is listed twice (first as level {first})");
            if (files.Count == MaxLevels) throw r.Error($"more than {MaxLevels} levels");
            files.Add(name);
            seen[name] = files.Count;
        }
        if (files.Count == 0) throw r.FileError("no levels listed");
        return new LevelList(files, packName);
    }
}
