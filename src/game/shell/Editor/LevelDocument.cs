using System.Globalization;
using System.Numerics;
using System.Text;

namespace Kelvane.Game.Shell.Editor;

/// <summary>
/// A level file as the editor holds it: its lines in their order, each kept as the text it was
/// read as until an edit touches it. Only an edited statement is written anew, so opening a
/// file and saving it unchanged gives back the same bytes, and comments, blank lines and
/// statements the editor does not know stay where they were. Every change goes through
/// <see cref="Apply"/> as a <see cref="LevelEdit"/> and can be undone and redone.
/// </summary>
public sealed class LevelDocument
{
    /// <summary>Changes kept for undo: far more than a session of edits between saves needs.</summary>
    public const int UndoDepth = 500;

    /// <summary>Where the bike's body starts when the file gives no <c>start</c> line.</summary>
    public static readonly Vector2 DefaultStart = new(130, 350);

    private readonly List<DocLine> _lines;
    private readonly List<LevelEdit> _undo = new();
    private readonly List<LevelEdit> _redo = new();
    private readonly string _newline;
    private readonly bool _bom;
    private readonly bool _finalNewline;

    private LevelDocument(List<DocLine> lines, string newline, bool bom, bool finalNewline)
    {
        _lines = lines;
        _newline = newline;
        _bom = bom;
        _finalNewline = finalNewline;
    }

    /// <summary>Raised after every change, undo and redo included.</summary>
    public event Action? Changed;

    /// <summary>The lines of the file in their order.</summary>
    public IReadOnlyList<DocLine> Lines => _lines;

    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;
    public int UndoCount => _undo.Count;

    /// <summary>Counts every change, undo and redo included (a view compares it to know when to redraw).</summary>
    public int Revision { get; private set; }

    /// <summary>The text differs from what was last read or saved.</summary>
    public bool Dirty => Text != _savedText;

    private string _savedText = "";

    /// <summary>The document's text is what its file now holds.</summary>
    public void MarkSaved() => _savedText = Text;

    /// <summary>Reads a level file's text (a byte order mark, CRLF line ends and a missing last line end are kept).</summary>
    public static LevelDocument Parse(string text)
    {
        bool bom = text.Length > 0 && text[0] == '\uFEFF';
        if (bom) text = text[1..];
        string newline = text.Contains("\r\n", StringComparison.Ordinal) ? "\r\n" : "\n";
        bool finalNewline = text.Length == 0 || text.EndsWith('\n');
        var raw = text.Split('\n');
        int count = text.Length == 0 ? 0 : finalNewline ? raw.Length - 1 : raw.Length;
        var lines = new List<DocLine>(count);
        for (int i = 0; i < count; i++)
        {
            string line = raw[i];
            // Each line keeps its own end: a file mixing LF and CRLF comes back as it was.
            bool cr = line.EndsWith('\r');
            if (cr) line = line[..^1];
            lines.Add(DocLine.Read(line, cr));
        }
        var doc = new LevelDocument(lines, newline, bom, finalNewline);
        doc._savedText = doc.Text;
        return doc;
    }

    /// <summary>A fresh level: a flat ground from the start to the flag, a theme and a name.</summary>
    public static LevelDocument New(string name)
    {
        var doc = Parse("");
        var ground = new[] { new Vector2(0, 420), new Vector2(1600, 420), new Vector2(1600, 720), new Vector2(0, 720) };
        doc._lines.Add(doc.Line(new NameItem(name)));
        doc._lines.Add(doc.Line(new ThemeItem("meadow")));
        doc._lines.Add(doc.Line(new FinishItem(1400)));
        doc._lines.Add(doc.Line(new PolyItem(ground)));
        return doc;
    }

    /// <summary>The file's text as it would be saved.</summary>
    public string Text
    {
        get
        {
            var sb = new StringBuilder();
            if (_bom) sb.Append('\uFEFF');
            for (int i = 0; i < _lines.Count; i++)
            {
                sb.Append(_lines[i].Text);
                if (i < _lines.Count - 1 || _finalNewline) sb.Append(_lines[i].Cr ? "\r\n" : "\n");
            }
            return sb.ToString();
        }
    }

    /// <summary>A copy of the document as it is now, without its undo history (a check beside the frames reads it).</summary>
    public LevelDocument Snapshot()
    {
        var copy = new LevelDocument(new List<DocLine>(_lines), _newline, _bom, _finalNewline);
        copy._savedText = _savedText;
        return copy;
    }

    /// <summary>A new line holding <paramref name="item"/>, ending as the file's lines do.</summary>
    public DocLine Line(LevelItem item) => DocLine.Of(item, _newline == "\r\n");

    /// <summary>The index of every line whose statement is <typeparamref name="T"/>, in file order.</summary>
    public List<int> IndexesOf<T>() where T : LevelItem
    {
        var result = new List<int>();
        for (int i = 0; i < _lines.Count; i++)
            if (_lines[i].Item is T) result.Add(i);
        return result;
    }

    /// <summary>The first statement of type <typeparamref name="T"/> and its line, or (-1, null).</summary>
    public (int Line, T? Item) First<T>() where T : LevelItem
    {
        for (int i = 0; i < _lines.Count; i++)
            if (_lines[i].Item is T item) return (i, item);
        return (-1, null);
    }

    public T? ItemAt<T>(int line) where T : LevelItem => line >= 0 && line < _lines.Count ? _lines[line].Item as T : null;

    /// <summary>The bike's start: the <c>start</c> line, or the game's default.</summary>
    public Vector2 Start => First<StartItem>().Item?.At ?? DefaultStart;

    public string Name => First<NameItem>().Item?.Text ?? "";

    public string Theme => First<ThemeItem>().Item?.Name ?? "";

    /// <summary>Carries out <paramref name="edit"/> and keeps it for undo; an edit that changes nothing is dropped.</summary>
    public void Apply(LevelEdit edit)
    {
        if (edit.Steps.Count == 0) return;
        Run(edit, forward: true);
        // A drag is many small moves of one thing: undo takes it back whole.
        if (edit.MergeKey != null && _undo.Count > 0 && _undo[^1].MergeKey == edit.MergeKey)
            _undo[^1] = _undo[^1].Then(edit);
        else _undo.Add(edit);
        if (_undo.Count > UndoDepth) _undo.RemoveAt(0);
        _redo.Clear();
        Revision++;
        Changed?.Invoke();
    }

    /// <summary>Ends a drag: the next move of the same thing is a change of its own.</summary>
    public void EndMerge()
    {
        if (_undo.Count > 0 && _undo[^1].MergeKey != null) _undo[^1] = _undo[^1] with { MergeKey = null };
    }

    public bool Undo()
    {
        if (_undo.Count == 0) return false;
        var edit = _undo[^1];
        _undo.RemoveAt(_undo.Count - 1);
        Run(edit, forward: false);
        _redo.Add(edit with { MergeKey = null });
        Revision++;
        Changed?.Invoke();
        return true;
    }

    public bool Redo()
    {
        if (_redo.Count == 0) return false;
        var edit = _redo[^1];
        _redo.RemoveAt(_redo.Count - 1);
        Run(edit, forward: true);
        _undo.Add(edit);
        Revision++;
        Changed?.Invoke();
        return true;
    }

    private void Run(LevelEdit edit, bool forward)
    {
        if (forward)
        {
            foreach (var s in edit.Steps) Step(s.Line, s.Before, s.After);
        }
        else
        {
            for (int i = edit.Steps.Count - 1; i >= 0; i--) Step(edit.Steps[i].Line, edit.Steps[i].After, edit.Steps[i].Before);
        }
    }

    // One line replaced, inserted (from null) or removed (to null).
    private void Step(int line, DocLine? from, DocLine? to)
    {
        if (from == null) _lines.Insert(line, to!);
        else if (to == null) _lines.RemoveAt(line);
        else _lines[line] = to;
    }

    internal static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);
}
