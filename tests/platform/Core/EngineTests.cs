/*
 * Checks that engines living side by side keep their own objects, physics, cameras, time and
 * input. A new Engine becomes Engine.Current, and an object made with neither an engine nor a
 * parent joins the current one, so the order of construction in each test decides who owns what.
 */
using System.Numerics;
using Kelvane.Platform;

namespace Kelvane.Platform.Tests.Core;

/// <summary>Several engines at once: each object, hit test and camera belongs to its own.</summary>
public class EngineTests
{
    [Fact]
    public void Objects_belong_to_their_parents_engine_and_hit_tests_ask_their_own_physics()
    {
        var first = new Engine();
        var root = new SceneObject("root");
        var second = new Engine();
        Assert.Same(second, Engine.Current);

        // The second engine is current, yet the child joins the first because its parent's engine
        // wins.
        var child = new SceneObject("child", root);
        child.AddComponent<BoxCollider2D>().size = new Vector2(1, 1);
        var explicitRoot = new SceneObject(first, "explicit");

        Assert.Same(first, child.Engine);
        Assert.Same(first, explicitRoot.Engine);
        Assert.NotNull(first.Physics.OverlapPoint(Vector2.Zero));
        Assert.Null(second.Physics.OverlapPoint(Vector2.Zero));
        // This object lands in the second engine, so it cannot move under a root of the first;
        // naming an engine that differs from the parent's is refused as well.
        var other = new SceneObject("other");
        Assert.Throws<InvalidOperationException>(() => other.SetParent(root));
        Assert.Throws<ArgumentException>(() => new SceneObject(second, "x", root));
    }

    [Fact]
    public void The_main_camera_is_kept_until_cameras_change_and_is_each_engines_own()
    {
        var engine = new Engine();
        var first = new SceneObject("first").AddComponent<Camera>();
        Assert.Same(first, engine.MainCamera);
        Assert.Same(first, Camera.main);

        // An inactive camera must give way, so the kept choice has to be looked up again when
        // cameras are switched or destroyed.
        first.sceneObject.SetActive(false);
        var second = new SceneObject("second").AddComponent<Camera>();
        Assert.Same(second, engine.MainCamera);
        first.sceneObject.SetActive(true);
        SceneObject.Destroy(second.sceneObject);
        Assert.Same(first, engine.MainCamera);

        var other = new Engine();
        Assert.Null(other.MainCamera);
        Assert.Same(first, engine.MainCamera);
    }

    [Fact]
    public async Task Time_and_input_are_the_current_engines_and_follow_it_across_awaits()
    {
        var engine = new Engine(320, 200);
        Input.InjectKey(KeyCode.UpArrow, true);
        engine.Tick(0.25f);
        await Task.Yield();
        await Task.Run(() => Assert.Same(engine, Engine.Current));
        Assert.Equal((0.25f, 320, true), (Time.time, Screen.width, Input.GetKey(KeyCode.UpArrow)));

        // Another test's engine, elsewhere, starts from nothing and leaves this one alone.
        var elsewhere = await Task.Run(() =>
        {
            // An engine made inside this task becomes current for the task's own flow only, so the
            // caller's values still hold afterwards. The width of 800 is the default.
            var e = new Engine();
            e.Tick(1);
            return (Time.time, Screen.width, Input.GetKey(KeyCode.UpArrow));
        });
        Assert.Equal((1f, 800, false), elsewhere);
        Assert.Equal((0.25f, 320, true), (Time.time, Screen.width, Input.GetKey(KeyCode.UpArrow)));
    }
}
