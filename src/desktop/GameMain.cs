using System.Diagnostics;
using System.Numerics;
using Kelvane.Content;
using Kelvane.Desktop.Cli;
using Kelvane.Platform;
using Raylib_cs;

namespace Kelvane.Desktop;

/// <summary>
/// The game in a window: rides the chosen level (level 1 without <c>--level</c>); a finished or
/// crashed ride shows its outcome and starts again. With <c>--replay</c> the recorded controls
/// ride at the replay's frame time and the run stops at the outcome, which
/// <c>--screenshot</c> and <c>--report</c> then capture.
/// </summary>
public static class GameMain
{
    internal static readonly (KeyCode Key, string Button)[] KeyButtons =
    {
        (KeyCode.UpArrow, TouchInput.MoveRight),
        (KeyCode.DownArrow, TouchInput.MoveLeft),
        (KeyCode.LeftArrow, TouchInput.GravityBack),
        (KeyCode.RightArrow, TouchInput.GravityForward),
    };

    public static int Run(GameOptions options, BackendOptions backendOptions, TextWriter output, TextWriter error, GameSettings? settings = null)
    {
        long started = Stopwatch.GetTimestamp();
        if (!options.TryResolveRide(error, out int level, out var replay)) return ExitCodes.BadInput;
        if (!options.TryLoadLevelFile(error, replay, ref level, out var levels)) return ExitCodes.BadInput;

        try
        {
            // Art and sounds are painted on other cores while the window opens.
            GameScene.Preload(options.Height, level, levels);
        }
        catch (LevelFormatException e)
        {
            error.WriteLine(e.Message);
            return ExitCodes.BadInput;
        }

        MemLog("before window");
        using var backend = new RaylibBackend(backendOptions);
        MemLog("window open");
        var engine = new Engine(backend.GameWidth, backend.GameHeight);
        Host.DesktopServices.StartHost(backend);
        bool stopAtOutcome = replay != null;
        var session = GameScene.Build(engine, (settings ?? new GameSettings()).SceneOptions(keepRuns: replay == null && levels == null) with { Level = level, Levels = levels, RestartAfterOutcome = !stopAtOutcome });
        MemLog("scene built");
        var controls = replay?.Expand();
        float fixedDt = replay?.Dt ?? 0f;
        var keysHeld = new bool[KeyButtons.Length];
        int frame = 0;
        bool ended = false;
        session.Ended += _ => ended = true;
        session.PageStarted += _ => Array.Clear(keysHeld);

        void Step(float dt, int ticks = 1)
        {
            backend.PollInput();
            if (controls != null) HoldReplay(frame < controls.Length ? controls[frame] : RideControls.None);
            MirrorKeysOnButtons(keysHeld);
            if (Raylib.IsKeyPressed(KeyboardKey.R) || Raylib.IsKeyPressed(KeyboardKey.Backspace)) session.Restart();
            for (int t = 0; t < ticks; t++) engine.Tick(dt);
            backend.Render(engine);
            frame++;
        }
        var clock = new FixedStepClock();

        if (options.BenchFrames is int n)
        {
            if (controls == null)
            {
                // Without a replay the benchmark rides level 1 on full gas.
                Input.InjectKey(KeyCode.UpArrow, true);
            }
            var stats = new FrameStats(n);
            double first = 0;
            for (int i = 0; i < n && !backend.QuitRequested; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Step(fixedDt > 0 ? fixedDt : 1f / 60f);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (i == 0) first = ms;
                else stats.Add(ms);
            }
            output.WriteLine(FormattableString.Invariant(
                $"bench: {backend.GameWidth}x{backend.GameHeight}, level {level}, {backend.SpritesDrawn} sprites drawn, first frame {first:F1} ms"));
            output.WriteLine(stats.Summary());
        }
        else
        {
            bool firstFrame = true;
            while (!backend.QuitRequested)
            {
                if (options.Frames is int limit && frame >= limit) break;
                if (stopAtOutcome && ended) break;
                // A player's ride ticks in equal steps, so it is kept as a replay that plays back exactly.
                if (fixedDt > 0) Step(fixedDt);
                else Step(clock.Step, clock.Advance(Raylib.GetFrameTime()));
                if (firstFrame)
                {
                    firstFrame = false;
                    using (var self = Process.GetCurrentProcess())
                    {
                        double sinceProcess = (DateTime.Now - self.StartTime).TotalMilliseconds;
                        Log.Info(FormattableString.Invariant($"First frame {sinceProcess:F0} ms after the process started ({Stopwatch.GetElapsedTime(started).TotalMilliseconds:F0} ms after Main)"));
                    }
                    MemLog("first frame");
                }
                HostBridge.DeliverPending();
            }
        }

        var outcome = session.LastOutcome;
        string state = outcome.State switch
        {
            RideState.Finished => "finished",
            RideState.Crashed => "crashed",
            _ => "riding",
        };
        output.WriteLine($"level {level}: {state}, time {outcome.LevelTime} s, frames {outcome.Frames}, steps {outcome.Steps}");

        // A replay's outcome is what a script asks about; a player's ride ends when they close the window.
        int code = replay == null ? ExitCodes.Finished
            : ExitCodes.Of(outcome.State == RideState.Finished, outcome.State == RideState.Crashed);
        if (options.Screenshot != null && !backend.SaveScreenshot(options.Screenshot)) code = ExitCodes.WriteFailed;
        if (options.Report != null
            && !RideReport.Of(session.Page, session.Camera, level, state, outcome.LevelTime, outcome.Frames, outcome.Steps).TryWrite(options.Report, error))
            code = ExitCodes.WriteFailed;
        return code;
    }

    internal static void MemLog(string when)
    {
        if (Environment.GetEnvironmentVariable("TRIALRIDGE_MEMLOG") != "1") return;
        using var self = Process.GetCurrentProcess();
        Log.Info($"mem {when}: managed {GC.GetTotalMemory(false) / 1048576} MB, rss {self.WorkingSet64 / 1048576} MB, peak {self.PeakWorkingSet64 / 1048576} MB");
    }

    private static void HoldReplay(RideControls c)
    {
        Input.InjectKey(KeyCode.UpArrow, (c & RideControls.Gas) != 0);
        Input.InjectKey(KeyCode.DownArrow, (c & RideControls.Reverse) != 0);
        Input.InjectKey(KeyCode.LeftArrow, (c & RideControls.LeanBack) != 0);
        Input.InjectKey(KeyCode.RightArrow, (c & RideControls.LeanForward) != 0);
    }

    /// <summary>
    /// Keys and the gamepad press the on-screen buttons too, so a desktop player hears the gas
    /// and sees the pressed controls; the physics reads key or button alike.
    /// </summary>
    internal static void MirrorKeysOnButtons(bool[] held)
    {
        var touch = TouchInput.Current;
        for (int i = 0; i < KeyButtons.Length; i++)
        {
            bool down = Input.GetKey(KeyButtons[i].Key);
            if (down == held[i]) continue;
            held[i] = down;
            if (down) touch.Press(KeyButtons[i].Button);
            else touch.Release(KeyButtons[i].Button);
        }
    }
}
