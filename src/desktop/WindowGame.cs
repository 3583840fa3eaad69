using System.Diagnostics;
using Kelvane.Content;
using Kelvane.Content.Levels;
using Kelvane.Content.Scene;
using Kelvane.Core.Display;
using Kelvane.Desktop.Cli;
using Kelvane.Game;
using Kelvane.Game.Formats;
using Kelvane.Game.Ride;
using Kelvane.Game.Services;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Desktop;

/// <summary>
/// One run of the game in an open window, in the steps <see cref="GameMain.Run"/> reads: the
/// scene built on the window (constructor), then <see cref="Play"/> (or
/// <see cref="Benchmark"/>) frame by frame, then <see cref="Quit"/> with the outcome. A frame
/// (<see cref="Frame"/>) is: window input into the engine, engine ticks, the picture, then
/// what the frame asked for (a screenshot, a session's pictures, a notice, the next page).
/// </summary>
internal sealed class WindowGame
{
    /// <summary>What the command line resolved to before the window opened.</summary>
    internal sealed record Start(int Level, Replay? Replay, IReadOnlyList<LevelFile>? Levels, SessionScript? Script, bool RideAtOnce);

    // Half a second at the frame cap: the first screen's uploads and the music's synthesis are done.
    private const int StartUpSettledFrame = 30;

    // The longest a quit waits for an upload in flight.
    private static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(3);

    // The quit waits while its notice shows.
    private const double QuitNoticeSeconds = Host.HostOverlay.ToastSeconds;

    private readonly GameOptions _options;
    private readonly Start _start;
    private readonly RaylibBackend _backend;
    private readonly TextWriter _output;
    private readonly Engine _engine;
    private readonly Host.DesktopHost _host;
    private readonly ShellScene _shell;
    private readonly GameStage _stage;
    private readonly Application _app;
    private readonly ReplayDriver? _driver;
    private readonly SessionPlayer? _session;
    private readonly RunWatcher? _watcher;
    private readonly ProgramKeys _keys;
    private readonly ControlsFade _fade = new();
    private readonly FixedStepClock _clock = new();
    private readonly bool _stopAtOutcome;
    // A scripted session runs at a fixed 60 Hz, so its rides repeat exactly.
    private readonly float _fixedDt;
    private string? _brokenLevel;
    private PageInterface? _pageShown;
    private MainPage? _ride;
    private int _frame;

    private static readonly long StartedAt = System.Diagnostics.Stopwatch.GetTimestamp();

    public WindowGame(GameOptions options, Start start, RaylibBackend backend, TextWriter output, GameSettings settings, IReadOnlyList<string>? settingsProblems = null)
    {
        _options = options;
        _start = start;
        _backend = backend;
        _output = output;
        _engine = new Engine(backend.GameWidth, backend.GameHeight);
        _host = Host.DesktopServices.StartHost(backend);
        var sceneOptions = settings.SceneOptions(keepRuns: start.Replay == null && start.Levels == null);
        // Without a sound device nobody hears the music: its 32 s loop is not synthesized and held.
        _shell = GameScene.Build(_engine, sceneOptions with { Levels = start.Levels, Music = sceneOptions.Music && backend.Audio.Available, WallClock = () => System.Diagnostics.Stopwatch.GetElapsedTime(StartedAt).TotalMilliseconds });
        GameMain.MemLog("scene built");
        Notices.SettingsRefused(_shell.Notice, settingsProblems);
        backend.ScreenshotTaken = (path, saved) => Notices.Screenshot(_shell.Notice, path, saved);
        LevelTemplates.TakeLoadFailure();
        _stage = _shell.Stage;
        _app = Application.For(_engine);
        _driver = start.Replay != null ? new ReplayDriver(start.Replay) : null;
        _session = start.Script != null ? new SessionPlayer(start.Script, _shell, backend) { Keys = settings.Keys } : null;
        _stopAtOutcome = start.Replay != null && (options.Screenshot != null || options.Report != null);
        _fixedDt = start.Replay?.Dt ?? (_session != null ? 1f / 60f : 0f);
        _watcher = _shell.Extras != null && start.Replay == null ? _shell.Extras.WatchRuns(_stage) : null;
        _keys = new ProgramKeys(_shell, settings, backend.ToggleFullscreen);
        settings.Connect(_shell, backend, settingsProblems);
        _stage.Events.PageShown += page => _pageShown = page;
    }

    /// <summary>Frames until the window closes, the game quits, the session ends or a level in play turns out broken.</summary>
    public void Play()
    {
        while (!_backend.QuitRequested && !_app.QuitRequested && _session?.Finished != true && _brokenLevel == null)
        {
            if (_options.Frames is int limit && _frame >= limit) break;
            if (_stopAtOutcome && _ride != null && _ride.gameState is 1 or 2) break;
            // A player's ride ticks in equal steps, so it is kept as a replay that plays back exactly.
            if (_fixedDt > 0) Frame(_fixedDt);
            // The first frame always ticks: the stage starts up in it. The backend measures
            // the frame's time (it leaves out frames that would look the same).
            else Frame(_clock.Step, Math.Max(_frame == 0 ? 1 : 0, _clock.Advance(_backend.FrameTime)));
            // The backend logs the first presented frame itself.
            if (_frame == 1) GameMain.MemLog("first frame", _backend);
            // Every five seconds or so, to show what a ride holds as it goes on.
            else if (_frame % 300 == 0) GameMain.MemLog($"frame {_frame}", _backend);
            // By now the start-up's art is painted and uploaded, and its pixels dropped.
            if (_frame == StartUpSettledFrame) ReleaseFreedMemory("start-up");
            HostBridge.DeliverPending();
            Prefs.RetryIfDue();
        }
    }

    /// <summary><paramref name="frames"/> frames uncapped, their times printed; without a replay the ride is on full gas.</summary>
    public void Benchmark(int frames)
    {
        if (_driver == null) Input.InjectKey(KeyCode.UpArrow, true);
        var stats = new FrameStats(frames);
        double first = 0;
        long pixels = 0, blended = 0, filtered = 0, drawTicks = _backend.DrawTicks;
        for (int i = 0; i < frames && !_backend.QuitRequested && _brokenLevel == null; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Frame(_fixedDt > 0 ? _fixedDt : 1f / 60f);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (i == 0) first = ms;
            else stats.Add(ms);
            pixels += _backend.PixelsDrawn;
            blended += _backend.BlendedPixelsDrawn;
            filtered += _backend.FilteredPixelsDrawn;
        }
        int n = Math.Max(1, frames);
        _output.WriteLine(FormattableString.Invariant(
            $"bench: {_backend.GameWidth}x{_backend.GameHeight}, level {_start.Level}, {_backend.SpritesDrawn} sprites drawn, {pixels / n / 1000} k pixels drawn a frame ({blended / n / 1000} k blended, {filtered / n / 1000} k filtered; {(_backend.DrawTicks - drawTicks) * 1000.0 / Stopwatch.Frequency / n:F2} ms each drawing them), first frame {first:F1} ms"));
        _output.WriteLine(stats.Summary());
    }

    /// <summary>Ends the run: pending saves and requests, then the outcome printed and its exit code.</summary>
    public int Quit(TextWriter error)
    {
        _app.NotifyQuit();
        Host.DesktopServices.FinishPendingRequests(_engine, QuitWait, () => { Notices.Saving(_shell.Notice, QuitWait); _backend.Render(_engine); });
        // Runs not yet answered stay in the queue's file for the next start; the quit does not wait for the network.
        _stage.Online?.Queue?.Dispose();
        TellSettingsBusy();
        if (_brokenLevel != null)
        {
            error.WriteLine(_brokenLevel);
            Prefs.Close();
            return ExitCodes.BadInput;
        }
        int code = ReportRide(error);
        ReportProgress();
        if (_session?.Failure != null)
        {
            error.WriteLine(_session.Failure);
            code = ExitCodes.SessionFailed;
        }
        else if (_session?.WriteFailed == true)
        {
            code = ExitCodes.WriteFailed;
        }
        if (_options.Screenshot != null && !_backend.SaveScreenshot(_options.Screenshot)) code = ExitCodes.WriteFailed;
        Prefs.Close();
        return code;
    }

    private void Frame(float dt, int ticks = 1)
    {
        ReadWindow(dt);
        for (int t = 0; t < ticks; t++) Tick(dt);
        _backend.Render(_engine, _fixedDt > 0 ? 0f : _clock.Owed);
        if (_keys.TakeScreenshotRequest()) _backend.SaveScreenshotInFolder();
        _session?.AfterRender();
        TellSavingFailed();
        if (_frame == 0 && _start.RideAtOnce) RideAtOnce();
        NotePageShown();
        _frame++;
    }

    /// <summary>The window's input into the engine (every key by its code), the controls' fade, the focus.</summary>
    private void ReadWindow(float dt)
    {
        _backend.PollInput();
        _fade.Update(dt, _backend.KeyOrPadPressed, _backend.MouseMovedOverWindow);
        _stage.controlsOpacity = _fade.Opacity;
        _app.NotifyFocus(_backend.WindowFocused);
    }

    /// <summary>One engine frame, with the controls of a watched run, a replay or a session held for it.</summary>
    private void Tick(float dt)
    {
        _watcher?.BeforeFrame();
        _driver?.BeforeFrame(_stage.PageManager?.CurGameView as MainPage);
        _session?.BeforeTick(dt);
        _engine.Tick(dt);
        // A level picked in the game whose file is broken fails inside the page's set-up,
        // which only logs it; the program ends with its one line, as at start-up.
        _brokenLevel ??= LevelTemplates.TakeLoadFailure();
    }

    /// <summary>Settings that stopped being saved (read-only or full disk) are told to the player once.</summary>
    private void TellSavingFailed()
    {
        if (Prefs.TakeSavingFailedNotice() is not string why) return;
        Log.Warn($"Progress cannot be saved: {why}");
        _host.Overlay.ShowToast("New results cannot be saved on this machine", _host.Now);
    }

    /// <summary>
    /// Another program holds the settings' lock past the quit: the results wait in the journal
    /// beside them, and the player reads so while the window still shows.
    /// </summary>
    private void TellSettingsBusy()
    {
        if (Prefs.FlushBeforeQuit() || Prefs.CannotSave) return;
        _host.Overlay.ShowToast("The settings file is busy: your last results are saved the next time the game starts", _host.Now);
        double until = _host.Now + QuitNoticeSeconds;
        while (_host.Now < until)
        {
            _backend.Render(_engine);
            Thread.Sleep(15);
        }
    }

    /// <summary>As the level select would: the number of levels is known, and the level starts.</summary>
    private void RideAtOnce()
    {
        LevelConfig.total_level = LevelConfig.min_level;
        _stage.GoToPage(GameConfig.MAIN_INDEX, new Dictionary<string, object?> { ["LevelNum"] = _start.Level });
    }

    /// <summary>A page the stage showed in this frame: its line, the first ride kept, the memory its start-up freed.</summary>
    private void NotePageShown()
    {
        var page = _pageShown;
        if (page == null) return;
        _pageShown = null;
        Log.Info($"page {page.GetType().Name}");
        if (page is MainPage m && _ride == null) _ride = m;
        // A page's start-up painted and uploaded its art and let the last page's go.
        // (Not in a benchmark of frame times: the collection would be one of them.)
        if (_options.BenchFrames == null) ReleaseFreedMemory($"page {page.GetType().Name}");
    }

    /// <summary>The first ride's outcome line, its report file, and the exit code it gives (a replay's outcome is what a script asks about).</summary>
    private int ReportRide(TextWriter error)
    {
        var ride = _ride;
        if (ride == null) return ExitCodes.Finished;
        bool finished = ride.gameState == 2, crashed = ride.gameState == 1;
        string state = finished ? "finished" : crashed ? "crashed" : "riding";
        int time = finished ? ride.ResultTime : (int)MathF.Round(ride.levelTimeCounter, MidpointRounding.ToEven);
        int frames = _driver?.RideFrames ?? 0;
        // A ride the command line asked for ends with its outcome, for the script that asked.
        string outcome = $"level {ride.level}: {state}, time {time} s, frames {frames}, steps {ride.StepsRun}";
        if (_start.RideAtOnce) _output.WriteLine(outcome);
        else Log.Info(outcome);
        // A player's ride ends when they close the window.
        int code = _start.Replay != null ? ExitCodes.Of(finished, crashed) : ExitCodes.Finished;
        if (_options.Report != null
            && !RideReport.Of(ride, _shell.Camera, ride.level, state, time, frames, ride.StepsRun).TryWrite(_options.Report, error))
            code = ExitCodes.WriteFailed;
        return code;
    }

    private void ReportProgress()
    {
        var data = GameData.getInstance();
        var scores = data.levelScoreAry ?? new List<int>();
        Log.Info($"quit on {_stage.PageManager?.CurGameView?.GetType().Name ?? "no page"} after {_frame} frames; unlocked {LevelConfig.unlock_level}, best times {publicMethods.LevelString(scores, scores.Count)}");
    }

    /// <summary>
    /// Gives back what painting and uploading left free: a full compacting collection that
    /// also returns the managed heap's empty regions (the pictures' pixel arrays were large
    /// objects), the C allocator's free memory (the painting surfaces'), and, on a pool thread,
    /// the pages of the program's files that start-up or the page before read and left
    /// (<see cref="FilePages"/>). A few milliseconds, at moments when the screen has just settled.
    /// </summary>
    private void ReleaseFreedMemory(string when)
    {
        long t0 = Stopwatch.GetTimestamp();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        MallocTuning.Trim();
        FilePages.ReleaseInBackground();
        GameMain.MemLog($"released after {when} in {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:F1} ms", _backend);
    }
}
