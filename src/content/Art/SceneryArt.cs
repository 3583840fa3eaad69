/*
 * Paints a game's backdrops, finish flag and ground props as textures, from shapes laid out in
 * design pixels. The Paint methods share one path: look up sizes and colours, open an ArtCanvas,
 * draw from back to front so later shapes cover earlier ones, then hand back ToTexture's result.
 * Three sky pieces stack upwards, the background, the sky above it and a flat colour, and they
 * meet without a step only when painted for the same theme. Nothing mutable is shared between
 * calls: layouts come from fixed tables, sines and seeded dice, so the order of the dice draws is
 * part of the picture.
 */
using System.Numerics;
using Kelvane.Platform;
using SkiaSharp;

namespace Kelvane.Content.Art;

/// <summary>
/// Paints the scenery: theme backgrounds (sky and distant hills, tileable horizontally),
/// the chequered finish flag and the decoration props. Anchors are design pixels from
/// each texture's top-left corner.
/// </summary>
public static class SceneryArt
{
    /// <summary>
    /// The width is also the period of the tiling: the ridges, clouds and round trees are all laid
    /// out modulo this width.
    /// </summary>
    public static readonly Vector2 BackgroundSize = new(800f, 480f);

    /// <summary>
    /// The sky above the background picture: the camera follows the bike upwards without
    /// limit, so the picture is continued upwards by this much more sky (clouds or stars in a
    /// gradient that starts at the picture's top colour), and beyond it by the gradient's top
    /// colour alone. Painted at <see cref="SkyAboveDensity"/> of the art's pixel density: it is
    /// soft, and large.
    /// </summary>
    public static readonly Vector2 SkyAboveSize = new(800f, 1600f);

    /// <summary>
    /// Multiplied into the caller's scale, so at scale 2 the sky is painted at density 1, which
    /// takes a quarter of the pixels that the full scale would.
    /// </summary>
    public const float SkyAboveDensity = 0.5f;

    /// <summary>The colour at the top of the sky above, which also fills everything higher.</summary>
    public static SKColor SkyHigh(TerrainTheme theme)
    {
        // PaintSkyAbove starts its gradient with this same result and PaintSkyHigh fills with it,
        // so a change here moves both together and their join stays invisible.
        var pal = ThemePalette.For(theme);
        return Ink.Mix(pal.SkyTop, theme == TerrainTheme.DuskForest ? new SKColor(0x10, 0x0C, 0x30) : new SKColor(0x20, 0x50, 0xB0), 0.45f);
    }

    /// <summary>A small square of <see cref="SkyHigh"/>, stretched over everything above the painted sky.</summary>
    public static Texture PaintSkyHigh(TerrainTheme theme)
    {
        // One flat colour has no detail to lose when stretched, so the canvas is a fixed 4 by 4 at
        // scale 1 and the method takes no scale.
        using var art = new ArtCanvas(4f, 4f, 1f, $"sky_high_{theme}");
        art.Canvas.Clear(SkyHigh(theme));
        return art.ToTexture();
    }

    /// <summary>
    /// Continues PaintBackground upwards: the gradient runs from SkyHigh at the top to the
    /// palette's SkyTop at the bottom edge, which is the colour the background's own gradient
    /// begins with.
    /// </summary>
    public static Texture PaintSkyAbove(TerrainTheme theme, float scale)
    {
        var pal = ThemePalette.For(theme);
        float w = SkyAboveSize.X, h = SkyAboveSize.Y;
        using var art = new ArtCanvas(w, h, scale * SkyAboveDensity, $"sky_above_{theme}");
        var c = art.Canvas;
        using (var sky = Ink.Vertical(0f, h, SkyHigh(theme), pal.SkyTop)) c.DrawRect(0f, 0f, w, h, sky);
        // Bands of clouds (stars at dusk) all the way up, thinning out with height.
        for (int band = 0; band < 8; band++)
        {
            // Save and Restore undo each band's shift; without them the translations would add up
            // and push later bands off the canvas.
            c.Save();
            // Band 0 is the lowest, starting at 1600 - 200 = 1400, and band 7 starts at 0, so
            // eight bands of 200 px fill SkyAboveSize exactly. A different height needs a
            // different band count. The height fits the helpers, which place cloud centres at 40
            // to 170 and stars at 10 to 160 below the band's top.
            c.Translate(0f, h - (band + 1) * 200f);
            // Only the clouds thin out, from three in the lower four bands to two above; each star
            // band gets 14. Adding the band number to the seed keeps the bands from repeating one
            // layout.
            if (theme == TerrainTheme.DuskForest) DrawStars(c, w, 200u + (uint)band, 14);
            else DrawClouds(c, w, band < 4 ? 3 : 2, 300u + (uint)band);
            c.Restore();
        }
        return art.ToTexture();
    }

    public static readonly Vector2 FlagSize = new(44f, 122f);

    /// <summary>Foot of the flag post: put it on the ground at the finish.</summary>
    public static readonly Vector2 FlagAnchor = new(8f, 120f);

    /// <summary>
    /// The last case serves the signpost and any kind not named, just as the default in
    /// PaintDecoration draws a signpost. A new kind needs a case in both switches, or it gets the
    /// signpost's box or drawing.
    /// </summary>
    public static Vector2 DecorationSize(DecorationKind kind) => kind switch
    {
        DecorationKind.Bush => new(72f, 46f),
        DecorationKind.Rock => new(58f, 40f),
        DecorationKind.Cactus => new(48f, 84f),
        DecorationKind.PineTree => new(64f, 112f),
        DecorationKind.Snowman => new(52f, 78f),
        _ => new(60f, 72f),
    };

    /// <summary>Bottom centre, a little above the edge: the prop stands on its ground point.</summary>
    public static Vector2 DecorationAnchor(DecorationKind kind)
    {
        // The 4 px left under the ground point hold the lower half of the shadow, whose oval
        // reaches 3.5 px below it. A bush of 72 by 46 gets its anchor at (36, 42).
        var s = DecorationSize(kind);
        return new Vector2(s.X * 0.5f, s.Y - 4f);
    }

    /// <summary>The props that suit a theme, in a stable order.</summary>
    public static DecorationKind[] DecorationsFor(TerrainTheme theme) => theme switch
    {
        TerrainTheme.Desert => [DecorationKind.Cactus, DecorationKind.Rock, DecorationKind.Signpost],
        TerrainTheme.DuskForest => [DecorationKind.PineTree, DecorationKind.Bush, DecorationKind.Rock],
        TerrainTheme.Snow => [DecorationKind.PineTree, DecorationKind.Snowman, DecorationKind.Signpost],
        _ => [DecorationKind.Bush, DecorationKind.Rock, DecorationKind.Signpost],
    };

    /// <summary>
    /// Layers go from far to near: sky, sun, clouds or stars, then hills whose base lines lie lower
    /// and lower. Each ridge or tree line is filled down to the bottom edge, so it hides the lower
    /// part of what stands behind it.
    /// </summary>
    public static Texture PaintBackground(TerrainTheme theme, float scale)
    {
        var pal = ThemePalette.For(theme);
        float w = BackgroundSize.X, h = BackgroundSize.Y;
        using var art = new ArtCanvas(w, h, scale, $"background_{theme}");
        var c = art.Canvas;
        // The gradient reaches SkyBottom at 360 px, three quarters of the way down, because the
        // hills take up most of the picture below that.
        using (var sky = Ink.Vertical(0f, h * 0.75f, pal.SkyTop, pal.SkyBottom)) c.DrawRect(0f, 0f, w, h, sky);

        // Sun (or low dusk sun) with a soft glow.
        var sun = theme == TerrainTheme.DuskForest ? new SKPoint(560f, 250f) : new SKPoint(620f, 130f);
        // The glow fades to alpha 0 exactly at the circle's radius, so no rim shows. Even the day
        // sun, at 620 ± 110, stays clear of both side edges and therefore needs no copy across the
        // seam.
        using (var glow = Ink.Radial(sun, 110f, pal.Glow.WithAlpha(170), pal.Glow.WithAlpha(0))) c.DrawCircle(sun, 110f, glow);
        using (var disc = Ink.Fill(pal.Glow)) c.DrawCircle(sun, theme == TerrainTheme.DuskForest ? 42f : 34f, disc);

        // Drawn after the sun, so a cloud may pass in front of it.
        if (theme != TerrainTheme.DuskForest) DrawClouds(c, w, theme == TerrainTheme.Snow ? 5 : 4);
        else DrawStars(c, w);

        switch (theme)
        {
            case TerrainTheme.Desert:
                DrawMesas(c, w, h, pal);
                // This ridge's crest lies between 336 and 384, always above the mesas' feet at
                // 400, so it hides their flat bottoms. Lowering it past 400 would expose them.
                DrawRidge(c, w, h, 360f, 24f, 2, 5, pal.FarHill, 0.9f);
                DrawRidge(c, w, h, 405f, 20f, 3, 1, pal.NearHill, 1f);
                break;
            case TerrainTheme.DuskForest:
                DrawRidge(c, w, h, 300f, 40f, 2, 3, pal.FarHill, 1f);
                DrawTreeLine(c, w, h, 350f, 34f, pal.NearHill, 17);
                DrawTreeLine(c, w, h, 400f, 44f, Ink.Mix(pal.NearHill, new SKColor(0x10, 0x14, 0x20), 0.45f), 11);
                break;
            case TerrainTheme.Snow:
                DrawMountains(c, w, h, pal);
                DrawRidge(c, w, h, 395f, 22f, 3, 2, pal.NearHill, 1f);
                break;
            default:
                // DrawRoundTrees repeats these ridge numbers (320, 36, 2, 3) to find the ground
                // under its trees; change both together or the trees leave the hill. The nearer
                // ridge comes last, in front of the trees.
                DrawRidge(c, w, h, 320f, 36f, 2, 3, pal.FarHill, 1f);
                DrawRoundTrees(c, w, 360f, pal);
                DrawRidge(c, w, h, 390f, 26f, 3, 1, pal.NearHill, 1f);
                break;
        }
        return art.ToTexture();
    }

    // Wave counts are whole numbers over the width, so the left and right edges meet.
    private static float Ridge(float x, float w, float baseY, float amp, int waves, int seed) =>
        baseY - amp * (0.6f * MathF.Sin(MathF.Tau * waves * x / w + seed)
                     + 0.4f * MathF.Sin(MathF.Tau * (waves * 2 + 1) * x / w + seed * 1.7f));

    /// <summary>
    /// Fills the area under one Ridge curve. Its two sine weights add up to 1, so the crest stays
    /// within baseY ± amp. Alpha must lie in 0 to 1, since it is scaled to a byte without a check,
    /// and it affects only the gradient's upper colour: 0.9 gives 229.
    /// </summary>
    private static void DrawRidge(SKCanvas c, float w, float h, float baseY, float amp, int waves, int seed, SKColor colour, float alpha)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(0f, h);
        // The 8 px step divides the 800 px width evenly, so the last of the 101 points lands
        // exactly on the right edge, where the curve has the height it had at 0. With a step that
        // doesn't divide the width, the ridge would stop short and the tiles would no longer meet.
        for (float x = 0f; x <= w; x += 8f) b.LineTo(x, Ridge(x, w, baseY, amp, waves, seed));
        b.LineTo(w, h);
        b.Close();
        using var p = b.Detach();
        using var fill = Ink.Vertical(baseY - amp, h, colour.WithAlpha((byte)(255 * alpha)), Ink.Mix(colour, SKColors.Black, 0.15f));
        c.DrawPath(p, fill);
        using var edge = Ink.Stroke(Ink.Mix(colour, SKColors.Black, 0.25f).WithAlpha(140), 2f);
        c.DrawPath(p, edge);
    }

    /// <summary>
    /// The count sets the spacing as well as the number, and the seed picks the layout. The
    /// background uses the default seed, while the sky above passes one for each band.
    /// </summary>
    private static void DrawClouds(SKCanvas c, float w, int count, uint seed = 77u)
    {
        var dice = new Ink.Dice(seed);
        using var fill = Ink.Fill(new SKColor(255, 255, 255, 225));
        using var shade = Ink.Fill(new SKColor(0xC8, 0xDC, 0xF0, 160));
        for (int i = 0; i < count; i++)
        {
            // Each cloud keeps to its own slot of w / count, 10 to 70 percent of the way in, which
            // spreads them out: with four clouds over 800 px, the second is centred between 220
            // and 340. The draws run x, y, size; reordering them changes the picture.
            float x = (i + dice.Range(0.1f, 0.7f)) * w / count, y = dice.Range(40f, 170f), s = dice.Range(0.7f, 1.2f);
            // Drawn again one width to each side so clouds across the seam stay whole.
            for (int k = -1; k <= 1; k++)
            {
                // For a cloud at x = 20 and size 1, the shade spans -26 to 70 and loses 26 px at
                // the left edge. Its copy at 820 starts at 774 and paints those 26 px at the right
                // edge.
                float cx = x + k * w;
                // The shade comes first and reaches 2 px (times the size) lower than the white
                // base, which leaves a bluish rim under the cloud.
                c.DrawOval(new SKRect(cx - 46f * s, y - 4f * s, cx + 50f * s, y + 16f * s), shade);
                c.DrawCircle(cx - 22f * s, y, 18f * s, fill);
                c.DrawCircle(cx + 2f * s, y - 10f * s, 24f * s, fill);
                c.DrawCircle(cx + 28f * s, y, 17f * s, fill);
                c.DrawRoundRect(new SKRoundRect(new SKRect(cx - 40f * s, y - 2f * s, cx + 44f * s, y + 14f * s), 8f * s), fill);
            }
        }
    }

    /// <summary>
    /// The defaults serve the background; PaintSkyAbove passes its own seed and a smaller count for
    /// each band. Every star takes three draws in the order x, y, radius.
    /// </summary>
    private static void DrawStars(SKCanvas c, float w, uint seed = 99u, int count = 40)
    {
        var dice = new Ink.Dice(seed);
        using var star = Ink.Fill(new SKColor(255, 255, 230, 200));
        for (int i = 0; i < count; i++) c.DrawCircle(dice.Range(0f, w), dice.Range(10f, 160f), dice.Range(0.7f, 1.8f), star);
    }

    /// <summary>
    /// Stands nine trees on the far ridge of the default theme, one in each ninth of the width,
    /// moved right by up to 40 px.
    /// </summary>
    private static void DrawRoundTrees(SKCanvas c, float w, float y, ThemePalette pal)
    {
        var dice = new Ink.Dice(5u);
        using var trunk = Ink.Fill(new SKColor(0x7A, 0x55, 0x38));
        using var crown = Ink.Fill(pal.Foliage);
        using var light = Ink.Fill(Ink.Mix(pal.Foliage, SKColors.White, 0.25f));
        for (int i = 0; i < 9; i++)
        {
            // The foot is found by evaluating the far ridge's own curve at x, then set 6 px lower
            // so the trunk stands on the slope and not on its edge line. The curve repeats after
            // one width, so this height also holds for the copies drawn at either side.
            float x = i * w / 9f + dice.Range(0f, 40f), ty = Ridge(x, w, 320f, 36f, 2, 3) + 6f, s = dice.Range(0.7f, 1.1f);
            if (ty > y + 20f) continue;
            for (int k = -1; k <= 1; k++)
            {
                float cx = x + k * w;
                c.DrawRect(cx - 2f * s, ty - 14f * s, 4f * s, 16f * s, trunk);
                c.DrawCircle(cx, ty - 22f * s, 13f * s, crown);
                c.DrawCircle(cx - 4f * s, ty - 26f * s, 6f * s, light);
            }
        }
    }

    /// <summary>
    /// Draws a whole row of pines as a single outline, running along baseY between the trees and
    /// closed along the bottom edge. Both ends lie at baseY and each tree keeps to 0.1 to 0.9 of
    /// its step, so no tree crosses the seam and no copies are needed.
    /// </summary>
    private static void DrawTreeLine(SKCanvas c, float w, float h, float baseY, float treeH, SKColor colour, int count)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(0f, h);
        b.LineTo(0f, baseY);
        float step = w / count;
        for (int i = 0; i < count; i++)
        {
            float x = i * step;
            // The sine varies the heights between half and all of treeH, the same way each time.
            // With treeH 44, tree 0 is 33 px high, so on a base of 400 its tip is at 367.
            float th = treeH * (0.75f + 0.25f * MathF.Sin(i * 2.3f));
            // Each pine: a jagged triangle of three tiers.
            b.LineTo(x + step * 0.1f, baseY);
            // Each tier ends in a step outwards at the same height, from 0.25 to 0.2 of the step
            // here, which makes the jagged edge. The right side mirrors the left about 0.5 (0.2
            // and 0.8, 0.33 and 0.67), so move such points in pairs.
            b.LineTo(x + step * 0.25f, baseY - th * 0.45f);
            b.LineTo(x + step * 0.2f, baseY - th * 0.45f);
            b.LineTo(x + step * 0.38f, baseY - th * 0.8f);
            b.LineTo(x + step * 0.33f, baseY - th * 0.8f);
            b.LineTo(x + step * 0.5f, baseY - th);
            b.LineTo(x + step * 0.67f, baseY - th * 0.8f);
            b.LineTo(x + step * 0.62f, baseY - th * 0.8f);
            b.LineTo(x + step * 0.8f, baseY - th * 0.45f);
            b.LineTo(x + step * 0.75f, baseY - th * 0.45f);
            b.LineTo(x + step * 0.9f, baseY);
        }
        b.LineTo(w, baseY);
        b.LineTo(w, h);
        b.Close();
        using var p = b.Detach();
        using var fill = Ink.Vertical(baseY - treeH, h, colour, Ink.Mix(colour, SKColors.Black, 0.3f));
        c.DrawPath(p, fill);
    }

    private static void DrawMesas(SKCanvas c, float w, float h, ThemePalette pal)
    {
        var colour = Ink.Mix(pal.FarHill, pal.SkyBottom, 0.35f);
        using var fill = Ink.Vertical(250f, 400f, colour, pal.FarHill);
        using var edge = Ink.Stroke(Ink.Mix(colour, SKColors.Black, 0.2f).WithAlpha(150), 2f);
        // The three tables are read by the same index: centre, top width and top height of each
        // mesa. The loop counts by xs, so the other two must be at least as long.
        float[] xs = [90f, 330f, 560f];
        float[] ws = [120f, 70f, 150f];
        float[] tops = [280f, 300f, 270f];
        for (int i = 0; i < xs.Length; i++)
        {
            for (int k = -1; k <= 1; k++)
            {
                float x = xs[i] + k * w;
                using var b = new SKPathBuilder();
                b.MoveTo(x - ws[i] * 0.5f - 24f, 400f);
                b.LineTo(x - ws[i] * 0.5f, tops[i]);
                b.LineTo(x + ws[i] * 0.5f, tops[i] - 4f);
                b.LineTo(x + ws[i] * 0.5f + 28f, 400f);
                b.Close();
                using var p = b.Detach();
                c.DrawPath(p, fill);
                c.DrawPath(p, edge);
            }
        }
    }

    private static void DrawMountains(SKCanvas c, float w, float h, ThemePalette pal)
    {
        var rock = Ink.Mix(pal.FarHill, new SKColor(0x60, 0x74, 0x9A), 0.5f);
        // The gradient is fixed to the picture's heights, not to each mountain, so all peaks have
        // the same colour at the same height.
        using var fill = Ink.Vertical(180f, 400f, rock, pal.FarHill);
        using var snow = Ink.Fill(new SKColor(0xFA, 0xFC, 0xFF));
        // Peak positions and heights, paired by index. The last mountain's right foot is at 720 +
        // 140 = 860, past the edge; its copy one width to the left paints the missing 60 px at the
        // start of the tile.
        float[] xs = [120f, 330f, 540f, 720f];
        float[] hs = [190f, 150f, 210f, 160f];
        for (int i = 0; i < xs.Length; i++)
        {
            for (int k = -1; k <= 1; k++)
            {
                float x = xs[i] + k * w, top = 400f - hs[i];
                using var b = new SKPathBuilder();
                b.MoveTo(x - 150f, 400f);
                b.LineTo(x, top);
                b.LineTo(x + 140f, 400f);
                b.Close();
                using var p = b.Detach();
                c.DrawPath(p, fill);
                using var cap = new SKPathBuilder();
                // The snow covers the top 28 percent. Its outer corners use the same 140 and 150
                // px as the mountain's feet, scaled by sh / hs, so they lie exactly on the flanks,
                // 39.2 px right and 42 px left of the peak. If the feet move, these must follow.
                float sh = hs[i] * 0.28f;
                cap.MoveTo(x, top);
                cap.LineTo(x + 140f * sh / hs[i], top + sh);
                cap.LineTo(x + 12f, top + sh * 0.75f);
                cap.LineTo(x - 2f, top + sh);
                cap.LineTo(x - 14f, top + sh * 0.7f);
                cap.LineTo(x - 150f * sh / hs[i], top + sh);
                cap.Close();
                using var cp = cap.Detach();
                c.DrawPath(cp, snow);
            }
        }
    }

    /// <summary>
    /// Everything hangs on FlagAnchor.X, the post's centre line, so moving the anchor sideways
    /// moves the drawing with it. The foot block ends at 120.5, just under the anchor's height of
    /// 120.
    /// </summary>
    public static Texture PaintFinishFlag(float scale)
    {
        using var art = new ArtCanvas(FlagSize.X, FlagSize.Y, scale, "finish_flag");
        var c = art.Canvas;
        float postX = FlagAnchor.X;
        // Post with a ball on top, planted on a small foot.
        Ink.Tube(c, new SKPoint(postX, 8f), new SKPoint(postX, 118f), 4.5f, new SKColor(0xF4, 0xF4, 0xF8));
        using (var stripe = Ink.Stroke(new SKColor(0xE8, 0x34, 0x2A), 4.5f, SKStrokeCap.Butt))
        {
            // Gives five red stripes, at 30, 48, 66, 84 and 102, with 10 px of white between them;
            // the last ends at 110, above the foot block.
            for (float y = 30f; y < 116f; y += 18f) c.DrawLine(postX, y, postX, y + 8f, stripe);
        }
        using (var ball = Ink.Radial(new SKPoint(postX - 1.5f, 4f), 5f, new SKColor(0xFF, 0xF4, 0xA0), new SKColor(0xE8, 0xA8, 0x10)))
            Ink.Circle(c, postX, 5.5f, 4f, ball, 2f);
        using (var foot = Ink.RoundRect(new SKRect(postX - 7f, 115f, postX + 7f, 120.5f), 2f))
            Ink.Shape(c, foot, new SKColor(0x50, 0x54, 0x5E), 2f);

        // Waving chequered cloth: 6×4 squares, each corner pushed by a sine.
        const int Cols = 6, Rows = 4;
        float x0 = postX + 2f, y0 = 10f, cw = 32f / Cols, ch = 24f / Rows;
        // Gives the corner where column line i meets row line j, for i from 0 to Cols and j from 0
        // to Rows. The outline and the squares both use it, so they bend together without gaps.
        SKPoint P(int i, int j)
        {
            // Both shifts are multiplied by u, so the cloth stays fixed at the post and moves more
            // towards its free end: column 0 does not shift, column 3 sinks about 1.9 px and
            // column 6 rises about 1.1 px. The shift ignores j, so every square stays 6 px high
            // along its sides.
            float u = i / (float)Cols;
            return new SKPoint(x0 + i * cw, y0 + j * ch + 3.5f * MathF.Sin(u * 5.2f) * u + u * 2f);
        }
        using var flag = new SKPathBuilder();
        // Walks the rim once: along the top, down the free end, back along the bottom, and Close
        // adds the post side. The later loops start one corner on, because the corner they share
        // is already in the path.
        for (int i = 0; i <= Cols; i++) { if (i == 0) flag.MoveTo(P(0, 0)); else flag.LineTo(P(i, 0)); }
        for (int j = 1; j <= Rows; j++) flag.LineTo(P(Cols, j));
        for (int i = Cols - 1; i >= 0; i--) flag.LineTo(P(i, Rows));
        flag.Close();
        using var outline = flag.Detach();
        Ink.Shadow(c, outline, 1.5f, 2f, 1.5f, 70);
        // The whole cloth is painted white first, so only the 12 squares with an odd i + j need
        // painting in black.
        using (var white = Ink.Fill(SKColors.White)) c.DrawPath(outline, white);
        using (var black = Ink.Fill(new SKColor(0x22, 0x22, 0x28)))
        {
            for (int j = 0; j < Rows; j++)
            {
                for (int i = 0; i < Cols; i++)
                {
                    if (((i + j) & 1) == 0) continue;
                    using var q = Ink.Polygon([P(i, j), P(i + 1, j), P(i + 1, j + 1), P(i, j + 1)]);
                    c.DrawPath(q, black);
                }
            }
        }
        // Drawn last, so the black squares don't cover the inner half of the outline.
        using (var edge = Ink.Stroke(Ink.Outline, 2f)) c.DrawPath(outline, edge);
        return art.ToTexture();
    }

    /// <summary>
    /// Accepts any pairing of kind and theme, not just those DecorationsFor lists. The theme
    /// changes the look of bushes, rocks and pines; the other props differ only in the texture's
    /// name.
    /// </summary>
    public static Texture PaintDecoration(DecorationKind kind, TerrainTheme theme, float scale)
    {
        var size = DecorationSize(kind);
        var pal = ThemePalette.For(theme);
        using var art = new ArtCanvas(size.X, size.Y, scale, $"decoration_{kind}_{theme}");
        var c = art.Canvas;
        var a = DecorationAnchor(kind);
        // From here the origin is the ground point and up is negative y; the Draw helpers for the
        // props rely on this.
        c.Translate(a.X, a.Y);
        // Soft ground shadow under every prop.
        using (var sh = Ink.Oval(new SKRect(-size.X * 0.42f, -3f, size.X * 0.42f, 3.5f))) Ink.Shadow(c, sh, 0f, 0f, 1.5f, 70);
        switch (kind)
        {
            case DecorationKind.Bush: DrawBush(c, pal); break;
            case DecorationKind.Rock: DrawRock(c, theme); break;
            case DecorationKind.Cactus: DrawCactus(c); break;
            case DecorationKind.PineTree: DrawPine(c, pal, theme == TerrainTheme.Snow); break;
            case DecorationKind.Snowman: DrawSnowman(c); break;
            default: DrawSignpost(c); break;
        }
        return art.ToTexture();
    }

    private static void DrawBush(SKCanvas c, ThemePalette pal)
    {
        using var b = new SKPathBuilder();
        b.AddCircle(-18f, -14f, 14f, SKPathDirection.Clockwise);
        b.AddCircle(2f, -24f, 17f, SKPathDirection.Clockwise);
        b.AddCircle(20f, -13f, 14f, SKPathDirection.Clockwise);
        // The box fills the gaps between the three circles near the ground and gives the bush a
        // flat base.
        b.AddRoundRect(new SKRect(-30f, -16f, 32f, 0f), 7f, 7f, SKPathDirection.Clockwise);
        using var raw = b.Detach();
        // Merges the four overlapping shapes into one outline, so no arcs are drawn inside the
        // bush. Simplify can return null, and then a copy of the raw path is used; being a copy,
        // it can be disposed separately from raw.
        using var p = raw.Simplify() ?? new SKPath(raw);
        using var f = Ink.Vertical(-40f, 0f, Ink.Mix(pal.Foliage, SKColors.White, 0.3f), Ink.Mix(pal.Foliage, SKColors.Black, 0.25f));
        Ink.Shape(c, p, f);
        using var berry = Ink.Fill(new SKColor(0xE8, 0x3A, 0x40));
        c.DrawCircle(-10f, -18f, 2.4f, berry);
        c.DrawCircle(8f, -28f, 2.4f, berry);
        c.DrawCircle(18f, -10f, 2.4f, berry);
    }

    private static void DrawRock(SKCanvas c, TerrainTheme theme)
    {
        var baseCol = theme switch
        {
            TerrainTheme.Desert => new SKColor(0xC8, 0x7A, 0x4A),
            TerrainTheme.DuskForest => new SKColor(0x7A, 0x70, 0x80),
            TerrainTheme.Snow => new SKColor(0x90, 0x9C, 0xB0),
            _ => new SKColor(0xA0, 0xA4, 0xAC),
        };
        using var p = Ink.Polygon([new(-26f, 0f), new(-22f, -16f), new(-8f, -30f), new(10f, -32f), new(24f, -18f), new(27f, 0f)]);
        using var f = Ink.Linear(new SKPoint(-20f, -30f), new SKPoint(20f, 0f), Ink.Mix(baseCol, SKColors.White, 0.3f), Ink.Mix(baseCol, SKColors.Black, 0.25f));
        Ink.Shape(c, p, f);
        using var crack = Ink.Stroke(Ink.Mix(baseCol, SKColors.Black, 0.4f), 1.5f);
        c.DrawLine(-6f, -26f, 2f, -14f, crack);
        c.DrawLine(2f, -14f, -2f, -6f, crack);
        if (theme == TerrainTheme.Snow)
        {
            // The first four corners repeat the rock's upper corners, so the snow follows its
            // silhouette; reshape both together. Painted after the crack, it covers the crack's
            // upper end.
            using var cap = Ink.Polygon([new(-22f, -16f), new(-8f, -30f), new(10f, -32f), new(24f, -18f), new(12f, -22f), new(-4f, -20f)]);
            Ink.Shape(c, cap, SKColors.White, 1.8f);
        }
    }

    private static void DrawCactus(SKCanvas c)
    {
        var green = new SKColor(0x4E, 0xA8, 0x44);
        using var arms = new SKPathBuilder();
        // Both arms start at 6 px from the middle, inside the trunk's half width of 8, so the
        // trunk painted afterwards hides where they begin.
        arms.MoveTo(-6f, -34f); arms.LineTo(-16f, -34f); arms.LineTo(-16f, -52f);
        arms.MoveTo(6f, -44f); arms.LineTo(15f, -44f); arms.LineTo(15f, -62f);
        using var ap = arms.Detach();
        Ink.Tube(c, ap, 9f, green);
        using var trunk = Ink.RoundRect(new SKRect(-8f, -76f, 8f, 1f), 8f);
        using var f = Ink.Linear(new SKPoint(-8f, 0f), new SKPoint(8f, 0f), new SKColor(0x7C, 0xD0, 0x66), new SKColor(0x2E, 0x78, 0x30));
        Ink.Shape(c, trunk, f);
        using var rib = Ink.Stroke(new SKColor(0x2E, 0x6A, 0x2C), 1.2f);
        c.DrawLine(-2.5f, -70f, -2.5f, -2f, rib);
        c.DrawLine(3f, -70f, 3f, -2f, rib);
        using var flower = Ink.Fill(new SKColor(0xFF, 0x6A, 0x9A));
        Ink.Circle(c, 0f, -77f, 3.5f, flower, 1.5f);
    }

    private static void DrawPine(SKCanvas c, ThemePalette pal, bool snowy)
    {
        Ink.Tube(c, new SKPoint(0f, 0f), new SKPoint(0f, -16f), 7f, new SKColor(0x7A, 0x50, 0x30));
        var green = snowy ? new SKColor(0x2E, 0x6E, 0x50) : pal.Foliage;
        for (int tier = 0; tier < 3; tier++)
        {
            // Each tier is narrower and starts below the tip of the one before, which it covers:
            // tier 0 runs from -12 up to -56, tier 1 from -38 to -78 and tier 2 from -64 to -100.
            float baseY = -12f - tier * 26f, half = 28f - tier * 6f, top = baseY - 44f + tier * 4f;
            using var t = Ink.Polygon([new(-half, baseY), new(0f, top), new(half, baseY)]);
            using var f = Ink.Linear(new SKPoint(-half, baseY), new SKPoint(half, top), Ink.Mix(green, SKColors.White, 0.2f), Ink.Mix(green, SKColors.Black, 0.3f));
            Ink.Shape(c, t, f);
            if (snowy)
            {
                float sy = top + (baseY - top) * 0.45f, sx = half * 0.45f;
                using var s = Ink.Polygon([new(-sx, sy), new(0f, top), new(sx, sy), new(sx * 0.4f, sy - 3f), new(0f, sy + 1f), new(-sx * 0.5f, sy - 3f)]);
                Ink.Shape(c, s, SKColors.White, 1.6f);
            }
        }
    }

    private static void DrawSnowman(SKCanvas c)
    {
        // One gradient, placed in the prop's coordinates, serves all three balls, so the light
        // falls on the snowman as a whole. The balls overlap by 3 px, each covering the top of the
        // one below.
        using var snow = Ink.Radial(new SKPoint(-6f, -30f), 40f, SKColors.White, new SKColor(0xC8, 0xD8, 0xEC));
        Ink.Circle(c, 0f, -16f, 17f, snow);
        Ink.Circle(c, 0f, -42f, 12f, snow);
        Ink.Circle(c, 0f, -60f, 9f, snow);
        using var coal = Ink.Fill(new SKColor(0x22, 0x22, 0x28));
        c.DrawCircle(-3f, -62f, 1.5f, coal);
        c.DrawCircle(3.5f, -62f, 1.5f, coal);
        c.DrawCircle(0f, -45f, 1.6f, coal);
        c.DrawCircle(0f, -38f, 1.6f, coal);
        using var nose = Ink.Polygon([new(1f, -60f), new(12f, -58f), new(1f, -57f)]);
        Ink.Shape(c, nose, new SKColor(0xFF, 0x8A, 0x1E), 1.3f);
        // The scarf lies over the joint of head and body, so it must come after both balls.
        Ink.Tube(c, new SKPoint(-9f, -52f), new SKPoint(9f, -51f), 4f, new SKColor(0xE8, 0x34, 0x2A), 1.6f);
        using var hat = Ink.RoundRect(new SKRect(-7f, -78f, 7f, -66f), 2f);
        Ink.Shape(c, hat, new SKColor(0x2A, 0x2A, 0x32), 1.8f);
        Ink.Tube(c, new SKPoint(-10f, -66f), new SKPoint(10f, -66f), 2.5f, new SKColor(0x2A, 0x2A, 0x32), 1.5f);
    }

    private static void DrawSignpost(SKCanvas c)
    {
        // The post ends at -56, behind the board that spans -64 to -44, so the board has to be
        // painted after it.
        Ink.Tube(c, new SKPoint(0f, 0f), new SKPoint(0f, -56f), 5f, new SKColor(0x9A, 0x66, 0x3C));
        using var board = Ink.Polygon([new(-22f, -64f), new(18f, -64f), new(27f, -54f), new(18f, -44f), new(-22f, -44f)]);
        using var f = Ink.Vertical(-64f, -44f, new SKColor(0xE4, 0xAE, 0x6C), new SKColor(0xB0, 0x72, 0x3E));
        Ink.Shape(c, board, f);
        // An arrow to the right says "keep going".
        using var arrow = Ink.Polygon([new(-14f, -56f), new(4f, -56f), new(4f, -60f), new(13f, -54f), new(4f, -48f), new(4f, -52f), new(-14f, -52f)]);
        Ink.Shape(c, arrow, SKColors.White, 1.5f);
    }
}
