/*
 * Runs the desktop program as a separate process and judges it by what it leaves behind: its exit
 * code, its log, the JSON reports and the screenshots that a session script asks for. The first
 * two tests go through Play, which also checks that the script's Escape from the menu ended the
 * program. The reverse-tap and popup tests call ProgramRunner.Run themselves, because one writes
 * four reports and the other is meant to fail. The resize test has no script: it starts the
 * program, clicks with xdotool and polls the log while the program runs. The temporary folder
 * carries saved progress from one start to the next within a test.
 */
using System.Text;
using System.Text.Json;
using Kelvane.Content;
using Kelvane.Content.Levels;
using Kelvane.Desktop.Cli;

namespace Kelvane.Desktop.Tests.EndToEnd;

/// <summary>
/// A player's whole session through the game's pages in a real window, written as a session
/// script that the program plays through its own input: the mouse for Play and the first
/// level, the recorded run of level 1, the keyboard for the rest; then a second start.
/// </summary>
[Collection(SharedStaticsCollection.Name)]
public sealed class PlayerSessionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so a test begins with an empty
    /// player folder. Scripts, reports and pictures go into the same folder as the program's own
    /// data, so their names must not clash with its files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("trialridge-session-e2e-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Being a record, it compares by value, which lets two lists of thumbnails from separate
    /// starts be compared directly.
    /// </summary>
    private sealed record Thumb(int Level, bool Unlocked, int Time, int Stars, bool Shaking);

    /// <summary>
    /// Filled by System.Text.Json, which by default matches property names case-sensitively and
    /// ignores JSON members that have no counterpart here.
    /// </summary>
    private sealed record Report(string Page, List<Thumb> Thumbnails, int Marker);

    /// <summary>
    /// The script must contain a report step with the capitalised word REPORT, and must end with
    /// Escape on the menu followed by a long wait. The exit code is handed back unchecked, so the
    /// caller has to assert it.
    /// </summary>
    private (int Code, string Log, Report Report) Play(string name, string script)
    {
        string file = Path.Combine(_dir, name + ".txt"), report = Path.Combine(_dir, name + ".json");
        // Replace is case-sensitive, so the lower-case report command stays and only the
        // capitalised word becomes the path, for example first.json in the test's folder.
        File.WriteAllText(file, script.Replace("REPORT", report));
        // The clock covers start-up and rides as well as the final Escape, so a script has to be
        // through all its steps within the 50 seconds.
        var started = DateTime.UtcNow;
        var (code, log) = ProgramRunner.Run($"--data-dir \"{_dir}\" --session \"{file}\"");
        Assert.True(File.Exists(report), log);
        // The last step waits a minute: only Esc on the menu can have ended the program this soon.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(50), "the program did not quit on Esc from the menu");
        return (code, log, JsonSerializer.Deserialize<Report>(File.ReadAllText(report))!);
    }

    [SkippableFact]
    public void Menu_level_one_won_level_two_crashed_home_and_the_level_select_keeps_the_progress_across_a_restart()
    {
        Skip.If(!ProgramRunner.HasDisplay, "skipped: no DISPLAY (start Xvfb to run the window tests)");
        string menuBefore = Path.Combine(_dir, "menu-before.png"), menuAfter = Path.Combine(_dir, "menu-after.png");
        // Return on the win page leads on to level 2, where holding Up and Left brings the crash.
        // The two menu pictures bracket both rides, so they can be compared afterwards.
        var (code, log, first) = Play("first", $"""
            page MenuPage
            shot {menuBefore}
            tap 600 345
            page LevelPage
            tap 156 160
            page MainPage 10
            ride {LevelTemplates.ReplayPath(1)}
            page WinPage 40
            key Return
            page MainPage 10
            hold Up Left
            page OverPage 40
            release
            key Escape
            page MenuPage
            shot {menuAfter}
            key Return
            page LevelPage
            wait 3
            report REPORT
            key Escape
            page MenuPage
            key Escape
            wait 60
            """);
        Assert.True(code == 0, log);
        Assert.Equal("LevelPage", first.Page);
        // Thumbnails are indexed from 0, so entry 0 is level 1. The win must give it a time and
        // unlock level 2, while the crash must leave level 2 without a time and level 3 onwards
        // locked.
        Assert.True(first.Thumbnails[0].Unlocked && first.Thumbnails[0].Time > 0, log);
        Assert.True(first.Thumbnails[1].Unlocked);
        Assert.Equal(0, first.Thumbnails[1].Time);
        Assert.All(first.Thumbnails.Skip(2), t => Assert.False(t.Unlocked));
        Assert.Equal(2, first.Marker);
        Assert.True(first.Thumbnails[1].Shaking);
        // The pages' large pictures leave the GPU during the rides and come back from their
        // packed copies: the menu looks as it did, and no picture went missing.
        Assert.DoesNotContain("is needed again", log);
        using (var before = SkiaSharp.SKBitmap.Decode(menuBefore))
        using (var after = SkiaSharp.SKBitmap.Decode(menuAfter))
        {
            // Sky, mountains, the far hills and the earth: spots the menu's animations never reach.
            foreach (var (x, y) in new[] { (20, 20), (700, 60), (760, 230), (480, 300), (780, 470), (40, 440) })
                ProgramRunner.AssertNear(before.GetPixel(x, y), after.GetPixel(x, y), $"menu at {x},{y}", tolerance: 2);
        }

        // Uses the same data folder and rides nothing, so whatever progress the report shows was
        // read back from storage.
        var (code2, log2, second) = Play("second", """
            page MenuPage
            key Return
            page LevelPage
            wait 1
            report REPORT
            key Escape
            page MenuPage
            key Escape
            wait 60
            """);
        Assert.True(code2 == 0, log2);
        // Compares the lists in order and by value: a change in a lock, time, star count or shake
        // on any thumbnail fails the test.
        Assert.Equal(first.Thumbnails, second.Thumbnails);
        Assert.Equal(2, second.Marker);
    }

    /// <summary>How many pixels of every third row and column of a rectangle <paramref name="match"/>.</summary>
    private static int Count(SkiaSharp.SKBitmap bmp, int x0, int y0, int x1, int y1, Func<SkiaSharp.SKColor, bool> match)
    {
        // Right and bottom edges are exclusive, and about one pixel in nine is looked at. A 35 by
        // 28 rectangle gives 12 columns and 10 rows, so 120 is the highest possible result;
        // thresholds must be set against that, not against the area.
        int n = 0;
        for (int y = y0; y < y1; y += 3)
            for (int x = x0; x < x1; x += 3)
                if (match(bmp.GetPixel(x, y))) n++;
        return n;
    }

    /// <summary>
    /// The low limit on blue keeps this apart from Cream, which needs blue above 140, so no pixel
    /// can count as both.
    /// </summary>
    private static bool Gold(SkiaSharp.SKColor c) => c.Red > 200 && c.Green is > 140 and < 215 && c.Blue < 80;

    private static bool Cream(SkiaSharp.SKColor c) => c.Red > 240 && c.Green > 210 && c.Blue is > 140 and < 225;

    private static bool Ink(SkiaSharp.SKColor c) => c.Red < 90 && c.Green < 60 && c.Blue < 40;

    /// <summary>
    /// Compares channels with each other instead of fixed levels, so shaded parts of a button still
    /// count: (60, 160, 60) matches, while the near-grey (200, 220, 200) does not.
    /// </summary>
    private static bool Green(SkiaSharp.SKColor c) => c.Green > c.Red + 40 && c.Green > c.Blue + 40;

    /// <summary>
    /// Green is not tested, so a cyan such as (0, 200, 200) counts too.
    /// </summary>
    private static bool Blue(SkiaSharp.SKColor c) => c.Blue > c.Red + 80;

    [SkippableFact]
    public void The_level_select_locks_the_win_page_and_the_game_over_banner_show_in_the_picture()
    {
        Skip.If(!ProgramRunner.HasDisplay, "skipped: no DISPLAY (start Xvfb to run the window tests)");
        string levels = Path.Combine(_dir, "levels.png"), win = Path.Combine(_dir, "win.png"), banner = Path.Combine(_dir, "banner.png");
        string crash = Path.Combine(_dir, "crash.replay");
        // Level 2 on gas and lean back: over on its back within two seconds.
        File.WriteAllText(crash, "level 2\ndt 0.016666668\n900 UL\n");
        // The banner picture is taken before the script waits for OverPage, because the banner
        // belongs to the play page and would be gone after the change.
        var (code, log, _) = Play("pictures", $"""
            page MenuPage
            key Return
            page LevelPage
            wait 2
            shot {levels}
            report REPORT
            key Return
            page MainPage 10
            ride {LevelTemplates.ReplayPath(1)}
            page WinPage 40
            wait 1
            shot {win}
            key Return
            page MainPage 10
            ride {crash}
            wait 0.5
            shot {banner}
            page OverPage 40
            key Escape
            page MenuPage
            key Escape
            wait 60
            """);
        Assert.True(code == 0, log);

        using (var bmp = SkiaSharp.SKBitmap.Decode(levels))
        {
            // A fresh player: level 1 open, a gold padlock on each of the other seven.
            for (int i = 0; i < LevelTemplates.LevelCount; i++)
            {
                // Two rows of four thumbnails: i = 5, level 6, gives column 1 and the second row,
                // so (312, 318). The table fits at most eight levels; a ninth would be looked up
                // at level 5's place.
                int cx = new[] { 155, 312, 470, 637 }[i % 4], cy = i < 4 ? 160 : 318;
                int gold = Count(bmp, cx - 25, cy - 6, cx + 10, cy + 22, Gold);
                // A padlock must fill over a third of the 120 samples, while the open level may
                // have a few stray gold pixels.
                Assert.True(i == 0 ? gold < 5 : gold > 40, $"level {i + 1}'s thumbnail has {gold} padlock pixels");
            }
        }
        using (var bmp = SkiaSharp.SKBitmap.Decode(win))
        {
            // The rectangles give at most 3080 samples for the ribbon and 810 for each button, so
            // the limits leave room for lettering, icons and rounded edges.
            int ribbon = Count(bmp, 170, 100, 630, 160, Green), home = Count(bmp, 205, 290, 295, 370, Blue), next = Count(bmp, 505, 290, 595, 370, Green);
            Assert.True(ribbon > 800 && home > 150 && next > 150, $"win page: {ribbon} ribbon, {home} home and {next} next button pixels");
        }
        using (var bmp = SkiaSharp.SKBitmap.Decode(banner))
        {
            // Cream and dark pixels are counted separately, so an empty panel without its
            // lettering fails as well. The most they can reach is 4440 and 1410.
            int panel = Count(bmp, 220, 95, 580, 205, Cream), letters = Count(bmp, 260, 120, 540, 165, Ink);
            Assert.True(panel > 2000 && letters > 60, $"game over banner: {panel} panel and {letters} letter pixels");
        }
    }

    /// <summary>
    /// A different view of the same report command's output, for tests that need the crash text and
    /// the page's lines instead of the thumbnails.
    /// </summary>
    private sealed record RideReport(string Page, string? Crash, List<string> Lines);

    [SkippableFact]
    public void A_reverse_tap_falls_off_level_one_and_two_wins_show_the_time_with_new_best_then_the_previous_best()
    {
        Skip.If(!ProgramRunner.HasDisplay, "skipped: no DISPLAY (start Xvfb to run the window tests)");
        string Report(string name) => Path.Combine(_dir, name + ".json");
        string file = Path.Combine(_dir, "flow.txt"), run = LevelTemplates.ReplayPath(1);
        // The first report comes before the wait for OverPage, so it catches the crash while the
        // play page is still up. The tap at 400,330 falls between the home and next buttons and
        // starts level 1 again, which the second ride needs to meet its own best time.
        File.WriteAllText(file, $$"""
            page MenuPage
            tap 600 345
            page LevelPage
            tap 156 160
            page MainPage 10
            hold Down
            wait 0.33
            release
            wait 1.5
            report {{Report("fell")}}
            page OverPage 10
            report {{Report("over")}}
            key Return
            page MainPage 10
            ride {{run}}
            page WinPage 40
            report {{Report("first")}}
            tap 400 330
            page MainPage 10
            ride {{run}}
            page WinPage 40
            report {{Report("again")}}
            quit
            """);
        var (code, log) = ProgramRunner.Run($"--data-dir \"{_dir}\" --session \"{file}\"");
        Assert.True(code == 0, log);
        RideReport Read(string name) => JsonSerializer.Deserialize<RideReport>(File.ReadAllText(Report(name)))!;

        // Still on the play page 1.8 s after the start: the bike has left the level and crashed.
        var fell = Read("fell");
        Assert.Equal(("MainPage", "FELL OFF THE COURSE AT 0 %"), (fell.Page, fell.Crash));
        Assert.Equal(["0 % OF THE COURSE"], Read("over").Lines);
        var first = Read("first").Lines;
        // Single also demands that the first win shows one line only, with no previous best under
        // it.
        Assert.Matches(@"^TIME 3\.\d\d  NEW BEST$", Assert.Single(first));
        // The same run again ties the best: no new best, and the best it had to beat.
        string time = first[0].Replace("  NEW BEST", "");
        // If the first win read "TIME 3.25  NEW BEST", the second must read "TIME 3.25" and
        // "PREVIOUS BEST 3.25". This relies on the replay giving the same time to the hundredth on
        // both rides.
        Assert.Equal([time, time.Replace("TIME", "PREVIOUS BEST")], Read("again").Lines);
    }

    [SkippableFact]
    public void A_popup_step_that_opens_nothing_fails_the_session_with_its_line()
    {
        Skip.If(!ProgramRunner.HasDisplay, "skipped: no DISPLAY (start Xvfb to run the window tests)");
        string file = Path.Combine(_dir, "popup.txt");
        // The second popup cannot open over the first.
        File.WriteAllText(file, "page MenuPage\npopup rate\npopup rate\nquit\n");
        // Run is called directly because this script writes no report, which Play would insist on.
        var (code, log) = ProgramRunner.Run($"--data-dir \"{_dir}\" --session \"{file}\"");
        Assert.True(code == ExitCodes.SessionFailed, log);
        Assert.Contains("popup.txt:3: popup rate did not open on MenuPage (a popup is open already)", log);
    }

    [SkippableFact]
    public void After_the_window_is_resized_on_the_menu_a_real_click_on_Play_still_opens_the_level_select()
    {
        Skip.If(!ProgramRunner.HasDisplay, "skipped: no DISPLAY (start Xvfb to run the window tests)");
        Skip.If(ProgramRunner.Which("xdotool") == null, "skipped: xdotool not installed");
        var log = new StringBuilder();
        using var p = ProgramRunner.Start($"--data-dir \"{_dir}\"", log);
        try
        {
            string window = ProgramRunner.WaitForWindow(p);
            WindowGameTests.FocusWindow(window);
            // 1000 × 800 is squarer than the 5:3 picture: it is scaled by 1.25 and centred with 100 px bars above and below.
            ProgramRunner.Xdotool($"windowsize --sync {window} 1000 800");
            // The --sync option waits for the window's new size, not for the program to have laid
            // out its picture again, so the click is held back a little.
            Thread.Sleep(600);
            // Maps Play's place in the 800 by 480 picture, (600, 345), to the window: 600 × 1.25 =
            // 750 across and 100 + 431.25, cut to 531, down.
            ProgramRunner.Click(window, (int)(600 * 1.25f), (int)(100 + 345 * 1.25f));
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !Contains(log, "page LevelPage")) Thread.Sleep(50);
            Assert.True(Contains(log, "page LevelPage"), Snapshot(log));
        }
        finally
        {
            // Disposing a Process only releases the handle, so after a failed assertion the window
            // would otherwise stay open and keep using a folder that is about to be deleted.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
    }

    /// <summary>
    /// The log is still being filled while the test polls it and StringBuilder is not thread-safe,
    /// so it is read under a lock on the builder itself.
    /// </summary>
    private static bool Contains(StringBuilder log, string text)
    {
        lock (log) return log.ToString().Contains(text);
    }

    private static string Snapshot(StringBuilder log)
    {
        lock (log) return log.ToString();
    }
}
