using System.Text;

namespace Kelvane.Content;

/// <summary>A level or replay file that cannot be used; the message names the file and the problem.</summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException(string message) : base(Printable(message)) { }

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
            sb.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb?.ToString() ?? message;
    }
}
