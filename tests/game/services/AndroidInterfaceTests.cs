/*
 * Checks the bridge between the game and its host app in both directions. Outgoing calls on
 * AndroidInterface become a command and an argument passed to HostBridge.Activity, where
 * RecordingHost collects them; callbacks from the host arrive as text and change GameData, Prefs
 * or GameConfig. The test class is created anew for each test, so the list of commands starts
 * empty, and ServicesScope holds the shared services until Dispose. The activity is installed
 * before InitGameData runs.
 */
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Services;

public sealed class AndroidInterfaceTests : IDisposable
{
    private readonly ServicesScope _s = new(loadProgress: false);
    private readonly RecordingHost _host = new();

    public AndroidInterfaceTests()
    {
        HostBridge.Activity = _host;
        _s.Data.InitGameData();
    }

    public void Dispose() => _s.Dispose();

    private sealed class RecordingHost : IHostActivity
    {
        public readonly List<(string Command, string Argument)> Commands = new();
        public void onEvent(string command, string argument) => Commands.Add((command, argument));
    }

    /// <summary>
    /// Each row holds the call, the expected command and the expected argument. Calls without an
    /// argument send kelv, and the command often differs from the method name: ReadLoaclData sends
    /// RequestGameData. A row with a colon carries the arguments for Invoke.
    /// </summary>
    public static TheoryData<string, string, string> Commands => new()
    {
        { nameof(AndroidInterface.ShowAd), "ShowAds", "kelv" },
        { nameof(AndroidInterface.HideAd), "HideAds", "kelv" },
        { nameof(AndroidInterface.ShowInterstitial), "Interstitial", "kelv" },
        { nameof(AndroidInterface.ShowMoreGame), "MoreGame", "kelv" },
        { nameof(AndroidInterface.ShowFeedBack), "FeedBack", "kelv" },
        { nameof(AndroidInterface.ShowFaceBook), "FaceBook", "kelv" },
        { nameof(AndroidInterface.GetNetWorkState), "GetNetWork", "kelv" },
        { nameof(AndroidInterface.ShowTwitter), "Twitter", "kelv" },
        { nameof(AndroidInterface.ShowShare), "Share", "kelv" },
        { nameof(AndroidInterface.ReadLoaclData), "RequestGameData", "kelv" },
        { "OpenGooglePlay:org.example.app", "OpenGooglePlay", "org.example.app" },
        { "TostMessage:Saved", "TostMessage", "Saved" },
        { "ShowWindows:Title|Body", "ShowWindows", "Title|Body" },
        { "SaveScoreData:1|2", "SaveScoreString", "1|2" },
    };

    private void Invoke(string call)
    {
        var b = _s.Bridge;
        // Splits at the first colon only, so the argument may contain further colons.
        var parts = call.Split(':', 2);
        switch (parts[0])
        {
            case "OpenGooglePlay": b.OpenGooglePlay(parts[1]); break;
            case "TostMessage": b.TostMessage(parts[1]); break;
            // The two arguments are given apart, and the bridge has to join them again with a bar.
            case "ShowWindows": var tc = parts[1].Split('|'); b.ShowWindows(tc[0], tc[1]); break;
            case "SaveScoreData": b.SaveScoreData(parts[1]); break;
            // The rest take no arguments and are found by name; the empty type list selects the
            // parameterless overload.
            default: typeof(AndroidInterface).GetMethod(parts[0], Type.EmptyTypes)!.Invoke(b, null); break;
        }
    }

    [Theory]
    [MemberData(nameof(Commands))]
    public void Each_operation_sends_its_command_and_a_debug_build_sends_none(string call, string command, string argument)
    {
        Invoke(call);
        Assert.Equal((command, argument), _host.Commands.Single());

        GameData.IsDebug = true;
        Invoke(call);
        // Still the one command from before the debug flag was set, so the second call sent
        // nothing.
        Assert.Single(_host.Commands);
    }

    [Fact]
    public void Leaderboard_commands_stay_home_while_leaderboards_are_off()
    {
        _s.Bridge.ShowLeaderBoard();
        _s.Bridge.SaveStarData("1|2");
        _s.Data.HIGHSCORE![0] = 50;
        _s.Bridge.SubmitScoreAuto(0);
        Assert.Empty(_host.Commands);
        // The bookkeeping still runs: the score counts as submitted and pending upload.
        Assert.Equal(50, _s.Data.SubmitHighScore![0]);
        Assert.True(_s.Data.CanSubmitToServer![0]);
    }

    [Fact]
    public void A_new_high_score_is_submitted_once_with_the_NUL_ended_command()
    {
        // Switches the leaderboards on; without it the score would be booked but not sent, as in
        // the test above.
        _s.Data.LeaderNum = 1;
        _s.Data.HIGHSCORE![0] = 50;
        _s.Bridge.SubmitScoreAuto(0);
        // The first call books 50 as submitted, so the second finds nothing new to send.
        _s.Bridge.SubmitScoreAuto(0);
        Assert.Equal(("SubmitScoreAuto\0", "50"), _host.Commands.Single());
        // 15 letters and the closing NUL, which belongs to the command and must not be trimmed.
        Assert.Equal(16, _host.Commands[0].Command.Length);
    }

    [Fact]
    public void The_bridge_takes_its_name_so_host_callbacks_reach_it_by_method_name()
    {
        Assert.Equal(HostBridge.ManagerObjectName, _s.Bridge.sceneObject.name);
        // Post holds the message back until DeliverPending, while Deliver calls the method at once
        // and reports whether it was reached. The method is looked up by name on the object called
        // ManagerObjectName, so renaming either breaks the callbacks.
        HostBridge.Post(nameof(AndroidInterface.CallBackNetState), "0");
        HostBridge.DeliverPending();
        Assert.Equal(0, _s.Data.NetAvailable);
        Assert.True(HostBridge.Deliver(nameof(AndroidInterface.CallBackNetState), "2"));
        Assert.Equal(1, _s.Data.NetAvailable);
    }

    [Theory]
    [InlineData("1", 1)]
    [InlineData("2", 1)]
    [InlineData("", 1)]
    [InlineData("0", 0)]
    public void CallBackNetState_reads_only_0_as_no_network(string payload, int expected)
    {
        // Starts from the opposite value, so a callback that does nothing would fail.
        _s.Data.NetAvailable = 1 - expected;
        _s.Bridge.CallBackNetState(payload);
        Assert.Equal(expected, _s.Data.NetAvailable);
    }

    [Theory]
    [InlineData("1", null, 1)]
    [InlineData("http://sync.example/", "http://sync.example/", 0)]
    [InlineData("https://sync.example/", null, 0)]
    [InlineData("nonsense", null, 0)]
    public void BackUmengData_sets_the_gem_flag_or_an_http_server(string payload, string? storedHost, int earnGem)
    {
        _s.Bridge.BackUmengData(payload);
        Assert.Equal(storedHost ?? "", Prefs.GetString("ServerHost"));
        Assert.Equal(earnGem, Prefs.GetInt("earn_gem"));
        if (storedHost != null) Assert.Equal(storedHost, _s.Data.ServerHost);
    }

    [Fact]
    public void BackUmengData_with_the_current_server_stores_nothing()
    {
        _s.Bridge.BackUmengData(_s.Data.ServerHost);
        // Checks for the key itself, since reading the value would not show whether a write took
        // place.
        Assert.False(Prefs.HasKey("ServerHost"));
    }

    /// <summary>
    /// Text that is not a number counts like 0 and changes nothing. 40 raises the high score and
    /// also marks it as submitted, so the host's own score is not sent back to it.
    /// </summary>
    [Theory]
    [InlineData("0", 0, false)]
    [InlineData("abc", 0, false)]
    [InlineData("40", 40, true)]
    public void LeaderBoardScoreCallback_raises_the_high_score_only_for_a_positive_number(string payload, int expected, bool changed)
    {
        _s.Bridge.LeaderBoardScoreCallback(payload);
        Assert.Equal((expected, expected, changed), (_s.Data.HIGHSCORE![0], _s.Data.SubmitHighScore![0], GameConfig.GEMCHANGE));
    }

    [Fact]
    public void Score_data_from_the_host_must_unlock_further_than_the_local_progress()
    {
        Prefs.SetString("levelScoreString", "30|0|0|0|0|0|0|0");
        _s.Data.InitGameData();
        // Both sides have finished just level 1, so the local 30 stays although the host's value
        // differs.
        _s.Bridge.LoadScoreDataCallBack("40|0|0|0|0|0|0|0");
        Assert.Equal(30, _s.Data.levelScoreAry![0]);
        // This data reaches level 3 and wins. It replaces the local scores as a whole with no
        // merging, so level 1 goes from 30 to 0.
        _s.Bridge.LoadScoreDataCallBack("0|40|50|0|0|0|0|0");
        Assert.Equal(new[] { 0, 40, 50 }, _s.Data.levelScoreAry!.Take(3));
    }

    [Fact]
    public void A_failing_host_does_not_take_the_game_down()
    {
        HostBridge.Activity = new ThrowingHost();
        var fresh = new SceneObject("second").AddComponent<AndroidInterface>();
        // Capturing must begin before the call, because the log line is the one trace of the
        // failure: the exception is caught inside the bridge.
        using var log = new LogCapture();
        fresh.ShowAd();
        Assert.True(log.Contains("host failed"));
    }

    private sealed class ThrowingHost : IHostActivity
    {
        public void onEvent(string command, string argument) => throw new InvalidOperationException("boom");
    }
}
