using Kelvane.Game.Formats;
using Kelvane.Platform;

namespace Kelvane.Game.Services.Online;

/// <summary>
/// Runs downloaded from the boards, kept in the data folder's "online/runs" so a record raced
/// again is not fetched again. A downloaded run is used only after it was ridden here and gave
/// what it claims (<see cref="Verify"/>): a run that does not is refused and never kept. The
/// folder holds at most <see cref="MaxFiles"/> runs and <see cref="MaxBytes"/> bytes; past that
/// the runs used longest ago go first. A run's file name is its board id, which must be a
/// plain token (letters, digits, '-', '_'), so a server's reply never names a path.
/// </summary>
public sealed class RunCache
{
    public const string Folder = "online/runs";
    public const int MaxFiles = 64;
    public const long MaxBytes = 8L * 1024 * 1024;
    public const int MaxIdChars = 64;

    private readonly string _folder;

    /// <param name="dataFolder">The data folder (absolute).</param>
    /// <param name="verify">
    /// Rides a run on the level whose content hash is given and answers null when it finished
    /// with the time and final-state hash it claims, else why not.
    /// </param>
    public RunCache(string dataFolder, Func<Replay, string, string?> verify)
    {
        _folder = Path.Combine(dataFolder, "online", "runs");
        Verify = verify;
    }

    public Func<Replay, string, string?> Verify { get; }

    /// <summary>True for an id usable as a file name here.</summary>
    public static bool IsRunId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxIdChars) return false;
        foreach (char c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) return false;
        return true;
    }

    /// <summary>The kept run of <paramref name="runId"/>, or null (none, or a file that no longer reads).</summary>
    public Replay? Get(string runId)
    {
        if (!IsRunId(runId)) return null;
        string path = PathOf(runId);
        if (!File.Exists(path)) return null;
        try
        {
            var run = Replay.Load(path);
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow);
            return run;
        }
        catch (Exception e) when (e is FileFormatException or IOException or UnauthorizedAccessException)
        {
            Log.Warn($"RunCache: kept run {runId} dropped: {e.Message}");
            TryDelete(path);
            return null;
        }
    }

    /// <summary>
    /// Checks a downloaded run: it must read as a replay, be ridden at the game's standard
    /// step, claim <paramref name="timeMs"/> (the board's time) by its frames, and pass
    /// <see cref="Verify"/> on level <paramref name="levelHash"/>. Kept then; otherwise the reason.
    /// </summary>
    public (Replay? Run, string? Problem) Accept(string runId, byte[] bytes, string levelHash, int timeMs)
    {
        if (!IsRunId(runId)) return (null, "the run's id is not a plain token");
        if (bytes.Length > Replay.MaxFileBytes) return (null, $"the run is over {Replay.MaxFileBytes} bytes");
        Replay run;
        string text = System.Text.Encoding.UTF8.GetString(bytes);
        try
        {
            run = Replay.Parse(text, runId + ".replay");
        }
        catch (FileFormatException e)
        {
            return (null, e.Message);
        }
        if (run.Dt != 1f / 60f) return (null, "the run is not ridden at the game's step (1/60 s)");
        if (run.Hash == null || run.Time < 0) return (null, "the run claims no finish (time and hash)");
        if (timeMs > 0 && RideTime.Milliseconds(run.TotalFrames * run.Dt) != timeMs) return (null, "the run's frames do not give the board's time");
        string? problem = Verify(run, levelHash);
        if (problem != null) return (null, problem);
        try
        {
            Directory.CreateDirectory(_folder);
            AtomicFile.WriteText(PathOf(runId), text);
            Trim();
        }
        catch (IOException e)
        {
            // Not kept is only slower next time: the run itself is good.
            Log.Warn($"RunCache: run {runId} not kept: {e.Message}");
        }
        return (run, null);
    }

    // Oldest use first out until both caps hold.
    private void Trim()
    {
        var files = new DirectoryInfo(_folder).GetFiles("*.replay").OrderByDescending(f => f.LastWriteTimeUtc).ToList();
        long total = 0;
        for (int i = 0; i < files.Count; i++)
        {
            total += files[i].Length;
            if (i >= MaxFiles || total > MaxBytes) TryDelete(files[i].FullName);
        }
    }

    private string PathOf(string runId) => Path.Combine(_folder, runId + ".replay");

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"RunCache: cannot delete {Path.GetFileName(path)}: {e.Message}");
        }
    }
}
