using Kelvane.Game.Services;

namespace Kelvane.Game.Tests.Services;

public sealed class MedalsTests
{
    [Theory]
    // par 3.90 s: gold ≤ 3.90, silver ≤ 4.10 (4.095 up to a hundredth), bronze ≤ 5.85
    [InlineData(3900, 3900, Medal.Gold)]
    [InlineData(3780, 3900, Medal.Gold)]
    [InlineData(3901, 3900, Medal.Silver)]
    [InlineData(4100, 3900, Medal.Silver)]
    [InlineData(4101, 3900, Medal.Bronze)]
    [InlineData(4217, 3900, Medal.Bronze)] // full gas on level 1
    [InlineData(5850, 3900, Medal.Bronze)]
    [InlineData(5851, 3900, Medal.None)]
    // a par between hundredths is rounded up to the next one
    [InlineData(6005, 6001, Medal.Gold)]
    [InlineData(6011, 6001, Medal.Silver)]
    // par 10.00: 1.05 × 10.00 is exactly 10.50, not a hundredth more as floats would give
    [InlineData(10500, 10000, Medal.Silver)]
    [InlineData(10501, 10000, Medal.Bronze)]
    // no par or no time: no medal
    [InlineData(3000, 0, Medal.None)]
    [InlineData(0, 5000, Medal.None)]
    public void A_time_earns_the_medal_of_the_first_threshold_it_reaches(int timeMs, int parMs, Medal expected) =>
        Assert.Equal(expected, Medals.For(timeMs, parMs));

    [Fact]
    public void Thresholds_rise_from_gold_to_bronze_in_whole_hundredths_for_any_par()
    {
        for (int par = 1; par <= 600_000; par += 37)
        {
            int g = Medals.Threshold(Medal.Gold, par), s = Medals.Threshold(Medal.Silver, par), b = Medals.Threshold(Medal.Bronze, par);
            Assert.True(par <= g && g < s && s < b, $"par {par}: {g} {s} {b}");
            Assert.True(g % 10 == 0 && s % 10 == 0 && b % 10 == 0, $"par {par}: {g} {s} {b}");
            Assert.Equal(Medal.Bronze, Medals.For(b, par));
        }
    }
}
