using System.Globalization;
using System.Text;

namespace Kelvane.Game.Formats;

/// <summary>
/// A file in one of the game's text formats that cannot be used. It names the file, the line
/// and, where one field is to blame, the column (both 1-based; 0 when the whole file or the
/// whole line is meant), and its message reads <c>file:line:column: problem</c>,
/// <c>file:line: problem</c> or <c>file: problem</c>, as compilers write theirs.
/// </summary>
public sealed class FileFormatException : Exception
{
    public FileFormatException(string file, int line, int column, string problem)
        : base(Printable(Locate(file, line, column) + ": " + problem))
    {
        File = file;
        Line = line;
        Column = column;
        Problem = problem;
    }

    /// <summary>A problem of the whole file (too large, unreadable, a statement missing).</summary>
    public FileFormatException(string file, string problem) : this(file, 0, 0, problem) { }

    public string File { get; }

    /// <summary>The line to blame (1-based), or 0 for the whole file.</summary>
    public int Line { get; }

    /// <summary>The column of the field to blame (1-based, in characters), or 0 for the whole line.</summary>
    public int Column { get; }

    /// <summary>What is wrong, without the place.</summary>
    public string Problem { get; }

    /// <summary>The place as the message starts with it: "file", "file:line" or "file:line:column".</summary>
    public static string Locate(string file, int line, int column) =>
        line <= 0 ? file
        : column <= 0 ? string.Create(CultureInfo.InvariantCulture, $"{file}:{line}")
        : string.Create(CultureInfo.InvariantCulture, $"{file}:{line}:{column}");

    /// <summary>
    /// The message with control characters and line breaks quoted from the file written as
    /// \uXXXX: it is printed as one line on a terminal, where an escape sequence from a file
    /// could otherwise rewrite the screen.
    /// </summary>
    private static string Printable(string message)
    {
        StringBuilder? sb = null;
        for (int i = 0; i < message.Length; i++)
        {
            char c = message[i];
            bool lone = char.IsHighSurrogate(c) ? i + 1 >= message.Length || !char.IsLowSurrogate(message[i + 1])
                : char.IsLowSurrogate(c) && (i == 0 || !char.IsHighSurrogate(message[i - 1]));
            bool bad = char.IsControl(c) || c is '\u2028' or '\u2029' || lone;
            if (!bad)
            {
                sb?.Append(c);
                continue;
            }
            sb ??= new StringBuilder(message, 0, i, message.Length + 16);
            sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
        }
        return sb?.ToString() ?? message;
    }
}
