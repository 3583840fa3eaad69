/*
 * Drives the level select of the built-in levels: thumbnails, locks, stars, the marker over the
 * level to play next, focus keys and map page flips. PagesFixture starts the game with scores
 * given as a list divided by bars, one entry per level, where 0 means not finished. Go opens a
 * page, Tap and Key send input, and Run advances simulated time so that slides, shakes and walks
 * can end before the next check. LevelConfig and GameData hold the progress statically, so changes
 * to them must come before the page that should show them is opened.
 */
using Kelvane.Content;
using Kelvane.Game;
using Kelvane.Game.Ride;
using Kelvane.Game.Services;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Shell;

public sealed class LevelSelectTests
{
    /// <summary>
    /// Places of the eight thumbnails in page pixels, row by row, so index i belongs to level i +
    /// 1.
    /// </summary>
    private static readonly (float X, float Y)[] Slots =
        [(156, 160), (314, 160), (471, 160), (637, 160), (156, 320), (314, 320), (471, 320), (637, 320)];

    /// <summary>
    /// Adds the horizontal and vertical distance between the marker and the spot 50 pixels above a
    /// thumbnail; 0 means it stands exactly there. The index is level - 1, so it fits only while
    /// the first map page is shown.
    /// </summary>
    private static float MarkerOver(LevelPage page, int level)
    {
        var t = page.Thumbnails[level - 1];
        return MathF.Abs(page.Marker!.x - t.x) + MathF.Abs(page.Marker.y - (t.y - 50f));
    }

    [Theory]
    [InlineData(800, 480, 0f)]
    [InlineData(640, 480, 80f)]
    public void First_start_shows_level_1_open_and_shaking_under_the_marker_and_the_rest_locked(int w, int h, float clip)
    {
        using var f = new PagesFixture(w, h);
        var page = f.Go<LevelPage>(GameConfig.LEVEL_INDEX);

        Assert.Equal(8, page.Thumbnails.Count);
        for (int i = 0; i < 8; i++)
        {
            var t = page.Thumbnails[i];
            // The narrower window shows less of the page: 640 is 160 below 800, half of it on each
            // side, so the first slot moves from 156 to 76.
            Assert.Equal((Slots[i].X - clip, Slots[i].Y), (t.x, t.y));
            bool open = i == 0;
            // Locked ones keep their collider too: a tap on them is answered.
            Assert.True(t.colliderEnable);
            Assert.Equal(open, t.Unlocked);
            Assert.Equal(!open, t.slock!.activeSelf);
            Assert.Equal(open, t.DotObj!.activeSelf);
            // The shake marks the level to play next, so only the open one moves here.
            Assert.Equal(open, t.isFrameRunning);
        }
        Assert.Equal(1.5f, page.Thumbnails[0].framespeed);
        Assert.True(page.Marker!.visible);
        Assert.Equal(0f, MarkerOver(page, 1));
        Assert.False(page.flipPrev!.sceneObject.activeSelf);
        Assert.False(page.flipNext!.sceneObject.activeSelf);
        Assert.True(page.flipReady);
        // One map page for eight levels, so no page lock.
        Assert.DoesNotContain(page.RoadParent!.Children[^1].sceneObject.children, c => c.GetComponent<LevelLock>() != null);
    }

    [Fact]
    public void After_a_first_win_the_marker_walks_from_the_won_level_to_the_new_one_once()
    {
        using var f = new PagesFixture(storedScores: "20|22|0|0|0|0|0|0");
        Assert.Equal(3, LevelConfig.unlock_level);
        // Winning level 3 moves current_level to 4 but leaves before_level at 3; that gap is what
        // makes the marker walk when the page opens.
        GameData.getInstance().SaveLeveStarAndScore(3, 0, 25);
        Assert.Equal((4, 3), (LevelConfig.current_level, LevelConfig.before_level));

        var page = f.Go<LevelPage>(GameConfig.LEVEL_INDEX);
        var light = page.Marker!.light!.sceneObject;
        Assert.Equal(0f, MarkerOver(page, 3));
        Assert.False(page.flipReady);

        // Catches the marker on its way: its light is off and it has left level 3 towards the
        // right.
        f.Run(1.1f);
        Assert.False(light.activeSelf);
        Assert.True(page.Marker.sceneObject.position.X > page.Thumbnails[2].sceneObject.position.X);

        f.Run(1.5f);
        var end = page.Thumbnails[3].sceneObject.position;
        Assert.Equal(end.X, page.Marker.sceneObject.position.X, 3);
        // The same gap that MarkerOver measures as 50 page pixels, here in world units, where y
        // grows upwards.
        Assert.Equal(end.Y + 0.4f, page.Marker.sceneObject.position.Y, 3);
        Assert.True(light.activeSelf);
        Assert.True(page.flipReady);
        // Once the walk is over before_level has caught up, so the second visit finds no gap and
        // the marker simply stands on level 4.
        Assert.Equal(4, LevelConfig.before_level);

        var again = f.Go<LevelPage>(GameConfig.LEVEL_INDEX);
        Assert.Equal(0f, MarkerOver(again, 4));
        Assert.True(again.flipReady);
    }

    [Fact]
    public void After_the_last_level_is_won_no_marker_stands_and_nothing_shakes()
    {
        using var f = new PagesFixture(storedScores: "20|22|25|30|31|40|41|0");
        // Wins the last of eight levels, which puts current_level at 9, past every thumbnail: the
        // marker has no place to stand.
        GameData.getInstance().SaveLeveStarAndScore(8, 0, 50);
        Assert.Equal(9, LevelConfig.current_level);
        var page = f.Go<LevelPage>(GameConfig.LEVEL_INDEX);
        f.Run(3f);
        Assert.False(page.Marker!.visible);
        Assert.All(page.Thumbnails, t => Assert.False(t.isFrameRunning));
        Assert.All(page.Thumbnails, t => Assert.True(t.colliderEnable));
    }

    [Fact]
    public void Thumbnails_show_the_best_time_as_minutes_and_seconds_and_the_stars()
    {
        using var f = new PagesFixture(storedScores: "75|0|0|0|0|0|0|0");
        GameData.getInstance().levelStarAry![0] = 2;
        var page = f.Go<LevelPage>(GameConfig.LEVEL_INDEX);
        var won = page.Thumbnails[0];
        Assert.True(won.SecNum!.sceneObject.activeSelf);
        // 75 seconds are split into 1 minute and 15 seconds.
        Assert.Equal((1, 15), (won.MinNum!.currentScore, won.SecNum.currentScore));
        // Index 1 is the earned star and 0 the empty one, so two stars give 1, 1, 0, and the third
        // is still drawn.
        Assert.Equal((1, 1, 0), (won.star1!.Index, won.star2!.Index, won.star3!.Index));
        Assert.True(won.star3.sceneObject.activeSelf);
        var next = page.Thumbnails[1];
        Assert.True(next.Unlocked);
        Assert.False(next.MinNum!.sceneObject.activeSelf);
        Assert.False(next.SecNum!.sceneObject.activeSelf);
        Assert.False(next.star1!.sceneObject.activeSelf);
    }

    [Fact]
    public void A_tap_starts_an_unlocked_level_once_after_its_shake_and_a_locked_one_not_at_all()
    {
        using var f = new PagesFixture();
        var page = f.Go<LevelPage>(GameConfig.LEVEL_INDEX);
        // This is level 2's slot, locked on a first start.
        f.Tap(314, 160);
        f.Run(1f);
        Assert.Same(page, f.Page);

        f.Tap(156, 160);
        // The first tap switches the collider off, which keeps the second from starting the level
        // twice while the shake still runs.
        Assert.False(page.Thumbnails[0].colliderEnable);
        f.Tap(156, 160);
        f.Run(0.2f);
        // Still shaking: the level starts when the shake ends.
        Assert.Same(page, f.Page);
        f.Run(1f);
        Assert.Equal(1, Assert.IsAssignableFrom<MainPage>(f.Page).level);
        Assert.Equal(GameConfig.MAIN_INDEX, f.Stage.PageManager!.GAME_STATE);
        Assert.Equal(GameConfig.LEVEL_INDEX, f.Stage.PageManager.GAME_BEFORE_STATE);
    }

    [Fact]
    public void A_locked_level_tapped_or_entered_shakes_sideways_and_says_which_level_opens_it()
    {
        using var f = new PagesFixture(storedScores: "20|0|0|0|0|0|0|0");
        var page = f.Go<LevelPage>(GameConfig.LEVEL_INDEX);
        var notice = f.Shell.Notice!;
        var locked = page.Thumbnails[4].sceneObject;
        var rest = locked.position;

        // The fifth slot, index 4. Only level 1 is finished, so level 5 is locked and the notice
        // names the level before it.
        f.Tap(156, 320);
        Assert.Equal("Finish level 4 to unlock", notice.Text);
        // The shake moves x alone; half a second later the thumbnail must be back at exactly its
        // old position, or repeated taps would make it drift.
        Assert.NotEqual(rest.X, locked.position.X);
        Assert.Equal(rest.Y, locked.position.Y, 4);
        f.Run(0.5f);
        Assert.Equal(rest, locked.position);
        Assert.Same(page, f.Page);
        Assert.True(page.Thumbnails[4].colliderEnable);

        // Enter on a framed locked level answers the same way.
        f.Key(KeyCode.RightArrow);
        // The focus started on level 2, so one step right frames level 3, which level 2 opens.
        f.Key(KeyCode.Return);
        Assert.Equal("Finish level 2 to unlock", notice.Text);
        f.Run(Notice.ShowSeconds + 0.1f);
        Assert.Null(notice.Text);
        Assert.Same(page, f.Page);
        // History keeps the notices in order even after the text on show has gone.
        Assert.Equal(["Finish level 4 to unlock", "Finish level 2 to unlock"], notice.History);
    }

    [Fact]
    public void An_Esc_pressed_during_the_slide_in_is_acted_on_when_the_slide_ends()
    {
        using var f = new PagesFixture();
        // Asks for the page directly and runs only 0.2 seconds, so that the key arrives in the
        // middle of the slide.
        f.Stage.GoToPage(GameConfig.LEVEL_INDEX, null);
        f.Run(0.2f);
        Assert.True(f.Stage.PageManager!.IsSliding);
        f.Key(KeyCode.Escape);
        Assert.IsType<LevelPage>(f.Page);
        // The slide ends, the level select is shown, and the Esc takes it back to the menu.
        f.Run(1.4f);
        f.Shown<MenuPage>();
    }

    [Fact]
    public void Arrows_move_the_focus_Enter_starts_only_an_open_level_and_Esc_goes_back()
    {
        using var f = new PagesFixture(storedScores: "20|0|0|0|0|0|0|0");
        var page = f.Go<LevelPage>(GameConfig.LEVEL_INDEX);
        // The focus starts on the level to play next.
        Assert.Equal(1, page.FocusIndex);
        // From index 1 the first press reaches 0 and the second stays there: the focus does not
        // wrap or go negative.
        f.Key(KeyCode.LeftArrow);
        f.Key(KeyCode.LeftArrow);
        Assert.Equal(0, page.FocusIndex);
        f.Key(KeyCode.DownArrow);
        // Down moves one row, four places. Index 4 is level 5, still locked, so Enter leaves the
        // page as it is.
        Assert.Equal(4, page.FocusIndex);
        f.Key(KeyCode.Return);
        f.Run(1f);
        Assert.Same(page, f.Page);
        // Up returns to index 0 and right goes to index 1, level 2, which is open and starts.
        f.Key(KeyCode.UpArrow);
        f.Key(KeyCode.RightArrow);
        f.Key(KeyCode.Return);
        f.Run(1.2f);
        Assert.Equal(2, Assert.IsAssignableFrom<MainPage>(f.Page).level);

        var again = f.Go<LevelPage>(GameConfig.LEVEL_INDEX);
        f.Key(KeyCode.Escape);
        f.Run(0.8f);
        f.Shown<MenuPage>();
        Assert.True(again.deleted);
    }

    [Fact]
    public void With_more_levels_than_a_map_page_the_flip_slides_to_the_next_page_which_is_locked_as_a_whole()
    {
        using var f = new PagesFixture();
        // Raises the number of levels to 12 before the page is built, which makes a second map
        // page.
        LevelConfig.min_level = 12;
        var page = f.Go<LevelPage>(GameConfig.LEVEL_INDEX);
        Assert.Equal(8, page.Thumbnails.Count);
        Assert.False(page.flipPrev!.sceneObject.activeSelf);
        Assert.True(page.flipNext!.sceneObject.activeSelf);

        // The focus starts at index 0, so seven presses reach the last thumbnail and the eighth
        // goes past it, which triggers the flip.
        f.Key(KeyCode.RightArrow);
        for (int i = 0; i < 8; i++) f.Key(KeyCode.RightArrow);
        // Past the last thumbnail the focus goes on to the next map page.
        f.Run(0.6f);
        // Only four levels are left after the first eight, yet the page's range still covers all
        // its positions, 9 to 16.
        Assert.Equal([9, 10, 11, 12], page.Thumbnails.Select(t => t.levelId));
        Assert.Equal((1, 9, 16), (page.map_id, page.start_id, page.end_id));
        Assert.True(page.flipPrev.sceneObject.activeSelf);
        Assert.False(page.flipNext.sceneObject.activeSelf);
        Assert.Equal(0f, page.RoadParent!.x);
        // Leaves out the level icons and counts the containers that hold a LevelLock: one lock
        // covers the whole map page.
        Assert.Single(page.RoadParent.Children.OfType<Kelvane.Core.Display.DisplayObjectContainer>()
            .Where(c => c is not LevelIcon), c => c.sceneObject.children.Any(o => o.GetComponent<LevelLock>() != null));
        // The level to play next is on the first map page, so the marker is hidden here and
        // returns with the flip back.
        Assert.False(page.Marker!.visible);

        // Taps the arrow at the left edge, which flips back to the first map page.
        f.Tap(40, 240);
        f.Run(0.7f);
        Assert.Equal(1, page.Thumbnails[0].levelId);
        Assert.True(page.Marker.visible);
    }
}
