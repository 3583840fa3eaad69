using System.Numerics;
using Kelvane.Platform;
using SkiaSharp;

namespace Kelvane.Content.Art;

/// <summary>
/// Paints interface art: the translucent on-screen riding controls (normal and pressed),
/// the pause button sheet, window panels and the play button. Round pieces are drawn
/// centred in their texture; sizes are design pixels.
/// </summary>
public static class UiArt
{
    /// <summary>Texture size of a control; the button itself is 90 px across, centred.</summary>
    public static readonly Vector2 ControlSize = new(100f, 100f);

    public const float ControlDiameter = 90f;

    /// <summary>One frame of the pause sheet (1 row × 3 columns: up, down, over).</summary>
    public static readonly Vector2 PauseFrameSize = new(64f, 64f);

    public static readonly Vector2 PlaySize = new(120f, 120f);

    /// <summary>Shadow room around a panel: its rectangle starts this far in from the texture's top-left.</summary>
    public const float PanelMargin = 10f;

    private static readonly SKColor IconDark = new(0x1E, 0x26, 0x3A);

    public static Texture PaintControl(ControlButton which, bool pressed, float scale)
    {
        using var art = new ArtCanvas(ControlSize.X, ControlSize.Y, scale, $"control_{which}{(pressed ? "_pressed" : "")}");
        var c = art.Canvas;
        c.Translate(ControlSize.X * 0.5f, ControlSize.Y * 0.5f);
        const float R = ControlDiameter * 0.5f - 1.5f;
        if (pressed) c.Scale(0.94f);

        using (var disc = Ink.CirclePath(0f, 0f, R))
        {
            if (!pressed) Ink.Shadow(c, disc, 0f, 2.5f, 2.5f, 60);
            var top = pressed ? new SKColor(0xFF, 0xE0, 0x70, 200) : new SKColor(255, 255, 255, 120);
            var bottom = pressed ? new SKColor(0xFF, 0xA0, 0x20, 200) : new SKColor(0xC8, 0xD6, 0xEA, 90);
            using var fill = Ink.Vertical(-R, R, top, bottom);
            c.DrawPath(disc, fill);
            using var ring = Ink.Stroke(new SKColor(0x1E, 0x26, 0x3A, 170), 3f);
            c.DrawPath(disc, ring);
            using var inner = Ink.Stroke(new SKColor(255, 255, 255, 150), 2f);
            c.DrawCircle(0f, 0f, R - 4f, inner);
        }

        var iconFill = pressed ? SKColors.White : new SKColor(255, 255, 255, 235);
        switch (which)
        {
            case ControlButton.Reverse: DrawArrow(c, -1f, iconFill); break;
            case ControlButton.Gas: DrawArrow(c, 1f, iconFill); break;
            case ControlButton.LeanBack: DrawCurvedArrow(c, -1f, iconFill); break;
            default: DrawCurvedArrow(c, 1f, iconFill); break;
        }
        return art.ToTexture();
    }

    /// <summary>A fat straight arrow pointing left (−1) or right (+1).</summary>
    private static void DrawArrow(SKCanvas c, float dir, SKColor fill)
    {
        SKPoint P(float x, float y) => new(x * dir, y);
        using var p = Ink.Polygon([P(-22f, -8f), P(2f, -8f), P(2f, -20f), P(24f, 0f), P(2f, 20f), P(2f, 8f), P(-22f, 8f)]);
        Ink.Shadow(c, p, 0f, 2f, 1.5f, 70);
        Ink.Shape(c, p, fill, 3f);
    }

    /// <summary>An arrow bending over the top: backwards (−1, anticlockwise) or forwards (+1).</summary>
    private static void DrawCurvedArrow(SKCanvas c, float dir, SKColor fill)
    {
        c.Save();
        c.Scale(dir, 1f);
        // The body is a thick arc from the lower left over the top to the right; the head at its end.
        const float R = 20f, Drop = 9f;
        using var body = new SKPathBuilder();
        body.AddArc(new SKRect(-R, -R + Drop, R, R + Drop), 190f, 130f);
        using var bp = body.Detach();
        float end = 320f * MathF.PI / 180f;
        var tip = new SKPoint(MathF.Cos(end) * R, MathF.Sin(end) * R + Drop);
        // Tangent at the arc's end (clockwise on screen), used to aim the head.
        var t = new SKPoint(-MathF.Sin(end), MathF.Cos(end));
        var n = new SKPoint(-t.Y, t.X);
        var head = new[]
        {
            new SKPoint(tip.X + n.X * 12f - t.X * 2f, tip.Y + n.Y * 12f - t.Y * 2f),
            new SKPoint(tip.X + t.X * 16f, tip.Y + t.Y * 16f),
            new SKPoint(tip.X - n.X * 12f - t.X * 2f, tip.Y - n.Y * 12f - t.Y * 2f),
        };
        using var hp = Ink.Polygon(head);
        using (var shadowBody = Ink.Stroke(new SKColor(0, 0, 0, 60), 16f, SKStrokeCap.Butt))
        {
            c.Save();
            c.Translate(0f, 2f);
            c.DrawPath(bp, shadowBody);
            c.Restore();
        }
        using (var o = Ink.Stroke(IconDark, 16f, SKStrokeCap.Butt)) c.DrawPath(bp, o);
        using (var o = Ink.Stroke(IconDark, 3f)) c.DrawPath(hp, o);
        using (var f = Ink.Stroke(fill, 10f, SKStrokeCap.Butt)) c.DrawPath(bp, f);
        using (var f = Ink.Fill(fill)) c.DrawPath(hp, f);
        // Re-cover the seam where the head meets the body.
        using (var f = Ink.Stroke(fill, 10f, SKStrokeCap.Butt)) c.DrawLine(tip.X - t.X * 3f, tip.Y - t.Y * 3f, tip.X + t.X * 1.5f, tip.Y + t.Y * 1.5f, f);
        c.Restore();
    }

    /// <summary>Three frames side by side: up, down (pressed), over (highlighted).</summary>
    public static Texture PaintPauseSheet(float scale)
    {
        int fw = ArtCanvas.PixelSize(PauseFrameSize.X, scale);
        int fh = ArtCanvas.PixelSize(PauseFrameSize.Y, scale);
        var frames = new Texture[3];
        Parallel.For(0, 3, i => frames[i] = PaintPauseFrame(i, scale));
        var sheet = new Texture(fw * 3, fh, null, "pause_sheet");
        for (int i = 0; i < 3; i++)
            for (int y = 0; y < fh; y++)
                Buffer.BlockCopy(frames[i].Pixels, y * fw * 4, sheet.Pixels, (y * fw * 3 + i * fw) * 4, fw * 4);
        sheet.Survey();
        return sheet;
    }

    private static Texture PaintPauseFrame(int state, float scale)
    {
        using var art = new ArtCanvas(PauseFrameSize.X, PauseFrameSize.Y, scale, $"pause_{state}");
        var c = art.Canvas;
        c.Translate(PauseFrameSize.X * 0.5f, PauseFrameSize.Y * 0.5f);
        const float R = 27f;
        bool down = state == 1, over = state == 2;
        if (down) c.Translate(0f, 1.5f);
        using var disc = Ink.CirclePath(0f, 0f, R);
        if (!down) Ink.Shadow(c, disc, 0f, 2.5f, 2f, 80);
        var top = over ? new SKColor(0x9A, 0xE4, 0xFF) : down ? new SKColor(0x3A, 0x8E, 0xD8) : new SKColor(0x6C, 0xC4, 0xFF);
        var bottom = over ? new SKColor(0x3A, 0x9C, 0xF0) : down ? new SKColor(0x1C, 0x5C, 0xA8) : new SKColor(0x22, 0x78, 0xD8);
        using (var fill = Ink.Vertical(-R, R, top, bottom)) Ink.Shape(c, disc, fill, 3f);
        DrawGloss(c, R);
        using (var bar1 = Ink.RoundRect(new SKRect(-10f, -12f, -3f, 12f), 2f)) Ink.Shape(c, bar1, SKColors.White, 2.5f);
        using (var bar2 = Ink.RoundRect(new SKRect(3f, -12f, 10f, 12f), 2f)) Ink.Shape(c, bar2, SKColors.White, 2.5f);
        return art.ToTexture();
    }

    private static void DrawGloss(SKCanvas c, float r)
    {
        using var gloss = Ink.Vertical(-r, 0f, new SKColor(255, 255, 255, 130), new SKColor(255, 255, 255, 0));
        c.DrawOval(new SKRect(-r * 0.75f, -r * 0.92f, r * 0.75f, -r * 0.05f), gloss);
    }

    /// <summary>
    /// A rounded window panel of <paramref name="width"/> × <paramref name="height"/> design px
    /// inside a texture <see cref="PanelMargin"/> larger on each side (for its drop shadow).
    /// </summary>
    public static Texture PaintPanel(float width, float height, float scale)
    {
        if (!(width > 0f) || !(height > 0f)) throw new ArgumentOutOfRangeException(nameof(width), "Panel sizes must be positive.");
        using var art = new ArtCanvas(width + 2f * PanelMargin, height + 2f * PanelMargin, scale, "panel");
        var c = art.Canvas;
        var rect = new SKRect(PanelMargin, PanelMargin, PanelMargin + width, PanelMargin + height);
        float radius = MathF.Min(18f, MathF.Min(width, height) * 0.25f);
        using var p = Ink.RoundRect(rect, radius);
        Ink.Shadow(c, p, 0f, 4f, 4f, 90);
        using (var fill = Ink.Vertical(rect.Top, rect.Bottom, new SKColor(0xFF, 0xF6, 0xDC), new SKColor(0xF6, 0xD8, 0x96))) Ink.Shape(c, p, fill, 3f);
        var inner = rect;
        inner.Inflate(-6f, -6f);
        using var ip = Ink.RoundRect(inner, MathF.Max(2f, radius - 5f));
        using (var line = Ink.Stroke(new SKColor(0xD0, 0x9A, 0x4A, 170), 2f)) c.DrawPath(ip, line);
        return art.ToTexture();
    }

    public static Texture PaintPlayButton(float scale)
    {
        using var art = new ArtCanvas(PlaySize.X, PlaySize.Y, scale, "play_button");
        var c = art.Canvas;
        c.Translate(PlaySize.X * 0.5f, PlaySize.Y * 0.5f - 2f);
        const float R = 52f;
        using var disc = Ink.CirclePath(0f, 0f, R);
        Ink.Shadow(c, disc, 0f, 4f, 3f, 90);
        using (var fill = Ink.Vertical(-R, R, new SKColor(0x9C, 0xF0, 0x5A), new SKColor(0x2C, 0xA0, 0x2A))) Ink.Shape(c, disc, fill, 3.5f);
        using (var ring = Ink.Stroke(new SKColor(255, 255, 255, 150), 3f)) c.DrawCircle(0f, 0f, R - 6f, ring);
        DrawGloss(c, R);
        using var tri = Ink.Polygon([new(-14f, -24f), new(26f, 0f), new(-14f, 24f)]);
        using var round = Ink.Stroke(SKColors.White, 8f);
        Ink.Shadow(c, tri, 0f, 2.5f, 1.5f, 80);
        using (var o = Ink.Stroke(IconDark, 13f)) c.DrawPath(tri, o);
        c.DrawPath(tri, round);
        using (var f = Ink.Fill(SKColors.White)) c.DrawPath(tri, f);
        return art.ToTexture();
    }
}
