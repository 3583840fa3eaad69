namespace Kelvane.Game.Shell.Editor;

/// <summary>
/// One line of a <see cref="LevelDocument"/>: the text as it stands in the file, the statement
/// the editor reads in it (null for comments, blank lines, statements it does not edit and
/// lines it cannot read, all kept verbatim), and the comment that follows the statement, which
/// an edit of the statement keeps.
/// </summary>
public sealed record DocLine(string Text, LevelItem? Item, bool Cr, string? Comment)
{
    public static DocLine Read(string text, bool cr)
    {
        int hash = text.IndexOf('#');
        string code = hash < 0 ? text : text[..hash];
        string? comment = hash < 0 ? null : text[hash..];
        return new DocLine(text, LevelItem.Read(code), cr, comment);
    }

    public static DocLine Of(LevelItem item, bool cr) => new(item.Write(), item, cr, null);

    /// <summary>This line with its statement replaced: written anew, its comment and line end kept.</summary>
    public DocLine With(LevelItem item) => this with { Item = item, Text = Comment == null ? item.Write() : item.Write() + " " + Comment };
}
