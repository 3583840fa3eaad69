namespace Kelvane.Game.Services;

/// <summary>
/// Medal thresholds derived from a level's par, the length of its recorded human-like run in
/// milliseconds: gold at the par or faster, silver up to 5 % slower, bronze up to 50 %
/// slower, each rounded up to a whole hundredth (the pages show hundredths, so a threshold
/// shown is reached exactly) and each at least a hundredth beyond the one before. Holding
/// the gas alone rides 7-15 % slower than the recorded runs on the levels it finishes, so it
/// earns bronze at best: gold and silver ask for the leans and the timing the par's run uses.
/// Times are the exact level times in milliseconds, so a tenth of a second counts.
/// </summary>
public static class Medals
{
    /// <summary>The slowest time in milliseconds that still earns <paramref name="medal"/>; −1 for <see cref="Medal.None"/> or no par.</summary>
    public static int Threshold(Medal medal, int parMs)
    {
        if (parMs <= 0) return -1;
        // Integer arithmetic in hundredths, rounded up: 1.05 × a float par can land a hair over.
        long gold = (parMs + 9L) / 10;
        long silver = Math.Max((gold * 105 + 99) / 100, gold + 1);
        long bronze = Math.Max((gold * 150 + 99) / 100, silver + 1);
        long cs = medal switch
        {
            Medal.Gold => gold,
            Medal.Silver => silver,
            Medal.Bronze => bronze,
            _ => -1,
        };
        return cs < 0 ? -1 : (int)Math.Min(int.MaxValue, cs * 10);
    }

    /// <summary>The medal a time of <paramref name="timeMs"/> earns; none without a par or a time (0 or less).</summary>
    public static Medal For(int timeMs, int parMs)
    {
        if (parMs <= 0 || timeMs <= 0) return Medal.None;
        if (timeMs <= Threshold(Medal.Gold, parMs)) return Medal.Gold;
        if (timeMs <= Threshold(Medal.Silver, parMs)) return Medal.Silver;
        if (timeMs <= Threshold(Medal.Bronze, parMs)) return Medal.Bronze;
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
