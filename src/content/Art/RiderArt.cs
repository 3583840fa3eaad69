using System.Numerics;
using Kelvane.Platform;
using SkiaSharp;

namespace Kelvane.Content.Art;

/// <summary>
/// Paints the rider from a parametric lean: −1 leans back over the rear wheel, 0 is the
/// upright standing stance, +1 leans forward over the bars. The rider clip's origin is the
/// point where the body template places it (body-relative (25, −10)); every rider texture
/// and sheet frame covers the same box around that origin, given by <see cref="FrameAnchor"/>.
/// </summary>
public static class RiderArt
{
    /// <summary>Body-relative position of the rider clip's origin.</summary>
    public static readonly Vector2 ClipOrigin = new(25f, -10f);

    /// <summary>Design size of one rider frame.</summary>
    public static readonly Vector2 FrameSize = new(124f, 124f);

    /// <summary>Where the rider clip origin lies in a frame, from the frame's top-left corner.</summary>
    public static readonly Vector2 FrameAnchor = new(90f, 86f);

    public const int TransitionFrames = 7;

    public static readonly string[] ClipNames = ["stay", "toLeft", "fromLeft", "toRight", "fromRight", "left", "right"];

    /// <summary>Crash sensor at the helmet's centre, relative to the clip origin (upright pose).</summary>
    public static Vector2 HeadSensor => ToClip(Upright.Head);

    /// <summary>Crash sensor on the back, behind the middle of the torso (upright pose).</summary>
    public static Vector2 BackSensor
    {
        get
        {
            var p = Upright;
            float a = p.TorsoAngle * MathF.PI / 180f;
            var mid = new SKPoint((p.Hip.X + p.Shoulder.X) * 0.5f, (p.Hip.Y + p.Shoulder.Y) * 0.5f);
            // Half the torso's thickness out of its back (the −x side of the spine).
            return ToClip(new SKPoint(mid.X - MathF.Cos(a) * 9f, mid.Y - MathF.Sin(a) * 9f));
        }
    }

    /// <summary>Crash sensor at the knee (upright pose).</summary>
    public static Vector2 KneeSensor => ToClip(Upright.Knee);

    private static RiderPose Upright => new(0f);

    private static Vector2 ToClip(SKPoint body) => new(body.X - ClipOrigin.X, body.Y - ClipOrigin.Y);

    private static readonly SKColor Jacket = new(0x2C, 0x7B, 0xE0);
    private static readonly SKColor JacketDark = new(0x1A, 0x4F, 0xA0);
    private static readonly SKColor Pants = new(0x3A, 0x44, 0x60);
    private static readonly SKColor Boot = new(0x26, 0x28, 0x2E);
    private static readonly SKColor Glove = new(0xF0, 0x40, 0x30);
    private static readonly SKColor Helmet = new(0xFF, 0xD2, 0x2E);

    public static Texture PaintPose(float lean, float scale)
    {
        using var art = new ArtCanvas(FrameSize.X, FrameSize.Y, scale, $"rider_{lean:0.##}");
        var c = art.Canvas;
        // Draw in body coordinates so the pose matches the bike's pegs and grips.
        c.Translate(FrameAnchor.X - ClipOrigin.X, FrameAnchor.Y - ClipOrigin.Y);
        Draw(c, new RiderPose(lean));
        return art.ToTexture();
    }

    /// <summary>
    /// One row of <paramref name="frames"/> poses from lean <paramref name="from"/> to
    /// <paramref name="to"/>, left to right; every frame is <see cref="FrameSize"/> at the scale.
    /// </summary>
    public static Texture PaintSheet(float from, float to, int frames, float scale)
    {
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), "A sheet needs at least one frame.");
        var poses = new Texture[frames];
        Parallel.For(0, frames, i =>
        {
            float t = frames == 1 ? 0f : i / (frames - 1f);
            poses[i] = PaintPose(from + (to - from) * t, scale);
        });
        int fw = poses[0].width, fh = poses[0].height;
        var sheet = new Texture(fw * frames, fh, null, $"rider_sheet_{from:0.##}_{to:0.##}");
        for (int i = 0; i < frames; i++)
        {
            for (int y = 0; y < fh; y++)
                Buffer.BlockCopy(poses[i].Pixels, y * fw * 4, sheet.Pixels, (y * fw * frames + i * fw) * 4, fw * 4);
        }
        sheet.Survey();
        return sheet;
    }

    /// <summary>
    /// The seven clips by name. "fromLeft" and "fromRight" are the very same textures as
    /// "toLeft" and "toRight": the game plays them backwards.
    /// </summary>
    public static Dictionary<string, Texture> PaintClips(float scale)
    {
        var jobs = new Texture[5];
        Parallel.For(0, jobs.Length, i =>
        {
            jobs[i] = i switch
            {
                0 => PaintPose(0f, scale),
                1 => PaintSheet(0f, -1f, TransitionFrames, scale),
                2 => PaintSheet(0f, 1f, TransitionFrames, scale),
                3 => PaintPose(-1f, scale),
                _ => PaintPose(1f, scale),
            };
        });
        return new Dictionary<string, Texture>(StringComparer.Ordinal)
        {
            ["stay"] = jobs[0],
            ["toLeft"] = jobs[1],
            ["fromLeft"] = jobs[1],
            ["toRight"] = jobs[2],
            ["fromRight"] = jobs[2],
            ["left"] = jobs[3],
            ["right"] = jobs[4],
        };
    }

    private static void Draw(SKCanvas c, RiderPose p)
    {
        // Far arm first, in shade, so the figure reads as having two sides.
        var farShoulder = new SKPoint(p.Shoulder.X + 2f, p.Shoulder.Y + 1f);
        Ink.Tube(c, farShoulder, p.Elbow, 7f, JacketDark);
        Ink.Tube(c, p.Elbow, new SKPoint(p.Hand.X + 2f, p.Hand.Y), 6f, JacketDark);

        // Leg: thigh, shin, boot.
        Ink.Tube(c, p.Hip, p.Knee, 12f, Pants);
        Ink.Tube(c, p.Knee, p.Foot, 10f, Pants);
        DrawBoot(c, p.Foot, p.Knee);
        using (var pad = Ink.Fill(new SKColor(0x58, 0x64, 0x84))) Ink.Circle(c, p.Knee.X, p.Knee.Y, 5f, pad, 1.6f);

        // Torso: a rounded jacket block along the spine with a white stripe.
        c.Save();
        c.Translate(p.Hip.X, p.Hip.Y);
        c.RotateDegrees(p.TorsoAngle);
        using (var torso = Ink.RoundRect(new SKRect(-9.5f, -RiderPose.Torso - 4f, 9.5f, 5f), 8f))
        {
            using var tf = Ink.Linear(new SKPoint(-9f, 0f), new SKPoint(9f, 0f), JacketDark, Jacket);
            Ink.Shape(c, torso, tf);
        }
        using (var stripe = Ink.Stroke(new SKColor(255, 255, 255, 230), 3f)) c.DrawLine(3f, -RiderPose.Torso + 2f, 3f, 0f, stripe);
        using (var belt = Ink.Stroke(new SKColor(0x22, 0x22, 0x28), 3.5f, SKStrokeCap.Butt)) c.DrawLine(-8f, 1f, 8f, 1f, belt);
        c.Restore();

        // Near arm over the torso.
        Ink.Tube(c, p.Shoulder, p.Elbow, 8f, Jacket);
        Ink.Tube(c, p.Elbow, p.Hand, 7f, Jacket);
        using (var g = Ink.Fill(Glove)) Ink.Circle(c, p.Hand.X, p.Hand.Y, 4.8f, g, 2f);

        DrawHelmet(c, p);
    }

    private static void DrawBoot(SKCanvas c, SKPoint foot, SKPoint knee)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(foot.X - 5f, foot.Y - 12f);
        b.LineTo(foot.X + 4f, foot.Y - 11f);
        b.LineTo(foot.X + 5f, foot.Y - 3f);
        b.QuadTo(foot.X + 12f, foot.Y - 2f, foot.X + 12f, foot.Y + 2f);
        b.LineTo(foot.X + 12f, foot.Y + 4f);
        b.LineTo(foot.X - 7f, foot.Y + 4f);
        b.Close();
        using var bp = b.Detach();
        using var bf = Ink.Vertical(foot.Y - 12f, foot.Y + 4f, new SKColor(0x4A, 0x4C, 0x56), Boot);
        Ink.Shape(c, bp, bf);
        using var sole = Ink.Stroke(new SKColor(0x9A, 0x9E, 0xA8), 1.6f, SKStrokeCap.Butt);
        c.DrawLine(foot.X - 6f, foot.Y + 3f, foot.X + 11f, foot.Y + 3f, sole);
        _ = knee;
    }

    private static void DrawHelmet(SKCanvas c, RiderPose p)
    {
        const float R = RiderPose.HeadRadius;
        c.Save();
        c.Translate(p.Head.X, p.Head.Y);
        c.RotateDegrees(p.HeadAngle * 0.5f);
        using (var shell = new SKPathBuilder())
        {
            shell.AddCircle(0f, 0f, R, SKPathDirection.Clockwise);
            using var sp = shell.Detach();
            Ink.Shadow(c, sp, 1f, 1.5f, 1.5f, 60);
            using var sf = Ink.Radial(new SKPoint(-3f, -4f), R * 1.6f, new SKColor(0xFF, 0xF0, 0xA0), Helmet);
            Ink.Shape(c, sp, sf);
        }
        // Chin guard and visor window face forward (+x).
        using (var chin = new SKPathBuilder())
        {
            chin.MoveTo(3f, 4f);
            chin.QuadTo(11f, 4f, 12.5f, 8f);
            chin.QuadTo(9f, 12f, 2f, 10f);
            chin.Close();
            using var cp = chin.Detach();
            using var cf = Ink.Fill(new SKColor(0xE8, 0x3A, 0x2C));
            Ink.Shape(c, cp, cf, 2f);
        }
        using (var visor = new SKPathBuilder())
        {
            visor.MoveTo(1f, -4f);
            visor.QuadTo(9f, -5f, 11f, -1f);
            visor.QuadTo(11.5f, 3f, 9f, 4.5f);
            visor.LineTo(2f, 4f);
            visor.QuadTo(0f, 0f, 1f, -4f);
            visor.Close();
            using var vp = visor.Detach();
            using var vf = Ink.Linear(new SKPoint(2f, -4f), new SKPoint(10f, 4f), new SKColor(0x6A, 0xC8, 0xFF), new SKColor(0x12, 0x2A, 0x60));
            Ink.Shape(c, vp, vf, 2f);
            using var glint = Ink.Stroke(new SKColor(255, 255, 255, 200), 1.3f);
            c.DrawLine(4f, -2.5f, 8f, -2.8f, glint);
        }
        // Peak over the visor.
        using (var peak = new SKPathBuilder())
        {
            peak.MoveTo(-2f, -9f);
            peak.QuadTo(8f, -11f, 14f, -6f);
            peak.LineTo(12f, -4f);
            peak.QuadTo(6f, -7f, 0f, -6f);
            peak.Close();
            using var pp = peak.Detach();
            using var pf = Ink.Fill(new SKColor(0xE8, 0x3A, 0x2C));
            Ink.Shape(c, pp, pf, 2f);
        }
        using (var stripe = Ink.Stroke(new SKColor(0xE8, 0x3A, 0x2C), 2.5f))
        {
            using var arc = new SKPathBuilder();
            arc.AddArc(new SKRect(-R + 3f, -R + 3f, R - 3f, R - 3f), 150f, 80f);
            using var ap = arc.Detach();
            c.DrawPath(ap, stripe);
        }
        c.Restore();
    }
}
