/*
 * Drives the menu, win and game over pages by taps and keys and checks where each one leads. A
 * test builds a PagesFixture, jumps to a page with Go or starts on the menu, sends input, then
 * runs the clock for 0.8 s so that the page change can end before the new page is looked at. The
 * sound state lives in GameData, outside the pages, so it has to survive a change from one page to
 * another.
 */
using Kelvane.Content;
using Kelvane.Game;
using Kelvane.Game.Ride;
using Kelvane.Game.Services;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Shell;

public sealed class MenuAndResultPagesTests
{
    /// <summary>
    /// The button stays 200 from the right edge of a narrow screen: 768 - 568 and 640 - 440 both
    /// give 200. At 800 and wider it stays at 600.
    /// </summary>
    [Theory]
    [InlineData(854, 480, 600f)] // 16:9: wider than 5:3, nothing moves
    [InlineData(800, 480, 600f)]
    [InlineData(768, 480, 568f)] // 16:10: 16 px margins
    [InlineData(640, 480, 440f)] // 4:3: 80 px margins
    public void The_Play_button_keeps_its_distance_from_the_right_edge(int w, int h, float playX)
    {
        using var f = new PagesFixture(w, h);
        var menu = f.Shown<MenuPage>();
        Assert.Equal(playX, menu.PlayButton!.x, 3);
        // The title is centred on what is visible, the sound switch stays in its corner.
        Assert.Equal(Kelvane.Core.Display.CoordinateSystem.Flash_Clip_width * 0.5f, menu.Icon!.x, 3);
        Assert.Equal(50f, menu.SoundBtn!.x);
        f.Tap(playX, 345);
        f.Run(0.8f);
        f.Shown<LevelPage>();
    }

    [Fact]
    public void The_sound_switch_flips_sound_twice_back_with_the_cross_and_the_player_following()
    {
        using var f = new PagesFixture();
        var menu = f.Shown<MenuPage>();
        var player = f.Stage.Sound!.sceneObject.GetComponent<AudioSource>()!;
        Assert.False(menu.SoundX!.activeSelf);
        f.Tap(50, 30);
        Assert.False(GameData.getInstance().sound);
        Assert.True(menu.SoundX.activeSelf);
        Assert.True(player.mute);
        // The switch waits out 20 frame events (0.4 s at 50 a second, longer at 60 Hz) before the next tap.
        f.Run(1f);
        f.Tap(50, 30);
        Assert.True(GameData.getInstance().sound);
        Assert.False(menu.SoundX.activeSelf);
        Assert.False(player.mute);

        // A third tap turns the sound off again, so the game over page must open with its cross
        // already showing: it takes the state from the game's data, not from the menu.
        f.Run(1f);
        f.Tap(50, 30);
        var over = f.Go<OverPage>(GameConfig.OVER_INDEX, 2);
        Assert.True(over.SoundX!.activeSelf);
    }

    [Fact]
    public void Menu_keys_Enter_plays_and_Esc_asks_the_program_to_end()
    {
        using var f = new PagesFixture();
        f.Key(KeyCode.Escape);
        // Esc only raises a request to quit. The engine goes on ticking, which is why the same
        // fixture can still be used for Enter.
        Assert.True(Application.For(f.Engine).QuitRequested);
        f.Key(KeyCode.Return);
        // The second Enter comes before the page change has had time to end. It must not carry on
        // into a ride: the level select is still the page that is shown.
        f.Key(KeyCode.Return);
        f.Run(0.8f);
        f.Shown<LevelPage>();
    }

    [Fact]
    public void The_win_page_leads_to_the_next_level_and_after_the_last_one_its_next_button_is_dimmed_and_dead()
    {
        using var f = new PagesFixture();
        // The level count is taken when the level select is shown, as it always is before a ride.
        f.Go<LevelPage>(GameConfig.LEVEL_INDEX);
        var win = f.Go<WinPage>(GameConfig.WIN_INDEX, 3);
        Assert.True(win.HasNext);
        f.Tap(550, 330);
        f.Run(0.8f);
        // IsAssignableFrom also accepts a class derived from MainPage, where IsType would demand
        // MainPage itself.
        Assert.Equal(4, Assert.IsAssignableFrom<MainPage>(f.Page).level);

        var last = f.Go<WinPage>(GameConfig.WIN_INDEX, 8);
        Assert.False(last.HasNext);
        Assert.Equal(0.3f, last.Next!.alpha);
        // Both the tap and Enter are sent, and the page reached below is level 8 again, so the tap
        // on the dimmed button led nowhere.
        f.Tap(550, 330);
        f.Key(KeyCode.Return);
        f.Run(0.2f);
        // Enter replays the last level instead.
        f.Run(0.8f);
        Assert.Equal(8, Assert.IsAssignableFrom<MainPage>(f.Page).level);
    }

    [Fact]
    public void The_game_over_page_replays_the_same_level_and_goes_home_on_Esc()
    {
        using var f = new PagesFixture();
        var over = f.Go<OverPage>(GameConfig.OVER_INDEX, 5);
        Assert.Equal(5, over.level);
        f.Tap(490, 330);
        f.Run(0.8f);
        Assert.Equal(5, Assert.IsAssignableFrom<MainPage>(f.Page).level);

        // The replay above has left the game over page, so it is opened afresh for the Esc half.
        f.Go<OverPage>(GameConfig.OVER_INDEX, 5);
        f.Key(KeyCode.Escape);
        f.Run(0.8f);
        f.Shown<MenuPage>();
    }
}
