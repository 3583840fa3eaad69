/*
 * Checks how LevelConfig spreads levels over map pages of eight positions. Its state is static, so
 * the constructor calls init before each test; a test then sets total_level and calls SetMapLength
 * before it reads the map.
 */
using Kelvane.Game.Shell;

namespace Kelvane.Game.Tests.Shell;

public sealed class LevelConfigTests
{
    public LevelConfigTests() => LevelConfig.init();

    [Theory]
    [InlineData(8, 1, 8)]
    [InlineData(20, 3, 24)]
    [InlineData(0, 1, 8)]
    public void The_map_grows_by_copies_of_the_base_page_until_it_covers_every_level(int levels, int pages, int positions)
    {
        // Twenty levels need three pages, 24 positions; zero levels still get one page of eight.
        LevelConfig.total_level = levels;
        LevelConfig.SetMapLength();
        Assert.Equal(pages, LevelConfig.map!.Count);
        Assert.Equal(positions, LevelConfig.mapLength);
        Assert.All(LevelConfig.map, page => Assert.Equal(LevelConfig.map[0], page));
    }

    [Fact]
    public void The_map_is_extended_only_once_per_process()
    {
        LevelConfig.total_level = 8;
        LevelConfig.SetMapLength();
        LevelConfig.total_level = 20;
        // Does nothing, since the map was already extended: the count stays at 8 although 20
        // levels would need 24.
        LevelConfig.SetMapLength();
        Assert.Equal(8, LevelConfig.GetMapTotalCount());
    }

    [Fact]
    public void Levels_sit_on_the_base_page_in_two_rows_of_four_and_repeat_on_later_pages()
    {
        LevelConfig.total_level = 16;
        LevelConfig.SetMapLength();
        Assert.Equal((156f, 160f), LevelConfig.PositionOf(1));
        Assert.Equal((637f, 320f), LevelConfig.PositionOf(8));
        // Level 10 is the second on the second page (10 - 8 = 2), so it takes the second slot's
        // place.
        Assert.Equal((314f, 160f), LevelConfig.PositionOf(10));
        Assert.Null(LevelConfig.PositionOf(17));
    }
}
