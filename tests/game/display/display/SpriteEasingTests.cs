/*
 * Checks the easing curves of Sprite by setting easetype and calling ApplyEasing, and once by
 * calling the static easeInQuad directly.
 */
using Kelvane.Core.Display;

namespace Kelvane.Game.Tests.Display.Display;

public class SpriteEasingTests
{
    /// <summary>
    /// Linear holds v between 0 and 1, so 1.5 gives 100, while easeInQuad does not: 2 squared times
    /// 100 is 400. The back curves overshoot: easeInBack at 0.5 is 0.25 * (2.70158 * 0.5 - 1.70158)
    /// * 100 = -8.77, and easeOutBack mirrors it to 108.77.
    /// </summary>
    [Theory]
    [InlineData(Sprite.EaseType.linear, 0.5f, 50f)]
    [InlineData(Sprite.EaseType.linear, 1.5f, 100f)]
    [InlineData(Sprite.EaseType.linear, -0.5f, 0f)]
    [InlineData(Sprite.EaseType.easeInQuad, 0.5f, 25f)]
    [InlineData(Sprite.EaseType.easeInQuad, 2f, 400f)]
    [InlineData(Sprite.EaseType.easeOutQuad, 0.5f, 75f)]
    [InlineData(Sprite.EaseType.easeOutQuad, 1f, 100f)]
    [InlineData(Sprite.EaseType.easeInBack, 0.5f, -8.77f)]
    [InlineData(Sprite.EaseType.easeInBack, 1f, 100f)]
    [InlineData(Sprite.EaseType.easeOutBack, 0.5f, 108.77f)]
    [InlineData(Sprite.EaseType.easeOutBack, 0f, 0f)]
    public void Easing_from_0_to_100(Sprite.EaseType type, float v, float expected)
    {
        _ = new TestScene();
        var s = TestScene.Node<Sprite>();
        s.easetype = type;
        Assert.Equal(expected, s.ApplyEasing(0, 100, v), 2);
    }

    [Fact]
    public void Easing_starts_linear_and_works_between_any_two_values()
    {
        _ = new TestScene();
        var s = TestScene.Node<Sprite>();
        Assert.Equal(Sprite.EaseType.linear, s.easetype);
        Assert.Equal(15f, s.ApplyEasing(10, 20, 0.5f), 4);
        s.easetype = Sprite.EaseType.easeOutQuad;
        Assert.Equal(17.5f, s.ApplyEasing(10, 20, 0.5f), 4);
        // A falling range works too: -20 * 0.25 = -5.
        Assert.Equal(-5f, Sprite.easeInQuad(0, -20, 0.5f), 4);
    }
}
