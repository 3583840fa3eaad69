using System.Numerics;
using Kelvane.Platform;
using SkiaSharp;

namespace Kelvane.Content.Art;

/// <summary>
/// Paints the level select: the map (four lands in the levels' themes, a road from level 1
/// to level 8 and a finish flag), the level thumbnails' parts (cards, number disc, stars,
/// time strip, lock), the position marker with its glow, the lock over a locked map page
/// and the title ribbon. Sizes are design pixels; pieces are centred in their texture
/// unless an anchor says otherwise.
/// </summary>
public static class MapArt
{
    /// <summary>
    /// The lands, trees, road bends and flag are placed by fixed numbers inside this 800 by 480
    /// space, so a new size here stretches the grass and the vignette but moves none of them.
    /// </summary>
    public static readonly Vector2 MapSize = new(800f, 480f);

    /// <summary>The eight icon positions of a map page, slot order (what the level list places).</summary>
    public static readonly Vector2[] Slots =
    [
        new(156f, 160f), new(314f, 160f), new(471f, 160f), new(637f, 160f),
        new(156f, 320f), new(314f, 320f), new(471f, 320f), new(637f, 320f),
    ];

    public static readonly Vector2 CardSize = new(124f, 104f);
    public const float CardPad = 6f;
    public const float DiscDiameter = 46f;
    public const float StarRadius = 11f;
    public static readonly Vector2 TimeStripSize = new(92f, 24f);
    public static readonly Vector2 LockSize = new(48f, 58f);
    /// <summary>
    /// The marker is drawn at this share of its 56 × 70 px design: standing on a thumbnail of
    /// the top row it must stay under the title ribbon, and on the bottom row above the best
    /// times of the row over it, with some air both ways.
    /// </summary>
    public const float MarkerScale = 0.66f;

    public static readonly Vector2 MarkerSize = new Vector2(56f, 70f) * MarkerScale;

    /// <summary>The marker's point, at its tip: it stands on what it points at.</summary>
    public static readonly Vector2 MarkerAnchor = new Vector2(28f, 68f) * MarkerScale;

    /// <summary>Centre of the marker's head, from the texture's top-left (the glow goes there).</summary>
    public static readonly Vector2 MarkerHead = new Vector2(28f, 24f) * MarkerScale;

    public const float GlowSide = 96f;
    /// <summary>
    /// At 150 px wide the lock is drawn 150 / 48 = 3.125 times as large as the small one, outlines
    /// included.
    /// </summary>
    public static readonly Vector2 PageLockSize = new(150f, 170f);
    /// <summary>
    /// The tails of the ribbon reach down to y = 70, which leaves 8 px below them for the outline.
    /// </summary>
    public static readonly Vector2 RibbonSize = new(380f, 78f);

    /// <summary>Half the ribbon's width, where its tails end.</summary>
    public const float RibbonSizeHalf = 190f;

    /// <summary>
    /// Ink for the keyhole and the stopwatch hands.
    /// </summary>
    private static readonly SKColor Dark = new(0x1E, 0x26, 0x3A);

    /// <summary>The map behind the thumbnails; the road passes every slot in level order.</summary>
    public static Texture PaintMap(float scale, PixelPool? pool = null)
    {
        float w = MapSize.X, h = MapSize.Y;
        using var art = new ArtCanvas(w, h, scale, "level_map");
        var c = art.Canvas;
        using (var grass = Ink.Vertical(0f, h, new SKColor(0x9C, 0xDC, 0x6A), new SKColor(0x6C, 0xBC, 0x4E))) c.DrawRect(0f, 0f, w, h, grass);
        // The lands of the later levels, with soft shores: desert top right, dusk forest bottom left, snow bottom right.
        Land(c, [new(390f, -20f), new(820f, -20f), new(820f, 250f), new(560f, 236f), new(410f, 200f)],
            new SKColor(0xF6, 0xD6, 0x8A), new SKColor(0xE8, 0xB0, 0x60));
        Land(c, [new(-20f, 262f), new(170f, 250f), new(390f, 268f), new(400f, 500f), new(-20f, 500f)],
            new SKColor(0x4E, 0x7A, 0x5A), new SKColor(0x2E, 0x4E, 0x44));
        Land(c, [new(410f, 270f), new(600f, 250f), new(820f, 262f), new(820f, 500f), new(400f, 500f)],
            new SKColor(0xF4, 0xFA, 0xFF), new SKColor(0xC8, 0xDC, 0xF0));
        DrawMeadow(c);
        DrawDesert(c);
        DrawForest(c);
        DrawSnow(c);
        DrawRoad(c);
        DrawFinish(c, 748f, 330f);
        // A soft vignette draws the eye to the middle.
        using (var v = Ink.Radial(new SKPoint(w * 0.5f, h * 0.5f), 520f, new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 70))) c.DrawRect(0f, 0f, w, h, v);
        return art.ToTexture(pool: pool);
    }

    /// <summary>
    /// Fills a polygon with a gradient and a blurred edge. The corners are only a guide, as the
    /// colour spreads past them and thins out inside them.
    /// </summary>
    private static void Land(SKCanvas c, SKPoint[] pts, SKColor top, SKColor bottom)
    {
        using var p = Ink.Polygon(pts);
        // The gradient runs over the land's own height, not the map's: the desert goes from top to
        // bottom colour between y = -20 and y = 250.
        var bounds = p.Bounds;
        using var fill = Ink.Vertical(bounds.Top, bounds.Bottom, top, bottom);
        // Blurs the coverage of the shape, not its colours, so the gradient stays as it is while
        // the shore softens.
        fill.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 16f);
        c.DrawPath(p, fill);
    }

    /// <summary>The road's centre line: in from the left, along the top row, back across the middle, along the bottom row to the flag.</summary>
    internal static SKPath RoadPath()
    {
        // Each curve starts where the last one ended, so the order of these calls is the order of
        // the levels.
        using var b = new SKPathBuilder();
        var s = Slots;
        b.MoveTo(30f, 130f);
        // Only the end points follow Slots; the two bend points of each curve are fixed numbers.
        // Moving a slot keeps the road passing through it but can put a kink in it.
        b.CubicTo(80f, 170f, 110f, 160f, s[0].X, s[0].Y);
        b.CubicTo(210f, 130f, 260f, 190f, s[1].X, s[1].Y);
        b.CubicTo(370f, 130f, 420f, 190f, s[2].X, s[2].Y);
        b.CubicTo(530f, 130f, 580f, 190f, s[3].X, s[3].Y);
        // The turn at the right: it swings out past the fourth slot and comes back to x = 700 at y
        // = 240, between the two rows.
        b.CubicTo(720f, 140f, 770f, 220f, 700f, 240f);
        // The long way back to the left runs between the rows, at about y = 245, clear of the
        // slots at y = 160 and y = 320.
        b.CubicTo(560f, 262f, 200f, 220f, 90f, 245f);
        b.CubicTo(40f, 262f, 70f, 320f, s[4].X, s[4].Y);
        // The bottom row bends down first and then up, the mirror image of the top row's waves.
        b.CubicTo(210f, 350f, 260f, 290f, s[5].X, s[5].Y);
        b.CubicTo(370f, 350f, 420f, 290f, s[6].X, s[6].Y);
        b.CubicTo(530f, 350f, 580f, 290f, s[7].X, s[7].Y);
        b.CubicTo(680f, 345f, 710f, 335f, 748f, 330f);
        // Detach hands the finished path out of the builder, so it outlives the builder's
        // disposal. The caller owns it and must dispose of it.
        return b.Detach();
    }

    /// <summary>
    /// Strokes one path four times, from wide to narrow, so each layer leaves only a border of the
    /// one below. Edge 24 against dirt 18 shows 3 px of brown on each side.
    /// </summary>
    private static void DrawRoad(SKCanvas c)
    {
        using var road = RoadPath();
        using (var shadow = Ink.Stroke(new SKColor(0, 0, 0, 60), 26f))
        {
            // The shift belongs to the shadow alone; without the Restore the road itself would sit
            // 3 px below the slots.
            c.Save();
            c.Translate(0f, 3f);
            c.DrawPath(road, shadow);
            c.Restore();
        }
        using (var edge = Ink.Stroke(new SKColor(0x7A, 0x52, 0x2C), 24f)) c.DrawPath(road, edge);
        using (var dirt = Ink.Stroke(new SKColor(0xE2, 0xBC, 0x80), 18f)) c.DrawPath(road, dirt);
        // Flat ends keep a dash at its 10 px; round or square ones would add half the stroke
        // width, 1.5 px, at both ends and eat into the gaps.
        using var dashes = Ink.Stroke(new SKColor(255, 255, 255, 200), 3f, SKStrokeCap.Butt);
        dashes.PathEffect = SKPathEffect.CreateDash([10f, 10f], 0f);
        c.DrawPath(road, dashes);
    }

    /// <summary>
    /// Takes the spot on the road where the flag stands. The pole runs from 6 px below it to 44 px
    /// above, so for y = 330 from 336 up to 286.
    /// </summary>
    private static void DrawFinish(SKCanvas c, float x, float y)
    {
        using (var pole = Ink.Stroke(Ink.Outline, 3.5f)) c.DrawLine(x, y + 6f, x, y - 44f, pole);
        float cell = 6f;
        using var black = Ink.Fill(new SKColor(0x20, 0x20, 0x24));
        using var white = Ink.Fill(SKColors.White);
        // Five columns by three rows of 6 px cells give a 30 by 18 flag. Column plus row decides
        // the colour: cell (0, 0) is black, (1, 0) and (0, 1) are white, (1, 1) is black again.
        for (int i = 0; i < 5; i++)
            for (int j = 0; j < 3; j++)
                c.DrawRect(x + 2f + i * cell, y - 44f + j * cell, cell, cell, (i + j) % 2 == 0 ? black : white);
        using var o = Ink.Stroke(Ink.Outline, 1.5f);
        c.DrawRect(x + 2f, y - 44f, 5 * cell, 3 * cell, o);
    }

    /// <summary>
    /// One Dice serves trees and flowers in turn: one draw for each tree, then two for each flower.
    /// Adding a tree therefore changes where the flowers land.
    /// </summary>
    private static void DrawMeadow(SKCanvas c)
    {
        var dice = new Ink.Dice(3u);
        using var trunk = Ink.Fill(new SKColor(0x7A, 0x55, 0x38));
        using var crown = Ink.Fill(new SKColor(0x3E, 0x9A, 0x3A));
        using var light = Ink.Fill(new SKColor(0x6C, 0xC0, 0x5A));
        using var outline = Ink.Stroke(new SKColor(0x24, 0x5A, 0x24), 2f);
        (float X, float Y)[] trees = [(40f, 60f), (90f, 40f), (240f, 60f), (230f, 230f), (330f, 60f), (60f, 215f), (370f, 225f), (300f, 235f)];
        foreach (var (x, y) in trees)
        {
            float s = dice.Range(0.8f, 1.15f);
            // The trunk goes first because the crown hangs over its top. At s = 1 the trunk spans
            // y to y + 14 and the crown reaches down to y + 9, so about 5 px of trunk show.
            c.DrawRect(x - 3f * s, y, 6f * s, 14f * s, trunk);
            c.DrawCircle(x, y - 6f * s, 15f * s, crown);
            c.DrawCircle(x, y - 6f * s, 15f * s, outline);
            // The highlight sits up and to the left of the crown's centre and stays inside its
            // outline.
            c.DrawCircle(x - 5f * s, y - 11f * s, 6f * s, light);
        }
        SKColor[] petals = [new(0xFF, 0xF0, 0x60), new(0xFF, 0x8A, 0xB0), SKColors.White];
        for (int i = 0; i < 40; i++)
        {
            // Both numbers are drawn before the test below, so a flower that is left out still
            // uses up its two draws.
            float x = dice.Range(10f, 380f), y = dice.Range(20f, 250f);
            // Leaves out flowers in the band from y = 100 to 220 right of x = 90, where the top
            // row of thumbnails sits: (200, 130) is dropped, (50, 130) stays. Fewer than 40
            // flowers can result.
            if (MathF.Abs(y - 160f) < 60f && x > 90f) continue;
            using var f = Ink.Fill(petals[i % petals.Length]);
            c.DrawCircle(x, y, 2.2f, f);
        }
    }

    private static void DrawDesert(SKCanvas c)
    {
        // A mesa on the horizon and cacti.
        using (var mesa = Ink.Polygon([new(520f, 80f), new(545f, 40f), new(610f, 38f), new(632f, 80f)]))
        {
            // 38 and 80 are the highest corner and the foot of the mesa, so the whole gradient
            // shows on it.
            using var fill = Ink.Vertical(38f, 80f, new SKColor(0xE0, 0x8C, 0x50), new SKColor(0xB8, 0x62, 0x34));
            Ink.Shape(c, mesa, fill, 2f);
        }
        using (var line = Ink.Stroke(new SKColor(0xC8, 0x8A, 0x48, 150), 2f))
        {
            for (int i = 0; i < 5; i++)
            {
                // Rows lie 40 px apart, from y = 40 to 200, and start by turns at x = 440 and x =
                // 530, which staggers the dunes.
                float y = 40f + i * 40f, x = 440f + (i % 2) * 90f;
                using var b = new SKPathBuilder();
                b.MoveTo(x, y);
                // A quadratic curve rises half as far as its control point, so 8 px here gives a
                // dune 4 px high.
                b.QuadTo(x + 40f, y - 8f, x + 80f, y);
                using var p = b.Detach();
                c.DrawPath(p, line);
            }
        }
        (float X, float Y)[] cacti = [(700f, 60f), (760f, 110f), (420f, 80f), (560f, 225f), (740f, 226f)];
        // The points are where the plants stand: the stem reaches 30 px above and 4 px below each
        // one.
        foreach (var (x, y) in cacti) DrawCactus(c, x, y);
    }

    private static void DrawCactus(SKCanvas c, float x, float y)
    {
        var green = new SKColor(0x5E, 0x9A, 0x40);
        using var b = new SKPathBuilder();
        // The corner radius is half the width, here and for the arms, which turns the ends into
        // full half circles.
        b.AddRoundRect(new SKRect(x - 5f, y - 30f, x + 5f, y + 4f), 5f, 5f, SKPathDirection.Clockwise);
        b.AddRoundRect(new SKRect(x - 15f, y - 20f, x - 8f, y - 6f), 3.5f, 3.5f, SKPathDirection.Clockwise);
        b.AddRoundRect(new SKRect(x + 8f, y - 24f, x + 15f, y - 10f), 3.5f, 3.5f, SKPathDirection.Clockwise);
        using var p = b.Detach();
        // The short bars bridge the 3 px gap between arms and stem. They go under the main shape,
        // which hides their ends.
        using (var arm = Ink.Stroke(green, 5f)) { c.DrawLine(x - 11f, y - 8f, x - 3f, y - 8f, arm); c.DrawLine(x + 11f, y - 12f, x + 3f, y - 12f, arm); }
        Ink.Shape(c, p, green, 1.8f);
    }

    private static void DrawForest(SKCanvas c)
    {
        var dice = new Ink.Dice(9u);
        (float X, float Y)[] pines = [(30f, 300f), (60f, 400f), (230f, 270f), (240f, 400f), (380f, 300f), (110f, 440f), (350f, 430f), (30f, 460f), (200f, 460f)];
        // The list order matters as well as the places: each pine takes the next draw for its
        // size, and the fireflies use the draws after that.
        foreach (var (x, y) in pines) DrawPine(c, x, y, dice.Range(0.8f, 1.1f), new SKColor(0x22, 0x4A, 0x3A), false);
        using var firefly = Ink.Fill(new SKColor(0xFF, 0xF0, 0x90, 210));
        // The ranges keep the fireflies inside the forest's land.
        for (int i = 0; i < 14; i++) c.DrawCircle(dice.Range(10f, 390f), dice.Range(270f, 470f), 1.6f, firefly);
    }

    private static void DrawSnow(SKCanvas c)
    {
        var dice = new Ink.Dice(21u);
        (float X, float Y)[] pines = [(420f, 300f), (560f, 270f), (720f, 290f), (770f, 410f), (560f, 440f), (440f, 430f), (700f, 455f)];
        foreach (var (x, y) in pines) DrawPine(c, x, y, dice.Range(0.8f, 1.1f), new SKColor(0x3A, 0x6E, 0x5A), true);
        using var flake = Ink.Fill(new SKColor(255, 255, 255, 230));
        // Each flake takes three draws: across, down, then radius. The ranges start at the snow's
        // left and upper edges.
        for (int i = 0; i < 30; i++) c.DrawCircle(dice.Range(410f, 800f), dice.Range(260f, 480f), dice.Range(1f, 2.2f), flake);
    }

    /// <summary>
    /// Stands a tree at (x, y) with size factor s. At s = 1 the tiers start at y - 4 and the tip is
    /// at y - 44, while the trunk goes down to y + 6.
    /// </summary>
    private static void DrawPine(SKCanvas c, float x, float y, float s, SKColor colour, bool snowy)
    {
        using (var trunk = Ink.Fill(new SKColor(0x5A, 0x3E, 0x2A))) c.DrawRect(x - 2.5f * s, y - 4f * s, 5f * s, 10f * s, trunk);
        // Bottom tier first, so each higher one covers the tip of the tier below.
        for (int t = 0; t < 3; t++)
        {
            // At s = 1 the half widths are 15, 11.5 and 8. Tiers are 18 high but only 11 apart, so
            // they overlap by 7.
            float ty = y - 4f * s - t * 11f * s, half = (15f - t * 3.5f) * s;
            using var tier = Ink.Polygon([new(x - half, ty), new(x, ty - 18f * s), new(x + half, ty)]);
            Ink.Shape(c, tier, colour, 1.6f);
            if (!snowy) continue;
            // The cap starts 10 / 18 of the way up, where the tier's half width has shrunk to
            // about 0.44 of its base; 0.45 thus puts the snow's corners on the tier's slopes.
            using var cap = Ink.Polygon([new(x - half * 0.45f, ty - 10f * s), new(x, ty - 18f * s), new(x + half * 0.45f, ty - 10f * s)]);
            using var white = Ink.Fill(SKColors.White);
            c.DrawPath(cap, white);
        }
    }

    /// <summary>A level thumbnail's card: bright for an unlocked level, grey stone for a locked one.</summary>
    public static Texture PaintCard(bool unlocked, float scale)
    {
        float w = CardSize.X + 2f * CardPad, h = CardSize.Y + 2f * CardPad;
        using var art = new ArtCanvas(w, h, scale, unlocked ? "card_open" : "card_locked");
        var c = art.Canvas;
        // The card is set in by the pad, and later parts measure from this rectangle and not from
        // the texture's edge.
        var rect = new SKRect(CardPad, CardPad, CardPad + CardSize.X, CardPad + CardSize.Y);
        using var p = Ink.RoundRect(rect, 16f);
        Ink.Shadow(c, p, 0f, 3.5f, 3f, 100);
        var (top, bottom) = unlocked
            ? (new SKColor(0xFF, 0xFB, 0xEA), new SKColor(0xFF, 0xDE, 0x9A))
            : (new SKColor(0xC6, 0xCC, 0xD6), new SKColor(0x8A, 0x92, 0xA2));
        using (var fill = Ink.Vertical(rect.Top, rect.Bottom, top, bottom)) Ink.Shape(c, p, fill, 3f);
        var inner = rect;
        // Negative values shrink the rectangle. SKRect is a struct, so rect itself keeps its size
        // for the cracks below.
        inner.Inflate(-5f, -5f);
        using (var line = Ink.Stroke(unlocked ? new SKColor(0xE0, 0xA6, 0x4A, 180) : new SKColor(0x6A, 0x72, 0x84, 160), 2f))
            c.DrawRoundRect(new SKRoundRect(inner, 11f), line);
        if (!unlocked)
        {
            // Cracks in the stone.
            using var crack = Ink.Stroke(new SKColor(0x5E, 0x66, 0x76, 160), 1.6f);
            // The first two lines share the point (28, 34) from the card's top-left corner and
            // read as one bent crack.
            c.DrawLine(rect.Left + 16f, rect.Top + 20f, rect.Left + 28f, rect.Top + 34f, crack);
            c.DrawLine(rect.Left + 28f, rect.Top + 34f, rect.Left + 24f, rect.Top + 46f, crack);
            c.DrawLine(rect.Right - 18f, rect.Bottom - 16f, rect.Right - 30f, rect.Bottom - 28f, crack);
        }
        return art.ToTexture();
    }

    /// <summary>The orange disc the level number sits on.</summary>
    public static Texture PaintNumberDisc(float scale)
    {
        float side = DiscDiameter + 8f;
        using var art = new ArtCanvas(side, side, scale, "number_disc");
        var c = art.Canvas;
        // Moves the origin to the middle, so the disc, its gradient and the gloss can all be given
        // around (0, 0).
        c.Translate(side * 0.5f, side * 0.5f);
        // 23 - 1.5 = 21.5: the path is held in by 1.5 px so that the outline stays within
        // DiscDiameter.
        float r = DiscDiameter * 0.5f - 1.5f;
        using var disc = Ink.CirclePath(0f, 0f, r);
        Ink.Shadow(c, disc, 0f, 2f, 1.5f, 80);
        using (var fill = Ink.Vertical(-r, r, new SKColor(0xFF, 0xA8, 0x3A), new SKColor(0xE0, 0x4A, 0x1A))) Ink.Shape(c, disc, fill, 2.5f);
        using (var gloss = Ink.Vertical(-r, 0f, new SKColor(255, 255, 255, 110), new SKColor(255, 255, 255, 0)))
            c.DrawOval(new SKRect(-r * 0.7f, -r * 0.9f, r * 0.7f, -r * 0.1f), gloss);
        return art.ToTexture();
    }

    public static Texture PaintStar(bool lit, float scale)
    {
        float side = StarRadius * 2f + 8f;
        using var art = new ArtCanvas(side, side, scale, lit ? "star_lit" : "star_dark");
        // The centre goes 1 px below the middle because a star is lopsided: its top point is a
        // full radius up, 11 px, but its lower points only about 8.9 px down.
        PageArt.DrawStar(art.Canvas, side * 0.5f, side * 0.5f + 1f, StarRadius, lit);
        return art.ToTexture();
    }

    /// <summary>The dark strip under the best time, with a small stopwatch at its left.</summary>
    public static Texture PaintTimeStrip(float scale)
    {
        float w = TimeStripSize.X + 4f, h = TimeStripSize.Y + 4f;
        using var art = new ArtCanvas(w, h, scale, "time_strip");
        var c = art.Canvas;
        var rect = new SKRect(2f, 2f, 2f + TimeStripSize.X, 2f + TimeStripSize.Y);
        // Half the height as radius gives the strip round ends.
        using var p = Ink.RoundRect(rect, rect.Height * 0.5f);
        using (var fill = Ink.Vertical(rect.Top, rect.Bottom, new SKColor(0x2A, 0x34, 0x52, 235), new SKColor(0x12, 0x18, 0x2C, 240))) c.DrawPath(p, fill);
        using (var rim = Ink.Stroke(new SKColor(255, 255, 255, 90), 1.5f)) c.DrawPath(p, rim);
        // The watch sits 1 px below the strip's middle to make room for the knob on top, which
        // starts 11 px above this centre.
        float cx = rect.Left + 13f, cy = rect.MidY + 1f;
        using (var face = Ink.Fill(SKColors.White)) c.DrawCircle(cx, cy, 7f, face);
        using (var ring = Ink.Stroke(new SKColor(0xFF, 0xB0, 0x30), 2f)) c.DrawCircle(cx, cy, 7f, ring);
        using (var hand = Ink.Stroke(Dark, 1.6f)) { c.DrawLine(cx, cy, cx, cy - 5f, hand); c.DrawLine(cx, cy, cx + 3.5f, cy, hand); }
        using (var knob = Ink.Fill(new SKColor(0xFF, 0xB0, 0x30))) c.DrawRect(cx - 2f, cy - 11f, 4f, 3f, knob);
        return art.ToTexture();
    }

    /// <summary>A padlock: the small one of a locked level and, larger, the lock of a locked map page.</summary>
    public static Texture PaintLock(Vector2 size, float scale, string name = "lock")
    {
        // Adds a 4 px margin on each side; the Translate below moves the drawing in by the same
        // amount.
        float w = size.X + 8f, h = size.Y + 8f;
        using var art = new ArtCanvas(w, h, scale, name);
        var c = art.Canvas;
        c.Translate(4f, 4f);
        // Only the width sets the factor. From here on lengths are in units of a 48 wide lock, and
        // outline widths grow with it.
        float k = size.X / 48f;
        c.Scale(k);
        using (var b = new SKPathBuilder())
        {
            // Half an ellipse from the left end over the top to the right end; it stops at y = 18,
            // where the straight legs take over.
            b.AddArc(new SKRect(10f, 2f, 38f, 34f), 180f, 180f);
            using var shackle = b.Detach();
            using (var o = Ink.Stroke(Ink.Outline, 11f, SKStrokeCap.Butt)) c.DrawPath(shackle, o);
            using (var f = Ink.Stroke(new SKColor(0xC8, 0xD0, 0xDC), 6f, SKStrokeCap.Butt)) c.DrawPath(shackle, f);
            using (var o = Ink.Stroke(Ink.Outline, 11f, SKStrokeCap.Butt)) { c.DrawLine(10f, 18f, 10f, 26f, o); c.DrawLine(38f, 18f, 38f, 26f, o); }
            // The grey legs start 1 unit higher than their dark outlines, so they overlap the grey
            // of the arch and leave no dark seam at the joint.
            using (var f = Ink.Stroke(new SKColor(0xC8, 0xD0, 0xDC), 6f, SKStrokeCap.Butt)) { c.DrawLine(10f, 17f, 10f, 26f, f); c.DrawLine(38f, 17f, 38f, 26f, f); }
        }
        // The height is turned back into scaled units, less 2 for the outline: 58 / 1 - 2 = 56 for
        // the small lock, 170 / 3.125 - 2 = 52.4 for the page lock.
        float bodyBottom = size.Y / k - 2f;
        // The body begins at y = 24 and the legs end at 26, so it has to be drawn after them to
        // cover their ends.
        using var body = Ink.RoundRect(new SKRect(2f, 24f, 46f, bodyBottom), 6f);
        Ink.Shadow(c, body, 0f, 2f, 1.5f, 90);
        using (var fill = Ink.Vertical(24f, bodyBottom, new SKColor(0xFF, 0xD8, 0x4A), new SKColor(0xD0, 0x8A, 0x10))) Ink.Shape(c, body, fill, 2.5f);
        // Middle of the body. The circle and slot of the keyhole together reach 8 units above and
        // below it.
        float ky = (24f + bodyBottom) * 0.5f;
        using (var hole = Ink.Fill(Dark))
        {
            c.DrawCircle(24f, ky - 3f, 5f, hole);
            c.DrawRect(22f, ky - 2f, 4f, 10f, hole);
        }
        return art.ToTexture();
    }

    /// <summary>The position marker: a red map pin with a helmet in its head; its point is <see cref="MarkerAnchor"/>.</summary>
    public static Texture PaintMarker(float scale)
    {
        using var art = new ArtCanvas(MarkerSize.X, MarkerSize.Y, scale, "marker");
        var c = art.Canvas;
        // Drawn in the full-size design's units.
        c.Scale(MarkerScale);
        float cx = 28f, cy = 24f, r = 21f, tipX = 28f, tipY = 68f;
        using var b = new SKPathBuilder();
        b.MoveTo(tipX, tipY - 1f);
        b.LineTo(cx - r * 0.8f, cy + r * 0.6f);
        b.ArcTo(new SKRect(cx - r, cy - r, cx + r, cy + r), 143f, 254f, false);
        b.Close();
        using var pin = b.Detach();
        Ink.Shadow(c, pin, 2f, 3f, 2f, 100);
        using (var fill = Ink.Vertical(cy - r, tipY, new SKColor(0xFF, 0x6A, 0x5A), new SKColor(0xC8, 0x1E, 0x1E))) Ink.Shape(c, pin, fill, 3f);
        using (var face = Ink.Fill(SKColors.White)) c.DrawCircle(cx, cy, 13.5f, face);
        using (var ring = Ink.Stroke(Ink.Outline, 2f)) c.DrawCircle(cx, cy, 13.5f, ring);
        // A rider's helmet, facing right, with its visor.
        using var helmet = Ink.Oval(new SKRect(cx - 9f, cy - 9f, cx + 9f, cy + 7f));
        using (var hf = Ink.Vertical(cy - 9f, cy + 7f, new SKColor(0x4A, 0xA8, 0xFF), new SKColor(0x1A, 0x5A, 0xC8))) Ink.Shape(c, helmet, hf, 1.8f);
        using var visor = Ink.RoundRect(new SKRect(cx + 1f, cy - 4f, cx + 9.5f, cy + 2f), 2.5f);
        Ink.Shape(c, visor, new SKColor(0x30, 0x30, 0x40), 1.2f);
        using (var gloss = Ink.Fill(new SKColor(255, 255, 255, 170))) c.DrawOval(new SKRect(cx - 6f, cy - 7f, cx, cy - 4f), gloss);
        return art.ToTexture();
    }

    /// <summary>The glow under the marker: soft yellow light with rays, centred in its square.</summary>
    public static Texture PaintGlow(float scale)
    {
        using var art = new ArtCanvas(GlowSide, GlowSide, scale, "marker_glow");
        var c = art.Canvas;
        float m = GlowSide * 0.5f;
        using (var rays = Ink.Radial(new SKPoint(m, m), m, new SKColor(0xFF, 0xF0, 0x80, 200), new SKColor(0xFF, 0xD0, 0x40, 0)))
        {
            for (int i = 0; i < 12; i++)
            {
                // Twelve rays start 30 degrees apart and are 12 degrees wide, which leaves gaps of
                // 18.
                float a0 = i * MathF.Tau / 12f, a1 = a0 + MathF.Tau / 30f;
                using var p = Ink.Polygon([new(m, m), new(m + MathF.Cos(a0) * m, m + MathF.Sin(a0) * m), new(m + MathF.Cos(a1) * m, m + MathF.Sin(a1) * m)]);
                c.DrawPath(p, rays);
            }
        }
        using (var core = Ink.Radial(new SKPoint(m, m), m * 0.55f, new SKColor(0xFF, 0xFF, 0xC0, 220), new SKColor(0xFF, 0xF0, 0x80, 0)))
            c.DrawCircle(m, m, m * 0.55f, core);
        return art.ToTexture();
    }

    /// <summary>The dark veil and big lock laid over a map page whose levels are all locked.</summary>
    public static Texture PaintPageLock(float scale) => PaintLock(PageLockSize, scale, "page_lock");

    /// <summary>Design side of the veil's picture, which is drawn stretched over the whole map.</summary>
    public const float VeilSide = 32f;

    /// <summary>A translucent veil for a locked map page, dimming the whole map when stretched over it.</summary>
    public static Texture PaintVeil(float scale)
    {
        // One colour: a small square stretched over the map shows the same as a map-sized one.
        using var art = new ArtCanvas(VeilSide, VeilSide, scale, "page_veil");
        // An alpha of 130 out of 255 lets about half of the map's light through.
        using (var f = Ink.Fill(new SKColor(0x10, 0x14, 0x24, 130))) art.Canvas.DrawRect(0f, 0f, VeilSide, VeilSide, f);
        return art.ToTexture();
    }

    /// <summary>The glowing frame the keyboard focus puts around a thumbnail: a card's size plus a rim.</summary>
    public static Texture PaintFocus(float scale)
    {
        float w = CardSize.X + 28f, h = CardSize.Y + 28f;
        using var art = new ArtCanvas(w, h, scale, "focus");
        var c = art.Canvas;
        // The texture is 14 px larger than the card on each side and the frame is set in by 7, so
        // its line runs 7 px outside the card.
        var rect = new SKRect(7f, 7f, w - 7f, h - 7f);
        using var p = Ink.RoundRect(rect, 20f);
        using (var glow = Ink.Stroke(new SKColor(0xFF, 0xF0, 0x60, 150), 10f))
        {
            // Only the wide yellow stroke is blurred; the white line goes on top afterwards and
            // stays sharp.
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f);
            c.DrawPath(p, glow);
        }
        using (var line = Ink.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 240), 3.5f)) c.DrawPath(p, line);
        return art.ToTexture();
    }

    /// <summary>The blue ribbon under the level select's title.</summary>
    public static Texture PaintRibbon(float scale, PixelPool? pool = null)
    {
        float w = RibbonSize.X, h = RibbonSize.Y;
        using var art = new ArtCanvas(w, h, scale, "title_ribbon");
        var c = art.Canvas;
        float top = 10f, bottom = 58f;
        var tail = new SKColor(0x1A, 0x4E, 0x9A);
        using (var lt = Ink.Polygon([new(6f, top + 12f), new(60f, top + 12f), new(60f, bottom + 12f), new(6f, bottom + 12f), new(24f, (top + bottom) * 0.5f + 12f)]))
            Ink.Shape(c, lt, tail, 2.5f);
        using (var rt = Ink.Polygon([new(w - 6f, top + 12f), new(w - 60f, top + 12f), new(w - 60f, bottom + 12f), new(w - 6f, bottom + 12f), new(w - 24f, (top + bottom) * 0.5f + 12f)]))
            Ink.Shape(c, rt, tail, 2.5f);
        using var band = Ink.RoundRect(new SKRect(36f, top, w - 36f, bottom), 12f);
        Ink.Shadow(c, band, 0f, 3f, 2.5f, 90);
        using (var fill = Ink.Vertical(top, bottom, new SKColor(0x5A, 0xB4, 0xFF), new SKColor(0x24, 0x6C, 0xD0))) Ink.Shape(c, band, fill, 2.5f);
        using (var line = Ink.Stroke(new SKColor(255, 255, 255, 110), 2f)) c.DrawRoundRect(new SKRoundRect(new SKRect(43f, top + 6f, w - 43f, bottom - 6f), 8f), line);
        return art.ToTexture(pool: pool);
    }
}
