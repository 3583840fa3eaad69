/*
 * Answers the game's data request with a peer that misbehaves in the way _mode names, and checks
 * that the client ends up unregistered but still ticking. Two servers run side by side: a real
 * TestServer, which the client is first set up for, and a bare Kestrel app, to which the test then
 * moves the game-data port. The real one's store shows whether a registration got through after
 * all, for example by a followed redirect.
 */
using System.Net;
using System.Net.Sockets;
using Kelvane.Game;
using Kelvane.Game.Services;
using Kelvane.Platform;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Kelvane.Server.Tests.EndToEnd;

/// <summary>
/// A peer that is not a well-behaved game server: the game-data handling stops with a log
/// line, the device stays unregistered, and the frames keep coming.
/// </summary>
public sealed class HostilePeerTests : IAsyncLifetime
{
    private WebApplication _peer = null!;
    private TestServer _server = null!;
    private int _port;
    /// <summary>
    /// Read by the peer when a request comes in, so the test sets it before sending.
    /// </summary>
    private string _mode = "";
    /// <summary>
    /// Http.Timeout is static. Its value is taken when the class is built, before the test shortens
    /// it, and put back in DisposeAsync.
    /// </summary>
    private readonly TimeSpan _savedTimeout = Http.Timeout;

    public async Task InitializeAsync()
    {
        _server = await TestServer.StartAsync();
        _port = TestServer.FreePorts(1)[0];
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, _port));
        _peer = builder.Build();
        _peer.MapPost("/", async (HttpContext ctx) =>
        {
            switch (_mode)
            {
                case "redirect":
                    // To the real server on another host name: the game must not follow.
                    ctx.Response.Redirect($"http://localhost:{_server.Options.GamePort}/");
                    return;
                case "html":
                    ctx.Response.StatusCode = 502;
                    await ctx.Response.WriteAsync("<html><body>Bad gateway</body></html>");
                    return;
                case "html200":
                    await ctx.Response.WriteAsync("<html><body>Welcome to nginx</body></html>");
                    return;
                case "slow":
                    // Five seconds outlast the test's timeout of one second. When the client hangs
                    // up, the delay is cancelled, and the empty continuation turns that into a
                    // normal end instead of an exception.
                    await Task.Delay(TimeSpan.FromSeconds(5), ctx.RequestAborted).ContinueWith(_ => { });
                    await ctx.Response.WriteAsync("{\"state\":\"success\"}");
                    return;
                case "huge":
                    // Well-formed JSON with a success state; the million characters in iosid are
                    // what sets it apart.
                    await ctx.Response.WriteAsync("{\"state\":\"success\",\"iosid\":\"" + new string('x', 1_000_000) + "\"}");
                    return;
            }
        });
        await _peer.StartAsync();
    }

    public async Task DisposeAsync()
    {
        Http.Timeout = _savedTimeout;
        await _peer.StopAsync();
        await _peer.DisposeAsync();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// netAfter is 0 where the request itself failed (redirect, 502, timeout, refused connection)
    /// and -1 where a 200 came back but its body was dropped.
    /// </summary>
    [Theory]
    [InlineData("redirect", 0)]
    [InlineData("html", 0)]
    [InlineData("html200", -1)]
    [InlineData("huge", -1)]
    [InlineData("slow", 0)]
    [InlineData("refused", 0)]
    public async Task The_game_data_handling_stops_and_the_game_keeps_running(string mode, int netAfter)
    {
        _mode = mode;
        Http.Timeout = TimeSpan.FromSeconds(1);
        using var c = new GameClient(_server, "dev-hostile");
        int port = mode == "refused" ? TestServer.FreePorts(1)[0] : _port;
        // Has to follow the constructor, which sets this port to the real server's.
        PhoneInterface.GameDataPort = port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        c.Data.NetAvailable = -1; // a marker: -1 stays when the reply is dropped whole
        using var log = new LogCapture();

        c.Data.RequestWorldData();
        int framesBefore = Time.frameCount;
        Assert.True(c.RunUntil(() => log.Contains("PhoneInterface:"), 10));

        // A reply that takes past the deadline: the frames went on all the while.
        if (mode == "slow") Assert.True(Time.frameCount - framesBefore > 30, "frames stopped while the request was out");
        Assert.Equal(0, c.Data.activate_bool);
        Assert.Equal(netAfter, c.Data.NetAvailable);
        Assert.Equal(0, Prefs.GetInt("activate"));
        Assert.Null(await _server.Store.GetDeviceAsync(32, "dev-hostile"));
        c.DeleteFolder();
    }
}
