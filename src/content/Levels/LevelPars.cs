using Kelvane.Game.Formats;

namespace Kelvane.Content;

/// <summary>
/// The par of each built-in level: the whole seconds its shipped recorded run finishes in
/// (the `time` line of its replay in assets/levels). Read once per level; a level whose run
/// does not load has no par (0), and earns no medal.
/// </summary>
public static class LevelPars
{
    private static readonly Dictionary<int, int> Known = new();
    private static readonly object Gate = new();

    /// <summary>The par of built-in level <paramref name="level"/> in whole seconds, or 0 when it has none.</summary>
    public static int Of(int level)
    {
        lock (Gate)
        {
            if (Known.TryGetValue(level, out int par)) return par;
            try
            {
                if (level < 1 || level > LevelTemplates.LevelCount) return 0;
                par = Math.Max(0, Replay.Load(LevelTemplates.ReplayPath(level), LevelTemplates.LevelCount).Time);
            }
            catch (FileFormatException e)
            {
                Kelvane.Platform.Log.Warn($"LevelPars: level {level} has no par: {e.Message}");
                par = 0;
            }
            Known[level] = par;
            return par;
        }
    }
}
