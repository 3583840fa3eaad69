/*
 * Pins down how a DisplayObject turns scene frames into "enterframe" events. Adding a listener
 * opens a gate, visible as isFrameRunning, which then fires whenever framespeed seconds have
 * passed. Each test builds a TestScene first, adds a listener to a node and steps the scene by
 * hand, so results are exact frame counts. Listener removal, clearEvents and visibility are
 * checked for their effect on both the gate and the calls.
 */
using Kelvane.Core.Display;
using Kelvane.Core.Events;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Display.Events;

public class EnterFrameTests
{
    /// <summary>The frame numbers (1-based ticks) in which the node raised "enterframe".</summary>
    private static List<int> Ticks(TestScene scene, DisplayObject node, int frames)
    {
        // The handler captures the variable tick, not its value, so it records the number of the
        // frame being run. That is why tick is declared before the listener and reused as the loop
        // counter.
        var fired = new List<int>();
        int tick = 0;
        node.addEventListener(Event.ENTER_FRAME, () => fired.Add(tick));
        for (tick = 1; tick <= frames; tick++) scene.Frames(1);
        return fired;
    }

    [Fact]
    public void Default_interval_at_60_hz_fires_every_second_frame()
    {
        var scene = new TestScene();
        var node = TestScene.Node<DisplayObject>();
        // The first event comes on tick 3, not 2, and from there on every second tick.
        Assert.Equal(new[] { 3, 5, 7, 9, 11 }, Ticks(scene, node, 11));
    }

    [Fact]
    public void Framerate_10_fires_at_most_every_tenth_of_a_second()
    {
        var scene = new TestScene();
        var node = TestScene.Node<DisplayObject>();
        node.framerate = 10;
        Assert.Equal(0.1f, node.framespeed, 6);
        var fired = Ticks(scene, node, 40);
        // Six frames of 1/60 s make 0.1 s; float time may round one of them up to seven.
        Assert.Equal(7, fired[0]);
        // The five gaps after tick 7 must fit into the remaining 33 frames, which leaves room for
        // at most three gaps of seven.
        Assert.Equal(6, fired.Count);
        for (int i = 1; i < fired.Count; i++) Assert.InRange(fired[i] - fired[i - 1], 6, 7);
    }

    [Fact]
    public void Writing_the_current_framerate_keeps_a_written_framespeed()
    {
        _ = new TestScene();
        var node = TestScene.Node<DisplayObject>();
        node.framespeed = 0.5f;
        // 50 is the framerate the node already has, so framespeed is not derived again. A changed
        // value would overwrite it, as 10 gives 0.1 in the test above.
        node.framerate = 50;
        Assert.Equal(0.5f, node.framespeed);
        Assert.Equal(50, node.framerate);
    }

    [Fact]
    public void A_second_enterframe_handler_is_ignored_until_the_first_is_removed()
    {
        var scene = new TestScene();
        var node = TestScene.Node<DisplayObject>();
        var calls = new List<string>();
        EventHandlerFunction first = () => calls.Add("first");
        node.addEventListener(Event.ENTER_FRAME, first);
        using (var log = new LogCapture())
        {
            node.addEventListener(Event.ENTER_FRAME, () => calls.Add("second"));
            // The refusal is silent, unlike a duplicate on a plain EventDispatcher, which writes a
            // log line.
            Assert.Empty(log.Lines);
        }
        scene.Frames(3);
        Assert.Equal(new[] { "first" }, calls);

        // Removing the handler closes the gate and frees the place for another one. The next add
        // starts the wait afresh, so three more frames bring exactly one call.
        node.removeEventListener(Event.ENTER_FRAME, first);
        Assert.False(node.isFrameRunning);
        node.addEventListener(Event.ENTER_FRAME, (Event _) => calls.Add("third"));
        Assert.True(node.isFrameRunning);
        scene.Frames(3);
        Assert.Equal(new[] { "first", "third" }, calls);
    }

    [Fact]
    public void A_hidden_node_gets_no_enterframe_and_fires_at_once_when_shown_again()
    {
        var scene = new TestScene();
        var node = TestScene.Node<DisplayObject>();
        int n = 0;
        node.addEventListener(Event.ENTER_FRAME, () => n++);
        scene.Frames(3);
        Assert.Equal(1, n);
        node.visible = false;
        // Time goes on counting while the node is hidden. After ten frames the interval has long
        // passed, so the first visible frame fires without a new wait.
        scene.Frames(10);
        Assert.Equal(1, n);
        node.visible = true;
        scene.Frames(1);
        Assert.Equal(2, n);
    }

    [Fact]
    public void ClearEvents_stops_the_frame_tick()
    {
        var scene = new TestScene();
        var node = TestScene.Node<DisplayObject>();
        int n = 0;
        node.addEventListener(Event.ENTER_FRAME, () => n++);
        node.clearEvents();
        Assert.False(node.isFrameRunning);
        scene.Frames(5);
        Assert.Equal(0, n);
    }

    [Fact]
    public void Removal_by_integer_key_leaves_the_gate_running_with_no_listener()
    {
        var scene = new TestScene();
        var node = TestScene.Node<DisplayObject>();
        int n = 0;
        EventHandlerFunction h = () => n++;
        node.addEventListener(Event.ENTER_FRAME, h);
        // Removal by key takes the listener out of the list but does not close the gate, whereas
        // removal by event name does both. The gate then runs on without reaching a handler.
        node.removeEventListener(EventDispatcher.KeyOf(Event.ENTER_FRAME), h);
        Assert.True(node.isFrameRunning);
        scene.Frames(5);
        Assert.Equal(0, n);
    }

    [Fact]
    public void Adding_enterframe_through_a_dispatcher_reference_still_gates()
    {
        _ = new TestScene();
        var node = TestScene.Node<DisplayObject>();
        // The call through the interface must still arrive at the node's own version of
        // addEventListener, since that is what opens the gate.
        IDispatcher asDispatcher = node;
        asDispatcher.addEventListener(Event.ENTER_FRAME, () => { });
        Assert.True(node.isFrameRunning);
    }
}
