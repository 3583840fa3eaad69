/*
 * Checks the functions that PennerEasing.Get returns, which take a start, an end and a progress
 * value from 0 to 1. Curves feeds the enum's members to the end-point test, Known_values fixes
 * selected points in between, and a last test pins the default curve and two numeric enum values.
 */
using Kelvane.Core.Display;
using static Kelvane.Core.Display.uTween;

namespace Kelvane.Game.Tests.Display;

public class PennerEasingTests
{
    public static TheoryData<EaseType> Curves()
    {
        var data = new TheoryData<EaseType>();
        // Reading the enum itself means that a newly added curve is tested without a change here.
        foreach (var t in Enum.GetValues<EaseType>())
            if (t != EaseType.punch) data.Add(t);
        return data;
    }

    [Theory]
    [MemberData(nameof(Curves))]
    public void Every_curve_runs_from_start_to_end(EaseType type)
    {
        var f = PennerEasing.Get(type);
        Assert.Equal(20f, f(20f, 120f, 0f), 2);
        Assert.Equal(120f, f(20f, 120f, 1f), 2);
    }

    /// <summary>
    /// At 0.1 easeOutExpo gives 1 - 2^-1 = 0.5, hence 50. The Back curves leave the range: -8.77
    /// below the start and 108.77 above the end mirror each other.
    /// </summary>
    [Theory]
    [InlineData(EaseType.linear, 0.5f, 50f)]
    [InlineData(EaseType.easeInQuad, 0.5f, 25f)]
    [InlineData(EaseType.easeOutQuad, 0.5f, 75f)]
    [InlineData(EaseType.easeInOutQuad, 0.25f, 12.5f)]
    [InlineData(EaseType.easeInOutCubic, 0.5f, 50f)]
    [InlineData(EaseType.easeOutCubic, 0.5f, 87.5f)]
    [InlineData(EaseType.easeOutExpo, 0.1f, 50f)]
    [InlineData(EaseType.easeOutBack, 0.5f, 108.77f)]
    [InlineData(EaseType.easeInBack, 0.5f, -8.77f)]
    [InlineData(EaseType.easeOutBounce, 0.5f, 76.5625f)]
    [InlineData(EaseType.easeInOutSine, 0.5f, 50f)]
    public void Known_values(EaseType type, float value, float expected)
    {
        Assert.Equal(expected, PennerEasing.Get(type)(0f, 100f, value), 2);
    }

    [Fact]
    public void The_default_curve_is_easeOutExpo()
    {
        Assert.Equal(EaseType.easeOutExpo, Defaults.easeType);
        Assert.Equal(16, (int)EaseType.easeOutExpo);
        Assert.Equal(32, (int)EaseType.punch);
    }
}
