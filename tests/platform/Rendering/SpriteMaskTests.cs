/*
 * Checks the world-space clip rectangle that SpriteMask.ClipRectFor works out for an object from
 * its own mask and those of its ancestors. Each test creates an Engine, builds a small parent
 * chain, sets mask rectangles in local units and compares the result in world units. A null result
 * means no mask applies, which differs from an empty rectangle, where masks apply but share no
 * area.
 */
using System.Numerics;
using Kelvane.Platform;

namespace Kelvane.Platform.Tests.Rendering;

public class SpriteMaskTests
{
    private static Rect2D R(float x0, float y0, float x1, float y1) => new(new Vector2(x0, y0), new Vector2(x1, y1));

    /// <summary>
    /// Scaling and adding floats such as -4.8 can leave rounding error, so these corners are
    /// compared by distance, not exactly.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    [Fact]
    public void AnUnmaskedObjectHasNoClip()
    {
        new Engine();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent);
        Assert.Null(SpriteMask.ClipRectFor(child));
    }

    [Fact]
    public void MasksOfTheObjectAndItsAncestorsIntersectInWorldUnits()
    {
        new Engine();
        var page = new SceneObject("page") { localPosition = new Vector3(1f, 0f, 0f) };
        var panel = new SceneObject("panel", page);
        var text = new SceneObject("text", panel);
        var leaf = new SceneObject("leaf", text);

        page.AddComponent<SpriteMask>().rect = R(-2f, -1f, 2f, 1f);     // world (-1,-1)-(3,1)
        text.AddComponent<SpriteMask>().rect = R(0f, -3f, 5f, 0.5f);     // world (1,-3)-(6,0.5)

        // The intersection takes the larger minimum and the smaller maximum on each axis: x from
        // max(-1, 1) to min(3, 6), y from max(-1, -3) to min(1, 0.5). The panel sits above the
        // text's mask, so it gets the page's rectangle alone.
        Assert.Equal(R(1f, -1f, 3f, 0.5f), SpriteMask.ClipRectFor(leaf));
        Assert.Equal(R(-1f, -1f, 3f, 1f), SpriteMask.ClipRectFor(panel));
    }

    [Fact]
    public void TheMaskFollowsItsObjectsMoveAndScale()
    {
        new Engine();
        var node = new SceneObject("node");
        var mask = node.AddComponent<SpriteMask>();
        // The arguments are centre and size, giving local (-1,-0.5)-(1,0.5). Scale 2 doubles that,
        // then the move takes y from -1..1 to -5.8..-3.8.
        mask.SetRect(Vector2.Zero, new Vector2(2f, 1f));
        node.localPosition = new Vector3(0f, -4.8f, 0f);
        node.localScale = new Vector3(2f, 2f, 1f);
        var clip = SpriteMask.ClipRectFor(node)!.Value;
        AssertNear(new Vector2(-2f, -5.8f), clip.min);
        AssertNear(new Vector2(2f, -3.8f), clip.max);
    }

    [Fact]
    public void SettingTheWorldRectStoresTheLocalOneThatGivesIt()
    {
        new Engine();
        var parent = new SceneObject("p") { localPosition = new Vector3(3f, 2f, 0f), localScale = new Vector3(0.5f, 0.5f, 1f) };
        var node = new SceneObject("n", parent);
        var mask = node.AddComponent<SpriteMask>();
        mask.worldRect = R(2f, 1f, 4f, 3f);
        // Going to local subtracts the parent's position and divides by its scale: x (2 - 3) / 0.5
        // = -2 and (4 - 3) / 0.5 = 2.
        Assert.Equal(R(-2f, -2f, 2f, 2f), mask.rect);
        Assert.Equal(R(2f, 1f, 4f, 3f), mask.worldRect);
    }

    [Fact]
    public void DisjointMasksGiveAnEmptyClipAndDisabledMasksDoNotClip()
    {
        new Engine();
        var outer = new SceneObject("outer");
        var inner = new SceneObject("inner", outer);
        var outerMask = outer.AddComponent<SpriteMask>();
        outerMask.rect = R(0f, 0f, 1f, 1f);
        inner.AddComponent<SpriteMask>().rect = R(2f, 2f, 3f, 3f);

        var clip = SpriteMask.ClipRectFor(inner);
        Assert.NotNull(clip);
        Assert.True(clip.Value.IsEmpty);
        // Plain intersection would give min (2,2) and max (1,1), a size of -1; the size must not
        // go negative.
        Assert.True(clip.Value.size.X >= 0f && clip.Value.size.Y >= 0f);

        outerMask.enabled = false;
        Assert.Equal(R(2f, 2f, 3f, 3f), SpriteMask.ClipRectFor(inner));
    }
}
