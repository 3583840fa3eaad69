using Kelvane.Content;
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
        return ExitCodes.Of(result.Finished, result.Crashed);
    }
}
