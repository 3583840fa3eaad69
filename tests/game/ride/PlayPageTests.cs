/*
 * Plays the page inside the game's scene and checks what the player sees and where the game goes
 * next. SceneFixture opens a level; Ride plays it to an end, Run lets time pass, and Tap presses a
 * point on the screen. Time is part of what is checked: panels need time to enter and leave, and
 * page changes slide, so the waits follow the sequence of the game. GAME_STATE names the page that
 * was asked for and changes before the slide has ended, while CurrentPage and page.deleted show
 * the finished change.
 */
using Kelvane.Content;
using Kelvane.Core.Fonts;
using Kelvane.Game;
using Kelvane.Game.Formats;
using Kelvane.Game.Numbers;
using Kelvane.Game.Services;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Ride;

/// <summary>The play page in the game's scene: head-up display, pause panel, result banners, saved results and the way on.</summary>
public class PlayPageTests
{
    /// <summary>The letters and marks of the bitmap text under an anchor, in layout order, from the glyph object names.</summary>
    private static string TextOf(SceneObject anchor)
    {
        var text = anchor.GetComponentInChildren<ImageText>()!;
        var glyphs = text.sceneObject.GetComponentsInChildren<SpriteRenderer>();
        // The last character of a glyph object's name is the character it draws. Keeping just
        // capitals and exclamation marks leaves out other renderers, so GAMEOVER!! is read without
        // a space.
        return string.Concat(glyphs.Select(g => g.sceneObject.name[^1]).Where(c => char.IsUpper(c) || c == '!'));
    }

    [Fact]
    public void A_crash_plays_the_crash_shows_game_over_and_the_game_over_page_slides_in_about_two_seconds_later()
    {
        using var f = new SceneFixture();
        var page = f.Page;
        Assert.Same(page, page.engine!.Page);
        // Gas with lean back flips the bike onto the rider's head.
        f.Ride(_ => RideControls.Gas | RideControls.LeanBack, 20 * 60);

        Assert.Equal(1, page.gameState);
        Assert.Equal(1, f.Stage.Sound!.PlayCount(GameConfig.CollierClip));
        Assert.Equal("GAMEOVER!!", TextOf(page.OverTxtWin_Object!.OverTxt!.sceneObject));
        Assert.Equal(1, WindowsBase.GetWinNum());
        Assert.False(TouchInput.Current.enabled);

        // A pause request after the crash must be ignored: no state change and no panel over the
        // banner.
        page.PausedHandle();
        Assert.Equal(1, page.gameState);
        Assert.Null(page.PuaseTxtWin_object);

        // The page change falls between 1.8 and 2.0 s after the crash, and the banner's window
        // must be gone by then. The further 0.7 s cover the slide.
        f.Run(1.8f);
        Assert.Equal(GameConfig.MAIN_INDEX, f.Stage.PageManager!.GAME_STATE);
        f.Run(0.2f);
        Assert.Equal(GameConfig.OVER_INDEX, f.Stage.PageManager.GAME_STATE);
        Assert.Equal(0, WindowsBase.GetWinNum());
        f.Run(0.7f);
        var over = Assert.IsType<OverPage>(f.CurrentPage);
        Assert.Equal(1, over.level);
        Assert.True(page.deleted);
    }

    [Fact]
    public void A_finish_saves_the_time_and_the_win_banner_leads_to_the_win_page()
    {
        using var f = new SceneFixture();
        var page = f.Page;
        f.Ride(_ => RideControls.Gas);
        Assert.Equal(2, page.gameState);
        Assert.Equal("YOUWIN!!", TextOf(page.WinTxtWin_Object!.WinTxt!.sceneObject));
        Assert.Equal(page.ResultTime, GameData.getInstance().getScoreOflevel(1));
        // Finishing level 1 opens level 2.
        Assert.Equal(2, LevelConfig.unlock_level);

        f.Run(2.7f);
        Assert.Equal(1, Assert.IsType<WinPage>(f.CurrentPage).level);
    }

    /// <summary>
    /// 58.5 is the telling case, since rounding halves up would save 59. 59.5 goes to 60, which the
    /// display must split into 1 minute and 0 seconds.
    /// </summary>
    [Theory]
    [InlineData(59.5f, 60, 1, 0)]
    [InlineData(58.5f, 58, 0, 58)]
    public void Win_times_are_saved_in_whole_seconds_with_halves_to_even(float seconds, int saved, int minutes, int secs)
    {
        using var f = new SceneFixture();
        var page = f.Page;
        // The time is set directly in place of a ride, so the half second is exact.
        page.levelTimeCounter = seconds;
        page.setTimeString();
        page.ShowGameWin();
        Assert.Equal(saved, page.ResultTime);
        Assert.Equal(saved, GameData.getInstance().getScoreOflevel(1));
        Assert.Equal((minutes, secs), (page.MinTxt!.currentScore, page.SecTxt!.currentScore));
    }

    [Fact]
    public void A_pause_stops_the_clock_and_the_first_frame_after_it_runs_at_most_two_steps()
    {
        using var f = new SceneFixture();
        var page = f.Page;
        while (page.levelTimeCounter < 12.4f) f.Engine.Tick(SceneFixture.Dt);
        float at = page.levelTimeCounter;
        page.PausedHandle();
        Assert.Equal(4, page.gameState);
        Assert.False(TouchInput.Current.enabled);
        var panel = page.PuaseTxtWin_object!;
        Assert.Equal("GAMEPAUSED", TextOf(panel.TitleHolder!.sceneObject));
        Assert.False(panel.TitleHolder!.isRunAnim);
        // The panel's title animation and its buttons wait for the entrance to end, which half a
        // second covers.
        f.Run(0.5f);
        Assert.True(panel.IsOpen);
        Assert.True(panel.TitleHolder.isRunAnim);

        f.Run(30f);
        Assert.Equal(at, page.levelTimeCounter);
        long steps = page.StepsRun;
        panel.ResumeHandle();
        // The number of ticks is bounded, so a panel that never closes fails the check below and
        // does not hang the run.
        for (int i = 0; i < 60 && page.gameState != 0; i++) f.Engine.Tick(SceneFixture.Dt);
        Assert.Equal(0, page.gameState);
        Assert.Null(page.PuaseTxtWin_object);
        Assert.True(TouchInput.Current.enabled);
        // Closing the panel must not run physics, so the count taken during the pause still holds
        // when the state returns to running.
        Assert.Equal(steps, page.StepsRun);
        // The first running frame event: the 30 s are not caught up.
        while (page.StepsRun == steps && page.levelTimeCounter == at) f.Engine.Tick(SceneFixture.Dt);
        // Catching up 30 s would give far more steps. One or two are allowed because a frame need
        // not line up with the fixed step.
        Assert.InRange(page.StepsRun - steps, 1, 2);
        Assert.InRange(page.levelTimeCounter - at, 0.01f, 0.05f);
    }

    [Fact]
    public void Home_from_the_pause_panel_goes_to_the_level_select_with_the_page_still_paused()
    {
        using var f = new SceneFixture();
        var page = f.Page;
        f.Run(1f);
        page.PausedHandle();
        f.Run(0.5f);
        // The panel's home button, at its place on the screen: the strip at the top, first of four.
        f.Tap(223, 167);
        // The panel leaves first, then the page changes, and the ride stays paused all the while,
        // so nothing can crash or finish behind it.
        f.Run(0.6f);
        Assert.Equal(4, page.gameState);
        Assert.Equal(GameConfig.LEVEL_INDEX, f.Stage.PageManager!.GAME_STATE);
        f.Run(0.7f);
        Assert.IsType<LevelPage>(f.CurrentPage);
        Assert.True(page.deleted);
        Assert.Equal(0, WindowsBase.GetWinNum());
    }

    /// <summary>
    /// The strip's buttons are 118 px apart: home at 223, restart at 341, options at 459 and the
    /// fourth at 577.
    /// </summary>
    [Theory]
    [InlineData(341f, GameConfig.MAIN_INDEX)] // restart: the level again on a fresh page
    [InlineData(459f, GameConfig.OPTIONS_INDEX)] // options: the options page, which comes back to this level
    public void Restart_and_options_on_the_pause_panel_leave_the_paused_ride(float x, int pageIndex)
    {
        using var f = new SceneFixture();
        var page = f.Page;
        f.Run(1f);
        page.PausedHandle();
        f.Run(0.5f);
        f.Tap(x, 167);
        f.Run(0.6f);
        Assert.Equal(pageIndex, f.Stage.PageManager!.GAME_STATE);
        f.Run(0.7f);
        // For restart the page index is the same as during the ride, so the deleted old page is
        // the proof that a new one took its place.
        Assert.True(page.deleted);
    }

    [Fact]
    public void Taps_on_the_pause_panel_before_its_entrance_has_ended_do_nothing()
    {
        using var f = new SceneFixture();
        var page = f.Page;
        page.PausedHandle();
        // The tap comes in the same moment as the pause, on the fourth button, while the panel is
        // still entering.
        f.Tap(577, 167);
        f.Run(1f);
        Assert.Equal(4, page.gameState);
        Assert.True(page.PuaseTxtWin_object!.IsOpen);
    }

    [Fact]
    public void The_pause_button_pauses_and_a_second_press_does_nothing()
    {
        using var f = new SceneFixture();
        var page = f.Page;
        f.Tap(756, 40);
        Assert.Equal(4, page.gameState);
        var panel = page.PuaseTxtWin_object;
        Assert.Equal(0.5f, page.PausedButtom!.alpha, 3);
        // The second request must leave the existing panel alone and not stack another window on
        // it.
        page.PausedHandle();
        Assert.Same(panel, page.PuaseTxtWin_object);
        Assert.Equal(1, WindowsBase.GetWinNum());
    }

    [Fact]
    public void The_one_key_restart_rides_the_level_again_on_a_fresh_page()
    {
        using var f = new SceneFixture(3);
        var first = f.Page;
        f.Run(1f);
        first.RestartLevel();
        // A key pressed twice before the slide has ended must still lead to a single fresh page.
        first.RestartLevel();
        f.Run(0.7f);
        Assert.NotSame(first, f.Page);
        Assert.Equal(3, f.Page.level);
        Assert.True(first.deleted);
        Assert.Equal(0, f.Page.gameState);
    }

    /// <summary>
    /// The times stay clear of a half second, so a small start delay cannot change the rounded
    /// value.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0, 0)]
    [InlineData(9.6f, 0, 10)]
    [InlineData(65.4f, 1, 5)]
    public void The_head_up_display_shows_the_time_the_page_counted(float seconds, int minutes, int secs)
    {
        using var f = new SceneFixture();
        f.Run(seconds);
        int counted = (int)MathF.Round(f.Page.levelTimeCounter, MidpointRounding.ToEven);
        Assert.Equal(minutes * 60 + secs, counted);
        Assert.Equal(minutes, f.Page.MinTxt!.currentScore);
        Assert.Equal(secs, f.Page.SecTxt!.currentScore);
        // Seconds always show two digits; a digit is shown when it sits on its slot, not parked far above.
        Assert.Equal(2, VisibleDigits(f.Page.SecTxt));
    }

    [Fact]
    public void The_level_number_counts_up_to_the_level_and_the_number_of_levels_is_shown()
    {
        using var f = new SceneFixture(4);
        // The counter runs up to its value, so it is read after a second, when it has arrived.
        f.Run(1f);
        var time = f.Page.TimeTxt!.GetComponentInChildren<ImageText>()!;
        var level = f.Page.LevelTxt!.GetComponentInChildren<ImageText>()!;
        Assert.Equal("font2", time.fontName);
        Assert.Equal("font2", level.fontName);
        foreach (var r in time.sceneObject.GetComponentsInChildren<SpriteRenderer>())
        {
            Assert.Equal("win", r.sortingLayerName);
            // A glyph without its own image would show the plain white texture.
            Assert.NotEqual(Texture.White, r.material.mainTexture);
        }
        Assert.Equal(4, f.Page.CurLevelTxt!.currentScore);
        Assert.Equal(8, f.Page.TotalTxt!.currentScore);
    }

    private static int VisibleDigits(GameScoreScript counter)
    {
        int n = 0;
        foreach (var slot in counter.NumList!)
            foreach (var d in slot.NumberArray)
                if (d.position.Y < 100f) n++;
        return n;
    }
}
