using System.Globalization;
using System.Text;
using Kelvane.Content.Levels;
using Kelvane.Game.Formats;
using Kelvane.Game.Ride;
using Kelvane.Platform;


namespace Kelvane.Content.Import;

/// <summary>
/// Imports X-Moto levels into a data folder: <c>.lvl</c> files, folders of them (searched a few
/// levels deep) and X-Moto's data archive. Each set the levels name becomes one pack,
/// <c>packs/ID/</c>, with its <c>levels.list</c> (first line <c>pack NAME</c>) and one level file
/// per level, named after its source file. Every converted level is checked by the game's own
/// loader before it is written, every file is written whole (temp file and rename) and the list
/// last, and nothing is written outside the data folder's <c>packs/</c>, whatever the names in
/// the source say.
/// </summary>
public static class LevelImport
{
    /// <summary>The pack of levels that name no set.</summary>
    public const string LoosePack = "Other X-Moto levels";

    /// <summary>Pack ids the game keeps for its own packs.</summary>
    public static readonly string[] ReservedIds = { "trialridge", "mylevels", "shared" };

    public const int MaxIdLength = 40;

    /// <summary>Most level files read from one folder (searched at most <see cref="MaxFolderDepth"/> folders deep).</summary>
    public const int MaxFolderFiles = 10_000;
    public const int MaxFolderDepth = 8;

    public const string MalformedXml = "malformed XML";
    public const string BadLevel = "not a level the reader can use";
    public const string TooLarge = "file too large";
    public const string CrashAtStart = "the bike crashes at the start";

    /// <summary>Frames a level is ridden with no input before it is written: a ride that ends in them was never a ride.</summary>
    public const int StartFrames = 10;

    public const string NotWritten = "could not be written";
    public const string PackFull = "pack holds its most levels already";

    /// <summary>The level select's "Import levels": one path (a file, a folder or the archive).</summary>
    public static ImportResult Run(string sourcePath, string dataFolder) => Run(new[] { sourcePath }, dataFolder);

    public static ImportResult Run(IReadOnlyList<string> sourcePaths, string dataFolder)
    {
        var errors = new List<string>();
        var sources = new List<(string Name, byte[] Data)>();
        foreach (var path in sourcePaths) Gather(path, sources, errors);

        var converted = new ConvertedLevel[sources.Count];
        Parallel.For(0, sources.Count, i => converted[i] = ConvertOne(sources[i].Name, sources[i].Data));
        // The bytes are no longer needed; a whole archive's levels are some 40 MB.
        sources.Clear();

        var refusals = new List<string>();
        var reasons = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var packs = new List<ImportedPack>();
        int imported = 0, simplified = 0, refused = 0;
        void Count(ConvertedLevel c)
        {
            foreach (var r in c.Reasons) reasons[r] = reasons.GetValueOrDefault(r) + 1;
            switch (c.Status)
            {
                case ImportStatus.Imported: imported++; break;
                case ImportStatus.Simplified: simplified++; break;
                default: refused++; refusals.Add(c.Detail); break;
            }
        }

        var groups = converted.GroupBy(c => PackName(c.Pack), StringComparer.Ordinal).OrderBy(g => g.Key, StringComparer.Ordinal);
        string? packsFolder = null;
        foreach (var group in groups)
        {
            var levels = group.OrderBy(c => c.PackNumber.Length == 0)
                .ThenBy(c => c.PackNumber, NumberFirst.Instance)
                .ThenBy(c => c.Name, StringComparer.OrdinalIgnoreCase)
                .ThenBy(c => c.SourceName, StringComparer.Ordinal)
                .ToList();
            var written = new List<(string File, ConvertedLevel Level)>();
            var fileNames = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            foreach (var c in levels)
            {
                if (c.Text == null) { Count(c); continue; }
                if (written.Count == LevelList.MaxLevels)
                {
                    Count(c with { Text = null, Status = ImportStatus.Refused, Reasons = new[] { PackFull }, Detail = $"{c.SourceName}: the pack '{group.Key}' already lists {LevelList.MaxLevels} levels" });
                    continue;
                }
                written.Add((Unique(FileStem(c.SourceName), ".txt", fileNames), c));
            }
            if (written.Count == 0) continue;
            try
            {
                packsFolder ??= PacksFolder(dataFolder);
                string id = PackFolder(packsFolder, group.Key, out string folder);
                foreach (var (file, c) in written) AtomicFile.WriteText(Inside(folder, file), c.Text!);
                var list = new StringBuilder();
                list.Append("pack ").Append(group.Key).Append('\n');
                foreach (var (file, _) in written) list.Append(file).Append('\n');
                AtomicFile.WriteText(Inside(folder, LevelList.FileName), list.ToString());
                packs.Add(new ImportedPack(id, group.Key, written.Count));
                foreach (var (_, c) in written) Count(c);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.Add($"{Path.Combine(dataFolder, "packs")}: cannot write the pack '{group.Key}': {e.Message}");
                foreach (var (_, c) in written)
                    Count(c with { Text = null, Status = ImportStatus.Refused, Reasons = new[] { NotWritten }, Detail = $"{c.SourceName}: not written: {e.Message}" });
            }
        }

        int read = converted.Length;
        string message = imported + simplified == 0 && errors.Count > 0
            ? errors[0]
            : read == 0
                ? "No X-Moto levels (.lvl) found there"
                : $"Imported {imported + simplified} of {read} level{(read == 1 ? "" : "s")} into {packs.Count} pack{(packs.Count == 1 ? "" : "s")} ({simplified} simplified, {refused} refused)";
        return new ImportResult(read, imported, simplified, refused, packs, reasons, refusals, errors, message);
    }

    /// <summary>Parses, converts and checks one source level; every failure is a refusal with its reason.</summary>
    public static ConvertedLevel ConvertOne(string sourceName, byte[] data)
    {
        string shown = sourceName;
        if (data.Length == 0 || data.Length > XmotoLevelReader.MaxFileBytes)
        {
            string why = data.Length == 0 ? $"{shown}: empty, or larger than {XmotoLevelReader.MaxFileBytes} bytes" : $"{shown}: larger than {XmotoLevelReader.MaxFileBytes} bytes";
            return new ConvertedLevel(sourceName, "", "", "", null, ImportStatus.Refused, new[] { TooLarge }, why);
        }
        XmotoLevel level;
        try
        {
            level = XmotoLevelReader.Parse(data, shown);
        }
        catch (FileFormatException e)
        {
            string reason = e.Problem.StartsWith("malformed XML", StringComparison.Ordinal) ? MalformedXml : BadLevel;
            return new ConvertedLevel(sourceName, "", "", "", null, ImportStatus.Refused, new[] { reason }, e.Message);
        }
        var c = XmotoConversion.Convert(level);
        if (c.Text == null) return c;
        // The game's own loader has the last word: what it refuses is never written.
        var problems = new List<string>();
        string fileName = FileStem(sourceName) + ".txt";
        var file = LevelFile.Check(c.Text, fileName, problems);
        if (file == null || problems.Count > 0)
        {
            string first = problems.Count > 0 ? problems[0] : $"{fileName}: refused by the level loader";
            return c with { Text = null, Status = ImportStatus.Refused, Reasons = new[] { "level loader: " + Generalize(first) }, Detail = $"{sourceName}: {first}" };
        }
        // Our rider is taller against the bike than the peer's: under a low roof, or on a
        // wrecker, the ride would end before a key is pressed.
        var ride = new Kelvane.Content.Ride.HeadlessRide([LevelTemplates.Create(file)]);
        var opening = ride.Ride(1, _ => RideControls.None, 1f / 60f, StartFrames / 60f);
        if (opening.Crashed)
            return c with { Text = null, Status = ImportStatus.Refused, Reasons = new[] { CrashAtStart }, Detail = $"{sourceName}: the bike crashes at the start: {(ride.Page!.crashCause == CrashCause.Hazard ? "it starts on a wrecker" : "our rider, taller against the bike than the peer's, has no room there")}" };
        return c;
    }

    private static void Gather(string path, List<(string, byte[])> sources, List<string> errors)
    {
        switch (LocalFiles.KindOf(path))
        {
            case LocalFiles.Kind.Directory:
                var options = new EnumerationOptions
                {
                    RecurseSubdirectories = true,
                    MaxRecursionDepth = MaxFolderDepth,
                    AttributesToSkip = FileAttributes.ReparsePoint | FileAttributes.Hidden,
                    IgnoreInaccessible = true,
                    MatchCasing = MatchCasing.CaseInsensitive,
                };
                int n = 0;
                foreach (var file in Directory.EnumerateFiles(path, "*.lvl", options).Order(StringComparer.Ordinal))
                {
                    if (++n > MaxFolderFiles)
                    {
                        errors.Add($"{path}: more than {MaxFolderFiles} level files; the rest were not read");
                        break;
                    }
                    ReadLevelFile(file, Path.GetRelativePath(path, file).Replace('\\', '/'), sources, errors);
                }
                break;
            case LocalFiles.Kind.Regular when XmotoArchive.LooksLikeArchive(path):
                try
                {
                    foreach (var entry in XmotoArchive.ReadLevels(path, XmotoLevelReader.MaxFileBytes)) sources.Add((entry.Name, entry.Data));
                }
                catch (FileFormatException e)
                {
                    errors.Add(e.Message);
                }
                break;
            case LocalFiles.Kind.Regular:
                ReadLevelFile(path, Path.GetFileName(path), sources, errors);
                break;
            case LocalFiles.Kind.Missing:
                errors.Add($"{path}: not found");
                break;
            default:
                errors.Add($"{path}: not a file or a folder");
                break;
        }
    }

    private static void ReadLevelFile(string path, string name, List<(string, byte[])> sources, List<string> errors)
    {
        try
        {
            sources.Add((name, LocalFiles.ReadAllBytes(path, XmotoLevelReader.MaxFileBytes)));
        }
        catch (IOException e)
        {
            errors.Add($"{path}: {e.Message}");
        }
    }

    /// <summary>The pack a level goes to: its set's name as one of our text fields, or <see cref="LoosePack"/>.</summary>
    public static string PackName(string pack)
    {
        string name = XmotoConversion.Text(pack, 60);
        return name.Length == 0 ? LoosePack : name;
    }

    /// <summary>A pack id from a set's name: lower-case letters, digits and dashes, at most 40, never one of the game's own.</summary>
    public static string PackId(string name)
    {
        var sb = new StringBuilder();
        foreach (char c in name.ToLowerInvariant())
        {
            if (c is >= 'a' and <= 'z' or >= '0' and <= '9') sb.Append(c);
            else if (sb.Length > 0 && sb[^1] != '-') sb.Append('-');
        }
        string id = sb.ToString().Trim('-');
        if (id.Length > MaxIdLength) id = id[..MaxIdLength].TrimEnd('-');
        if (id.Length == 0) id = "pack";
        if (Array.IndexOf(ReservedIds, id) >= 0) id = "xmoto-" + id;
        return id;
    }

    /// <summary>A level file's stem from the source's name: its file name alone, in letters, digits, '-' and '_'.</summary>
    public static string FileStem(string sourceName)
    {
        string name = sourceName.Replace('\\', '/');
        name = name[(name.LastIndexOf('/') + 1)..];
        if (name.EndsWith(".lvl", StringComparison.OrdinalIgnoreCase)) name = name[..^4];
        var sb = new StringBuilder();
        foreach (char c in name)
            sb.Append(c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '-' or '_' ? c : '_');
        string stem = sb.ToString().Trim('_');
        if (stem.Length > 60) stem = stem[..60];
        return stem.Length == 0 ? "level" : stem;
    }

    private static string Unique(string stem, string extension, HashSet<string> taken)
    {
        string name = stem + extension;
        for (int k = 2; !taken.Add(name); k++) name = $"{stem}-{k}{extension}";
        return name;
    }

    /// <summary>The data folder's <c>packs/</c>, created, with every link on the way resolved.</summary>
    private static string PacksFolder(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        string root = LocalFiles.ResolveLinks(Path.GetFullPath(dataFolder)) ?? throw new IOException($"cannot resolve the data folder {dataFolder}");
        string packs = Path.Combine(root, "packs");
        Directory.CreateDirectory(packs);
        string resolved = LocalFiles.ResolveLinks(packs) ?? throw new IOException($"cannot resolve {packs}");
        if (!IsUnder(resolved, root)) throw new IOException($"{packs} leads outside the data folder");
        return resolved;
    }

    /// <summary>
    /// The folder for the pack named <paramref name="name"/>: the one that already holds that
    /// pack (a second import brings it up to date), else a free id; created, and inside
    /// <paramref name="packs"/> even where a link stands in its place.
    /// </summary>
    private static string PackFolder(string packs, string name, out string folder)
    {
        string baseId = PackId(name);
        for (int k = 1; ; k++)
        {
            string id = k == 1 ? baseId : $"{baseId[..Math.Min(baseId.Length, MaxIdLength - 4)]}-{k}";
            string candidate = Path.Combine(packs, id);
            if (Directory.Exists(candidate) && ListedPackName(candidate) is { } existing && existing != name) continue;
            if (File.Exists(candidate)) continue;
            Directory.CreateDirectory(candidate);
            string resolved = LocalFiles.ResolveLinks(candidate) ?? throw new IOException($"cannot resolve {candidate}");
            if (!IsUnder(resolved, packs)) throw new IOException($"{candidate} leads outside the data folder");
            folder = resolved;
            return id;
        }
    }

    /// <summary>The <c>pack</c> name an existing list gives, "" for a list without one, null for no list.</summary>
    private static string? ListedPackName(string folder)
    {
        string list = Path.Combine(folder, LevelList.FileName);
        if (!File.Exists(list)) return null;
        try
        {
            foreach (var line in LocalFiles.ReadAllText(list, 1 << 20).Split('\n'))
            {
                string t = line.Trim();
                if (t.Length == 0 || t[0] == '#') continue;
                return t.StartsWith("pack ", StringComparison.Ordinal) ? t[5..].Trim() : "";
            }
        }
        catch (IOException)
        {
        }
        return "";
    }

    private static string Inside(string folder, string file)
    {
        string path = Path.GetFullPath(Path.Combine(folder, file));
        if (!IsUnder(path, folder)) throw new IOException($"{file} would lie outside {folder}");
        // A link planted where the level goes would carry the write elsewhere.
        if (new FileInfo(path).LinkTarget != null) throw new IOException($"{path} is a link");
        return path;
    }

    private static bool IsUnder(string path, string folder) =>
        path.StartsWith(folder.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>A loader problem as the reasons table counts it: without the place and the numbers.</summary>
    private static string Generalize(string problem)
    {
        // file:line:column: problem
        int place = problem.IndexOf(": ", StringComparison.Ordinal);
        int cut = place < 0 ? 0 : place + 2;
        var sb = new StringBuilder();
        bool inNumber = false;
        foreach (char c in problem[cut..])
        {
            bool digit = char.IsAsciiDigit(c) || (inNumber && c is '.' or ',' or '-');
            if (digit && !inNumber) sb.Append('N');
            else if (!digit) sb.Append(c);
            inNumber = digit;
        }
        string text = sb.ToString();
        return text.Length > 80 ? text[..80] : text;
    }

    /// <summary>Orders "2" before "10", and text after numbers.</summary>
    private sealed class NumberFirst : IComparer<string>
    {
        public static readonly NumberFirst Instance = new();

        public int Compare(string? a, string? b)
        {
            bool na = long.TryParse(a, NumberStyles.Integer, CultureInfo.InvariantCulture, out long x);
            bool nb = long.TryParse(b, NumberStyles.Integer, CultureInfo.InvariantCulture, out long y);
            if (na && nb) return x.CompareTo(y);
            if (na != nb) return na ? -1 : 1;
            return string.CompareOrdinal(a, b);
        }
    }
}
