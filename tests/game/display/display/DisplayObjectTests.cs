/*
 * Checks the single display node: its flash-style coordinates, size, scale, rotation, alpha, hit
 * test, visibility and disposal, against the engine's own transform. In the node's terms y runs
 * downwards, rotation is clockwise and 100 units make one world unit, so many expected values are
 * a sign change or a division by 100 away from what was set. Some properties read from cached
 * values, and several tests depend on when that cache and the transform differ. LogCapture
 * collects the messages written for invalid use, which is reported without throwing.
 */
using System.Numerics;
using Kelvane.Core;
using Kelvane.Core.Display;
using Kelvane.Core.Events;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Display.Display;

public class DisplayObjectTests
{
    /// <summary>
    /// Compares the axes to four decimals, since the conversion between units leaves float
    /// rounding.
    /// </summary>
    private static void AssertVec(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }

    [Fact]
    public void Stage_children_are_placed_from_the_top_left_of_the_visible_area()
    {
        var scene = new TestScene();
        var node = TestScene.Node<DisplayObject>();
        scene.Stage.addChild(node, true);
        node.x = 0;
        node.y = 0;
        // The view is 800 by 480 units, so its top left is 4 world units left of the centre and
        // 2.4 above it; (400, 240) is then the centre itself.
        AssertVec(new Vector3(-4f, 2.4f, 0), node.sceneObject.localPosition);
        node.Postion = new Point(400, 240);
        AssertVec(Vector3.Zero, node.sceneObject.localPosition);
    }

    [Fact]
    public void Children_of_a_plain_container_are_placed_from_its_origin_keeping_z()
    {
        var scene = new TestScene();
        var box = TestScene.Node<Sprite>("box");
        scene.Stage.addChild(box, true);
        var node = TestScene.Node<DisplayObject>();
        // The depth is set before adding, to show that neither addChild nor writing x and y
        // flattens it.
        node.sceneObject.localPosition = new Vector3(0, 0, 3f);
        box.addChild(node, true);
        node.x = 50;
        node.y = 20;
        // Inside a plain container there is no offset to the corner: 50 / 100 = 0.5, and 20
        // downwards becomes -0.2.
        Assert.Equal(0.5f, node.sceneObject.localPosition.X, 4);
        Assert.Equal(-0.2f, node.sceneObject.localPosition.Y, 4);
        Assert.Equal(3f, node.sceneObject.localPosition.Z - box.sceneObject.localPosition.Z, 4);

        // Moved by something else (a tween, the physics): the cache is refreshed on request.
        node.sceneObject.localPosition = new Vector3(1.2f, -0.7f, 0);
        // The getter returns the cached value, so a transform moved from outside is not noticed
        // until ReSetPostion reads it back as 1.2 * 100 = 120.
        Assert.Equal(50f, node.x);
        node.ReSetPostion(false);
        Assert.Equal(120f, node.x, 3);
        Assert.Equal(70f, node.y, 3);
    }

    [Fact]
    public void Width_and_height_scale_against_the_source_size()
    {
        _ = new TestScene();
        var node = TestScene.Node<DisplayObject>();
        node.SetSourceWidth(100);
        // Width is turned into a scale by dividing by the source size, 200 / 100 = 2, so a source
        // width has to be set first.
        node.width = 200;
        Assert.Equal(2f, node.scaleX);
        Assert.Equal(200f, node.width);

        using var log = new LogCapture();
        // Without a source height the read gives 0 and the write leaves the scale at 1. Both log,
        // hence two equal lines.
        Assert.Equal(0f, node.height);
        node.height = 50;
        Assert.Equal(1f, node.scaleY);
        Assert.Equal(new[] { "error========not set mc source height", "error========not set mc source height" }, log.Lines);
    }

    [Fact]
    public void Missing_source_width_logs_and_ignores_the_write()
    {
        _ = new TestScene();
        var node = TestScene.Node<DisplayObject>();
        using var log = new LogCapture();
        node.width = 30;
        Assert.Equal(0f, node.width);
        Assert.Equal(1f, node.scaleX);
        Assert.Equal(new[] { "error========not set mc source width", "error========not set mc source width" }, log.Lines);
    }

    [Fact]
    public void Uniform_scale_leaves_the_cached_axis_scales_alone()
    {
        _ = new TestScene();
        var node = TestScene.Node<DisplayObject>();
        node.scale = 2;
        // Setting scale changed the transform but not the cached scaleX and scaleY. Writing scaleX
        // then applies the cached pair, 3 and 1, so the y scale drops from 2 back to 1.
        node.scaleX = 3;
        AssertVec(new Vector3(3, 1, 1), node.sceneObject.localScale);
        using var log = new LogCapture();
        // A single scale cannot describe unequal axes; the getter returns the x value and logs the
        // mismatch.
        Assert.Equal(3f, node.scale);
        Assert.Contains("error========transform.localScale.x!=transform.localScale.y", log.Lines);
    }

    [Fact]
    public void Rotation_is_absolute_and_clockwise_even_under_a_rotated_parent()
    {
        var scene = new TestScene();
        var box = TestScene.Node<Sprite>("box");
        scene.Stage.addChild(box, true);
        box.rotation = 30;
        var node = TestScene.Node<DisplayObject>();
        box.addChild(node, true);
        node.rotation = 90;
        // Under a parent turned by 30 the world angle is still -90; a rotation relative to the
        // parent would have given -120.
        Assert.Equal(-90f, node.sceneObject.rotation, 3);

        using var log = new LogCapture();
        // NaN is logged and dropped, so the previous angle survives and the transform is not
        // spoiled.
        node.rotation = float.NaN;
        Assert.Equal(-90f, node.sceneObject.rotation, 3);
        Assert.Contains("is Nan============NaN", log.Lines);
    }

    [Fact]
    public void Alpha_whitens_and_fades_the_whole_subtree()
    {
        var scene = new TestScene();
        var parent = TestScene.Node<Sprite>("parent");
        // A bare scene object with a renderer and no display node, so alpha has to walk the scene
        // graph and not the display list.
        var childObj = new SceneObject("child", parent.sceneObject);
        var tinted = new Material(null, "_TintColor");
        // This material keeps its colour under another property than the plain one, and both have
        // to be faded.
        tinted.SetColor("_TintColor", new Color(1, 0, 0, 1));
        childObj.AddComponent<SpriteRenderer>().material = tinted;
        var plain = new Material();
        parent.sceneObject.AddComponent<SpriteRenderer>().material = plain;

        parent.alpha = 0.5f;

        // The red tint is gone: setting alpha writes white with the new alpha and does not
        // preserve the previous colour.
        Assert.Equal(new Color(1, 1, 1, 0.5f), tinted.GetColor("_TintColor"));
        Assert.Equal(new Color(1, 1, 1, 0.5f), plain.color);
        Assert.Equal(0.5f, parent.alpha);
    }

    [Fact]
    public void LocalToGlobal_translates_only()
    {
        var scene = new TestScene();
        var node = TestScene.Node<Sprite>();
        scene.Stage.addChild(node, true);
        node.x = 100;
        node.y = 50;
        node.rotation = 45;
        var p = new Point(10, 0);
        // The point is changed in place. The 45 degree turn is ignored, so the result is a plain
        // sum, 100 + 10 and 50 + 0.
        node.localToGlobal(p);
        Assert.Equal(110f, p.x, 3);
        Assert.Equal(50f, p.y, 3);
        node.globalToLocal(p);
        Assert.Equal(10f, p.x, 3);
        Assert.Equal(0f, p.y, 3);
    }

    [Fact]
    public void HitTest_answers_only_for_the_nodes_own_collider()
    {
        var scene = new TestScene();
        var holder = TestScene.Node<DisplayObjectContainer>("holder");
        scene.Stage.addChild(holder, true);
        var child = TestScene.NodeWithBox<DisplayObject>("child", 40, 40);
        holder.addChild(child, true);
        child.x = 100;
        child.y = 100;
        // Moving the holder afterwards carries the child along, to 200 + 100 = 300 and 100 + 100 =
        // 200 on the stage.
        holder.x = 200;
        holder.y = 100;

        Assert.True(child.hitTest(new Point(300, 200)));
        Assert.False(child.hitTest(new Point(330, 200)));
        // The plain node test of the holder: it has no collider of its own.
        var plainHolder = TestScene.Node<DisplayObject>("plain");
        Assert.False(plainHolder.hitTest(new Point(300, 200)));
    }

    [Fact]
    public void Visibility_switches_the_object_and_its_collider_together()
    {
        _ = new TestScene();
        var node = TestScene.NodeWithBox<DisplayObject>("n", 10, 10);
        // Fetched before hiding, so the collider can be inspected while its object is inactive.
        var col = node.sceneObject.GetComponent<Collider2D>()!;
        node.visible = false;
        Assert.False(node.sceneObject.activeSelf);
        Assert.False(col.enabled);
        Assert.False(node.colliderEnable);
        node.visible = true;
        Assert.True(node.sceneObject.activeSelf);
        Assert.True(col.enabled);
    }

    [Fact]
    public void Dispose_runs_once_raising_removed_after_leaving_the_parent()
    {
        var scene = new TestScene();
        var node = TestScene.Node<DisplayObject>();
        scene.Stage.addChild(node, true);
        var calls = new List<string>();
        // The parent is looked at when the event is raised; True in the expected text shows that
        // the node is still attached at that moment.
        node.addEventListener(Event.REMOVED_FROM_STAGE, () => calls.Add("removedFromStage:" + (node.parent != null)));
        node.addEventListener(Event.REMOVED, () => calls.Add("removed"));

        node.Dispose();
        // The second call must raise nothing, so the list keeps its two entries.
        node.Dispose();

        Assert.Equal(new[] { "removedFromStage:True", "removed" }, calls);
        Assert.True(node.deleted);
        Assert.True(node.sceneObject.IsDestroyed);
        Assert.Equal(0, scene.Stage.numChildren);
        Assert.Null(node.parent);
        Assert.Null(node.stage);
    }

    [Fact]
    public void Engine_destruction_disposes_the_node_once()
    {
        var scene = new TestScene();
        var node = TestScene.Node<DisplayObject>();
        scene.Stage.addChild(node, true);
        int removed = 0;
        node.addEventListener(Event.REMOVED, () => removed++);
        using var log = new LogCapture();

        // Here the engine starts the destruction, and the node has to catch up by leaving the
        // stage's list and raising its event.
        SceneObject.Destroy(node.sceneObject);

        Assert.True(node.deleted);
        Assert.Equal(1, removed);
        Assert.Equal(0, scene.Stage.numChildren);
        Assert.Contains("========================", log.Lines);
        // A late Dispose on a node that is already gone is accepted and does not raise REMOVED
        // again.
        node.Dispose();
        Assert.Equal(1, removed);
    }

    [Fact]
    public void Stage_is_found_along_the_root_pages()
    {
        var scene = new TestScene();
        var page = TestScene.Node<PageInterface>("page");
        scene.Stage.addChild(page, true);
        // The page is initialised once it is on the stage and before it receives children.
        page.OnInit(1);
        var panel = TestScene.Node<Sprite>("panel");
        page.addChild(panel, true);
        var leaf = TestScene.Node<DisplayObject>("leaf");
        panel.addChild(leaf, true);

        Assert.Same(page, panel.root);
        Assert.Same(page, leaf.root);
        // The leaf's root is the page, not the stage, so finding the stage means going on past
        // that root.
        Assert.Same(scene.Stage, leaf.stage);
    }
}
