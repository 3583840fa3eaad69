using System.Numerics;

namespace Kelvane.Content.Levels;

/// <summary>
/// Cuts terrain polygons into vertical columns for the colliders. A point query then tests a
/// few short polygons near the point instead of a long level-wide outline; the wheels ask
/// thousands of such queries a second.
/// </summary>
public static class TerrainColumns
{
    public const float DefaultWidth = 100;

    /// <summary>The parts of <paramref name="poly"/> between consecutive multiples of <paramref name="width"/>.</summary>
    public static List<Vector2[]> Split(Vector2[] poly, float width = DefaultWidth)
    {
        float minX = float.MaxValue, maxX = float.MinValue;
        foreach (var p in poly)
        {
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
        }
        var result = new List<Vector2[]>();
        if (!(width > 0) || !float.IsFinite(minX) || !float.IsFinite(maxX)) return result;
        // Whole column numbers: adding the width to a float stops growing at large x and the
        // loop would never end. The level loader bounds x, so there are a few hundred at most.
        long first = (long)MathF.Floor(minX / width), last = (long)MathF.Ceiling(maxX / width);
        for (long column = first; column < last; column++)
        {
            float x0 = column * width;
            var part = Clip(Clip(poly, x0, keepAbove: true), x0 + width, keepAbove: false);
            if (part.Count >= 3 && MathF.Abs(Area(part)) > 0.01f) result.Add(part.ToArray());
        }
        return result;
    }

    // One Sutherland–Hodgman pass against a vertical line. Concave input can leave zero-width
    // bridges along the line; they cancel in the even-odd point test.
    private static List<Vector2> Clip(IReadOnlyList<Vector2> poly, float x, bool keepAbove)
    {
        var output = new List<Vector2>(poly.Count + 4);
        for (int i = 0; i < poly.Count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Count];
            bool aIn = keepAbove ? a.X >= x : a.X <= x;
            bool bIn = keepAbove ? b.X >= x : b.X <= x;
            if (aIn) output.Add(a);
            if (aIn != bIn)
            {
                float t = (x - a.X) / (b.X - a.X);
                output.Add(new Vector2(x, a.Y + t * (b.Y - a.Y)));
            }
        }
        return output;
    }

    private static float Area(List<Vector2> pts)
    {
        float area = 0;
        for (int i = 0; i < pts.Count; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Count];
            area += a.X * b.Y - b.X * a.Y;
        }
        return area * 0.5f;
    }
}
