/*
 * Rides recorded runs headlessly with a ghost attached and checks where the ghost is, how far
 * apart in time it and the rider are, and when it exists at all. WithGhost hooks a GhostRider onto
 * the stage and hands it one run; a test then steers the bike through a per-frame callback, which
 * is also where it samples the ghost. Playing the same controls on both sides should give
 * identical motion, while shifting one side by 60 frames should give a steady time difference.
 */
using Kelvane.Content.Ride;
using Kelvane.Game;
using Kelvane.Game.Formats;
using Kelvane.Game.Ride;
using Kelvane.Platform;
using Kelvane.Testing;

namespace Kelvane.Content.Tests.Ride;

public sealed class GhostRiderTests
{
    /// <summary>
    /// The ghost comes back as a function because the component is created only when the ride calls
    /// Attach; called earlier, it returns null.
    /// </summary>
    private static (HeadlessRide Ride, Func<GhostRider> Ghost) WithGhost(Replay run)
    {
        GhostRider? ghost = null;
        var ride = new HeadlessRide
        {
            Attach = stage =>
            {
                ghost = new SceneObject("GhostRider").AddComponent<GhostRider>();
                ghost.Follow(stage);
                // Only the run's own level gets a ghost; for another level the lookup answers
                // null, which the last test relies on.
                ghost.RunOf = level => level == run.Level ? GhostRuns.Of(run) : null;
            },
        };
        return (ride, () => ghost!);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)] // steep climbs: leans and reverse
    [InlineData(8)] // drops and jumps
    public void The_ghost_of_a_run_stays_exactly_on_the_bike_riding_that_run(int level)
    {
        var run = RecordedRuns.Load(level);
        var (ride, ghost) = WithGhost(run);
        var controls = run.Expand();
        int compared = 0;
        var result = ride.Ride(level, f =>
        {
            var page = ride.Page;
            var bike = f > 0 ? ghost().Bike : null;
            // Frames without a bike on either side, and those after the ghost has finished, are
            // left out of the comparison.
            if (page?.bikeSync?.pBody != null && bike != null && !bike.Finished)
            {
                var mine = page.engine!.p_array.My;
                var its = bike.Engine.p_array.My;
                for (int i = 0; i < mine.Count; i++)
                {
                    var a = (CParticle)mine[i]!;
                    var b = (CParticle)its[i]!;
                    // Compared without tolerance: both bikes take the same controls and steps, so
                    // the smallest drift is a failure.
                    Assert.True(a.pos.x == b.pos.x && a.pos.y == b.pos.y, $"frame {f}, particle {i}: bike ({a.pos.x}, {a.pos.y}), ghost ({b.pos.x}, {b.pos.y})");
                }
                Assert.Equal(page.bikeSync.mc_bike!.rotation, bike.Sync.mc_bike!.rotation);
                Assert.True(ghost().Difference is null or 0f, $"frame {f}: difference {ghost().Difference}");
                compared++;
            }
            return f < controls.Length ? controls[f] : RideControls.None;
        }, run.Dt, controls.Length * run.Dt + 2);
        Assert.True(result.Finished);
        // Guards against a pass in which the callback skipped nearly all frames and compared
        // almost nothing.
        Assert.True(compared > 100, $"compared {compared} frames");
        Assert.Equal(result.StateHash, ghost().Bike!.Engine.StateHash());
    }

    [Fact]
    public void A_rider_who_waits_is_behind_by_the_time_waited_and_one_who_passes_is_ahead()
    {
        var run = RecordedRuns.Load(1);
        var controls = run.Expand();
        // The same run started a second late: one second behind the ghost all the way.
        var (ride, ghost) = WithGhost(run);
        var readouts = new List<(float Diff, string Text)>();
        ride.Ride(1, f =>
        {
            // Sampling starts after frame 120, when the late rider has had gas for about 60 frames
            // and both bikes are under way.
            if (ghost().Difference is float d && f > 120 && !ghost().Bike!.Finished) readouts.Add((d, ghost().Readout!));
            // Frame 60 plays controls[0], so the rider trails the ghost by 60 frames of input.
            return f >= 60 && f - 60 < controls.Length ? controls[f - 60] : RideControls.None;
        }, run.Dt, controls.Length * run.Dt + 4);
        Assert.NotEmpty(readouts);
        // A second at first, give or take a loop frame (1/30 s); later the late ride's own
        // bumps and landings come out a little differently and it loses a few tenths more.
        Assert.All(readouts.Take(30), r => Assert.InRange(r.Diff, 0.9f, 1.1f));
        Assert.All(readouts, r => Assert.InRange(r.Diff, 0.9f, 1.5f));
        Assert.Contains(readouts, r => r.Text == "+1.0");

        // Full gas from the start against a ghost that waits a second: ahead.
        var late = new Replay { Level = 1, Dt = run.Dt };
        late.Add(60, RideControls.None);
        foreach (var s in run.Segments) late.Add(s.Frames, s.Controls);
        var (ride2, ghost2) = WithGhost(late);
        float? last = null;
        ride2.Ride(1, f =>
        {
            // By frame 200 the rider has used 200 frames of the run and the ghost only 140, hence
            // about -1 s.
            if (f == 200) last = ghost2().Difference;
            return f < controls.Length ? controls[f] : RideControls.None;
        }, run.Dt, 10);
        Assert.NotNull(last);
        Assert.InRange(last.Value, -1.2f, -0.9f);
    }

    /// <summary>
    /// 0.04 rounds to zero and drops its sign, while -0.05 still rounds to -0.1.
    /// </summary>
    [Theory]
    [InlineData(-1.23f, "-1.2")]
    [InlineData(0.84f, "+0.8")]
    [InlineData(0.04f, "0.0")]
    [InlineData(-0.05f, "-0.1")]
    public void The_readout_shows_one_decimal_with_its_sign(float seconds, string text) =>
        Assert.Equal(text, ProgressTrace.Format(seconds));

    [Fact]
    public void Switching_the_ghost_off_removes_it_and_no_best_run_means_no_ghost()
    {
        var run = RecordedRuns.Load(1);
        var (ride, ghost) = WithGhost(run);
        bool seen = false, goneAfterOff = false;
        ride.Ride(1, f =>
        {
            if (f == 30) seen = ghost().Bike != null;
            if (f == 31) ghost().Enabled = false;
            // Read nine frames after the switch, so the removal has had time to take effect.
            if (f == 40) goneAfterOff = ghost().Bike == null && ghost().Difference == null;
            return RideControls.Gas;
        }, run.Dt, 1);
        Assert.True(seen && goneAfterOff);

        // The run belongs to level 1 but level 2 is ridden, so RunOf returns null and no ghost
        // bike appears.
        var (other, ghost3) = WithGhost(run);
        other.Ride(2, _ => RideControls.Gas, run.Dt, 0.5f);
        Assert.Null(ghost3().Bike);
    }
}
