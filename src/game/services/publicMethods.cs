using System.Globalization;
using Kelvane.Platform;

namespace Kelvane.Game.Services;

/// <summary>Stored-settings access with the game's default rule, the pseudo time stamp and the unlock-level rule.</summary>
public static class publicMethods
{
    /// <summary>The stored integer if it is greater than 0, else <paramref name="defaultValue"/>.</summary>
    public static int ReadIntPrefs(string key, int defaultValue)
    {
        int v = Prefs.GetInt(key, 0);
        return v > 0 ? v : defaultValue;
    }

    public static void SaveIntPrefs(string Key, int Value) => Prefs.SetInt(Key, Value);

    /// <summary>The stored string unless it is missing or empty, else <paramref name="defaultValue"/>.</summary>
    public static string ReadStringPrefs(string key, string defaultValue)
    {
        string v = Prefs.GetString(key, "");
        return string.IsNullOrEmpty(v) ? defaultValue : v;
    }

    public static void SaveStringPrefs(string Key, string Value) => Prefs.SetString(Key, Value);

    /// <summary>Seconds from the local clock, every month counted as 30 days and the year ignored.</summary>
    public static int GetTimes() => GetTimes(DeviceInfo.LocalNow);

    public static int GetTimes(DateTime now) =>
        now.Second + 60 * now.Minute + 3600 * now.Hour + 86400 * now.Day + 2592000 * now.Month;

    /// <summary>i + 2 for the last part i of a level string that reads above 0; −1 when there is none.</summary>
    public static int GetUnlockLevel(string? Data)
    {
        if (string.IsNullOrEmpty(Data)) return -1;
        var parts = Data.Split('|');
        for (int i = parts.Length - 1; i >= 0; i--)
            if (TryParseEntry(parts[i], out int v) && v > 0) return i + 2;
        return -1;
    }

    /// <summary>One level-string entry: a decimal integer with an optional minus sign, nothing else.</summary>
    public static bool TryParseEntry(string part, out int value) =>
        int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>The entries as decimal integers joined by "|".</summary>
    public static string LevelString(IReadOnlyList<int> values, int count)
    {
        var sb = new System.Text.StringBuilder(count * 3);
        for (int i = 0; i < count; i++)
        {
            if (i > 0) sb.Append('|');
            sb.Append((i < values.Count ? values[i] : 0).ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    public static int getRandom(int min, int max) => Rand.Range(min, max);
}
