using Kelvane.Platform;

namespace Kelvane.Content.Scene;

/// <summary>
/// How many rides the player has started, per level and in all, kept in the progress store
/// beside the best times so the tutorial's hints know a beginner from a regular. Resetting
/// progress leaves them: the player has learnt the controls all the same.
/// </summary>
public static class RideCounts
{
    private const string AllKey = "ridesStarted";

    /// <summary>Rides of level <paramref name="level"/> started so far; level 0 counts every level.</summary>
    public static int Of(int level) => Prefs.GetInt(level == 0 ? AllKey : KeyOf(level));

    public static void Count(int level)
    {
        if (level < 1) return;
        Count(KeyOf(level));
    }

    /// <summary>
    /// Rides started of one level of a pack other than the built-in one, known by its file:
    /// its place in the pack is not the built-in level of that number, and moves as levels are added.
    /// </summary>
    public static int Of(string packId, string file) => Prefs.GetInt(KeyOf(packId, file));

    public static void Count(string packId, string file) => Count(KeyOf(packId, file));

    private static void Count(string key)
    {
        // Saturates rather than wraps: a count only ever asks "fewer than a few?".
        Prefs.SetInt(key, Math.Min(Prefs.GetInt(key), 1000) + 1);
        Prefs.SetInt(AllKey, Math.Min(Of(0), 1_000_000) + 1);
    }

    private static string KeyOf(int level) => $"ridesStarted{level}";

    private static string KeyOf(string packId, string file) => $"ridesStarted:{packId}/{file}";
}
