/*
 * Checks how scene objects combine local and parent poses into world poses, both when read and
 * when the parent changes. Each test creates an Engine first, because new objects join the current
 * one.
 */
using System.Numerics;
using Kelvane.Platform;

namespace Kelvane.Platform.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares to four decimals per axis, since rotating through sine and cosine leaves small
    /// float errors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }

    [Fact]
    public void World_pose_composes_parent_translation_rotation_and_scale()
    {
        new Engine();
        var parent = new SceneObject("p") { localPosition = new Vector3(1, 2, 3), localRotation = 90, localScale = new Vector3(2, 2, 1) };
        var child = new SceneObject("c", parent) { localPosition = new Vector3(1, 0, 1) };

        // The local point (1, 0, 1) is scaled to (2, 0, 1), turned by 90 degrees to (0, 2, 1) and
        // moved by (1, 2, 3) to (1, 4, 4).
        Near(new Vector3(1, 4, 4), child.position);
        Assert.Equal(90, child.rotation, 4);
        Assert.Equal(new Vector2(2, 2), child.lossyScale);
    }

    [Fact]
    public void Reparenting_with_world_position_stays_keeps_the_world_pose()
    {
        new Engine();
        var a = new SceneObject("a") { localPosition = new Vector3(5, 0, 0), localRotation = 30, localScale = new Vector3(2, 3, 1) };
        var b = new SceneObject("b") { localPosition = new Vector3(-1, 1, 0), localRotation = -20 };
        var child = new SceneObject("c", a) { localPosition = new Vector3(1, 1, 0) };
        var before = child.position;
        float rot = child.rotation;

        // Passing true rewrites the local pose: a world rotation of 30 under a parent at -20 needs
        // a local rotation of 50.
        child.SetParent(b, true);

        Near(before, child.position);
        Assert.Equal(rot, child.rotation, 3);
        Assert.Equal(2, child.lossyScale.X, 3);

        var local = child.localPosition;
        // Passing false keeps the local values, so the world pose is free to change.
        child.SetParent(a, false);
        Near(local, child.localPosition);
    }

    [Fact]
    public void Moving_a_parent_refreshes_cached_child_world_positions()
    {
        new Engine();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent) { localPosition = new Vector3(1, 0, 0) };
        // This read fills the cache; without it, the check after the move could not reveal a stale
        // value.
        Near(new Vector3(1, 0, 0), child.position);

        parent.localPosition = new Vector3(10, 0, 0);

        Near(new Vector3(11, 0, 0), child.position);
        child.position = new Vector3(0, 0, 0);
        Near(new Vector3(-10, 0, 0), child.localPosition);
    }
}
