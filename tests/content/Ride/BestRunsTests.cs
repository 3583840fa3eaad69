/*
 * Checks how BestRuns stores replays: the fastest run of a level stays as its best, and the latest
 * run is kept beside it. DataFolder is pointed at a temporary folder for each test, and a fresh
 * BestRuns is made whenever a result has to come from disk rather than from memory.
 */
using Kelvane.Platform;

namespace Kelvane.Content.Tests.Ride;

public sealed class BestRunsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("trialridge-runs-").FullName;

    /// <summary>
    /// Has to happen before a BestRuns is made, or the tests would work on the real data folder.
    /// </summary>
    public BestRunsTests() => DataFolder.Override(_folder);

    public void Dispose()
    {
        // The override is shared by the whole process, so it is lifted before its folder goes.
        DataFolder.Override(null);
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// The number of gas frames tells runs of equal time apart once they are read back.
    /// </summary>
    private static Replay Run(int level, int time, int gasFrames)
    {
        var r = new Replay { Level = level, Time = time };
        r.Add(gasFrames, RideControls.Gas);
        return r;
    }

    private string FileOf(string relative) => Path.Combine(_folder, relative);

    [Fact]
    public void Only_a_faster_run_replaces_the_best_and_every_run_is_kept_as_the_last()
    {
        var store = new BestRuns();
        Assert.Null(store.Best(2));
        Assert.True(store.Offer(Run(2, 9, 100)));
        Assert.False(store.Offer(Run(2, 9, 200)));   // a tie keeps the older run
        Assert.False(store.Offer(Run(2, 12, 300)));
        Assert.True(store.Offer(Run(2, 8, 400)));

        // A new store, so the answer comes from the saved file.
        var reread = new BestRuns().Best(2);
        Assert.NotNull(reread);
        Assert.Equal((8, 400), (reread.Time, reread.TotalFrames));
        Assert.Equal(400, Replay.Load(FileOf(BestRuns.LastName(2))).TotalFrames);
        Assert.Empty(Directory.GetFiles(FileOf(BestRuns.Folder), ".*")); // no temporary files left
    }

    [Theory]
    [InlineData("level 3\ntime 7\n12 UX\n")]    // unknown control
    [InlineData("level 5\ntime 7\n12 U\n")]     // a run of another level
    [InlineData("level 3\n12 U\n")]             // no time
    [InlineData("\0\0\0garbage")]
    public void A_damaged_best_run_is_ignored_with_one_log_line_and_replaced_by_the_next_finish(string text)
    {
        Directory.CreateDirectory(FileOf(BestRuns.Folder));
        File.WriteAllText(FileOf(BestRuns.BestName(3)), text);
        var lines = new List<string>();
        // Counts only lines that mention BestRuns, leaving out whatever else logs meanwhile.
        void Sink(LogLevel level, string line) { if (line.Contains("BestRuns")) lines.Add(line); }
        Log.AddSink(Sink);
        try
        {
            var store = new BestRuns();
            Assert.Null(store.Best(3));
            // Asked a second time, the same store must not log again.
            Assert.Null(store.Best(3));
            Assert.Single(lines);
            Assert.Contains("level3.replay", lines[0]);
            // A file that cannot be used counts as no best at all, so even a slow 30 wins.
            Assert.True(store.Offer(Run(3, 30, 10)));
            Assert.Equal(30, new BestRuns().Best(3)!.Time);
        }
        finally
        {
            // The sink is registered with the shared Log and would go on collecting lines from
            // later tests.
            Log.RemoveSink(Sink);
        }
    }
}
