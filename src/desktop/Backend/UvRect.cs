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
}
