using System.Numerics;
using Kelvane.Platform;
using SkiaSharp;

namespace Kelvane.Content.Art;

/// <summary>
/// Paints what a level places for the bike to reach or avoid: the pickup (a bright berry with
/// seeds and a leaf crown), the hazard (a dark spiked mine with hot tips) and the glow that
/// marks a goal point under its flag. Each is centred on its anchor, the point the level gives.
/// </summary>
public static class ItemArt
{
    public static readonly Vector2 PickupSize = new(36f, 40f);
    public static readonly Vector2 PickupAnchor = new(18f, 22f);

    public static readonly Vector2 HazardSize = new(52f, 52f);
    public static readonly Vector2 HazardAnchor = new(26f, 26f);

    public static readonly Vector2 GoalGlowSize = new(120f, 120f);
    public static readonly Vector2 GoalGlowAnchor = new(60f, 60f);

    public static Texture PaintPickup(float scale)
    {
        using var art = new ArtCanvas(PickupSize.X, PickupSize.Y, scale, "pickup");
        var c = art.Canvas;
        c.Translate(PickupAnchor.X, PickupAnchor.Y);
        // A rounded heart-like berry, widest near the top, pointed at the bottom.
        using var body = new SKPathBuilder();
        body.MoveTo(0f, -12f);
        body.CubicTo(8f, -17f, 16f, -10f, 14f, -1f);
        body.CubicTo(12f, 8f, 5f, 14f, 0f, 16f);
        body.CubicTo(-5f, 14f, -12f, 8f, -14f, -1f);
        body.CubicTo(-16f, -10f, -8f, -17f, 0f, -12f);
        body.Close();
        using var berry = body.Detach();
        Ink.Shadow(c, berry, 1.5f, 2f, 1.5f, 70);
        using (var red = Ink.Radial(new SKPoint(-4f, -6f), 20f, new SKColor(0xFF, 0x6A, 0x5A), new SKColor(0xC8, 0x10, 0x28)))
            Ink.Shape(c, berry, red, 2f);
        using (var seed = Ink.Fill(new SKColor(0xFF, 0xE8, 0x6A)))
        {
            for (int row = 0; row < 4; row++)
            {
                float y = -6f + row * 5.5f;
                float half = 10f - row * 2.6f;
                for (float x = -half; x <= half + 0.01f; x += 5f) c.DrawOval(x + (row % 2) * 2.5f - 1.2f, y, 0.9f, 1.4f, seed);
            }
        }
        using (var shine = Ink.Fill(new SKColor(0xFF, 0xFF, 0xFF, 0xB0))) c.DrawOval(-7f, -6f, 2.2f, 3.4f, shine);
        // The crown of leaves.
        using var crown = new SKPathBuilder();
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.PI * (1.1f + 0.2f * i);
            var tip = new SKPoint(10f * MathF.Cos(a), -13f + 7f * MathF.Sin(a));
            crown.MoveTo(-2.5f, -13f);
            crown.LineTo(tip);
            crown.LineTo(2.5f, -13f);
            crown.Close();
        }
        using var leaves = crown.Detach();
        Ink.Shape(c, leaves, new SKColor(0x3C, 0xB8, 0x3A), 1.5f);
        Ink.Tube(c, new SKPoint(0f, -14f), new SKPoint(1.5f, -19f), 2f, new SKColor(0x2E, 0x8A, 0x2A), 1f);
        return art.ToTexture();
    }

    public static Texture PaintHazard(float scale)
    {
        using var art = new ArtCanvas(HazardSize.X, HazardSize.Y, scale, "hazard");
        var c = art.Canvas;
        c.Translate(HazardAnchor.X, HazardAnchor.Y);
        const int Spikes = 10;
        using var star = new SKPathBuilder();
        for (int i = 0; i < 2 * Spikes; i++)
        {
            float a = MathF.PI * i / Spikes;
            float r = i % 2 == 0 ? 23f : 13f;
            var p = new SKPoint(r * MathF.Cos(a), r * MathF.Sin(a));
            if (i == 0) star.MoveTo(p);
            else star.LineTo(p);
        }
        star.Close();
        using var spikes = star.Detach();
        Ink.Shadow(c, spikes, 1.5f, 2f, 1.5f, 80);
        using (var hot = Ink.Radial(new SKPoint(0f, 0f), 23f, new SKColor(0xFF, 0xD0, 0x40), new SKColor(0xE8, 0x30, 0x18)))
            Ink.Shape(c, spikes, hot, 2f);
        using (var dark = Ink.Radial(new SKPoint(-4f, -5f), 16f, new SKColor(0x7A, 0x6E, 0x86), new SKColor(0x26, 0x20, 0x30)))
            Ink.Circle(c, 0f, 0f, 13f, dark, 2f);
        using (var shine = Ink.Fill(new SKColor(0xFF, 0xFF, 0xFF, 0x90))) c.DrawOval(-5f, -5f, 3.5f, 2.5f, shine);
        return art.ToTexture();
    }

    /// <summary>A soft golden glow round a goal point: the place to reach, seen from any side.</summary>
    public static Texture PaintGoalGlow(float scale)
    {
        using var art = new ArtCanvas(GoalGlowSize.X, GoalGlowSize.Y, scale, "goal_glow");
        var c = art.Canvas;
        c.Translate(GoalGlowAnchor.X, GoalGlowAnchor.Y);
        using (var glow = Ink.Radial(new SKPoint(0f, 0f), 58f, new SKColor(0xFF, 0xF0, 0x90, 0xB0), new SKColor(0xFF, 0xC8, 0x30, 0x00)))
            c.DrawCircle(0f, 0f, 58f, glow);
        using (var ring = Ink.Stroke(new SKColor(0xFF, 0xF8, 0xD0, 0xC0), 2.5f)) c.DrawCircle(0f, 0f, 30f, ring);
        return art.ToTexture();
    }
}
