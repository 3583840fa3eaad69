using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;

namespace Kelvane.Desktop.Tests.EndToEnd;

/// <summary>
/// The window itself, read back with xwd, at window shapes far from the game's: the picture
/// keeps the camera's proportions (bars take the rest) and a click lands on the button drawn
/// under it.
/// </summary>
[Collection(SharedStaticsCollection.Name)]
public sealed class WindowShapeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("trialridge-shape-e2e-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [SkippableTheory]
    // window → the picture the screen adaptation's visible part fills at one scale
    [InlineData(800, 480, 800, 480)]
    [InlineData(1280, 540, 900, 540)]     // wider than the design: all of it, bars left and right
    [InlineData(2400, 480, 800, 480)]
    [InlineData(600, 900, 600, 450)]      // taller than 4:3: a 640 × 480 part, bars above and below
    [InlineData(1024, 768, 1024, 768)]    // 4:3: the adaptation's own shape fills the window
    public void The_picture_keeps_its_proportions_and_a_click_lands_on_the_pause_button(int width, int height, int pictureWidth, int pictureHeight)
    {
        Skip.If(!ProgramRunner.HasDisplay, "skipped: no DISPLAY (start Xvfb to run the window tests)");
        Skip.If(ProgramRunner.Which("xdotool") == null, "skipped: xdotool not installed");
        Skip.If(ProgramRunner.Which("xwd") == null, "skipped: xwd not installed (Debian's x11-apps)");
        var log = new StringBuilder();
        using var p = ProgramRunner.Start($"--data-dir \"{_dir}\" --level 1 --width {width} --height {height}", log);
        try
        {
            string window = ProgramRunner.WaitForWindow(p);
            // A window reaching past the screen's edge cannot be read back whole.
            ProgramRunner.Xdotool($"windowmove --sync {window} 0 0");
            Assert.True(ProgramRunner.WaitFor(log, "page MainPage", 20, p), log.ToString());
            Thread.Sleep(1500);

            var shot = Capture(p, ref window);
            Assert.Equal((width, height), (shot.Width, shot.Height));
            var picture = shot.Picture();
            Assert.True(Math.Abs(picture.Width - pictureWidth) <= 2 && Math.Abs(picture.Height - pictureHeight) <= 2,
                $"picture {picture.Width} × {picture.Height} at {picture.X}, {picture.Y}; expected {pictureWidth} × {pictureHeight}");

            // The pause button is a circle drawn through the camera like the wheels, alone on
            // the sky: its dark rim's box is square exactly when the picture has one scale.
            var ring = shot.DarkestRingIn(picture.X + picture.Width * 3 / 4, picture.Y, picture.Width / 4, picture.Height / 4);
            Assert.True(ring.Width > 20, $"no pause button found top right: {ring}");
            Assert.True(Math.Abs(ring.Width - ring.Height) <= 0.02 * ring.Width, $"the pause button is {ring.Width} × {ring.Height} px");

            int creamBefore = shot.CreamIn(picture.X + picture.Width / 4, picture.Y + picture.Height / 4, picture.Width / 2, picture.Height / 2);
            ProgramRunner.Click(window, ring.X + ring.Width / 2, ring.Y + ring.Height / 2);
            Thread.Sleep(900);
            var paused = Capture(p, ref window);
            Assert.True(paused.CreamIn(picture.X + picture.Width / 4, picture.Y + picture.Height / 4, picture.Width / 2, picture.Height / 2) > creamBefore + 300,
                "the click on the pause button opened no pause panel: " + log);
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
    }

    /// <summary>Reads the program's window back; the window it shows (searched again when the one given is gone).</summary>
    private Xwd Capture(Process program, ref string window)
    {
        string file = Path.Combine(_dir, "window.xwd");
        string error = "";
        for (int attempt = 0; attempt < 5; attempt++)
        {
            var psi = new ProcessStartInfo("xwd", $"-id {window} -silent -out \"{file}\"") { UseShellExecute = false, RedirectStandardError = true };
            using var x = Process.Start(psi)!;
            error = x.StandardError.ReadToEnd();
            x.WaitForExit();
            if (x.ExitCode == 0) return Xwd.Read(File.ReadAllBytes(file));
            Thread.Sleep(300);
            var (code, output) = ProgramRunner.Xdotool($"search --onlyvisible --pid {program.Id} --name \"Trial Ridge\"");
            if (code == 0 && output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() is { } id) window = id;
        }
        throw new Xunit.Sdk.XunitException("xwd: " + error);
    }

    private readonly record struct Box(int X, int Y, int Width, int Height);

    /// <summary>An X window dump in the 24-bit true-colour form Xvfb writes (32 bits a pixel).</summary>
    private sealed class Xwd
    {
        private readonly uint[] _pixels;

        private Xwd(int width, int height, uint[] pixels)
        {
            Width = width;
            Height = height;
            _pixels = pixels;
        }

        public int Width { get; }
        public int Height { get; }

        public static Xwd Read(byte[] data)
        {
            uint Field(int i) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(i * 4));
            int headerSize = (int)Field(0), width = (int)Field(4), height = (int)Field(5);
            bool lsbFirst = Field(7) == 0;
            Assert.Equal(32u, Field(11));
            int bytesPerLine = (int)Field(12), colours = (int)Field(19);
            int start = headerSize + colours * 12;
            var pixels = new uint[width * height];
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    var at = data.AsSpan(start + y * bytesPerLine + x * 4, 4);
                    pixels[y * width + x] = lsbFirst ? BinaryPrimitives.ReadUInt32LittleEndian(at) : BinaryPrimitives.ReadUInt32BigEndian(at);
                }
            return new Xwd(width, height, pixels);
        }

        private (int R, int G, int B) At(int x, int y)
        {
            uint p = _pixels[y * Width + x];
            return ((int)(p >> 16) & 255, (int)(p >> 8) & 255, (int)p & 255);
        }

        private bool Bar(int x, int y) => (_pixels[y * Width + x] & 0xFFFFFF) == 0;

        /// <summary>The box of everything that is not the bars' pure black.</summary>
        public Box Picture()
        {
            int x0 = Width, y0 = Height, x1 = -1, y1 = -1;
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    if (Bar(x, y)) continue;
                    x0 = Math.Min(x0, x);
                    x1 = Math.Max(x1, x);
                    y0 = Math.Min(y0, y);
                    y1 = Math.Max(y1, y);
                }
            return new Box(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
        }

        /// <summary>The box of the largest joined patch of outline-dark pixels in a region.</summary>
        public Box DarkestRingIn(int rx, int ry, int rw, int rh)
        {
            bool Dark(int x, int y)
            {
                var (r, g, b) = At(x, y);
                return !Bar(x, y) && Math.Max(r, Math.Max(g, b)) < 70;
            }
            var seen = new bool[Width * Height];
            var best = new Box(0, 0, 0, 0);
            int bestCount = 0;
            var stack = new Stack<(int, int)>();
            for (int y = ry; y < ry + rh; y++)
                for (int x = rx; x < rx + rw; x++)
                {
                    if (seen[y * Width + x] || !Dark(x, y)) continue;
                    int n = 0, x0 = x, x1 = x, y0 = y, y1 = y;
                    seen[y * Width + x] = true;
                    stack.Push((x, y));
                    while (stack.Count > 0)
                    {
                        var (a, b) = stack.Pop();
                        n++;
                        x0 = Math.Min(x0, a);
                        x1 = Math.Max(x1, a);
                        y0 = Math.Min(y0, b);
                        y1 = Math.Max(y1, b);
                        foreach (var (c, d) in new[] { (a + 1, b), (a - 1, b), (a, b + 1), (a, b - 1) })
                        {
                            if (c < rx || d < ry || c >= rx + rw || d >= ry + rh || seen[d * Width + c] || !Dark(c, d)) continue;
                            seen[d * Width + c] = true;
                            stack.Push((c, d));
                        }
                    }
                    if (n > bestCount)
                    {
                        bestCount = n;
                        best = new Box(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
                    }
                }
            return best;
        }

        /// <summary>How many pixels of a region have the pause panel's cream.</summary>
        public int CreamIn(int rx, int ry, int rw, int rh)
        {
            int n = 0;
            for (int y = ry; y < ry + rh; y += 2)
                for (int x = rx; x < rx + rw; x += 2)
                {
                    var (r, g, b) = At(x, y);
                    if (r > 230 && g > 200 && b > 120 && b < 225) n++;
                }
            return n;
        }
    }
}
