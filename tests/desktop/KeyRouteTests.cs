/*
 * Presses keys in a real scene without a window and checks the page, the settings file or the
 * counters that should change. Press injects the key into the static Input and ticks the fixture's
 * engine, which carries it to the page or to ProgramKeys. The last test needs no scene: it
 * searches the source tree for direct keyboard and gamepad reads outside the backend folder.
 */
using System.Text.RegularExpressions;
using Kelvane.Content;
using Kelvane.Game;
using Kelvane.Platform;

namespace Kelvane.Desktop.Tests;

/// <summary>
/// Every key by the one route, headless: a key given to the engine's input, as the window's
/// input gives it, reaches the page or the program that answers it.
/// </summary>
public sealed class KeyRouteTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("trialridge-keys-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Holds the key for one tick and releases it for another, so a second press of the same key
    /// counts as a new one. Each call moves the scene on by two ticks.
    /// </summary>
    private static void Press(SceneFixture f, KeyCode key)
    {
        Input.InjectKey(key, true);
        f.Engine.Tick(SceneFixture.Dt);
        Input.InjectKey(key, false);
        f.Engine.Tick(SceneFixture.Dt);
    }

    [Fact]
    public void Pause_resume_restart_ghost_full_screen_and_screenshot_keys_reach_what_answers_them()
    {
        using var f = new SceneFixture();
        // The file does not exist yet, so this gives the defaults but remembers the path, and the
        // ghost key's change is written to the scratch folder.
        var settings = GameSettings.Load(Path.Combine(_dir, GameSettings.FileName), new List<string>());
        int fullscreen = 0;
        var keys = new ProgramKeys(f.Shell, settings, () => fullscreen++);
        var first = f.Page;
        f.Run(0.5f);

        Press(f, KeyCode.P);
        Assert.Equal(4, first.gameState);
        f.Run(0.5f);
        // Taken during the pause, so a larger value after the second P shows that the level's
        // clock runs again.
        float paused = first.levelTimeCounter;
        Press(f, KeyCode.P);
        f.Run(1f);
        Assert.Equal(0, first.gameState);
        Assert.Null(first.PuaseTxtWin_object);
        Assert.True(first.levelTimeCounter > paused);

        Press(f, KeyCode.G);
        Assert.False(f.Shell.Extras!.Ghost.Enabled);
        Assert.Matches(new Regex(@"^ghost = off$", RegexOptions.Multiline), File.ReadAllText(settings.Path!));
        Press(f, KeyCode.F11);
        Press(f, KeyCode.F12);
        Assert.Equal(1, fullscreen);
        Assert.True(keys.TakeScreenshotRequest());
        // Taking the request clears it, so one key press gives one screenshot.
        Assert.False(keys.TakeScreenshotRequest());

        // R and Backspace each ride the level again on a fresh play page.
        foreach (var again in new[] { KeyCode.R, KeyCode.Backspace })
        {
            // Fetched anew in each round because the restart replaces the page. The second of
            // running lets the slide finish and the old page be deleted.
            var before = f.Page;
            Press(f, again);
            f.Run(1f);
            Assert.NotSame(before, f.Page);
            Assert.True(before.deleted);
            Assert.Equal((1, 0), (f.Page.level, f.Page.gameState));
        }
    }

    [Fact]
    public void Page_keys_wait_for_the_slide_to_end_while_the_program_keys_do_not()
    {
        using var f = new SceneFixture();
        int screenshots = 0;
        f.Shell.Keyboard!.ProgramKey += key => screenshots += key == KeyCode.F12 ? 1 : 0;
        var first = f.Page;
        Press(f, KeyCode.R);
        Assert.True(f.Stage.PageManager!.IsSliding);
        // P arrives during the slide that R started and must be dropped, not stored: the old page
        // stays at 0, and so does the new one after the slide. F12 goes through the ProgramKey
        // event and is counted at once.
        Press(f, KeyCode.P);
        Press(f, KeyCode.F12);
        Assert.Equal(0, first.gameState);
        Assert.Equal(1, screenshots);
        f.Run(1f);
        Assert.Equal(0, f.Page.gameState);
    }

    [Fact]
    public void Above_the_backend_nothing_reads_the_keyboard_library()
    {
        // Climbs from the test's output folder to the folder with the solution file, so the test
        // does not depend on the directory it is started from.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "TrialRidge.slnx"))) root = root.Parent;
        string src = Path.Combine(root!.FullName, "src");
        var reads = new Regex(@"Raylib\.(IsKey\w*|GetKeyPressed|GetCharPressed|IsGamepadButton\w*|GetGamepadAxis\w*)\(");
        var found = Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(p => !p.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .Where(p => !p.StartsWith(Path.Combine(src, "desktop", "Backend") + Path.DirectorySeparatorChar))
            .Where(p => reads.IsMatch(File.ReadAllText(p)))
            .Select(p => Path.GetRelativePath(src, p))
            .ToList();
        // Holds relative paths rather than a count, so a failure names the offending sources.
        Assert.Empty(found);
    }
}
