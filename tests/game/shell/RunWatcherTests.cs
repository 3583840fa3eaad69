/*
 * Tests watching a stored best run: it is replayed on the play page, ends with the recorded time
 * and state, and on leaving returns to the page it was started from. Both tests build the whole
 * game scene around a BestRuns store holding a recorded run of level 1, then advance it by hand,
 * calling the watcher before each engine tick. The first starts the watch by code, the second by
 * tapping the buttons. Settings and data live in a temporary folder made for each test.
 */
using Kelvane.Content;
using Kelvane.Content.Levels;
using Kelvane.Content.Scene;
using Kelvane.Core.Display;
using Kelvane.Game;
using Kelvane.Game.Formats;
using Kelvane.Game.Ride;
using Kelvane.Game.Services;
using Kelvane.Game.Shell;
using Kelvane.Platform;
using Kelvane.Testing;

namespace Kelvane.Game.Tests.Shell;

public sealed class RunWatcherTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly string _folder = Directory.CreateTempSubdirectory("trialridge-watch-").FullName;

    /// <summary>
    /// The folder is redirected and the settings are opened before a test body runs, so the scene
    /// built there reads and writes only the temporary files.
    /// </summary>
    public RunWatcherTests()
    {
        DataFolder.Override(_folder);
        Prefs.Open(Path.Combine(_folder, Prefs.FileName));
    }

    /// <summary>
    /// Pointer, held controls, settings and data folder are global, so they are put back for the
    /// next test. The settings are closed before their folder is deleted.
    /// </summary>
    public void Dispose()
    {
        Input.InjectPointerUp();
        ReplayDriver.Hold(RideControls.None);
        Prefs.Close();
        DataFolder.Override(null);
        Directory.Delete(_folder, true);
    }

    [Fact]
    public void A_watched_best_run_rides_again_to_its_time_and_state_and_Esc_goes_back_to_where_it_started()
    {
        var run = RecordedRuns.Load(1);
        var store = new BestRuns(LevelTemplates.LevelCount);
        Assert.True(store.Offer(run));
        var engine = new Engine(800, 480);
        var shell = GameScene.Build(engine, new GameSceneOptions { Art = GameArt.Paint(1f, LevelTemplates.BuiltIn[0]), Music = false, BestRuns = store });
        var stage = shell.Stage;
        var watcher = shell.Extras!.WatchRuns(stage);
        // The watcher has to act before the engine in each frame, so that what it does for the
        // replay counts in that same tick.
        void Tick(int n)
        {
            for (int i = 0; i < n; i++)
            {
                watcher.BeforeFrame();
                engine.Tick(Dt);
            }
        }
        Tick(1);
        stage.GoToPage(GameConfig.WIN_INDEX, new Dictionary<string, object?> { ["LevelNum"] = 1 });
        // 45 frames are 0.75 s, enough for a page slide of 0.6 s to end.
        Tick(45);
        Assert.False(watcher.Watch(2, GameConfig.WIN_INDEX)); // no best run of level 2

        Assert.True(watcher.Watch(1, GameConfig.WIN_INDEX));
        // The ghost is switched off as soon as the watch starts, so the best run is not shown
        // riding against itself.
        Assert.False(shell.Extras!.Ghost.Enabled);
        MainPage? page = null;
        // Stops when the ride reaches state 2, or after 1800 frames, which are 30 s, so that a
        // replay that never arrives fails the assertions below instead of hanging.
        for (int i = 0; i < 60 * 30 && page?.gameState != 2; i++)
        {
            Tick(1);
            // The win page stays current while the slide lasts, so the cast gives null at first.
            // Once the play page is found it is kept, and the result is read from that same
            // object.
            page ??= stage.PageManager!.CurGameView as MainPage;
        }
        Assert.NotNull(page);
        Assert.Equal(2, page.gameState);
        Assert.Equal(run.Time, page.ResultTime);
        // An equal hash asks for more than an equal time: the physical state at the end must match
        // the recorded one as well.
        Assert.Equal(run.Hash, page.engine!.StateHash());
        Assert.Null(shell.Extras.Ghost.Bike);

        // Watched again, and left half-way with Esc: back on the win page, the ghost back on.
        Tick(240);
        stage.GoToPage(GameConfig.WIN_INDEX, new Dictionary<string, object?> { ["LevelNum"] = 1 });
        Tick(45);
        Assert.True(watcher.Watch(1, GameConfig.WIN_INDEX));
        // Two seconds take in the slide and the first part of the ride, so Leave comes while the
        // run is still going.
        Tick(120);
        Assert.IsAssignableFrom<MainPage>(stage.PageManager!.CurGameView);
        watcher.Leave();
        Tick(45);
        Assert.False(watcher.Active);
        Assert.IsType<WinPage>(stage.PageManager!.CurGameView);
        Assert.True(shell.Extras.Ghost.Enabled);
    }
    [Fact]
    public void The_watch_buttons_show_only_for_a_level_with_a_best_run_and_a_tap_starts_the_same_watch_as_V()
    {
        var store = new BestRuns(LevelTemplates.LevelCount);
        Assert.True(store.Offer(RecordedRuns.Load(1)));
        var engine = new Engine(800, 480);
        var shell = GameScene.Build(engine, new GameSceneOptions { Art = GameArt.Paint(1f, LevelTemplates.BuiltIn[0]), Music = false, BestRuns = store });
        var stage = shell.Stage;
        var watcher = shell.Extras!.WatchRuns(stage);
        Assert.Same(watcher, stage.RunWatch);
        void Tick(int n)
        {
            for (int i = 0; i < n; i++)
            {
                watcher.BeforeFrame();
                engine.Tick(Dt);
            }
        }
        // Finds the button's place on the screen through the camera, so the tap follows the
        // layout. Press and release get a frame each, otherwise the engine would not see them as
        // separate events.
        void Tap(SimpleButton button)
        {
            var s = shell.Camera.WorldToScreenPoint(button.sceneObject.position);
            Input.InjectPointerDown(s.X, s.Y);
            Tick(1);
            Input.InjectPointerUp(s.X, s.Y);
            Tick(1);
        }
        // Opens a page for a level, waits out the slide and checks the exact type, so a test fails
        // here if the change did not arrive.
        T Go<T>(int page, int level) where T : PageInterface
        {
            stage.GoToPage(page, new Dictionary<string, object?> { ["LevelNum"] = level });
            Tick(45);
            return Assert.IsType<T>(stage.PageManager!.CurGameView);
        }
        Tick(1);

        // Level 2 has no best run: no button; a tap where it would be is nothing.
        var win2 = Go<WinPage>(GameConfig.WIN_INDEX, 2);
        Assert.False(win2.Watch!.sceneObject.activeSelf);
        Tap(win2.Watch);
        // Half a second for a wrongly started watch to show itself before the page is checked.
        Tick(30);
        Assert.False(watcher.Active);
        Assert.Same(win2, stage.PageManager!.CurGameView);

        // Level 1 has one: the tap watches it on the play page, and Esc comes back to the win page.
        var win1 = Go<WinPage>(GameConfig.WIN_INDEX, 1);
        Assert.True(win1.Watch!.sceneObject.activeInHierarchy);
        Tap(win1.Watch);
        Assert.True(watcher.Active);
        Tick(45);
        Assert.Equal(1, Assert.IsAssignableFrom<MainPage>(stage.PageManager!.CurGameView).level);
        watcher.Leave();
        Tick(45);
        Assert.IsType<WinPage>(stage.PageManager!.CurGameView);

        // The level select: only level 1's thumbnail has the button (level 2 is open, without a run);
        // its tap watches level 1 and does not start a ride of it, and Esc comes back to the select.
        LevelConfig.unlock_level = 2;
        var select = Go<LevelPage>(GameConfig.LEVEL_INDEX, 1);
        // Level 2 is unlocked but has no run, which shows that the button depends on the run and
        // not on the lock.
        Assert.Equal([true, false], select.Thumbnails.Take(2).Select(t => t.Watch!.sceneObject.activeInHierarchy));
        Assert.All(select.Thumbnails.Skip(2), t => Assert.False(t.Watch!.sceneObject.activeSelf));
        var first = select.Thumbnails[0];
        Tap(first.Watch!);
        Assert.True(watcher.Active);
        // The button lies on the thumbnail, which starts a ride when tapped itself. The tap must
        // be used up by the button and not reach the thumbnail as well.
        Assert.False(first.Started);
        Tick(45);
        Assert.Equal(1, Assert.IsAssignableFrom<MainPage>(stage.PageManager!.CurGameView).level);
        // The watch began on the level select this time, so leaving it must lead there and not to
        // the win page.
        watcher.Leave();
        Tick(45);
        Assert.IsType<LevelPage>(stage.PageManager!.CurGameView);
    }
}
