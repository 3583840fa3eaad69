using Kelvane.Content;
using Kelvane.Content.Levels;
using Kelvane.Content.Ride;
using Kelvane.Desktop.Cli;
using Kelvane.Game.Formats;

namespace Kelvane.Desktop;

/// <summary>
/// <c>--headless</c>: rides a level without a window, with a replay's controls or with none,
/// prints how it ended and exits with the outcome's code (<see cref="ExitCodes"/>).
/// </summary>
public static class HeadlessMain
{
    public const float DefaultTimeLimit = 120f;

    public static int Run(GameOptions options, TextWriter output, TextWriter error)
    {
        if (!options.TryResolveRide(error, out int level, out var replay)) return ExitCodes.BadInput;
        if (!options.TryLoadLevelFile(error, replay, ref level, out var levels)) return ExitCodes.BadInput;

        var ride = levels == null ? new HeadlessRide() : new HeadlessRide(LevelTemplates.TemplatesOf(levels));
        RideResult result;
        try
        {
            result = ride.Ride(level, replay, options.TimeLimit ?? DefaultTimeLimit);
        }
        catch (FileFormatException e)
        {
            error.WriteLine(e.Message);
            return ExitCodes.BadInput;
        }
        string outcome = result.Finished ? "finished" : result.Crashed ? "crashed" : "time limit";
        output.WriteLine($"level {level}: {outcome}, time {result.LevelTime} s, frames {result.Frames}, steps {result.Steps}");
        if (options.Report != null)
        {
            var report = RideReport.Of(ride.Page!, ride.Camera!, level, outcome, result.LevelTime, result.Frames, result.Steps);
            if (!report.TryWrite(options.Report, error)) return ExitCodes.WriteFailed;
        }
        if (options.Verify && Mismatch(options.Replay!, replay!, result) is string mismatch)
        {
            error.WriteLine(mismatch);
            return ExitCodes.VerifyFailed;
        }
        return ExitCodes.Of(result.Finished, result.Crashed);
    }

    /// <summary>
    /// What differs between the replay's recorded end (its 'time' and 'hash' lines, both
    /// required) and the ride's, in one line naming the file; null when the ride ends as recorded.
    /// </summary>
    public static string? Mismatch(string path, Replay replay, RideResult result)
    {
        if (replay.Time < 0 || replay.Hash == null) return $"{path}: no {(replay.Time < 0 ? "'time'" : "'hash'")} line to verify the ride against";
        if (!result.Finished) return $"{path}: recorded a finish in {replay.Time} s, but the ride {(result.Crashed ? "crashed" : "reached the time limit")} at {result.LevelTime} s";
        if (result.LevelTime != replay.Time) return $"{path}: recorded time {replay.Time} s, but the ride finished in {result.LevelTime} s";
        if (result.StateHash != replay.Hash) return $"{path}: recorded hash {Kelvane.Game.Ride.Fnv1a.Format(replay.Hash.Value)}, but the ride ended in state {Kelvane.Game.Ride.Fnv1a.Format(result.StateHash)}";
        return null;
    }
}
