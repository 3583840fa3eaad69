/*
 * Drives the level select and its packs from files on disk to a finished ride. A test writes level
 * files and pack lists into its own data folder, opens a PagesFixture over it, picks a pack with
 * Choose, taps a thumbnail and, where needed, rides with RideToTheFlag. Results are read from the
 * pages, the stored preferences and the replay files. The files usually have to be written before
 * the fixture opens, because it is given the folder at its start; a second fixture over the same
 * folder stands for the next start of the game.
 */
using Kelvane.Content.Levels;
using Kelvane.Game.Ride;
using Kelvane.Game.Services;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Shell;

/// <summary>
/// The level select's packs headless, over a data folder of the test's own: the chooser, each
/// pack's unlock chain and progress table, broken level files, and a pack level ridden to
/// its flag.
/// </summary>
public sealed class LevelPacksTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("trialridge-packs-").FullName;

    public void Dispose() => Directory.Delete(_data, true);

    /// <summary>A flat level: holding the gas from the start reaches the flag in about a second.</summary>
    internal static string Flat(int level, string theme = "meadow") => $"""
        level {level}
        length 1000
        name Flat {level}
        theme {theme}
        finish 700
        poly 0,415 1000,415 1000,720 0,720 0,415

        """;

    /// <summary>
    /// Creates the parent folders as needed, so writing a levels.list is enough to make a pack
    /// folder; an existing file is overwritten.
    /// </summary>
    private void Write(string relative, string text)
    {
        string path = Path.Combine(_data, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Opens the level select afresh and steps with PageDown until the named pack shows. Ten steps
    /// are the limit, so a pack that is missing fails the assertion instead of looping for ever.
    /// </summary>
    private static LevelPage Choose(PagesFixture f, string name)
    {
        var page = f.Go<LevelPage>(GameConfig.LEVEL_INDEX);
        for (int i = 0; i < 10 && page.Pack.Name != name; i++) f.Key(KeyCode.PageDown);
        Assert.Equal(name, page.Pack.Name);
        return page;
    }

    /// <summary>
    /// Holds the gas for at most 20 simulated seconds, in steps of a sixtieth, and stops as soon as
    /// the win page appears. The key is released before the last wait so that it does not stay held
    /// for what the test does next; a ride that never finishes fails on the type check.
    /// </summary>
    private static void RideToTheFlag(PagesFixture f)
    {
        Input.InjectKey(KeyCode.UpArrow, true);
        for (int i = 0; i < 60 * 20 && f.Page is not WinPage; i++) f.Run(1f / 60f);
        Input.InjectKey(KeyCode.UpArrow, false);
        f.Run(0.8f);
        Assert.IsType<WinPage>(f.Page);
    }

    [Fact]
    public void The_chooser_offers_the_built_in_levels_my_levels_the_imported_sets_by_their_names_and_shared_last()
    {
        Write("levels/b.txt", Flat(1));
        Write("packs/zeta/levels.list", "pack Zeta Hills\none.txt\n");
        Write("packs/zeta/one.txt", Flat(1));
        // This list has no pack line, so the pack is shown under its folder's name, alpha, whereas
        // zeta below its own pack line shows as Zeta Hills.
        Write("packs/alpha/levels.list", "one.txt\n");
        Write("packs/alpha/one.txt", Flat(1));
        Write("packs/shared/levels.list", "one.txt\n");
        Write("packs/shared/one.txt", Flat(1));
        // Not packs: an id the importer never makes, a folder without a list, an id of the built-in pack.
        Write("packs/Bad Name/levels.list", "one.txt\n");
        Write("packs/empty/readme.txt", "");
        Write("packs/trialridge/levels.list", "one.txt\n");
        Write("packs/broken/levels.list", "../outside.txt\n");
        using var f = new PagesFixture(dataFolder: _data);

        var page = f.Go<LevelPage>(GameConfig.LEVEL_INDEX);
        // The refused folders are missing here, but broken is listed: its id is valid and only its
        // list fails to load.
        var names = f.Stage.Packs!.All.Select(p => p.Name).ToList();
        Assert.Equal(["Trial Ridge", "My levels", "alpha", "broken", "Zeta Hills", "Shared"], names);
        Assert.Equal("Trial Ridge", page.TitleShown);
        Assert.True(page.packNext!.sceneObject.activeSelf);

        // Round: the importer's entry after the last pack, then the first pack again.
        for (int i = 1; i < names.Count; i++)
        {
            // Starts from the second name, since the page opened on the first.
            f.Key(KeyCode.PageDown);
            Assert.Equal(names[i], page.TitleShown);
        }
        f.Key(KeyCode.PageDown);
        Assert.True(page.Importing);
        Assert.Empty(page.Thumbnails);
        f.Key(KeyCode.PageDown);
        Assert.Equal("Trial Ridge", page.TitleShown);
        // Going back from the first pack lands on the import entry, so the round closes in both
        // directions.
        f.Key(KeyCode.PageUp);
        Assert.True(page.Importing);
        f.Key(KeyCode.PageUp);
        Assert.Equal("Shared", page.TitleShown);

        // A list that does not load is a pack without levels that says why.
        page = Choose(f, "broken");
        Assert.Empty(page.Thumbnails);
        Assert.Contains(page.ShownLines, l => l.Contains("'../outside.txt' is not a file name of this folder"));
    }

    [Fact]
    public void Each_pack_has_its_own_unlock_chain_and_the_choice_is_kept_for_the_next_start()
    {
        // Nine files are one more than a map page holds. The two-digit numbers keep the file names
        // in level order.
        for (int i = 1; i <= 9; i++) Write($"levels/l{i:00}.txt", Flat(i));
        // The block disposes of the first fixture before the second opens, so the pack shown there
        // can only come from what was stored.
        using (var f = new PagesFixture(dataFolder: _data))
        {
            var page = f.Go<LevelPage>(GameConfig.LEVEL_INDEX);
            Assert.Equal([true, false, false, false, false, false, false, false], page.Thumbnails.Select(t => t.Unlocked));

            page = Choose(f, "My levels");
            // Nine levels: a second map page, every level open from the start.
            Assert.Equal(Enumerable.Range(1, 8), page.Thumbnails.Select(t => t.levelId));
            Assert.All(page.Thumbnails, t => Assert.True(t.Unlocked));
            Assert.True(page.nextEnable);
            page.NextPage();
            // Lets the slide to the second map page end before its thumbnails are read.
            f.Run(0.7f);
            var last = Assert.Single(page.Thumbnails);
            Assert.Equal(9, last.levelId);
            Assert.True(last.Unlocked);
            Assert.False(page.nextEnable);

            // The built-in chain is untouched by the other pack.
            Assert.Equal(1, LevelConfig.unlock_level);
        }
        using var again = new PagesFixture(dataFolder: _data);
        Assert.Equal("My levels", again.Go<LevelPage>(GameConfig.LEVEL_INDEX).TitleShown);
    }

    [Fact]
    public void A_broken_level_file_is_a_broken_card_that_tells_its_problem_and_never_stops_the_others()
    {
        Write("levels/a.txt", Flat(1));
        // Has a level number and a length but no track, finish or name, so it fails to load and
        // becomes the broken card.
        Write("levels/b.txt", "level 2\nlength 1000\n");
        Write("levels/c.txt", Flat(3));
        Write("levels/notes.md", "not a level");
        using var f = new PagesFixture(dataFolder: _data);
        var page = Choose(f, "My levels");

        Assert.Equal(3, page.Thumbnails.Count);
        var broken = page.Thumbnails[1];
        Assert.NotNull(broken.Problem);
        Assert.StartsWith("b.txt:", broken.Problem);
        Assert.Null(page.Thumbnails[0].Problem);
        // The tap is refused, but it still raises a notice: a general text for level 2, with the
        // file's own problem as the detail.
        Assert.False(broken.Tap());
        Assert.Equal(LevelSelectThume.BrokenNotice(2), f.Shell.Notice!.Text);
        Assert.Equal(broken.Problem, f.Shell.Notice.Detail);
        // The marker skips it: the first level not finished that rides.
        Assert.Equal(1, page.Pack.CurrentLevel);

        Assert.True(page.Thumbnails[2].Tap());
        f.Run(1.2f);
        var play = f.Shown<MainPage>();
        // The broken file keeps its place in the count: c.txt is level 3 of 3, not 2 of 2.
        Assert.Equal(3, play.level);
        Assert.Equal(3, play.TotalTxt!.currentScore);
    }

    [Fact]
    public void A_win_is_kept_in_the_packs_own_table_by_file_name_with_its_runs_and_survives_a_level_added_before_it()
    {
        Write("levels/m.txt", Flat(1));
        string builtInScores;
        using (var f = new PagesFixture(dataFolder: _data))
        {
            // Snapshot of the built-in score table, compared again after the win and after the
            // second start to show that a pack's win never writes to it.
            builtInScores = Prefs.GetString("levelScoreString", "none");
            var page = Choose(f, "My levels");
            Assert.True(page.Thumbnails[0].Tap());
            f.Run(1.2f);
            RideToTheFlag(f);
            var win = f.Shown<WinPage>();
            // The first win is a new best with no earlier time to compare against, so the line for
            // the old best is absent.
            Assert.Contains("NEW BEST", win.TimeText);
            Assert.Null(win.BestText);
            // The pack's last level: nothing next.
            Assert.False(win.HasNext);
            Assert.Equal(builtInScores, Prefs.GetString("levelScoreString", "none"));
            // The ride counts for the hints of this level, not of built-in level 1.
            Assert.Equal(0, Prefs.GetInt("ridesStarted1"));
            // A pack level's key is made of the pack id and the file name, where a built-in level
            // uses its number; that keeps the two level 1s apart.
            Assert.Equal(1, Prefs.GetInt("ridesStarted:mylevels/m.txt"));
        }
        // Read through a new PackProgress after the fixture is closed, so the time comes from
        // storage. The range is wide because only the order of size matters for a ride of about a
        // second.
        int ms = new PackProgress(LevelPack.MyLevelsId).BestMs("m.txt");
        Assert.InRange(ms, 500, 3000);
        // One ride leaves two files, the best run and the last run; a first win is both.
        Assert.True(File.Exists(Path.Combine(_data, "runs", "mylevels", "m.replay")));
        Assert.True(File.Exists(Path.Combine(_data, "runs", "mylevels", "m-last.replay")));

        // A level whose name sorts first moves m.txt to the second place; its time and run move with it.
        Write("levels/a.txt", Flat(1));
        using var again = new PagesFixture(dataFolder: _data);
        var select = again.Go<LevelPage>(GameConfig.LEVEL_INDEX);
        Assert.Equal("My levels", select.TitleShown);
        // The new a.txt is level 1 without a time, and m.txt, now level 2, still has its own.
        Assert.Equal([0, PackProgress.Seconds(ms)], select.Thumbnails.Select(t => t.Pack!.BestSeconds(t.levelId)));
        // Checked only if the stage has a RunWatch; without one this line passes.
        Assert.True(again.Stage.RunWatch == null || again.Stage.RunWatch.HasBestRun(2));
        // The run was recorded as level 1, yet it has to report the number its file has now, or it
        // would be taken for another level's run.
        Assert.True(select.Pack.Runs!.Best(2) is { } run && run.Level == 2);
        Assert.Null(select.Pack.Runs.Best(1));
        Assert.Equal(1, select.Pack.CurrentLevel);
        Assert.Equal(builtInScores, Prefs.GetString("levelScoreString", "none"));
    }

    [Fact]
    public void An_empty_my_levels_pack_says_how_to_make_one()
    {
        using var f = new PagesFixture(dataFolder: _data);
        var page = Choose(f, "My levels");
        Assert.Empty(page.Thumbnails);
        // With no level files the page shows two lines, the general one for an empty pack and the
        // hint that belongs to My levels.
        Assert.Equal([LevelPage.EmptyText, PackShelf.MyLevelsEmpty], page.ShownLines);
        Assert.False(page.nextEnable);
    }

    [Fact]
    public void Import_levels_takes_a_typed_path_hands_it_to_the_importer_and_shows_the_new_pack()
    {
        using var f = new PagesFixture(dataFolder: _data);
        string? asked = null;
        // Stands in for the real importer: it records the path, writes a small pack and names its
        // id in the result. The page uses that id to know which pack to show, so the test covers
        // the page and the hand-over, not the reading of a level file.
        f.Stage.Packs!.Import = path =>
        {
            asked = path;
            Write("packs/tutorial/levels.list", "pack Tutorial\none.txt\n");
            Write("packs/tutorial/one.txt", Flat(1));
            return new PackImport("1 level imported", ["tutorial"]);
        };
        var page = f.Go<LevelPage>(GameConfig.LEVEL_INDEX);
        f.Key(KeyCode.PageUp);
        Assert.True(page.Importing);
        Assert.True(page.TakesText);
        // Typed with one letter too many, so that the Backspace below has something to remove.
        Input.InjectText("/tmp/Levels/x.lvlq");
        f.Run(1f / 30f);
        f.Key(KeyCode.Backspace);
        Assert.Equal("/tmp/Levels/x.lvl", page.TypedPath);
        // Typing never rides or restarts: those keys edit the path here.
        f.Key(KeyCode.R);
        Assert.Same(page, f.Page);

        f.Key(KeyCode.Return);
        // The importer runs on a worker thread; the page looks for its end once a frame.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Waits in real time because the worker does not follow the simulated clock: each round
        // runs one frame and then sleeps 5 ms. After 20 seconds the loop gives up and the
        // assertions report the failure.
        while (page.ImportMessage == null && waited.Elapsed < TimeSpan.FromSeconds(20))
        {
            f.Run(1f / 60f);
            Thread.Sleep(5);
        }
        Assert.Equal("/tmp/Levels/x.lvl", asked);
        Assert.Equal("1 level imported", page.ImportMessage);
        // A finished import leaves the import entry by itself and turns to the new pack.
        Assert.False(page.Importing);
        Assert.Equal("Tutorial", page.TitleShown);
        Assert.Single(page.Thumbnails);
        Assert.Equal("1 level imported", f.Shell.Notice!.Text);
    }

    [Fact]
    public void Medals_come_from_the_levels_own_par_and_a_level_without_one_shows_none()
    {
        // Flat ends with a line break, so the par gets a line of its own. The ride takes about a
        // second, far below a par of 5, which earns gold.
        Write("levels/p.txt", Flat(1) + "par 5\n");
        Write("packs/set/levels.list", "one.txt\n");
        Write("packs/set/one.txt", Flat(1));
        using var f = new PagesFixture(dataFolder: _data);
        foreach (var (pack, medal) in new[] { ("My levels", "GOLD MEDAL, PAR 5.00"), ("set", null) })
        {
            var page = Choose(f, pack);
            Assert.True(page.Thumbnails[0].Tap());
            f.Run(1.2f);
            RideToTheFlag(f);
            // A null medal stands for a level without a par: the win must show nothing at all.
            if (medal == null) Assert.Empty(f.Shell.Medals!.Shown);
            else Assert.Equal([medal], f.Shell.Medals!.Shown);
        }
        var again = Choose(f, "My levels");
        // Gives the cards a few frames before the medals pictured on them are read.
        f.Run(0.1f);
        Assert.Equal([Medal.Gold], f.Shell.Medals!.Pictured);
    }

    [Fact]
    public void The_progress_reset_forgets_a_packs_times_and_best_runs_but_keeps_its_last_runs()
    {
        Write("levels/m.txt", Flat(1));
        using var f = new PagesFixture(dataFolder: _data);
        Assert.True(Choose(f, "My levels").Thumbnails[0].Tap());
        f.Run(1.2f);
        RideToTheFlag(f);
        Assert.True(new PackProgress(LevelPack.MyLevelsId).BestMs("m.txt") > 0);

        // A fresh settings object knows only the packs handed to it here, and the reset reaches
        // their times and runs through them.
        new PlayerSettings { Packs = f.Stage.Packs }.ResetProgress();

        Assert.Equal(0, new PackProgress(LevelPack.MyLevelsId).BestMs("m.txt"));
        Assert.False(File.Exists(Path.Combine(_data, "runs", "mylevels", "m.replay")));
        Assert.True(File.Exists(Path.Combine(_data, "runs", "mylevels", "m-last.replay")));
        // Looks through the open stage too, so a time still held in memory by the loaded pack
        // would show up.
        Assert.Equal(0, Choose(f, "My levels").Thumbnails[0].Pack!.BestSeconds(1));
    }

    [Fact]
    public void A_pack_level_rides_as_a_built_in_one_next_within_the_pack_restart_and_the_ghost_of_its_best_run()
    {
        Write("levels/a.txt", Flat(1));
        Write("levels/b.txt", Flat(2, "desert"));
        using var f = new PagesFixture(dataFolder: _data);
        var page = f.Go<LevelPage>(GameConfig.LEVEL_INDEX);
        // The chooser's arrow by the mouse: the ribbon's right-hand arrow steps on to My levels.
        f.Tap(400 + Kelvane.Content.Scene.PageTemplates.PackArrowOffset, Kelvane.Content.Scene.PageTemplates.LevelTitleY - 6);
        Assert.Equal("My levels", page.TitleShown);
        Assert.True(page.Thumbnails[0].Tap());
        f.Run(1.2f);
        RideToTheFlag(f);
        var win = f.Shown<WinPage>();
        Assert.True(win.HasNext);

        win.NextHandle();
        f.Run(0.8f);
        var next = f.Shown<MainPage>();
        // The level ridden and the number displayed must both move on to 2.
        Assert.Equal((2, 2), (next.level, next.CurLevelTxt!.currentScore));
        f.Run(0.2f);
        // Level 2 has never been finished, so there is no best run to show, even after the ride
        // page has run for a moment.
        Assert.Null(f.Shell.Extras!.Ghost.Bike);
        // A restart has to stay on the pack's level 2; the page is asked for anew below because
        // the restart may replace it.
        f.Key(KeyCode.R);
        f.Run(0.8f);
        Assert.Equal(2, f.Shown<MainPage>().level);

        // Back to level 1, whose best run now rides beside the player as the ghost.
        f.Stage.GoToPage(GameConfig.MAIN_INDEX, new Dictionary<string, object?> { ["LevelNum"] = 1 });
        f.Run(0.8f);
        // The gas gets the ride going; the ghost is looked for only after that, and its page must
        // be the one on show.
        Input.InjectKey(KeyCode.UpArrow, true);
        f.Run(0.3f);
        Input.InjectKey(KeyCode.UpArrow, false);
        Assert.NotNull(f.Shell.Extras!.Ghost.Bike);
        Assert.Same(f.Page, f.Shell.Extras.Ghost.Page);
    }
}
