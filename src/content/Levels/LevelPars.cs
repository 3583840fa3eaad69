using Kelvane.Game.Formats;

namespace Kelvane.Content.Levels;

/// <summary>
/// The par of each built-in level: the whole seconds its shipped recorded run finishes in
/// (the `time` line of its replay in assets/levels), and the same run's length in
/// milliseconds, which the medals are made from. Read once per level; a level whose run
/// does not load has no par (0), and earns no medal.
/// </summary>
public static class LevelPars
{
    private static readonly Dictionary<int, (int Par, int Ms)> Known = new();
    private static readonly object Gate = new();

    /// <summary>The par of built-in level <paramref name="level"/> in whole seconds, or 0 when it has none.</summary>
    public static int Of(int level)
    {
        return Read(level).Par;
    }

    /// <summary>
    /// The par of built-in level <paramref name="level"/> in milliseconds, the length of its
    /// recorded run (its frames times its frame time; the medals are made from it), or 0.
    /// </summary>
    public static int Milliseconds(int level)
    {
        return Read(level).Ms;
    }

    private static (int Par, int Ms) Read(int level)
    {
        lock (Gate)
        {
            if (Known.TryGetValue(level, out var known)) return known;
            int par = 0, ms = 0;
            try
            {
                if (level < 1 || level > LevelTemplates.LevelCount) return (0, 0);
                var run = Replay.Load(LevelTemplates.ReplayPath(level), LevelTemplates.LevelCount);
                par = Math.Max(0, run.Time);
                if (par > 0) ms = Kelvane.Game.Services.RideTime.Milliseconds(run.TotalFrames * run.Dt);
            }
            catch (FileFormatException e)
            {
                Kelvane.Platform.Log.Warn($"LevelPars: level {level} has no par: {e.Message}");
            }
            return Known[level] = (par, ms);
        }
    }
}
