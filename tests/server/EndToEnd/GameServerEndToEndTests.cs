/*
 * Plays whole runs of the game against a started server and checks both ends: the client's fields
 * and Prefs, and what the server's store holds. A test makes a client with Device, asks for
 * something through GameData or the bridge, then calls RunUntil, which ticks frames and delivers
 * pending host messages until the result shows. Clients share static state such as Prefs and the
 * data folder, so one is disposed before the next is built. Their folders stay until DisposeAsync.
 */
using System.Numerics;
using Kelvane.Core.Display;
using Kelvane.Core.Display.Anim;
using Kelvane.Core.Events;
using Kelvane.Game;
using Kelvane.Game.Services;
using Kelvane.Game.Shell;
using Kelvane.Platform;
using Kelvane.Server.Storage;

namespace Kelvane.Server.Tests.EndToEnd;

/// <summary>The game's services against the real reference server on loopback ports chosen at run time.</summary>
public sealed class GameServerEndToEndTests : IAsyncLifetime
{
    private TestServer _server = null!;
    private readonly List<GameClient> _clients = new();

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test gets its own server.
    /// The 2 gems are what the first test expects in GEMNUM after registration.
    /// </summary>
    public async Task InitializeAsync() => _server = await TestServer.StartAsync(o => o.RegistrationGems = 2);

    public async Task DisposeAsync()
    {
        // Two clients of one test may share a folder. The second delete then throws
        // DirectoryNotFoundException, which is an IOException, and DeleteFolder swallows it.
        foreach (var c in _clients) c.DeleteFolder();
        await _server.DisposeAsync();
    }

    private GameClient Device(string phoneId, string syncName = "", string? folder = null)
    {
        var c = new GameClient(_server, phoneId, syncName, folder);
        _clients.Add(c);
        return c;
    }

    /// <summary>
    /// Levels go 1, 2, 3, 1, 2 with times 60, 59, 58, 57, 56. The second round beats the first on
    /// levels 1 and 2, so the best times end as 57, 56, 58.
    /// </summary>
    private static void WinFiveTimes(GameClient c)
    {
        // Five improved times, the fifth of which uploads.
        for (int i = 0; i < 5; i++) c.Data.SaveLeveStarAndScore(1 + i % 3, 60 - i, 60 - i);
    }

    [Fact]
    public async Task A_first_start_registers_and_restores_progress_another_device_saved()
    {
        using (var laptop = Device("laptop-1", syncName: "rider-secret-7"))
        {
            laptop.Data.RequestWorldData();
            Assert.True(laptop.RunUntil(() => laptop.Data.activate_bool == 1));
            Assert.Equal(2, GameConfig.GEMNUM);
            laptop.Wait(6);
            WinFiveTimes(laptop);
            // The upload has to be in the store before the laptop is disposed, or the desktop
            // would find nothing to restore.
            Assert.True(laptop.RunUntil(() => _server.Store.GetProgressAsync(32, ProtocolKey("rider-secret-7")).Result != null));
        }

        using var desktop = Device("desktop-2", syncName: "rider-secret-7");
        // A new folder starts unregistered and without scores, so the values checked further down
        // come from the server.
        Assert.Equal(0, desktop.Data.activate_bool);
        Assert.Equal(new int[8], desktop.Data.levelScoreAry);
        desktop.Data.RequestWorldData();
        Assert.True(desktop.RunUntil(() => desktop.Data.activate_bool == 1));
        Assert.True(desktop.RunUntil(() => desktop.Data.levelScoreAry![0] != 0));
        Assert.Equal(new[] { 57, 56, 58, 0, 0, 0, 0, 0 }, desktop.Data.levelScoreAry);
        Assert.Equal("57|56|58|0|0|0|0|0", Prefs.GetString("levelScoreString"));
        Assert.Equal(4, LevelConfig.unlock_level);
        Assert.Equal(1, Prefs.GetInt("activate"));
        Assert.NotNull(await _server.Store.GetDeviceAsync(32, "desktop-2"));
    }

    [Fact]
    public async Task The_fifth_improved_time_uploads_the_level_string()
    {
        using var c = Device("phone-5");
        c.Wait(6);
        for (int i = 0; i < 4; i++) c.Data.SaveLeveStarAndScore(2, 90 - i, 90 - i);
        // The condition never holds, so this runs frames for half a second and returns false. An
        // upload sent too early gets that time to reach the store before the check for null.
        c.RunUntil(() => false, 0.5);
        Assert.Null(await _server.Store.GetProgressAsync(32, "d:phone-5"));

        c.Data.SaveLeveStarAndScore(3, 70, 70);
        Assert.True(c.RunUntil(() => _server.Store.GetProgressAsync(32, "d:phone-5").Result != null));
        Assert.Equal("0|87|70|0|0|0|0|0", (await _server.Store.GetProgressAsync(32, "d:phone-5"))!.LevelScores);
        Assert.Equal(0, c.Data.SaveTims);
        Assert.False(c.Data.CanSubmitToServer![0]);
    }

    [Fact]
    public async Task The_online_configuration_switches_the_recommended_app_popup_on()
    {
        await _server.Store.SetConfigAsync(new OnlineConfig { AppId = 32, Version = 3, TuiRate = 10, TuiAppId = "org.example.tui", TuiIcon = "tui1" });
        using var c = Device("phone-cfg");
        Assert.Equal((0, ""), (c.Data.tuijian_Rate, c.Data.tujian_appId));
        var events = new List<UpdateEvent>();
        c.Bridge.addEventListener(PhoneInterface.Event_UpdateComplete, (Event e) => events.Add((UpdateEvent)e.data!));
        c.Bridge.UpdateOnlineConfig();
        Assert.True(c.RunUntil(() => events.Count > 0));

        Assert.Equal("success", events[0].state);
        Assert.Equal((10, "org.example.tui", "tui1", 3), (c.Data.tuijian_Rate, c.Data.tujian_appId, c.Data.tujian_icon, c.Data.updateVersion));
        Assert.Equal(1, c.Data.NetAvailable);

        // The next run holds version 3 and gets nothing new.
        c.Wait(6);
        c.Bridge.UpdateOnlineConfig();
        Assert.True(c.RunUntil(() => events.Count > 1));
        Assert.Equal(10, Prefs.GetInt("tuijian_Rate"));
    }

    [Fact]
    public async Task A_banner_tap_counts_a_click_and_the_icon_is_downloaded_once_then_read_from_the_cache()
    {
        await _server.Store.SetConfigAsync(new OnlineConfig { AppId = 32, Version = 1, FlowTuiIcon = "flow7", FlowTuiAppleId = "org.example.flow" });
        await File.WriteAllBytesAsync(_server.PromoPath("images/icon/flow7.png"), PngCodec.Encode(new Texture(8, 8))!);
        string folder;
        using (var c = Device("phone-ad"))
        {
            // Kept for the second run: Dispose leaves the folder and its cached icon in place.
            folder = c.Folder;
            Configure(c);
            var banner = Banner(c);
            Assert.True(c.RunUntil(() => banner.loadAds));
            Assert.True(File.Exists(Path.Combine(folder, "Resources", "flow7.png")));

            banner.ShowFlowAds(130, 180);
            banner.Btn!.dispatchEvent(MouseEvent.MOUSE_UP);
            Assert.True(c.RunUntil(() => _server.Store.GetClicksAsync(32, "org.example.flow", 2).Result == 1));
            Assert.Contains(("OpenGooglePlay", "org.example.flow"), c.Host.Commands);
        }

        // The server no longer has the icon; a later run on the same machine shows it from the cache.
        File.Delete(_server.PromoPath("images/icon/flow7.png"));
        // The version rises from 1 to 2 so that the second run is sent the new entry. The icon
        // name stays flow7, so the cached flow7.png still matches although the app id differs.
        await _server.Store.SetConfigAsync(new OnlineConfig { AppId = 32, Version = 2, FlowTuiIcon = "flow7", FlowTuiAppleId = "org.example.flow2" });
        using (var again = Device("phone-ad", folder: folder))
        {
            Configure(again);
            var banner = Banner(again);
            Assert.True(again.RunUntil(() => banner.loadAds));
            Assert.NotNull(banner.Http!.GetTexture());
        }
    }

    /// <summary>
    /// Listens before it asks, so the event cannot be missed, and returns on the first update event
    /// whatever its state.
    /// </summary>
    private static void Configure(GameClient c)
    {
        bool done = false;
        c.Bridge.addEventListener(PhoneInterface.Event_UpdateComplete, () => done = true);
        c.Bridge.UpdateOnlineConfig();
        Assert.True(c.RunUntil(() => done));
    }

    /// <summary>
    /// Builds by hand the objects the banner links to. They are all set before the caller ticks the
    /// next frame, and the template's factory supplies the UHttp object whose texture the test
    /// reads.
    /// </summary>
    private static FlowAds Banner(GameClient c)
    {
        var root = new SceneObject("FlowAds");
        var banner = root.AddComponent<FlowAds>();
        var btn = new SceneObject("Btn");
        btn.SetParent(root, false);
        btn.AddComponent<BoxCollider2D>().size = new Vector2(0.7f, 0.7f);
        banner.Btn = btn.AddComponent<SimpleButton>();
        var icon = new SceneObject("Icon");
        icon.SetParent(root, false);
        icon.AddComponent<SpriteRenderer>();
        banner.ImageAnim = icon.AddComponent<AnimScale>();
        banner.appInfo = new SceneObject("appInfo").AddComponent<DisplayObjectContainer>();
        banner.UHttp_link = new Template<UHttp>("UHttp", () => new SceneObject("UHttp").AddComponent<UHttp>());
        return banner;
    }

    /// <summary>
    /// Asks the server's own key function, so the tests look progress up without repeating the key
    /// format.
    /// </summary>
    private static string ProtocolKey(string syncName) => Kelvane.Server.Protocol.ProtocolHandlers.PlayerKey("", syncName, "");
}
