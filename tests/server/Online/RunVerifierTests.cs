/*
 * Calls RunVerifier.Verify directly, without a server: given a known level, a replay and a claimed
 * time in milliseconds, it returns a verdict with either the accepted time or a reason. Recorded
 * runs must pass, and each row of the forgery table makes one change to a recorded run, claim or
 * level and expects one reason. Rebuild makes the copies whose existing segments change; the other
 * cases alter the loaded run itself. The last test covers CanonicalHash, which identifies a run by
 * its frames.
 */
using Kelvane.Content.Levels;
using Kelvane.Game.Formats;
using Kelvane.Game.Ride;
using Kelvane.Server.Online;

namespace Kelvane.Server.Tests.Online;

/// <summary>Runs ridden again: the recorded runs pass, and each kind of forged run is refused with its reason.</summary>
public sealed class RunVerifierTests
{
    private static KnownLevel BuiltIn(int place) =>
        new(LevelLibrary.HashOf(File.ReadAllBytes(LevelTemplates.LevelPath(place))), LevelLibrary.BuiltInPack, place, LevelTemplates.Load(place));

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_recorded_run_is_accepted_with_its_exact_time(int level)
    {
        var run = FinishedRuns.Load(level);
        var verdict = RunVerifier.Verify(BuiltIn(level), run, BestRuns.ExactMs(run));
        Assert.True(verdict.Accepted, verdict.Message);
        Assert.Equal(BestRuns.ExactMs(run), verdict.TimeMs);
    }

    /// <summary>
    /// The second column is matched word for word by the switch in the test. A label with no case
    /// there would leave the run untouched, and the test would fail because the run is accepted.
    /// </summary>
    public static TheoryData<string, string> Forgeries => new()
    {
        { "time_edited", "claim a millisecond less" },
        { "time_edited", "time line a second less" },
        { "input_edited", "gas held 30 frames longer at the start" },
        { "input_edited", "last frame dropped" },
        { "input_edited", "a frame added past the finish" },
        { "level_swapped", "level 1's run on level 2" },
        { "hash_forged", "hash line changed" },
        { "hash_forged", "no hash line" },
        { "wrong_dt", "frame time 1/50 s" },
        { "too_long", "eleven minutes of frames" },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void A_forged_run_is_refused_with_its_reason(string reason, string forgery)
    {
        var run = FinishedRuns.Load(1);
        var level = BuiltIn(1);
        // Taken before the change. Cases that alter frames or frame time compute it again, so the
        // claim agrees with the altered replay and cannot itself be the cause of the refusal.
        int claimed = BestRuns.ExactMs(run);
        switch (forgery)
        {
            case "claim a millisecond less": claimed -= 1; break;
            case "time line a second less": run.Time -= 1; break;
            case "gas held 30 frames longer at the start":
                run = Rebuild(run, segments => segments[0] = segments[0] with { Frames = segments[0].Frames + 30 });
                claimed = BestRuns.ExactMs(run);
                break;
            case "last frame dropped":
                run = Rebuild(run, segments => segments[^1] = segments[^1] with { Frames = segments[^1].Frames - 1 });
                claimed = BestRuns.ExactMs(run);
                break;
            case "a frame added past the finish":
                run.Add(1, RideControls.None);
                claimed = BestRuns.ExactMs(run);
                break;
            case "level 1's run on level 2": level = BuiltIn(2); break;
            // Flipping the lowest bit always gives a different hash.
            case "hash line changed": run.Hash ^= 1; break;
            case "no hash line": run.Hash = null; break;
            case "frame time 1/50 s":
                run.Dt = 1f / 50f;
                claimed = BestRuns.ExactMs(run);
                break;
            case "eleven minutes of frames":
                // 60 × 60 × 11 is 39600 frames, eleven minutes at 60 a second, on top of the
                // recorded ride.
                run.Add(60 * 60 * 11, RideControls.None);
                claimed = BestRuns.ExactMs(run);
                break;
        }
        var verdict = RunVerifier.Verify(level, run, claimed);
        Assert.False(verdict.Accepted, forgery);
        Assert.Equal(reason, verdict.Reason);
        Assert.False(string.IsNullOrEmpty(verdict.Message));
    }

    [Fact]
    public void The_same_frames_are_the_same_run_whatever_the_comments_and_level_line()
    {
        var run = FinishedRuns.Load(1);
        // Every line gains spaces and a comment, and the level number changes, while the frames
        // stay as they were.
        var text = run.ToText().Replace("\n", "   # spaced\n", StringComparison.Ordinal).Replace("level 1", "level 5", StringComparison.Ordinal);
        Assert.Equal(RunVerifier.CanonicalHash(run), RunVerifier.CanonicalHash(Replay.Parse(text, "copy.replay")));
        run.Add(1, RideControls.Gas);
        Assert.NotEqual(RunVerifier.CanonicalHash(Replay.Parse(text, "copy.replay")), RunVerifier.CanonicalHash(run));
    }

    /// <summary>
    /// Works on a copy of the segment list and leaves the given run alone. Time and hash are
    /// carried over unchanged, so the copy still states the recorded result for frames that no
    /// longer produce it.
    /// </summary>
    private static Replay Rebuild(Replay run, Action<List<Replay.Segment>> change)
    {
        var segments = run.Segments.ToList();
        change(segments);
        var copy = new Replay { Level = run.Level, Dt = run.Dt, Time = run.Time, Hash = run.Hash };
        foreach (var s in segments) copy.Add(s.Frames, s.Controls);
        return copy;
    }
}
