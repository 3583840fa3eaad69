namespace Kelvane.Server.Online;

/// <summary>
/// A player's name: 3 to 20 ASCII letters, digits, '_' and '-', the first a letter or digit.
/// Unique on a server ignoring case, so "Alice" and "alice" cannot be two players.
/// </summary>
public static class PlayerName
{
    public const int MinLength = 3, MaxLength = 20;

    /// <summary>Why the name is refused, or null when it is a good name.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "a name is needed";
        if (name.Length < MinLength || name.Length > MaxLength) return $"a name has {MinLength} to {MaxLength} characters";
        if (!char.IsAsciiLetterOrDigit(name[0])) return "a name starts with a letter or a digit";
        foreach (char c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-')
                return "a name has only letters A-Z, digits, '_' and '-'";
        return null;
    }
}
