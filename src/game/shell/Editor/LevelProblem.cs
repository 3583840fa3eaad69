using System.Globalization;
using System.Numerics;

namespace Kelvane.Game.Shell.Editor;

/// <summary>
/// One problem the level checker found, as the editor lists it: the message without the file
/// name, and the place it blames in the document: a line (0-based; -1 for the whole file),
/// the polygon corner or other statement of that line, or nothing.
/// </summary>
public sealed record LevelProblem(string Text, int Line, int Point)
{
    /// <summary>
    /// Reads a checker message of the form <c>file:line:column: problem</c>,
    /// <c>file:line: problem</c> or <c>file: problem</c> about <paramref name="doc"/>, whose
    /// text was checked as <paramref name="fileName"/> with <paramref name="linesBefore"/> lines
    /// put in front, and finds the corner it blames: the field the column points into, or the
    /// first corner a self-crossing's message names.
    /// </summary>
    public static LevelProblem Read(string message, string fileName, LevelDocument doc, int linesBefore = 0)
    {
        string rest = message.StartsWith(fileName + ":", StringComparison.Ordinal) ? message[(fileName.Length + 1)..] : message;
        int line = Number(ref rest), column = line > 0 ? Number(ref rest) : 0;
        string text = rest.TrimStart();
        int index = line - 1 - linesBefore;
        if (index < 0 || index >= doc.Lines.Count) return new LevelProblem(text, -1, -1);
        int point = -1;
        if (doc.Lines[index].Item is PolyItem poly)
        {
            point = column > 0 ? FieldAt(doc.Lines[index].Text, column) - 1 : CornerNamed(text, poly);
            if (point >= poly.Points.Length) point = 0;
        }
        return new LevelProblem(text, index, point);
    }

    /// <summary>How the problems panel shows it: the line, then what is wrong.</summary>
    public override string ToString() => Line < 0 ? Text : $"line {Line + 1}: {Text}";

    private static int Number(ref string s)
    {
        int i = 0;
        while (i < s.Length && char.IsAsciiDigit(s[i])) i++;
        if (i == 0 || i >= s.Length || s[i] != ':') return 0;
        int n = int.Parse(s.AsSpan(0, i), CultureInfo.InvariantCulture);
        s = s[(i + 1)..];
        return n;
    }

    // The 0-based field a 1-based column falls into ("poly" is field 0, the first corner field 1).
    private static int FieldAt(string line, int column)
    {
        int field = -1;
        bool inField = false;
        for (int i = 0; i < line.Length && i < column; i++)
        {
            bool space = line[i] is ' ' or '\t';
            if (!space && !inField) field++;
            inField = !space;
        }
        return field;
    }

    private static int CornerNamed(string text, PolyItem poly)
    {
        int at = text.IndexOf("edge ", StringComparison.Ordinal);
        if (at < 0) return -1;
        int comma = text.IndexOf(',', at);
        // Either coordinate may be negative: the edge's '-' comes after the y's first character.
        int end = comma < 0 ? -1 : text.IndexOf('-', comma + 2);
        if (end < 0) return -1;
        if (!LevelItem.Num(text[(at + 5)..comma], out float x) || !LevelItem.Num(text[(comma + 1)..end], out float y)) return -1;
        return Array.IndexOf(poly.Points, new Vector2(x, y));
    }
}
