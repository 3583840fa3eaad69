/*
 * Pins down how a display node turns injected pointer input into mouse events. Most tests build a
 * fresh scene, place a node through Pad, drive it with presses, releases and frame ticks, then
 * compare the recorded event names in order. The order matters as much as the content: a double
 * click has to arrive between its own mousedown and mouseup. Drag, overlap and MouseRect tests
 * attach extra listeners of their own, because Pad records down, up and double click but not
 * moves.
 */
using Kelvane.Core.Display;
using Kelvane.Core.Events;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Display.Display;

public class InteractiveObjectTests
{
    /// <summary>A 100 × 100 px interactive node on the stage centred at Flash (400, 240), recording its events.</summary>
    private static (InteractiveObject Node, List<string> Events) Pad(TestScene scene)
    {
        // The box is centred on the node, so at (400, 240) it covers x 350 to 450 and y 190 to
        // 290; the hit and miss points in the tests depend on that.
        var node = TestScene.NodeWithBox<InteractiveObject>("pad", 100, 100);
        scene.Stage.addChild(node, true);
        node.x = 400;
        node.y = 240;
        var events = new List<string>();
        foreach (var name in new[] { MouseEvent.MOUSE_DOWN, MouseEvent.MOUSE_UP, MouseEvent.DOUBLE_CLICK })
        {
            var n = name;
            node.addEventListener(n, () => events.Add(n));
        }
        return (node, events);
    }

    /// <summary>Press, release and wait so that presses start <paramref name="frames"/> frames apart.</summary>
    private static void Tap(TestScene scene, int frames = 2)
    {
        scene.PressAt(400, 240);
        scene.Release();
        // The press and the release account for two frames, so the rest is waited out here: 30
        // leaves 28 to wait. A value below 2 acts like 2.
        if (frames > 2) scene.Frames(frames - 2);
    }

    [Fact]
    public void A_tap_raises_mousedown_then_mouseup()
    {
        var scene = new TestScene();
        var (_, events) = Pad(scene);
        scene.PressAt(400, 240);
        Assert.Equal(new[] { "mousedown" }, events);
        scene.Frames(5);
        scene.Release();
        Assert.Equal(new[] { "mousedown", "mouseup" }, events);
    }

    [Fact]
    public void Release_off_the_node_still_raises_mouseup()
    {
        var scene = new TestScene();
        var (_, events) = Pad(scene);
        scene.PressAt(400, 240);
        // (50, 50) is far outside the box, so the mouseup can reach the node only because the
        // press began on it.
        var away = scene.ScreenOfFlash(50, 50);
        Input.InjectPointerMove(away.X, away.Y);
        scene.Frames(1);
        scene.Release();
        Assert.Equal(new[] { "mousedown", "mouseup" }, events);
    }

    [Fact]
    public void A_press_beside_the_node_reaches_nothing()
    {
        var scene = new TestScene();
        var (_, events) = Pad(scene);
        // 20 px beyond the right edge at 450.
        scene.TapAt(470, 240);
        Assert.Empty(events);
    }

    [Fact]
    public void Two_presses_within_a_tenth_of_a_second_make_a_double_click_and_a_third_starts_anew()
    {
        var scene = new TestScene();
        var (_, events) = Pad(scene);
        Tap(scene, 3); // presses 0.05 s apart
        Tap(scene, 3);
        Tap(scene, 3);
        Tap(scene, 3);
        // Presses fall at 0, 0.05, 0.10 and 0.15 s. The third is just as close to the second as
        // the second is to the first, yet gives no double click, because a completed pair uses up
        // both presses. The fourth then pairs with the third.
        Assert.Equal(new[]
        {
            "mousedown", "mouseup",
            "mousedown", "doubleClick", "mouseup",
            "mousedown", "mouseup",
            "mousedown", "doubleClick", "mouseup",
        }, events);
    }

    [Fact]
    public void A_slow_second_press_restarts_the_double_click_window()
    {
        var scene = new TestScene();
        var (_, events) = Pad(scene);
        Tap(scene, 30); // the next press 0.5 s later
        Tap(scene, 3);
        Tap(scene, 3);
        // Presses fall at 0, 0.5 and 0.55 s. The second is too late for the first but opens a new
        // window, which the third meets.
        Assert.Equal(1, events.Count(e => e == "doubleClick"));
        Assert.Equal(new[] { "mousedown", "mouseup", "mousedown", "mouseup", "mousedown", "doubleClick", "mouseup" }, events);
    }

    [Fact]
    public void Drag_reports_the_pointer_in_global_flash_coordinates_while_held()
    {
        var scene = new TestScene();
        var (node, _) = Pad(scene);
        var moves = new List<System.Numerics.Vector3>();
        node.addEventListener(MouseEvent.MOUSE_MOVE, (Event e) => moves.Add(((DEvent)e.data!).vec3));
        scene.PressAt(400, 240);
        var s = scene.ScreenOfFlash(420, 250);
        Input.InjectPointerMove(s.X, s.Y);
        scene.Frames(2);
        scene.Release();
        scene.Frames(2);

        // Two frames held give two moves. The press frame, the release frame and the two frames
        // after it add none.
        Assert.Equal(2, moves.Count);
        Assert.Equal(420f, moves[^1].X, 2);
        Assert.Equal(250f, moves[^1].Y, 2);
    }

    [Fact]
    public void Without_a_drag_listener_holding_raises_no_drag()
    {
        var scene = new TestScene();
        var (node, _) = Pad(scene);
        int drags = 0;
        // Kept in a variable so that the removal passes the very delegate that was added.
        EventHandlerFunction h = () => drags++;
        node.addEventListener(MouseEvent.MOUSE_MOVE, h);
        node.removeEventListener(MouseEvent.MOUSE_MOVE, h);
        // Added by integer key: the drag flag is not set, so the node does not raise it.
        node.addEventListener(EventDispatcher.KeyOf(MouseEvent.MOUSE_MOVE), h);
        scene.PressAt(400, 240);
        scene.Frames(3);
        scene.Release();
        Assert.Equal(0, drags);
    }

    [Fact]
    public void Disabled_or_hidden_nodes_hear_no_pointer()
    {
        var scene = new TestScene();
        var (node, events) = Pad(scene);
        node.mouseEnabled = false;
        Assert.False(node.mouseEnabled);
        scene.TapAt(400, 240);
        // Enabled again before hiding, so that the second tap is blocked by visibility alone. The
        // last tap shows that both switches can be undone.
        node.mouseEnabled = true;
        node.visible = false;
        scene.TapAt(400, 240);
        Assert.Empty(events);
        node.visible = true;
        scene.TapAt(400, 240);
        Assert.Equal(new[] { "mousedown", "mouseup" }, events);
    }

    [Fact]
    public void Switching_the_node_off_while_held_swallows_the_release()
    {
        var scene = new TestScene();
        var (node, events) = Pad(scene);
        scene.PressAt(400, 240);
        // Being held does not exempt the node: the release checks the switch again, so code that
        // pairs down with up must cope with a missing mouseup.
        node.mouseEnabled = false;
        scene.Release();
        Assert.Equal(new[] { "mousedown" }, events);
    }

    [Fact]
    public void The_nearest_node_takes_the_press()
    {
        var scene = new TestScene();
        var (back, events) = Pad(scene);
        var front = TestScene.NodeWithBox<InteractiveObject>("front", 100, 100);
        // A z of -1 brings this node closer to the camera than the one from Pad. It is set before
        // addChild and before x and y, so all three must leave z alone for the test to hold.
        front.sceneObject.localPosition = new System.Numerics.Vector3(0, 0, -1);
        scene.Stage.addChild(front, true);
        front.x = 400;
        front.y = 240;
        int frontDowns = 0;
        front.addEventListener(MouseEvent.MOUSE_DOWN, () => frontDowns++);
        scene.TapAt(400, 240);
        Assert.Equal(1, frontDowns);
        Assert.Empty(events);
        _ = back;
    }

    [Fact]
    public void MouseRect_raises_pointer_events_until_its_listeners_are_stopped()
    {
        var scene = new TestScene();
        var rect = TestScene.NodeWithBox<MouseRect>("area", 100, 100);
        scene.Stage.addChild(rect, true);
        rect.Init();
        rect.x = 400;
        rect.y = 240;
        int ups = 0;
        rect.addEventListener(MouseEvent.MOUSE_UP, () => ups++);
        scene.TapAt(400, 240);
        // The node stays on the stage with its mouseup listener attached, so the count staying at
        // 1 shows that the rect itself stopped raising events.
        rect.stopListners();
        scene.TapAt(400, 240);
        Assert.Equal(1, ups);
        rect.Dispose();
        Assert.True(rect.sceneObject.IsDestroyed);
    }
}
