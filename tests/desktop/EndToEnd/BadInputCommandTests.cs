using Kelvane.Content;
using Kelvane.Content.Levels;

namespace Kelvane.Desktop.Tests.EndToEnd;

/// <summary>Files the headless ride is given that it must refuse with one line and exit 2, without hanging.</summary>
public class BadInputCommandTests
{
    [Fact]
    public void A_replay_of_another_level_is_refused()
    {
        var (code, log) = ProgramRunner.Run($"--headless --level 5 --replay \"{LevelTemplates.ReplayPath(3)}\"");

        Assert.Equal(2, code);
        Assert.Contains("level3.replay is a run of level 3, not of level 5", log);
    }

    [SkippableFact]
    public void A_device_a_pipe_or_a_folder_given_as_replay_is_refused_at_once()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "skipped: needs Linux's /dev/zero and mkfifo");
        string dir = Path.Combine(Path.GetTempPath(), $"trialridge-special-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            string fifo = Path.Combine(dir, "run.replay");
            System.Diagnostics.Process.Start("mkfifo", fifo).WaitForExit();
            foreach (var (path, problem) in new[] { ("/dev/zero", "not a regular file"), (fifo, "not a regular file"), (dir, "--replay: ") })
            {
                var (code, log) = ProgramRunner.Run($"--headless --level 1 --replay \"{path}\"");
                Assert.True(code == 2, log);
                Assert.Contains(problem, log);
                Assert.DoesNotContain("   at ", log);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_report_that_cannot_be_written_fails_the_run_and_leaves_no_file()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"trialridge-missing-{Guid.NewGuid():N}");
        var (code, log) = ProgramRunner.Run($"--headless --level 1 --replay \"{LevelTemplates.ReplayPath(1)}\" --report \"{dir}/r.json\"");

        Assert.Equal(1, code);
        Assert.Contains("--report: cannot write", log);
        Assert.False(Directory.Exists(dir));
    }
}
