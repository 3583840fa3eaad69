/*
 * Feeds level files to the program in two ways, the check command and a headless ride with
 * --level-file, and reads the exit code and the messages. Good files are the built-in levels or
 * copies of them; bad ones are written by Write into a temporary directory that Dispose removes.
 * Problems are expected as file:line:column, or file:line for an unknown field.
 */
using Kelvane.Content;
using Kelvane.Content.Levels;
using Kelvane.Game.Formats;

namespace Kelvane.Desktop.Tests.EndToEnd;

/// <summary>`check FILE...` and `--level-file` through the real program.</summary>
public sealed class LevelFileCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("trialridge-levels-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private string Write(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Check_passes_good_files_and_names_every_problem_of_a_bad_one_with_exit_2()
    {
        var good = LevelTemplates.LevelPath(3);
        var (code, log) = ProgramRunner.Run($"check \"{good}\" \"{LevelTemplates.LevelPath(1)}\"");
        Assert.True(code == 0, log);
        Assert.Contains($"{good}: ok", log);

        var bad = Write("mine.txt", "level 1\ntheme meadow\nfinish 3000\npoly 0,415 3524,415 3524,700 0,700\nspeed 3\n");
        (code, log) = ProgramRunner.Run($"check \"{good}\" \"{bad}\"");
        // One bad file is enough for exit 2, even with a good one listed before it.
        Assert.Equal(2, code);
        Assert.Contains("mine.txt:4:30: polygon is open", log);
        Assert.Contains("mine.txt:5: unknown field 'speed'", log);
        Assert.Contains("1 of 2 level files with problems", log);
        // "   at " is how .NET begins a stack trace line, so a crash report can't pass for a
        // proper message.
        Assert.DoesNotContain("   at ", log);

        (code, log) = ProgramRunner.Run("check");
        Assert.Equal(2, code);
        Assert.Contains("usage: check FILE...", log);
    }

    [Fact]
    public void Level_file_rides_a_file_at_its_number_and_refuses_a_bad_one()
    {
        // Level 1 copied under another name rides as level 1 does with level 1's run.
        var copy = Write("copy.txt", File.ReadAllText(LevelTemplates.LevelPath(1)));
        var run = RecordedRunTime(1);
        var (code, log) = ProgramRunner.Run($"--headless --level-file \"{copy}\" --replay \"{LevelTemplates.ReplayPath(1)}\"");
        Assert.True(code == 0, log);
        Assert.Contains($"level 1: finished, time {run} s", log);

        // Number 9: beyond the built-in levels, 7048 px long; gas alone rides to its finish.
        var nine = Write("nine.txt", "level 9\ntheme snow\nfinish 6500\npoly 0,415 7048,415 7048,700 0,700 0,415\n");
        (code, log) = ProgramRunner.Run($"--headless --level-file \"{nine}\" --time-limit 3");
        // This polygon does return to 0,415, so the file loads, and exit 4 shows that a level
        // number above 8 is accepted from a file.
        Assert.True(code == 4, log); // no input: it stands still
        Assert.Contains("level 9: time limit", log);

        var bad = Write("bad.txt", "level 1\ntheme lava\n");
        (code, log) = ProgramRunner.Run($"--headless --level-file \"{bad}\"");
        Assert.Equal(2, code);
        // Column 7 is where "lava" starts, after "theme ".
        Assert.Contains("--level-file: bad.txt:2:7: unknown theme 'lava'", log);
        (code, log) = ProgramRunner.Run($"--headless --level-file \"{copy}\" --level 2");
        // The copy is valid by itself; the clash is that its own level line already gives the
        // number.
        Assert.Equal(2, code);
        Assert.Contains("leave out --level", log);
    }

    private static int RecordedRunTime(int level) => Replay.Load(LevelTemplates.ReplayPath(level)).Time;
}
