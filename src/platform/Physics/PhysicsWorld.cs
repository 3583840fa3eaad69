using System.Numerics;

namespace Kelvane.Platform;

/// <summary>
/// The point queries of the scene. Collider world shapes are cached and indexed in a uniform
/// grid; both are refreshed lazily, on the first query after a collider's transform or shape
/// changed, so a frame that moves the level pays for one refresh and every query after it is
/// allocation-free.
/// </summary>
public sealed class PhysicsWorld
{
    private const float DefaultCell = 0.5f;
    private const int MaxCells = 1 << 15;
    private const int OversizeCells = 256;

    private readonly Engine _engine;
    private readonly List<Collider2D> _colliders = new();
    private bool _gridStale = true;

    private float _gridMinX, _gridMinY, _cell = DefaultCell, _invCell = 1f / DefaultCell;
    private int _cellsX, _cellsY;
    private int[] _cellStart = new int[1];
    private int[] _cellItems = Array.Empty<int>();
    private int[] _oversize = Array.Empty<int>();
    private int _oversizeCount;
    private Collider2D[] _byIndex = Array.Empty<Collider2D>();

    internal PhysicsWorld(Engine engine) => _engine = engine;

    public int ColliderCount => _colliders.Count;

    internal void Register(Collider2D c)
    {
        c.Index = _colliders.Count;
        _colliders.Add(c);
        MarkDirty(c);
        _gridStale = true;
    }

    internal void Unregister(Collider2D c)
    {
        int i = _colliders.IndexOf(c);
        if (i < 0) return;
        _colliders.RemoveAt(i);
        for (int k = i; k < _colliders.Count; k++) _colliders[k].Index = k;
        c.Index = -1;
        _gridStale = true;
    }

    internal void MarkDirty(Collider2D c)
    {
        c.Dirty = true;
        _gridStale = true;
    }

    /// <summary>Brings one collider's world cache up to date (for its own point test).</summary>
    internal void Refresh(Collider2D c)
    {
        if (!c.Dirty) return;
        var so = c.sceneObject;
        c.UpdateWorld(so.WorldMatrix);
        c.WorldZ = so.position.Z;
        c.Dirty = false;
    }

    /// <summary>
    /// The collider containing the world point, or null. Of several, the one nearest the camera
    /// (lowest world z) wins; equal z goes to the one drawn last (later in a depth-first walk).
    /// Disabled colliders and colliders on inactive objects are never returned.
    /// </summary>
    public Collider2D? OverlapPoint(Vector2 p)
    {
        if (_gridStale) Rebuild();
        Collider2D? best = null;
        if (_cellsX > 0)
        {
            int cx = (int)MathF.Floor((p.X - _gridMinX) * _invCell);
            int cy = (int)MathF.Floor((p.Y - _gridMinY) * _invCell);
            if (cx >= 0 && cy >= 0 && cx < _cellsX && cy < _cellsY)
            {
                int cell = cy * _cellsX + cx;
                for (int k = _cellStart[cell], end = _cellStart[cell + 1]; k < end; k++)
                    best = Consider(_byIndex[_cellItems[k]], p, best);
            }
        }
        for (int k = 0; k < _oversizeCount; k++)
            best = Consider(_byIndex[_oversize[k]], p, best);
        return best;
    }

    private Collider2D? Consider(Collider2D c, Vector2 p, Collider2D? best)
    {
        if (p.X < c.MinX || p.X > c.MaxX || p.Y < c.MinY || p.Y > c.MaxY) return best;
        if (!c.enabled || c.IsDestroyed || !c.sceneObject.activeInHierarchy) return best;
        if (!c.ContainsWorld(p)) return best;
        if (best == null) return c;
        if (c.WorldZ < best.WorldZ) return c;
        if (c.WorldZ > best.WorldZ) return best;
        _engine.EnsureHierarchyOrder();
        int oc = c.sceneObject.HierarchyOrder, ob = best.sceneObject.HierarchyOrder;
        if (oc != ob) return oc > ob ? c : best;
        return c.Index > best.Index ? c : best;
    }

    private void Rebuild()
    {
        int n = _colliders.Count;
        if (_byIndex.Length < n) _byIndex = new Collider2D[Math.Max(n, _byIndex.Length * 2)];
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            var c = _colliders[i];
            if (c.Dirty) Refresh(c);
            _byIndex[i] = c;
            if (c.MinX < minX) minX = c.MinX;
            if (c.MinY < minY) minY = c.MinY;
            if (c.MaxX > maxX) maxX = c.MaxX;
            if (c.MaxY > maxY) maxY = c.MaxY;
        }
        _gridStale = false;
        _oversizeCount = 0;
        if (n == 0)
        {
            _cellsX = _cellsY = 0;
            return;
        }

        _cell = DefaultCell;
        float spanX = MathF.Max(maxX - minX, 1e-3f), spanY = MathF.Max(maxY - minY, 1e-3f);
        while ((long)(spanX / _cell + 1) * (long)(spanY / _cell + 1) > MaxCells) _cell *= 2;
        _invCell = 1f / _cell;
        _gridMinX = minX;
        _gridMinY = minY;
        _cellsX = (int)(spanX * _invCell) + 1;
        _cellsY = (int)(spanY * _invCell) + 1;
        int cells = _cellsX * _cellsY;
        if (_cellStart.Length < cells + 1) _cellStart = new int[cells + 1];
        else Array.Clear(_cellStart, 0, cells + 1);
        if (_oversize.Length < n) _oversize = new int[n];

        // Count, prefix-sum, fill: a flat array of collider indices per cell.
        int total = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
            {
                int run = 0;
                for (int i = 0; i <= cells; i++)
                {
                    int cnt = _cellStart[i];
                    _cellStart[i] = run;
                    run += cnt;
                }
                total = run;
                if (_cellItems.Length < total) _cellItems = new int[Math.Max(total, _cellItems.Length * 2)];
                _fill = _fill.Length < cells ? new int[cells] : _fill;
                Array.Copy(_cellStart, _fill, cells);
            }
            for (int i = 0; i < n; i++)
            {
                var c = _colliders[i];
                int x0 = Cell(c.MinX, _gridMinX), x1 = Cell(c.MaxX, _gridMinX);
                int y0 = Cell(c.MinY, _gridMinY), y1 = Cell(c.MaxY, _gridMinY);
                x1 = Math.Min(x1, _cellsX - 1);
                y1 = Math.Min(y1, _cellsY - 1);
                if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > OversizeCells)
                {
                    if (pass == 0) _oversize[_oversizeCount++] = i;
                    continue;
                }
                for (int y = y0; y <= y1; y++)
                    for (int x = x0; x <= x1; x++)
                    {
                        int cell = y * _cellsX + x;
                        if (pass == 0) _cellStart[cell]++;
                        else _cellItems[_fill[cell]++] = i;
                    }
            }
        }
        _cellStart[cells] = total;
    }

    private int[] _fill = Array.Empty<int>();

    private int Cell(float v, float min) => Math.Max(0, (int)((v - min) * _invCell));
}

/// <summary>The scene's point query, as the game calls it.</summary>
public static class Physics2D
{
    /// <summary>The collider at a world point (see <see cref="PhysicsWorld.OverlapPoint"/>).</summary>
    public static Collider2D? OverlapPoint(Vector2 point) =>
        Engine.Current?.Physics.OverlapPoint(point);
}
