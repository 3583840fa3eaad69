/*
 * Runs the real program in a window, steered by a session script, then judges it by its exit code,
 * report, screenshot, console and log file. Each test writes its script into the class's temporary
 * directory, which also serves as the program's data directory, so settings and logs stay apart
 * from the player's own. xUnit builds a new instance per test, so neither test sees the other's
 * files, and Dispose removes the directory afterwards.
 */
using System.Text.Json;
using Kelvane.Platform;

namespace Kelvane.Desktop.Tests.EndToEnd;

/// <summary>The game answering a player in a real window: the locked level's notice, and a console that stays quiet.</summary>
[Collection(SharedStaticsCollection.Name)]
public sealed class FeedbackWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("trialridge-feedback-e2e-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private sealed record Thumb(int Level, bool Unlocked);

    /// <summary>
    /// Properties are matched to the JSON by exact name, and fields not listed here are ignored.
    /// Renaming one would leave it at its default instead of failing the read.
    /// </summary>
    private sealed record Report(string Page, List<Thumb> Thumbnails, string? Notice);

    [SkippableFact]
    public void A_click_on_a_locked_level_shows_which_level_opens_it_and_starts_nothing()
    {
        // Skip.If only reports a skip under SkippableFact; under a plain Fact the exception it
        // throws would count as a failure.
        Skip.If(!ProgramRunner.HasDisplay, "skipped: no DISPLAY (start Xvfb to run the window tests)");
        string script = Path.Combine(_dir, "locked.txt"), report = Path.Combine(_dir, "locked.json"), shot = Path.Combine(_dir, "locked.png");
        File.WriteAllText(script, $"""
            page MenuPage
            key Return
            page LevelPage
            tap 314 160
            wait 0.3
            report {report}
            shot {shot}
            quit
            """);
        var (code, log) = ProgramRunner.Run($"--data-dir \"{_dir}\" --session \"{script}\"");
        Assert.True(code == 0, log);
        var r = JsonSerializer.Deserialize<Report>(File.ReadAllText(report))!;
        Assert.Equal("LevelPage", r.Page);
        Assert.Equal("Finish level 1 to unlock", r.Notice);
        // Index 1 is the second thumbnail, the one tapped at 314,160; its lock is what makes the
        // notice appear.
        Assert.False(r.Thumbnails[1].Unlocked);
        using var picture = SkiaSharp.SKBitmap.Decode(shot);
        // The notice's dark pill at the bottom middle, where the map shows grass and snow without it.
        var pill = picture.GetPixel(picture.Width / 2, picture.Height - (int)(Kelvane.Game.Shell.Notice.FromBottom * picture.Height / 480f) - 8);
        // In a 480-high picture the sampled row is FromBottom + 8 pixels above the lower edge;
        // other heights scale FromBottom but not the 8.
        Assert.True(pill.Red < 70 && pill.Green < 80 && pill.Blue > pill.Red, $"no notice at the bottom middle: {pill}");
    }

    [SkippableFact]
    public void A_player_run_prints_only_warnings_and_errors_and_keeps_the_rest_in_the_log_file()
    {
        Skip.If(!ProgramRunner.HasDisplay, "skipped: no DISPLAY (start Xvfb to run the window tests)");
        string script = Path.Combine(_dir, "quiet.txt");
        File.WriteAllText(script, """
            page MenuPage
            key Return
            page LevelPage
            quit
            """);
        var (code, console) = ProgramRunner.Run($"--data-dir \"{_dir}\" --session \"{script}\"", verbose: false);
        Assert.True(code == 0, console);
        Assert.DoesNotContain("[Info]", console);
        Assert.DoesNotContain("page LevelPage", console);
        // Read before the second run, because that run starts a new log under the same name and
        // the comparison below needs the first one's text.
        string file = File.ReadAllText(Path.Combine(_dir, LogFile.FileName));
        Assert.Contains("[Info] page MenuPage", file);
        Assert.Contains("[Info] page LevelPage", file);

        // A second run keeps the first one's log beside its own.
        var (again, _) = ProgramRunner.Run($"--data-dir \"{_dir}\" --session \"{script}\"", verbose: false);
        Assert.Equal(0, again);
        Assert.Equal(file, File.ReadAllText(Path.Combine(_dir, LogFile.PreviousName)));
    }
}
