/*
 * Paints pictures with Skia at run time and hands them back as textures. The painters open an
 * ArtCanvas at a design size times a scale, draw on it in design pixels and finish with ToTexture;
 * the Draw helpers add their part to a canvas they are handed. Nothing but call order decides
 * depth, so what is drawn later covers what came before. There is no mutable shared state, and
 * scattered details come from dice seeded with constants. PaintDisc leaves its moved origin and
 * zoom in place for the icon, while the other helpers that shift the canvas wrap the shift in Save
 * and Restore.
 */
using System.Numerics;
using Kelvane.Game;
using Kelvane.Game.Services;
using Kelvane.Platform;
using SkiaSharp;

namespace Kelvane.Content.Art;

/// <summary>
/// Paints the pages around the ride: the menu's scenery and the "Trial Ridge" title, the
/// result pages' backdrops and title plates, the round icon buttons and the red cross over a
/// switched-off sound icon. Sizes are design pixels; round pieces are centred in their texture.
/// </summary>
public static class PageArt
{
    /// <summary>
    /// The full-screen painters take their width and height from here, but HillY divides by a
    /// literal 800 and many scenery points are fixed numbers, so changing this alone would not
    /// rescale the scenes.
    /// </summary>
    public static readonly Vector2 ScreenSize = new(800f, 480f);

    /// <summary>
    /// The words are centred on half this width, 270, while the ridge, snow and flag stand at fixed
    /// coordinates; a new width would move the words and leave the badge behind.
    /// </summary>
    public static readonly Vector2 TitleSize = new(540f, 190f);

    /// <summary>
    /// The width places the band and the right tail, but the band's top and bottom are fixed at 28
    /// and 92 in PaintTitlePlate, and the tails reach down to 104 of the 120.
    /// </summary>
    public static readonly Vector2 TitlePlateSize = new(580f, 120f);

    /// <summary>Texture side of a round button: the disc plus room for its shadow.</summary>
    public static float ButtonTextureSide(float diameter) => diameter + 10f;

    private static readonly SKColor IconDark = new(0x1E, 0x26, 0x3A);

    /// <summary>
    /// The pair is the upper and lower end of the disc's vertical gradient. Home and Menu have no
    /// arm of their own and take the blue default, as would a value added without one.
    /// </summary>
    private static (SKColor Top, SKColor Bottom) ButtonColours(PageIcon icon) => icon switch
    {
        PageIcon.Replay => (new SKColor(0xFF, 0xCC, 0x4A), new SKColor(0xE8, 0x7A, 0x10)),
        PageIcon.Next => (new SKColor(0x9C, 0xF0, 0x5A), new SKColor(0x2C, 0xA0, 0x2A)),
        PageIcon.Sound => (new SKColor(0xC8, 0xA8, 0xFF), new SKColor(0x6A, 0x44, 0xD0)),
        PageIcon.FlipPrev or PageIcon.FlipNext => (new SKColor(0xFF, 0xE8, 0x6A), new SKColor(0xF0, 0xA8, 0x18)),
        PageIcon.Watch => (new SKColor(0x7A, 0xF0, 0xE0), new SKColor(0x12, 0x9C, 0x9A)),
        PageIcon.Help => (new SKColor(0xFF, 0xC8, 0x7A), new SKColor(0xE8, 0x6A, 0x1C)),
        _ => (new SKColor(0x6C, 0xC4, 0xFF), new SKColor(0x22, 0x78, 0xD8)),
    };

    /// <summary>A glossy round button of <paramref name="diameter"/> design px with a white icon.</summary>
    public static Texture PaintRoundButton(PageIcon icon, float diameter, float scale) =>
        PaintDisc($"button_{icon}", icon, diameter, scale, c => DrawIcon(c, icon));

    /// <summary>
    /// Shared by the normal buttons and the muted sound face, which keeps both discs identical. The
    /// icon picks just the colours here; what is drawn on the disc is up to the callback, which
    /// gets a canvas with its origin at the disc's centre.
    /// </summary>
    private static Texture PaintDisc(string name, PageIcon icon, float diameter, float scale, Action<SKCanvas> drawIcon)
    {
        // Written as a negated comparison so that NaN is refused too: NaN > 8 is false, whereas a
        // plain "diameter <= 8" test would let it through. Exactly 8 is also refused.
        if (!(diameter > 8f)) throw new ArgumentOutOfRangeException(nameof(diameter), "A button needs a diameter above 8 px.");
        float side = ButtonTextureSide(diameter);
        using var art = new ArtCanvas(side, side, scale, name);
        var c = art.Canvas;
        // Sets the disc 1.5 px above the middle to leave more room below for the shadow. At
        // diameter 64 the side is 74 and the disc spans 5 to 66 from the top, with 5 px free above
        // and 8 below.
        c.Translate(side * 0.5f, side * 0.5f - 1.5f);
        // Gives up 1.5 px of radius, half the 3 passed to Ink.Shape below, so a 64 px button has a
        // radius of 30.5.
        float r = diameter * 0.5f - 1.5f;
        using var disc = Ink.CirclePath(0f, 0f, r);
        Ink.Shadow(c, disc, 0f, 3f, 2.5f, 90);
        var (top, bottom) = ButtonColours(icon);
        using (var fill = Ink.Vertical(-r, r, top, bottom)) Ink.Shape(c, disc, fill, 3f);
        using (var ring = Ink.Stroke(new SKColor(255, 255, 255, 120), 2.5f)) c.DrawCircle(0f, 0f, r - 5f, ring);
        // The highlight fades to fully clear at the disc's centre line, and the oval stops just
        // above it at -0.08 r, so its lower edge is too faint to show as a line.
        using (var gloss = Ink.Vertical(-r, 0f, new SKColor(255, 255, 255, 130), new SKColor(255, 255, 255, 0)))
            c.DrawOval(new SKRect(-r * 0.72f, -r * 0.9f, r * 0.72f, -r * 0.08f), gloss);
        // Comes after the disc, whose sizes are real design pixels, and before the icon, whose
        // coordinates suppose a 64 px button. At diameter 32 the factor is 0.5, which halves the
        // icon's outline width along with its shape.
        c.Scale(diameter / 64f);
        drawIcon(c);
        return art.ToTexture();
    }

    /// <summary>Icons are drawn for a 64 px button around (0, 0).</summary>
    private static void DrawIcon(SKCanvas c, PageIcon icon)
    {
        // FlipNext has no case of its own: it takes the default, the chevron pointing right, and
        // so does a value that has no case.
        switch (icon)
        {
            case PageIcon.Sound: DrawSpeaker(c); break;
            case PageIcon.Home: DrawHouse(c); break;
            case PageIcon.Replay: DrawReplay(c); break;
            case PageIcon.Next: DrawNext(c); break;
            case PageIcon.Menu: DrawMenuBars(c); break;
            case PageIcon.FlipPrev: DrawChevron(c, -1f); break;
            case PageIcon.Watch: DrawEye(c); break;
            case PageIcon.Help: DrawQuestion(c); break;
            default: DrawChevron(c, 1f); break;
        }
    }

    /// <summary>
    /// The dark stroke goes first and the white fill hides its inner half, so of the 5 px about 2.5
    /// remain visible outside the shape. In the other order the stroke would eat into the white.
    /// </summary>
    private static void IconShape(SKCanvas c, SKPath p)
    {
        Ink.Shadow(c, p, 0f, 2f, 1.2f, 80);
        using (var o = Ink.Stroke(IconDark, 5f)) c.DrawPath(p, o);
        using var f = Ink.Fill(SKColors.White);
        c.DrawPath(p, f);
    }

    /// <summary>
    /// The open-line counterpart of IconShape, without a shadow. The dark line is 5 px wider than
    /// the white one laid over it, so a width of 6 gives 11 under 6 and a 2.5 px border on both
    /// sides, matching the solid icons.
    /// </summary>
    private static void IconStroke(SKCanvas c, SKPath p, float width)
    {
        using (var o = Ink.Stroke(IconDark, width + 5f)) c.DrawPath(p, o);
        using var f = Ink.Stroke(SKColors.White, width);
        c.DrawPath(p, f);
    }

    private static void DrawSpeaker(SKCanvas c)
    {
        // DrawMutedSpeaker repeats these six points. The two must change together, or the speaker
        // would jump when the muted face is laid over the button.
        using var body = Ink.Polygon([new(-17f, -7f), new(-9f, -7f), new(2f, -16f), new(2f, 16f), new(-9f, 7f), new(-17f, 7f)]);
        IconShape(c, body);
        using var b = new SKPathBuilder();
        // Skia measures angles clockwise from the right, so -50 with a sweep of 100 is an arc
        // centred on the right-hand side. This one has radius 10 around (6, 0) and reaches x = 16;
        // the second bulges out to x = 24.
        b.AddArc(new SKRect(-4f, -10f, 16f, 10f), -50f, 100f);
        using var wave1 = b.Detach();
        using var b2 = new SKPathBuilder();
        b2.AddArc(new SKRect(-6f, -18f, 24f, 18f), -50f, 100f);
        using var wave2 = b2.Detach();
        IconStroke(c, wave1, 3.5f);
        IconStroke(c, wave2, 3.5f);
    }

    private static void DrawHouse(SKCanvas c)
    {
        // The door is a notch in the outline, from x -4 to 4 and y 5 to 16, open at the bottom, so
        // the button's own colour shows through it and no separate shape is needed.
        using var roof = Ink.Polygon([new(0f, -19f), new(19f, -2f), new(13f, -2f), new(13f, 16f), new(4f, 16f), new(4f, 5f),
            new(-4f, 5f), new(-4f, 16f), new(-13f, 16f), new(-13f, -2f), new(-19f, -2f)]);
        IconShape(c, roof);
    }

    private static void DrawReplay(SKCanvas c)
    {
        // A circle running clockwise from the right round to the top, where the head points on.
        const float R = 14f;
        using var b = new SKPathBuilder();
        // Starting at -10 and sweeping 280 ends at 270 degrees, which is straight up because y
        // grows downwards: the arc stops at (0, -14). The remaining 80 degrees are the gap the
        // arrowhead points into.
        b.AddArc(new SKRect(-R, -R, R, R), -10f, 280f);
        using var arc = b.Detach();
        IconStroke(c, arc, 6f);
        // The head is centred on the arc's end height and its base sits 3 px behind that end.
        // Drawn last, it covers the end of the line so the two read as one arrow.
        using var head = Ink.Polygon([new(-3f, -R - 9f), new(10f, -R), new(-3f, -R + 9f)]);
        IconShape(c, head);
    }

    private static void DrawNext(SKCanvas c)
    {
        // The pieces touch or overlap: the first tip is at x = 0 and the second triangle starts at
        // -1, and the bar starts at 15, where the second tip ends. They are drawn left to right,
        // so each outline cuts cleanly across the tip before it.
        using var t1 = Ink.Polygon([new(-16f, -13f), new(0f, 0f), new(-16f, 13f)]);
        using var t2 = Ink.Polygon([new(-1f, -13f), new(15f, 0f), new(-1f, 13f)]);
        IconShape(c, t1);
        IconShape(c, t2);
        using var bar = Ink.RoundRect(new SKRect(15f, -13f, 20f, 13f), 1.5f);
        IconShape(c, bar);
    }

    private static void DrawMenuBars(SKCanvas c)
    {
        // The bars fill y -13 to -7, -3 to 3 and 7 to 13. The gaps are 4 px and the outlines stick
        // out 2.5 px from both neighbours, so the dark between the bars closes up without reaching
        // the white.
        for (int i = -1; i <= 1; i++)
        {
            using var bar = Ink.RoundRect(new SKRect(-15f, i * 10f - 3f, 15f, i * 10f + 3f), 3f);
            IconShape(c, bar);
        }
    }

    private static void DrawQuestion(SKCanvas c)
    {
        // A hook over a stem, and the dot apart below it.
        using var b = new SKPathBuilder();
        // From 190, a sweep of 260 ends at 450, the same as 90 degrees: the bottom of the circle,
        // at (0, 0). The stem's curve starts from that point, so a different sweep would also bend
        // the stem.
        b.AddArc(new SKRect(-10f, -20f, 10f, 0f), 190f, 260f);
        b.QuadTo(0f, 2f, 0f, 7f);
        using var hook = b.Detach();
        IconStroke(c, hook, 6f);
        using var dot = Ink.CirclePath(0f, 16f, 4.5f);
        IconShape(c, dot);
    }

    private static void DrawEye(SKCanvas c)
    {
        // An almond of two arcs with a dark iris and a glint, wide enough to read at 30 px.
        using var b = new SKPathBuilder();
        b.MoveTo(-21f, 0f);
        // A quadratic curve rises half as far as its control point, so -22 puts the lid's top at y
        // = -11, and the lower lid mirrors it at 11. That leaves room for the iris of radius 7.5.
        b.QuadTo(0f, -22f, 21f, 0f);
        b.QuadTo(0f, 22f, -21f, 0f);
        b.Close();
        using var almond = b.Detach();
        IconShape(c, almond);
        using (var iris = Ink.Fill(IconDark)) c.DrawCircle(0f, 0f, 7.5f, iris);
        using var glint = Ink.Fill(SKColors.White);
        c.DrawCircle(2.5f, -2.5f, 2.4f, glint);
    }

    /// <summary>
    /// The direction is 1 for right and -1 for left. It multiplies x, so a value other than these
    /// two would stretch or squash the arrow.
    /// </summary>
    private static void DrawChevron(SKCanvas c, float dir)
    {
        // Mirrors a point about the vertical axis: with -1 the tip at (12, 0) becomes (-12, 0), so
        // both arrows share one list of points.
        SKPoint P(float x, float y) => new(x * dir, y);
        using var p = Ink.Polygon([P(-8f, -18f), P(12f, 0f), P(-8f, 18f), P(-14f, 12f), P(0f, 0f), P(-14f, -12f)]);
        IconShape(c, p);
    }

    /// <summary>
    /// The sound button's face while sound is off, laid over the button (same texture size, same
    /// disc): the speaker without its waves and, where they were, a small cross in the icons'
    /// own white and outline, a red dot behind it so "off" reads at a glance.
    /// </summary>
    public static Texture PaintSoundCross(float diameter, float scale) =>
        PaintDisc("sound_muted", PageIcon.Sound, diameter, scale, DrawMutedSpeaker);

    private static void DrawMutedSpeaker(SKCanvas c)
    {
        using var body = Ink.Polygon([new(-17f, -7f), new(-9f, -7f), new(2f, -16f), new(2f, 16f), new(-9f, 7f), new(-17f, 7f)]);
        IconShape(c, body);
        // The dot of radius 10 spans x 3 to 23, just clear of the speaker's edge at 2. The cross
        // arms reach 4.2 px both ways, about 5.9 px from the centre, and so stay inside the dot.
        const float X = 13f, D = 4.2f;
        using (var dot = Ink.Fill(new SKColor(0xE8, 0x3A, 0x3A))) c.DrawCircle(X, 0f, 10f, dot);
        using (var rim = Ink.Stroke(IconDark, 2f)) c.DrawCircle(X, 0f, 10f, rim);
        using var b = new SKPathBuilder();
        b.MoveTo(X - D, -D);
        b.LineTo(X + D, D);
        b.MoveTo(X + D, -D);
        b.LineTo(X - D, D);
        using var cross = b.Detach();
        // Both arms are in one path, so all the dark is laid before any white. Outlining them one
        // after the other would draw a dark bar across the first arm where they meet.
        using (var o = Ink.Stroke(IconDark, 5f)) c.DrawPath(cross, o);
        using (var f = Ink.Stroke(SKColors.White, 2.6f)) c.DrawPath(cross, f);
    }

    /// <summary>
    /// The menu's scenery, a full design screen: sky, far snowy mountains, rolling ridges with a
    /// dirt trail and a rider jumping a crest on the left (the title and Play button go top and right).
    /// </summary>
    public static Texture PaintMenuBackground(float scale)
    {
        float w = ScreenSize.X, h = ScreenSize.Y;
        using var art = new ArtCanvas(w, h, scale, "menu_background");
        var c = art.Canvas;
        // The gradient ends at y = 336. The far hill's line never falls below 334 and the hill is
        // filled down to the screen's foot, so the end of the gradient is not seen.
        using (var sky = Ink.Vertical(0f, h * 0.7f, new SKColor(0x3E, 0xA2, 0xEE), new SKColor(0xDC, 0xF2, 0xFF))) c.DrawRect(0f, 0f, w, h, sky);
        var sun = new SKPoint(690f, 90f);
        // The glow reaches zero alpha at 130 px, the radius of the circle it fills, so it melts
        // into the sky without an edge.
        using (var glow = Ink.Radial(sun, 130f, new SKColor(0xFF, 0xF4, 0xB0, 190), new SKColor(0xFF, 0xF4, 0xB0, 0))) c.DrawCircle(sun, 130f, glow);
        using (var disc = Ink.Fill(new SKColor(0xFF, 0xF6, 0xC4))) c.DrawCircle(sun, 36f, disc);
        DrawCloud(c, 120f, 70f, 1.1f);
        DrawCloud(c, 560f, 150f, 0.8f);
        DrawCloud(c, 330f, 40f, 0.7f);

        // From here the order runs from far to near. The trail must follow the two hills it lies
        // on and precede the foreground, which covers the end where it leaves the screen. The
        // rider comes last, above everything.
        DrawMountains(c, w, h);
        DrawHill(c, w, h, 300f, 34f, 1.3f, 0.4f, new SKColor(0x9C, 0xD8, 0x8C), new SKColor(0x6C, 0xB0, 0x64));
        DrawHill(c, w, h, 350f, 28f, 2.1f, 2.2f, new SKColor(0x7C, 0xCC, 0x58), new SKColor(0x4A, 0x98, 0x34));
        DrawTrail(c);
        DrawForeground(c, w, h);
        // The angle is in degrees and negative turns anticlockwise on screen, because y grows
        // downwards.
        DrawJumpingRider(c, scale, new SKPoint(200f, 262f), -18f);
        return art.ToTexture();
    }

    /// <summary>
    /// Every offset is multiplied by s, so a cloud keeps its shape at any size. The bluish oval
    /// goes first and reaches 18 s below y against the white base's 15 s, which leaves a thin
    /// shaded underside.
    /// </summary>
    private static void DrawCloud(SKCanvas c, float x, float y, float s)
    {
        using var shade = Ink.Fill(new SKColor(0xC8, 0xDC, 0xF0, 170));
        using var fill = Ink.Fill(new SKColor(255, 255, 255, 235));
        c.DrawOval(new SKRect(x - 50f * s, y - 2f * s, x + 54f * s, y + 18f * s), shade);
        c.DrawCircle(x - 24f * s, y, 19f * s, fill);
        c.DrawCircle(x + 2f * s, y - 11f * s, 26f * s, fill);
        c.DrawCircle(x + 30f * s, y, 18f * s, fill);
        c.DrawRoundRect(new SKRoundRect(new SKRect(x - 44f * s, y, x + 48f * s, y + 15f * s), 8f * s), fill);
    }

    private static void DrawMountains(SKCanvas c, float w, float h)
    {
        // The two arrays are read by the same index: peaks holds x and tops holds y. A peak added
        // to one needs its partner in the other. The outer mountains run past the screen, from -90
        // to 930, so the range has no visible end.
        float[] peaks = [60f, 230f, 420f, 610f, 780f];
        float[] tops = [190f, 150f, 175f, 140f, 185f];
        var rock = new SKColor(0x8C, 0xA6, 0xC8);
        // One gradient serves all the mountains and is tied to screen height, not to each peak.
        // The peak at y = 190 therefore starts 50/180, about 28%, of the way down towards the
        // darker rock.
        using var fill = Ink.Vertical(140f, 320f, rock, new SKColor(0x6E, 0x88, 0xAE));
        using var snow = Ink.Fill(new SKColor(0xF6, 0xFA, 0xFF));
        using var edge = Ink.Stroke(new SKColor(0x4A, 0x5E, 0x80, 150), 2f);
        for (int i = 0; i < peaks.Length; i++)
        {
            float px = peaks[i], py = tops[i], half = 150f;
            using var m = Ink.Polygon([new(px - half, 330f), new(px, py), new(px + half, 330f)]);
            c.DrawPath(m, fill);
            c.DrawPath(m, edge);
            // How far down the slopes the snow reaches. The outer corners move by the same share
            // across and down, so they land exactly on the slopes: for the first peak, 42 px to
            // either side at y = 190 + 140 * 0.28 = 229.2. The factors near 1 on the other points
            // make the ragged lower edge.
            float k = 0.28f;
            using var cap = Ink.Polygon([new(px - half * k, py + (330f - py) * k), new(px, py), new(px + half * k, py + (330f - py) * k),
                new(px + half * k * 0.4f, py + (330f - py) * k * 0.8f), new(px, py + (330f - py) * k * 1.1f), new(px - half * k * 0.5f, py + (330f - py) * k * 0.75f)]);
            c.DrawPath(cap, snow);
        }
    }

    /// <summary>
    /// Height of a hill's line at x. The value waves is the number of full waves across 800 px and
    /// phase shifts them, in radians. The sine is subtracted because y grows downwards, so a
    /// positive sine raises the ground: base 300, amplitude 34 and phase 0.4 give about 286.8 at x
    /// = 0.
    /// </summary>
    private static float HillY(float x, float baseY, float amp, float waves, float phase) =>
        baseY - amp * MathF.Sin(x / 800f * MathF.Tau * waves + phase);

    private static void DrawHill(SKCanvas c, float w, float h, float baseY, float amp, float waves, float phase, SKColor top, SKColor bottom)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(0f, h);
        // Samples the curve every 8 px. 800 is a multiple of 8, so the last sample falls exactly
        // on the right edge; with another width the line would slant from the last sample to the
        // bottom corner.
        for (float x = 0f; x <= w; x += 8f) b.LineTo(x, HillY(x, baseY, amp, waves, phase));
        b.LineTo(w, h);
        b.Close();
        using var p = b.Detach();
        // The gradient starts at baseY - amp, the highest the line can reach, so the lightest
        // colour belongs to the crests and the troughs start a little darker.
        using var fill = Ink.Vertical(baseY - amp, h, top, bottom);
        c.DrawPath(p, fill);
        using var edge = Ink.Stroke(Ink.Mix(bottom, SKColors.Black, 0.3f).WithAlpha(150), 2f);
        c.DrawPath(p, edge);
    }

    private static void DrawTrail(SKCanvas c)
    {
        // A dirt trail winding over the middle ridge towards the mountains.
        using var b = new SKPathBuilder();
        b.MoveTo(470f, 480f);
        b.CubicTo(520f, 420f, 700f, 420f, 640f, 370f);
        b.CubicTo(600f, 340f, 520f, 345f, 560f, 325f);
        using var p = b.Detach();
        // The same path is stroked twice, 20 px dark and then 14 px light, which leaves a 3 px
        // border along both sides.
        using (var o = Ink.Stroke(new SKColor(0x8A, 0x5C, 0x30), 20f)) c.DrawPath(p, o);
        using (var f = Ink.Stroke(new SKColor(0xD8, 0xAE, 0x70), 14f)) c.DrawPath(p, f);
    }

    private static void DrawForeground(SKCanvas c, float w, float h)
    {
        // The near ridge: a crest on the left the rider has just left, grass rim over earth.
        using var top = new SKPathBuilder();
        // The ridge line starts and ends 10 px off the screen. The grass stroke is 16 px wide, so
        // its ends stay out of view.
        top.MoveTo(-10f, 362f);
        top.CubicTo(60f, 340f, 110f, 330f, 150f, 332f);
        top.LineTo(170f, 336f);
        top.CubicTo(260f, 420f, 360f, 440f, 460f, 430f);
        top.CubicTo(600f, 420f, 700f, 440f, w + 10f, 420f);
        using var rimLine = top.Detach();
        // The surface is kept as a path of its own and copied into a second one that is closed
        // below the screen. The earth fills the closed path, while the grass follows just the
        // surface; stroking the closed one would run grass down the sides too.
        using var b = new SKPathBuilder();
        b.AddPath(rimLine);
        b.LineTo(w + 10f, h + 10f);
        b.LineTo(-10f, h + 10f);
        b.Close();
        using var p = b.Detach();
        using (var earth = Ink.Vertical(330f, h, new SKColor(0xA8, 0x6E, 0x3C), new SKColor(0x6A, 0x40, 0x22))) c.DrawPath(p, earth);
        using (var rim = Ink.Stroke(new SKColor(0x4C, 0xA8, 0x2A), 16f)) c.DrawPath(rimLine, rim);
        using (var light = Ink.Stroke(new SKColor(0x8E, 0xE0, 0x4A), 8f))
        {
            // Lifts the light stroke 3 px. On level ground it covers 7 px above the line to 1
            // below, inside the dark band's 8 on both sides, so the shade shows mainly under the
            // grass. Restore keeps the shift from the stones.
            c.Save();
            c.Translate(0f, -3f);
            c.DrawPath(rimLine, light);
            c.Restore();
        }
        var dice = new Ink.Dice(31u);
        using var stone = Ink.Fill(new SKColor(0xC4, 0x9A, 0x70));
        for (int i = 0; i < 26; i++)
        {
            // Past the crest the ridge sinks to about y = 430, so stones there start at 445 to
            // stay in the earth. Left of 170 the ground is higher and a second height is drawn
            // from 380 down. That extra draw moves the dice on, so changing the 170 rearranges the
            // later stones.
            float x = dice.Range(0f, w), y = dice.Range(445f, 475f);
            if (x < 170f) y = dice.Range(380f, 475f);
            c.DrawOval(new SKRect(x - 6f, y - 3f, x + 6f, y + 3f), stone);
        }
    }

    /// <summary>The painted bike, wheels and rider composed in mid-air, rotated by <paramref name="degrees"/>.</summary>
    private static void DrawJumpingRider(SKCanvas c, float scale, SKPoint at, float degrees)
    {
        // The parts are painted at the same scale as this canvas, so they are not resampled in
        // size when composed, just turned.
        var body = BikeArt.PaintBody(scale);
        var wheel = BikeArt.PaintWheel(scale);
        var rider = RiderArt.PaintPose(-0.4f, scale);
        using var bi = ArtPreview.ToImage(body);
        using var wi = ArtPreview.ToImage(wheel);
        using var ri = ArtPreview.ToImage(rider);
        var sampling = new SKSamplingOptions(SKFilterMode.Linear);
        c.Save();
        // These apply to a point in reverse: it is shrunk from texture pixels to design pixels,
        // then turned about the origin, then moved to its place. Swapping the move and the turn
        // would swing the bike around the screen's corner.
        c.Translate(at.X, at.Y);
        c.RotateDegrees(degrees);
        // The textures are at the art's density; draw them back at design size.
        c.Scale(1f / scale);
        // Offsets are multiplied by the scale to cancel the shrink above: at scale 2, 10 design px
        // become 20 and are drawn as 10 again. Subtracting the anchor puts that point of the image
        // on the wheel's centre. Wheels go first, then the body, then the rider on top.
        foreach (var wc in new[] { BikeArt.BackWheelCentre, BikeArt.FrontWheelCentre })
            c.DrawImage(wi, (wc.X - BikeArt.WheelAnchor.X) * scale, (wc.Y - BikeArt.WheelAnchor.Y) * scale, sampling);
        c.DrawImage(bi, -BikeArt.BodyAnchor.X * scale, -BikeArt.BodyAnchor.Y * scale, sampling);
        var o = RiderArt.ClipOrigin;
        c.DrawImage(ri, (o.X - RiderArt.FrameAnchor.X) * scale, (o.Y - RiderArt.FrameAnchor.Y) * scale, sampling);
        c.Restore();
        // Dust where the back wheel left the crest.
        using var dust = Ink.Fill(new SKColor(0xE8, 0xD2, 0xAA, 150));
        // Drawn after Restore, so these are plain screen coordinates near the crest at about y =
        // 332. They do not follow the rider if its position is changed.
        c.DrawCircle(150f, 326f, 9f, dust);
        c.DrawCircle(134f, 322f, 6f, dust);
        c.DrawCircle(120f, 326f, 4f, dust);
    }

    /// <summary>The game's name in big letters over a ridge badge, with a chequered flag.</summary>
    public static Texture PaintTitle(float scale)
    {
        float w = TitleSize.X, h = TitleSize.Y;
        using var art = new ArtCanvas(w, h, scale, "title");
        var c = art.Canvas;
        // The badge: a mountain ridge silhouette behind the words.
        using (var b = new SKPathBuilder())
        {
            // The summit at (260, 18) is used three times: here, as the tip of the snow and as the
            // foot of the flag. Moving it means changing all three.
            b.MoveTo(40f, 150f);
            b.LineTo(120f, 70f);
            b.LineTo(170f, 105f);
            b.LineTo(260f, 18f);
            b.LineTo(350f, 95f);
            b.LineTo(400f, 60f);
            b.LineTo(500f, 150f);
            b.Close();
            using var ridge = b.Detach();
            Ink.Shadow(c, ridge, 0f, 4f, 4f, 80);
            using var fill = Ink.Vertical(18f, 150f, new SKColor(0x6A, 0x88, 0xC8), new SKColor(0x34, 0x4C, 0x8A));
            Ink.Shape(c, ridge, fill, 3f);
            using var snow = Ink.Polygon([new(228f, 46f), new(260f, 18f), new(292f, 46f), new(275f, 42f), new(260f, 54f), new(244f, 42f)]);
            using (var sf = Ink.Fill(new SKColor(0xF4, 0xF8, 0xFF))) c.DrawPath(snow, sf);
        }
        DrawFlag(c, 260f, 18f);
        using var font = Lettering.Font(FontFiles.Comic, 52f);
        Lettering.Draw(c, "TRIAL RIDGE", font, w * 0.5f, 135f,
            new SKColor(0xFF, 0xF6, 0x9A), new SKColor(0xFF, 0x8A, 0x10), new SKColor(0x3A, 0x1E, 0x10), 5f, 52f);
        // A light stroke inside the top of the letters gives them a bevel.
        using var small = Lettering.Font(FontFiles.Rounded, 15f);
        Lettering.Draw(c, "MOTORBIKE TRIAL", small, w * 0.5f, 172f, SKColors.White, new SKColor(0xDD, 0xEE, 0xFF), new SKColor(0x1C, 0x2B, 0x55), 3f, 15f);
        return art.ToTexture();
    }

    /// <summary>
    /// Takes the foot of the pole. The cloth starts 1.5 px to the right, at the edge of the 3 px
    /// pole, and is 5 by 2 cells of 4 px. Cells are black where column plus row is even, and the
    /// frame is drawn last to cover their outer edges.
    /// </summary>
    private static void DrawFlag(SKCanvas c, float x, float y)
    {
        using (var pole = Ink.Stroke(Ink.Outline, 3f)) c.DrawLine(x, y, x, y - 16f, pole);
        float fx = x + 1.5f, fy = y - 16f, cell = 4f;
        using var black = Ink.Fill(new SKColor(0x20, 0x20, 0x24));
        using var white = Ink.Fill(SKColors.White);
        for (int i = 0; i < 5; i++)
            for (int j = 0; j < 2; j++)
                c.DrawRect(fx + i * cell, fy - 8f + j * cell, cell, cell, (i + j) % 2 == 0 ? black : white);
        using var o = Ink.Stroke(Ink.Outline, 1.2f);
        c.DrawRect(fx, fy - 8f, 5 * cell, 2 * cell, o);
    }

    /// <summary>
    /// A result page's backdrop, a full design screen: a sunny meadow for a win, a dusk sky
    /// with a crashed bike's skid marks for a crash; kept calm so the title and buttons read.
    /// </summary>
    public static Texture PaintResultBackdrop(bool won, float scale, PixelPool? pool = null)
    {
        // Both outcomes share the layout, rays and hill shapes and differ in colours and in what
        // is added: confetti for a win, stars for a crash. The pool is simply passed on to
        // ToTexture.
        float w = ScreenSize.X, h = ScreenSize.Y;
        using var art = new ArtCanvas(w, h, scale, won ? "win_backdrop" : "over_backdrop");
        var c = art.Canvas;
        var top = won ? new SKColor(0x48, 0xB0, 0xF4) : new SKColor(0x3A, 0x2C, 0x6E);
        var bottom = won ? new SKColor(0xE8, 0xF8, 0xFF) : new SKColor(0xFF, 0x9E, 0x6A);
        using (var sky = Ink.Vertical(0f, h * 0.8f, top, bottom)) c.DrawRect(0f, 0f, w, h, sky);
        // Rays from behind the title.
        var centre = new SKPoint(w * 0.5f, 150f);
        using (var ray = Ink.Fill(new SKColor(255, 255, 255, won ? (byte)40 : (byte)22)))
        {
            for (int i = 0; i < 16; i++)
            {
                // A ray starts every 22.5 degrees and is 11.25 wide, so rays and gaps are equal.
                // The length of 700 exceeds the distance from the centre to the farthest corner,
                // about 519, so the outer ends are never seen.
                float a0 = i * MathF.Tau / 16f, a1 = a0 + MathF.Tau / 32f;
                using var p = Ink.Polygon([centre, new(centre.X + MathF.Cos(a0) * 700f, centre.Y + MathF.Sin(a0) * 700f),
                    new(centre.X + MathF.Cos(a1) * 700f, centre.Y + MathF.Sin(a1) * 700f)]);
                c.DrawPath(p, ray);
            }
        }
        if (won)
        {
            DrawHill(c, w, h, 400f, 22f, 1.5f, 0.3f, new SKColor(0x9C, 0xD8, 0x8C), new SKColor(0x6C, 0xB0, 0x64));
            DrawHill(c, w, h, 440f, 16f, 2.5f, 1.9f, new SKColor(0x7C, 0xCC, 0x58), new SKColor(0x4A, 0x98, 0x34));
            DrawConfetti(c, w);
        }
        else
        {
            DrawHill(c, w, h, 400f, 22f, 1.5f, 0.3f, new SKColor(0x8A, 0x5C, 0x8E), new SKColor(0x4A, 0x34, 0x5E));
            DrawHill(c, w, h, 440f, 16f, 2.5f, 1.9f, new SKColor(0x4A, 0x34, 0x5E), new SKColor(0x22, 0x1A, 0x34));
            using var star = Ink.Fill(new SKColor(255, 255, 230, 200));
            var dice = new Ink.Dice(13u);
            // The arguments are evaluated left to right, so a star takes x, y and radius from the
            // dice in that order. Heights end at 200, well above the hills, which start no higher
            // than 378.
            for (int i = 0; i < 36; i++) c.DrawCircle(dice.Range(0f, w), dice.Range(8f, 200f), dice.Range(0.8f, 1.9f), star);
        }
        return art.ToTexture(pool: pool);
    }

    private static void DrawConfetti(SKCanvas c, float w)
    {
        var dice = new Ink.Dice(57u);
        SKColor[] colours = [new(0xFF, 0x5A, 0x5A), new(0xFF, 0xD2, 0x3A), new(0x4A, 0xC8, 0xFF), new(0x7A, 0xE0, 0x5A), new(0xD0, 0x7A, 0xFF)];
        for (int i = 0; i < 60; i++)
        {
            // A piece that falls in the calm band is dropped, so fewer than 60 may appear. It has
            // then used two numbers and not the third for its angle, so changing the band's limits
            // rearranges the pieces that follow.
            float x = dice.Range(0f, w), y = dice.Range(10f, 380f);
            // Keep the middle band calm where the buttons sit.
            if (y > 250f && y < 370f && x > 180f && x < 620f) continue;
            using var f = Ink.Fill(colours[i % colours.Length]);
            // Moving first and turning second spins the piece about its own centre. Save and
            // Restore keep these from piling up from piece to piece. Half a turn is enough, since
            // a rectangle looks the same after 180 degrees.
            c.Save();
            c.Translate(x, y);
            c.RotateDegrees(dice.Range(0f, 180f));
            c.DrawRect(-4f, -2f, 8f, 4f, f);
            c.Restore();
        }
    }

    /// <summary>The ribbon plate a result page's title sits on: gold for a win, red for a crash.</summary>
    public static Texture PaintTitlePlate(bool won, float scale, PixelPool? pool = null)
    {
        float w = TitlePlateSize.X, h = TitlePlateSize.Y;
        using var art = new ArtCanvas(w, h, scale, won ? "win_plate" : "over_plate");
        var c = art.Canvas;
        // The band's upper and lower colour: greens for a win, reds for a crash. The tails take a
        // single darker tone of the same hue, so they fall behind the band.
        var main = won ? (new SKColor(0x5A, 0xC8, 0x4A), new SKColor(0x2A, 0x86, 0x2A)) : (new SKColor(0xF0, 0x5A, 0x4A), new SKColor(0xA8, 0x22, 0x22));
        var tail = won ? new SKColor(0x22, 0x6E, 0x22) : new SKColor(0x86, 0x18, 0x18);
        // The band spans y 28 to 92 and the tails 42 to 104. The notch at (top + bottom) / 2 + 13
        // = 73 is the middle of the tails. They run inwards to 70 px, 24 under the band, so no gap
        // opens at its rounded corners.
        float top = 28f, bottom = 92f;
        // Ribbon tails behind the band.
        using (var lt = Ink.Polygon([new(12f, top + 14f), new(70f, top + 14f), new(70f, bottom + 12f), new(12f, bottom + 12f), new(32f, (top + bottom) * 0.5f + 13f)]))
            Ink.Shape(c, lt, tail, 3f);
        using (var rt = Ink.Polygon([new(w - 12f, top + 14f), new(w - 70f, top + 14f), new(w - 70f, bottom + 12f), new(w - 12f, bottom + 12f), new(w - 32f, (top + bottom) * 0.5f + 13f)]))
            Ink.Shape(c, rt, tail, 3f);
        using var band = Ink.RoundRect(new SKRect(46f, top, w - 46f, bottom), 14f);
        Ink.Shadow(c, band, 0f, 4f, 3f, 90);
        using (var fill = Ink.Vertical(top, bottom, main.Item1, main.Item2)) Ink.Shape(c, band, fill, 3f);
        using (var line = Ink.Stroke(new SKColor(255, 255, 255, 110), 2f)) c.DrawRoundRect(new SKRoundRect(new SKRect(54f, top + 7f, w - 54f, bottom - 7f), 9f), line);
        return art.ToTexture(pool: pool);
    }

    /// <summary>Texture side of a medal of <paramref name="diameter"/>: the disc, its ribbon above it and the outline.</summary>
    public static Vector2 MedalTextureSize(float diameter) => new(diameter + 8f, diameter * 1.55f + 8f);

    /// <summary>
    /// Values other than gold and silver get the bronze colours. That would include None, which
    /// PaintMedal refuses before it asks.
    /// </summary>
    private static (SKColor Light, SKColor Dark, SKColor Ribbon) MedalColours(Medal medal) => medal switch
    {
        Medal.Gold => (new SKColor(0xFF, 0xF0, 0x78), new SKColor(0xE8, 0x9A, 0x10), new SKColor(0xE0, 0x3A, 0x3A)),
        Medal.Silver => (new SKColor(0xFA, 0xFC, 0xFF), new SKColor(0x8C, 0x9C, 0xB4), new SKColor(0x2E, 0x7A, 0xE0)),
        _ => (new SKColor(0xFF, 0xC8, 0x8C), new SKColor(0xA8, 0x5A, 0x24), new SKColor(0x3A, 0xA8, 0x3A)),
    };

    /// <summary>
    /// A medal: a glossy disc of <paramref name="diameter"/> design px in the medal's metal with a
    /// star stamped in it, hanging from a V of ribbon; the disc's centre is the texture's centre
    /// less the ribbon, so a picture is placed by the texture's middle.
    /// </summary>
    public static Texture PaintMedal(Medal medal, float diameter, float scale)
    {
        if (medal == Medal.None) throw new ArgumentOutOfRangeException(nameof(medal), "Only a won medal has a picture.");
        if (!(diameter > 8f)) throw new ArgumentOutOfRangeException(nameof(diameter), "A medal needs a diameter above 8 px.");
        var size = MedalTextureSize(diameter);
        using var art = new ArtCanvas(size.X, size.Y, scale, $"medal_{medal}");
        var c = art.Canvas;
        var (light, dark, ribbon) = MedalColours(medal);
        // The disc sits 4 px above the texture's foot and the ribbon fills the rest. For diameter
        // 40 the texture is 48 by 70 and the centre (24, 46), so the disc spans y 26 to 66 and its
        // centre is 11 px below the texture's middle.
        float r = diameter * 0.5f, cx = size.X * 0.5f, cy = size.Y - 4f - r;
        float top = 4f, w = diameter * 0.22f;
        // Two ribbon straps crossing down to the disc's top.
        var shade = Ink.Mix(ribbon, SKColors.Black, 0.25f);
        // Both straps end at the same place, 0.3 r above the disc's centre, and the disc drawn
        // later hides those ends. The left one is darker and goes first, so the right one seems to
        // cross over it.
        using (var left = Ink.Polygon([new(cx - r * 0.95f, top), new(cx - r * 0.95f + w, top), new(cx + w * 0.5f, cy - r * 0.3f), new(cx - w * 0.5f, cy - r * 0.3f)]))
            Ink.Shape(c, left, shade, 1.6f);
        using (var right = Ink.Polygon([new(cx + r * 0.95f - w, top), new(cx + r * 0.95f, top), new(cx + w * 0.5f, cy - r * 0.3f), new(cx - w * 0.5f, cy - r * 0.3f)]))
            Ink.Shape(c, right, ribbon, 1.6f);
        using var disc = Ink.CirclePath(cx, cy, r);
        Ink.Shadow(c, disc, 0f, 1.5f, 1.2f, 90);
        using (var fill = Ink.Vertical(cy - r, cy + r, light, dark)) Ink.Shape(c, disc, fill, 2.2f);
        // The rim grows with the medal but never gets thinner than 1.2 px, a floor that applies
        // below diameter 20. At 0.72 r it leaves the star, whose points reach 0.45 r, clear room.
        using (var rim = Ink.Stroke(Ink.Mix(dark, SKColors.Black, 0.2f).WithAlpha(200), MathF.Max(1.2f, diameter * 0.06f)))
            c.DrawCircle(cx, cy, r * 0.72f, rim);
        using (var gloss = Ink.Vertical(cy - r, cy, new SKColor(255, 255, 255, 150), new SKColor(255, 255, 255, 0)))
            c.DrawOval(new SKRect(cx - r * 0.6f, cy - r * 0.85f, cx + r * 0.6f, cy - r * 0.1f), gloss);
        var pts = new SKPoint[10];
        for (int i = 0; i < 10; i++)
        {
            // Ten points 36 degrees apart, starting straight up, alternate between the outer and
            // inner radius. With diameter 40 and centre (24, 46), point 0 is (24, 37) and point 1,
            // on the radius of 4, is about (26.4, 42.8).
            float a = -MathF.PI / 2f + i * MathF.PI / 5f, rr = i % 2 == 0 ? r * 0.45f : r * 0.2f;
            pts[i] = new SKPoint(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr);
        }
        using var star = Ink.Polygon(pts);
        using (var sf = Ink.Fill(Ink.Mix(dark, SKColors.Black, 0.1f))) c.DrawPath(star, sf);
        return art.ToTexture();
    }

    /// <summary>
    /// Draws onto the caller's canvas around (x, y), with r as the distance to the points. Lit and
    /// unlit stars share one outline, so one can replace the other in place; an unlit star is flat,
    /// slightly see-through and has no shadow.
    /// </summary>
    internal static void DrawStar(SKCanvas c, float x, float y, float r, bool lit = true)
    {
        var pts = new SKPoint[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            // The inner radius is 0.48 of the outer, a little plumper than the star on a medal,
            // where it is 0.2 / 0.45, about 0.44.
            float rr = i % 2 == 0 ? r : r * 0.48f;
            pts[i] = new SKPoint(x + MathF.Cos(a) * rr, y + MathF.Sin(a) * rr);
        }
        using var p = Ink.Polygon(pts);
        if (lit)
        {
            Ink.Shadow(c, p, 0f, 1.5f, 1.2f, 80);
            using var fill = Ink.Vertical(y - r, y + r, new SKColor(0xFF, 0xF4, 0x80), new SKColor(0xFF, 0xA8, 0x10));
            Ink.Shape(c, p, fill, 2.2f);
        }
        else
        {
            using var fill = Ink.Fill(new SKColor(0x9A, 0x86, 0x70, 200));
            Ink.Shape(c, p, fill, 2f);
        }
    }
}
