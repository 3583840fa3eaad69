namespace Kelvane.Server.Protocol;

/// <summary>
/// The game's level string: one decimal integer per level, in level order, joined by "|"
/// ("12|0|45|0|0|0|0|0"). The game accepts a string only with at least
/// <see cref="MinEntries"/> entries; the server also caps the count and the digits.
/// </summary>
public static class LevelString
{
    public const int MinEntries = 6;
    public const int MaxEntries = 200;
    /// <summary>Up to six digits: a level time in seconds or a star count.</summary>
    public const int MaxDigits = 6;

    /// <summary>The entries, or null when the text is not a level string within the caps.</summary>
    public static int[]? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > MaxEntries * (MaxDigits + 1)) return null;
        var parts = text.Split('|');
        if (parts.Length < MinEntries || parts.Length > MaxEntries) return null;
        var values = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            string p = parts[i];
            if (p.Length == 0 || p.Length > MaxDigits) return null;
            int v = 0;
            foreach (char c in p)
            {
                if (c < '0' || c > '9') return null;
                v = v * 10 + (c - '0');
            }
            values[i] = v;
        }
        return values;
    }

    public static bool IsValid(string? text) => Parse(text) != null;

    public static string Format(IEnumerable<int> values) => string.Join('|', values);

    /// <summary>
    /// Entry-wise combination of two level strings; the longer one's extra entries are kept.
    /// An empty or invalid side counts as absent.
    /// </summary>
    public static string Combine(string a, string b, Func<int, int, int> pick)
    {
        var x = Parse(a);
        var y = Parse(b);
        if (x == null) return y == null ? "" : b;
        if (y == null) return a;
        var result = new int[Math.Max(x.Length, y.Length)];
        for (int i = 0; i < result.Length; i++)
        {
            if (i >= x.Length) result[i] = y[i];
            else if (i >= y.Length) result[i] = x[i];
            else result[i] = pick(x[i], y[i]);
        }
        return Format(result);
    }
}
