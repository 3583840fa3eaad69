using Kelvane.Core;
using Kelvane.Core.Display;

namespace Kelvane.Game.Ride;

/// <summary>
/// The terrain of a level: a container of the nodes that carry the terrain colliders. Its
/// inherited <see cref="DisplayObjectContainer.hitTest"/> answers whether a stage point lies
/// in the terrain.
/// </summary>
public class HitParent : DisplayObjectContainer
{
    public Arrays ListDisplay = new();

    public void Init()
    {
        var list = ListDisplay.My;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is DisplayObject node) addChild(node, false);
    }
}
