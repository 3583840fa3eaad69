/*
 * Checks how DrawnPoses draws a moving child between its last two simulated steps and then gives
 * the simulated pose back. TwoSteps records two steps 0.04 apart; a test then calls Apply with a
 * drawing time, looks at the child, and calls Restore where the simulated pose matters. The last
 * test covers the cases where Apply returns false and leaves the scene alone.
 */
using System.Numerics;
using Kelvane.Platform;

namespace Kelvane.Platform.Tests.Rendering;

public class DrawnPosesTests
{
    // A root with one moving child, stepped at 0.02 and 0.06 from `from` to `to`.
    private static (DrawnPoses poses, SceneObject root, SceneObject bike) TwoSteps(Vector3 from, float fromTurn, Vector3 to, float toTurn)
    {
        var engine = new Engine();
        var root = new SceneObject("level");
        var bike = new SceneObject("bike", root) { localPosition = from, localRotation = fromTurn };
        var poses = engine.DrawnPoses;
        // Stepped takes the pose the child has at that moment, so the pose is set before each
        // call. Apply and Restore in between stand for one drawn frame.
        poses.Stepped(root, 0.02f);
        poses.Apply(0.02f);
        poses.Restore();
        bike.localPosition = to;
        bike.localRotation = toTurn;
        poses.Stepped(root, 0.06f);
        return (poses, root, bike);
    }

    [Theory]
    // Drawn one step behind: at the newer step's time the older pose, then halfway, then the newer one.
    [InlineData(0.06f, 0f, 10f)]
    [InlineData(0.08f, 0.5f, 15f)]
    [InlineData(0.10f, 1f, 20f)]
    [InlineData(0.50f, 1f, 20f)]
    public void Draws_between_the_last_two_steps_and_puts_the_simulated_pose_back(float time, float x, float turn)
    {
        var (poses, _, bike) = TwoSteps(new Vector3(0, 0, 1), 10f, new Vector3(1, 0.5f, 1), 20f);
        // The blend is the time since the newer step over the gap between the steps: at 0.08 it is
        // (0.08 - 0.06) / 0.04 = 0.5, giving x 0.5 and a turn of 15. From 0.10 on it stays at 1.
        poses.Apply(time);
        Assert.Equal(x, bike.localPosition.X, 5);
        Assert.Equal(0.5f * x, bike.localPosition.Y, 5);
        Assert.Equal(1f, bike.localPosition.Z);
        Assert.Equal(turn, bike.localRotation, 4);
        // The world matrices a renderer reads follow.
        Assert.Equal(x, bike.position.X, 5);
        poses.Restore();
        Assert.Equal(new Vector3(1, 0.5f, 1), bike.localPosition);
        Assert.Equal(20f, bike.localRotation);
    }

    [Fact]
    public void Turns_the_short_way_round()
    {
        // From 170 to -170 is 20 degrees across 180, not 340 back through 0. Halfway is 180 or
        // -180, the same direction, hence the absolute value; a plain average would give 0.
        var (poses, _, bike) = TwoSteps(Vector3.Zero, 170f, Vector3.Zero, -170f);
        poses.Apply(0.08f);
        Assert.Equal(180f, MathF.Abs(bike.localRotation), 3);
    }

    [Theory]
    [InlineData("jump")]
    [InlineData("moved by another")]
    [InlineData("long gap")]
    [InlineData("root destroyed")]
    public void Draws_the_scene_as_it_stands_where_blending_would_lie(string kind)
    {
        var far = new Vector3(DrawnPoses.MaxBlendedMove + 1, 0, 0);
        var (poses, root, bike) = TwoSteps(Vector3.Zero, 0f, kind == "jump" ? far : new Vector3(1, 0, 0), 0f);
        if (kind == "moved by another")
        {
            // After the frame that took the step was drawn, a tween moves it.
            poses.Apply(0.06f);
            poses.Restore();
            // Restore has put back x = 1, so 0.25 is a pose that no step recorded.
            bike.localPosition = new Vector3(0.25f, 0, 0);
        }
        if (kind == "long gap")
        {
            bike.localPosition = new Vector3(2, 0, 0);
            poses.Stepped(root, 0.06f + DrawnPoses.MaxStepGap + 0.01f);
        }
        if (kind == "root destroyed") SceneObject.Destroy(root);
        var before = bike.localPosition;
        // False means nothing was blended, and the child must stand where it stood just before the
        // call.
        Assert.False(poses.Apply(0.08f));
        Assert.Equal(before, bike.localPosition);
    }
}
