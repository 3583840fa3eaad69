using System.Numerics;

namespace Kelvane.Desktop;

/// <summary>
/// The texture region a material samples, in the GPU's texture coordinates. Materials measure
/// UVs from the bottom-left corner, while textures are uploaded top row first (t = 0 is the top
/// row), so v maps to t = 1 − v. <see cref="Bottom"/> is the t of the quad's lower edge.
/// </summary>
public readonly record struct UvRect(float Left, float Right, float Bottom, float Top)
{
    /// <summary>True when the region stays inside the texture, so an atlas slot can stand in for it.</summary>
    public bool InsideUnitSquare
    {
        get
        {
            const float eps = 1e-4f;
            return MathF.Min(Left, Right) >= -eps && MathF.Max(Left, Right) <= 1 + eps
                && MathF.Min(Top, Bottom) >= -eps && MathF.Max(Top, Bottom) <= 1 + eps;
        }
    }

    /// <summary>The region u ∈ [ox, ox + sx], v ∈ [oy, oy + sy] (from the bottom-left).</summary>
    public static UvRect FromOffsetScale(Vector2 offset, Vector2 scale) =>
        new(offset.X, offset.X + scale.X, 1f - offset.Y, 1f - (offset.Y + scale.Y));

    /// <summary>
    /// Pulls edges that lie inside the texture (sprite-sheet frame borders) half a texel
    /// inwards, so bilinear filtering does not blend in the neighbouring frame. Edges on the
    /// texture's border stay: clamping already repeats the edge texel there.
    /// </summary>
    public UvRect InsetInterior(int textureWidth, int textureHeight)
    {
        float hu = 0.5f / Math.Max(1, textureWidth), ht = 0.5f / Math.Max(1, textureHeight);
        var (l, r) = Inset(Left, Right, hu);
        var (top, bottom) = Inset(Top, Bottom, ht);
        return new UvRect(l, r, bottom, top);
    }

    private static (float Low, float High) Inset(float a, float b, float half)
    {
        const float eps = 1e-5f;
        bool forward = a <= b;
        float lo = forward ? a : b, hi = forward ? b : a;
        // A region thinner than a texel is left alone: insetting would turn it inside out.
        if (hi - lo <= 2 * half) return (a, b);
        if (lo > eps && lo < 1 - eps) lo += half;
        if (hi > eps && hi < 1 - eps) hi -= half;
        return forward ? (lo, hi) : (hi, lo);
    }
}
