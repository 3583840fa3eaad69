/*
 * Starts the real program with input it cannot use and checks its exit code and its log. The codes
 * tell the causes apart: 2 for a refused argument, 1 for a report that cannot be written, 7 for a
 * window that cannot open. ProgramRunner returns the code and the log together, and the log is
 * also searched for stack traces where a crash would be likely.
 */
using Kelvane.Content;
using Kelvane.Content.Levels;

namespace Kelvane.Desktop.Tests.EndToEnd;

/// <summary>Files the headless ride is given that it must refuse with one line and exit 2, without hanging.</summary>
public class BadInputCommandTests
{
    [Fact]
    public void A_replay_of_another_level_is_refused()
    {
        // The replay of level 3 is a valid file, so only the mismatch with --level 5 can cause the
        // refusal. The path is quoted in case it holds spaces.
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
            // /dev/zero never ends, and opening a pipe that has no writer blocks, so the kind of
            // file has to be checked before any reading. For the folder only the option's prefix
            // is compared.
            foreach (var (path, problem) in new[] { ("/dev/zero", "not a regular file"), (fifo, "not a regular file"), (dir, "--replay: ") })
            {
                var (code, log) = ProgramRunner.Run($"--headless --level 1 --replay \"{path}\"");
                Assert.True(code == 2, log);
                Assert.Contains(problem, log);
                // Lines of a .NET stack trace begin this way, so finding it would mean an
                // unhandled exception was printed.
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
        // The folder is never created, so the report has nowhere to go while the level and the
        // replay are both good.
        var (code, log) = ProgramRunner.Run($"--headless --level 1 --replay \"{LevelTemplates.ReplayPath(1)}\" --report \"{dir}/r.json\"");

        Assert.Equal(1, code);
        Assert.Contains("--report: cannot write", log);
        // The program must not create the missing folder on its own to make the path work.
        Assert.False(Directory.Exists(dir));
    }

    /// <summary>
    /// An empty value and a display number with no server behind it fail in different ways, and
    /// each has its own message.
    /// </summary>
    [SkippableTheory]
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":9871", "cannot open display :9871")]
    public void A_window_without_a_display_is_one_line_not_a_crash(string display, string problem)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "skipped: the display is X11's");
        Skip.If(File.Exists("/tmp/.X11-unix/X9871"), "skipped: a display :9871 exists here");
        string dir = Path.Combine(Path.GetTempPath(), $"trialridge-nodisplay-{Guid.NewGuid():N}");
        try
        {
            // DISPLAY is replaced for the started program only, so the test behaves the same on a
            // machine that has a screen.
            var (code, log) = ProgramRunner.Run($"--data-dir \"{dir}\" --frames 5", new Dictionary<string, string> { ["DISPLAY"] = display }, verbose: false);

            Assert.True(code == 7, log);
            Assert.Contains(problem, log);
            Assert.DoesNotContain("   at ", log);
        }
        finally
        {
            // The program may stop before it creates its data folder, and deleting a missing
            // folder throws.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
