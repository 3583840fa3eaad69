using System.Text;
using Kelvane.Platform;

namespace Kelvane.Game.Shell.Editor;

/// <summary>One of the player's levels as the editor's list shows it: its file stem, and whether a ridable file and a draft exist.</summary>
public sealed record LibraryEntry(string Stem, bool Ridable, bool Draft);

/// <summary>
/// The player's own levels on disk: the ridable ones directly in <see cref="Folder"/> (the data
/// folder's <c>levels/</c>, the "My levels" pack), drafts in its <c>drafts/</c> subfolder, where
/// the pack never looks, so a level with problems never shows there as a broken entry. Every
/// file is written whole (temporary name, then renamed), and every name is a stem of
/// <c>[a-z0-9-]</c> made here, so nothing is written outside the folder.
/// </summary>
public sealed class LevelLibrary
{
    public const string Extension = ".txt";
    public const string DraftsFolder = "drafts";
    public const int MaxStem = 40;

    // Decoding keeps a byte order mark as a character, so a file is written back byte for byte.
    private static readonly UTF8Encoding Utf8 = new(false);

    public LevelLibrary(string folder) => Folder = folder;

    public string Folder { get; }

    public string Drafts => Path.Combine(Folder, DraftsFolder);

    /// <summary>The levels in ordinal order of their stems, as the pack lists them.</summary>
    public List<LibraryEntry> Entries()
    {
        var stems = new SortedDictionary<string, (bool, bool)>(StringComparer.Ordinal);
        foreach (var s in Stems(Folder)) stems[s] = (true, false);
        foreach (var s in Stems(Drafts)) stems[s] = (stems.ContainsKey(s), true);
        var result = new List<LibraryEntry>();
        foreach (var (stem, (ridable, draft)) in stems) result.Add(new LibraryEntry(stem, ridable, draft));
        return result;
    }

    /// <summary>The path of a level's ridable file or draft.</summary>
    public string PathOf(string stem, bool draft) => Path.Combine(draft ? Drafts : Folder, Checked(stem) + Extension);

    /// <summary>The text to edit: the draft when there is one (the newer work), else the ridable file.</summary>
    public string Read(string stem)
    {
        string draft = PathOf(stem, true);
        return Utf8.GetString(LocalFiles.ReadAllBytes(File.Exists(draft) ? draft : PathOf(stem, false), 1 << 20));
    }

    /// <summary>
    /// Saves a level: as ridable (its draft, if any, goes), or as a draft (the ridable file, if
    /// any, stays as it was). Null on success, else what went wrong.
    /// </summary>
    public string? Save(string stem, string text, bool ridable)
    {
        string? error = Ensure(ridable ? Folder : Drafts);
        if (error != null) return error;
        if (!AtomicFile.TryWriteText(PathOf(stem, !ridable), text, out error)) return error;
        if (ridable) return Remove(PathOf(stem, true));
        return null;
    }

    public string? Delete(string stem) => Remove(PathOf(stem, false)) ?? Remove(PathOf(stem, true));

    /// <summary>Gives both files of a level a new stem; refused when the stem is taken.</summary>
    public string? Rename(string stem, string newStem)
    {
        if (stem == newStem) return null;
        if (Exists(newStem)) return $"a level named '{newStem}' exists already";
        foreach (bool draft in new[] { false, true })
        {
            string from = PathOf(stem, draft);
            if (!File.Exists(from)) continue;
            try
            {
                File.Move(from, PathOf(newStem, draft));
            }
            catch (IOException e)
            {
                return e.Message;
            }
        }
        return null;
    }

    /// <summary>A copy of a level under the first free stem after its own ("hills-2"); null when it could not be written.</summary>
    public string? Duplicate(string stem, out string? error)
    {
        string copy = FreeStem(stem);
        foreach (bool draft in new[] { false, true })
        {
            string from = PathOf(stem, draft);
            if (!File.Exists(from)) continue;
            error = Ensure(draft ? Drafts : Folder);
            if (error != null || !AtomicFile.TryWrite(PathOf(copy, draft), LocalFiles.ReadAllBytes(from, 1 << 20), out error)) return null;
        }
        error = null;
        return copy;
    }

    public bool Exists(string stem) => File.Exists(PathOf(stem, false)) || File.Exists(PathOf(stem, true));

    /// <summary><paramref name="wanted"/> made a stem, numbered on ("-2", "-3"...) until no level has it.</summary>
    public string FreeStem(string wanted)
    {
        string stem = StemOf(wanted);
        if (!Exists(stem)) return stem;
        for (int n = 2; ; n++)
        {
            string suffix = "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            string candidate = stem[..Math.Min(stem.Length, MaxStem - suffix.Length)] + suffix;
            if (!Exists(candidate)) return candidate;
        }
    }

    /// <summary>A file stem from a level's name: lower case letters, digits and dashes, at most 40; "level" when nothing is left.</summary>
    public static string StemOf(string name)
    {
        var sb = new StringBuilder();
        foreach (char c in name.ToLowerInvariant())
        {
            if (sb.Length == MaxStem) break;
            if (c is >= 'a' and <= 'z' or >= '0' and <= '9') sb.Append(c);
            else if (sb.Length > 0 && sb[^1] != '-') sb.Append('-');
        }
        string stem = sb.ToString().Trim('-');
        return stem.Length == 0 ? "level" : stem;
    }

    private static string Checked(string stem) =>
        stem.Length > 0 && stem == StemOf(stem) ? stem : throw new ArgumentException($"'{stem}' is not a level stem", nameof(stem));

    private static IEnumerable<string> Stems(string folder)
    {
        if (!Directory.Exists(folder)) yield break;
        foreach (var path in Directory.EnumerateFiles(folder, "*" + Extension))
        {
            string stem = Path.GetFileNameWithoutExtension(path);
            // Files a player put there by hand under other names are the pack's to show, not the editor's to rename.
            if (stem == StemOf(stem)) yield return stem;
        }
    }

    private static string? Ensure(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private static string? Remove(string path)
    {
        // A file that is not there (nor its folder) is as good as removed.
        if (!File.Exists(path)) return null;
        try
        {
            File.Delete(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
