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
public class WindowTests
{
    private readonly ITestOutputHelper _output;

    public WindowTests(ITestOutputHelper output) => _output = output;

    private static readonly SKColor Sky = new(135, 204, 242);

    [SkippableTheory]
    [InlineData(800, 480)]
    [InlineData(1000, 600)]
    public void Demo_scene_draws_upright_with_the_right_frames_tints_and_clip(int width, int height)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "skipped: no DISPLAY");
        string shot = Path.Combine(Path.GetTempPath(), $"trialridge-{Guid.NewGuid():N}.png");
        try
        {
            var (code, log) = RunProgram($"--width {width} --height {height} --frames 30 --screenshot {shot}");
            Assert.True(code == 0, $"exit {code}: {log}");
            using var bmp = SKBitmap.Decode(shot);
            Assert.NotNull(bmp);
            Assert.Equal(width, bmp.Width);
            Assert.Equal(height, bmp.Height);

            new Engine(width, height);
            var cam = new SceneObject("cam").AddComponent<Camera>();
            cam.aspect = (float)width / height;
            var view = WorldView.From(cam, width, height);
            SKColor At(float wx, float wy)
            {
                var p = view.WorldToPixel(new Vector2(wx, wy));
                return bmp.GetPixel((int)p.X, (int)p.Y);
            }
            var red = new SKColor(220, 20, 20);

            // "F" at (−2.8, 1.2), 0.8 × 1.12: top bar full width, middle bar shorter, stem on the left.
            AssertNear(red, At(-2.45f, 1.70f), "F top bar, right end");
            AssertNear(red, At(-3.15f, 0.70f), "F stem, bottom");
            AssertNear(Sky, At(-2.45f, 0.70f), "below the F's bars on the right");
            AssertNear(red, At(-2.60f, 1.20f), "F middle bar");
            AssertNear(Sky, At(-2.45f, 1.20f), "past the F's middle bar");

            // Sheet frames: top-left red, top-right green, bottom-left blue, bottom-right yellow.
            AssertNear(new SKColor(255, 0, 0), At(-1.6f, 1.6f), "frame top-left");
            AssertNear(new SKColor(0, 255, 0), At(-0.8f, 1.6f), "frame top-right");
            AssertNear(new SKColor(0, 0, 255), At(0.0f, 1.6f), "frame bottom-left");
            AssertNear(new SKColor(255, 255, 0), At(0.8f, 1.6f), "frame bottom-right");

            // A 90° CCW parent puts its child's +x offset above it.
            AssertNear(new SKColor(255, 0, 255), At(2.2f, 1.6f), "rotated child");
            AssertNear(Sky, At(2.8f, 1.0f), "where an unrotated child would be");

            // Red at half alpha over the sky.
            AssertNear(new SKColor(195, 102, 121), At(-2.8f, -1.5f), "half-transparent tint");

            // Clipped to x 2.2..2.8: the middle shows, the sprite's ends do not.
            AssertNear(new SKColor(0, 153, 0), At(2.5f, -1.5f), "inside the clip");
            AssertNear(Sky, At(1.95f, -1.5f), "left of the clip");
            AssertNear(Sky, At(3.05f, -1.5f), "right of the clip");

            // Past the texture's edge: a texture of its own, clamped, not a neighbour in the atlas.
            AssertNear(new SKColor(0, 255, 0), At(3.65f, 0.2f), "sampled past the right edge");
            AssertNear(new SKColor(0, 255, 255), At(-2.8f, 0.2f), "texture repainted after its first upload");

            AssertNear(Sky, bmp.GetPixel(width - 5, height - 5), "empty corner");
        }
        finally
        {
            if (File.Exists(shot)) File.Delete(shot);
        }
    }

    [SkippableFact]
    public void Screenshot_to_an_unwritable_place_fails_with_a_message()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "skipped: no DISPLAY");
        var (code, log) = RunProgram("--frames 2 --screenshot /proc/no-such-dir/shot.png");
        Assert.Equal(1, code);
        Assert.Contains("Screenshot not saved", log);
    }

    [SkippableFact]
    public void F12_saves_into_the_data_folder_and_Esc_quits()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "skipped: no DISPLAY");
        Skip.If(Which("xdotool") == null, "skipped: xdotool not installed");
        string dataDir = Path.Combine(Path.GetTempPath(), $"trialridge-{Guid.NewGuid():N}");
        using var p = StartProgram($"--data-dir {dataDir}");
        try
        {
            string window = WaitForWindow(p);
            // Held across a few frames: a press and release inside one frame is not a press.
            Tap(window, "F12");
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !(Directory.Exists(dataDir) && Directory.GetFiles(dataDir, "screenshot-*.png").Length > 0))
                Thread.Sleep(100);
            Assert.Single(Directory.GetFiles(dataDir, "screenshot-*.png"));
            using (var bmp = SKBitmap.Decode(Directory.GetFiles(dataDir, "screenshot-*.png")[0]))
                Assert.Equal((800, 480), (bmp.Width, bmp.Height));

            Tap(window, "Escape");
            Assert.True(p.WaitForExit(10_000), "Esc did not end the program");
            Assert.Equal(0, p.ExitCode);
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
        }
    }

    [SkippableFact]
    public void A_click_in_a_resized_window_reaches_the_sprite_under_it_through_the_letterbox()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "skipped: no DISPLAY");
        Skip.If(Which("xdotool") == null, "skipped: xdotool not installed");
        var log = new System.Text.StringBuilder();
        using var p = StartProgram("", log);
        try
        {
            string window = WaitForWindow(p);
            // 1000 × 800 shows the 800 × 480 game screen at 1.25×, with 100-pixel bars above and below.
            Xdotool($"windowmove --sync {window} 0 0");
            Xdotool($"windowsize --sync {window} 1000 800");
            Thread.Sleep(500);

            Click(window, 150, 50);     // on the top bar: no tap
            Click(window, 400, 200);    // frame 1 at game pixel (320, 80)
            Click(window, 600, 200);    // frame 3 at game pixel (480, 80)
            Thread.Sleep(300);
            Tap(window, "Escape");
            Assert.True(p.WaitForExit(10_000), "Esc did not end the program");

            string text;
            lock (log) text = log.ToString();
            var taps = text.Split('\n').Where(l => l.Contains("Demo: ")).Select(l => l[(l.IndexOf("Demo: ", StringComparison.Ordinal) + 6)..].Trim()).ToArray();
            Assert.Equal(new[] { "pressed Frame1", "released Frame1", "pressed Frame3", "released Frame3" }, taps);
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
    }

    private static void Click(string window, int x, int y)
    {
        Xdotool($"mousemove --window {window} {x} {y}");
        Thread.Sleep(100);
        Xdotool("mousedown 1");
        Thread.Sleep(150);
        Xdotool("mouseup 1");
        Thread.Sleep(100);
    }

    private static void Tap(string window, string key)
    {
        Xdotool($"keydown --window {window} {key}");
        Thread.Sleep(150);
        // The window may be gone already (Esc); that is not a failure here.
        Xdotool($"keyup --window {window} {key}");
    }

    private static string WaitForWindow(Process p)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            Assert.False(p.HasExited, "the program ended before its window appeared");
            var (code, output) = Xdotool($"search --pid {p.Id} --name \"Trial Ridge\"");
            var id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (code == 0 && id != null)
            {
                // Let a few frames pass so the window takes keys.
                Thread.Sleep(500);
                return id;
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException("no window titled Trial Ridge appeared");
    }

    private static (int Code, string Output) Xdotool(string arguments)
    {
        var psi = new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    private static string? Which(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, tool))) return Path.Combine(dir, tool);
        return null;
    }

    private static void AssertNear(SKColor expected, SKColor actual, string where, int tolerance = 8)
    {
        bool near = Math.Abs(expected.Red - actual.Red) <= tolerance
            && Math.Abs(expected.Green - actual.Green) <= tolerance
            && Math.Abs(expected.Blue - actual.Blue) <= tolerance;
        Assert.True(near, $"{where}: expected {expected}, got {actual}");
    }

    private static Process StartProgram(string arguments, System.Text.StringBuilder? log = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "TrialRidge.dll");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo(host, $"\"{dll}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        var p = Process.Start(psi)!;
        // Drained so a chatty child never blocks on a full pipe.
        DataReceivedEventHandler collect = (_, e) =>
        {
            if (log == null || e.Data == null) return;
            lock (log) log.AppendLine(e.Data);
        };
        p.OutputDataReceived += collect;
        p.ErrorDataReceived += collect;
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private (int Code, string Log) RunProgram(string arguments)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "TrialRidge.dll");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo(host, $"\"{dll}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"TrialRidge {arguments} did not finish within 60 s");
        }
        string log = stdout.Result + stderr.Result;
        _output.WriteLine(log);
        return (p.ExitCode, log);
    }
}
