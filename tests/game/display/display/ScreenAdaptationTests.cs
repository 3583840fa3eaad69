/*
 * Checks how the camera and the Flash coordinate system adapt to screens whose shape differs from
 * the 800 × 480 design. The fit writes its margins and visible size to static fields, which later
 * placement and pointer conversion read, so init has to run before nodes are placed. Landscape
 * tests go through Fit; the portrait test sets the screen mode and design sizes itself first. One
 * world unit is 100 Flash pixels throughout.
 */
using System.Numerics;
using Kelvane.Core.Display;
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Display.Display;

public class ScreenAdaptationTests
{
    private static (TestScene Scene, ScreenAdaptation Fit) Fit(int sw, int sh)
    {
        var scene = new TestScene(sw, sh);
        scene.Camera.orthographicSize = 9f; // a value the fit would overwrite, to see whether it does
        var fit = scene.Camera.sceneObject.AddComponent<ScreenAdaptation>();
        fit.init();
        return (scene, fit);
    }

    /// <summary>
    /// The visible width is 480 times the aspect, and the margin is half of what is missing from
    /// 800. For 1024 × 768 that is 480 * 4/3 = 640, then (800 - 640) / 2 = 80. For 1000 × 700 it is
    /// 685.71, stored as 685, while the margin keeps its fraction. Screens at or above 5:3 keep
    /// their camera size and get no margin.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 9f, 1.6667f, 0f, 800)]
    [InlineData(1000, 600, 9f, 1.6667f, 0f, 800)] // equal ratio: only the aspect changes
    [InlineData(960, 640, 2.4f, 1.5f, 40f, 720)]
    [InlineData(1024, 768, 2.4f, 1.3333f, 80f, 640)]
    [InlineData(1280, 1024, 2.4f, 1.3333f, 80f, 640)] // capped at the largest fitted ratio
    [InlineData(1000, 700, 2.4f, 1.42857f, 57.142857f, 685)]
    public void Landscape_fit(int sw, int sh, float size, float aspect, float clipFlashWidth, float flashClipWidth)
    {
        var (scene, _) = Fit(sw, sh);
        Assert.Equal(size, scene.Camera.orthographicSize, 4);
        Assert.Equal(aspect, scene.Camera.aspect, 3);
        Assert.Equal(clipFlashWidth, ScreenAdaptation.clip_flash_width, 3);
        Assert.Equal(clipFlashWidth / 100f, ScreenAdaptation.clip_world_width, 5);
        Assert.Equal(flashClipWidth, CoordinateSystem.Flash_Clip_width);
        Assert.Equal(flashClipWidth / 100f, CoordinateSystem.World_Clip_Width, 5);
        Assert.Equal(480f, CoordinateSystem.Flash_Clip_height);
        Assert.Equal(0f, ScreenAdaptation.clip_flash_height);
    }

    [Fact]
    public void After_a_4_by_3_fit_stage_children_start_at_the_visible_left_edge()
    {
        var (scene, _) = Fit(1024, 768);
        var node = TestScene.Node<DisplayObject>();
        scene.Stage.addChild(node, true);
        node.Postion = new Kelvane.Core.Point(0, 0);
        // Half the visible 640 × 480 in world units is 3.2 by 2.4, so Flash (0, 0) is the top left
        // corner of what is seen.
        Assert.Equal(-3.2f, node.sceneObject.localPosition.X, 4);
        Assert.Equal(2.4f, node.sceneObject.localPosition.Y, 4);
        // The argument is in pixels from the centre, not in world units: -320 is the left edge of
        // the 640 visible.
        Assert.Equal(0f, CoordinateSystem.WorldXToFlashX(-320f), 4);

        // Non-stage children are unaffected by the fit.
        var box = TestScene.Node<Sprite>("box");
        scene.Stage.addChild(box, true);
        var inner = TestScene.Node<DisplayObject>("inner");
        box.addChild(inner, true);
        inner.x = 50;
        inner.y = 20;
        // Inside a parent there is no edge offset, just the scale of 100 and the flip of y, which
        // counts downwards in Flash.
        Assert.Equal(0.5f, inner.sceneObject.localPosition.X, 4);
        Assert.Equal(-0.2f, inner.sceneObject.localPosition.Y, 4);
    }

    [Fact]
    public void Right_edge_elements_are_pulled_in_by_the_margin()
    {
        var (scene, _) = Fit(1024, 768);
        var button = TestScene.Node<DisplayObject>("pause");
        button.x = 760;
        button.y = 40;
        scene.Stage.addChildAdapte(button, true);
        // The margin of 80 is taken off: 760 - 80 = 680. With the visible centre at 320, the local
        // position is (680 - 320) / 100 = 3.6.
        Assert.Equal(680f, button.x, 3);
        Assert.Equal(680f, button.worldX, 2);
        Assert.Equal(3.6f, button.sceneObject.localPosition.X, 4);
    }

    [Fact]
    public void A_tap_lands_on_the_node_at_its_flash_place_after_the_fit()
    {
        var (scene, _) = Fit(1024, 768);
        var node = TestScene.NodeWithBox<InteractiveObject>("n", 40, 40);
        scene.Stage.addChild(node, true);
        node.x = 620;
        node.y = 400;
        int downs = 0;
        node.addEventListener(Kelvane.Core.Events.MouseEvent.MOUSE_DOWN, () => downs++);
        // The screen pixel of Flash (620, 400) in a 640 × 480 visible area drawn on 1024 × 768.
        Input.InjectPointerDown(620f / 640f * 1024f, (480f - 400f) / 480f * 768f);
        scene.Frames(1);
        Assert.Equal(1, downs);
        // The mouse position is in stage coordinates; relative to the node it would be close to 0.
        Assert.Equal(620f, node.mouseX, 1);
        Assert.Equal(400f, node.mouseY, 1);
    }

    [Fact]
    public void Portrait_fit_narrows_the_height_and_moves_the_camera_up()
    {
        var scene = new TestScene(600, 800);
        // The mode and the design sizes must be in place before init, which fits the camera to
        // them.
        GameData.getInstance().ScreenMode = Constant.PORTRAIR;
        GameData.getInstance().InitDesignSizes();
        var fit = scene.Camera.sceneObject.AddComponent<ScreenAdaptation>();
        fit.init();

        // The width of 480 is kept, so the visible height is 480 / 0.75 = 640, half of which is
        // 3.2 units. The 160 lost from 800 gives a margin of 80, and raising the camera by 0.8
        // keeps the top edge at 4.0.
        Assert.Equal(3.2f, scene.Camera.orthographicSize, 4);
        Assert.Equal(0.75f, scene.Camera.aspect, 4);
        Assert.Equal(0.8f, ScreenAdaptation.clip_world_height, 4);
        Assert.Equal(80f, ScreenAdaptation.clip_flash_height, 3);
        Assert.Equal(480f, CoordinateSystem.Flash_Clip_width);
        Assert.Equal(640f, CoordinateSystem.Flash_Clip_height, 3);
        Assert.Equal(new Vector3(0, 0.8f, -10), scene.Camera.sceneObject.position);
    }

    [Fact]
    public void Adapte_does_nothing_in_portrait()
    {
        _ = new TestScene();
        GameData.getInstance().ScreenMode = Constant.PORTRAIR;
        // Set by hand because no fit runs here. With a margin of zero, x would stay at 700 even if
        // Adapte did act.
        ScreenAdaptation.clip_flash_width = 80;
        var node = TestScene.Node<DisplayObject>();
        node.x = 700;
        node.Adapte();
        Assert.Equal(700f, node.x);
    }
}
