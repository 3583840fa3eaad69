/*
 * Starts the program from its command line without a window and checks what a calling script
 * relies on: the exit code, the printed line and the JSON report. The codes seen here are 0 for a
 * finish, 2 for bad arguments or a malformed replay, 3 for a crash, 4 for the time limit and 6 for
 * a failed verification. Tests that need a file of their own give it a fresh Guid name in the temp
 * directory and delete it in a finally block, so parallel or repeated runs don't collide.
 */
using Kelvane.Content;
using Kelvane.Content.Levels;
using Kelvane.Game;
using Kelvane.Game.Formats;
using Kelvane.Game.Ride;
using Kelvane.Testing;

namespace Kelvane.Desktop.Tests.EndToEnd;

/// <summary>The program's headless ride, as a player or a script starts it from a shell.</summary>
public class HeadlessCommandTests
{
    /// <summary>
    /// Expected time and hash come from the replay file itself, so recording the run again needs no
    /// edit here, while the position ranges further down are tied to level 1's finish.
    /// </summary>
    [Fact]
    public void A_recorded_run_finishes_with_its_recorded_time_and_reports_it()
    {
        var replayPath = LevelTemplates.ReplayPath(1);
        var replay = Replay.Load(replayPath);
        string report = Path.Combine(Path.GetTempPath(), $"trialridge-report-{Guid.NewGuid():N}.json");
        try
        {
            // With --verify, exit 0 means more than a finish: a wrong recorded time or hash would
            // end in 6.
            var (code, log) = ProgramRunner.Run($"--headless --level 1 --replay \"{replayPath}\" --report \"{report}\" --verify");

            Assert.True(code == 0, log);
            Assert.Contains($"level 1: finished, time {replay.Time} s", log);
            var r = RideReport.Read(report);
            // The report holds the hash as text, so the recorded number goes through the same
            // formatter before comparing. A replay without a hash line would throw at Hash!.Value.
            Assert.Equal(("finished", replay.Time, Fnv1a.Format(replay.Hash!.Value)), (r.Outcome, r.LevelTime, r.StateHash));
            Assert.True(r.Frames > 0 && r.Steps > 0);
            // Where the bike is, in the level and on the 800 × 480 game screen, as the window reports it.
            Assert.InRange(r.BikeX, 3000, 3600);
            Assert.InRange(r.BikeY, 0, 470);
            Assert.NotEqual(350, r.BikeY);
            foreach (var (x, y) in new[] { (r.BikeScreenX, r.BikeScreenY), (r.BackWheelScreen[0], r.BackWheelScreen[1]), (r.FrontWheelScreen[0], r.FrontWheelScreen[1]) })
            {
                Assert.InRange(x, 0, 800);
                Assert.InRange(y, 0, 480);
            }
            // Screen x grows to the right, so this says the bike ends the ride facing the finish,
            // not flipped over.
            Assert.True(r.FrontWheelScreen[0] > r.BackWheelScreen[0]);
        }
        finally
        {
            // File.Delete does nothing when the file is missing, so a run that failed before
            // writing its report still shows its own assertion message.
            File.Delete(report);
        }
    }

    /// <summary>
    /// Levels 0 and 9 sit just outside the accepted 1 to 8. The last case is valid except that
    /// --verify has no replay to check.
    /// </summary>
    [Theory]
    [InlineData("--headless --level 0", "--level must be a whole number from 1 to 8, not '0'.")]
    [InlineData("--headless --level 9", "--level must be a whole number from 1 to 8, not '9'.")]
    [InlineData("--headless --level abc", "--level must be a whole number from 1 to 8, not 'abc'.")]
    [InlineData("--headless --time-limit -5", "--time-limit must be a number of seconds above 0 and at most 3600, not '-5'.")]
    [InlineData("--headless --width 5", "--width must be a whole number from 160 to 7680, not '5'.")]
    [InlineData("--headless --replay /no/such/file.replay", "--replay: file not found: /no/such/file.replay")]
    [InlineData("--headless --screenshot shot.png", "--screenshot needs the window")]
    [InlineData("--headless --level 1 --verify", "--verify checks a replay's recorded end")]
    public void Bad_arguments_fail_with_one_line_that_names_them(string args, string message)
    {
        var (code, log) = ProgramRunner.Run(args);

        Assert.Equal(2, code);
        Assert.StartsWith(message, log.Trim());
        // One line exactly: a usage text or stack trace printed after the message would split into
        // more entries and fail.
        Assert.Single(log.Trim().Split('\n'));
    }

    /// <summary>
    /// Holding U and L for 900 frames crashes the bike. The second replay has no input lines, so
    /// the bike never finishes and the 2 s limit ends the ride.
    /// </summary>
    [Theory]
    [InlineData("level 1\n900 UL\n", "", 3, "crashed")]
    [InlineData("level 1\n", "--time-limit 2", 4, "time limit")]
    public void The_exit_code_tells_the_outcome(string replayText, string extra, int expectedCode, string outcome)
    {
        string path = Path.Combine(Path.GetTempPath(), $"outcome-{Guid.NewGuid():N}.replay");
        File.WriteAllText(path, replayText);
        try
        {
            var (code, log) = ProgramRunner.Run($"--headless --replay \"{path}\" {extra}");

            Assert.True(code == expectedCode, log);
            // The colon and comma pin the outcome's place in the result line, as in "level 1:
            // crashed,", so the word appearing elsewhere doesn't pass.
            Assert.Contains($": {outcome},", log);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [MemberData(nameof(RecordedRuns.Levels), MemberType = typeof(RecordedRuns))]
    public void Every_recorded_run_verifies_through_the_program(int level)
    {
        var (code, log) = ProgramRunner.Run($"--headless --replay \"{LevelTemplates.ReplayPath(level)}\" --verify");
        Assert.True(code == 0, log);
    }

    /// <summary>
    /// Each case spoils one recorded value of a good run, so the ride itself still finishes and
    /// only the comparison can fail.
    /// </summary>
    [Theory]
    [InlineData("time", "time 99", "recorded time 99 s, but the ride finished in")]
    [InlineData("hash", "hash 0123456789abcdef", "recorded hash 0123456789abcdef, but the ride ended in state")]
    [InlineData("hash", "", "no 'hash' line to verify the ride against")]
    public void Verify_fails_a_replay_whose_recorded_end_is_wrong_with_exit_6(string field, string line, string message)
    {
        string path = Path.Combine(Path.GetTempPath(), $"verify-{Guid.NewGuid():N}.replay");
        // The space after the field name keeps the match to that whole field. For "time" the
        // recorded line becomes "time 99"; an empty replacement leaves a blank line, which must
        // read as no hash at all.
        var lines = File.ReadAllLines(LevelTemplates.ReplayPath(1)).Select(l => l.StartsWith(field + " ", StringComparison.Ordinal) ? line : l);
        File.WriteAllLines(path, lines);
        try
        {
            var (code, log) = ProgramRunner.Run($"--headless --replay \"{path}\" --verify");
            Assert.True(code == 6, log);
            Assert.Contains($"{path}: {message}", log);
            // Without --verify the same run is just a finish.
            Assert.Equal(0, ProgramRunner.Run($"--headless --replay \"{path}\"").Code);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Help_lists_the_exit_codes()
    {
        var (code, log) = ProgramRunner.Run("--help");

        Assert.Equal(0, code);
        Assert.Contains("3  the ride crashed", log);
    }

    [Fact]
    public void A_malformed_replay_names_the_file_and_the_problem()
    {
        // U is a known control, so in "30 UX" the X alone is at fault.
        string path = Path.Combine(Path.GetTempPath(), $"bad-{Guid.NewGuid():N}.replay");
        File.WriteAllText(path, "level 1\ndt 0.0166667\n30 UX\n");
        try
        {
            var (code, log) = ProgramRunner.Run($"--headless --replay \"{path}\"");

            Assert.Equal(2, code);
            Assert.Contains(Path.GetFileName(path), log);
            Assert.Contains("unknown control", log);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
