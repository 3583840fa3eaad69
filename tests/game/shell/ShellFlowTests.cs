/*
 * Walks the game through SceneFixture from the menu (level: 0) to the level select, a ride and the
 * win page. Each step taps a screen position, runs enough frames for the page change to finish,
 * then checks which page is current. The long test rides level 1 with its recorded replay, so the
 * finishing time is known beforehand and can be compared with the play page, the saved progress
 * and the win page. The other tests cover a play page opened without a level and a tap on a locked
 * thumbnail.
 */
using Kelvane.Content;
using Kelvane.Content.Levels;
using Kelvane.Game;
using Kelvane.Game.Formats;
using Kelvane.Game.Ride;
using Kelvane.Game.Services;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Shell;

/// <summary>The whole game headless: the stage's pages walked by taps at the buttons' places, as a player would.</summary>
public sealed class ShellFlowTests
{
    /// <summary>
    /// Page changes are animated, so 0.8 s is run after the tap to let the next page become current
    /// before it is checked.
    /// </summary>
    private static void TapAndSlide(SceneFixture f, float fx, float fy)
    {
        f.Tap(fx, fy);
        f.Run(0.8f);
    }

    [Fact]
    public void Menu_to_level_select_to_a_won_level_saves_the_time_and_opens_the_next_level()
    {
        using var f = new SceneFixture(level: 0);
        Assert.IsType<MenuPage>(f.CurrentPage);

        TapAndSlide(f, 600, 345);
        var select = Assert.IsType<LevelPage>(f.CurrentPage);
        Assert.Equal(8, select.Thumbnails.Count);
        Assert.False(select.Thumbnails[1].Unlocked);

        f.Tap(156, 160);
        // The thumbnail shakes 0.3 s, then the slide; the recorded run starts with the ride, right after the play page is shown.
        for (int i = 0; i < 150 && !(f.CurrentPage is MainPage { IsShown: true }); i++) f.Engine.Tick(SceneFixture.Dt);
        var play = f.Page;
        Assert.Equal(1, play.level);
        var replay = Replay.Load(LevelTemplates.ReplayPath(1));
        var controls = replay.Expand();
        // Stepping with the replay's own Dt keeps every control on the step it was recorded for.
        // Past the end of the array None is given instead of reading out of range.
        f.Ride(frame => frame < controls.Length ? controls[frame] : RideControls.None, 120 * 60, replay.Dt);
        Assert.Equal(replay.Time, play.ResultTime);
        f.Run(2.7f);

        Assert.IsType<WinPage>(f.CurrentPage);
        Assert.Equal(replay.Time, GameData.getInstance().getScoreOflevel(1));
        Assert.Equal(2, LevelConfig.unlock_level);
        Assert.StartsWith($"{replay.Time}|0|", Prefs.GetString("levelScoreString"));
        // The page shows the exact time that was kept beside the whole seconds.
        var win = (WinPage)f.CurrentPage!;
        int ms = play.LastWin!.Value.TimeMs;
        Assert.Equal(ms, GameData.getInstance().getExactTimeOfLevel(1));
        // The saved score is in whole seconds, so the exact time may differ by half a second: for
        // 30 s it lies between 29500 and 30500 ms.
        Assert.InRange(ms, replay.Time * 1000 - 500, replay.Time * 1000 + 500);
        Assert.Equal(($"TIME {RideTime.Format(ms)}  NEW BEST", null), (win.TimeText, win.BestText));

        TapAndSlide(f, 550, 330);
        Assert.Equal(2, f.Page.level);
    }

    [Fact]
    public void A_play_page_asked_for_without_a_level_number_goes_back_to_the_level_select()
    {
        using var f = new SceneFixture(level: 0);
        f.Stage.GoToPage(GameConfig.MAIN_INDEX, null);
        // At 0.62 s the change is still under way, so the new page is found as PreGameView, before
        // it turns back to the level select.
        f.Run(0.62f);
        var play = Assert.IsAssignableFrom<MainPage>(f.Stage.PageManager!.PreGameView);
        Assert.Null(play.mc_level_);
        f.Run(0.7f);
        Assert.IsType<LevelPage>(f.CurrentPage);
        Assert.True(play.deleted);
    }

    [Fact]
    public void Locked_levels_take_no_taps()
    {
        using var f = new SceneFixture(level: 0);
        TapAndSlide(f, 600, 345);
        TapAndSlide(f, 314, 160);
        Assert.IsType<LevelPage>(f.CurrentPage);
    }
}
