/*
 * Checks Easing.Evaluate at both ends of the curves and at known inner points, with punch tested
 * apart because it returns to its start value instead of reaching the end.
 */
using Kelvane.Platform;

namespace Kelvane.Platform.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Built from the enum's values, so a newly added curve is tested without editing a list.
    /// </summary>
    public static TheoryData<EaseType> AllButPunch()
    {
        var data = new TheoryData<EaseType>();
        foreach (var e in Enum.GetValues<EaseType>())
            if (e != EaseType.punch) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllButPunch))]
    public void EveryCurveRunsFromStartToEnd(EaseType ease)
    {
        Assert.Equal(2f, Easing.Evaluate(ease, 2f, 6f, 0f), 0.0001f);
        Assert.Equal(6f, Easing.Evaluate(ease, 2f, 6f, 1f), 0.0001f);
    }

    /// <summary>
    /// Expected values follow from the curve formulas: easeOutExpo at 0.1 is 1 - 2^-1 = 0.5, and
    /// the two Back curves overshoot the range from 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(EaseType.linear, 0.5f, 0.5f)]
    [InlineData(EaseType.easeInQuad, 0.5f, 0.25f)]
    [InlineData(EaseType.easeOutQuad, 0.5f, 0.75f)]
    [InlineData(EaseType.easeInOutQuad, 0.25f, 0.125f)]
    [InlineData(EaseType.easeInCubic, 0.5f, 0.125f)]
    [InlineData(EaseType.easeOutExpo, 0.5f, 0.96875f)]
    [InlineData(EaseType.easeOutExpo, 0.1f, 0.5f)]
    [InlineData(EaseType.easeOutCubic, 0.5f, 0.875f)]
    [InlineData(EaseType.easeInOutCubic, 0.5f, 0.5f)]
    [InlineData(EaseType.easeInOutSine, 0.5f, 0.5f)]
    [InlineData(EaseType.easeOutBounce, 0.5f, 0.765625f)]
    [InlineData(EaseType.easeInBack, 0.5f, -0.0876975f)]
    [InlineData(EaseType.easeOutBack, 0.5f, 1.0876975f)]
    public void KnownPointsOfTheCurves(EaseType ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, 0f, 1f, t), 0.0005f);
    }

    [Fact]
    public void PunchKicksOutAndComesBack()
    {
        Assert.Equal(0f, Easing.Evaluate(EaseType.punch, 0f, 1f, 0f));
        Assert.Equal(0f, Easing.Evaluate(EaseType.punch, 0f, 1f, 1f));
        Assert.True(Easing.Evaluate(EaseType.punch, 0f, 1f, 0.05f) > 0.3f);
    }
}
