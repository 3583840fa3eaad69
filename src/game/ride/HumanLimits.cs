using Kelvane.Game.Formats;

namespace Kelvane.Game.Ride;

/// <summary>
/// What makes a recorded run one a person could ride: the controls change no more often than
/// every <see cref="MinHold"/> seconds, the bike never folds over, it crosses the finish with
/// the body turned no more than <see cref="UprightDegrees"/> either way, and on the way it
/// never turns further than <see cref="MaxTiltDegrees"/> (no flips a beginner would not try).
/// </summary>
public sealed record HumanLimits(float MinHold = 0.15f, float UprightDegrees = 45f, float MaxTiltDegrees = 100f)
{
    public static HumanLimits Default { get; } = new();

    /// <summary>The first segment of <paramref name="replay"/> held for less than the minimum, or null.</summary>
    public string? ShortestHoldProblem(Replay replay)
    {
        for (int i = 0; i < replay.Segments.Count; i++)
        {
            float held = replay.Segments[i].Frames * replay.Dt;
            // The last segment may be cut short by the finish; a person lets go when the ride ends.
            if (i < replay.Segments.Count - 1 && held < MinHold - 1e-4f)
                return $"segment {i + 1} ({Replay.Code(replay.Segments[i].Controls)}) is held {held:0.000} s, under {MinHold} s";
        }
        return null;
    }
}
