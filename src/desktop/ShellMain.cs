using System.Diagnostics;
using Kelvane.Content;
using Kelvane.Desktop.Cli;
using Kelvane.Platform;
using Raylib_cs;

namespace Kelvane.Desktop;

/// <summary>
/// The game in a window as a player starts it: the menu first, then the level select, the
/// play page and the result pages, all through the stage. Progress is kept in the stored
/// settings; losing the window's focus and quitting (Esc, the close button) offer pending
/// progress to the server, and the quit waits for those saves.
/// </summary>
public static class ShellMain
{
    private static void Stamp(long started, string what)
    {
        if (Environment.GetEnvironmentVariable("TRIALRIDGE_STARTLOG") == "1")
            Log.Info(FormattableString.Invariant($"start-up: {what} at {Stopwatch.GetElapsedTime(started).TotalMilliseconds:F0} ms"));
    }

    public static int Run(GameOptions options, BackendOptions backendOptions, TextWriter output, TextWriter error, GameSettings? settings = null)
    {
        long started = Stopwatch.GetTimestamp();
        // The settings open while the window does; the stage's start-up reads them.
        _ = Prefs.Preload();
        try
        {
            GameScene.Preload(options.Height, 1);
        }
        catch (LevelFormatException e)
        {
            error.WriteLine(e.Message);
            return 2;
        }

        Stamp(started, "preload started");
        using var backend = new RaylibBackend(backendOptions);
        Stamp(started, "window open");
        var engine = new Engine(backend.GameWidth, backend.GameHeight);
        Host.DesktopServices.StartHost(backend);
        var shell = GameScene.BuildShell(engine, (settings ?? new GameSettings()).SceneOptions(keepRuns: true));
        Stamp(started, "scene built");
        var app = Application.For(engine);
        var keysHeld = new bool[GameMain.KeyButtons.Length];
        int frame = 0;
        object? shown = null;
        var clock = new FixedStepClock();
        while (!backend.QuitRequested)
        {
            if (options.Frames is int limit && frame >= limit) break;
            backend.PollInput();
            app.NotifyFocus(backend.WindowFocused);
            GameMain.MirrorKeysOnButtons(keysHeld);
            // Equal ticks: a ridden run is kept as a replay that plays back exactly.
            for (int t = clock.Advance(Raylib.GetFrameTime()); t > 0; t--) engine.Tick(clock.Step);
            if (frame == 0) Stamp(started, "first tick");
            backend.Render(engine);
            if (frame == 0)
            {
                using var self = Process.GetCurrentProcess();
                double sinceProcess = (DateTime.Now - self.StartTime).TotalMilliseconds;
                Log.Info(FormattableString.Invariant($"First frame {sinceProcess:F0} ms after the process started ({Stopwatch.GetElapsedTime(started).TotalMilliseconds:F0} ms after Main)"));
            }
            HostBridge.DeliverPending();
            var page = shell.Stage.PageManager?.CurGameView;
            if (page != null && !ReferenceEquals(page, shown) && page.IsShown)
            {
                shown = page;
                output.WriteLine($"page {page.GetType().Name}");
            }
            frame++;
        }
        app.NotifyQuit();
        var data = Kelvane.Game.GameData.getInstance();
        output.WriteLine($"quit on {shell.Stage.PageManager?.CurGameView?.GetType().Name ?? "no page"} after {frame} frames; unlocked {Kelvane.Game.LevelConfig.unlock_level}, best times {Kelvane.Game.publicMethods.LevelString(data.levelScoreAry ?? new List<int>(), data.levelScoreAry?.Count ?? 0)}");
        int code = 0;
        if (options.Screenshot != null && !backend.SaveScreenshot(options.Screenshot)) code = 1;
        Prefs.Close();
        return code;
    }
}
