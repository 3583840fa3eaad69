/*
 * Checks frame-time percentiles and the average frame rate, including an empty run and one beyond
 * its capacity.
 */
using Kelvane.Desktop;

namespace Kelvane.Desktop.Tests.Backend;

public class FrameStatsTests
{
    [Fact]
    public void Percentiles_use_the_nearest_rank()
    {
        var stats = new FrameStats(100);
        // Added in descending order, so ranks cannot come from insertion order.
        for (int i = 100; i >= 1; i--) stats.Add(i);
        Assert.Equal(50, stats.Percentile(50));
        Assert.Equal(90, stats.Percentile(90));
        Assert.Equal(99, stats.Percentile(99));
        Assert.Equal(100, stats.Percentile(100));
        Assert.Equal(1, stats.Percentile(0));
        // The 100 times sum to 5050 ms, which is about 19.8 frames a second.
        Assert.Equal(100 * 1000.0 / 5050, stats.Fps, 6);
    }

    [Fact]
    public void Empty_and_overfull_runs_stay_sound()
    {
        var stats = new FrameStats(2);
        Assert.Equal(0, stats.Percentile(50));
        Assert.Equal(0, stats.Fps);
        stats.Add(1);
        stats.Add(2);
        stats.Add(1000);
        // The third time exceeds the capacity of two and is dropped.
        Assert.Equal(2, stats.Count);
        Assert.Equal(2, stats.Percentile(100));
    }
}
