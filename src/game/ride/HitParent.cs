using Kelvane.Core;
using Kelvane.Core.Display;
using Kelvane.Platform;

namespace Kelvane.Game;

/// <summary>
/// The terrain of a level: a container of the nodes that carry the terrain colliders. Its
/// inherited <see cref="DisplayObjectContainer.hitTest"/> answers whether a stage point lies
/// in the terrain.
/// </summary>
public class HitParent : DisplayObjectContainer
{
    public Arrays ListDisplay = new();

    /// <summary>
    /// The container hit test, walked by index: the wheels ask it 64 times a step, and the
    /// inherited walk allocates an enumerator per hit.
    /// </summary>
    public override bool hitTest(Point point)
    {
        var hit = Physics2D.OverlapPoint(FlashToWorldPoint(point.x, point.y));
        if (hit == null) return false;
        var owner = hit.sceneObject;
        if (owner.GetComponent<Collider2D>() != hit) return false;
        var components = owner.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not DisplayObject node || node.IsDestroyed) continue;
            for (DisplayObject? n = node; n != null; n = n.parent)
                if (ReferenceEquals(n, this)) return true;
        }
        return false;
    }

    public void Init()
    {
        var list = ListDisplay.My;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is DisplayObject node) addChild(node, false);
    }
}
