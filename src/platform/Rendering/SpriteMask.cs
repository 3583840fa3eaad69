using System.Numerics;

namespace Kelvane.Platform;

/// <summary>
/// Clips the drawing of its object and all its descendants to a rectangle; the backend turns
/// <see cref="ClipRectFor"/> into a scissor. The rectangle is held in the object's local units
/// (<see cref="rect"/>), so it moves and scales with the object, as a display node's mask
/// should when its page slides; <see cref="worldRect"/> reads and writes it in world units.
/// Masks on several ancestors intersect. A disabled mask clips nothing.
/// </summary>
public sealed class SpriteMask : Component
{
    /// <summary>The clip rectangle in local units around the object's origin; 1 × 1 centred by default.</summary>
    public Rect2D rect { get; set; } = new(new Vector2(-0.5f), new Vector2(0.5f));

    /// <summary>
    /// The clip rectangle in world units: the axis-aligned bounds of <see cref="rect"/> under
    /// the object's world transform. Setting it stores the local rectangle that gives it now.
    /// </summary>
    public Rect2D worldRect
    {
        get => ToWorld(sceneObject, rect);
        set
        {
            var inv = sceneObject.WorldInverse;
            rect = Bounds(Vector2.Transform(value.min, inv), Vector2.Transform(new Vector2(value.max.X, value.min.Y), inv),
                Vector2.Transform(value.max, inv), Vector2.Transform(new Vector2(value.min.X, value.max.Y), inv));
        }
    }

    /// <summary>Sets the local rectangle from its centre and size.</summary>
    public void SetRect(Vector2 center, Vector2 size) => rect = Rect2D.FromCenterSize(center, size);

    /// <summary>
    /// The world rectangle the object is drawn into: the intersection of the enabled masks on
    /// it and its ancestors, or null when none clips it. An empty result means nothing shows.
    /// Allocation-free; the backend asks once per renderer per frame.
    /// </summary>
    public static Rect2D? ClipRectFor(SceneObject? obj)
    {
        Rect2D? clip = null;
        for (var o = obj; o != null; o = o.parent)
        {
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not SpriteMask m || !m.enabled || m.IsDestroyed) continue;
                var w = ToWorld(o, m.rect);
                clip = clip.HasValue ? Rect2D.Intersect(clip.Value, w) : w;
            }
        }
        return clip;
    }

    private static Rect2D ToWorld(SceneObject o, Rect2D local)
    {
        var m = o.WorldMatrix;
        return Bounds(Vector2.Transform(local.min, m), Vector2.Transform(new Vector2(local.max.X, local.min.Y), m),
            Vector2.Transform(local.max, m), Vector2.Transform(new Vector2(local.min.X, local.max.Y), m));
    }

    private static Rect2D Bounds(Vector2 a, Vector2 b, Vector2 c, Vector2 d) =>
        new(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
}
