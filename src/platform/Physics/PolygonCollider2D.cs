/*
 * Keeps polygon paths in local units beside a cache of their world coordinates, and answers point
 * hits from that cache. SetPaths replaces the paths and allocates zero-filled cache arrays of
 * matching shape; UpdateWorld then fills them and the bounds. ContainsWorld reads only the cache,
 * so UpdateWorld must run after a change of shape, offset or transform.
 */
using System.Numerics;

namespace Kelvane.Platform;

/// <summary>A closed polygon (one or more paths, even-odd rule) in local units.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[][] _paths = { Array.Empty<Vector2>() };
    private float[][] _wx = { Array.Empty<float>() };
    private float[][] _wy = { Array.Empty<float>() };

    public Vector2[] points
    {
        get => _paths[0];
        set => SetPaths(new[] { value });
    }

    public int pathCount => _paths.Length;

    public Vector2[] GetPath(int index) => _paths[index];

    public void SetPaths(Vector2[][] paths)
    {
        // Cloned so that later edits to the caller's arrays cannot bypass the cache rebuild and
        // ShapeChanged.
        _paths = paths.Select(p => (Vector2[])p.Clone()).ToArray();
        _wx = _paths.Select(p => new float[p.Length]).ToArray();
        _wy = _paths.Select(p => new float[p.Length]).ToArray();
        ShapeChanged();
    }

    public int VertexCount
    {
        get
        {
            int n = 0;
            foreach (var p in _paths) n += p.Length;
            return n;
        }
    }

    internal override void UpdateWorld(in Matrix3x2 world)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int k = 0; k < _paths.Length; k++)
        {
            var path = _paths[k];
            var wx = _wx[k];
            var wy = _wy[k];
            for (int i = 0; i < path.Length; i++)
            {
                var w = Vector2.Transform(path[i] + offset, world);
                wx[i] = w.X;
                wy[i] = w.Y;
                if (w.X < minX) minX = w.X;
                if (w.X > maxX) maxX = w.X;
                if (w.Y < minY) minY = w.Y;
                if (w.Y > maxY) maxY = w.Y;
            }
        }
        // Without vertices the bounds are still inverted, so they collapse to a point at the world
        // origin.
        if (minX > maxX) { minX = maxX = minY = maxY = 0; }
        MinX = minX; MinY = minY; MaxX = maxX; MaxY = maxY;
    }

    internal override bool ContainsWorld(Vector2 p)
    {
        // One flag spans all paths, so a path inside another cuts a hole.
        bool inside = false;
        float px = p.X, py = p.Y;
        for (int k = 0; k < _wx.Length; k++)
        {
            var xs = _wx[k];
            var ys = _wy[k];
            int n = xs.Length;
            if (n < 3) continue;
            int j = n - 1;
            for (int i = 0; i < n; j = i++)
            {
                float yi = ys[i], yj = ys[j];
                // Exactly one end must lie above py: a shared vertex is not counted twice, and
                // horizontal edges never reach the division. For a square from 0 to 4 and point
                // (1, 2), only the edge at x = 4 toggles, giving true.
                if ((yi > py) != (yj > py))
                {
                    float x = (xs[j] - xs[i]) * (py - yi) / (yj - yi) + xs[i];
                    if (px < x) inside = !inside;
                }
            }
        }
        return inside;
    }
}
