using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Kelvane.Content.Art;
using Kelvane.Content.Levels;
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

    /// <summary>
    /// The readout's text as the game lays it out over the play page in an 800x480 window: each
    /// glyph picture 1.1 times its size, centred on its advance box, the line centred on x 400
    /// with its row's middle at y 98.5, moved by (<paramref name="dx"/>, <paramref name="dy"/>);
    /// with each glyph's columns.
    /// </summary>
    private static (SKBitmap Picture, (int From, int To)[] Columns) ReadoutPicture(GlyphSet glyphs, string text, float dx, float dy)
    {
        const float scale = 1.1f;
        var picture = new SKBitmap(new SKImageInfo(800, 480, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(picture);
        canvas.Clear(SKColors.Transparent);
        var indices = text.Select(ch => glyphs.Characters.IndexOf(ch)).ToArray();
        float x = 400f + dx - indices.Sum(i => glyphs.Widths[i]) * scale / 2f, y = 98.5f + dy;
        var columns = new (int, int)[text.Length];
        for (int k = 0; k < text.Length; k++)
        {
            var texture = glyphs.Textures[indices[k]];
            float w = glyphs.Widths[indices[k]] * scale;
            using var bitmap = new SKBitmap(new SKImageInfo(texture.width, texture.height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            Marshal.Copy(texture.Pixels, 0, bitmap.GetPixels(), texture.Pixels.Length);
            using var image = SKImage.FromBitmap(bitmap);
            float cx = x + w / 2f, hw = texture.width * scale / 2f, hh = texture.height * scale / 2f;
            canvas.DrawImage(image, new SKRect(cx - hw, y - hh, cx + hw, y + hh), new SKSamplingOptions(SKFilterMode.Linear));
            columns[k] = ((int)MathF.Round(x), (int)MathF.Round(x + w));
            x += w;
        }
        return (picture, columns);
    }

    /// <summary>Of each glyph's opaque pixels in <paramref name="reference"/>, the share the screenshot shows in their colour (filtering aside).</summary>
    private static double[] GlyphMatches(SKBitmap shot, (SKBitmap Picture, (int From, int To)[] Columns) reference)
    {
        var shares = new double[reference.Columns.Length];
        for (int k = 0; k < shares.Length; k++)
        {
            var (from, to) = reference.Columns[k];
            int opaque = 0, near = 0;
            for (int y = 60; y < 140; y++)
                for (int x = from; x < to; x++)
                {
                    var want = reference.Picture.GetPixel(x, y);
                    if (want.Alpha < 240) continue;
                    opaque++;
                    var got = shot.GetPixel(x, y);
                    if (Math.Abs(want.Red - got.Red) <= 40 && Math.Abs(want.Green - got.Green) <= 40 && Math.Abs(want.Blue - got.Blue) <= 40) near++;
                }
            // The blank has no ink: nothing to miss.
            shares[k] = opaque == 0 ? 1 : (double)near / opaque;
        }
        return shares;
    }

    [SkippableFact]
    public void The_readout_s_digits_are_the_glyphs_of_its_text_in_the_picture()
    {
        Skip.If(!ProgramRunner.HasDisplay, "skipped: no DISPLAY (start Xvfb to run the window tests)");
        // Full gas finishes level 1 a little behind its recorded run: the recorded run, ridden
        // second against it, wins ahead, and the readout stays on its last split.
        string gas = Path.Combine(_dir, "gas.replay"), script = Path.Combine(_dir, "ghost.txt");
        string shot = Path.Combine(_dir, "ahead.png"), report = Path.Combine(_dir, "ahead.json");
        File.WriteAllText(gas, "level 1\ndt 0.016666668\n900 U\n");
        File.WriteAllText(script, $"""
            page MenuPage
            tap 600 345
            page LevelPage
            tap 156 160
            page MainPage 10
            ride {gas}
            page WinPage 40
            key Escape
            page MenuPage
            key Return
            page LevelPage
            tap 156 160
            page MainPage 10
            ride {LevelTemplates.ReplayPath(1)}
            shot {shot}
            report {report}
            quit
            """);
        var (code, log) = ProgramRunner.Run($"--data-dir \"{_dir}\" --session \"{script}\"");
        Assert.True(code == 0, log);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal("won", json.RootElement.GetProperty("Ride").GetString());
        string text = json.RootElement.GetProperty("Ghost").GetString() ?? "";
        Assert.Matches(new Regex(@"^GHOST -\d\.\d$"), text);

        using var bmp = SKBitmap.Decode(shot);
        Assert.Equal((800, 480), (bmp.Width, bmp.Height));
        var glyphs = FontPainter.Paint("Readout", 1f);
        // The window's filtering may put the line a fraction of a pixel off: the best place near the layout's.
        double[]? best = null;
        for (float dy = -2f; dy <= 2f; dy += 0.5f)
            for (float dx = -2f; dx <= 2f; dx += 0.5f)
            {
                var reference = ReadoutPicture(glyphs, text, dx, dy);
                var shares = GlyphMatches(bmp, reference);
                reference.Picture.Dispose();
                if (best == null || shares.Min() > best.Min()) best = shares;
            }
        string scores = string.Join(", ", text.Select((ch, k) => $"'{ch}' {best![k]:P0}"));
        Assert.True(best!.Min() >= 0.9, $"the readout \"{text}\" is not drawn in its glyphs: {scores}");
    }
}
