using Kelvane.Game;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Core.Display;

/// <summary>
/// A display node with an ordered list of children. Adding a child re-parents its scene object
/// under this one, passes pointer state, root page and stage down, and shows it; removing hides
/// it; disposal disposes the children first, in list order.
/// </summary>
public class DisplayObjectContainer : InteractiveObject
{
    protected bool container_mouseChildren = true;
    protected List<DisplayObject>? container_childsList = new();

    public bool mouseChildren
    {
        get => container_mouseChildren;
        set
        {
            if (value == container_mouseChildren) return;
            container_mouseChildren = value;
            if (container_childsList == null) return;
            foreach (var child in container_childsList.ToArray())
            {
                if (child is DisplayObjectContainer c) c.mouseChildren = value;
                else if (child is InteractiveObject io) io.mouseEnabled = value;
            }
        }
    }

    public int numChildren => container_childsList?.Count ?? 0;

    /// <summary>The children in order (empty once disposed).</summary>
    public IReadOnlyList<DisplayObject> Children => container_childsList ?? (IReadOnlyList<DisplayObject>)Array.Empty<DisplayObject>();

    public DisplayObject? addChild(DisplayObject child, bool isParentPostion)
    {
        var list = container_childsList;
        if (list == null) return null;
        if (list.Contains(child))
        {
            Log.Debug("child had be add");
            return null;
        }
        if (child is DisplayObjectContainer cc) cc.mouseChildren = mouseChildren;
        else if (child is InteractiveObject io) io.mouseEnabled = mouseEnabled;

        child.parent?.removeChild(child, false);
        child.SetParent(this);

        if (this is PageInterface page) child.SetRoot(page);
        else if (root != null) child.SetRoot(root);
        else if (parent?.root != null) child.SetRoot(parent.root);

        if (this is Stage st) child.stage = st;

        child.sceneObject.SetParent(sceneObject, true);
        child.ReSetScaleX();
        child.ReSetScaleY();
        child.ReSetPostion(isParentPostion);
        if (!list.Contains(child)) list.Add(child);
        return child;
    }

    public DisplayObject addChildSort(DisplayObject child, string sortName, int sortId, bool isParentPostion)
    {
        addChild(child, isParentPostion);
        var r = child.sceneObject.GetComponent<Renderer>()
                ?? throw new InvalidOperationException($"addChildSort: {child.name} has no renderer");
        if (sortName != "") r.sortingLayerName = sortName;
        r.sortingOrder = sortId;
        return child;
    }

    public DisplayObject addChildAdapte(DisplayObject child, bool isParentPostion)
    {
        addChild(child, isParentPostion);
        child.Adapte();
        return child;
    }

    public bool contains(DisplayObject child) => container_childsList?.Contains(child) ?? false;

    public DisplayObject? getChildByName(string Name)
    {
        if (container_childsList == null) return null;
        foreach (var c in container_childsList)
            if (c.IsAttached && c.sceneObject.name == Name) return c;
        return null;
    }

    public DisplayObject getChildAt(int Id) => container_childsList![Id];

    public DisplayObject? removeChild(DisplayObject child, bool remove)
    {
        if (display_mc_deleted || container_childsList == null) return null;
        if (container_childsList.Remove(child))
        {
            if (child.IsAttached && !child.sceneObject.IsDestroyed) child.SetParent(null);
        }
        if (remove && child.IsAttached && !child.sceneObject.IsDestroyed)
        {
            DisposeByKind(child);
            return null;
        }
        return child;
    }

    /// <summary>
    /// Removal with disposal runs the disposal of the first of these kinds the child is:
    /// movie clip, sprite, container, interactive node, plain node — not the extra steps of
    /// other derived classes.
    /// </summary>
    private static void DisposeByKind(DisplayObject child)
    {
        switch (child)
        {
            case MovieClip mc: mc.MovieClipDispose(); break;
            case Sprite s: s.SpriteDispose(); break;
            case DisplayObjectContainer c: c.ContainerDispose(); break;
            case InteractiveObject io: io.InteractiveDispose(); break;
            default: child.DisplayObjectDispose(); break;
        }
    }

    public DisplayObject? removeChildAt(int Index, bool remove)
    {
        if (Index < 0 || Index >= numChildren) return null;
        var child = container_childsList![Index];
        removeChild(child, remove);
        return remove ? null : child;
    }

    /// <summary>
    /// True when the collider the physics reports at the point belongs to this container or to
    /// a node reachable through the children lists. One query per call.
    /// </summary>
    public override bool hitTest(Core.Point point)
    {
        var hit = sceneObject.Engine.Physics.OverlapPoint(FlashToWorldPoint(point.x, point.y));
        if (hit == null) return false;
        var owner = hit.sceneObject;
        if (owner.collider2D != hit) return false;
        var comps = owner.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not DisplayObject node || node.IsDestroyed) continue;
            if (IsInSubtree(node)) return true;
        }
        return false;
    }

    private bool IsInSubtree(DisplayObject node)
    {
        if (ReferenceEquals(node, this)) return true;
        for (int guard = 0; guard < 256; guard++)
        {
            var p = node.parent;
            // Removal clears the parent link, so the links alone describe the children lists.
            if (p == null) return false;
            if (ReferenceEquals(p, this)) return true;
            node = p;
        }
        return false;
    }

    public override void Dispose() => ContainerDispose();

    internal void ContainerDispose()
    {
        if (display_mc_deleted) return;
        var list = container_childsList;
        if (list != null)
        {
            foreach (var child in list.ToArray()) removeChild(child, true);
        }
        container_childsList = null;
        InteractiveDispose();
    }
}
