using Kelvane.Content;
using Kelvane.Desktop.Cli;

namespace Kelvane.Desktop;

/// <summary>
/// <c>--headless</c>: rides a level without a window, with a replay's controls or with none,
/// and prints how it ended.
/// </summary>
public static class HeadlessMain
{
    public const float DefaultTimeLimit = 120f;

    public static int Run(GameOptions options, TextWriter output, TextWriter error)
    {
        if (!options.TryResolveRide(error, out int level, out var replay)) return 2;

        RideResult result;
        try
        {
            result = new HeadlessRide().Ride(level, replay, options.TimeLimit ?? DefaultTimeLimit);
        }
        catch (LevelFormatException e)
        {
            error.WriteLine(e.Message);
            return 2;
        }
        string outcome = result.Finished ? "finished" : result.Crashed ? "crashed" : "time limit";
        output.WriteLine($"level {level}: {outcome}, time {result.LevelTime} s, frames {result.Frames}, steps {result.Steps}");
        if (options.Report != null)
        {
            var report = new RideReport
            {
                Level = level,
                Outcome = outcome,
                LevelTime = result.LevelTime,
                Frames = result.Frames,
                Steps = result.Steps,
                BikeX = result.BodyX,
                StateHash = Kelvane.Game.Fnv1a.Format(result.StateHash),
            };
            if (!report.TryWrite(options.Report, error)) return 1;
        }
        return 0;
    }
}
