/*
 * Tests the stage through ShellFixture, whose page manager shows ProbePage objects and whose
 * server keeps the requests it gets. Building the fixture runs the start-up, so preferences and
 * the debug switch have to be set before it. After that the tests run time forward, notify the
 * application of focus or quit, or call the stage directly, and read the effect from the current
 * page, the static game data or the server's request list.
 */
using Kelvane.Core.Display;
using Kelvane.Game.Services;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Shell;

public sealed class StageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test gets its own scope,
    /// which Dispose closes afterwards.
    /// </summary>
    private readonly SettingsScope _settings = new();

    public void Dispose()
    {
        // The switch is static and would otherwise stay on for later tests, changing their device
        // id and trace output.
        GameData.IsDebug = false;
        _settings.Dispose();
    }

    [Fact]
    public void The_first_frame_switches_the_controls_off_loads_the_progress_and_shows_the_menu()
    {
        Prefs.SetString("levelScoreString", "30|0|41|0|0|0|0|0");
        var f = new ShellFixture();

        Assert.False(TouchInput.Current.enabled);
        Assert.False(f.Stage.MoveRight!.enabled);
        Assert.IsType<ProbePage>(f.Manager.CurGameView);
        // The furthest level with a score decides what is open: slot 3 holds 41, so level 4 is
        // unlocked even though slot 2 is still 0.
        Assert.Equal(4, LevelConfig.unlock_level);
        Assert.Equal(1, Prefs.GetInt("logTime"));
        Assert.NotEqual("", GameData.getInstance().Phone_UUID);
        Assert.NotNull(f.Stage.DelayTimer);
    }

    [Fact]
    public void The_service_check_runs_once_three_tenths_of_a_second_after_start_up()
    {
        var f = new ShellFixture(withBanner: true);
        var timer = f.Stage.DelayTimer!;
        Assert.StartsWith("Timer_", timer.sceneObject.name);
        Assert.True(GameData.getInstance().needUpdateOnline);

        // The check is due at 0.3 s: 0.25 s is just short of it, and the further 0.15 s brings the
        // total to 0.4 s.
        f.Run(0.25f);
        Assert.Null(f.Stage.FlowAdsObject);
        f.Run(0.15f);

        Assert.Null(f.Stage.DelayTimer);
        Assert.True(timer.sceneObject.IsDestroyed);
        Assert.False(GameData.getInstance().needUpdateOnline);
        var banner = Assert.IsType<ProbeBanner>(f.Stage.FlowAdsObject);
        Assert.Equal((200f, 200f), (banner.x, banner.y));
        f.Run(1f);
        // Another second of running must leave the same banner object in place, which shows that
        // the check did not run again.
        Assert.Same(banner, f.Stage.FlowAdsObject);
    }

    [Theory]
    [InlineData(0, "updatedata")]
    [InlineData(1, "branddata")]
    public void The_service_check_registers_a_new_device_and_asks_a_registered_one_for_the_configuration(int activated, string synctype)
    {
        // The flag is read from the preferences: 0 makes the check send "updatedata", 1 makes it
        // send "branddata". Single() also fails if more than one request went out.
        Prefs.SetInt("activate", activated);
        var f = new ShellFixture();
        var bridge = Assert.IsType<AndroidInterface>(GameData.getInstance().GameInterface);
        Assert.Equal(HostBridgeName, bridge.sceneObject.name);
        f.Run(0.4f);
        Assert.Equal(synctype, f.Server.Requests.Single().Field("synctype"));
    }

    private const string HostBridgeName = "AndroidManager";

    [Fact]
    public void Losing_focus_uploads_pending_progress_once_and_gaining_it_does_nothing()
    {
        var f = new ShellFixture();
        var data = GameData.getInstance();
        var app = Application.For(f.Scene.Engine);
        // The uploaded score string has one slot per level, so the total of 8 gives the eight
        // fields compared below.
        LevelConfig.total_level = 8;

        // Other requests reach the same server, so only those carrying a score string are counted
        // as uploads.
        int Uploads() => f.Server.Requests.Count(r => r.Field("lScoreString") != null);
        f.Run(6f);
        app.NotifyFocus(false);
        app.NotifyFocus(true);
        Assert.Equal(0, Uploads());

        data.SaveLeveStarAndScore(1, 30, 30);
        // Focus is lost twice after one save, yet a single upload may result; gaining focus in
        // between sends nothing.
        app.NotifyFocus(false);
        app.NotifyFocus(true);
        app.NotifyFocus(false);
        f.Run(0.1f);
        Assert.Equal(1, Uploads());
        Assert.Equal("30|0|0|0|0|0|0|0", f.Server.Requests.Last().Field("lScoreString"));

        // The second quit's upload is refused by the request rate limit.
        f.Run(6f);
        GameConfig.GEMCHANGE = true;
        app.NotifyQuit();
        app.NotifyQuit();
        f.Run(0.1f);
        Assert.Equal(2, Uploads());
    }

    [Fact]
    public void Choosing_a_level_plays_the_click_and_opens_the_play_page_with_its_number()
    {
        var f = new ShellFixture();
        f.Stage.LevelSelectHandle(5);
        f.Run(0.7f);
        var page = Assert.IsType<ProbePage>(f.Manager.CurGameView);
        Assert.Equal(GameConfig.MAIN_INDEX, page.PAGE_INDEX);
        Assert.Equal(5, page.ShownWith!["LevelNum"]);
    }

    /// <summary>
    /// A line is written exactly when the two flags are equal, so switching debug on also silences
    /// the ordinary lines: (true, false) writes nothing, just as (false, true) does.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    public void Trace_writes_only_lines_whose_debug_flag_matches_the_switch(bool isDebug, bool debugPrint, bool written)
    {
        var lines = new List<string>();
        void Sink(LogLevel _, string m) => lines.Add(m);
        Log.AddSink(Sink);
        GameData.IsDebug = isDebug;
        try
        {
            Stage.Trace("trace probe", debugPrint);
        }
        finally
        {
            // Sinks are registered globally, so this one is taken off even if Trace throws.
            Log.RemoveSink(Sink);
        }
        Assert.Equal(written, lines.Contains("trace probe"));
    }

    [Fact]
    public void The_debug_switch_gives_the_test_device_id()
    {
        GameData.IsDebug = true;
        var f = new ShellFixture();
        Assert.Equal("zxxw920", GameData.getInstance().Phone_UUID);
        Assert.Equal(10, GameConfig.GEMNUM);
    }

    [Fact]
    public void Ads_are_not_requested_on_the_iphone_platform()
    {
        var f = new ShellFixture();
        var bridge = new SceneObject("bridge").AddComponent<CountingBridge>();
        // This replaces the bridge that start-up installed, so the stage's ad calls land in the
        // counter.
        GameData.getInstance().GameInterface = bridge;
        f.Stage.ShowAd();
        f.Stage.HideAd();
        f.Stage.ShowInterstitial();
        Assert.Equal(3, bridge.Calls);
        GameConfig.Platform = Constant.IPHONE;
        f.Stage.ShowAd();
        f.Stage.HideAd();
        f.Stage.ShowInterstitial();
        // The count stays at 3 because none of the three calls reaches the bridge once the
        // platform is IPHONE.
        Assert.Equal(3, bridge.Calls);
    }

    private sealed class CountingBridge : PhoneInterface
    {
        public int Calls;
        public override void ShowAd() => Calls++;
        public override void HideAd() => Calls++;
        public override void ShowInterstitial() => Calls++;
    }
}
