namespace Kelvane.Desktop.Tests.EndToEnd;

/// <summary>
/// The level editor in a real window: a level drawn with clicks (its ground, the flag), ridden
/// with the gas key to the flag, saved, and after a restart found in the data folder's levels/,
/// ridden again from the editor's list and won from "My levels" on the level select.
/// </summary>
[Collection(SharedStaticsCollection.Name)]
public sealed class EditorSessionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("trialridge-editor-e2e-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private string Write(string name, string text)
    {
        string path = Path.Combine(_dir, name + ".txt");
        File.WriteAllText(path, text);
        return path;
    }

    // The editor's buttons (page pixels): two rows at y 16 and 44.
    const string Draw = """
        page MenuPage
        tap 410 432
        wait 0.1
        page EditorListPage
        tap 610 86
        wait 0.1
        page EditorPage
        wait 0.3
        # The new level's ground: its corner at the left chosen, then "Delete polygon".
        tap 1 420
        wait 0.1
        tap 614 44
        wait 0.1
        # "Polygon", four corners, Enter closes it.
        tap 112 44
        wait 0.1
        tap 0 420
        wait 0.1
        tap 780 420
        wait 0.1
        tap 780 470
        wait 0.1
        tap 0 470
        wait 0.1
        key Return
        wait 0.2
        # "Flag", then where it stands.
        tap 232 44
        wait 0.1
        tap 700 410
        wait 0.2
        type T
        wait 0.3
        hold Up
        wait 4
        release
        wait 1.5
        # "Save".
        tap 724 16
        wait 0.3
        quit
        """;

    [SkippableFact]
    public void A_level_drawn_with_clicks_rides_to_its_flag_saves_and_is_ridden_again_after_a_restart()
    {
        Skip.If(!ProgramRunner.HasDisplay, "skipped: no DISPLAY (start Xvfb to run the window tests)");
        var (code, log) = ProgramRunner.Run($"--data-dir \"{_dir}\" --session \"{Write("draw", Draw)}\"");
        Assert.True(code == 0, log);
        Assert.Contains("Editor: Finished in", log);
        Assert.Contains("Editor: Saved as level.txt in My levels", log);
        string saved = File.ReadAllText(Path.Combine(_dir, "levels", "level.txt"));
        // The finished ride from the start wrote its time as the level's par.
        Assert.Matches(@"^name level\ntheme meadow\nfinish 700\npar \d+\.\d{3}\npoly 0,420 780,420 780,470 0,470 0,420\n$", saved);
        Assert.False(Directory.Exists(Path.Combine(_dir, "levels", "drafts")) && Directory.EnumerateFiles(Path.Combine(_dir, "levels", "drafts")).Any());

        // A new start: the list reads levels/, Enter opens the chosen (only) level, T rides it.
        string again = Write("again", """
            page MenuPage
            tap 410 432
            wait 0.1
            page EditorListPage
            key Return
            page EditorPage
            wait 0.3
            type T
            wait 0.3
            hold Up
            wait 4
            release
            wait 1.5
            quit
            """);
        (code, log) = ProgramRunner.Run($"--data-dir \"{_dir}\" --session \"{again}\"");
        Assert.True(code == 0, log);
        Assert.Contains("Editor: Finished in", log);
        Assert.Equal(saved, File.ReadAllText(Path.Combine(_dir, "levels", "level.txt")));

        // And in the game: "My levels" on the level select (the pack after the built-in one) rides it to the win.
        string play = Write("play", """
            page MenuPage
            key Return
            page LevelPage
            key PageDown
            wait 0.3
            key Return
            page MainPage 10
            hold Up
            page WinPage 30
            quit
            """);
        (code, log) = ProgramRunner.Run($"--data-dir \"{_dir}\" --session \"{play}\"");
        Assert.True(code == 0, log);
    }
}
