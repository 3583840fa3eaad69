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
    private static readonly (KeyCode Key, string Button)[] KeyButtons =
    {
        (KeyCode.UpArrow, TouchInput.MoveRight),
        (KeyCode.DownArrow, TouchInput.MoveLeft),
        (KeyCode.LeftArrow, TouchInput.GravityBack),
        (KeyCode.RightArrow, TouchInput.GravityForward),
    };

    public static int Run(GameOptions options, BackendOptions backendOptions, TextWriter output, TextWriter error)
    {
        if (!options.TryResolveRide(error, out int level, out var replay)) return 2;

        try
        {
            // Art and sounds are painted on other cores while the window opens.
            GameScene.Preload(options.Height, level);
        }
        catch (LevelFormatException e)
        {
            error.WriteLine(e.Message);
            return 2;
        }

        MemLog("before window");
        using var backend = new RaylibBackend(backendOptions);
        MemLog("window open");
        var engine = new Engine(backend.GameWidth, backend.GameHeight);
        bool stopAtOutcome = replay != null;
        var session = GameScene.Build(engine, new GameSceneOptions { Level = level, RestartAfterOutcome = !stopAtOutcome });
        MemLog("scene built");
        var controls = replay?.Expand();
        float fixedDt = replay?.Dt ?? 0f;
        var keysHeld = new bool[KeyButtons.Length];
        int frame = 0;
        bool ended = false;
        session.Ended += _ => ended = true;
        session.PageStarted += _ => Array.Clear(keysHeld);

        void Step(float dt)
        {
            backend.PollInput();
            if (controls != null) HoldReplay(frame < controls.Length ? controls[frame] : RideControls.None);
            MirrorKeysOnButtons(keysHeld);
            if (Raylib.IsKeyPressed(KeyboardKey.R) || Raylib.IsKeyPressed(KeyboardKey.Backspace)) session.Restart();
            engine.Tick(dt);
            backend.Render(engine);
            frame++;
        }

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
                float dt = fixedDt > 0 ? fixedDt : Math.Clamp(backend.FrameTime, 0f, RaylibBackend.MaxFrameTime);
                Step(dt);
                if (firstFrame)
                {
                    firstFrame = false;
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

        int code = 0;
        if (options.Screenshot != null && !backend.SaveScreenshot(options.Screenshot)) code = 1;
        if (options.Report != null && !Report(session, level, state, outcome).TryWrite(options.Report, error)) code = 1;
        return code;
    }

    private static void MemLog(string when)
    {
        if (Environment.GetEnvironmentVariable("TRIALRIDGE_MEMLOG") != "1") return;
        using var self = Process.GetCurrentProcess();
        double ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
        Log.Info($"mem {when} at {ms:F0} ms: managed {GC.GetTotalMemory(false) / 1048576} MB (committed {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576} MB), rss {self.WorkingSet64 / 1048576} MB, peak {self.PeakWorkingSet64 / 1048576} MB");
    }

    private static RideReport Report(GameSession session, int level, string state, RideOutcome outcome)
    {
        var sync = session.Page.bikeSync;
        var body = sync?.mc_bike;
        float bx = 0, by = 0;
        float[] bodyScreen = { -1, -1 }, back = { -1, -1 }, front = { -1, -1 };
        float[] OnScreen(Kelvane.Core.Display.DisplayObject? node)
        {
            if (node == null || node.sceneObject.IsDestroyed) return new float[] { -1, -1 };
            var s = session.Camera.WorldToScreenPoint(node.sceneObject.position);
            return new[] { s.X, Screen.height - s.Y };
        }
        if (body != null && !body.sceneObject.IsDestroyed)
        {
            bx = body.x + (session.Page.mc_level_?.mc_bike?.x ?? 0);
            by = body.y + (session.Page.mc_level_?.mc_bike?.y ?? 0);
            bodyScreen = OnScreen(body);
            back = OnScreen(sync!.mc_back_wheel);
            front = OnScreen(sync.mc_forward_wheel);
        }
        return new RideReport
        {
            Level = level,
            Outcome = state,
            LevelTime = outcome.LevelTime,
            Frames = outcome.Frames,
            Steps = outcome.Steps,
            BikeX = bx,
            BikeY = by,
            BikeScreenX = bodyScreen[0],
            BikeScreenY = bodyScreen[1],
            BackWheelScreen = back,
            FrontWheelScreen = front,
        };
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
    private static void MirrorKeysOnButtons(bool[] held)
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
