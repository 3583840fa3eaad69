using System.Numerics;
using Kelvane.Platform;
using SkiaSharp;

namespace Kelvane.Content.Art;

/// <summary>
/// Paints the trial bike: the body (frame, engine, tank, seat, forks and swingarm reaching
/// the wheel centres) and the wheel (tyre and spoked rim, one texture, drawn centred).
/// All coordinates are design pixels in the body's frame: origin at the body centre, y down.
/// </summary>
public static class BikeArt
{
    public static readonly Vector2 BackWheelCentre = new(-45f, 30f);
    public static readonly Vector2 FrontWheelCentre = new(48f, 30f);
    public const float WheelRadius = 35f;

    /// <summary>Design size of the body texture.</summary>
    public static readonly Vector2 BodySize = new(138f, 96f);

    /// <summary>Where the body centre lies in the body texture, from its top-left corner.</summary>
    public static readonly Vector2 BodyAnchor = new(68f, 52f);

    /// <summary>Design size of the wheel texture; its centre is the wheel centre.</summary>
    public static readonly Vector2 WheelSize = new(76f, 76f);

    public static readonly Vector2 WheelAnchor = new(38f, 38f);

    /// <summary>Where the fork leaves the head tube and the swing arm its pivot, in the body's frame.</summary>
    public static readonly Vector2 ForkAnchor = new(27f, -17f);
    public static readonly Vector2 SwingArmAnchor = new(-6f, 12f);

    /// <summary>Painted lengths of the fork and the swing arm: anchor to wheel centre at rest.</summary>
    public static float ForkLength => Vector2.Distance(ForkAnchor, FrontWheelCentre);
    public static float SwingArmLength => Vector2.Distance(SwingArmAnchor, BackWheelCentre);

    /// <summary>A link texture is painted along x: this much room beyond each end, and this high.</summary>
    public const float LinkPad = 6f;
    public const float LinkHeight = 14f;

    /// <summary>Where a link texture's anchor end lies, from its top-left corner.</summary>
    public static readonly Vector2 LinkAnchor = new(LinkPad, LinkHeight / 2f);

    private static readonly SKColor Red = new(0xE8, 0x34, 0x2A);
    private static readonly SKColor RedDark = new(0xA8, 0x1C, 0x18);
    private static readonly SKColor Steel = new(0xC9, 0xD0, 0xD8);
    private static readonly SKColor SteelDark = new(0x7A, 0x84, 0x90);
    private static readonly SKColor Gold = new(0xE8, 0xB0, 0x30);

    public static Texture PaintBody(float scale)
    {
        using var art = new ArtCanvas(BodySize.X, BodySize.Y, scale, "bike_body");
        var c = art.Canvas;
        c.Translate(BodyAnchor.X, BodyAnchor.Y);

        var head = new SKPoint(ForkAnchor.X, ForkAnchor.Y);
        var pivot = new SKPoint(SwingArmAnchor.X, SwingArmAnchor.Y);

        // Exhaust first: it runs behind the engine and frame.
        using (var pipe = new SKPathBuilder())
        {
            pipe.MoveTo(12f, 4f);
            pipe.CubicTo(22f, 14f, 10f, 28f, -8f, 24f);
            pipe.CubicTo(-22f, 21f, -26f, 6f, -30f, -2f);
            using var pp = pipe.Detach();
            Ink.Tube(c, pp, 4.5f, Steel);
        }
        {
            using var sp = Ink.RoundRect(new SKRect(-50f, -9f, -24f, 0f), 4.5f);
            using var sf = Ink.Vertical(-9f, 0f, new SKColor(0xEE, 0xF2, 0xF6), SteelDark);
            Ink.Shape(c, sp, sf);
        }

        // The swing arm and the fork are pictures of their own (PaintSwingArm, PaintFork),
        // drawn to the wheels' real centres; the body keeps the shock and the fork's crown.
        DrawShock(c, new SKPoint(-24f, 20f), new SKPoint(-14f, -8f));
        Ink.Tube(c, new SKPoint(head.X - 3f, head.Y - 2f), new SKPoint(head.X + 4f, head.Y + 8f), 8f, SteelDark);

        // Frame tubes.
        using (var frame = new SKPathBuilder())
        {
            frame.MoveTo(head);
            frame.LineTo(-14f, -10f);
            frame.LineTo(pivot);
            frame.MoveTo(head.X + 1f, head.Y + 6f);
            frame.LineTo(14f, 16f);
            frame.LineTo(2f, 24f);
            frame.LineTo(pivot);
            using var fp = frame.Detach();
            Ink.Tube(c, fp, 5.5f, Red);
        }

        // Engine block with fins and a round clutch cover.
        using (var engine = Ink.RoundRect(new SKRect(-12f, 0f, 17f, 23f), 5f))
        {
            using var ef = Ink.Vertical(0f, 23f, new SKColor(0x8C, 0x93, 0x9C), new SKColor(0x3C, 0x40, 0x48));
            Ink.Shape(c, engine, ef);
        }
        using (var fin = Ink.Stroke(new SKColor(0x2E, 0x32, 0x38), 1.4f))
        {
            for (int i = 0; i < 4; i++) c.DrawLine(-2f + i * 4.5f, 1.5f, 2f + i * 4.5f, 9f, fin);
        }
        using (var cover = Ink.Radial(new SKPoint(-3f, 13f), 8f, new SKColor(0xE6, 0xEA, 0xEE), new SKColor(0x8A, 0x92, 0x9C)))
            Ink.Circle(c, -2f, 14f, 6.5f, cover, 2f);

        // Rear mudguard and seat.
        using (var guard = new SKPathBuilder())
        {
            guard.MoveTo(-10f, -13f);
            guard.LineTo(-38f, -16f);
            guard.QuadTo(-58f, -18f, -66f, -9f);
            guard.LineTo(-61f, -5f);
            guard.QuadTo(-52f, -11f, -36f, -9f);
            guard.LineTo(-12f, -6f);
            guard.Close();
            using var gp = guard.Detach();
            using var gf = Ink.Vertical(-18f, -5f, new SKColor(0xFF, 0x62, 0x50), RedDark);
            Ink.Shape(c, gp, gf);
        }
        using (var seat = new SKPathBuilder())
        {
            seat.MoveTo(-36f, -15f);
            seat.QuadTo(-22f, -22f, -4f, -19f);
            seat.LineTo(-4f, -14f);
            seat.LineTo(-34f, -11f);
            seat.Close();
            using var sp = seat.Detach();
            using var sf = Ink.Vertical(-22f, -11f, new SKColor(0x50, 0x54, 0x60), new SKColor(0x1E, 0x20, 0x26));
            Ink.Shape(c, sp, sf);
        }

        // Tank: a rounded plastic shell over the frame.
        using (var tank = new SKPathBuilder())
        {
            tank.MoveTo(-6f, -18f);
            tank.CubicTo(0f, -28f, 18f, -27f, 25f, -18f);
            tank.LineTo(20f, -8f);
            tank.CubicTo(10f, -6f, 0f, -7f, -6f, -10f);
            tank.Close();
            using var tp = tank.Detach();
            using var tf = Ink.Vertical(-27f, -6f, new SKColor(0xFF, 0x72, 0x5C), RedDark);
            Ink.Shape(c, tp, tf);
            using var shine = Ink.Stroke(new SKColor(255, 255, 255, 150), 2f);
            c.DrawLine(2f, -21f, 14f, -22f, shine);
        }

        // Front mudguard above the tyre and the number plate on the forks.
        using (var fg = new SKPathBuilder())
        {
            fg.MoveTo(30f, -9f);
            fg.QuadTo(50f, -16f, 68f, -6f);
            fg.LineTo(66f, -2f);
            fg.QuadTo(50f, -10f, 32f, -4f);
            fg.Close();
            using var fp = fg.Detach();
            using var ff = Ink.Vertical(-14f, -2f, new SKColor(0xFF, 0x72, 0x5C), RedDark);
            Ink.Shape(c, fp, ff);
        }
        using (var plate = Ink.Oval(new SKRect(24f, -26f, 36f, -10f)))
        {
            using var pf = Ink.Vertical(-26f, -10f, SKColors.White, new SKColor(0xD8, 0xDC, 0xE2));
            Ink.Shape(c, plate, pf, 2f);
        }

        // Handlebar riser, bar and grip.
        Ink.Tube(c, new SKPoint(26f, -20f), new SKPoint(22f, -34f), 3.5f, SteelDark, 2f);
        Ink.Tube(c, new SKPoint(16f, -36f), new SKPoint(27f, -34f), 4f, new SKColor(0x30, 0x30, 0x36), 2f);

        // Footpeg.
        Ink.Tube(c, new SKPoint(-6f, 16f), new SKPoint(3f, 16f), 3.5f, new SKColor(0x40, 0x40, 0x48), 1.8f);
        return art.ToTexture();
    }

    /// <summary>
    /// The fork, painted along x from the head tube (at <see cref="LinkAnchor"/>) to the axle
    /// <see cref="ForkLength"/> further: silver stanchion, gold slider, axle clamp.
    /// </summary>
    public static Texture PaintFork(float scale)
    {
        float len = ForkLength;
        using var art = new ArtCanvas(len + 2 * LinkPad, LinkHeight, scale, "bike_fork");
        var c = art.Canvas;
        c.Translate(LinkAnchor.X, LinkAnchor.Y);
        var mid = new SKPoint(len * 0.45f, 0f);
        Ink.Tube(c, new SKPoint(0f, 0f), mid, 6.5f, Steel);
        Ink.Tube(c, mid, new SKPoint(len, 0f), 7.5f, Gold);
        using (var axle = Ink.Fill(SteelDark)) Ink.Circle(c, len, 0f, 3.5f, axle, 1.8f);
        return art.ToTexture();
    }

    /// <summary>The swing arm, painted along x from its pivot to the back axle <see cref="SwingArmLength"/> further.</summary>
    public static Texture PaintSwingArm(float scale)
    {
        float len = SwingArmLength;
        using var art = new ArtCanvas(len + 2 * LinkPad, LinkHeight, scale, "bike_swing_arm");
        var c = art.Canvas;
        c.Translate(LinkAnchor.X, LinkAnchor.Y);
        Ink.Tube(c, new SKPoint(0f, 0f), new SKPoint(len, 0f), 7f, new SKColor(0x4A, 0x4F, 0x58));
        using (var axle = Ink.Fill(SteelDark)) Ink.Circle(c, len, 0f, 3.5f, axle, 1.8f);
        return art.ToTexture();
    }

    /// <summary>The fork's slider colour, for pictures that look for the fork at the front hub.</summary>
    public static Color ForkColour => new(Gold.Red / 255f, Gold.Green / 255f, Gold.Blue / 255f, 1f);

    private static void DrawShock(SKCanvas c, SKPoint a, SKPoint b)
    {
        Ink.Tube(c, a, b, 4f, SteelDark, 2f);
        float dx = b.X - a.X, dy = b.Y - a.Y, len = MathF.Sqrt(dx * dx + dy * dy);
        float nx = -dy / len, ny = dx / len;
        using var coil = new SKPathBuilder();
        const int Turns = 7;
        for (int i = 0; i <= Turns * 2; i++)
        {
            float t = 0.15f + 0.7f * i / (Turns * 2f);
            float side = (i & 1) == 0 ? 4f : -4f;
            var p = new SKPoint(a.X + dx * t + nx * side, a.Y + dy * t + ny * side);
            if (i == 0) coil.MoveTo(p);
            else coil.LineTo(p);
        }
        using var cp = coil.Detach();
        Ink.Tube(c, cp, 2.2f, new SKColor(0xFF, 0xD0, 0x20), 1.3f);
    }

    public static Texture PaintWheel(float scale)
    {
        using var art = new ArtCanvas(WheelSize.X, WheelSize.Y, scale, "bike_wheel");
        var c = art.Canvas;
        c.Translate(WheelAnchor.X, WheelAnchor.Y);
        const float R = WheelRadius, Rim = 25f;

        // Tyre with knobbly tread blocks around its edge.
        using (var tyre = Ink.Radial(new SKPoint(-6f, -6f), R + 4f, new SKColor(0x44, 0x46, 0x4C), new SKColor(0x14, 0x14, 0x18)))
            c.DrawCircle(0f, 0f, R - 1.5f, tyre);
        using (var knob = Ink.Fill(new SKColor(0x1A, 0x1A, 0x1E)))
        using (var knobEdge = Ink.Stroke(Ink.Outline, 1.2f))
        {
            const int Knobs = 22;
            for (int i = 0; i < Knobs; i++)
            {
                c.Save();
                c.RotateDegrees(i * 360f / Knobs);
                var r = new SKRoundRect(new SKRect(-3f, -R, 3f, -R + 5f), 1.2f);
                c.DrawRoundRect(r, knob);
                c.DrawRoundRect(r, knobEdge);
                c.Restore();
            }
        }
        using (var groove = Ink.Stroke(new SKColor(0x5A, 0x5C, 0x64), 1.2f))
        {
            for (int i = 0; i < 22; i++)
            {
                c.Save();
                c.RotateDegrees(i * 360f / 22f + 8f);
                c.DrawLine(0f, -R + 6.5f, 0f, -Rim - 2.5f, groove);
                c.Restore();
            }
        }
        using (var edge = Ink.Stroke(Ink.Outline, 2.5f)) c.DrawCircle(0f, 0f, R - 1.5f, edge);

        // Rim: a light ring with a darker inner lip.
        using (var rim = Ink.Stroke(new SKColor(0xE4, 0xE8, 0xEE), 4.5f))
        using (var lip = Ink.Stroke(Ink.Outline, 1.4f))
        {
            c.DrawCircle(0f, 0f, Rim, rim);
            c.DrawCircle(0f, 0f, Rim + 2.3f, lip);
            c.DrawCircle(0f, 0f, Rim - 2.3f, lip);
        }
        // A coloured rim strip over a quarter so the turning reads at a glance.
        using (var strip = Ink.Stroke(Gold, 3f, SKStrokeCap.Butt))
        {
            using var arc = new SKPathBuilder();
            arc.AddArc(new SKRect(-Rim, -Rim, Rim, Rim), -80f, 70f);
            using var ap = arc.Detach();
            c.DrawPath(ap, strip);
        }

        // Crossed spokes, laced from both hub flanges.
        using (var spoke = Ink.Stroke(new SKColor(0xB8, 0xC0, 0xCA), 1.3f))
        using (var spokeShade = Ink.Stroke(new SKColor(0x50, 0x58, 0x64), 2.2f))
        {
            const int Spokes = 16;
            for (int pass = 0; pass < 2; pass++)
            {
                var paint = pass == 0 ? spokeShade : spoke;
                for (int i = 0; i < Spokes; i++)
                {
                    float a = i * MathF.Tau / Spokes;
                    float off = (i & 1) == 0 ? 0.5f : -0.5f;
                    var hub = new SKPoint(MathF.Sin(a + off) * 5f, -MathF.Cos(a + off) * 5f);
                    var end = new SKPoint(MathF.Sin(a) * (Rim - 2f), -MathF.Cos(a) * (Rim - 2f));
                    c.DrawLine(hub, end, paint);
                }
            }
        }

        // Hub with a brake disc hint and a bright valve dot.
        using (var disc = Ink.Fill(new SKColor(0x9A, 0xA2, 0xAC))) Ink.Circle(c, 0f, 0f, 9f, disc, 1.8f);
        using (var holes = Ink.Fill(new SKColor(0x50, 0x56, 0x60)))
        {
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.Tau / 6f;
                c.DrawCircle(MathF.Cos(a) * 6.3f, MathF.Sin(a) * 6.3f, 1.1f, holes);
            }
        }
        using (var hub = Ink.Radial(new SKPoint(-1.5f, -1.5f), 5f, SKColors.White, SteelDark)) Ink.Circle(c, 0f, 0f, 4f, hub, 1.8f);
        using (var valve = Ink.Fill(Red)) Ink.Circle(c, 0f, Rim - 0.5f, 1.8f, valve, 1f);
        return art.ToTexture();
    }
}
