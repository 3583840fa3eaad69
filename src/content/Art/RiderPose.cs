using SkiaSharp;

namespace Kelvane.Content.Art;

/// <summary>
/// Joint positions of the rider for one lean, in the bike body's frame (design px, y down).
/// Feet stay on the pegs and hands on the grips; hips, torso and head move with the lean.
/// </summary>
internal readonly struct RiderPose
{
    public static readonly SKPoint Peg = new(-1f, 15f);
    public static readonly SKPoint Grip = new(21f, -36f);
    public const float Thigh = 22f, Shin = 22f, UpperArm = 22f, Forearm = 22f, Torso = 28f, HeadRadius = 10.5f;

    public readonly SKPoint Hip, Knee, Foot, Shoulder, Elbow, Hand, Head;
    public readonly float TorsoAngle, HeadAngle;

    public RiderPose(float lean)
    {
        lean = Math.Clamp(lean, -1f, 1f);
        // Upright stance, then blend towards the back or the front extreme.
        SKPoint hip0 = new(-12f, -20f), hipBack = new(-25f, -11f), hipFront = new(-9f, -24f);
        const float Torso0 = 25f, TorsoBack = -2f, TorsoFront = 52f;
        float t = Smooth(MathF.Abs(lean));
        SKPoint hipEnd = lean < 0f ? hipBack : hipFront;
        float torsoEnd = lean < 0f ? TorsoBack : TorsoFront;
        Hip = Lerp(hip0, hipEnd, t);
        TorsoAngle = Torso0 + (torsoEnd - Torso0) * t;
        // The head leads the lean a little: it tucks down going forward, looks ahead going back.
        HeadAngle = TorsoAngle + (lean < 0f ? 14f * t : 10f * t) - 8f;

        float a = TorsoAngle * MathF.PI / 180f;
        Shoulder = new SKPoint(Hip.X + MathF.Sin(a) * Torso, Hip.Y - MathF.Cos(a) * Torso);
        float h = HeadAngle * MathF.PI / 180f;
        float neck = 3f + HeadRadius;
        Head = new SKPoint(Shoulder.X + MathF.Sin(h) * neck, Shoulder.Y - MathF.Cos(h) * neck);

        Foot = Peg;
        Knee = Joint(Hip, Foot, Thigh, Shin, bendForward: true);
        Hand = Grip;
        Elbow = Joint(Shoulder, Hand, UpperArm, Forearm, bendForward: false);
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);

    private static SKPoint Lerp(SKPoint a, SKPoint b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    /// <summary>Middle joint of a two-bone limb; a limb too short to reach is drawn straight.</summary>
    private static SKPoint Joint(SKPoint from, SKPoint to, float l1, float l2, bool bendForward)
    {
        float dx = to.X - from.X, dy = to.Y - from.Y;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        if (d < 1e-3f) return from;
        float ux = dx / d, uy = dy / d;
        if (d >= l1 + l2) return new SKPoint(from.X + ux * d * l1 / (l1 + l2), from.Y + uy * d * l1 / (l1 + l2));
        float along = (l1 * l1 - l2 * l2 + d * d) / (2f * d);
        float side = MathF.Sqrt(MathF.Max(0f, l1 * l1 - along * along));
        // Knees point forward (+x), elbows back and down: pick the perpendicular that does so.
        float px = -uy, py = ux;
        bool forward = px > 0f;
        if (forward != bendForward) { px = -px; py = -py; }
        return new SKPoint(from.X + ux * along + px * side, from.Y + uy * along + py * side);
    }
}
