/*
 * Paints every piece into textures, arranges them in rows under their labels and adds a strip with
 * three assembled bikes before encoding the sheet as PNG. SaveContactSheet drives this: PaintAll
 * gives the textures, Pack their places and the height, and DrawPieces and DrawAssembledBike draw
 * onto one surface, after the checkerboard that would otherwise cover them. Textures become Skia
 * images through ToImage, which copies the pixels. The order of pieces is fixed by PaintAll's job
 * list, although the jobs run in parallel.
 */
using System.Runtime.InteropServices;
using Kelvane.Platform;
using SkiaSharp;

namespace Kelvane.Content.Art;

/// <summary>
/// Writes a PNG contact sheet of every painted piece, with the bike assembled from its
/// anchors, so the art can be judged by eye without running the game.
/// </summary>
public static class ArtPreview
{
    private static readonly SKSamplingOptions Sampling = new(SKFilterMode.Linear);

    public static void SaveContactSheet(string path, float scale = 1f)
    {
        var (places, height) = Pack(PaintAll(scale));
        // The packed height is kept as the top of the bike strip, because the height then grows by
        // that strip: 750 pixels at scale 1.
        int composedTop = height;
        // The assembled bikes are painted larger so the joints and anchors can be checked.
        float zoom = 2.5f * scale;
        height += (int)(300 * zoom);

        using var surface = SKSurface.Create(new SKImageInfo(SheetWidth, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        DrawChecker(c, SheetWidth, height);
        DrawPieces(c, places);
        // The upright bike has lean 0 and so also shows the sensor circles; the other two pair a
        // lean with a rotation to show the joints in both directions.
        DrawAssembledBike(c, new SKPoint(100 * zoom, composedTop + 130 * zoom), zoom, 0f, 0f);
        DrawAssembledBike(c, new SKPoint(300 * zoom, composedTop + 150 * zoom), zoom, -1f, -20f);
        DrawAssembledBike(c, new SKPoint(520 * zoom, composedTop + 150 * zoom), zoom, 1f, 15f);

        SavePng(surface, path);
    }

    /// <summary>A contact sheet's width; pieces are shelf-packed across it.</summary>
    internal const int SheetWidth = 1700;

    /// <summary>Shelf-packs the pieces in order, leaving room for a label above each.</summary>
    internal static (List<(string Label, Texture Tex, int X, int Y)> Places, int Height) Pack(IReadOnlyList<(string Name, Texture Texture)> items)
    {
        const int Pad = 8;
        int x = Pad, y = Pad, rowH = 0;
        var places = new List<(string Label, Texture Tex, int X, int Y)>();
        foreach (var (label, tex) in items)
        {
            // The second condition keeps a piece wider than the sheet from leaving an empty row
            // behind: the first piece of a row stays where it is.
            if (x + tex.width + Pad > SheetWidth && x > Pad)
            {
                x = Pad;
                // y is the top of a row's label strip, 14 pixels high, with the pieces below it.
                // After a first row at 8 whose tallest piece is 100, the next starts at 130.
                y += rowH + Pad + 14;
                rowH = 0;
            }
            places.Add((label, tex, x, y + 14));
            // A piece narrower than 60 pixels still takes 60, which leaves room for its label
            // before the next one.
            x += Math.Max(tex.width, 60) + Pad;
            rowH = Math.Max(rowH, tex.height);
        }
        // The last row's label strip, its tallest piece and a margin below; an empty list gives
        // 30.
        return (places, y + rowH + Pad + 14);
    }

    /// <summary>Draws packed pieces with their labels.</summary>
    internal static void DrawPieces(SKCanvas c, List<(string Label, Texture Tex, int X, int Y)> places)
    {
        using var font = new SKFont(SKTypeface.Default, 11f);
        using var ink = Ink.Fill(SKColors.Black);
        foreach (var (label, tex, px, py) in places)
        {
            c.DrawText(label, px, py - 3, SKTextAlign.Left, font, ink);
            using var img = ToImage(tex);
            c.DrawImage(img, px, py, Sampling);
        }
    }

    internal static void SavePng(SKSurface surface, string path)
    {
        using var snap = surface.Snapshot();
        using var data = snap.Encode(SKEncodedImageFormat.Png, 100);
        // The span points into memory owned by the encoded data, so the write has to finish before
        // that is disposed at the end of the method.
        Kelvane.Platform.AtomicFile.Write(path, data.AsSpan());
    }

    /// <summary>
    /// Paints the whole set once (bike, rider clips, glyph sets, one terrain sample per
    /// theme, backgrounds, flag, decorations, interface), pieces in parallel, in a stable order.
    /// </summary>
    public static List<(string Name, Texture Texture)> PaintAll(float scale)
    {
        // Each job returns its pieces as a list, and the order of jobs here is the order on the
        // sheet. Jobs run at the same time, so they must not write to shared state.
        var jobs = new List<Func<List<(string, Texture)>>>
        {
            () => [("body", BikeArt.PaintBody(scale)), ("wheel", BikeArt.PaintWheel(scale))],
            () =>
            {
                var clips = RiderArt.PaintClips(scale);
                var l = new List<(string, Texture)>();
                foreach (var n in RiderArt.ClipNames)
                {
                    // Clips whose names begin with "from" are left off the sheet.
                    if (!n.StartsWith("from", StringComparison.Ordinal)) l.Add((n, clips[n]));
                }
                return l;
            },
        };
        foreach (var set in FontPainter.SetNames)
        {
            jobs.Add(() =>
            {
                var g = FontPainter.Paint(set, scale);
                var l = new List<(string, Texture)>();
                // A set can fill several textures; the first carries the set's name and the rest
                // an empty label.
                for (int i = 0; i < g.Textures.Count; i++) l.Add((i == 0 ? set : "", g.Textures[i]));
                return l;
            });
        }
        foreach (var theme in Enum.GetValues<TerrainTheme>())
        {
            // Background, terrain and decorations are separate jobs, so that one theme's work can
            // be spread over several threads.
            jobs.Add(() => [(theme.ToString(), SceneryArt.PaintBackground(theme, scale))]);
            jobs.Add(() => [("terrain " + theme, TerrainArt.Paint(SampleGround(), theme, scale).Texture)]);
            jobs.Add(() =>
            {
                var l = new List<(string, Texture)>();
                foreach (var k in SceneryArt.DecorationsFor(theme)) l.Add((k.ToString(), SceneryArt.PaintDecoration(k, theme, scale)));
                return l;
            });
        }
        jobs.Add(() => [("flag", SceneryArt.PaintFinishFlag(scale))]);
        jobs.Add(() =>
        {
            var l = new List<(string, Texture)>();
            foreach (var b in Enum.GetValues<ControlButton>())
            {
                l.Add((b.ToString(), UiArt.PaintControl(b, false, scale)));
                l.Add(("pressed", UiArt.PaintControl(b, true, scale)));
            }
            l.Add(("pause", UiArt.PaintPauseSheet(scale)));
            l.Add(("play", UiArt.PaintPlayButton(scale)));
            l.Add(("panel", UiArt.PaintPanel(260f, 150f, scale)));
            return l;
        });
        // Each job writes the slot of its own index, so no lock is needed, and joining the slots
        // in order gives the same list whichever job finishes first.
        var results = new List<(string, Texture)>[jobs.Count];
        Parallel.For(0, jobs.Count, i => results[i] = jobs[i]());
        var all = new List<(string, Texture)>();
        foreach (var r in results) all.AddRange(r);
        return all;
    }

    /// <summary>A short stretch of ground with a bump, a ramp, a step and a dip, for previews and tests.</summary>
    internal static List<System.Numerics.Vector2> SampleGround()
    {
        var pts = new List<System.Numerics.Vector2>();
        // y points down, so subtracting raises the ground: from 300 at both ends to 270 at x =
        // 120. The next points climb to 230, run flat and drop 50 over two pixels.
        for (int x = 0; x <= 240; x += 20) pts.Add(new(x, 300f - 30f * MathF.Sin(x / 240f * MathF.PI)));
        pts.Add(new(330f, 230f));
        pts.Add(new(360f, 230f));
        pts.Add(new(362f, 280f));
        // Adding the sine lowers the ground towards 320 halfway, for the dip. The two points after
        // it are the bottom corners that close the outline at y = 380.
        for (int x = 380; x <= 600; x += 20) pts.Add(new(x, 280f + 40f * MathF.Sin((x - 380) / 220f * MathF.PI)));
        pts.Add(new(600f, 380f));
        pts.Add(new(0f, 380f));
        return pts;
    }

    /// <summary>Body, both wheels and the rider placed exactly as the templates will place them.</summary>
    private static void DrawAssembledBike(SKCanvas c, SKPoint at, float scale, float lean, float rotation)
    {
        // The pieces are painted at the enlarged scale, not stretched. The canvas itself is
        // unscaled, so each design offset below is multiplied by scale.
        var body = BikeArt.PaintBody(scale);
        var wheel = BikeArt.PaintWheel(scale);
        var rider = RiderArt.PaintPose(lean, scale);
        using var bi = ToImage(body);
        using var wi = ToImage(wheel);
        using var ri = ToImage(rider);
        c.Save();
        // Moving before rotating makes the body centre the origin and the point the whole bike
        // turns about.
        c.Translate(at.X, at.Y);
        c.RotateDegrees(rotation);
        // Wheels come first so that the body covers them, and the rider goes on top. Subtracting
        // the anchor puts the wheel's centre on the axle: the back wheel's corner is at (-83, -8)
        // in design pixels, or (-207.5, -20) at scale 2.5.
        foreach (var w in new[] { BikeArt.BackWheelCentre, BikeArt.FrontWheelCentre })
            c.DrawImage(wi, (w.X - BikeArt.WheelAnchor.X) * scale, (w.Y - BikeArt.WheelAnchor.Y) * scale, Sampling);
        c.DrawImage(bi, -BikeArt.BodyAnchor.X * scale, -BikeArt.BodyAnchor.Y * scale, Sampling);
        var o = RiderArt.ClipOrigin;
        c.DrawImage(ri, (o.X - RiderArt.FrameAnchor.X) * scale, (o.Y - RiderArt.FrameAnchor.Y) * scale, Sampling);
        using var sensor = Ink.Stroke(new SKColor(255, 0, 255), 1.5f);
        // The sensor offsets are fixed and do not follow the lean, so they are drawn for the
        // upright pose alone.
        if (lean == 0f)
        {
            foreach (var s in new[] { RiderArt.HeadSensor, RiderArt.BackSensor, RiderArt.KneeSensor })
                c.DrawCircle((o.X + s.X) * scale, (o.Y + s.Y) * scale, 3f * scale, sensor);
        }
        c.Restore();
    }

    internal static SKImage ToImage(Texture t)
    {
        var info = new SKImageInfo(t.width, t.height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // The pixmap holds a raw pointer to the array, so the array is pinned until the copy is
        // made. FromPixelCopy gives the image its own pixels, which stay valid after the handle is
        // freed.
        var handle = GCHandle.Alloc(t.Pixels, GCHandleType.Pinned);
        try
        {
            using var pm = new SKPixmap(info, handle.AddrOfPinnedObject(), t.width * 4);
            return SKImage.FromPixelCopy(pm) ?? throw new InvalidOperationException($"Could not copy texture '{t.Name}'.");
        }
        finally
        {
            handle.Free();
        }
    }

    private static void DrawChecker(SKCanvas c, int w, int h)
    {
        c.Clear(new SKColor(0xE8, 0xE8, 0xE8));
        using var p = Ink.Fill(new SKColor(0xD0, 0xD0, 0xD0));
        // Odd rows start 16 pixels further right and squares are 32 apart, which gives the
        // checkerboard that shows through transparent parts of the pieces.
        for (int y = 0; y < h; y += 16)
            for (int x = ((y / 16) & 1) * 16; x < w; x += 32) c.DrawRect(x, y, 16, 16, p);
    }
}
