using Kelvane.Game.Formats;

namespace Kelvane.Game.Ride;

/// <summary>A recorded run's controls as a ghost replays them, frame by frame (none past its end).</summary>
public static class GhostRuns
{
    public static Func<int, GhostControls> Of(Replay run)
    {
        var frames = run.Expand();
        var table = new GhostControls[frames.Length];
        for (int i = 0; i < frames.Length; i++)
        {
            var c = frames[i];
            table[i] = new GhostControls((c & RideControls.Gas) != 0, (c & RideControls.Reverse) != 0,
                (c & RideControls.LeanBack) != 0, (c & RideControls.LeanForward) != 0);
        }
        return frame => frame >= 0 && frame < table.Length ? table[frame] : default;
    }
}
