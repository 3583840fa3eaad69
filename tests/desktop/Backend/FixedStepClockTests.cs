namespace Kelvane.Desktop.Tests.Backend;

public sealed class FixedStepClockTests
{
    [Fact]
    public void Uneven_frames_add_up_to_whole_ticks_and_a_stall_runs_at_most_the_cap()
    {
        var clock = new FixedStepClock(1f / 60f);
        // A 60 Hz display: one tick a frame, including frames a little short of the step.
        int ticks = 0;
        for (int i = 0; i < 600; i++) ticks += clock.Advance(i % 2 == 0 ? 0.0166f : 0.01673f);
        Assert.InRange(ticks, 599, 600);
        // A 144 Hz display runs a tick on some frames only, 60 a second all the same.
        ticks = 0;
        for (int i = 0; i < 144; i++) ticks += clock.Advance(1f / 144f);
        Assert.InRange(ticks, 59, 61);
        Assert.Equal(FixedStepClock.MaxTicks, clock.Advance(2f));
        Assert.Equal(0, clock.Advance(0.001f)); // the stall is forgotten, not caught up
        Assert.Equal(0, clock.Advance(float.NaN));
    }
}
