/*
 * Checks drawing, screenshots and input from outside the process: the tests start the program with
 * --demo through ProgramRunner and judge it by exit code, log and image files. The drawing test
 * also builds a camera in its own process, so that world positions can be turned into screenshot
 * pixels. The keyboard and mouse tests drive the window with xdotool, end it with Escape, and kill
 * it in a finally block if it is still running.
 */
using System.Diagnostics;
using System.Numerics;
using Kelvane.Desktop;
using Kelvane.Platform;
using SkiaSharp;
using Xunit.Abstractions;

namespace Kelvane.Desktop.Tests.Backend;

/// <summary>
/// Runs the built program in a real window on the demo scene and reads its screenshot. Needs a
/// display (CI starts Xvfb); skipped without one.
/// </summary>
[Collection(SharedStaticsCollection.Name)]
public class WindowTests
{
    /// <summary>
    /// RunProgram copies the program's log here, so xunit shows it with the test's result.
    /// </summary>
    private readonly ITestOutputHelper _output;

    public WindowTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// Expected wherever nothing is drawn, and the base of the half-alpha check: pure red over it
    /// gives ((255 + 135) / 2, 204 / 2, 242 / 2) = (195, 102, 121).
    /// </summary>
    private static readonly SKColor Sky = new(135, 204, 242);

    [SkippableTheory]
    [InlineData(800, 480)]
    [InlineData(1000, 600)]
    public void Demo_scene_draws_upright_with_the_right_frames_tints_and_clip(int width, int height)
    {
        // Skip.If throws, so nothing below runs and the test is reported as skipped, not as
        // passed.
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "skipped: no DISPLAY");
        string shot = Path.Combine(Path.GetTempPath(), $"trialridge-{Guid.NewGuid():N}.png");
        try
        {
            // No key is sent in this test, so the frame limit has to end the run.
            var (code, log) = RunProgram($"--width {width} --height {height} --frames 30 --screenshot {shot}");
            Assert.True(code == 0, $"exit {code}: {log}");
            using var bmp = SKBitmap.Decode(shot);
            Assert.NotNull(bmp);
            Assert.Equal(width, bmp.Width);
            Assert.Equal(height, bmp.Height);

            // Constructed for its side effects only, before the scene object and camera; the
            // instance is not kept. The shared-statics collection keeps xunit from running this
            // class in parallel with others in that collection.
            new Engine(width, height);
            var cam = new SceneObject("cam").AddComponent<Camera>();
            // Both window sizes have the ratio 5:3, so the same world positions can be probed in
            // either.
            cam.aspect = (float)width / height;
            var view = WorldView.From(cam, width, height);
            // Goes through the renderer's own WorldView, then truncates to the pixel that contains
            // the point. WorldToPixel counts y from the top, as the bitmap does, so no flip is
            // needed.
            SKColor At(float wx, float wy)
            {
                var p = view.WorldToPixel(new Vector2(wx, wy));
                return bmp.GetPixel((int)p.X, (int)p.Y);
            }
            var red = new SKColor(220, 20, 20);

            // "F" at (−2.8, 1.2), 0.8 × 1.12: top bar full width, middle bar shorter, stem on the left.
            ProgramRunner.AssertNear(red, At(-2.45f, 1.70f), "F top bar, right end");
            // The sprite covers x −3.2..−2.4 and y 0.64..1.76, so this probe sits just inside its
            // bottom-left corner. An F drawn upside down would put its long bar on the sky probe
            // at the bottom right, and a mirrored one would leave sky here.
            ProgramRunner.AssertNear(red, At(-3.15f, 0.70f), "F stem, bottom");
            ProgramRunner.AssertNear(Sky, At(-2.45f, 0.70f), "below the F's bars on the right");
            ProgramRunner.AssertNear(red, At(-2.60f, 1.20f), "F middle bar");
            ProgramRunner.AssertNear(Sky, At(-2.45f, 1.20f), "past the F's middle bar");

            // Sheet frames: top-left red, top-right green, bottom-left blue, bottom-right yellow.
            ProgramRunner.AssertNear(new SKColor(255, 0, 0), At(-1.6f, 1.6f), "frame top-left");
            ProgramRunner.AssertNear(new SKColor(0, 255, 0), At(-0.8f, 1.6f), "frame top-right");
            ProgramRunner.AssertNear(new SKColor(0, 0, 255), At(0.0f, 1.6f), "frame bottom-left");
            ProgramRunner.AssertNear(new SKColor(255, 255, 0), At(0.8f, 1.6f), "frame bottom-right");

            // A 90° CCW parent puts its child's +x offset above it.
            ProgramRunner.AssertNear(new SKColor(255, 0, 255), At(2.2f, 1.6f), "rotated child");
            ProgramRunner.AssertNear(Sky, At(2.8f, 1.0f), "where an unrotated child would be");

            // Red at half alpha over the sky.
            ProgramRunner.AssertNear(new SKColor(195, 102, 121), At(-2.8f, -1.5f), "half-transparent tint");

            // Clipped to x 2.2..2.8: the middle shows, the sprite's ends do not.
            ProgramRunner.AssertNear(new SKColor(0, 153, 0), At(2.5f, -1.5f), "inside the clip");
            // Both outer probes lie 0.25 units beyond the clip: 2.2 − 0.25 = 1.95 and 2.8 + 0.25 =
            // 3.05.
            ProgramRunner.AssertNear(Sky, At(1.95f, -1.5f), "left of the clip");
            ProgramRunner.AssertNear(Sky, At(3.05f, -1.5f), "right of the clip");

            // Past the texture's edge: a texture of its own, clamped, not a neighbour in the atlas.
            ProgramRunner.AssertNear(new SKColor(0, 255, 0), At(3.65f, 0.2f), "sampled past the right edge");
            ProgramRunner.AssertNear(new SKColor(0, 255, 255), At(-2.8f, 0.2f), "texture repainted after its first upload");

            ProgramRunner.AssertNear(Sky, bmp.GetPixel(width - 5, height - 5), "empty corner");
        }
        finally
        {
            // The file is missing when the program failed before saving it.
            if (File.Exists(shot)) File.Delete(shot);
        }
    }

    [SkippableFact]
    public void Screenshot_to_an_unwritable_place_fails_with_a_message()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "skipped: no DISPLAY");
        // Linux lets nobody create folders in /proc, not even root, so saving fails whichever user
        // runs the test. The expected exit code is 1, as for a report that cannot be written;
        // refused arguments give 2.
        var (code, log) = RunProgram("--frames 2 --screenshot /proc/no-such-dir/shot.png");
        Assert.Equal(1, code);
        Assert.Contains("Screenshot not saved", log);
    }

    [SkippableFact]
    public void F12_saves_one_screenshot_into_the_data_folder_only_and_Esc_quits()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "skipped: no DISPLAY");
        Skip.If(ProgramRunner.Which("xdotool") == null, "skipped: xdotool not installed");
        string dataDir = Path.Combine(Path.GetTempPath(), $"trialridge-{Guid.NewGuid():N}");
        // The window library's own F12 screenshot would land in the working folder.
        string workDir = dataDir + "-cwd";
        Directory.CreateDirectory(workDir);
        using var p = ProgramRunner.Start($"--demo --data-dir {dataDir}", workingDirectory: workDir);
        try
        {
            string window = ProgramRunner.WaitForWindow(p);
            // Held across a few frames: a press and release inside one frame is not a press.
            ProgramRunner.Tap(window, "F12");
            var deadline = DateTime.UtcNow.AddSeconds(10);
            // The test does not create dataDir, so Directory.Exists has to come before GetFiles,
            // which throws on a missing folder. After ten seconds the loop simply ends and the
            // assertion below reports the missing file.
            while (DateTime.UtcNow < deadline && !(Directory.Exists(dataDir) && Directory.GetFiles(dataDir, "screenshot-*.png").Length > 0))
                Thread.Sleep(100);
            Assert.Single(Directory.GetFiles(dataDir, "screenshot-*.png"));
            using (var bmp = SKBitmap.Decode(Directory.GetFiles(dataDir, "screenshot-*.png")[0]))
                Assert.Equal((800, 480), (bmp.Width, bmp.Height));

            ProgramRunner.Tap(window, "Escape");
            Assert.True(p.WaitForExit(10_000), "Esc did not end the program");
            Assert.Equal(0, p.ExitCode);
            // Counted again once the program has ended, so that a file written late is seen too:
            // nothing in the working folder, and still a single PNG of whatever name in the data
            // folder.
            Assert.Empty(Directory.GetFiles(workDir));
            Assert.Single(Directory.GetFiles(dataDir, "*.png"));
        }
        finally
        {
            // Stop the process before removing its folders. It is still running here only if
            // something above failed.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
            Directory.Delete(workDir, true);
        }
    }

    [SkippableFact]
    public void A_click_in_a_resized_window_reaches_the_sprite_under_it_through_the_letterbox()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "skipped: no DISPLAY");
        Skip.If(ProgramRunner.Which("xdotool") == null, "skipped: xdotool not installed");
        var log = new System.Text.StringBuilder();
        // The log fills while the program runs, so it is read under a lock on the builder itself.
        using var p = StartProgram("", log);
        try
        {
            string window = ProgramRunner.WaitForWindow(p);
            // 1000 × 800 shows the 800 × 480 game screen at 1.25×, with 100-pixel bars above and below.
            ProgramRunner.Xdotool($"windowmove --sync {window} 0 0");
            ProgramRunner.Xdotool($"windowsize --sync {window} 1000 800");
            // Gives the program time to take up the new size; clicks sent earlier could be mapped
            // with the old one.
            Thread.Sleep(500);

            ProgramRunner.Click(window, 150, 50);     // on the top bar: no tap
            // Take off the top bar, then divide by the scale: (400 / 1.25, (200 − 100) / 1.25) =
            // (320, 80).
            ProgramRunner.Click(window, 400, 200);    // frame 1 at game pixel (320, 80)
            ProgramRunner.Click(window, 600, 200);    // frame 3 at game pixel (480, 80)
            Thread.Sleep(300);
            ProgramRunner.Tap(window, "Escape");
            Assert.True(p.WaitForExit(10_000), "Esc did not end the program");

            string text;
            lock (log) text = log.ToString();
            // Keeps the text after "Demo: ", which is 6 characters long, and drops other log
            // lines. The whole list is compared in order, so a click on the bar that got through
            // would show up as an extra entry.
            var taps = text.Split('\n').Where(l => l.Contains("Demo: ")).Select(l => l[(l.IndexOf("Demo: ", StringComparison.Ordinal) + 6)..].Trim()).ToArray();
            Assert.Equal(new[] { "pressed Frame1", "released Frame1", "pressed Frame3", "released Frame3" }, taps);
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
    }

    /// <summary>
    /// Waits for the program to end and writes the log out before returning, so it is there even
    /// when the caller's assertion fails.
    /// </summary>
    private (int Code, string Log) RunProgram(string arguments)
    {
        var result = ProgramRunner.Run("--demo " + arguments);
        _output.WriteLine(result.Log);
        return result;
    }

    /// <summary>
    /// Returns while the program is still running; the caller must end and dispose it.
    /// </summary>
    private static System.Diagnostics.Process StartProgram(string arguments, System.Text.StringBuilder? log = null) =>
        ProgramRunner.Start("--demo " + arguments, log);
}
