/*
 * Checks uTween, which moves a DisplayObject over time according to a Hash of named options. A
 * launch adds a tween to the node's scene object; the frames of the TestScene then move the node's
 * cached x and y until the tween lands, removes itself and calls back. Tests step a known number
 * of frames at 1/60 s and look at the position, at uTween.Count and at the calls that Finish has
 * recorded. Further tests cover launches that meet a running tween, and launches that fail.
 */
using Kelvane.Core;
using Kelvane.Core.Display;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Display.Tween;

public class uTweenTests
{
    /// <summary>Receives "oncomplete" and records what the node looked like at that moment.</summary>
    public class Finish : Component
    {
        public readonly List<(object? Arg, float X, float Y, int TweensLeft)> Calls = new();
        public DisplayObject? Node;

        /// <summary>
        /// Called by its name, given as a string in "oncomplete". It reads position and tween count
        /// during the callback, which is the only way to prove that landing and removal came first.
        /// Node must be set before the tween ends.
        /// </summary>
        public void Landed(object? arg) =>
            Calls.Add((arg, Node!.x, Node.y, uTween.Count(Node.sceneObject)));
    }

    private static Sprite Node(TestScene scene, float x, float y)
    {
        var node = new SceneObject("window").AddComponent<Sprite>();
        // The node joins the stage before its position is set, so x and y are stage pixels.
        scene.Stage.addChild(node, true);
        node.SetFlashPostion(x, y);
        return node;
    }

    [Fact]
    public void MoveTo_eases_out_and_ends_exactly_on_the_target()
    {
        var scene = new TestScene();
        var node = Node(scene, 400, 300);
        uTween.MoveTo(node, uTween.Hash("y", 310f, "time", 0.2f));
        var ys = new List<float>();
        // 0.2 s is 12 frames; 20 leave a margin and show that y stays put after landing.
        for (int i = 0; i < 20; i++)
        {
            scene.Frames(1);
            ys.Add(node.y);
        }
        Assert.Equal(310f, node.y);
        Assert.Equal(400f, node.x);
        Assert.Equal(0, uTween.Count(node.sceneObject));
        for (int i = 1; i < ys.Count; i++) Assert.True(ys[i] >= ys[i - 1]);
        // Fast start, slow end: well past half the way at half the time.
        Assert.True(ys[6] > 309f);
        // The scene object follows the cached position.
        Assert.Equal(node.y, -(node.sceneObject.localPosition.Y * 100f) + 240f, 3);
    }

    [Fact]
    public void MoveFrom_shows_the_node_at_the_given_place_at_once_and_slides_it_back()
    {
        var scene = new TestScene();
        var node = Node(scene, 100, 200);
        uTween.MoveFrom(node, uTween.Hash("x", 800f, "time", 0.5f));
        // Read before any frame has run: the launch itself puts the node at 800 and keeps its
        // former x of 100 as the goal. The y was not named and stays.
        Assert.Equal(800f, node.x);
        Assert.Equal(200f, node.y);
        scene.Frames(40);
        Assert.Equal(100f, node.x);
        Assert.Equal(200f, node.y);
    }

    [Fact]
    public void A_zero_time_lands_on_the_first_frame_with_one_completion_after_removal()
    {
        var scene = new TestScene();
        var node = Node(scene, 0, 0);
        var finish = new SceneObject("owner").AddComponent<Finish>();
        finish.Node = node;
        // "position" sets x and y together, and "oncompletetarget" sends the callback to a scene
        // object other than the moving node.
        uTween.MoveTo(node, uTween.Hash("position", new Point(50, 60), "time", 0f,
            "oncomplete", "Landed", "oncompletetarget", finish.sceneObject, "oncompleteparams", "done"));
        scene.Frames(1);
        var call = Assert.Single(finish.Calls);
        Assert.Equal(("done", 50f, 60f, 0), (call.Arg, call.X, call.Y, call.TweensLeft));
        scene.Frames(10);
        Assert.Single(finish.Calls);
    }

    [Fact]
    public void The_completion_comes_once_after_the_final_position_and_the_removal()
    {
        var scene = new TestScene();
        var node = Node(scene, 0, 0);
        // Finish sits on the moving node itself, since without "oncompletetarget" the callback
        // goes to that node's scene object.
        var finish = node.sceneObject.AddComponent<Finish>();
        finish.Node = node;
        uTween.MoveTo(node, uTween.Hash("x", 120f, "time", 0.3f, "delay", 0.1f, "easetype", "easeOutBack", "oncomplete", "Landed"));
        // The delay of 0.1 s is about six frames, so after three the node has not moved.
        scene.Frames(3);
        Assert.Equal(0f, node.x);
        scene.Frames(60);
        var call = Assert.Single(finish.Calls);
        // easeOutBack runs past 120 on its way, so this also shows that the callback sees the
        // exact goal.
        Assert.Equal((120f, 0), (call.X, call.TweensLeft));
        Assert.Null(call.Arg);
    }

    [Fact]
    public void The_same_movement_launched_twice_keeps_only_the_first()
    {
        var scene = new TestScene();
        var node = Node(scene, 0, 0);
        uTween.MoveTo(node, uTween.Hash("x", 100f, "time", 0.5f));
        scene.Frames(5);
        float x = node.x;
        // Same goal and time as the running tween, so this launch is dropped. A restart would
        // begin again from the current x.
        uTween.MoveTo(node, uTween.Hash("x", 100f, "time", 0.5f));
        scene.Frames(1);
        Assert.Equal(1, uTween.Count(node.sceneObject));
        // Still the first movement: no restart from the current place.
        Assert.True(node.x > x);
        scene.Frames(40);
        Assert.Equal(100f, node.x);
    }

    [Fact]
    public void A_movement_to_another_place_replaces_the_running_one()
    {
        var scene = new TestScene();
        var node = Node(scene, 0, 0);
        uTween.MoveTo(node, uTween.Hash("x", 100f, "time", 0.5f));
        scene.Frames(5);
        // A different goal removes the running tween. If both went on, the longer one would still
        // pull x towards 100 at the end.
        uTween.MoveTo(node, uTween.Hash("x", -50f, "time", 0.2f));
        scene.Frames(2);
        Assert.Equal(1, uTween.Count(node.sceneObject));
        scene.Frames(40);
        Assert.Equal(-50f, node.x);
    }

    [Fact]
    public void Speed_sets_the_time_from_the_distance()
    {
        var scene = new TestScene();
        var node = Node(scene, 0, 0);
        // The distance is the hypotenuse of 300 and 400, so 500 pixels at 1000 a second take 0.5
        // s. The keys also show that case does not matter, and that the curve may be given as an
        // enum value as well as a string.
        uTween.MoveTo(node, uTween.Hash("X", 300f, "Y", 400f, "speed", 1000f, "EaseType", EaseType.linear));
        scene.Frames(15); // 0.25 s of a 0.5 s movement
        // Half way is 150, and one frame moves x by 10, so the range allows for one frame more or
        // less.
        Assert.InRange(node.x, 140f, 160f);
        scene.Frames(20);
        Assert.Equal((300f, 400f), (node.x, node.y));
    }

    [Fact]
    public void A_disposed_node_logs_and_gets_no_tween()
    {
        var scene = new TestScene();
        using var log = new LogCapture();
        var node = Node(scene, 0, 0);
        node.Dispose();
        // The launch on a disposed node does not throw; the log line is its only checked result.
        uTween.MoveTo(node, uTween.Hash("x", 10f));
        Assert.Contains("uTween error=========only use in DisplayObject", log.Lines);
    }

    [Fact]
    public void A_callback_that_is_not_a_method_name_logs_and_removes_the_tween()
    {
        var scene = new TestScene();
        using var log = new LogCapture();
        var node = Node(scene, 0, 0);
        // The callback is checked when the tween starts, not at launch, so the frames are needed.
        // The tween is removed before it has moved the node, and x stays 0.
        uTween.MoveTo(node, uTween.Hash("x", 10f, "onstart", 42));
        scene.Frames(2);
        Assert.Contains("uTween Error: Callback method references must be passed as a String!", log.Lines);
        Assert.Equal(0, uTween.Count(node.sceneObject));
        Assert.Equal(0f, node.x);
    }

    [Fact]
    public void The_default_curve_is_easeOutExpo_in_the_engines_stable_order()
    {
        Assert.Equal(EaseType.easeOutExpo, uTween.Defaults.easeType);
        // The numbers depend on the order of the enum's members, so inserting or moving one before
        // these would change them.
        Assert.Equal(16, (int)EaseType.easeOutExpo);
        Assert.Equal(32, (int)EaseType.punch);
    }
}
