using System.Diagnostics;
using System.Text;
using SkiaSharp;

namespace Kelvane.Desktop.Tests.EndToEnd;

/// <summary>Level 1 finished twice in the real window: the second ride has the first as its ghost.</summary>
[Collection(SharedStaticsCollection.Name)]
public sealed class GhostWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("trialridge-ghost-e2e-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>Rides level 1 on full gas for <paramref name="frames"/> frames, with a screenshot at the end when <paramref name="shot"/> is given.</summary>
    private string Ride(string? shot, int frames)
    {
        var log = new StringBuilder();
        string extra = $"--frames {frames}" + (shot != null ? $" --screenshot \"{shot}\"" : "");
        using var p = ProgramRunner.Start($"--data-dir \"{_dir}\" --level 1 {extra}", log);
        try
        {
            string window = ProgramRunner.WaitForWindow(p);
            WindowGameTests.FocusWindow(window);
            Assert.True(ProgramRunner.WaitFor(log, "page MainPage", 20, p), log.ToString());
            ProgramRunner.Xdotool("keydown Up");
            bool ended = p.WaitForExit(60_000);
            lock (log) Assert.True(ended, "the program did not end: " + log);
            ProgramRunner.Xdotool("keyup Up");
            p.WaitForExit();
            lock (log) return log.ToString();
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
    }

    /// <summary>Pixels of the readout's dark outline in the box under the level panel, where the sky is light.</summary>
    private static int ReadoutInk(string png)
    {
        using var bmp = SKBitmap.Decode(png);
        int ink = 0;
        for (int y = 66; y < 108; y++)
            for (int x = 330; x < 470; x++)
            {
                var c = bmp.GetPixel(x, y);
                if (c.Red < 60 && c.Green < 70 && c.Blue < 110) ink++;
            }
        return ink;
    }

    [SkippableFact]
    public void The_second_ride_of_a_level_has_the_first_as_a_translucent_ghost_and_the_readout()
    {
        Skip.If(!ProgramRunner.HasDisplay, "skipped: no DISPLAY (start Xvfb to run the window tests)");
        Skip.If(ProgramRunner.Which("xdotool") == null, "skipped: xdotool not installed");

        // 900 frames are 15 s of game time or more: the full-gas ride finishes in about 6.
        string first = Ride(null, 900);
        Assert.Contains("a new best run", first);
        Assert.Contains("page WinPage", first);
        Assert.DoesNotContain("ghost:", first);
        Assert.True(File.Exists(Path.Combine(_dir, "runs", "level1.replay")));

        string shot = Path.Combine(_dir, "second.png");
        string second = Ride(shot, 150);
        Assert.Contains("ghost: level 1's best run rides along", second);
        Assert.True(ReadoutInk(shot) > 30, $"no readout under the level panel ({ReadoutInk(shot)} outline pixels)");

        // Switched off in the settings, the third ride has neither.
        File.WriteAllText(Path.Combine(_dir, "settings.ini"), "ghost = off\n");
        string noGhost = Path.Combine(_dir, "third.png");
        string third = Ride(noGhost, 150);
        Assert.DoesNotContain("ghost:", third);
        Assert.True(ReadoutInk(noGhost) < 5, $"{ReadoutInk(noGhost)} outline pixels without a ghost");
    }
}
