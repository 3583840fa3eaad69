/*
 * Checks how containers keep their child list, the scene graph, events and mouse state in step
 * while children are added, moved, removed and disposed. Most tests place Sprites on the stage
 * through At, attach nodes made by TestScene and then compare the display list with the underlying
 * scene objects. The boolean passed to addChild decides what survives a move: true keeps the local
 * coordinates, false keeps the place on screen. The boolean of removeChild and removeChildAt
 * decides whether the child is also disposed.
 */
using System.Numerics;
using Kelvane.Core;
using Kelvane.Core.Display;
using Kelvane.Core.Events;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Display.Display;

public class DisplayObjectContainerTests
{
    /// <summary>
    /// Adds the node before placing it, because x and y are measured from the parent's origin and
    /// the stage's origin is the top left of the view.
    /// </summary>
    private static Sprite At(TestScene scene, string name, float x, float y)
    {
        var s = TestScene.Node<Sprite>(name);
        scene.Stage.addChild(s, true);
        s.x = x;
        s.y = y;
        return s;
    }

    [Fact]
    public void Adding_a_child_twice_logs_and_keeps_its_place()
    {
        var scene = new TestScene();
        var box = At(scene, "box", 0, 0);
        var a = TestScene.Node<DisplayObject>("a");
        var b = TestScene.Node<DisplayObject>("b");
        box.addChild(a, true);
        box.addChild(b, true);
        // Capture starts after the two valid adds, so the one expected line belongs to the
        // repeated add.
        using var log = new LogCapture();
        // Null tells the caller that the add was refused; the order and the count stay as they
        // were.
        Assert.Null(box.addChild(a, true));
        Assert.Equal(new[] { "child had be add" }, log.Lines);
        Assert.Same(a, box.getChildAt(0));
        Assert.Same(b, box.getChildByName("b"));
        Assert.Null(box.getChildByName("c"));
        Assert.Equal(2, box.numChildren);
    }

    [Fact]
    public void Moving_a_child_keeping_its_screen_place()
    {
        var scene = new TestScene();
        var a = At(scene, "A", 100, 100);
        var b = At(scene, "B", 300, 200);
        var child = TestScene.Node<DisplayObject>("c");
        a.addChild(child, true);
        child.x = 10;
        child.y = 10;
        // Vector3 is a struct, so this copy keeps the old position when the child moves.
        var before = child.sceneObject.position;

        b.addChild(child, false);

        Assert.Equal(before.X, child.sceneObject.position.X, 4);
        Assert.Equal(before.Y, child.sceneObject.position.Y, 4);
        // The child stood at 100 + 10 = 110 on both axes; seen from B at (300, 200) that is 110 -
        // 300 = -190 and 110 - 200 = -90.
        Assert.Equal(-190f, child.x, 3);
        Assert.Equal(-90f, child.y, 3);
        Assert.Same(b, child.parent);
        Assert.Equal(0, a.numChildren);
        // The scene object is moved under the new parent too, not just the entry in the display
        // list.
        Assert.Same(b.sceneObject, child.sceneObject.parent);
    }

    [Fact]
    public void Moving_a_child_keeping_its_flash_coordinates()
    {
        var scene = new TestScene();
        var a = At(scene, "A", 100, 100);
        var b = At(scene, "B", 300, 200);
        var child = TestScene.Node<DisplayObject>("c");
        a.addChild(child, true);
        child.x = 10;
        child.y = 10;

        b.addChild(child, true);

        Assert.Equal(10f, child.x);
        Assert.Equal(10f, child.y);
        // The local 10, 10 is kept, so the child jumps on screen to 300 + 10 and 200 + 10.
        Assert.Equal(310f, child.worldX, 3);
        Assert.Equal(210f, child.worldY, 3);
    }

    [Fact]
    public void A_removed_child_is_hidden_and_shown_again_when_added()
    {
        var scene = new TestScene();
        var box = At(scene, "box", 0, 0);
        var child = TestScene.Node<DisplayObject>("c");
        box.addChild(child, true);
        var calls = new List<string>();
        child.addEventListener(Event.ADDED_TO_STAGE, () => calls.Add("added"));
        child.addEventListener(Event.REMOVED_FROM_STAGE, () => calls.Add("removed"));

        Assert.Same(child, box.removeChild(child, false));
        Assert.False(child.visible);
        Assert.Null(child.parent);
        Assert.False(box.contains(child));
        // Removal without disposal clears the display parent but leaves the scene object under the
        // box. The two hierarchies differ until the child is added again.
        Assert.Same(box.sceneObject, child.sceneObject.parent);

        box.addChild(child, true);
        Assert.True(child.visible);
        // The first add is not in the list because the listeners were attached after it.
        Assert.Equal(new[] { "removed", "added" }, calls);
    }

    [Theory]
    [InlineData(-1, true)]
    [InlineData(2, false)]
    public void RemoveChildAt_outside_the_list_changes_nothing(int index, bool remove)
    {
        var scene = new TestScene();
        var box = At(scene, "box", 0, 0);
        box.addChild(TestScene.Node<DisplayObject>("a"), true);
        box.addChild(TestScene.Node<DisplayObject>("b"), true);
        // With two children the valid indexes are 0 and 1, so -1 and 2 are the nearest ones
        // outside.
        Assert.Null(box.removeChildAt(index, remove));
        Assert.Equal(2, box.numChildren);
    }

    [Fact]
    public void RemoveChildAt_with_disposal_returns_null()
    {
        var scene = new TestScene();
        var box = At(scene, "box", 0, 0);
        var a = TestScene.Node<DisplayObject>("a");
        var b = TestScene.Node<DisplayObject>("b");
        box.addChild(a, true);
        box.addChild(b, true);
        // A disposed child is not handed back, so null here does not mean that nothing was
        // removed.
        Assert.Null(box.removeChildAt(0, true));
        Assert.True(a.deleted);
        // The list has closed up after the first removal, so b is now at index 0.
        Assert.Same(b, box.removeChildAt(0, false));
        Assert.False(b.deleted);
    }

    [Fact]
    public void Disposal_disposes_the_children_in_order_before_the_container()
    {
        var scene = new TestScene();
        var box = At(scene, "box", 0, 0);
        var order = new List<string>();
        DisplayObject[] kids =
        {
            TestScene.Node<DisplayObject>("plain"), TestScene.Node<Sprite>("sprite"),
            TestScene.Node<MovieClip>("clip"), TestScene.Node<InteractiveObject>("io"),
        };
        foreach (var k in kids)
        {
            box.addChild(k, true);
            // The name is read now and captured, so the listener does not have to ask a node that
            // is being disposed.
            var n = k.name;
            k.addEventListener(Event.REMOVED, () => order.Add(n));
        }
        box.addEventListener(Event.REMOVED, () => order.Add("box"));

        box.Dispose();
        // The repeated call must add nothing to the order, so disposal is idempotent.
        box.Dispose();

        // A movie clip empties its listeners before its disposal steps, so its "removed" is unheard.
        Assert.Equal(new[] { "plain", "sprite", "io", "box" }, order);
        Assert.All(kids, k => Assert.True(k.deleted));
        // A disposed container still answers, with null and a count of zero, instead of throwing.
        Assert.Null(box.removeChild(kids[0], false));
        Assert.Equal(0, box.numChildren);
    }

    [Fact]
    public void A_child_that_disposes_itself_from_its_own_event_leaves_the_list()
    {
        var scene = new TestScene();
        var box = At(scene, "box", 0, 0);
        var child = TestScene.Node<DisplayObject>("c");
        var other = TestScene.Node<DisplayObject>("o");
        box.addChild(child, true);
        box.addChild(other, true);
        // The child removes itself from the box while its own event is being raised, so the list
        // changes in the middle of a frame.
        child.addEventListener(Event.ENTER_FRAME, child.Dispose);

        // Several frames are run so that the ones after the removal are covered as well.
        scene.Frames(4);

        Assert.True(child.deleted);
        Assert.Equal(1, box.numChildren);
        Assert.Same(other, box.getChildAt(0));
        box.Dispose();
        Assert.True(other.deleted);
    }

    [Fact]
    public void Disposing_a_sibling_from_a_removal_event_during_container_disposal()
    {
        var scene = new TestScene();
        var box = At(scene, "box", 0, 0);
        var first = TestScene.Node<DisplayObject>("first");
        var second = TestScene.Node<DisplayObject>("second");
        box.addChild(first, true);
        box.addChild(second, true);
        int secondRemoved = 0;
        // Disposes the second child while the container is still working through its children, so
        // the container later meets a child that is already gone.
        first.addEventListener(Event.REMOVED_FROM_STAGE, second.Dispose);
        second.addEventListener(Event.REMOVED, () => secondRemoved++);

        box.Dispose();

        Assert.True(first.deleted);
        Assert.True(second.deleted);
        // One event shows that the second child was not disposed again when its turn came.
        Assert.Equal(1, secondRemoved);
        Assert.True(box.deleted);
    }

    [Fact]
    public void Destroying_the_scene_object_disposes_the_whole_subtree()
    {
        var scene = new TestScene();
        var box = At(scene, "box", 0, 0);
        var inner = TestScene.Node<Sprite>("inner");
        var leaf = TestScene.Node<DisplayObject>("leaf");
        box.addChild(inner, true);
        inner.addChild(leaf, true);

        // Destroys through the engine instead of calling Dispose; the nodes must still run their
        // own disposal down to the leaf, and the box must leave the stage's list.
        SceneObject.Destroy(box.sceneObject);

        Assert.True(box.deleted);
        Assert.True(inner.deleted);
        Assert.True(leaf.deleted);
        Assert.Equal(0, scene.Stage.numChildren);
    }

    [Fact]
    public void Subtree_hit_test_sees_nested_children_and_skips_hidden_or_disabled_ones()
    {
        var scene = new TestScene();
        var hit = At(scene, "hit", 0, 0);
        var first = TestScene.NodeWithBox<DisplayObject>("first", 50, 50);
        var nested = TestScene.Node<Sprite>("nested");
        var second = TestScene.NodeWithBox<DisplayObject>("second", 50, 50);
        hit.addChild(first, true);
        hit.addChild(nested, true);
        nested.addChild(second, true);
        first.x = 100;
        first.y = 100;
        nested.x = 300;
        nested.y = 100;

        // The second node sits at the origin of nested, so its stage position is that of nested,
        // (300, 100).
        var onSecond = new Point(300, 100);
        Assert.True(hit.hitTest(onSecond));
        Assert.True(hit.hitTest(new Point(110, 90)));
        // This point lies 100 units from both nodes, far outside their 50 by 50 boxes.
        Assert.False(hit.hitTest(new Point(200, 100)));

        // The switches below are restored before the next one is tried, so a failed hit has a
        // single cause: the node hidden, its collider off, or its parent hidden.
        second.visible = false;
        Assert.False(hit.hitTest(onSecond));
        second.visible = true;
        second.colliderEnable = false;
        Assert.False(hit.hitTest(onSecond));
        second.colliderEnable = true;
        nested.visible = false;
        Assert.False(hit.hitTest(onSecond));
        nested.visible = true;

        // A collider outside the subtree does not count.
        var stranger = TestScene.NodeWithBox<DisplayObject>("stranger", 50, 50);
        scene.Stage.addChild(stranger, true);
        stranger.x = 500;
        stranger.y = 300;
        Assert.False(hit.hitTest(new Point(500, 300)));
        // The same point hits through the stage, which proves that the stranger's collider works
        // and was left out of the first test because of its place in the tree.
        Assert.True(scene.Stage.hitTest(new Point(500, 300)));
    }

    [Fact]
    public void A_removed_child_no_longer_counts_in_the_hit_test()
    {
        var scene = new TestScene();
        var hit = At(scene, "hit", 0, 0);
        var child = TestScene.NodeWithBox<DisplayObject>("c", 50, 50);
        hit.addChild(child, true);
        child.x = 100;
        child.y = 100;
        // The child is not disposed, so its collider still exists; membership in the display list
        // is what the hit test goes by.
        hit.removeChild(child, false);
        child.visible = true; // shown again by hand, but no longer listed
        Assert.False(hit.hitTest(new Point(100, 100)));
    }

    [Fact]
    public void MouseChildren_false_disables_interactive_children_recursively()
    {
        var scene = new TestScene();
        var outer = At(scene, "outer", 0, 0);
        var button = TestScene.NodeWithBox<InteractiveObject>("button", 10, 10);
        var inner = TestScene.Node<Sprite>("inner");
        var deep = TestScene.NodeWithBox<InteractiveObject>("deep", 10, 10);
        var plain = TestScene.NodeWithBox<DisplayObject>("plain", 10, 10);
        outer.addChild(button, true);
        outer.addChild(inner, true);
        outer.addChild(plain, true);
        inner.addChild(deep, true);

        outer.mouseChildren = false;

        Assert.False(button.mouseEnabled);
        // Reads the collider itself, two levels down, to show that the setting passed through
        // inner and reached the physics side.
        Assert.False(deep.sceneObject.GetComponent<Collider2D>()!.enabled);
        Assert.False(inner.mouseChildren);
        // A plain DisplayObject is not interactive, so the setting passes it by and its collider
        // stays on.
        Assert.True(plain.colliderEnable);

        // A child added later takes the container's state.
        var late = TestScene.NodeWithBox<InteractiveObject>("late", 10, 10);
        inner.addChild(late, true);
        // Adding does not switch off an interactive child: late stays enabled although inner has
        // mouseChildren false. A nested container, as below, does take over the flag.
        Assert.True(late.mouseEnabled);
        var lateNested = TestScene.Node<Sprite>("lateNested");
        outer.addChild(lateNested, true);
        Assert.False(lateNested.mouseChildren);
    }

    [Fact]
    public void AddChildSort_sets_layer_and_order_even_for_a_present_child()
    {
        var scene = new TestScene();
        var box = At(scene, "box", 0, 0);
        // The renderer shares the scene object with the node, which is where the layer and the
        // order are written.
        var so = new SceneObject("r");
        var r = so.AddComponent<SpriteRenderer>();
        var node = so.AddComponent<DisplayObject>();
        box.addChildSort(node, SortingLayers.Names[SortingLayers.Names.Length - 1], 7, true);
        Assert.Equal(SortingLayers.Names[SortingLayers.Names.Length - 1], r.sortingLayerName);
        Assert.Equal(7, r.sortingOrder);
        // The child is already in the box, yet the new order is applied, where a plain addChild
        // would be refused. The layer from the first call stays.
        box.addChildSort(node, "", 9, true);
        Assert.Equal(9, r.sortingOrder);
        Assert.Equal(SortingLayers.Names[SortingLayers.Names.Length - 1], r.sortingLayerName);
    }
}
