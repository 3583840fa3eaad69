using System.Diagnostics;
using Kelvane.Content;
using Kelvane.Core.Display;
using Kelvane.Desktop.Cli;
using Kelvane.Game;
using Kelvane.Game.Formats;
using Kelvane.Platform;
using Raylib_cs;

namespace Kelvane.Desktop;

/// <summary>
/// The game in a window. It starts on the menu and goes on through the stage's pages; with
/// <c>--level</c> or <c>--replay</c> it goes straight on to riding that level. A replay holds its
/// recorded controls for every ride it reaches; with <c>--screenshot</c> or <c>--report</c> it
/// stops at the first ride's outcome, which they capture. P or the gamepad's start button
/// pauses (and resumes from the pause panel), R or Backspace rides the level again, Esc or the
/// window's close button quits. Losing the window's focus and quitting offer pending progress
/// to the server; the quit waits for those saves.
/// </summary>
public static class GameMain
{
    public static int Run(GameOptions options, BackendOptions backendOptions, TextWriter output, TextWriter error, GameSettings? settings = null, IReadOnlyList<string>? settingsProblems = null)
    {
        if (!options.TryResolveRide(error, out int level, out var replay)) return ExitCodes.BadInput;
        if (!options.TryLoadLevelFile(error, replay, ref level, out var levels)) return ExitCodes.BadInput;
        bool rideAtOnce = options.Level != null || replay != null || levels != null || options.BenchFrames != null;

        // The settings open while the window does; the stage's start-up reads them.
        _ = Prefs.Preload();
        try
        {
            // Art and sounds are painted on other cores while the window opens. The menu paints
            // level 1 ahead; a broken file of it matters only once it is picked.
            GameScene.Preload(options.Height, rideAtOnce || GameScene.FirstLevelOrNull(levels ?? LevelTemplates.BuiltIn) != null ? level : 0, levels);
        }
        catch (FileFormatException e)
        {
            error.WriteLine(e.Message);
            return ExitCodes.BadInput;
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
                return ExitCodes.BadInput;
            }
        }

        MemLog("before window");
        // A lone ride leaves on Esc; on the game's pages Esc goes back a page and quits from the menu.
        using var backend = new RaylibBackend(backendOptions) { EscapeQuits = rideAtOnce };
        MemLog("window open");
        var engine = new Engine(backend.GameWidth, backend.GameHeight);
        var host = Host.DesktopServices.StartHost(backend);
        var sceneOptions = (settings ?? new GameSettings()).SceneOptions(keepRuns: replay == null && levels == null);
        // Without a sound device nobody hears the music: its 32 s loop is not synthesized and held.
        var shell = GameScene.Build(engine, sceneOptions with { Levels = levels, Music = sceneOptions.Music && backend.Audio.Available });
        MemLog("scene built");
        Notices.SettingsRefused(shell.Notice, settingsProblems);
        backend.ScreenshotTaken = (path, saved) => Notices.Screenshot(shell.Notice, path, saved);
        LevelTemplates.TakeLoadFailure();
        string? brokenLevel = null;
        var stage = shell.Stage;
        var app = Application.For(engine);
        var driver = replay != null ? new ReplayDriver(replay) : null;
        var session = script != null ? new SessionPlayer(script, shell, backend) : null;
        bool stopAtOutcome = replay != null && (options.Screenshot != null || options.Report != null);
        // A scripted session runs at a fixed 60 Hz, so its rides repeat exactly.
        float fixedDt = replay?.Dt ?? (session != null ? 1f / 60f : 0f);
        MainPage? ride = null;
        object? shown = null;
        int frame = 0;

        MainPage? PlayPage() => stage.PageManager?.CurGameView as MainPage;
        var fade = new ControlsFade();

        var clock = new FixedStepClock();
        var watcher = shell.Extras != null && replay == null ? shell.Extras.WatchRuns(stage) : null;

        void Step(float dt, int ticks = 1)
        {
            backend.PollInput();
            fade.Update(dt, backend.KeyOrPadPressed, backend.MouseMovedOverWindow);
            stage.controlsOpacity = fade.Opacity;
            app.NotifyFocus(backend.WindowFocused);
            var page = PlayPage();
            if (page != null && page.IsShown) HandleKeys(page);
            if (Raylib.IsKeyPressed(KeyboardKey.G)) Notices.Ghost(shell.Notice, (settings ??= new GameSettings()).ToggleGhost(shell));
            if (watcher != null) WatchKeys(watcher, stage);
            for (int t = 0; t < ticks; t++)
            {
                watcher?.BeforeFrame();
                driver?.BeforeFrame(PlayPage());
                session?.BeforeTick(dt);
                engine.Tick(dt);
                // A level picked in the game whose file is broken fails inside the page's set-up,
                // which only logs it; the program ends with its one line, as at start-up.
                brokenLevel ??= LevelTemplates.TakeLoadFailure();
            }
            backend.Render(engine, fixedDt > 0 ? 0f : clock.Owed);
            session?.AfterRender();
            // Settings that stopped being saved (read-only or full disk) are told to the player once.
            if (Prefs.TakeSavingFailedNotice() is string why)
            {
                Log.Warn($"Progress cannot be saved: {why}");
                host.Overlay.ShowToast("New results cannot be saved on this machine", host.Now);
            }
            if (frame == 0 && rideAtOnce)
            {
                // As the level select would: the number of levels is known, and the level starts.
                LevelConfig.total_level = LevelConfig.min_level;
                stage.GoToPage(GameConfig.MAIN_INDEX, new Dictionary<string, object?> { ["LevelNum"] = level });
            }
            var now = stage.PageManager?.CurGameView;
            if (now != null && !ReferenceEquals(now, shown) && now.IsShown)
            {
                shown = now;
                Log.Info($"page {now.GetType().Name}");
                if (now is MainPage m && ride == null) ride = m;
                // A page's start-up painted and uploaded its art and let the last page's go.
                // (Not in a benchmark of frame times: the collection would be one of them.)
                if (options.BenchFrames == null) ReleaseFreedMemory($"page {now.GetType().Name}", backend);
            }
            frame++;
        }

        if (options.BenchFrames is int n)
        {
            // Without a replay the benchmark rides on full gas.
            if (driver == null) Input.InjectKey(KeyCode.UpArrow, true);
            var stats = new FrameStats(n);
            double first = 0;
            long pixels = 0, blended = 0, filtered = 0, drawTicks = backend.DrawTicks;
            for (int i = 0; i < n && !backend.QuitRequested && brokenLevel == null; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Step(fixedDt > 0 ? fixedDt : 1f / 60f);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (i == 0) first = ms;
                else stats.Add(ms);
                pixels += backend.PixelsDrawn;
                blended += backend.BlendedPixelsDrawn;
                filtered += backend.FilteredPixelsDrawn;
            }
            output.WriteLine(FormattableString.Invariant(
                $"bench: {backend.GameWidth}x{backend.GameHeight}, level {level}, {backend.SpritesDrawn} sprites drawn, {pixels / Math.Max(1, n) / 1000} k pixels drawn a frame ({blended / Math.Max(1, n) / 1000} k blended, {filtered / Math.Max(1, n) / 1000} k filtered; {(backend.DrawTicks - drawTicks) * 1000.0 / Stopwatch.Frequency / Math.Max(1, n):F2} ms each drawing them), first frame {first:F1} ms"));
            output.WriteLine(stats.Summary());
        }
        else
        {
            while (!backend.QuitRequested && !app.QuitRequested && session?.Finished != true && brokenLevel == null)
            {
                if (options.Frames is int limit && frame >= limit) break;
                if (stopAtOutcome && ride != null && ride.gameState is 1 or 2) break;
                // A player's ride ticks in equal steps, so it is kept as a replay that plays back exactly.
                if (fixedDt > 0) Step(fixedDt);
                // The first frame always ticks: the stage starts up in it. The backend measures
                // the frame's time (it leaves out frames that would look the same).
                else Step(clock.Step, Math.Max(frame == 0 ? 1 : 0, clock.Advance(backend.FrameTime)));
                // The backend logs the first presented frame itself.
                if (frame == 1) MemLog("first frame", backend);
                // Every five seconds or so, to show what a ride holds as it goes on.
                else if (frame % 300 == 0) MemLog($"frame {frame}", backend);
                // By now the start-up's art is painted and uploaded, and its pixels dropped.
                if (frame == StartUpSettledFrame) ReleaseFreedMemory("start-up", backend);
                HostBridge.DeliverPending();
                Prefs.RetryIfDue();
            }
        }
        app.NotifyQuit();
        Host.DesktopServices.FinishPendingRequests(engine, QuitWait, () => { Notices.Saving(shell.Notice, QuitWait); backend.Render(engine); });
        // Another program holds the settings' lock past the quit: the results wait in the
        // journal beside them, and the player reads so while the window still shows.
        if (!Prefs.FlushBeforeQuit() && !Prefs.CannotSave)
        {
            host.Overlay.ShowToast("The settings file is busy: your last results are saved the next time the game starts", host.Now);
            double until = host.Now + QuitNoticeSeconds;
            while (host.Now < until)
            {
                backend.Render(engine);
                Thread.Sleep(15);
            }
        }
        if (brokenLevel != null)
        {
            error.WriteLine(brokenLevel);
            Prefs.Close();
            return ExitCodes.BadInput;
        }

        int code = ExitCodes.Finished;
        if (ride != null)
        {
            bool finished = ride.gameState == 2, crashed = ride.gameState == 1;
            string state = finished ? "finished" : crashed ? "crashed" : "riding";
            int time = finished ? ride.ResultTime : (int)MathF.Round(ride.levelTimeCounter, MidpointRounding.ToEven);
            int frames = driver?.RideFrames ?? 0;
            // A ride the command line asked for ends with its outcome, for the script that asked.
            string outcome = $"level {ride.level}: {state}, time {time} s, frames {frames}, steps {ride.StepsRun}";
            if (rideAtOnce) output.WriteLine(outcome);
            else Log.Info(outcome);
            // A replay's outcome is what a script asks about; a player's ride ends when they close the window.
            if (replay != null) code = ExitCodes.Of(finished, crashed);
            if (options.Report != null
                && !RideReport.Of(ride, shell.Camera, ride.level, state, time, frames, ride.StepsRun).TryWrite(options.Report, error))
                code = ExitCodes.WriteFailed;
        }
        var data = GameData.getInstance();
        var scores = data.levelScoreAry ?? new List<int>();
        Log.Info($"quit on {stage.PageManager?.CurGameView?.GetType().Name ?? "no page"} after {frame} frames; unlocked {LevelConfig.unlock_level}, best times {publicMethods.LevelString(scores, scores.Count)}");
        if (session?.Failure != null)
        {
            error.WriteLine(session.Failure);
            code = ExitCodes.SessionFailed;
        }
        else if (session?.WriteFailed == true)
        {
            code = ExitCodes.WriteFailed;
        }
        if (options.Screenshot != null && !backend.SaveScreenshot(options.Screenshot)) code = ExitCodes.WriteFailed;
        Prefs.Close();
        return code;
    }

    /// <summary>The play page's keys: pause and resume, and the one-key restart.</summary>
    private static void HandleKeys(MainPage page)
    {
        const int pad = 0;
        bool pause = Raylib.IsKeyPressed(KeyboardKey.P)
            || (Raylib.IsGamepadAvailable(pad) && Raylib.IsGamepadButtonPressed(pad, GamepadButton.MiddleRight));
        if (pause)
        {
            if (page.gameState == 0) page.PausedHandle();
            else if (page.PuaseTxtWin_object is { IsOpen: true } panel) panel.ResumeHandle();
        }
        if (Raylib.IsKeyPressed(KeyboardKey.R) || Raylib.IsKeyPressed(KeyboardKey.Backspace)) page.RestartLevel();
    }

    /// <summary>V on the win page or the level select watches that level's best run; Esc leaves it.</summary>
    private static void WatchKeys(RunWatcher watcher, Stage stage)
    {
        if (watcher.Active)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.Escape)) watcher.Leave();
            return;
        }
        if (!Raylib.IsKeyPressed(KeyboardKey.V) || stage.PageManager is not { IsSliding: false } manager) return;
        switch (manager.CurGameView)
        {
            // The same way as the pages' watch buttons.
            case WinPage { IsShown: true } win:
                win.WatchHandle();
                break;
            case LevelPage { IsShown: true } select:
                select.WatchFocused();
                break;
        }
    }

    // The longest a quit waits for an upload in flight.
    private static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(3);

    // The quit waits while its notice shows.
    private const double QuitNoticeSeconds = Host.HostOverlay.ToastSeconds;

    // Half a second at the frame cap: the first screen's uploads and the music's synthesis are done.
    private const int StartUpSettledFrame = 30;

    /// <summary>
    /// Gives back what painting and uploading left free: a full compacting collection that
    /// also returns the managed heap's empty regions (the pictures' pixel arrays were large
    /// objects), and the C allocator's free memory (the painting surfaces'). A few
    /// milliseconds, at moments when the screen has just settled.
    /// </summary>
    private static void ReleaseFreedMemory(string when, RaylibBackend backend)
    {
        long t0 = Stopwatch.GetTimestamp();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        MallocTuning.Trim();
        MemLog($"released after {when} in {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:F1} ms", backend);
    }

    internal static void MemLog(string when, RaylibBackend? backend = null)
    {
        if (Environment.GetEnvironmentVariable("TRIALRIDGE_MEMLOG") != "1") return;
        using var self = Process.GetCurrentProcess();
        double ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
        Log.Info($"mem {when} at {ms:F0} ms: managed {GC.GetTotalMemory(false) / 1048576} MB (committed {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576} MB), rss {self.WorkingSet64 / 1048576} MB, peak {self.PeakWorkingSet64 / 1048576} MB{(backend == null ? "" : ", " + backend.TextureMemory)}");
    }
}
