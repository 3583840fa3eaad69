namespace Kelvane.Content;

/// <summary>
/// The par of each built-in level: the whole seconds its shipped recorded run finishes in
/// (the `time` line of assets/levels/levelN.replay), and the same run's length in
/// milliseconds, which the medals are made from. Read once per level; a level whose run
/// does not load has no par (0), and earns no medal.
/// </summary>
public static class LevelPars
{
    private static readonly int?[] Known = new int?[LevelTemplates.LevelCount];
    private static readonly int?[] KnownMs = new int?[LevelTemplates.LevelCount];
    private static readonly object Gate = new();

    /// <summary>The par of built-in level <paramref name="level"/> in whole seconds, or 0 when it has none.</summary>
    public static int Of(int level)
    {
        Read(level);
        return level < 1 || level > LevelTemplates.LevelCount ? 0 : Known[level - 1] ?? 0;
    }

    /// <summary>
    /// The par of built-in level <paramref name="level"/> in milliseconds, the length of its
    /// recorded run (its frames times its frame time; the medals are made from it), or 0.
    /// </summary>
    public static int Milliseconds(int level)
    {
        Read(level);
        return level < 1 || level > LevelTemplates.LevelCount ? 0 : KnownMs[level - 1] ?? 0;
    }

    private static void Read(int level)
    {
        if (level < 1 || level > LevelTemplates.LevelCount) return;
        lock (Gate)
        {
            if (Known[level - 1] != null) return;
            int par = 0, ms = 0;
            try
            {
                var run = Replay.Load(LevelTemplates.ReplayPath(level));
                par = Math.Max(0, run.Time);
                if (par > 0) ms = Kelvane.Game.RideTime.Milliseconds(run.TotalFrames * run.Dt);
            }
            catch (LevelFormatException e)
            {
                Kelvane.Platform.Log.Warn($"LevelPars: level {level} has no par: {e.Message}");
            }
            Known[level - 1] = par;
            KnownMs[level - 1] = ms;
        }
    }
}
