/*
 * Tests the check a downloaded run must pass before the cache keeps it. A genuine run of level 2
 * is built once and parsed afresh for each use; a test edits one thing in it and passes it to
 * RunCache.Accept, which calls the verifier, or to the verifier itself. Each test gets its own
 * temporary folder, removed in Dispose.
 */
using Kelvane.Content.Levels;
using Kelvane.Content.Ride;
using Kelvane.Game.Formats;
using Kelvane.Game.Services.Online;

namespace Kelvane.Content.Tests.Ride;

/// <summary>
/// A run downloaded from a board is ridden here before it is raced: the genuine run is kept in
/// the cache, and every edited one is refused with its reason and never kept.
/// </summary>
public sealed class RunVerifierTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("trialridge-runcache-").FullName;
    private readonly RunVerifier _verifier = new(LevelTemplates.BuiltIn, null);

    // Level 2's recorded run cut at its finish, as the game records a player's run.
    private static readonly Lazy<string> Finished = new(() =>
    {
        var run = RecordedRuns.Load(2);
        // This first ride only finds out how many frames the bike needs to the finish.
        int frames = new HeadlessRide().Ride(run).Frames;
        var cut = new Replay { Level = run.Level, Dt = run.Dt, Time = run.Time, Hash = run.Hash };
        // Each segment gets at most the frames still left: with a finish at 120, segments of 100
        // and 50 become 100 and 20, and later ones 0.
        foreach (var s in run.Segments) cut.Add(Math.Min(s.Frames, frames - cut.TotalFrames), s.Controls);
        return cut.ToText();
    });

    /// <summary>
    /// A new object on each call, so one test's edits can't reach another's run.
    /// </summary>
    private static Replay Genuine() => Replay.Parse(Finished.Value, "level2.replay");

    private static byte[] Bytes(Replay r) => System.Text.Encoding.UTF8.GetBytes(r.ToText());

    /// <summary>
    /// The edit to make, as named in the switch below, and a part of the reason expected for it.
    /// </summary>
    public static TheoryData<string, string> Forgeries => new()
    {
        { "input", "ridden here, it" },
        { "time", "finishes in another time" },
        { "hash", "another state than its hash says" },
        { "level", "not of level 2" },
        { "dt", "1/60 s" },
        { "frames", "do not give the board's time" },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void An_edited_run_is_refused_with_its_reason_and_not_kept(string edit, string reason)
    {
        var cache = new RunCache(_folder, _verifier.Verify);
        var run = Genuine();
        // Taken before the edit, so the board's time is that of the genuine run.
        int boardMs = Kelvane.Game.Ride.BestRuns.ExactMs(run);
        switch (edit)
        {
            case "input":
                // The first second's gas let go: the same frame count, another ride.
                var first = run.Segments[0];
                run.Segments[0] = first with { Controls = RideControls.None };
                break;
            case "time": run.Time += 1; break;
            case "hash": run.Hash ^= 1; break;
            case "level": run.Level = 1; break;
            case "dt": run.Dt = 1f / 30f; break;
            // The one case that leaves the run alone and changes what the board claims, by 100 ms.
            case "frames": boardMs -= 100; break;
        }
        // The hash is always level 2's, which is how a run relabelled as level 1 gives itself
        // away.
        var (kept, problem) = cache.Accept("77", Bytes(run), _verifier.BuiltInHash(2)!, boardMs);
        Assert.Null(kept);
        Assert.Contains(reason, problem);
        Assert.Null(cache.Get("77"));
    }

    [Fact]
    public void The_genuine_run_is_kept_and_a_run_id_that_names_a_path_is_refused()
    {
        var cache = new RunCache(_folder, _verifier.Verify);
        var run = Genuine();
        string hash = _verifier.BuiltInHash(2)!;
        var (kept, problem) = cache.Accept("77", Bytes(run), hash, Kelvane.Game.Ride.BestRuns.ExactMs(run));
        Assert.Null(problem);
        Assert.Equal(run.ToText(), kept!.ToText());
        Assert.Equal(run.ToText(), cache.Get("77")!.ToText());

        Assert.Equal("the run's id is not a plain token", cache.Accept("../prefs", Bytes(run), hash, 0).Problem);
        Assert.Equal("the level is not on this machine", cache.Accept("78", Bytes(run), new string('0', 64), 0).Problem);
        // Three calls to Accept, one file: the two refused runs left nothing in the folder.
        Assert.Single(Directory.GetFiles(Path.Combine(_folder, "online", "runs")));
    }

    [Fact]
    public void A_run_on_a_downloaded_shared_level_is_ridden_on_that_file()
    {
        // The same course under another name: another file, another content hash.
        string shared = Path.Combine(_folder, "packs", "shared");
        Directory.CreateDirectory(shared);
        // Only the name changes, so level 2's run still fits the course while the file's hash is a
        // new one.
        string text = File.ReadAllText(LevelTemplates.LevelPath(2)).Replace("\nname ", "\nname Shared copy of ", StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(shared, "shared-0123456789abcdef.txt"), text);
        // Hashes the same UTF-8 bytes that WriteAllText put in the file, as it writes no byte
        // order mark.
        string hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text)));
        var verifier = new RunVerifier(LevelTemplates.BuiltIn, shared);
        // If the hashes were equal, the built-in level could answer for the shared one and the
        // test would prove nothing.
        Assert.NotEqual(verifier.BuiltInHash(2), hash);

        Assert.Null(verifier.Verify(Genuine(), hash));
        var edited = Genuine();
        edited.Hash ^= 1;
        Assert.Equal("ridden here, it ends in another state than its hash says", verifier.Verify(edited, hash));
    }

    public void Dispose()
    {
        // A file still in use must not fail a test that has passed, so an IOException here is
        // dropped.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
