/*
 * Checks what is left in the settings store after the program is stopped abruptly or finds its
 * file linked elsewhere, using the program's --save-soak mode, whose output names the wins it has
 * saved. The kill test reads those lines, kills the process, then opens the store in the test's
 * own process and compares. Its hundred rounds share one folder and one table of reported times,
 * so a later round also catches the loss of an earlier round's win.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Kelvane.Content;
using Kelvane.Content.Levels;
using Kelvane.Platform;

namespace Kelvane.Desktop.Tests.EndToEnd;

/// <summary>The real program killed with SIGKILL while it saves wins: every win it reported as saved is still stored.</summary>
public sealed class SaveDurabilityTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("trialridge-kill-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public void Killing_the_program_during_saves_loses_at_most_the_win_being_saved()
    {
        // The fixed seed repeats the same line counts and spin lengths on each run, though where a
        // kill lands within a save still depends on timing.
        var rng = new Random(11);
        // Indexed by level number, with 0 meaning that no win has been reported for that level
        // yet.
        var best = new int[LevelTemplates.LevelCount + 1];
        var saved = new Regex(@"^saved (\d) (\d+)$");
        for (int round = 0; round < 100; round++)
        {
            var psi = ProgramRunner.StartInfo($"--data-dir \"{_folder}\" --save-soak 100000");
            psi.RedirectStandardOutput = true;
            psi.RedirectStandardError = true;
            psi.UseShellExecute = false;
            using var p = Process.Start(psi)!;
            // Standard error is drained and thrown away; left unread, a full pipe could block the
            // program and the loop below would hang.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            int killAfter = rng.Next(1, 40);
            for (int lines = 0; lines < killAfter;)
            {
                var line = p.StandardOutput.ReadLine();
                Assert.True(line != null, $"round {round}: the program ended early");
                var m = saved.Match(line!);
                // Other output is skipped without being counted, so the kill comes after killAfter
                // reported wins, not lines. "saved 3 41" is level 3 with time 41.
                if (!m.Success) continue;
                int level = int.Parse(m.Groups[1].Value), time = int.Parse(m.Groups[2].Value);
                best[level] = time;
                lines++;
            }
            // Somewhere inside the next saves, not only between them.
            if (rng.Next(2) == 0) Thread.SpinWait(rng.Next(1, 200_000));
            p.Kill();
            // The process must be gone before the store is opened, or the test could read a file
            // that is still being written.
            p.WaitForExit();

            using var store = PrefsStore.Open(Path.Combine(_folder, Prefs.FileName));
            Assert.Empty(Directory.GetFiles(_folder, "*.corrupt-*"));
            // One field per level, separated by bars: level 1 is field 0.
            var stored = store.GetString("levelScoreString").Split('|');
            Assert.Equal(LevelTemplates.LevelCount, stored.Length);
            for (int level = 1; level <= LevelTemplates.LevelCount; level++)
            {
                if (best[level] == 0) continue;
                int have = int.Parse(stored[level - 1]);
                // A lower time is accepted because a win can be stored before its line is read.
                // With 41 reported, 41 or 40 passes, while 0 or 42 means a reported win was lost.
                Assert.True(have > 0 && have <= best[level], $"round {round}: level {level} stored {have}, reported saved {best[level]}");
            }
        }
    }

    [SkippableFact]
    public void A_settings_file_linked_out_of_the_data_folder_is_left_alone_and_no_win_is_said_saved()
    {
        Skip.If(OperatingSystem.IsWindows(), "skipped: symbolic links need no privilege only off Windows");
        string data = Path.Combine(_folder, "data"), outside = Path.Combine(_folder, "elsewhere.db");
        Directory.CreateDirectory(data);
        File.WriteAllText(outside, "someone else's file");
        File.CreateSymbolicLink(Path.Combine(data, "prefs.db"), outside);

        // The link stands where the program expects its settings, so a write that followed it
        // would change the outside file, whose text is compared at the end.
        var (code, log) = ProgramRunner.Run($"--data-dir \"{data}\" --save-soak 3");

        Assert.True(code == 1, log);
        Assert.DoesNotContain("saved 1", log);
        Assert.Contains("cannot be saved", log);
        Assert.Equal("someone else's file", File.ReadAllText(outside));
    }
}
