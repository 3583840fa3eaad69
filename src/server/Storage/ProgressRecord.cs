using Kelvane.Server.Protocol;

namespace Kelvane.Server.Storage;

/// <summary>
/// A player's progress: the high score, the best time of every level and the stars, the
/// last two in the game's level string format ("12|0|45|...").
/// </summary>
public sealed record ProgressRecord(int AppId, string PlayerKey, int Score, string LevelScores, string LevelStars)
{
    /// <summary>
    /// The better of two progress records for one player: per level the lower non-zero
    /// time (0 means not finished), the higher star count, the higher score. Progress made
    /// on one machine is never lost to an older upload from another.
    /// </summary>
    public static ProgressRecord Merge(ProgressRecord? stored, ProgressRecord upload)
    {
        if (stored == null) return upload;
        var times = LevelString.Combine(stored.LevelScores, upload.LevelScores,
            (a, b) => a == 0 ? b : b == 0 ? a : Math.Min(a, b));
        var stars = LevelString.Combine(stored.LevelStars, upload.LevelStars, Math.Max);
        return upload with { Score = Math.Max(stored.Score, upload.Score), LevelScores = times, LevelStars = stars };
    }
}
