/*
 * Hit-tests a circle in local space, where it stays round whatever the object's scale. UpdateWorld
 * must have cached the inverse before ContainsWorld runs.
 */
using System.Numerics;

namespace Kelvane.Platform;

/// <summary>A circle in local units; a non-uniform scale makes it the matching ellipse.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;
    private Matrix3x2 _inverse;

    public float radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    internal override void UpdateWorld(in Matrix3x2 world)
    {
        var c = Vector2.Transform(offset, world);
        // Row lengths are the local axes' world scales; scale (2, 1) with radius 0.5 gives r = 1.
        float sx = new Vector2(world.M11, world.M12).Length() * _radius;
        float sy = new Vector2(world.M21, world.M22).Length() * _radius;
        float r = MathF.Max(sx, sy);
        MinX = c.X - r; MaxX = c.X + r; MinY = c.Y - r; MaxY = c.Y + r;
        // Without an inverse, NaN makes the distance test false.
        if (!Matrix3x2.Invert(world, out _inverse)) _inverse = new Matrix3x2(0, 0, 0, 0, float.NaN, float.NaN);
    }

    internal override bool ContainsWorld(Vector2 p)
    {
        var l = Vector2.Transform(p, _inverse) - offset;
        return l.LengthSquared() <= _radius * _radius;
    }
}
