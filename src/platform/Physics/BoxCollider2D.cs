/*
 * Hit-tests a box by mapping world points back into its local space. PhysicsWorld first has
 * UpdateWorld cache the bounds and inverse matrix; ContainsWorld then relies on that cache being
 * current.
 */
using System.Numerics;

namespace Kelvane.Platform;

/// <summary>An axis-aligned box in local units (rotated and scaled with its object).</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;
    private Matrix3x2 _inverse;

    public Vector2 size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    internal override void UpdateWorld(in Matrix3x2 world)
    {
        var h = _size * 0.5f;
        // Rotation can make any corner the extreme, so all four count: a unit box turned 45
        // degrees spans about ±0.707.
        var a = Vector2.Transform(offset + new Vector2(-h.X, -h.Y), world);
        var b = Vector2.Transform(offset + new Vector2(h.X, -h.Y), world);
        var c = Vector2.Transform(offset + new Vector2(h.X, h.Y), world);
        var d = Vector2.Transform(offset + new Vector2(-h.X, h.Y), world);
        MinX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        MaxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        MinY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        MaxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        // Zero scale has no inverse; the NaN translation fails every comparison in ContainsWorld,
        // so nothing hits.
        if (!Matrix3x2.Invert(world, out _inverse)) _inverse = new Matrix3x2(0, 0, 0, 0, float.NaN, float.NaN);
    }

    internal override bool ContainsWorld(Vector2 p)
    {
        var l = Vector2.Transform(p, _inverse) - offset;
        var h = _size * 0.5f;
        return l.X >= -h.X && l.X <= h.X && l.Y >= -h.Y && l.Y <= h.Y;
    }
}
