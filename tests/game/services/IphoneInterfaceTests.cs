using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Services;

public sealed class IphoneInterfaceTests : IDisposable
{
    private readonly ServicesScope _s = new();

    public void Dispose() => _s.Dispose();

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_leaderboard_stand_in_and_its_bookkeeping_exist_only_with_leaderboards(int leaderNum, bool keeps)
    {
        // LeaderNum has to be set before init, which decides there whether to create
        // GameCenterObj.
        _s.Data.LeaderNum = leaderNum;
        var bridge = new SceneObject("ios").AddComponent<IphoneInterface>();
        bridge.init();
        Assert.Equal(keeps, bridge.GameCenterObj != null);

        _s.Data.HIGHSCORE![0] = 40;
        bridge.SubmitScoreAuto(0);
        // With leaderboards off the score is not even marked as submitted, whereas the Android
        // bridge does its bookkeeping in that case too.
        Assert.Equal(keeps ? 40 : 0, _s.Data.SubmitHighScore![0]);
        Assert.Equal(keeps, _s.Data.CanSubmitToServer![0]);
    }

    [Fact]
    public void The_ios_bridge_sends_no_host_command()
    {
        var commands = new List<string>();
        HostBridge.Activity = new Host(commands);
        var bridge = new SceneObject("ios").AddComponent<IphoneInterface>();
        bridge.OpenAppleAppPage("org.example.app");
        bridge.ShowMoreGame();
        bridge.ShowFeedBack();
        bridge.ShowAd();
        Assert.Empty(commands);
    }

    private sealed class Host(List<string> commands) : IHostActivity
    {
        public void onEvent(string command, string argument) => commands.Add(command);
    }
}
