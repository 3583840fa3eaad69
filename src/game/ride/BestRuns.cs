using Kelvane.Game.Formats;
using Kelvane.Platform;

namespace Kelvane.Game.Ride;

/// <summary>
/// The best run of each built-in level, kept as a replay file in the data folder's "runs"
/// folder ("runs/levelN.replay"), beside the last finished run ("runs/levelN-last.replay").
/// Every file is written whole (a new file, then a rename). A best-run file that does not
/// load, or is a run of another level, is ignored with one log line: the level plays as if
/// it had none, and the next finish replaces it.
/// </summary>
public sealed class BestRuns
{
    public const string Folder = "runs";

    private readonly Dictionary<int, Replay?> _known = new();
    private readonly int _levelCount;

    /// <summary>A store for the runs of levels 1 to <paramref name="levelCount"/>.</summary>
    public BestRuns(int levelCount) => _levelCount = levelCount;

    /// <summary>The file of level <paramref name="level"/>'s best run (relative to the data folder).</summary>
    public static string BestName(int level) => $"{Folder}/level{level}.replay";

    /// <summary>The file of level <paramref name="level"/>'s last finished run.</summary>
    public static string LastName(int level) => $"{Folder}/level{level}-last.replay";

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
        Write(LastName(run.Level), run);
        var best = Best(run.Level);
        if (best != null && best.Time >= 0 && ExactMs(best) <= ExactMs(run)) return false;
        if (!Write(BestName(run.Level), run)) return false;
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
            if (DataFolder.FileExists(BestName(level)) && !DataFolder.DeleteFile(BestName(level))) all = false;
        }
        return all;
    }

    /// <summary>A kept run's level time in milliseconds: a recorded ride holds exactly the frames it rode.</summary>
    public static int ExactMs(Replay run) => Kelvane.Game.Services.RideTime.Milliseconds(run.TotalFrames * run.Dt);

    // Atomic, folders created, failures logged.
    private static bool Write(string relative, Replay run) => DataFolder.WriteAllText(relative, run.ToText());

    private Replay? Read(int level)
    {
        if (!DataFolder.FileExists(BestName(level))) return null;
        string? full = DataFolder.ResolveInside(BestName(level));
        if (full == null) return null;
        try
        {
            var run = Replay.Load(full, _levelCount);
            if (run.Level != level) throw new FileFormatException(Path.GetFileName(full), $"a run of level {run.Level}, not {level}");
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
