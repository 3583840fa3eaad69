using Kelvane.Game.Formats;
using Kelvane.Platform;

namespace Kelvane.Game.Ride;

/// <summary>
/// The best run of each level of a pack, kept as a replay file in the data folder's "runs"
/// folder beside the last finished run: for the built-in levels "runs/levelN.replay" and
/// "runs/levelN-last.replay"; for a level of another pack, known by its file name,
/// "runs/PACKID/STEM.replay" and "runs/PACKID/STEM-last.replay", so a level keeps its runs
/// when levels are added before it. Every file is written whole (a new file, then a rename).
/// A best-run file that does not load, or is a run of another built-in level, is ignored with
/// one log line: the level plays as if it had none, and the next finish replaces it.
/// </summary>
public sealed class BestRuns
{
    public const string Folder = "runs";

    private readonly Dictionary<int, Replay?> _known = new();
    private readonly int _levelCount;
    private readonly string? _pack;
    private readonly Func<int, string?>? _fileOf;

    /// <summary>A store for the runs of built-in levels 1 to <paramref name="levelCount"/>.</summary>
    public BestRuns(int levelCount) => _levelCount = levelCount;

    /// <summary>
    /// A store for the runs of pack <paramref name="packId"/> (a pack id: a-z, 0-9, '-'), whose
    /// level n is the file <paramref name="fileOf"/>(n) names (null: no such level).
    /// </summary>
    public BestRuns(string packId, int levelCount, Func<int, string?> fileOf)
    {
        _pack = packId;
        _levelCount = levelCount;
        _fileOf = fileOf;
    }

    /// <summary>The file of built-in level <paramref name="level"/>'s best run (relative to the data folder).</summary>
    public static string BestName(int level) => $"{Folder}/level{level}.replay";

    /// <summary>The file of built-in level <paramref name="level"/>'s last finished run.</summary>
    public static string LastName(int level) => $"{Folder}/level{level}-last.replay";

    /// <summary>The best run's file of level <paramref name="level"/> of this store's pack; null for a level it does not have.</summary>
    public string? BestPath(int level) => _pack == null ? BestName(level) : Stem(level) is { } stem ? $"{Folder}/{_pack}/{stem}.replay" : null;

    /// <summary>The last run's file of level <paramref name="level"/> of this store's pack; null for a level it does not have.</summary>
    public string? LastPath(int level) => _pack == null ? LastName(level) : Stem(level) is { } stem ? $"{Folder}/{_pack}/{stem}-last.replay" : null;

    // A level file's name without its extension; the data folder confines it again when written.
    private string? Stem(int level)
    {
        if (level < 1 || level > _levelCount || _fileOf?.Invoke(level) is not { Length: > 0 } file) return null;
        string stem = Path.GetFileNameWithoutExtension(file);
        return stem.Length == 0 || stem.Contains('/') || stem.Contains('\\') || stem.StartsWith('.') ? null : stem;
    }

    /// <summary>The stored best run of <paramref name="level"/>, or null (none, or a damaged file).</summary>
    public Replay? Best(int level)
    {
        if (_known.TryGetValue(level, out var known)) return known;
        return _known[level] = Read(level);
    }

    /// <summary>
    /// Keeps a finished run: always as the level's last run, and as its best when there is
    /// no best yet or it is faster by its exact time, its frames times its frame time (whole
    /// seconds would keep a run that is slower by up to a second; a tie keeps the older run).
    /// True when it became the best and was stored; a failed write is logged and gives false.
    /// </summary>
    public bool Offer(Replay run)
    {
        ArgumentNullException.ThrowIfNull(run);
        if (run.Level < 1 || run.Level > _levelCount || run.Time < 0) return false;
        if (BestPath(run.Level) is not { } bestPath || LastPath(run.Level) is not { } lastPath) return false;
        Write(lastPath, run);
        var best = Best(run.Level);
        if (best != null && best.Time >= 0 && ExactMs(best) <= ExactMs(run)) return false;
        if (!Write(bestPath, run)) return false;
        _known[run.Level] = run;
        return true;
    }

    /// <summary>
    /// Deletes every level's best run (a progress reset); the last runs stay. True when every
    /// file that was there is gone.
    /// </summary>
    public bool ForgetAll()
    {
        bool all = true;
        for (int level = 1; level <= _levelCount; level++)
        {
            _known[level] = null;
            if (BestPath(level) is { } path && DataFolder.FileExists(path) && !DataFolder.DeleteFile(path)) all = false;
        }
        return all;
    }

    /// <summary>A kept run's level time in milliseconds: a recorded ride holds exactly the frames it rode.</summary>
    public static int ExactMs(Replay run) => Kelvane.Game.Services.RideTime.Milliseconds(run.TotalFrames * run.Dt);

    // Atomic, folders created, failures logged.
    private static bool Write(string relative, Replay run) => DataFolder.WriteAllText(relative, run.ToText());

    private Replay? Read(int level)
    {
        if (BestPath(level) is not { } path || !DataFolder.FileExists(path)) return null;
        string? full = DataFolder.ResolveInside(path);
        if (full == null) return null;
        try
        {
            // A pack's run is known by its level's file name; its level number is the place
            // the level had when it was ridden, which levels added since may have moved.
            var run = Replay.Load(full, _pack == null ? _levelCount : null);
            if (_pack != null) run.Level = level;
            else if (run.Level != level) throw new FileFormatException(Path.GetFileName(full), $"a run of level {run.Level}, not {level}");
            if (run.Time < 0) throw new FileFormatException(Path.GetFileName(full), "missing 'time'");
            return run;
        }
        catch (FileFormatException e)
        {
            Log.Warn($"BestRuns: best run ignored: {e.Message}");
            return null;
        }
    }
}
