using System.Globalization;
using Kelvane.Platform;

namespace Kelvane.Game.Formats;

/// <summary>One field of a line: its text and the column it starts at (1-based, in characters).</summary>
public readonly record struct LineField(string Text, int Column);

/// <summary>
/// Reads the game's text formats (level files, the level list, replays, settings.ini, session
/// scripts) one statement a line: <c>#</c> starts a comment that runs to the end of the line,
/// blank lines are skipped, a line ends at LF or CRLF, and fields are apart by ASCII spaces or
/// tabs. Any other space (a no-break space, an em space, a line separator) and every control
/// character are refused where they stand, so what looks like two fields on screen is never
/// read as one, and no NUL or escape sequence reaches a name. Each format says what its fields
/// mean; every problem is a <see cref="FileFormatException"/> naming the file, the line and,
/// for a field, its column.
/// </summary>
public sealed class LineReader
{
    private readonly string[] _lines;
    private readonly List<LineField> _fields = new();
    private int _next;
    private string _content = "";

    public LineReader(string text, string file)
    {
        ArgumentNullException.ThrowIfNull(text);
        File = file;
        // The byte order mark of a file saved by a Windows editor is not text.
        if (text.StartsWith('\uFEFF')) text = text[1..];
        _lines = text.Split('\n');
    }

    /// <summary>The file's name as messages give it.</summary>
    public string File { get; }

    /// <summary>The current line's number (1-based); 0 before the first.</summary>
    public int Line { get; private set; }

    /// <summary>The current line's fields, valid until the next <see cref="Next"/>.</summary>
    public IReadOnlyList<LineField> Fields => _fields;

    public int Count => _fields.Count;

    /// <summary>The text of field <paramref name="field"/> (0-based) of the current line.</summary>
    public string this[int field] => _fields[field].Text;

    /// <summary>The current line without its comment and without the spaces around it.</summary>
    public string Content => _content;

    /// <summary>The column <see cref="Content"/> starts at.</summary>
    public int ContentColumn => _fields.Count > 0 ? _fields[0].Column : 0;

    /// <summary>
    /// Moves to the next line that holds a statement; false at the end of the text. A line with
    /// a refused character throws its <see cref="FileFormatException"/>, or, when
    /// <paramref name="refused"/> is given, is handed to it and skipped; either way the next
    /// call goes on after that line.
    /// </summary>
    public bool Next(Action<FileFormatException>? refused = null)
    {
        while (_next < _lines.Length)
        {
            string raw = _lines[_next++];
            Line = _next;
            _fields.Clear();
            _content = "";
            int end = raw.IndexOf('#');
            if (end < 0) end = raw.Length;
            if (end == raw.Length && end > 0 && raw[end - 1] == '\r') end--;
            if (Split(raw, end) is { } problem)
            {
                if (refused == null) throw problem;
                refused(problem);
                _fields.Clear();
                continue;
            }
            if (_fields.Count == 0) continue;
            var last = _fields[^1];
            _content = raw.Substring(_fields[0].Column - 1, last.Column - 1 + last.Text.Length - (_fields[0].Column - 1));
            return true;
        }
        _fields.Clear();
        _content = "";
        return false;
    }

    /// <summary>The current line from field <paramref name="field"/> to its end (a free text such as a name), or "" past the last field.</summary>
    public string Rest(int field)
    {
        if (field >= _fields.Count) return "";
        return _content[(_fields[field].Column - ContentColumn)..];
    }

    /// <summary>A problem of the current line as a whole.</summary>
    public FileFormatException Error(string problem) => new(File, Line, 0, problem);

    /// <summary>A problem of field <paramref name="field"/> (0-based) of the current line.</summary>
    public FileFormatException Error(int field, string problem) => new(File, Line, _fields[field].Column, problem);

    /// <summary>A problem at a column of the current line.</summary>
    public FileFormatException ErrorAt(int column, string problem) => new(File, Line, column, problem);

    /// <summary>A problem of the whole file.</summary>
    public FileFormatException FileError(string problem) => new(File, problem);

    /// <summary>
    /// Reads a text file of at most <paramref name="maxBytes"/> bytes (UTF-8, a BOM dropped);
    /// a file that cannot be read (missing, a folder, a pipe or device, too large) is a
    /// <see cref="FileFormatException"/> naming the file by its name.
    /// </summary>
    public static string ReadFile(string path, int maxBytes)
    {
        try
        {
            return LocalFiles.ReadAllText(path, maxBytes);
        }
        catch (IOException e)
        {
            throw new FileFormatException(Path.GetFileName(path), $"cannot read {path}: {e.Message}");
        }
    }

    // Fields of raw[..end]; a refused character gives its problem.
    private FileFormatException? Split(string raw, int end)
    {
        int start = -1;
        for (int i = 0; i <= end; i++)
        {
            char c = i < end ? raw[i] : ' ';
            if (c is ' ' or '\t')
            {
                if (start >= 0) _fields.Add(new LineField(raw[start..i], start + 1));
                start = -1;
                continue;
            }
            if (char.IsWhiteSpace(c) && c > '\u007f')
                return ErrorAt(i + 1, $"{Code(c)} is not a space this file takes: fields are apart by ASCII spaces or tabs");
            if (char.IsControl(c) || char.IsWhiteSpace(c))
                return ErrorAt(i + 1, $"control character {Code(c)}");
            if (start < 0) start = i;
        }
        return null;
    }

    private static string Code(char c) => string.Create(CultureInfo.InvariantCulture, $"U+{(int)c:X4}");
}
