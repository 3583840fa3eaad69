using System.Runtime.InteropServices;
using Kelvane.Platform;
using SkiaSharp;

namespace Kelvane.Content;

/// <summary>
/// Writes a PNG contact sheet of every painted piece, with the bike assembled from its
/// anchors, so the art can be judged by eye without running the game.
/// </summary>
public static class ArtPreview
{
    private static readonly SKSamplingOptions Sampling = new(SKFilterMode.Linear);

    public static void SaveContactSheet(string path, float scale = 1f)
    {
        var items = Collect(scale);
        const int Width = 1700;
        int pad = 8;
        // Shelf-pack the pieces in order; a label above each names it.
        int x = pad, y = pad, rowH = 0;
        var places = new List<(string Label, Texture Tex, int X, int Y)>();
        foreach (var (label, tex) in items)
        {
            if (x + tex.width + pad > Width && x > pad)
            {
                x = pad;
                y += rowH + pad + 14;
                rowH = 0;
            }
            places.Add((label, tex, x, y + 14));
            x += Math.Max(tex.width, 60) + pad;
            rowH = Math.Max(rowH, tex.height);
        }
        int height = y + rowH + pad + 14;
        int composedTop = height;
        height += (int)(260 * scale);

        using var surface = SKSurface.Create(new SKImageInfo(Width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        DrawChecker(c, Width, height);
        using var font = new SKFont(SKTypeface.Default, 11f);
        using var ink = Ink.Fill(SKColors.Black);
        foreach (var (label, tex, px, py) in places)
        {
            c.DrawText(label, px, py - 3, SKTextAlign.Left, font, ink);
            using var img = ToImage(tex);
            c.DrawImage(img, px, py, Sampling);
        }
        DrawAssembledBike(c, new SKPoint(160 * scale, composedTop + 150 * scale), scale, 0f, 0f);
        DrawAssembledBike(c, new SKPoint(480 * scale, composedTop + 150 * scale), scale, -1f, 20f);
        DrawAssembledBike(c, new SKPoint(800 * scale, composedTop + 150 * scale), scale, 1f, -20f);

        using var snap = surface.Snapshot();
        using var data = snap.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    private static List<(string, Texture)> Collect(float scale)
    {
        var list = new List<(string, Texture)>
        {
            ("body", BikeArt.PaintBody(scale)),
            ("wheel", BikeArt.PaintWheel(scale)),
        };
        var clips = RiderArt.PaintClips(scale);
        foreach (var n in RiderArt.ClipNames)
        {
            if (n.StartsWith("from", StringComparison.Ordinal)) continue;
            list.Add((n, clips[n]));
        }
        foreach (var set in FontPainter.SetNames)
        {
            var g = FontPainter.Paint(set, scale);
            for (int i = 0; i < g.Textures.Count; i++) list.Add((i == 0 ? set : "", g.Textures[i]));
        }
        return list;
    }

    /// <summary>Body, both wheels and the rider placed exactly as the templates will place them.</summary>
    private static void DrawAssembledBike(SKCanvas c, SKPoint at, float scale, float lean, float rotation)
    {
        var body = BikeArt.PaintBody(scale);
        var wheel = BikeArt.PaintWheel(scale);
        var rider = RiderArt.PaintPose(lean, scale);
        using var bi = ToImage(body);
        using var wi = ToImage(wheel);
        using var ri = ToImage(rider);
        c.Save();
        c.Translate(at.X, at.Y);
        c.RotateDegrees(rotation);
        foreach (var w in new[] { BikeArt.BackWheelCentre, BikeArt.FrontWheelCentre })
            c.DrawImage(wi, (w.X - BikeArt.WheelAnchor.X) * scale, (w.Y - BikeArt.WheelAnchor.Y) * scale, Sampling);
        c.DrawImage(bi, -BikeArt.BodyAnchor.X * scale, -BikeArt.BodyAnchor.Y * scale, Sampling);
        var o = RiderArt.ClipOrigin;
        c.DrawImage(ri, (o.X - RiderArt.FrameAnchor.X) * scale, (o.Y - RiderArt.FrameAnchor.Y) * scale, Sampling);
        using var sensor = Ink.Stroke(new SKColor(255, 0, 255), 1.5f);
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
        for (int y = 0; y < h; y += 16)
            for (int x = ((y / 16) & 1) * 16; x < w; x += 32) c.DrawRect(x, y, 16, 16, p);
    }
}
