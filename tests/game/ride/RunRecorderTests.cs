/*
 * Checks that a recorded ride can be kept and replayed exactly. A stored run is ridden with Record
 * on, and the recorder's LastRun is compared with it in level, frames, time and state hash, then
 * sent through the text format and ridden again. A ride that ends in a crash leaves LastRun null.
 */
using Kelvane.Content;
using Kelvane.Content.Ride;
using Kelvane.Game;
using Kelvane.Game.Formats;
using Kelvane.Platform;
using Kelvane.Testing;

namespace Kelvane.Game.Tests.Ride;

public sealed class RunRecorderTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_recorded_ride_of_a_run_is_that_run_up_to_the_finish_and_plays_back_alike(int level)
    {
        var original = RecordedRuns.Load(level);
        var ride = new HeadlessRide { Record = true };
        var result = ride.Ride(original);
        Assert.True(result.Finished);

        var kept = ride.Recorder!.LastRun;
        Assert.NotNull(kept);
        Assert.Equal(level, kept.Level);
        Assert.Equal(original.Dt, kept.Dt);
        Assert.Equal(result.LevelTime, kept.Time);
        Assert.Equal(result.StateHash, kept.Hash);
        Assert.Equal(result.Frames, kept.TotalFrames);
        var want = original.Expand();
        var got = kept.Expand();
        // The recording stops at the finish, so the original may be longer. Where it is shorter,
        // the extra frames must hold no controls.
        for (int f = 0; f < got.Length; f++)
            Assert.True((f < want.Length ? want[f] : RideControls.None) == got[f], $"frame {f}: {got[f]}");

        // Through the file format and back, the kept run rides to the same end.
        var again = new HeadlessRide().Ride(Replay.Parse(kept.ToText(), "kept.replay"));
        // Exact equality of time and hash holds if the physics is deterministic and the text
        // format loses nothing.
        Assert.Equal((result.LevelTime, result.StateHash), (again.LevelTime, again.StateHash));
    }

    [Fact]
    public void A_crash_is_not_kept()
    {
        var ride = new HeadlessRide { Record = true };
        // Gas and lean back from the start flips the bike onto the rider's head.
        var result = ride.Ride(1, _ => RideControls.Gas | RideControls.LeanBack, 1f / 60f, 10f);
        Assert.True(result.Crashed);
        Assert.Null(ride.Recorder!.LastRun);
    }
}
