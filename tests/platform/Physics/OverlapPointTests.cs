/*
 * Checks which collider Physics2D.OverlapPoint reports for a world point when colliders overlap,
 * are switched off, move with a parent, or are rotated and scaled. Each test first creates an
 * Engine, whose scene the static query then searches, so that line has to come before the objects
 * are built. Colliders come from the Add helper, and tests then change them in place and query
 * again, so later assertions depend on the earlier changes.
 */
using System.Numerics;
using Kelvane.Platform;

namespace Kelvane.Platform.Tests.Physics;

public class OverlapPointTests
{
    /// <summary>
    /// The position is local, so with a parent it is an offset from that parent; without one it is
    /// the world position.
    /// </summary>
    private static T Add<T>(string name, Vector3 pos, SceneObject? parent = null) where T : Collider2D, new()
    {
        var so = new SceneObject(name, parent) { localPosition = pos };
        return so.AddComponent<T>();
    }

    [Fact]
    public void The_collider_nearest_the_camera_wins_and_ties_go_to_the_one_drawn_last()
    {
        new Engine();
        var back = Add<BoxCollider2D>("back", new Vector3(0, 0, 0));
        var front = Add<BoxCollider2D>("front", new Vector3(0, 0, -1));
        var tieA = Add<BoxCollider2D>("tieA", new Vector3(5, 0, 0));
        var tieB = Add<BoxCollider2D>("tieB", new Vector3(5, 0, 0));

        // Both boxes cover this point; z -1 beats z 0 because the smaller z is nearer the camera.
        Assert.Same(front, Physics2D.OverlapPoint(new Vector2(0.1f, 0.1f)));
        Assert.Same(tieB, Physics2D.OverlapPoint(new Vector2(5, 0)));

        // Drawing order is the depth-first walk: making A a child of B puts it after B.
        tieA.sceneObject.SetParent(tieB.sceneObject, true);
        Assert.Same(tieA, Physics2D.OverlapPoint(new Vector2(5, 0)));
        _ = back;
    }

    [Fact]
    public void Disabled_colliders_and_inactive_objects_are_never_reported()
    {
        new Engine();
        var under = Add<CircleCollider2D>("under", new Vector3(0, 0, 1));
        var over = Add<CircleCollider2D>("over", new Vector3(0, 0, 0));

        over.enabled = false;
        Assert.Same(under, Physics2D.OverlapPoint(Vector2.Zero));
        over.enabled = true;
        over.sceneObject.SetActive(false);
        Assert.Same(under, Physics2D.OverlapPoint(Vector2.Zero));
        under.sceneObject.SetActive(false);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void Polygons_follow_their_moving_parent_and_use_the_even_odd_rule()
    {
        new Engine();
        var level = new SceneObject("level");
        var poly = Add<PolygonCollider2D>("ground", Vector3.Zero, level);
        // A U shape: the notch between x 1 and 2 above y 1 is outside.
        poly.points = new[] { new Vector2(0, 0), new Vector2(3, 0), new Vector2(3, 2), new Vector2(2, 2), new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 2), new Vector2(0, 2) };

        Assert.Same(poly, Physics2D.OverlapPoint(new Vector2(0.5f, 1.5f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1.5f, 1.5f)));

        level.localPosition = new Vector3(-10, 0, 0);
        // The points are local to the polygon, so the parent's move carries them along: world x
        // -9.5 is local x 0.5, inside the left arm, while world x 0.5 is now local 10.5.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.5f, 1.5f)));
        Assert.Same(poly, Physics2D.OverlapPoint(new Vector2(-9.5f, 1.5f)));

        SceneObject.Destroy(level);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(-9.5f, 1.5f)));
    }

    [Fact]
    public void Rotated_and_scaled_boxes_are_tested_in_their_own_frame()
    {
        new Engine();
        var box = Add<BoxCollider2D>("box", Vector3.Zero);
        box.size = new Vector2(4, 0.2f);
        // The half size is 2 by 0.1. After the quarter turn the long side runs along y, so y 1.9
        // is inside and x 1.9 is far outside.
        box.sceneObject.localRotation = 90;

        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(0, 1.9f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1.9f, 0)));

        // Scale acts along the box's own x axis, before the rotation, so the half length drops
        // from 2 to 1 on world y: 1.9 is now outside and 0.9 inside.
        box.sceneObject.localScale = new Vector3(0.5f, 1, 1);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, 1.9f)));
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(0, 0.9f)));
    }
}
