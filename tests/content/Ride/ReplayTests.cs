/*
 * Checks recorded runs both as rides and as text. The ride tests expand a replay into one control
 * per frame, feed it to a HeadlessRide and compare the end with the time and hash stored in the
 * replay, so a change in the physics or the stepping shows up here. The text tests parse and write
 * replays and pin down the error messages, limits and line numbers. One test also holds the level
 * table in the docs to the recorded times.
 */
using Kelvane.Content.Levels;
using Kelvane.Content.Ride;
using Kelvane.Game;
using Kelvane.Game.Formats;
using Kelvane.Game.Ride;
using Kelvane.Testing;

namespace Kelvane.Content.Tests.Ride;

public class ReplayTests
{
    [Theory]
    [MemberData(nameof(RecordedRuns.Levels), MemberType = typeof(RecordedRuns))]
    public void Recorded_run_finishes_in_its_par_and_final_state_as_a_person_would_ride_it(int level)
    {
        var replay = RecordedRuns.Load(level);
        Assert.Equal(level, replay.Level);
        var limits = HumanLimits.Default;
        // Null means that no hold is too short for a person to have made it.
        Assert.Null(limits.ShortestHoldProblem(replay));

        var controls = replay.Expand();
        // Keeps the first frame at which the bike folds; -1 means it never did.
        int foldedAt = -1, frame = 0;
        float tilt = 0;
        // Two seconds are added to the recording's length, with no controls held, so a bike that
        // coasts over the line can still finish.
        var result = new HeadlessRide().Ride(level, f => f < controls.Length ? controls[f] : RideControls.None, replay.Dt,
            replay.TotalFrames * replay.Dt + 2, page =>
            {
                var s = page.bikeSync!;
                if (foldedAt < 0 && MainPage.IsFolded(s.pBWheel!.pos, s.pFWheel!.pos, s.pBody!.pos)) foldedAt = frame;
                // The largest turn to either side over the whole ride, unlike the finish check,
                // which looks only at the last pose.
                tilt = MathF.Max(tilt, MathF.Abs(s.mc_bike!.rotation));
                frame++;
                return true;
            });
        RecordedRuns.AssertRecordedEnd(replay, result.Finished, result.LevelTime, Fnv1a.Format(result.StateHash), result.ToString());
        Assert.True(foldedAt < 0, $"level {level}: the bike folds at frame {foldedAt}");
        Assert.True(result.UprightWithin(limits.UprightDegrees), $"level {level}: crosses the finish turned {result.Rotation:0} degrees");
        Assert.True(tilt <= limits.MaxTiltDegrees, $"level {level}: the bike turns {tilt:0} degrees on the way");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void Drawing_between_steps_leaves_the_ride_as_recorded(int level)
    {
        var replay = RecordedRuns.Load(level);
        var controls = replay.Expand();
        int frame = 0, blended = 0;
        var result = new HeadlessRide().Ride(level, f => f < controls.Length ? controls[f] : RideControls.None, replay.Dt,
            replay.TotalFrames * replay.Dt + 2, page =>
            {
                var body = page.bikeSync!.mc_bike!.sceneObject;
                // The pose the step left behind, kept to prove that drawing puts it back exactly.
                var (pos, turn) = (body.localPosition, body.rotation);
                var poses = body.Engine.DrawnPoses;
                // As a window would draw at a third of a tick past the engine's time, twice (a frame left as it was).
                for (int i = 0; i < 2; i++)
                {
                    // The draw time cycles through 0, 1/3 and 2/3 of a tick past the step. A draw
                    // counts only if the bike really moved, and both passes count, so one frame
                    // can add two.
                    if (poses.Apply(Platform.Time.time + replay.Dt * (frame % 3) / 3f) && body.localPosition != pos) blended++;
                    poses.Restore();
                }
                Assert.Equal(pos, body.localPosition);
                Assert.Equal(turn, body.rotation);
                frame++;
                return true;
            });
        // Without this the test would also pass if the poses were never blended and there was
        // nothing to restore.
        Assert.True(blended > frame / 2, $"level {level}: the bike was drawn off its step in {blended} of {frame} frames");
        // The end must match the recording to the hash, so a drawn pose that leaked into the
        // physics would be caught.
        RecordedRuns.AssertRecordedEnd(replay, result.Finished, result.LevelTime, Fnv1a.Format(result.StateHash), result.ToString());
    }

    [Fact]
    public void The_docs_level_table_gives_each_recorded_run_as_the_par()
    {
        string docs = File.ReadAllText(Path.Combine(RepoRoot(), "docs", "levels.md"));
        for (int level = 1; level <= LevelTemplates.LevelCount; level++)
        {
            int par = Replay.Load(LevelTemplates.ReplayPath(level)).Time;
            // The space after the number keeps level 1 from matching a row for level 10.
            var row = docs.Split('\n').FirstOrDefault(l => l.StartsWith($"| {level} ", StringComparison.Ordinal));
            Assert.True(row != null, $"docs/levels.md has no row for level {level}");
            var cells = row!.Split('|', StringSplitOptions.TrimEntries);
            // A row ends with a bar, so the split leaves an empty last cell: "| 1 | x | 11 |"
            // gives "", "1", "x", "11", "", and [^2] is the last column, 11.
            Assert.Equal(par.ToString(System.Globalization.CultureInfo.InvariantCulture), cells[^2]);
        }
    }

    [Fact]
    public void Hold_check_names_a_segment_shorter_than_the_limit_but_spares_the_last()
    {
        var r = new Replay { Level = 1 };
        r.Add(9, RideControls.Gas);
        r.Add(12, RideControls.Gas | RideControls.LeanBack);
        r.Add(2, RideControls.None);
        // The two-frame segment is last here, so it is spared; a recording may stop in the middle
        // of a hold.
        Assert.Null(HumanLimits.Default.ShortestHoldProblem(r));
        // Another segment makes the short one an inner one, and 2 frames at 1/60 s are the 0.033 s
        // in the message.
        r.Add(8, RideControls.Gas);
        Assert.StartsWith("segment 3 (-) is held 0.033 s", HumanLimits.Default.ShortestHoldProblem(r));
    }

    [Fact]
    public void Full_gas_alone_finishes_the_first_level()
    {
        var result = new HeadlessRide().Ride(1, _ => RideControls.Gas, 1f / 60f, 60);
        Assert.True(result.Finished, result.ToString());
    }

    [Fact]
    public void Without_input_the_bike_stands_at_the_start()
    {
        var result = new HeadlessRide().Ride(1, null, 5);
        Assert.False(result.Finished || result.Crashed);
        // 300 frames are five seconds at 60 a second: the ride ran its full time instead of ending
        // early.
        Assert.Equal(300, result.Frames);
        Assert.InRange(result.BodyX, 120, 140);
    }

    [Fact]
    public void Text_round_trip_and_errors_name_the_file()
    {
        var r = new Replay { Level = 3, Dt = 1f / 60f, Time = 11, Hash = 0x00c0ffee0000beefUL };
        r.Add(12, RideControls.Gas);
        // Repeats the controls of the segment before, so the two must come back as one of 24
        // frames: 24 + 5 + 7 = 36 frames in 3 segments.
        r.Add(12, RideControls.Gas);
        r.Add(5, RideControls.Gas | RideControls.LeanForward);
        r.Add(7, RideControls.None);
        var back = Replay.Parse(r.ToText(), "r.replay");
        Assert.Equal(3, back.Level);
        Assert.Equal(11, back.Time);
        Assert.Equal(r.Hash, back.Hash);
        // Exact equality, so the text has to carry the frame time without losing a bit.
        Assert.Equal(r.Dt, back.Dt);
        Assert.Equal(36, back.TotalFrames);
        Assert.Equal(3, back.Segments.Count);
        // U is accepted and X is not, so the error names the single letter and not the whole word.
        var e = Assert.Throws<FileFormatException>(() => Replay.Parse("level 1\n10 UX\n", "r.replay"));
        Assert.StartsWith("r.replay:2: unknown control 'X'", e.Message);
        e = Assert.Throws<FileFormatException>(() => Replay.Parse("level 1\nspeed 3\n", "r.replay"));
        Assert.StartsWith("r.replay:2: unknown field 'speed'", e.Message);
        // Too short, one digit too long (17), and the right length with a letter that is not hex.
        foreach (var bad in new[] { "beef", "00c0ffee0000beefa", "00c0ffee0000beeg" })
        {
            e = Assert.Throws<FileFormatException>(() => Replay.Parse($"level 1\nhash {bad}\n", "r.replay"));
            Assert.StartsWith($"r.replay:2: hash '{bad}' must be 16 hex digits", e.Message);
        }
    }

    /// <summary>
    /// The limit is on time: at 1/60 s, 3600 s are 216000 frames, so 216001 is one too many. The
    /// huge counts would overflow an int if they were multiplied or summed carelessly; they must be
    /// refused at their own line.
    /// </summary>
    [Theory]
    [InlineData("level 1\n2147483647 U\n", "r.replay:2: the frames run longer than 3600 s")]
    [InlineData("level 1\n2000000000 U\n2000000000 U\n", "r.replay:2: the frames run longer than 3600 s")]
    [InlineData("level 1\n216001 U\n", "r.replay:2: the frames run longer than 3600 s")]
    [InlineData("level 1\ndt 1e-6\n", "r.replay:2: dt '1e-6' must be a number of seconds from 0.001 to 0.1")]
    [InlineData("level 1\ndt 0.5\n", "r.replay:2: dt '0.5' must be")]
    [InlineData("level 1\ndt NaN\n", "r.replay:2: dt 'NaN' must be")]
    [InlineData("level 1\ndt 0.02\ndt 0.02\n", "r.replay:3: 'dt' given twice")]
    [InlineData("level 3\nlevel 4\n", "r.replay:2: 'level' given twice")]
    [InlineData("level 0\n", "r.replay:1: level 0 does not exist (levels 1 to 8)")]
    [InlineData("level 9\n", "r.replay:1: level 9 does not exist (levels 1 to 8)")]
    [InlineData("level 1\ntime 5\ntime 6\n", "r.replay:3: 'time' given twice")]
    [InlineData("level 1\ntime 99999\n", "r.replay:2: time 99999 is longer than 3600 s")]
    [InlineData("level 1\n24\u00a0U\n", "r.replay:2:3: U+00A0 is not a space this file takes")]
    public void Counts_frame_times_and_levels_are_range_checked(string text, string message)
    {
        // The level count passed in gives the upper bound that the level messages name.
        var e = Assert.Throws<FileFormatException>(() => Replay.Parse(text, "r.replay", LevelTemplates.LevelCount));
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void An_hour_of_frames_is_the_most_a_replay_holds()
    {
        // 360000 frames of 0.01 s come to exactly 3600 s, which is still accepted; the frame count
        // alone would be far over the limit at 1/60 s.
        var r = Replay.Parse("level 1\ndt 0.01\n360000 U\n", "r.replay");
        Assert.Equal(360000, r.Expand().Length);
    }

    /// <summary>
    /// Climbs from the test's output folder to the first folder that holds the solution file, and
    /// throws once it runs out of parents.
    /// </summary>
    internal static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "TrialRidge.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("no TrialRidge.slnx above the test folder");
    }
}
