namespace Kelvane.Content;

/// <summary>
/// The par of each built-in level: the whole seconds its shipped recorded run finishes in
/// (the `time` line of assets/levels/levelN.replay). Read once per level; a level whose run
/// does not load has no par (0), and earns no medal.
/// </summary>
public static class LevelPars
{
    private static readonly int?[] Known = new int?[LevelTemplates.LevelCount];
    private static readonly object Gate = new();

    /// <summary>The par of built-in level <paramref name="level"/> in whole seconds, or 0 when it has none.</summary>
    public static int Of(int level)
    {
        if (level < 1 || level > LevelTemplates.LevelCount) return 0;
        lock (Gate)
        {
            if (Known[level - 1] is int par) return par;
            try
            {
                par = Math.Max(0, Replay.Load(LevelTemplates.ReplayPath(level)).Time);
            }
            catch (LevelFormatException e)
            {
                Kelvane.Platform.Log.Warn($"LevelPars: level {level} has no par: {e.Message}");
                par = 0;
            }
            Known[level - 1] = par;
            return par;
        }
    }
}
