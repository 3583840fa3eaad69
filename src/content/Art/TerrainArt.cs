using System.Drawing;
using System.Numerics;
using SkiaSharp;

namespace Kelvane.Content.Art;

/// <summary>
/// Paints terrain polygons: earth with strata and stones, a grass, sand or snow rim along
/// the edges that face upwards, and the dark outline. Stones and strata are placed from
/// level coordinates, so neighbouring pieces and tiles of one polygon join seamlessly.
/// </summary>
public static class TerrainArt
{
    public const float RimThickness = 12f;

    /// <summary>Room around the polygon's bounds for the outline and the grass tips.</summary>
    public const float Margin = 6f;

    /// <summary>Edges whose outward normal has a y below this (y down) count as ground to ride on.</summary>
    private const float TopFacing = -0.35f;

    /// <summary>Paints the polygon's whole bounding box (plus <see cref="Margin"/>).</summary>
    public static TerrainPiece Paint(IReadOnlyList<Vector2> polygon, TerrainTheme theme, float scale)
    {
        var b = Bounds(polygon);
        return PaintRegion(polygon, theme, scale, new RectangleF(b.X - Margin, b.Y - Margin, b.Width + 2f * Margin, b.Height + 2f * Margin));
    }

    /// <summary>
    /// Paints one rectangle (design px, polygon coordinates) of the polygon, so a long level
    /// can be cut into tiles that stay within a GPU's texture size limit.
    /// </summary>
    public static TerrainPiece PaintRegion(IReadOnlyList<Vector2> polygon, TerrainTheme theme, float scale, RectangleF region)
    {
        using var art = PaintRegionCanvas(polygon, theme, scale, region);
        return new TerrainPiece(art.ToTexture(survey: false), new Vector2(region.X, region.Y), new Vector2(region.Width, region.Height), scale);
    }

    /// <summary>The painting of <see cref="PaintRegion"/> still on its canvas, for cutting into tiles; the caller disposes it.</summary>
    internal static ArtCanvas PaintRegionCanvas(IReadOnlyList<Vector2> polygon, TerrainTheme theme, float scale, RectangleF region)
    {
        if (polygon.Count < 3) throw new ArgumentException("A terrain polygon needs at least three points.", nameof(polygon));
        var pal = ThemePalette.For(theme);
        var art = new ArtCanvas(region.Width, region.Height, scale, $"terrain_{theme}");
        try
        {
            Paint(art.Canvas, polygon, region, pal, theme);
        }
        catch
        {
            art.Dispose();
            throw;
        }
        return art;
    }

    /// <summary>
    /// Paints one rectangle of a polygon drawn behind the terrain: the theme's earth in a
    /// darker shade, with faint strata and a soft outline and no rim, so it reads as rock in
    /// the distance rather than ground to ride on. The caller disposes the canvas.
    /// </summary>
    internal static ArtCanvas PaintBackRegionCanvas(IReadOnlyList<Vector2> polygon, TerrainTheme theme, float scale, RectangleF region)
    {
        if (polygon.Count < 3) throw new ArgumentException("A polygon needs at least three points.", nameof(polygon));
        var pal = ThemePalette.For(theme);
        var art = new ArtCanvas(region.Width, region.Height, scale, $"back_{theme}");
        try
        {
            var c = art.Canvas;
            c.Translate(-region.X, -region.Y);
            var pts = new SKPoint[polygon.Count];
            for (int i = 0; i < pts.Length; i++) pts[i] = new SKPoint(polygon[i].X, polygon[i].Y);
            using var shape = Ink.Polygon(pts);
            var bounds = Bounds(polygon);
            var shade = new SKColor(0x14, 0x10, 0x1C);
            c.Save();
            c.ClipPath(shape, SKClipOperation.Intersect, true);
            using (var earth = Ink.Vertical(bounds.Top, bounds.Bottom, Ink.Mix(pal.EarthTop, shade, BackShade), Ink.Mix(pal.EarthBottom, shade, BackShade)))
                c.DrawRect(region.X, region.Y, region.Width, region.Height, earth);
            DrawStrata(c, region, pal with { Strata = Ink.Mix(pal.Strata, shade, BackShade + 0.1f), EarthBottom = Ink.Mix(pal.EarthBottom, shade, BackShade) });
            c.Restore();
            using var outline = Ink.Stroke(Ink.Mix(pal.EarthBottom, shade, 0.7f), 2f);
            c.DrawPath(shape, outline);
        }
        catch
        {
            art.Dispose();
            throw;
        }
        return art;
    }

    /// <summary>How far a polygon drawn behind is darkened towards night (0 none, 1 black).</summary>
    public const float BackShade = 0.55f;

    private static void Paint(SKCanvas c, IReadOnlyList<Vector2> polygon, RectangleF region, ThemePalette pal, TerrainTheme theme)
    {
        c.Translate(-region.X, -region.Y);

        var pts = new SKPoint[polygon.Count];
        for (int i = 0; i < pts.Length; i++) pts[i] = new SKPoint(polygon[i].X, polygon[i].Y);
        using var shape = Ink.Polygon(pts);
        var bounds = Bounds(polygon);

        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        using (var earth = Ink.Vertical(bounds.Top, bounds.Bottom, pal.EarthTop, pal.EarthBottom))
            c.DrawRect(region.X, region.Y, region.Width, region.Height, earth);
        DrawStrata(c, region, pal);
        DrawStones(c, region, pal);
        using var rim = TopChains(pts);
        if (rim != null)
        {
            using var edge = Ink.Stroke(pal.RimEdge, 2f * RimThickness + 4f);
            using var dark = Ink.Stroke(pal.RimDark, 2f * RimThickness);
            using var light = Ink.Stroke(pal.RimLight, 2f * RimThickness - 9f);
            c.DrawPath(rim, edge);
            c.DrawPath(rim, dark);
            c.DrawPath(rim, light);
        }
        c.Restore();

        if (rim != null && theme != TerrainTheme.Desert) DrawTufts(c, pts, region, pal, theme);
        using (var outline = Ink.Stroke(Ink.Outline, Ink.OutlineWidth)) c.DrawPath(shape, outline);
    }

    private static RectangleF Bounds(IReadOnlyList<Vector2> polygon)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < polygon.Count; i++)
        {
            var p = polygon[i];
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return new RectangleF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The runs of top-facing edges as open polylines, or null when there are none.</summary>
    private static SKPath? TopChains(SKPoint[] pts)
    {
        int n = pts.Length;
        float area = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        float sign = area >= 0f ? 1f : -1f;
        var top = new bool[n];
        int first = -1;
        for (int i = 0; i < n; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % n];
            float dx = b.X - a.X, dy = b.Y - a.Y, len = MathF.Sqrt(dx * dx + dy * dy);
            // Outward normal is (dy, −dx) for a polygon of positive area in y-down space.
            top[i] = len > 1e-4f && sign * -dx / len < TopFacing;
            if (!top[i] && first < 0) first = i;
        }
        using var builder = new SKPathBuilder();
        bool any = false;
        if (first < 0)
        {
            // Every edge faces up (a degenerate sliver): rim the whole outline.
            builder.AddPoly(pts, true);
            return builder.Detach();
        }
        // Walk from an edge that is not rim so every chain is met from its start.
        bool open = false;
        for (int k = 1; k <= n; k++)
        {
            int i = (first + k) % n;
            if (top[i])
            {
                if (!open) { builder.MoveTo(pts[i]); open = true; any = true; }
                builder.LineTo(pts[(i + 1) % n]);
            }
            else open = false;
        }
        return any ? builder.Detach() : null;
    }

    private static void DrawStrata(SKCanvas c, RectangleF region, ThemePalette pal)
    {
        using var band = Ink.Stroke(pal.Strata.WithAlpha(150), 5f);
        using var thin = Ink.Stroke(pal.EarthBottom.WithAlpha(70), 1.5f);
        const float Spacing = 34f;
        float x0 = MathF.Floor(region.Left / 40f) * 40f, x1 = region.Right + 40f;
        for (float y = MathF.Floor(region.Top / Spacing) * Spacing; y < region.Bottom + Spacing; y += Spacing)
        {
            using var b = new SKPathBuilder();
            b.MoveTo(x0, Wave(x0, y));
            for (float x = x0 + 20f; x <= x1; x += 20f) b.LineTo(x, Wave(x, y));
            using var p = b.Detach();
            c.DrawPath(p, band);
            c.Save();
            c.Translate(0f, 9f);
            c.DrawPath(p, thin);
            c.Restore();
        }
    }

    private static float Wave(float x, float y) => y + 5f * MathF.Sin(x * 0.011f + y * 0.37f) + 3f * MathF.Sin(x * 0.031f + y);

    private static void DrawStones(SKCanvas c, RectangleF region, ThemePalette pal)
    {
        const float Cell = 38f;
        using var fill = Ink.Fill(pal.Stone);
        using var shade = Ink.Fill(pal.EarthBottom.WithAlpha(120));
        using var edge = Ink.Stroke(pal.EarthBottom, 1.2f);
        int cx0 = (int)MathF.Floor(region.Left / Cell) - 1, cx1 = (int)MathF.Ceiling(region.Right / Cell) + 1;
        int cy0 = (int)MathF.Floor(region.Top / Cell) - 1, cy1 = (int)MathF.Ceiling(region.Bottom / Cell) + 1;
        for (int cy = cy0; cy <= cy1; cy++)
        {
            for (int cx = cx0; cx <= cx1; cx++)
            {
                var dice = new Ink.Dice((uint)(cx * 73856093) ^ (uint)(cy * 19349663) ^ 0x5bd1e995u);
                dice.Next();
                if (dice.Next() > 0.45f) continue;
                float x = (cx + dice.Next()) * Cell, y = (cy + dice.Next()) * Cell;
                float w = dice.Range(3f, 8f), h = w * dice.Range(0.55f, 0.85f);
                var r = new SKRect(x - w, y - h, x + w, y + h);
                c.DrawOval(new SKRect(r.Left + 1f, r.Top + 1.5f, r.Right + 1f, r.Bottom + 1.5f), shade);
                c.DrawOval(r, fill);
                c.DrawOval(r, edge);
            }
        }
    }

    /// <summary>Little blades of grass or snow lumps poking over the rim's top edge.</summary>
    private static void DrawTufts(SKCanvas c, SKPoint[] pts, RectangleF region, ThemePalette pal, TerrainTheme theme)
    {
        int n = pts.Length;
        float area = 0f;
        for (int i = 0; i < n; i++) area += pts[i].X * pts[(i + 1) % n].Y - pts[(i + 1) % n].X * pts[i].Y;
        float sign = area >= 0f ? 1f : -1f;
        using var blade = Ink.Fill(pal.RimLight);
        using var bladeEdge = Ink.Stroke(pal.RimEdge, 1.1f);
        for (int i = 0; i < n; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % n];
            float dx = b.X - a.X, dy = b.Y - a.Y, len = MathF.Sqrt(dx * dx + dy * dy);
            if (len < 1e-3f) continue;
            float nx = sign * dy / len, ny = sign * -dx / len;
            if (ny >= TopFacing) continue;
            float minX = MathF.Min(a.X, b.X), maxX = MathF.Max(a.X, b.X);
            if (maxX < region.Left - 10f || minX > region.Right + 10f) continue;
            // Tufts sit at fixed steps along x in level space, so tiles agree.
            const float Step = 23f;
            for (float x = MathF.Ceiling(minX / Step) * Step; x < maxX; x += Step)
            {
                var dice = new Ink.Dice((uint)(x * 31f) ^ 0x68E31DA4u);
                dice.Next();
                if (dice.Next() > 0.6f) continue;
                float t = (x - a.X) / dx;
                var p = new SKPoint(a.X + dx * t, a.Y + dy * t);
                float h = theme == TerrainTheme.Snow ? 3f : dice.Range(3.5f, 6f);
                using var tb = new SKPathBuilder();
                if (theme == TerrainTheme.Snow)
                {
                    tb.AddOval(new SKRect(p.X - 6f, p.Y - h, p.X + 6f, p.Y + 2f), SKPathDirection.Clockwise);
                }
                else
                {
                    // Three blades fanning out along the normal.
                    float tx = -ny, ty = nx;
                    tb.MoveTo(p.X - tx * 5f, p.Y - ty * 5f);
                    tb.LineTo(p.X - tx * 3f + nx * h, p.Y - ty * 3f + ny * h);
                    tb.LineTo(p.X - tx * 1f, p.Y - ty * 1f);
                    tb.LineTo(p.X + nx * (h + 1.5f), p.Y + ny * (h + 1.5f));
                    tb.LineTo(p.X + tx * 1f, p.Y + ty * 1f);
                    tb.LineTo(p.X + tx * 3.5f + nx * h * 0.8f, p.Y + ty * 3.5f + ny * h * 0.8f);
                    tb.LineTo(p.X + tx * 5f, p.Y + ty * 5f);
                    tb.Close();
                }
                using var path = tb.Detach();
                c.DrawPath(path, blade);
                c.DrawPath(path, bladeEdge);
            }
        }
    }
}
