/*
 * Checks how BestRuns keeps the best and the last run of each level on disk. Every test works in a
 * temporary folder that DataFolder is pointed at, so the store reads and writes there. Runs are
 * made by Run and handed to Offer, which says whether the run became the best. A second BestRuns
 * on the same folder shows what was really saved.
 */
using Kelvane.Content;
using Kelvane.Content.Levels;
using Kelvane.Game.Formats;
using Kelvane.Game.Ride;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Ride;

public sealed class BestRunsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("trialridge-runs-").FullName;

    /// <summary>
    /// xUnit makes a new instance for each test case, so each one starts with an empty folder.
    /// </summary>
    public BestRunsTests() => DataFolder.Override(_folder);

    public void Dispose()
    {
        // The override is lifted first, so DataFolder does not go on naming a deleted folder.
        DataFolder.Override(null);
        Directory.Delete(_folder, true);
    }

    /// <summary>A run of <paramref name="gasFrames"/> frames at 60 Hz, with the whole seconds a win saves for it.</summary>
    private static Replay Run(int level, int gasFrames)
    {
        // Runs of different length can share a saved time: 530, 540 and 560 frames are 8.83, 9 and
        // 9.33 s, and all save as 9.
        var r = new Replay { Level = level, Time = (int)MathF.Round(gasFrames / 60f, MidpointRounding.ToEven) };
        r.Add(gasFrames, RideControls.Gas);
        return r;
    }

    private string FileOf(string relative) => Path.Combine(_folder, relative);

    [Fact]
    public void Only_a_run_faster_by_its_exact_time_replaces_the_best_and_every_run_is_kept_as_the_last()
    {
        var store = new BestRuns(LevelTemplates.LevelCount);
        Assert.Null(store.Best(2));
        Assert.True(store.Offer(Run(2, 540)));    // 9.00 s
        Assert.False(store.Offer(Run(2, 540)));   // a tie keeps the older run
        Assert.False(store.Offer(Run(2, 560)));   // 9.33 s: the same whole second, but slower
        Assert.False(store.Offer(Run(2, 720)));
        Assert.True(store.Offer(Run(2, 530)));    // 8.83 s: the same whole second, but faster

        var reread = new BestRuns(LevelTemplates.LevelCount).Best(2);
        Assert.NotNull(reread);
        Assert.Equal((9, 530), (reread.Time, reread.TotalFrames));
        Assert.Equal(530, Replay.Load(FileOf(BestRuns.LastName(2))).TotalFrames);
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
        // Keeps only lines that mention BestRuns, so other logging cannot upset the count.
        void Sink(LogLevel level, string line) { if (line.Contains("BestRuns")) lines.Add(line); }
        Log.AddSink(Sink);
        try
        {
            var store = new BestRuns(LevelTemplates.LevelCount);
            Assert.Null(store.Best(3));
            // Asking again must not log again.
            Assert.Null(store.Best(3));
            Assert.Single(lines);
            Assert.Contains("level3.replay", lines[0]);
            // 1800 frames are 30 s, slower than the 7 s in some of these texts, yet the run is
            // taken because a damaged file counts as no best run.
            Assert.True(store.Offer(Run(3, 1800)));
            Assert.Equal(30, new BestRuns(LevelTemplates.LevelCount).Best(3)!.Time);
        }
        finally
        {
            // The sink list outlives the test, so the sink is removed even when an assertion
            // fails.
            Log.RemoveSink(Sink);
        }
    }
}
