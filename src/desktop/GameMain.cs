using System.Diagnostics;
using Kelvane.Content;
using Kelvane.Content.Levels;
using Kelvane.Content.Scene;
using Kelvane.Desktop.Cli;
using Kelvane.Game.Formats;
using Kelvane.Platform;

namespace Kelvane.Desktop;

/// <summary>
/// The game in a window. It starts on the menu and goes on through the stage's pages; with
/// <c>--level</c> or <c>--replay</c> it goes straight on to riding that level. A replay holds its
/// recorded controls for every ride it reaches; with <c>--screenshot</c> or <c>--report</c> it
/// stops at the first ride's outcome, which they capture. Every key reaches the game through
/// the engine's input (<see cref="DesktopInput"/>): P or the gamepad's start button pauses (and
/// resumes from the pause panel), R or Backspace rides the level again, Esc or the window's
/// close button quits. Losing the window's focus and quitting offer pending progress to the
/// server; the quit waits for those saves.
/// </summary>
public static class GameMain
{
    public static int Run(GameOptions options, BackendOptions backendOptions, TextWriter output, TextWriter error, GameSettings? settings = null, IReadOnlyList<string>? settingsProblems = null)
    {
        if (!TryPrepare(options, backendOptions.Height, error, out var start)) return ExitCodes.BadInput;
        MemLog("before window");
        // A lone ride leaves on Esc; on the game's pages Esc goes back a page and quits from the menu.
        using var backend = new RaylibBackend(backendOptions) { EscapeQuits = start.RideAtOnce };
        // Loading the GL driver and opening the window ran through most of its libraries once.
        FilePages.ReleaseInBackground();
        MemLog("window open");
        var game = new WindowGame(options, start, backend, output, settings ?? new GameSettings(), settingsProblems);
        if (options.BenchFrames is int frames) game.Benchmark(frames);
        else game.Play();
        return game.Quit(error);
    }

    /// <summary>
    /// Everything that can fail before the window opens, each failure one line on
    /// <paramref name="error"/>: the ride asked for, a level file, the art that paints ahead
    /// (a broken level of it), the session script. The art is painted for the window's
    /// <paramref name="height"/>, which the settings may have chosen rather than the command line.
    /// </summary>
    private static bool TryPrepare(GameOptions options, int height, TextWriter error, out WindowGame.Start start)
    {
        start = null!;
        if (!options.TryResolveRide(error, out int level, out var replay)) return false;
        if (!options.TryLoadLevelFile(error, replay, ref level, out var levels)) return false;
        bool rideAtOnce = options.Level != null || replay != null || levels != null || options.BenchFrames != null;

        // The settings open while the window does; the stage's start-up reads them.
        _ = Prefs.Preload();
        try
        {
            // Art and sounds are painted on other cores while the window opens. The menu paints
            // level 1 ahead; a broken file of it matters only once it is picked.
            var painted = GameScene.Preload(height, rideAtOnce || GameScene.FirstLevelOrNull(levels ?? LevelTemplates.BuiltIn) != null ? level : 0, levels, rideAtOnce);
            // Painting leaves several screens of pixel arrays and painting memory free at once;
            // given back as soon as it is done, they do not add up with what opening the window
            // and the first frame's uploads take. (The collector runs on the painter's thread;
            // the main thread, in the driver's code by then, is hardly held up.)
            painted.FirstScreen.ContinueWith(_ => ReleasePainting("painted"), TaskScheduler.Default);
            painted.All.ContinueWith(_ => ReleasePainting("painted all"), TaskScheduler.Default);
        }
        catch (FileFormatException e)
        {
            error.WriteLine(e.Message);
            return false;
        }

        SessionScript? script = null;
        if (options.Session != null)
        {
            try
            {
                script = SessionScript.Load(options.Session);
            }
            catch (FileFormatException e)
            {
                error.WriteLine(e.Message);
                return false;
            }
        }
        start = new WindowGame.Start(level, replay, levels, script, rideAtOnce);
        return true;
    }

    private static void ReleasePainting(string when)
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        MallocTuning.Trim();
        MemLog(when);
    }

    internal static void MemLog(string when, RaylibBackend? backend = null)
    {
        // 2 also lists what the GPU copies are, by owner.
        var level = Environment.GetEnvironmentVariable("TRIALRIDGE_MEMLOG");
        if (level is not ("1" or "2")) return;
        using var self = Process.GetCurrentProcess();
        double ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
        Log.Info($"mem {when} at {ms:F0} ms: managed {GC.GetTotalMemory(false) / 1048576} MB (committed {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576} MB), rss {self.WorkingSet64 / 1048576} MB, peak {self.PeakWorkingSet64 / 1048576} MB{(backend == null ? "" : ", " + backend.TextureMemory)}{(backend != null && level == "2" ? backend.TextureSlots : "")}");
    }
}
