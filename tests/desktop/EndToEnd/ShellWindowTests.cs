/*
 * Drives the program in a real X window with xdotool and judges it by its log and exit code.
 * Session starts a process, waits for the menu, hands over to the test's own clicks, then leaves
 * with Esc and returns what was logged. Sessions within one test share a data directory, so
 * progress saved by the first is there for the second. Dispose deletes it afterwards.
 */
using System.Diagnostics;
using System.Text;

namespace Kelvane.Desktop.Tests.EndToEnd;

/// <summary>The game from its menu in a real window, clicked through as a player would, and its progress across two runs.</summary>
[Collection(SharedStaticsCollection.Name)]
public sealed class ShellWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("trialridge-shell-e2e-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The play callback runs once the window has focus and the log shows the menu. At most four
    /// Esc taps follow, so play may stop no more than three pages away from the menu.
    /// </summary>
    private (string Log, int Code) Session(Action<Process, string, StringBuilder> play)
    {
        var log = new StringBuilder();
        using var p = ProgramRunner.Start($"--data-dir \"{_dir}\"", log);
        try
        {
            string window = ProgramRunner.WaitForWindow(p);
            WindowGameTests.FocusWindow(window);
            Assert.True(ProgramRunner.WaitFor(log, "page MenuPage", 20, p), log.ToString());
            play(p, window, log);
            // Esc goes back one page at a time; from the menu it ends the program.
            for (int i = 0; i < 4 && !p.HasExited; i++)
            {
                ProgramRunner.Tap(window, "Escape");
                p.WaitForExit(2_000);
            }
            Assert.True(p.WaitForExit(15_000), "Esc did not end the program");
            // The overload without a timeout also waits for redirected output to be read to its
            // end, which the timed one does not. The tests need the closing "quit on" line in the
            // log.
            p.WaitForExit();
            lock (log) return (log.ToString(), p.ExitCode);
        }
        finally
        {
            // Still running here means an assertion or a skip threw on the way.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
    }

    [SkippableFact]
    public void Menu_to_a_won_first_level_by_clicking_and_the_progress_is_there_at_the_next_start()
    {
        Skip.If(!ProgramRunner.HasDisplay, "skipped: no DISPLAY (start Xvfb to run the window tests)");
        Skip.If(ProgramRunner.Which("xdotool") == null, "skipped: xdotool not installed");

        var (first, code) = Session((p, window, log) =>
        {
            ProgramRunner.Click(window, 600, 345);
            Assert.True(ProgramRunner.WaitFor(log, "page LevelPage", 10, p), log.ToString());
            ProgramRunner.Click(window, 156, 160);
            Assert.True(ProgramRunner.WaitFor(log, "page MainPage", 10, p), log.ToString());
            // Level 1 is ridden on full gas.
            ProgramRunner.Xdotool("keydown Up");
            // Asserted only after the keyup: the X server holds the key down until then, even for
            // later tests.
            bool won = ProgramRunner.WaitFor(log, "page WinPage", 60, p);
            ProgramRunner.Xdotool("keyup Up");
            Assert.True(won, log.ToString());
        });
        Assert.Equal(0, code);
        Assert.Matches(@"quit on MenuPage .*unlocked 2, best times [1-9]\d*\|0\|0", first);

        var (second, code2) = Session((_, _, _) => { });
        Assert.Equal(0, code2);
        // Takes all three times as one text, such as 2315|0|0, which the second run must log
        // unchanged.
        string best = System.Text.RegularExpressions.Regex.Match(first, @"best times (\S+)").Groups[1].Value;
        Assert.Contains($"quit on MenuPage", second);
        Assert.Contains($"unlocked 2, best times {best}", second);
    }

    [SkippableFact]
    public void A_click_shorter_than_a_frame_presses_the_page_button_under_it()
    {
        Skip.If(!ProgramRunner.HasDisplay, "skipped: no DISPLAY (start Xvfb to run the window tests)");
        Skip.If(ProgramRunner.Which("xdotool") == null, "skipped: xdotool not installed");

        var (log, code) = Session((p, window, log) =>
        {
            Skip.If(!ProgramRunner.Logged(log, "Clicks: read from the X server"), "skipped: no XInput 2.1 on this display, clicks are read once a frame");
            ProgramRunner.Xdotool($"mousemove --window {window} 600 345");
            Thread.Sleep(100);
            // Press and release in one go, microseconds apart: between two frames whatever the frame rate.
            ProgramRunner.Xdotool("click 1");
            Assert.True(ProgramRunner.WaitFor(log, "page LevelPage", 10, p), log.ToString());
        });
        Assert.Equal(0, code);
    }
}
