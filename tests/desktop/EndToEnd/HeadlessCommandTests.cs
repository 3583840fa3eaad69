using Kelvane.Content;

namespace Kelvane.Desktop.Tests.EndToEnd;

/// <summary>The program's headless ride, as a player or a script starts it from a shell.</summary>
public class HeadlessCommandTests
{
    [Fact]
    public void A_recorded_run_finishes_with_its_recorded_time_and_reports_it()
    {
        var replayPath = LevelTemplates.ReplayPath(1);
        var replay = Replay.Load(replayPath);
        string report = Path.Combine(Path.GetTempPath(), $"trialridge-report-{Guid.NewGuid():N}.json");
        try
        {
            var (code, log) = ProgramRunner.Run($"--headless --level 1 --replay \"{replayPath}\" --report \"{report}\"");

            Assert.True(code == 0, log);
            Assert.Contains($"level 1: finished, time {replay.Time} s", log);
            var r = RideReport.Read(report);
            Assert.Equal(("finished", replay.Time), (r.Outcome, r.LevelTime));
            Assert.True(r.Frames > 0 && r.Steps > 0);
        }
        finally
        {
            File.Delete(report);
        }
    }

    [Theory]
    [InlineData("--headless --level 0", "--level must be 1 or more")]
    [InlineData("--headless --level 12", "--level must be between 1 and 8")]
    [InlineData("--headless --replay /no/such/file.replay", "not found")]
    [InlineData("--headless --width 5", "--width must be between")]
    public void Bad_arguments_fail_with_a_message_that_names_them(string args, string message)
    {
        var (code, log) = ProgramRunner.Run(args);

        Assert.Equal(2, code);
        Assert.Contains(message, log);
    }

    [Fact]
    public void A_malformed_replay_names_the_file_and_the_problem()
    {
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
