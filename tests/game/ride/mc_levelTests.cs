/*
 * Pins the level length by number: 3524 for 1, 4405 for 2 and 5, 7048 for 6, 8 and 0.
 */
using Kelvane.Game.Ride;

namespace Kelvane.Game.Tests.Ride;

public class mc_levelTests
{
    [Theory]
    [InlineData(1, 3524f)]
    [InlineData(2, 4405f)]
    [InlineData(5, 4405f)]
    [InlineData(6, 7048f)]
    [InlineData(8, 7048f)]
    [InlineData(0, 7048f)]
    public void Level_length_by_number(int level, float length) => Assert.Equal(length, mc_level.LevelLength(level));
}
