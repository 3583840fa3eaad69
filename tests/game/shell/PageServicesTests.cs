/*
 * Covers the popups that PageInterface offers on any page: the request to rate the game and the
 * recommendation of another app. RateReady sets up the global state in which the rate popup may
 * open, and a test then spoils one condition or answers the popup. Answers are kept in Prefs as
 * well as in memory, so the tests look there to see what a later start would find. The interval
 * gates have a side effect: asking one that is open closes it again.
 */
using Kelvane.Content;
using Kelvane.Game;
using Kelvane.Game.Services;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Shell;

public sealed class PageServicesTests
{
    /// <summary>A game whose rate popup may open: iPhone build, network up, an app id, no answer yet, chance 10 in 10.</summary>
    private static PagesFixture RateReady(int platform = Constant.IPHONE)
    {
        // The fixture is handed to the caller, which has to dispose it. The values set below are
        // global and not part of the fixture.
        var f = new PagesFixture();
        GameConfig.Platform = platform;
        var d = GameData.getInstance();
        d.NetAvailable = 1;
        d.RateAppId = "trialridge";
        d.Rated = 0;
        d.tuijian_Rate = 10;
        return f;
    }

    /// <summary>
    /// The age is now minus the stamp. 9990 s keeps the gate shut, exactly 10000 s opens it, and a
    /// stamp 5000 s ahead gives a negative age, which opens it too.
    /// </summary>
    [Theory]
    [InlineData(0, -20000, false)] // no network
    [InlineData(1, -100, false)] // opened 100 s ago
    [InlineData(1, -9990, false)] // just short of the interval, with room for the clock to tick on while the page is built
    [InlineData(1, -10000, true)]
    [InlineData(1, 5000, true)] // stamped before the year turned: the stamp ignores the year
    public void The_time_gates_open_every_10000_seconds_with_the_network_up(int net, int stampOffset, bool opens)
    {
        using var f = new PagesFixture();
        GameData.getInstance().NetAvailable = net;
        int now = publicMethods.GetTimes();
        Prefs.SetInt(PageInterface.RateTimeKey, now + stampOffset);
        // The two gates have a stamp each, so opening the first must not shut the second.
        Prefs.SetInt(PageInterface.TuiTimeKey, now + stampOffset);
        var page = f.Page!;
        Assert.Equal(opens, page.EnablePopRate());
        Assert.Equal(opens, page.EnablePopTui());
        if (!opens) return;
        // A passed gate restarts its interval at once.
        Assert.InRange(Prefs.GetInt(PageInterface.RateTimeKey), now, now + 2);
        Assert.False(page.EnablePopRate());
    }

    [Fact]
    public void The_rate_popup_opens_once_under_its_conditions_and_never_on_Android()
    {
        using (var f = RateReady(Constant.ANDROID))
        {
            f.Page!.ShowPopUpRate(true);
            Assert.Null(f.Page.OpenPopup);
        }
        using (var f = RateReady())
        {
            // With a chance of 0 in 10 the draw can't succeed, and with 10 in 10 it can't fail, so
            // neither result depends on luck.
            GameData.getInstance().tuijian_Rate = 0;
            f.Page!.ShowPopUpRate(false);
            Assert.Null(f.Page.OpenPopup);
            GameData.getInstance().tuijian_Rate = 10;
            f.Page.ShowPopUpRate(false);
            var popup = f.Page.OpenPopup;
            Assert.NotNull(popup);
            // While a popup is open a further request must leave it in place rather than stack or
            // replace it.
            f.Page.ShowPopUpRate(true);
            Assert.Same(popup, f.Page.OpenPopup);
        }
    }

    [Fact]
    public void The_rate_popup_stacks_its_rows_centred_110_px_left_of_their_template_place()
    {
        using var f = RateReady();
        var popup = f.Page!.ShowPopup(PageInterface.RateRows)!;
        Assert.Equal(192f, popup.StackHeight);
        // The stack is 192 high and centred, so it runs from -96 to 96. The rows follow in steps
        // of 42, 40, 35 and 35, which leaves 40 for the last one, from 56 to 96.
        Assert.Equal([-96f, -54f, -14f, 21f, 56f], popup.Rows.Select(r => r.y));
        Assert.All(popup.Rows, r => Assert.Equal(-110f, r.x));
        Assert.IsType<wintop>(popup.Rows[0]);
        Assert.IsType<winButtomButton>(popup.Rows[4]);
        f.Run(0.5f);
        Assert.Equal(1f, popup.sceneObject.localScale.X, 3);
    }

    [Fact]
    public void Not_really_stores_the_answer_and_thanks_and_a_tap_under_the_popup_reaches_nothing()
    {
        using var f = RateReady();
        var menu = f.Shown<MenuPage>();
        menu.ShowPopUpRate(false);
        f.Run(0.5f);
        // The Play button lies under the popup's veil: the tap stops there.
        f.Tap(600, 345);
        f.Run(0.8f);
        // 0.8 s would have been enough to reach the level select, so still being on the menu shows
        // that the tap was held back.
        Assert.Same(menu, f.Page);

        // "Not really" is the second centre button, at the popup's middle + (0, 21 + 17.5).
        f.Tap(400, 240 + 21 + 17.5f);
        // Gives the first popup time to close and the thanks time to open in its place.
        f.Run(0.6f);
        Assert.Equal(1, GameData.getInstance().Rated);
        Assert.Equal(1, Prefs.GetInt("Rated"));
        var thanks = menu.OpenPopup!;
        Assert.Equal(3, thanks.Rows.Count);
        f.Key(KeyCode.Escape);
        f.Run(0.6f);
        Assert.Null(menu.OpenPopup);
        Assert.True(thanks.deleted);
        // The stored answer now blocks the popup, although the other conditions still hold.
        menu.ShowPopUpRate(true);
        Assert.Null(menu.OpenPopup);
    }

    [Fact]
    public void A_viewed_recommendation_is_never_offered_again_even_after_a_restart()
    {
        using var f = RateReady();
        var d = GameData.getInstance();
        d.tujian_icon = "otherapp";
        d.tujian_appId = "com.kelvane.other";
        // Marks the icon as already present. Without this the call would start a download instead
        // of opening the popup.
        PageInterface.ExistImageArr.Add("otherapp");
        Assert.True(f.Page!.enableTuijian());
        f.Page.showTuijianApp(false);
        var popup = f.Page.OpenPopup!;
        Assert.IsType<winImageload>(popup.Rows[1]);
        f.Key(KeyCode.Return);
        f.Run(0.6f);
        Assert.Null(f.Page.OpenPopup);
        // The mark is stored under the app id with _tui after it, so it blocks this one app and is
        // still there after a restart.
        Assert.Equal(1, Prefs.GetInt("com.kelvane.other_tui"));
        Assert.False(f.Page.enableTuijian());
    }

    [Fact]
    public void Without_the_icon_the_first_call_only_starts_its_download()
    {
        using var f = RateReady();
        var d = GameData.getInstance();
        // This name is not put in ExistImageArr, so the icon counts as absent and the request ends
        // with its name noted as the current download.
        d.tujian_icon = "missing";
        d.tujian_appId = "com.kelvane.missing";
        f.Page!.showTuijianApp(true);
        Assert.Null(f.Page.OpenPopup);
        Assert.Equal("missing", PageInterface.CurDownloadIconName);
    }
}
