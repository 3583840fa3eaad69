using System.Globalization;

namespace Kelvane.Game.Services;

/// <summary>
/// A ridden time as the pages show and keep it: the level time in whole milliseconds beside
/// the whole seconds a win saves, and its text to hundredths ("3.78", "1:02.34").
/// </summary>
public static class RideTime
{
    /// <summary>The level time in whole milliseconds (0 for none or a negative time).</summary>
    public static int Milliseconds(float seconds) =>
        float.IsFinite(seconds) && seconds > 0 ? (int)Math.Min(int.MaxValue, Math.Round(seconds * 1000.0, MidpointRounding.ToEven)) : 0;

    /// <summary>
    /// Whether <paramref name="ms"/> can be the exact time of a result saved as
    /// <paramref name="wholeSeconds"/>: the whole seconds are the nearest second to it.
    /// </summary>
    public static bool Matches(int ms, int wholeSeconds) => ms > 0 && wholeSeconds > 0 && Math.Abs(ms - wholeSeconds * 1000L) <= 500;

    /// <summary>Seconds to hundredths, with minutes before a colon from one minute on: "3.78", "59.99", "1:02.34".</summary>
    public static string Format(int ms)
    {
        // Truncated, not rounded: 3.999 s is not yet 4.00, as a stopwatch shows it.
        int hundredths = Math.Max(0, ms) / 10;
        int minutes = hundredths / 6000, rest = hundredths % 6000;
        string seconds = (rest / 100).ToString(CultureInfo.InvariantCulture) + "." + (rest % 100).ToString("00", CultureInfo.InvariantCulture);
        return minutes == 0 ? seconds : minutes.ToString(CultureInfo.InvariantCulture) + ":" + (rest / 100).ToString("00", CultureInfo.InvariantCulture) + "." + (rest % 100).ToString("00", CultureInfo.InvariantCulture);
    }
}
