using System.Numerics;
using Kelvane.Core.Display;
using Kelvane.Core.Display.Anim;
using Kelvane.Core.Events;
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Services;

public sealed class FlowAdsTests : IDisposable
{
    private readonly ServicesScope _s = new();
    private readonly List<(string, string)> _commands = new();

    public FlowAdsTests()
    {
        HostBridge.Activity = new Host(_commands);
        _s.Data.flowtujian_icon = "flow1";
        _s.Data.flowtui_appleId = "org.example.flow";
        _s.Data.NetAvailable = 1;
        // Nothing listens on this loopback port, so an icon that is not cached cannot be loaded.
        Constant.ImageServiceHost = $"http://127.0.0.1:{TinyWebServer.FreePort()}/";
    }

    public void Dispose() => _s.Dispose();

    private sealed class Host(List<(string, string)> commands) : IHostActivity
    {
        public void onEvent(string command, string argument) => commands.Add((command, argument));
    }

    private static FlowAds Banner()
    {
        var root = new SceneObject("FlowAds");
        // The load starts when the object becomes active, so it stays inactive until the button,
        // icon, info container and UHttp template are wired up.
        root.SetActive(false);
        var banner = root.AddComponent<FlowAds>();
        var btn = new SceneObject("Btn");
        btn.SetParent(root, false);
        btn.AddComponent<BoxCollider2D>().size = new Vector2(0.7f, 0.7f);
        banner.Btn = btn.AddComponent<SimpleButton>();
        var icon = new SceneObject("Icon");
        icon.SetParent(root, false);
        icon.AddComponent<SpriteRenderer>().size = new Vector2(0.7f, 0.7f);
        banner.ImageAnim = icon.AddComponent<AnimScale>();
        var info = new SceneObject("appInfo");
        info.SetParent(root, false);
        banner.appInfo = info.AddComponent<DisplayObjectContainer>();
        // UHttp is itself a component, so the factory has to give it a scene object of its own.
        banner.UHttp_link = new Template<UHttp>("UHttp", () => new SceneObject("UHttp").AddComponent<UHttp>());
        return banner;
    }

    /// <summary>Puts the icon in the cache, so the banner loads it without a network.</summary>
    private void CacheIcon(string name = "flow1.png") =>
        DataFolder.WriteAllBytes(UHttp.CacheFolderName + "/" + name, PngCodec.Encode(new Texture(4, 4))!);

    /// <summary>
    /// Activates a fresh banner and waits for its load. Settings and cached icon must be prepared
    /// before the call, because activation reads them.
    /// </summary>
    private FlowAds ActiveBanner()
    {
        var banner = Banner();
        banner.sceneObject.SetActive(true);
        return WaitLoaded(banner);
    }

    /// <summary>
    /// Runs at least one frame, then goes on until the icon is loaded, no request exists or ten
    /// seconds have passed. It returns the banner in all three cases, so the caller has to assert
    /// loadAds itself.
    /// </summary>
    private FlowAds WaitLoaded(FlowAds banner)
    {
        var guard = DateTime.UtcNow.AddSeconds(10);
        do
        {
            _s.Frames(1);
            Thread.Sleep(2);
        }
        while (!banner.loadAds && banner.Http != null && DateTime.UtcNow < guard);
        return banner;
    }

    [Theory]
    [InlineData("", "org.example.flow", 1)]
    [InlineData("flow1", "", 1)]
    [InlineData("flow1", "org.example.flow", 0)]
    public void Without_an_app_or_network_the_banner_stays_hidden_and_loads_nothing(string icon, string app, int net)
    {
        _s.Data.flowtujian_icon = icon;
        _s.Data.flowtui_appleId = app;
        _s.Data.NetAvailable = net;
        // The icon is cached even here, so only the empty icon name, the empty app id or the
        // network state can explain that no load starts.
        CacheIcon();
        var banner = ActiveBanner();
        banner.ShowFlowAds(130, 180);
        Assert.Null(banner.Http);
        Assert.False(banner.loadAds);
        Assert.False(banner.ImageAnim!.visible);
    }

    [Fact]
    public void A_banner_that_became_active_before_the_network_loads_on_the_first_show_after_it()
    {
        _s.Data.NetAvailable = 0;
        CacheIcon();
        var banner = ActiveBanner();
        Assert.Null(banner.Http);
        _s.Data.NetAvailable = 1;
        // Activation found no network and started nothing, so the first show has to start the
        // load; the icon can appear only on a later show.
        banner.ShowFlowAds(130, 180);
        Assert.NotNull(banner.Http);
        Assert.True(WaitLoaded(banner).loadAds);
    }

    [Fact]
    public void Showing_before_the_icon_has_loaded_shows_nothing_and_starts_no_second_load()
    {
        // Nothing is cached and nothing listens at the image service: the load stays pending or fails.
        var banner = Banner();
        banner.sceneObject.SetActive(true);
        _s.Frames(1);
        var first = banner.Http;
        Assert.NotNull(first);
        banner.ShowFlowAds(130, 180);
        // The same UHttp object proves that showing during a pending or failed load does not begin
        // another one.
        Assert.Same(first, banner.Http);
        Assert.False(banner.ImageAnim!.visible);
    }

    [Fact]
    public void A_loaded_banner_shows_where_it_is_asked_and_a_tap_opens_the_store_once_for_good()
    {
        CacheIcon();
        var banner = ActiveBanner();
        Assert.True(banner.loadAds);
        Assert.False(banner.ImageAnim!.visible);
        Assert.Equal("FlowAd", banner.ImageAnim.sceneObject.GetComponent<SpriteRenderer>()!.sortingLayerName);
        Assert.Equal(0, banner.appInfo!.numChildren);

        // Pages send the call by name with one point.
        banner.sceneObject.SendMessage(nameof(FlowAds.ShowFlowAds), new Kelvane.Core.Point(130, 180));
        Assert.True(banner.ImageAnim.visible && banner.Btn!.visible);
        Assert.Equal((130f, 180f), (banner.x, banner.y));

        // The button's event stands for the tap; the frame after it lets the statistics request go
        // out before the server's list is read.
        banner.Btn!.dispatchEvent(MouseEvent.MOUSE_UP);
        _s.Frames(1);
        Assert.Equal(("OpenGooglePlay", "org.example.flow"), _commands.Single());
        Assert.False(banner.ImageAnim.visible);
        // The flag is stored under the app id plus "_flowtui". It outlives the banner, which is
        // why a newly built one also refuses to show below.
        Assert.Equal(1, Prefs.GetInt("org.example.flow_flowtui"));
        var stats = _s.Server.Requests.Single();
        Assert.Equal(("org.example.flow", "2"), (stats.Field("packinfo"), stats.Field("adType")));

        banner.ShowFlowAds(130, 180);
        Assert.False(banner.ImageAnim.visible);
        Assert.False(ActiveBanner().CanShow());
    }

    [Fact]
    public void Without_network_a_loaded_banner_is_not_shown_and_hiding_hides_it()
    {
        CacheIcon();
        var banner = ActiveBanner();
        // The icon stays loaded, so this checks that the network state is read again at each show
        // and not just at load time.
        _s.Data.NetAvailable = 0;
        banner.ShowFlowAds(10, 10);
        Assert.False(banner.ImageAnim!.visible);
        _s.Data.NetAvailable = 1;
        banner.ShowFlowAds(10, 10);
        banner.HideFlowAds();
        Assert.False(banner.ImageAnim.visible || banner.Btn!.visible);
    }
}
