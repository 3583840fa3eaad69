/*
 * Drives a built game scene frame by frame and checks what the end of a ride does to it: the
 * outcome, the banner, the restart and the counters on the display. Each test builds its own
 * SceneFixture, ends the ride by holding arrow keys or by calling loose() on the page, and then
 * ticks the engine through Run or RideUntilEnd. The fixture's Page is read from the session at
 * each use, so it follows a restart, while a page kept in a local stays the old one.
 */
using Kelvane.Core.Fonts;
using Kelvane.Game;
using Kelvane.Platform;

namespace Kelvane.Content.Tests.Scene;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because the
/// injected keys and TouchInput.Current are static and would leak between parallel tests.
/// </summary>
[Collection(SharedStaticsCollection.Name)]
public class GameSessionTests
{
    [Fact]
    public void A_crash_shows_game_over_for_two_seconds_then_the_level_restarts_on_a_fresh_page()
    {
        var f = new SceneFixture();
        var first = f.Page;
        // Gas with lean back flips the bike onto the rider's head.
        SceneFixture.Keys(gas: true, back: true);
        // The ride stops at the first frame whose gameState is not 0, or after about 1200 frames;
        // on a timeout the state is still 0 and the next check fails.
        f.RideUntilEnd(20f);
        SceneFixture.Keys();

        Assert.Equal(1, first.gameState);
        var outcome = Assert.Single(f.Outcomes);
        Assert.Equal(RideState.Crashed, outcome.State);
        Assert.Equal(outcome, f.Session.LastOutcome);
        Assert.Equal(1, f.Session.Stage.Sound!.PlayCount(GameConfig.CollierClip));
        Assert.Equal("GAMEOVER!!", BannerText(first));
        Assert.False(TouchInput.Current.enabled);

        // At 60 frames a second this is 114 frames and the next run 12, so the two page checks
        // fall six frames either side of the restart at two seconds.
        f.Run(1.9f);
        Assert.Same(first, f.Page);
        f.Run(0.2f);
        Assert.NotSame(first, f.Page);
        Assert.True(first.deleted);
        Assert.True(first.sceneObject.IsDestroyed);
        Assert.Equal(1, f.Session.Restarts);
        Assert.Equal(0, f.Page.gameState);
        Assert.Equal(RideState.Riding, f.Session.LastOutcome.State);
        Assert.True(TouchInput.Current.enabled);
        Assert.Null(f.Page.Banner);
    }

    [Fact]
    public void A_finish_shows_the_win_banner_with_the_saved_time()
    {
        var f = new SceneFixture();
        SceneFixture.Keys(gas: true);
        f.RideUntilEnd(60f);
        SceneFixture.Keys();

        Assert.Equal(2, f.Page.gameState);
        var outcome = Assert.Single(f.Outcomes);
        Assert.Equal(RideState.Finished, outcome.State);
        Assert.Equal(f.Page.ResultTime, outcome.LevelTime);
        // The first five characters of TimeLine give way to the literal prefix, as BannerText
        // leaves out blanks. Colons are removed on both sides, so their placement is not checked.
        Assert.Equal("YOUWIN!!TIME" + OutcomeBanner.TimeLine(outcome.LevelTime)[5..].Replace(":", ""), BannerText(f.Page).Replace(":", ""));
        Assert.Equal(f.Page.StepsRun, outcome.Steps);
    }

    [Fact]
    public void Without_restarts_the_outcome_stays_on_screen()
    {
        var f = new SceneFixture(restart: false);
        var page = f.Page;
        page.loose();
        // Five seconds is well past the two-second wait, so a restart that still happened would
        // show as a different page.
        f.Run(5f);
        Assert.Same(page, f.Session.Page);
        Assert.Equal(RideState.Crashed, f.Session.LastOutcome.State);
        Assert.Single(f.Outcomes);
    }

    [Fact]
    public void Restarting_repeatedly_keeps_one_page_and_one_level_in_the_scene()
    {
        var f = new SceneFixture();
        f.Run(0.1f);
        // The baseline is taken after six frames of the first page; renderers left behind by any
        // restart would raise the later count above it.
        int renderers = GameSceneTests.AllRenderers(f.Engine).Count;
        for (int i = 0; i < 3; i++)
        {
            f.Page.loose();
            // 126 frames outlast the two-second wait but not a second one, so each pass makes one
            // restart and the next loose() acts on the new page.
            f.Run(2.1f);
        }
        Assert.Equal(3, f.Session.Restarts);
        Assert.Single(f.Engine.FindObjectsOfType<MainPage>());
        Assert.Single(f.Engine.FindObjectsOfType<mc_level>());
        Assert.Equal(renderers, GameSceneTests.AllRenderers(f.Engine).Count);
    }

    [Theory]
    [InlineData(0.4f, 0, 0)]
    [InlineData(9.6f, 0, 10)]
    [InlineData(65.4f, 1, 5)]
    public void The_head_up_display_shows_the_time_the_page_counted(float seconds, int minutes, int secs)
    {
        var f = new SceneFixture();
        f.Run(seconds);
        // The counter is rounded to the nearest second before it is split: 9.6 gives 10, and 65.4
        // gives 65, shown as 1 minute and 5 seconds.
        int counted = (int)MathF.Round(f.Page.levelTimeCounter, MidpointRounding.ToEven);
        Assert.Equal(minutes * 60 + secs, counted);
        Assert.Equal(minutes, f.Page.MinTxt!.currentScore);
        Assert.Equal(secs, f.Page.SecTxt!.currentScore);
        Assert.Equal(1, f.Page.CurLevelTxt!.currentScore);
        // Seconds always show two digits; a digit is shown when it sits on its slot, not parked far above.
        Assert.Equal(2, VisibleDigits(f.Page.SecTxt));
    }

    [Fact]
    public void The_labels_are_painted_font2_text_on_the_window_layer()
    {
        var f = new SceneFixture(4);
        var time = f.Page.TimeTxt!.sceneObject.GetComponentInChildren<ImageText>()!;
        var level = f.Page.LevelTxt!.sceneObject.GetComponentInChildren<ImageText>()!;
        Assert.Equal("font2", time.fontName);
        Assert.Equal("font2", level.fontName);
        foreach (var r in time.sceneObject.GetComponentsInChildren<SpriteRenderer>())
        {
            Assert.Equal("win", r.sortingLayerName);
            Assert.NotEqual(Texture.White, r.material.mainTexture);
        }
        Assert.Equal(4, f.Page.CurLevelTxt!.currentScore);
    }

    private static int VisibleDigits(GameScoreScript counter)
    {
        int n = 0;
        foreach (var slot in counter.NumList!)
            foreach (var d in slot.NumberArray)
                if (d.position.Y < 100f) n++;
        return n;
    }

    /// <summary>The banner's characters in layout order, read from the glyph object names.</summary>
    private static string BannerText(DesktopPlayPage page)
    {
        Assert.NotNull(page.Banner);
        var text = new System.Text.StringBuilder();
        foreach (var line in page.Banner!.sceneObject.GetComponentsInChildren<ImageText>())
            foreach (var glyph in line.sceneObject.children)
            {
                // Takes what follows the first underscore. Without one, IndexOf gives -1 and the
                // slice starts at 0, keeping the whole name.
                string name = glyph.name[(glyph.name.IndexOf('_') + 1)..];
                if (name == "colon") text.Append(':');
                else if (name != "blank") text.Append(name);
            }
        return text.ToString();
    }
}
