namespace Kelvane.Game.Shell.Editor;

/// <summary>
/// One line of a <see cref="LevelDocument"/>: the text as it stands in the file, the statement
/// the editor reads in it (null for comments, blank lines, statements it does not edit and
/// lines it cannot read, all kept verbatim), and the comment that follows the statement, which
/// an edit of the statement keeps. An edited line's text is written when first asked for: a
/// drag of a corner of a long polygon changes its line every frame, and nobody reads it then.
/// </summary>
public sealed class DocLine
{
    private string? _text;

    private DocLine(string? text, LevelItem? item, bool cr, string? comment)
    {
        _text = text;
        Item = item;
        Cr = cr;
        Comment = comment;
    }

    public LevelItem? Item { get; }

    /// <summary>The line ends in CR LF.</summary>
    public bool Cr { get; }

    public string? Comment { get; }

    public string Text => _text ??= Comment == null ? Item!.Write() : Item!.Write() + " " + Comment;

    public static DocLine Read(string text, bool cr)
    {
        int hash = text.IndexOf('#');
        string code = hash < 0 ? text : text[..hash];
        string? comment = hash < 0 ? null : text[hash..];
        return new DocLine(text, LevelItem.Read(code), cr, comment);
    }

    public static DocLine Of(LevelItem item, bool cr) => new(null, item, cr, null);

    /// <summary>This line with its statement replaced: written anew, its comment and line end kept.</summary>
    public DocLine With(LevelItem item) => new(null, item, Cr, Comment);
}
