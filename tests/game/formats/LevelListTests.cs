/*
 * Checks how LevelList.Parse turns the text of a list into file names and an optional pack name,
 * and how it refuses a bad list. Accepted texts are read back through Files and PackName. Refused
 * ones are compared by the whole exception message, which starts with the source name passed as
 * the second argument and gives line and column when one statement is at fault.
 */
using Kelvane.Game.Formats;

namespace Kelvane.Game.Tests.Formats;

public sealed class LevelListTests
{
    [Fact]
    public void A_list_names_its_level_files_in_play_order()
    {
        var list = LevelList.Parse("# built-in\nlevel1.txt\n\nlevel2.txt  # second\nbonus.txt\n", "levels.list");
        Assert.Equal(["level1.txt", "level2.txt", "bonus.txt"], list.Files);
        Assert.Null(list.PackName);
    }

    /// <summary>
    /// 'pack' needs a value after it to be a pack line; alone it is a level file and PackName stays
    /// null. Spaces inside the name are kept, the trailing one is dropped.
    /// </summary>
    [Theory]
    [InlineData("# set\npack Tutorial  levels \na.txt\n", "Tutorial  levels")]
    // One value is a file that happens to be called "pack".
    [InlineData("pack\n", null)]
    public void A_first_pack_line_names_the_pack(string text, string? name)
    {
        var list = LevelList.Parse(text, "levels.list");
        Assert.Equal(name, list.PackName);
        Assert.Equal(name == null ? ["pack"] : ["a.txt"], list.Files);
    }

    /// <summary>
    /// Columns count from 1: 'level1.txt' fills 1 to 10 and the space 11, so the second value is
    /// reported at 12.
    /// </summary>
    [Theory]
    [InlineData("level1.txt\nlevel1.txt\n", "levels.list:2:1: 'level1.txt' is listed twice (first as level 1)")]
    [InlineData("level1.txt level2.txt\n", "levels.list:1:12: one level file a line, found 2 values")]
    [InlineData("../secret.txt\n", "levels.list:1:1: '../secret.txt' is not a file name of this folder")]
    [InlineData("sub/level1.txt\n", "levels.list:1:1: 'sub/level1.txt' is not a file name of this folder")]
    [InlineData(".hidden\n", "levels.list:1:1: '.hidden' is not a file name of this folder")]
    [InlineData("# nothing\n", "levels.list: no levels listed")]
    [InlineData("pack Only a name\n", "levels.list: no levels listed")]
    [InlineData("a.txt\npack Late\n", "levels.list:2:1: 'pack' must be the first statement of the list")]
    [InlineData("pack 1234567890123456789012345678901234567890123456789012345678901\na.txt\n", "levels.list:1:6: pack name is 61 characters long, at most 60")]
    public void A_bad_list_is_refused_naming_the_line(string text, string message) =>
        Assert.Equal(message, Assert.Throws<FileFormatException>(() => LevelList.Parse(text, "levels.list")).Message);
}
