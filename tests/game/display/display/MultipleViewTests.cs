/*
 * Checks that SetView activates the object at the given index and deactivates the rest, while an
 * index outside the list turns both off and is still stored.
 */
using Kelvane.Core.Display;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Display.Display;

public class MultipleViewTests
{
    [Theory]
    [InlineData(0, new[] { true, false })]
    [InlineData(1, new[] { false, true })]
    [InlineData(2, new[] { false, false })]
    [InlineData(-1, new[] { false, false })]
    public void Exactly_the_chosen_view_is_active(int index, bool[] active)
    {
        _ = new TestScene();
        var view = TestScene.Node<MultipleView>("star");
        view.Objects = new[] { new SceneObject("off", view.sceneObject), new SceneObject("on", view.sceneObject) };
        // Index 0 or -1 starts from view 1, and index 1 or 2 from view 0, so SetView has something
        // to change.
        view.init(1 - Math.Clamp(index, 0, 1)); // start from the other state
        view.SetView(index);
        Assert.Equal(index, view.Index);
        Assert.Equal(active, view.Objects.Select(o => o.activeSelf).ToArray());
    }
}
