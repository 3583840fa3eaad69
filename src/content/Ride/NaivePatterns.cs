using System.Globalization;
using Kelvane.Game;
using Kelvane.Game.Formats;

namespace Kelvane.Content.Ride;

/// <summary>
/// The fixed family of naive input patterns that measures a level's difficulty: what a
/// beginner does without reading the course. Each pattern is a gas schedule combined with a
/// lean overlay, both periodic in game time from the level start:
/// <list type="bullet">
/// <item>gas schedules (on s / off s): full gas, 0.3/0.3, 0.6/0.3, 1/0.5, 2/0.5, 1/1, 3/1;</item>
/// <item>lean overlays: none, or a tap of lean forward or lean back lasting 0.2 s every 1 s or
/// 0.3 s every 2 s, starting at the period's beginning or its middle (8 overlays).</item>
/// </list>
/// 7 × 9 = 63 patterns. A ride ends at a finish, a crash, 60 s, or when the bike has moved
/// less than 30 px to the right in the last 5 s (the beginner gives up); only a finish counts.
/// </summary>
public static class NaivePatterns
{
    public const float Dt = 1f / 60f;
    public const float TimeLimit = 60f;
    public const int StallFrames = 300;
    public const float StallDistance = 30f;

    private static readonly (float On, float Off)[] GasSchedules =
    {
        (1f, 0f), (0.3f, 0.3f), (0.6f, 0.3f), (1f, 0.5f), (2f, 0.5f), (1f, 1f), (3f, 1f),
    };

    private static readonly (RideControls Lean, float Tap, float Period, float Phase)[] LeanOverlays =
    {
        (RideControls.None, 0f, 1f, 0f),
        (RideControls.LeanForward, 0.2f, 1f, 0f), (RideControls.LeanForward, 0.2f, 1f, 0.5f),
        (RideControls.LeanForward, 0.3f, 2f, 0f), (RideControls.LeanForward, 0.3f, 2f, 0.5f),
        (RideControls.LeanBack, 0.2f, 1f, 0f), (RideControls.LeanBack, 0.2f, 1f, 0.5f),
        (RideControls.LeanBack, 0.3f, 2f, 0f), (RideControls.LeanBack, 0.3f, 2f, 0.5f),
    };

    /// <summary>One pattern: its name (for tables) and the controls of each engine frame.</summary>
    public sealed record Pattern(string Name, Func<int, RideControls> ControlsAt);

    public static IReadOnlyList<Pattern> All { get; } = Build();

    private static Pattern[] Build()
    {
        var list = new List<Pattern>();
        foreach (var (on, off) in GasSchedules)
            foreach (var (lean, tap, period, phase) in LeanOverlays)
            {
                string gas = off == 0 ? "gas" : string.Create(CultureInfo.InvariantCulture, $"gas {on}/{off}");
                string name = lean == RideControls.None
                    ? gas
                    : string.Create(CultureInfo.InvariantCulture, $"{gas} + {(lean == RideControls.LeanForward ? "forward" : "back")} {tap}/{period}{(phase > 0 ? " late" : "")}");
                list.Add(new Pattern(name, f =>
                {
                    float t = f * Dt;
                    var c = off == 0 || t % (on + off) < on ? RideControls.Gas : RideControls.None;
                    if (lean != RideControls.None && (t + period - phase * period) % period < tap) c |= lean;
                    return c;
                }));
            }
        return list.ToArray();
    }

    /// <summary>Rides one pattern on a level with the give-up rule.</summary>
    public static RideResult Ride(HeadlessRide ride, int level, Pattern pattern)
    {
        var xs = new float[StallFrames];
        int n = 0;
        return ride.Ride(level, pattern.ControlsAt, Dt, TimeLimit, page =>
        {
            float x = page.bikeSync!.pBody!.pos.x;
            int slot = n % StallFrames;
            bool stalled = n >= StallFrames && x - xs[slot] < StallDistance;
            xs[slot] = x;
            n++;
            return !stalled;
        });
    }

    /// <summary>How many of the patterns finish the level.</summary>
    public static int Finishers(HeadlessRide ride, int level)
    {
        int finished = 0;
        foreach (var p in All)
            if (Ride(ride, level, p).Finished) finished++;
        return finished;
    }
}
