using System.Numerics;

namespace Kelvane.Platform;

/// <summary>
/// A 2D collider for point queries. Shapes are in the object's local space; the physics world
/// caches their world geometry and refreshes it when the object's transform changes.
/// </summary>
public abstract class Collider2D : Component
{
    private Vector2 _offset;

    /// <summary>Shape offset from the object's origin, in local units.</summary>
    public Vector2 offset
    {
        get => _offset;
        set { _offset = value; ShapeChanged(); }
    }

    // World cache, owned by the physics world.
    internal float MinX, MinY, MaxX, MaxY;
    internal float WorldZ;
    internal bool Dirty = true;
    internal int Index = -1;

    /// <summary>Refreshes the world cache from the current world matrix.</summary>
    internal abstract void UpdateWorld(in Matrix3x2 world);

    /// <summary>Point test against the cached world shape (bounds already passed).</summary>
    internal abstract bool ContainsWorld(Vector2 p);

    protected void ShapeChanged()
    {
        if (IsAttached) sceneObject.Engine.Physics.MarkDirty(this);
    }

    /// <summary>Whether the point (world units) lies in this collider; ignores enabled state.</summary>
    public bool OverlapPoint(Vector2 world)
    {
        var physics = sceneObject.Engine.Physics;
        physics.Refresh(this);
        return world.X >= MinX && world.X <= MaxX && world.Y >= MinY && world.Y <= MaxY && ContainsWorld(world);
    }
}
