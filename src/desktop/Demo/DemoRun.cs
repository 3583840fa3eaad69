using System.Diagnostics;
using Kelvane.Platform;

namespace Kelvane.Desktop;

/// <summary>Opens the window on the demo scene and runs it: interactively, for a number of frames, or as a benchmark.</summary>
public static class DemoRun
{
    public const int MovingSprites = 300;

    /// <returns>The process exit code: 0, or 1 when the screenshot could not be saved.</returns>
    public static int Run(BackendOptions options, int? frames, int? benchFrames, string? screenshot, TextWriter output)
    {
        long started = Stopwatch.GetTimestamp();
        using var backend = new RaylibBackend(options);
        var engine = new Engine(backend.GameWidth, backend.GameHeight);
        DemoScene.Build(engine, MovingSprites);

        if (benchFrames is int n)
        {
            double setupMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            var stats = backend.RunBenchmark(engine, n, out double first);
            output.WriteLine(FormattableString.Invariant(
                $"bench: {backend.GameWidth}x{backend.GameHeight}, {backend.SpritesDrawn} sprites drawn, start-up {setupMs:F0}ms, first frame {first:F1}ms"));
            output.WriteLine(stats.Summary());
        }
        else
        {
            int left = frames ?? -1;
            backend.RunLoop(engine, () => left < 0 || left-- > 0);
        }

        if (screenshot != null && !backend.SaveScreenshot(screenshot)) return 1;
        return 0;
    }
}
