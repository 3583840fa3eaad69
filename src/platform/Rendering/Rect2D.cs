using System.Numerics;

namespace Kelvane.Platform;

/// <summary>An axis-aligned rectangle between two corners, in whatever units its user works in.</summary>
public readonly record struct Rect2D(Vector2 min, Vector2 max)
{
    public static Rect2D FromCenterSize(Vector2 center, Vector2 size)
    {
        var half = Vector2.Abs(size) * 0.5f;
        return new Rect2D(center - half, center + half);
    }

    public Vector2 center => (min + max) * 0.5f;

    public Vector2 size => max - min;

    /// <summary>True when it covers no area (an intersection of rectangles that do not meet).</summary>
    public bool IsEmpty => max.X <= min.X || max.Y <= min.Y;

    public bool Contains(Vector2 point) => point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y;

    /// <summary>The common part; when the two do not meet, an empty rectangle (zero size, never inverted).</summary>
    public static Rect2D Intersect(Rect2D a, Rect2D b)
    {
        var lo = Vector2.Max(a.min, b.min);
        var hi = Vector2.Min(a.max, b.max);
        return new Rect2D(lo, Vector2.Max(lo, hi));
    }
}
