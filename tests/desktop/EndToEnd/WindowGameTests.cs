using Kelvane.Content;
using Kelvane.Content.Levels;
using Kelvane.Game.Formats;
using Kelvane.Testing;
using SkiaSharp;

namespace Kelvane.Desktop.Tests.EndToEnd;

/// <summary>
/// The real program in a real window, as a player runs it. Needs a display (CI starts Xvfb)
/// and xdotool for the key test; without them the tests are skipped with the reason.
/// </summary>
[Collection(SharedStaticsCollection.Name)]
public class WindowGameTests
{
    private static void NeedDisplay() => Skip.If(!ProgramRunner.HasDisplay, "skipped: no DISPLAY (start Xvfb to run the window tests)");

    [SkippableFact]
    public void A_recorded_run_in_the_window_finishes_and_its_picture_shows_sky_terrain_and_bike()
    {
        NeedDisplay();
        var replay = Replay.Load(LevelTemplates.ReplayPath(1));
        string dir = Path.Combine(Path.GetTempPath(), $"trialridge-e2e-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        string shot = Path.Combine(dir, "out.png"), report = Path.Combine(dir, "report.json");
        try
        {
            var (code, log) = ProgramRunner.Run(
                $"--data-dir \"{dir}\" --level 1 --replay \"{LevelTemplates.ReplayPath(1)}\" --screenshot \"{shot}\" --report \"{report}\"");

            Assert.True(code == 0, log);
            var r = RideReport.Read(report);
            RecordedRuns.AssertRecordedEnd(replay, r.Outcome == "finished", r.LevelTime, r.StateHash, log);

            using var bmp = SKBitmap.Decode(shot);
            Assert.Equal((800, 480), (bmp.Width, bmp.Height));
            // Sky: blue above the bike, along a band under the head-up display.
            int blue = 0;
            for (int x = 20; x < 780; x += 40)
            {
                var c = bmp.GetPixel(x, 75);
                if (c.Blue > c.Red + 30) blue++;
            }
            Assert.True(blue >= 12, $"only {blue} of 19 sky samples are blue");
            // Terrain: brown earth in the lower part of the picture.
            int earth = 0;
            for (int y = 320; y < 480; y += 8)
                for (int x = 10; x < 800; x += 20)
                {
                    var c = bmp.GetPixel(x, y);
                    if (c.Red > c.Blue + 40 && c.Red > c.Green + 10) earth++;
                }
            Assert.True(earth >= 40, $"only {earth} earth samples in the lower part of the picture");
            // The bike: a black tyre ring around each wheel centre the program reports.
            // The banner or the bike body may cover part of a wheel, so each needs only a fifth.
            var (backDark, backTotal) = TyreSamples(bmp, r.BackWheelScreen);
            var (frontDark, frontTotal) = TyreSamples(bmp, r.FrontWheelScreen);
            Assert.True(backDark * 5 >= backTotal && frontDark * 5 >= frontTotal && (backDark + frontDark) * 5 >= (backTotal + frontTotal) * 2,
                $"tyre samples dark: back {backDark} of {backTotal}, front {frontDark} of {frontTotal}");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [SkippableTheory]
    // One level of each theme, where the camera shows terrain edges, props and the sky.
    [InlineData(2, 150)]
    [InlineData(3, 300)]
    [InlineData(6, 420)]
    [InlineData(8, 480)]
    public void Leaving_out_hidden_and_clear_parts_of_sprites_leaves_the_picture_as_it_was(int level, int frames)
    {
        NeedDisplay();
        // Drawn in the window, where sampling does not depend on where a quad is cut, so the
        // two pictures must be the same to the bit.
        var (differing, worst) = CompareRideShots(level, frames,
            new() { ["TRIALRIDGE_WHOLE_SPRITES"] = "1", ["TRIALRIDGE_DRAW_IN_WINDOW"] = "1" },
            new() { ["TRIALRIDGE_WHOLE_SPRITES"] = "0", ["TRIALRIDGE_DRAW_IN_WINDOW"] = "1" });
        Assert.True(differing == 0, $"{differing} pixels differ, by up to {worst}");
    }

    [SkippableTheory]
    // Level 8 shows the on-screen controls drawn smaller than painted and the sky above its
    // background drawn larger; level 6 has the most filtered scenery.
    [InlineData(6, 420)]
    [InlineData(8, 640)]
    public void The_offscreen_frame_shows_the_picture_drawn_straight_into_the_window(int level, int frames)
    {
        NeedDisplay();
        // The software renderer's fast path filters in 8 bits: a few levels off, no more.
        var (differing, worst) = CompareRideShots(level, frames,
            new() { ["TRIALRIDGE_DRAW_IN_WINDOW"] = "1" }, new() { ["TRIALRIDGE_DRAW_IN_WINDOW"] = "0" });
        Assert.True(worst <= 8, $"{differing} pixels differ, by up to {worst}");
    }

    // Screenshots of one recorded ride at a frame, drawn with two environments: how many pixels differ, and by how much at most.
    private static (int Differing, int Worst) CompareRideShots(int level, int frames, Dictionary<string, string> first, Dictionary<string, string> second)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"trialridge-e2e-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            SKBitmap Shot(string name, Dictionary<string, string> env)
            {
                string shot = Path.Combine(dir, name);
                var (code, log) = ProgramRunner.Run(
                    $"--data-dir \"{Path.Combine(dir, name + "-data")}\" --level {level} --replay \"{LevelTemplates.ReplayPath(level)}\" --frames {frames} --screenshot \"{shot}\"",
                    env);
                Assert.True(code is 0 or 4, log);
                return SKBitmap.Decode(shot);
            }
            using var a = Shot("first.png", first);
            using var b = Shot("second.png", second);
            Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
            // Two blank or half-drawn frames would compare equal: the reference must show the ride.
            Assert.True(Colours(a) > 1000, $"level {level}'s first picture holds only {Colours(a)} colours");
            int differing = 0, worst = 0;
            for (int y = 0; y < a.Height; y++)
                for (int x = 0; x < a.Width; x++)
                {
                    SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                    int d = Math.Max(Math.Abs(p.Red - q.Red), Math.Max(Math.Abs(p.Green - q.Green), Math.Abs(p.Blue - q.Blue)));
                    if (d == 0) continue;
                    differing++;
                    worst = Math.Max(worst, d);
                }
            return (differing, worst);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>Distinct colours among every other pixel of every other row: a drawn level has thousands, a cleared frame one.</summary>
    private static int Colours(SKBitmap bmp)
    {
        var seen = new HashSet<uint>();
        for (int y = 0; y < bmp.Height; y += 2)
            for (int x = 0; x < bmp.Width; x += 2)
                seen.Add((uint)bmp.GetPixel(x, y));
        return seen.Count;
    }

    [SkippableFact]
    public void Every_recorded_run_ends_in_the_window_in_its_recorded_final_state()
    {
        NeedDisplay();
        string dir = Path.Combine(Path.GetTempPath(), $"trialridge-e2e-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            // The windows ride at the replay's 60 Hz, so the eight run side by side.
            var rides = RecordedRuns.Levels.Select(d => (int)d[0]).Select(level => Task.Run(() =>
            {
                string report = Path.Combine(dir, $"report{level}.json");
                var (code, log) = ProgramRunner.Run(
                    $"--data-dir \"{dir}\" --replay \"{LevelTemplates.ReplayPath(level)}\" --report \"{report}\"");
                return (level, code, log, report);
            })).ToArray();
            foreach (var (level, code, log, report) in Task.WhenAll(rides).Result)
            {
                Assert.True(code == 0, $"level {level}: {log}");
                var r = RideReport.Read(report);
                RecordedRuns.AssertRecordedEnd(RecordedRuns.Load(level), r.Outcome == "finished", r.LevelTime, r.StateHash, log);
                // The headless ride reports the same end, on the same 800 × 480 game screen.
                string headless = Path.Combine(dir, $"headless{level}.json");
                var (hcode, hlog) = ProgramRunner.Run($"--headless --replay \"{LevelTemplates.ReplayPath(level)}\" --report \"{headless}\"");
                Assert.True(hcode == 0, hlog);
                Assert.Equal(File.ReadAllText(report), File.ReadAllText(headless));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [SkippableFact]
    public void In_a_deep_wheelie_the_fork_still_reaches_the_front_hub()
    {
        NeedDisplay();
        string dir = Path.Combine(Path.GetTempPath(), $"trialridge-e2e-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        string shot = Path.Combine(dir, "wheelie.png"), report = Path.Combine(dir, "report.json"), run = Path.Combine(dir, "wheelie.replay");
        try
        {
            // A short run-up, then gas with lean back until the front is high in the air.
            File.WriteAllText(run, "level 1\ndt 0.016666668\n16 U\n60 UL\n");
            // The window shows pages before the ride starts: a first run finds how many frames.
            var (code, log) = ProgramRunner.Run($"--data-dir \"{dir}\" --level 1 --replay \"{run}\" --frames 40 --report \"{report}\"");
            int before = 40 - RideReport.Read(report).Frames;
            const int WheelieFrame = 64;
            (code, log) = ProgramRunner.Run(
                $"--data-dir \"{dir}\" --level 1 --replay \"{run}\" --frames {before + WheelieFrame} --screenshot \"{shot}\" --report \"{report}\"");
            // Stopped mid-ride: no outcome yet.
            Assert.True(code == 4, log);
            var r = RideReport.Read(report);
            Assert.Equal(WheelieFrame, r.Frames);
            Assert.True(r.BikeRotation < -30, $"not a deep wheelie: the bike is turned {r.BikeRotation:0} degrees");

            using var bmp = SKBitmap.Decode(shot);
            var hub = r.FrontWheelScreen;
            // The fork's gold slider ends at the axle: some of its pixels lie right around the hub.
            int gold = 0;
            for (int dy = -7; dy <= 7; dy++)
                for (int dx = -7; dx <= 7; dx++)
                {
                    if (dx * dx + dy * dy > 49) continue;
                    var c = bmp.GetPixel((int)MathF.Round(hub[0]) + dx, (int)MathF.Round(hub[1]) + dy);
                    if (c.Red > 170 && c.Green is > 110 and < 215 && c.Blue < 120 && c.Red - c.Blue > 90) gold++;
                }
            Assert.True(gold >= 4, $"only {gold} fork-coloured pixels within 7 px of the front hub at ({hub[0]:0}, {hub[1]:0})");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [SkippableFact]
    public void Holding_the_real_up_key_rides_the_bike_forward()
    {
        NeedDisplay();
        Skip.If(ProgramRunner.Which("xdotool") == null, "skipped: xdotool not installed");
        string dir = Path.Combine(Path.GetTempPath(), $"trialridge-e2e-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        string report = Path.Combine(dir, "report.json");
        using var p = ProgramRunner.Start($"--data-dir \"{dir}\" --level 1 --report \"{report}\"");
        try
        {
            string window = ProgramRunner.WaitForWindow(p);
            FocusWindow(window);
            // XTest key events go to the focused window; --window would send synthetic ones that GLFW ignores.
            ProgramRunner.Xdotool("keydown Up");
            Thread.Sleep(3000);
            ProgramRunner.Xdotool("keyup Up");
            Thread.Sleep(200);
            ProgramRunner.Tap(window, "Escape");
            Assert.True(p.WaitForExit(15_000), "Esc did not end the program");
            Assert.Equal(0, p.ExitCode);

            var r = RideReport.Read(report);
            Assert.True(r.BikeX > 600, $"the bike only got to x {r.BikeX} after 3 s of gas");
            Assert.True(r.LevelTime >= 1);
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Gives the window the keyboard focus and waits until X reports it. Without a window
    /// manager only focusing works; with one, activating raises the window too.
    /// </summary>
    internal static void FocusWindow(string window)
    {
        for (int attempt = 0; attempt < 20; attempt++)
        {
            ProgramRunner.Xdotool($"windowactivate --sync {window}");
            ProgramRunner.Xdotool($"windowfocus --sync {window}");
            if (ProgramRunner.Xdotool("getwindowfocus").Output.Trim() == window) return;
            Thread.Sleep(100);
        }
        Assert.Fail($"window {window} never got the keyboard focus");
    }

    /// <summary>How many points of a circle just inside the tyre's outer edge are dark rubber.</summary>
    private static (int Dark, int Total) TyreSamples(SKBitmap bmp, float[] centre)
    {
        Assert.InRange(centre[0], 0, bmp.Width);
        Assert.InRange(centre[1], 0, bmp.Height);
        int dark = 0, total = 0;
        for (int k = 0; k < 24; k++)
        {
            double a = Math.PI * 2 * k / 24;
            int x = (int)Math.Round(centre[0] + Math.Cos(a) * 30), y = (int)Math.Round(centre[1] + Math.Sin(a) * 30);
            if (x < 0 || y < 0 || x >= bmp.Width || y >= bmp.Height) continue;
            total++;
            var c = bmp.GetPixel(x, y);
            if (c.Red < 80 && c.Green < 80 && c.Blue < 80) dark++;
        }
        return (dark, total);
    }
}
