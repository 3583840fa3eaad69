using System.Numerics;

namespace Kelvane.Desktop;

/// <summary>
/// One sprite as it goes to the GPU: its corners in target pixels, where it samples, its
/// premultiplied tint and how it is drawn. Frames are compared quad by quad to tell whether
/// anything on screen changed.
/// </summary>
public struct SpriteQuad
{
    /// <summary>Corners in target pixels: top-left, bottom-left, bottom-right, top-right of the sprite.</summary>
    public Vector2 TL, BL, BR, TR;
    public float U0, U1, T0, T1;
    /// <summary>Premultiplied tint, r g b a from the low byte up.</summary>
    public uint Color;
    public uint TextureId;
    /// <summary>The engine texture's version: new pixels in the same GPU region are a change too.</summary>
    public int TextureVersion;
    public PixelRect? Scissor;
    /// <summary>Covers what is below it completely: drawn without blending.</summary>
    public bool Opaque;
    /// <summary>An own texture drawn texel for pixel on whole pixels: sampled without filtering.</summary>
    public bool Nearest;
    /// <summary>
    /// The part of the target (left, top, right, bottom pixels) this quad is sure to paint
    /// opaque, hiding what lies below; empty (right ≤ left) when there is none.
    /// </summary>
    public System.Numerics.Vector4 Cover;

    /// <summary>Largest corner movement, in pixels, that still counts as the same picture.</summary>
    public const float Tolerance = 1f / 32f;

    /// <summary>Same picture: everything equal, corners within <see cref="Tolerance"/>.</summary>
    public readonly bool SameAs(in SpriteQuad o) =>
        TextureId == o.TextureId && TextureVersion == o.TextureVersion && Color == o.Color
        && Opaque == o.Opaque && Nearest == o.Nearest && Scissor == o.Scissor
        && U0 == o.U0 && U1 == o.U1 && T0 == o.T0 && T1 == o.T1
        && Near(TL, o.TL) && Near(BL, o.BL) && Near(BR, o.BR) && Near(TR, o.TR);

    private static bool Near(Vector2 a, Vector2 b) =>
        MathF.Abs(a.X - b.X) <= Tolerance && MathF.Abs(a.Y - b.Y) <= Tolerance;

    /// <summary>
    /// A quad not turned at all whose pixel size is its region's texel size. The backend puts such a
    /// quad on whole pixels (moving it less than half a pixel) and samples it without
    /// filtering: a software renderer spends much of a frame filtering, and scenery that
    /// scrolls with the camera sits between pixels nearly all the time.
    /// </summary>
    public static bool IsTexelForPixel(Vector2 tl, Vector2 br, Vector2 bl, float texelsWide, float texelsHigh)
    {
        const float eps = 0.01f;
        // Not turned at all: a sprite that turns (the bike's parts) and is now and then nearly
        // straight would otherwise jump between whole pixels and its true place.
        if (bl.X != tl.X || bl.Y != br.Y) return false;
        return MathF.Abs(MathF.Abs(br.X - tl.X) - texelsWide) <= eps && MathF.Abs(MathF.Abs(br.Y - tl.Y) - texelsHigh) <= eps;
    }

    /// <summary>Edges parallel to the target's: neither turned nor sheared.</summary>
    public readonly bool Unturned
    {
        get
        {
            const float eps = 0.01f;
            return MathF.Abs(BL.X - TL.X) <= eps && MathF.Abs(BL.Y - BR.Y) <= eps;
        }
    }

    /// <summary>The corners' bounding box: left, top, right, bottom.</summary>
    public readonly Vector4 Bounds =>
        new(MathF.Min(MathF.Min(TL.X, TR.X), MathF.Min(BL.X, BR.X)), MathF.Min(MathF.Min(TL.Y, TR.Y), MathF.Min(BL.Y, BR.Y)),
            MathF.Max(MathF.Max(TL.X, TR.X), MathF.Max(BL.X, BR.X)), MathF.Max(MathF.Max(TL.Y, TR.Y), MathF.Max(BL.Y, BR.Y)));

    /// <summary>An opaque, unclipped, unrotated quad that covers the whole target.</summary>
    public readonly bool Covers(int width, int height)
    {
        if (!Opaque || Scissor.HasValue || !Unturned) return false;
        const float eps = 0.01f;
        var b = Bounds;
        return b.X <= eps && b.Y <= eps && b.Z >= width - eps && b.W >= height - eps;
    }
}
