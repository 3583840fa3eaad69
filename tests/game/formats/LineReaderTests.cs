/*
 * Checks how LineReader splits text into statements and fields, and how it reports characters it
 * refuses. Each Next() moves to the next line that holds a statement, and Fields, Line, Content
 * and Rest then describe that line. Without a handler a refused character throws out of Next();
 * with one, the exception goes to the handler and reading continues.
 */
using Kelvane.Game.Formats;

namespace Kelvane.Game.Tests.Formats;

public sealed class LineReaderTests
{
    /// <summary>
    /// Writes each field as line:column:text, so one comparison covers both the splitting and the
    /// positions.
    /// </summary>
    private static List<string[]> Statements(string text)
    {
        var r = new LineReader(text, "f.txt");
        var lines = new List<string[]>();
        while (r.Next()) lines.Add(r.Fields.Select(f => $"{r.Line}:{f.Column}:{f.Text}").ToArray());
        return lines;
    }

    [Fact]
    public void Fields_are_apart_by_spaces_or_tabs_and_comments_blank_lines_CRLF_and_a_BOM_are_not_statements()
    {
        var lines = Statements("\uFEFFpoly 1,2\t 3,4\r\n\n   # a comment with\u00a0odd\u0000things\r\nname  Two  words # said\n\t\r\n");
        Assert.Equal(
        [
            ["1:1:poly", "1:6:1,2", "1:11:3,4"],
            ["4:1:name", "4:7:Two", "4:12:words"],
        ], lines);
        var r = new LineReader("name  Two  words # said\n", "f.txt");
        Assert.True(r.Next());
        // Rest(1) is the raw text from the second field on, so the double space survives.
        Assert.Equal(("name  Two  words", "Two  words"), (r.Content, r.Rest(1)));
    }

    public static TheoryData<string, int, int, string> Refused => new()
    {
        // A no-break space looks like a space, so "1,2\u00a03,4" would be read as one field.
        { "level 1\npoly 1,2\u00a03,4\n", 2, 9, "U+00A0 is not a space this file takes" },
        { "theme\u2003snow\n", 1, 6, "U+2003 is not a space this file takes" },
        { "a\n\nname First\u0000Ride\n", 3, 11, "control character U+0000" },
        { "deco tree 1 2 \u001b[2J\n", 1, 15, "control character U+001B" },
        { "level 1\rtheme snow\n", 1, 8, "control character U+000D" },
        { "x\u2028y\n", 1, 2, "U+2028 is not a space this file takes" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_refused_character_names_the_file_line_and_column_and_the_reading_goes_on_after_it(string text, int line, int column, string problem)
    {
        var r = new LineReader(text + "next\n", "f.txt");
        var refused = new List<FileFormatException>();
        var read = new List<string>();
        while (r.Next(refused.Add)) read.Add(r[0]);
        // Lines before the refused one are read too, so only the last entry of the read list is
        // sure to be 'next'.
        var e = Assert.Single(refused);
        Assert.Equal(("f.txt", line, column), (e.File, e.Line, e.Column));
        Assert.StartsWith(problem, e.Problem);
        Assert.StartsWith($"f.txt:{line}:{column}: {problem}", e.Message);
        Assert.DoesNotContain(e.Message, c => char.IsControl(c));
        // The refused line is skipped; the line after it is read.
        Assert.Equal("next", read[^1]);
        Assert.Throws<FileFormatException>(() => Statements(text));
    }

    [Theory]
    [InlineData(0, 0, "f.txt: missing 'level'")]
    [InlineData(7, 0, "f.txt:7: missing 'level'")]
    [InlineData(7, 3, "f.txt:7:3: missing 'level'")]
    public void The_message_names_as_much_of_the_place_as_is_known(int line, int column, string message) =>
        Assert.Equal(message, new FileFormatException("f.txt", line, column, "missing 'level'").Message);
}
