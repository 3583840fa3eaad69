namespace Kelvane.Content;

/// <summary>A level or replay file that cannot be used; the message names the file and the problem.</summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException(string message) : base(message) { }
}
