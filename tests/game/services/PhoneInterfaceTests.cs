using Kelvane.Core.Events;
using Kelvane.Game.Services;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Services;

public sealed class PhoneInterfaceTests : IDisposable
{
    private readonly ServicesScope _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Has to be called before the request, since an event raised earlier would not be collected.
    /// The list fills in the order the events are raised and can be read after the frames have run.
    /// </summary>
    private List<UpdateEvent> ListenForUpdates()
    {
        var events = new List<UpdateEvent>();
        _s.Bridge.addEventListener(PhoneInterface.Event_UpdateComplete, (Event e) => events.Add((UpdateEvent)e.data!));
        return events;
    }

    [Theory]
    [InlineData("http://127.0.0.1/", "7538", "http://127.0.0.1:7538")]
    [InlineData("http://127.0.0.1", "7539", "http://127.0.0.1:7539")]
    [InlineData("http://host//", "7540", "http://host/:7540")]
    public void adaptationHost_drops_one_trailing_slash_and_appends_the_port(string host, string port, string expected) =>
        Assert.Equal(expected, PhoneInterface.adaptationHost(host, port));

    [Fact]
    public void The_four_requests_post_their_fields_in_order_to_their_ports()
    {
        _s.Data.ServerHost = "http://srv.example/";
        _s.Data.PhoneRatio = "800x480";
        _s.Data.Phone_Name = "rider";
        _s.Data.updateVersion = 3;
        GameConfig.GEMNUM = 7;
        _s.Bridge.RequestGameData();
        // Without these pauses the limit would drop the second and third requests. The statistics
        // request needs none and follows at once.
        _s.Seconds(5);
        _s.Bridge.UpdateOnlineConfig();
        _s.Seconds(6);
        _s.Bridge.SaveLeveStarAndScore(1, "", "30|0|0|0|0|0|0|0");
        _s.Bridge.SubmitTuiStatistics("org.example.flow", Constant.FlowTuiType);
        _s.Frames(1);

        // Joins the fields in the order they were posted, so the comparisons below fix the order
        // as well as the values.
        string Fields(int i) => string.Join("&", _s.Server.Requests[i].Form.Select(kv => kv.Key + "=" + kv.Value));
        Assert.Equal(
            new[] { "http://srv.example:7538", "http://srv.example:7539", "http://srv.example:7538", "http://srv.example:7540" },
            _s.Server.Requests.Select(r => r.Url));
        Assert.Equal("synctype=updatedata&appId=32&phoneType=android&phoneId=dev-1&Ratio=800x480&PName=rider&Emails=", Fields(0));
        Assert.Equal("synctype=branddata&appId=32&phoneType=android&ver=3", Fields(1));
        Assert.Equal("synctype=updatedata&appId=32&phoneType=android&phoneId=dev-1&gems=7&score=1&lStarString=&lScoreString=30|0|0|0|0|0|0|0&Ratio=800x480&PName=rider&Emails=", Fields(2));
        Assert.Equal("appId=32&phoneType=android&phoneId=dev-1&packinfo=org.example.flow&adType=2&isvalid=2", Fields(3));
    }

    [Fact]
    public void Requests_closer_than_five_seconds_are_dropped_but_statistics_are_not_limited()
    {
        _s.Bridge.RequestGameData();
        _s.Seconds(3);
        _s.Bridge.UpdateOnlineConfig();
        _s.Bridge.SubmitTuiStatistics("a", 2);
        // This is five seconds after the first request but only two after the dropped one, so a
        // dropped request does not start the wait again.
        _s.Seconds(2);
        _s.Bridge.UpdateOnlineConfig();
        _s.Frames(1);
        // The statistics request has no synctype field, hence the null in the middle.
        Assert.Equal(new[] { "updatedata", null, "branddata" }, _s.Server.Requests.Select(r => r.Field("synctype")));
    }

    [Fact]
    public void A_game_data_reply_registers_the_device_whatever_its_state_and_grants_gems_once()
    {
        // The state is "error" on purpose: registration, gems and the app id are taken from the
        // reply all the same.
        _s.Server.Answer = _ => FakeServer.Reply("{\"state\":\"error\",\"Gems\":4,\"iosid\":\"org.example.game\"}");
        _s.Bridge.RequestGameData();
        _s.Frames(1);
        Assert.Equal((1, 1, 4, "org.example.game"), (_s.Data.activate_bool, Prefs.GetInt("activate"), GameConfig.GEMNUM, Prefs.GetString("RateAppId")));
        Assert.Equal(4, Prefs.GetInt("GemNum"));
        Assert.Equal(1, _s.Data.NetAvailable);

        _s.Seconds(5);
        // The server answers with 4 gems again, and the total must stay 4 instead of growing to 8.
        // The five seconds before it keep the request from being dropped.
        _s.Bridge.RequestGameData();
        _s.Frames(1);
        Assert.Equal(4, GameConfig.GEMNUM);
    }

    [Theory]
    [InlineData("30|0|41|0|0|0|0|0", 1, "30|0|41|0|0|0|0|0")]   // restores and stores
    [InlineData("30|0|41|0|0|0|0|0", 4, "")]                      // unlock 4 equals the local one: restores
    [InlineData("30|0|0|0|0|0|0|0", 4, null)]                      // unlock 2 below the local 4: ignored
    [InlineData("0|9", 1, null)]                                   // too short to be a level string: ignored
    [InlineData("30|x|41|0|0|0|0|0", 1, null)]                     // not decimal: ignored
    public void Restored_best_times_replace_the_local_ones_only_when_they_unlock_as_far(string restored, int localUnlock, string? expectedStored)
    {
        if (localUnlock > 1)
        {
            // The third level is the last finished one, so the local progress unlocks level 4, the
            // mark the restored string has to reach.
            Prefs.SetString("levelScoreString", "50|60|70|0|0|0|0|0");
            _s.Data.InitGameData();
        }
        Assert.Equal(localUnlock, LevelConfig.unlock_level);
        string before = Prefs.GetString("levelScoreString");
        var beforeTimes = _s.Data.levelScoreAry!.ToArray();
        _s.Server.Answer = _ => FakeServer.Reply($"{{\"state\":\"success\",\"type\":2,\"score\":\"12\",\"LevelScoreString\":\"{restored}\",\"LevelStarString\":\"\"}}");
        _s.Bridge.RequestGameData();
        _s.Frames(1);

        if (expectedStored == null)
        {
            Assert.Equal(before, Prefs.GetString("levelScoreString"));
            Assert.Equal(beforeTimes, _s.Data.levelScoreAry);
        }
        else
        {
            Assert.Equal(restored, Prefs.GetString("levelScoreString"));
            Assert.Equal(restored, string.Join('|', _s.Data.levelScoreAry!));
        }
        // The score is restored on its own: 12 is taken over even where the times were refused.
        Assert.Equal(12, _s.Data.HIGHSCORE![0]);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("abc")]
    [InlineData("-5")]
    public void A_restored_score_that_is_not_a_positive_number_is_ignored(string score)
    {
        _s.Server.Answer = _ => FakeServer.Reply($"{{\"state\":\"success\",\"type\":2,\"score\":\"{score}\",\"LevelScoreString\":\"\",\"LevelStarString\":\"\"}}");
        _s.Bridge.RequestGameData();
        _s.Frames(1);
        Assert.Equal(0, _s.Data.HIGHSCORE![0]);
        // Either an absent key or a stored 0 is accepted; only a stored score other than 0 fails.
        Assert.False(Prefs.HasKey("HIGHSCORES_0") && Prefs.GetInt("HIGHSCORES_0") != 0);
    }

    /// <summary>
    /// A complete configuration of type 1. The malformed cases replace single members of it by
    /// exact text, so a change to a member here must be repeated there, or the replacement finds
    /// nothing and the reply stays valid.
    /// </summary>
    private const string FullConfig =
        "{\"state\":\"success\",\"type\":1,\"CongfigVersion\":6,\"iosid\":\"org.example.game\",\"updateVer\":6,\"Submit_Cha\":3," +
        "\"InAdShow\":1,\"TuiRate\":7,\"TuiIcon\":\"tui2\",\"TuiAppId\":\"org.example.new\",\"IAd_Show\":0,\"IAd_Unit\":null," +
        "\"FlowAppInfo\":\"Try it\",\"FlowTuiIcon\":\"flow2\",\"FlowTuiAppleId\":\"org.example.flownew\"}";

    [Fact]
    public void A_configuration_reply_applies_every_member_clears_the_old_apps_flags_and_reports_success()
    {
        // Old app ids with their flags set, so that clearing them can be seen. The flags are
        // stored under the app id, and a reply naming another app has to reset those of the old
        // one.
        Prefs.SetString("tujian_appId", "org.example.old");
        Prefs.SetInt("org.example.old_tui", 1);
        Prefs.SetInt("LastPopTuiTimes", 999);
        Prefs.SetString("flowtui_appleId", "org.example.flowold");
        Prefs.SetInt("org.example.flowold_flowtui", 1);
        // Reads the prepared values into memory, so the reply is compared with the old app ids.
        _s.Data.InitGameData();
        var events = ListenForUpdates();
        _s.Server.Answer = _ => FakeServer.Reply(FullConfig);
        _s.Bridge.UpdateOnlineConfig();
        _s.Frames(1);

        var d = _s.Data;
        Assert.Equal((6, 6, 3, 1, 7, 0), (d.web_config_version, d.updateVersion, d.update_time_cha, d.InAdShow, d.tuijian_Rate, d.IAd_Show));
        // A null IAd_Unit is allowed and becomes an empty string, whereas a null TuiIcon makes the
        // reply malformed.
        Assert.Equal(("tui2", "org.example.new", "Try it", "flow2", "org.example.flownew", ""), (d.tujian_icon, d.tujian_appId, d.flowAppInfo, d.flowtujian_icon, d.flowtui_appleId, d.IAd_Unit));
        Assert.Equal((0, 0, 0), (Prefs.GetInt("org.example.old_tui"), Prefs.GetInt("LastPopTuiTimes"), Prefs.GetInt("org.example.flowold_flowtui")));
        Assert.Equal((6, "org.example.new", 7, 0), (Prefs.GetInt("web_config_version"), Prefs.GetString("tujian_appId"), Prefs.GetInt("tuijian_Rate"), Prefs.GetInt("IAdShow")));
        Assert.Equal(("success", 1), (events.Single().state, events.Single().type));
    }

    [Fact]
    public void A_configuration_of_type_0_reports_success_and_applies_only_the_version()
    {
        var events = ListenForUpdates();
        _s.Server.Answer = _ => FakeServer.Reply("{\"state\":\"success\",\"type\":0,\"CongfigVersion\":9,\"TuiRate\":5}");
        _s.Bridge.UpdateOnlineConfig();
        _s.Frames(1);
        // The TuiRate of 5 is ignored and the rate stays 0, but version 9 is kept although the
        // type is 0.
        Assert.Equal((9, 0), (_s.Data.web_config_version, _s.Data.tuijian_Rate));
        Assert.Equal("success", events.Single().state);

        _s.Seconds(5);
        _s.Server.Answer = _ => FakeServer.Reply("{\"state\":\"error\",\"error_type\":17}");
        _s.Bridge.UpdateOnlineConfig();
        _s.Frames(1);
        // On an error the event's type carries error_type; on success it carries the reply's own
        // type.
        Assert.Equal(("error", 17), (events[1].state, events[1].type));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_failed_configuration_request_marks_the_network_down_and_only_a_debug_build_hears_of_it(bool debug, int expectedEvents)
    {
        // The flag decides only whether listeners get an event; the network is marked down in both
        // cases.
        GameData.IsDebug = debug;
        _s.Data.NetAvailable = 1;
        var events = ListenForUpdates();
        _s.Server.Answer = _ => FakeServer.Failure("connection refused");
        _s.Bridge.UpdateOnlineConfig();
        _s.Frames(1);
        Assert.Equal(0, _s.Data.NetAvailable);
        Assert.Equal(expectedEvents, events.Count);
    }

    [Fact]
    public void A_request_in_flight_does_not_hold_up_frames_and_resumes_once_between_them()
    {
        _s.Server.Latency = 30;
        _s.Server.Answer = _ => FakeServer.Reply("{\"state\":\"success\",\"type\":1}");
        _s.Bridge.RequestGameData();
        // Ten frames end before the latency of 30 is over, so the device must not be registered
        // yet; the next 30 take it past that.
        _s.Frames(10);
        Assert.Equal(0, _s.Data.activate_bool);
        _s.Frames(30);
        Assert.Equal(1, _s.Data.activate_bool);
    }

    [Fact]
    public void Requests_in_flight_are_counted_until_their_replies_are_handled()
    {
        _s.Server.Latency = 3;
        _s.Bridge.RequestGameData();
        _s.Bridge.SubmitTuiStatistics("org.example", 2);
        // Both kinds of request are counted, also the statistics one that the five-second limit
        // does not cover. The count falls when the reply has been handled, not when the request is
        // sent.
        Assert.Equal(2, _s.Bridge.RequestsInFlight);
        _s.Frames(5);
        Assert.Equal(0, _s.Bridge.RequestsInFlight);
    }

    /// <summary>
    /// The first value picks the request that gets the reply. The cases cover text that is not JSON
    /// or is cut short, members that are absent or of the wrong type, numbers out of range such as
    /// 1e40 or -3 gems, overlong app ids and a control character in a text.
    /// </summary>
    public static TheoryData<string, string> MalformedReplies => new()
    {
        { "game", "<html><body>502 Bad Gateway</body></html>" },
        { "game", "{\"state\":\"success\",\"type\":2,\"score\":\"5\",\"LevelScoreString\":\"1|2|3|4|5|6\"" },
        { "game", "{\"state\":\"success\",\"type\":2,\"score\":5,\"LevelScoreString\":\"1|2|3|4|5|6\",\"LevelStarString\":\"\"}" },
        { "game", "{\"state\":\"success\",\"type\":2,\"score\":\"5\",\"LevelStarString\":\"\"}" },
        { "game", "{\"state\":\"success\",\"type\":\"2\"}" },
        { "game", "{\"state\":1,\"Gems\":4}" },
        { "game", "{\"state\":\"success\",\"Gems\":1e40}" },
        { "game", "{\"state\":\"success\",\"Gems\":-3}" },
        { "game", "[\"state\",\"success\"]" },
        { "game", "{\"state\":\"success\",\"iosid\":[1]}" },
        { "game", "{\"state\":\"success\",\"iosid\":\"" + new string('x', 200) + "\"}" },
        { "game", "{\"state\":\"success\",\"iosid\":\"" + new string('x', 70_000) + "\"}" },
        { "config", "{\"state\":\"success\",\"type\":1,\"updateVer\":6}" },
        { "config", "{\"state\":\"success\",\"type\":1,\"CongfigVersion\":\"6\"}" },
        { "config", FullConfig.Replace("\"TuiRate\":7", "\"TuiRate\":7.5") },
        { "config", FullConfig.Replace("\"TuiIcon\":\"tui2\"", "\"TuiIcon\":null") },
        { "config", FullConfig.Replace("\"FlowAppInfo\":\"Try it\"", "\"FlowAppInfo\":\"a\\u0007b\"") },
        { "config", "{\"state\":\"error\",\"error_type\":\"x\"}" },
        { "config", "null" },
        { "upload", "{\"state\":\"success\",\"iosid\":true}" },
    };

    [Theory]
    [MemberData(nameof(MalformedReplies))]
    public void A_malformed_reply_changes_nothing_and_says_why_in_one_line(string kind, string reply)
    {
        var events = ListenForUpdates();
        // Taken before the request, so that a reply applied halfway would show. In "state":1 with
        // "Gems":4, for example, the valid gems must not be granted either.
        var before = StateSnapshot.Take(_s.Data);
        _s.Server.Answer = _ => FakeServer.Reply(reply);
        using var log = new LogCapture();
        if (kind == "game") _s.Bridge.RequestGameData();
        else if (kind == "config") _s.Bridge.UpdateOnlineConfig();
        else _s.Bridge.SaveLeveStarAndScore(1, "", "1|2|3|4|5|6|7|8");
        _s.Frames(1);

        Assert.Equal(before, StateSnapshot.Take(_s.Data));
        Assert.Empty(events);
        // Exactly one line may report the drop, so a reply rejected for several reasons must not
        // be logged once for each.
        Assert.Single(log.Lines, l => l.Contains("reply dropped", StringComparison.Ordinal));
    }
}
