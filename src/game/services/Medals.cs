namespace Kelvane.Game;

/// <summary>
/// Medal thresholds derived from a level's par (the whole seconds of its recorded human-like
/// run): gold at the par or faster, silver up to 1.3 × par, bronze up to 1.8 × par, each
/// rounded up to a whole second and each at least a second beyond the one before (so a
/// very short par still leaves room for every medal). Times are the whole seconds a win saves, so a threshold
/// is reached exactly, never by a fraction.
/// </summary>
public static class Medals
{
    /// <summary>The slowest whole-second time that still earns <paramref name="medal"/>; −1 for <see cref="Medal.None"/> or no par.</summary>
    public static int Threshold(Medal medal, int par)
    {
        if (par <= 0) return -1;
        // Integer arithmetic: 1.3 × 10 in floats rounds up to 14.
        return medal switch
        {
            Medal.Gold => par,
            Medal.Silver => Math.Max((par * 13 + 9) / 10, par + 1),
            Medal.Bronze => Math.Max((par * 18 + 9) / 10, Threshold(Medal.Silver, par) + 1),
            _ => -1,
        };
    }

    /// <summary>The medal <paramref name="time"/> earns; none without a par or a time (0 or less).</summary>
    public static Medal For(int time, int par)
    {
        if (par <= 0 || time <= 0) return Medal.None;
        if (time <= Threshold(Medal.Gold, par)) return Medal.Gold;
        if (time <= Threshold(Medal.Silver, par)) return Medal.Silver;
        if (time <= Threshold(Medal.Bronze, par)) return Medal.Bronze;
        return Medal.None;
    }

    /// <summary>The medal's word as the pages show it ("gold", "silver", "bronze"; "" for none).</summary>
    public static string Name(Medal medal) => medal switch
    {
        Medal.Gold => "gold",
        Medal.Silver => "silver",
        Medal.Bronze => "bronze",
        _ => "",
    };
}
