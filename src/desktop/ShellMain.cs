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

    public static int Run(GameOptions options, BackendOptions backendOptions, TextWriter output, TextWriter error)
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

        SessionScript? script = null;
        if (options.Session != null)
        {
            try
            {
                script = SessionScript.Load(options.Session);
            }
            catch (FormatException e)
            {
                error.WriteLine(e.Message);
                return ExitCodes.BadInput;
            }
        }

        Stamp(started, "preload started");
        using var backend = new RaylibBackend(backendOptions) { EscapeQuits = false };
        Stamp(started, "window open");
        var engine = new Engine(backend.GameWidth, backend.GameHeight);
        Host.DesktopServices.StartHost(backend);
        var shell = GameScene.BuildShell(engine, new GameSceneOptions());
        Stamp(started, "scene built");
        var app = Application.For(engine);
        var keysHeld = new bool[GameMain.KeyButtons.Length];
        var session = script != null ? new SessionPlayer(script, shell, backend) : null;
        int frame = 0;
        object? shown = null;
        while (!backend.QuitRequested && !app.QuitRequested)
        {
            if (options.Frames is int limit && frame >= limit) break;
            float dt = Math.Clamp(Raylib.GetFrameTime(), 0f, RaylibBackend.MaxFrameTime);
            backend.PollInput();
            if (session != null)
            {
                // A scripted session runs at a fixed 60 Hz, so its rides repeat exactly.
                dt = 1f / 60f;
                session.BeforeTick(dt);
                if (session.Finished) break;
            }
            app.NotifyFocus(backend.WindowFocused);
            GameMain.MirrorKeysOnButtons(keysHeld);
            engine.Tick(dt);
            if (frame == 0) Stamp(started, "first tick");
            backend.Render(engine);
            session?.AfterRender();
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
        if (session?.Failure != null)
        {
            error.WriteLine(session.Failure);
            code = ExitCodes.SessionFailed;
        }
        else if (session?.WriteFailed == true)
        {
            code = ExitCodes.WriteFailed;
        }
        if (options.Screenshot != null && !backend.SaveScreenshot(options.Screenshot)) code = 1;
        Prefs.Close();
        return code;
    }
}
