using System.Diagnostics;
using System.Text;
using Kelvane.Content;
using SkiaSharp;

namespace Kelvane.Desktop.Tests.EndToEnd;

/// <summary>The play page in a real window: a recorded run paused with P and resumed by its button, a crash, and the pages they lead to.</summary>
[Collection(SharedStaticsCollection.Name)]
public sealed class PlayPageWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("trialridge-play-e2e-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private static void Need()
    {
        Skip.If(!ProgramRunner.HasDisplay, "skipped: no DISPLAY (start Xvfb to run the window tests)");
        Skip.If(ProgramRunner.Which("xdotool") == null, "skipped: xdotool not installed");
    }

    /// <summary>A key held for a few frames, so the program's per-frame poll sees the press.</summary>
    private static void Press(string key)
    {
        ProgramRunner.Xdotool($"keydown {key}");
        Thread.Sleep(120);
        ProgramRunner.Xdotool($"keyup {key}");
    }

    /// <summary>Presses F12 and returns the picture it saved into the data folder.</summary>
    private SKBitmap Screenshot()
    {
        var before = Directory.GetFiles(_dir, "screenshot-*.png").ToHashSet();
        Press("F12");
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            var added = Directory.GetFiles(_dir, "screenshot-*.png").Where(f => !before.Contains(f)).ToList();
            if (added.Count > 0)
            {
                Thread.Sleep(200);
                return SKBitmap.Decode(added[0]);
            }
            Thread.Sleep(50);
        }
        throw new TimeoutException("F12 saved no screenshot");
    }

    /// <summary>How many sampled pixels of a rectangle have the pause panel's cream colour.</summary>
    private static int Cream(SKBitmap bmp, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y += 6)
            for (int x = x0; x < x1; x += 6)
            {
                var c = bmp.GetPixel(x, y);
                if (c.Red > 230 && c.Green > 200 && c.Blue > 120 && c.Blue < 225) n++;
            }
        return n;
    }

    [SkippableFact]
    public void A_recorded_run_paused_with_p_and_resumed_finishes_on_the_win_page()
    {
        Need();
        // Level 1 on gas alone: a run that a pause at any moment leaves on course. (The level's
        // own recorded run leans, and the rider's lean clip goes on during a pause, so a pause
        // can change where that run ends.)
        string run = Path.Combine(_dir, "gas.replay");
        File.WriteAllText(run, "level 1\ndt 0.016666668\n1200 U\n");
        var log = new StringBuilder();
        using var p = ProgramRunner.Start($"--data-dir \"{_dir}\" --replay \"{run}\"", log);
        try
        {
            string window = ProgramRunner.WaitForWindow(p);
            WindowGameTests.FocusWindow(window);
            Assert.True(ProgramRunner.WaitFor(log, "page MainPage", 20, p), log.ToString());
            Thread.Sleep(1200);
            Press("p");
            Thread.Sleep(900);
            using (var paused = Screenshot())
            {
                Assert.True(Cream(paused, 160, 60, 640, 210) > 500, "no pause panel in the strip at the top of the picture: " + log);
                File.Copy(Directory.GetFiles(_dir, "screenshot-*.png").Max()!, Path.Combine(Path.GetTempPath(), "trialridge-paused.png"), true);
            }
            // The panel's resume button, the last of its four.
            ProgramRunner.Click(window, 577, 167);
            Assert.True(ProgramRunner.WaitFor(log, "page WinPage", 30, p), log.ToString());
            Thread.Sleep(300);
            using (var win = Screenshot())
                File.Copy(Directory.GetFiles(_dir, "screenshot-*.png").Max()!, Path.Combine(Path.GetTempPath(), "trialridge-winpage.png"), true);
            ProgramRunner.Tap(window, "Escape");
            Assert.True(p.WaitForExit(15_000), "Esc did not end the program");
            p.WaitForExit();
            string text;
            lock (log) text = log.ToString();
            Assert.Matches(@"level 1: finished, time \d+ s", text);
            Assert.Contains("unlocked 2", text);
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
    }

    [SkippableFact]
    public void A_crash_run_lands_on_the_game_over_page()
    {
        Need();
        string replay = Path.Combine(_dir, "crash.replay");
        File.WriteAllText(replay, "level 3\ndt 0.016666668\n900 UL\n");
        var log = new StringBuilder();
        using var p = ProgramRunner.Start($"--data-dir \"{_dir}\" --replay \"{replay}\"", log);
        try
        {
            string window = ProgramRunner.WaitForWindow(p);
            Assert.True(ProgramRunner.WaitFor(log, "page OverPage", 40, p), log.ToString());
            ProgramRunner.Tap(window, "Escape");
            Assert.True(p.WaitForExit(15_000), "Esc did not end the program");
            p.WaitForExit();
            string text;
            lock (log) text = log.ToString();
            Assert.Contains("level 3: crashed", text);
            Assert.Contains("unlocked 1,", text);
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
    }
}
