/*
 * Checks SessionScript.Parse on short texts: the steps it returns with their line numbers and
 * arguments, and the message of the FileFormatException it throws for a bad line.
 */
using Kelvane.Game.Formats;

namespace Kelvane.Desktop.Tests;

public sealed class SessionScriptTests
{
    [Fact]
    public void Steps_keep_their_lines_and_verbs_are_read_in_any_case()
    {
        var script = SessionScript.Parse("# warm up\nWAIT 1.5\n\npage LevelPage 10  # the map\nhold Up Right\n", "s.txt");
        Assert.Equal([(2, "wait"), (4, "page"), (5, "hold")], script.Steps.Select(s => (s.Line, s.Verb)));
        Assert.Equal(["Up", "Right"], script.Steps[2].Args);
    }

    [Fact]
    public void Text_is_the_rest_of_its_line_as_written()
    {
        var script = SessionScript.Parse("text /home/a b/Levels  x.lvl\n", "s.txt");
        Assert.Equal(["/home/a b/Levels  x.lvl"], script.Steps[0].Args);
    }

    /// <summary>
    /// The no-break space is the fourth character of its line, hence 2:4.
    /// </summary>
    [Theory]
    [InlineData("wait 1\njump\n", "s.txt:2: unknown step 'jump'")]
    [InlineData("tap 10\n", "s.txt:1: 'tap' takes 2 argument(s)")]
    [InlineData("text\n", "s.txt:1: 'text' takes the text to type")]
    [InlineData("wait forever\n", "s.txt:1: 'forever' is not a number from 0 to 3600")]
    [InlineData("key Return\nkey\u00a0Escape\n", "s.txt:2:4: U+00A0 is not a space this file takes")]
    public void A_bad_step_names_the_file_and_line(string text, string message) =>
        Assert.StartsWith(message, Assert.Throws<FileFormatException>(() => SessionScript.Parse(text, "s.txt")).Message);
}
