/*
 * Checks how a finishing time is turned into a medal by thresholds derived from the level's par. A
 * time is tested from gold down to bronze and earns the first medal whose limit it does not
 * exceed.
 */
namespace Kelvane.Game.Tests.Services;

public sealed class MedalsTests
{
    [Theory]
    // par 5: gold ≤ 5, silver ≤ 7 (6.5 up), bronze ≤ 9
    [InlineData(5, 5, Medal.Gold)]
    [InlineData(4, 5, Medal.Gold)]
    [InlineData(6, 5, Medal.Silver)]
    [InlineData(7, 5, Medal.Silver)]
    [InlineData(8, 5, Medal.Bronze)]
    [InlineData(9, 5, Medal.Bronze)]
    [InlineData(10, 5, Medal.None)]
    // par 10: 1.3 × 10 is exactly 13, not 14 as floats would round it up
    [InlineData(13, 10, Medal.Silver)]
    [InlineData(14, 10, Medal.Bronze)]
    [InlineData(18, 10, Medal.Bronze)]
    [InlineData(19, 10, Medal.None)]
    // no par or no time: no medal
    [InlineData(3, 0, Medal.None)]
    [InlineData(0, 5, Medal.None)]
    public void A_time_earns_the_medal_of_the_first_threshold_it_reaches(int time, int par, Medal expected) =>
        Assert.Equal(expected, Medals.For(time, par));

    [Fact]
    public void Thresholds_never_shrink_from_gold_to_bronze_for_any_par()
    {
        for (int par = 1; par <= 600; par++)
        {
            int g = Medals.Threshold(Medal.Gold, par), s = Medals.Threshold(Medal.Silver, par), b = Medals.Threshold(Medal.Bronze, par);
            Assert.True(g <= s && s <= b, $"par {par}: {g} {s} {b}");
            // A time equal to the bronze limit must earn bronze, so that limit has to lie strictly
            // above silver's; the check before would let them be equal.
            Assert.Equal(Medal.Bronze, Medals.For(b, par));
        }
    }
}
