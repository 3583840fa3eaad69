/*
 * Feeds named commands to a DesktopHost through onEvent and checks what they open, show, log or
 * send back. NewHost replaces the host's outside world with delegates, so opened addresses land in
 * a list and the network answer is a field the test sets. xUnit builds a new instance for each
 * test case, so those fields start fresh, while the static HostBridge is reset before and after.
 * The later tests call the server probe, the server options and the wait at quit directly, with a
 * local listener or a scripted transport on the other end.
 */
using System.Net;
using System.Net.Sockets;
using Kelvane.Desktop.Cli;
using Kelvane.Desktop.Host;
using Kelvane.Platform;

namespace Kelvane.Desktop.Tests.Host;

public sealed class DesktopHostTests : IDisposable
{
    private readonly List<Uri> _opened = new();
    /// <summary>
    /// Read when the probe delegate runs, not when NewHost builds the host, so a test may set it at
    /// any time before the event.
    /// </summary>
    private bool _serverAnswers;

    public DesktopHostTests() => HostBridge.Reset();

    public void Dispose() => HostBridge.Reset();

    /// <summary>
    /// The opener records the address and reports success, so no browser starts. Hosts made in one
    /// test share the same list.
    /// </summary>
    private DesktopHost NewHost(string pattern = StoreLinks.DefaultPattern, string more = "https://kelvane.example/games/") =>
        new(() => "http://127.0.0.1/", () => pattern, () => more, url => { _opened.Add(url); return true; },
            _ => Task.FromResult(_serverAnswers));

    /// <summary>
    /// A null expectation means nothing was opened. SingleOrDefault gives null for an empty list
    /// but throws on two entries, so a page opened twice fails as well.
    /// </summary>
    [Theory]
    [InlineData("org.example.app_2", "https://kelvane.example/apps/org.example.app_2")]
    [InlineData("a/b", null)]
    [InlineData("a b", null)]
    [InlineData("a&b=c", null)]
    [InlineData("../x", null)]
    [InlineData("x;rm -rf ~", null)]
    [InlineData("", null)]
    public void Store_pages_open_only_for_an_id_of_letters_digits_dots_and_underscores(string id, string? expected)
    {
        NewHost().onEvent("OpenGooglePlay", id);
        Assert.Equal(expected, _opened.SingleOrDefault()?.AbsoluteUri);
    }

    /// <summary>
    /// The id is a good one in each case, so the refusal has to come from the pattern: a scheme
    /// other than http or https, a user and password, no {id} to fill in, or text that is no URL.
    /// </summary>
    [Theory]
    [InlineData("file:///{id}")]
    [InlineData("javascript:{id}")]
    [InlineData("https://user:pw@host/{id}")]
    [InlineData("https://kelvane.example/apps/")]
    [InlineData("not a url {id}")]
    public void A_store_pattern_that_does_not_make_an_http_url_opens_nothing(string pattern)
    {
        NewHost(pattern).onEvent("OpenGooglePlay", "org.example.app");
        Assert.Empty(_opened);
    }

    [Fact]
    public void More_games_opens_the_configured_web_page_only_when_it_is_http()
    {
        NewHost(more: "https://kelvane.example/games/").onEvent("MoreGame", "kelv");
        NewHost(more: "ftp://kelvane.example/").onEvent("MoreGame", "kelv");
        // Both hosts wrote to the same list, so Single also proves that the ftp address added
        // nothing.
        Assert.Equal("https://kelvane.example/games/", _opened.Single().AbsoluteUri);
    }

    [Fact]
    public void Toasts_and_windows_show_for_a_while_with_control_characters_removed()
    {
        var host = NewHost();
        // The escape character becomes one space and the printable rest of the sequence stays,
        // giving "Saved [2J!". The window text is cut at its first bar only, so the body keeps
        // "Body|more".
        host.onEvent("TostMessage", "Saved\u001b[2J!");
        host.onEvent("ShowWindows", "Title|Body|more");
        // Expiry is tested by asking the overlay about a later time instead of sleeping; 0.1
        // seconds past the limit is enough for the text to be gone.
        double now = host.Now;
        Assert.Equal("Saved [2J!", host.Overlay.Toast(now));
        Assert.Equal(("Title", "Body|more"), host.Overlay.Window(now));
        Assert.Null(host.Overlay.Toast(now + HostOverlay.ToastSeconds + 0.1));
        Assert.Null(host.Overlay.Window(now + HostOverlay.WindowSeconds + 0.1));
    }

    [Theory]
    [InlineData("ShowAds")]
    [InlineData("HideAds")]
    [InlineData("Interstitial")]
    [InlineData("SubmitScoreAuto")]
    [InlineData("Share")]
    public void Advertisement_and_leaderboard_commands_are_accepted_and_do_nothing(string command)
    {
        // The capture has to be open before the event, as the log line is the only trace these
        // commands leave.
        using var log = new LogCapture();
        var host = NewHost();
        // The leaderboard command's name ends in a NUL character; kept out of the test's display name.
        host.onEvent(command == "SubmitScoreAuto" ? command + "\0" : command, "kelv");
        Assert.Empty(_opened);
        Assert.Null(host.Overlay.Toast(host.Now));
        Assert.True(log.Contains("Host: " + command));
    }

    [Theory]
    [InlineData(true, "1")]
    [InlineData(false, "0")]
    public async Task GetNetWork_answers_through_the_bridge_between_frames(bool answers, string expected)
    {
        _serverAnswers = answers;
        var engine = new Engine();
        // The receiver must sit on an object with the bridge's manager name, as that is where the
        // answer is delivered.
        var receiver = new SceneObject(HostBridge.ManagerObjectName).AddComponent<NetReceiver>();
        var host = NewHost();
        host.onEvent("GetNetWork", "kelv");
        // Waiting for the check only gets the answer queued. The receiver still holds null until
        // DeliverPending runs, which keeps the callback off the probe's own thread and between
        // frames.
        await host.LastCheck!;
        Assert.Null(receiver.State);
        HostBridge.DeliverPending();
        Assert.Equal(expected, receiver.State);
        GC.KeepAlive(engine);
    }

    public sealed class NetReceiver : Component
    {
        public string? State;
        /// <summary>
        /// Nothing here calls this through its type; the bridge has to find it at run time, so a
        /// change to its name or its string parameter breaks the delivery.
        /// </summary>
        public void CallBackNetState(string state) => State = state;
    }

    [Fact]
    public async Task The_probe_tells_a_listening_server_from_a_closed_port()
    {
        using var listener = new HttpListener();
        int port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        // Serves a single request and then ends. The 405 is deliberate: an error status still
        // shows that a server is there, so the probe must return true.
        _ = Task.Run(async () =>
        {
            var ctx = await listener.GetContextAsync();
            ctx.Response.StatusCode = 405;
            ctx.Response.Close();
        });
        Assert.True(await ServerProbe.AnswersAsync($"http://127.0.0.1:{port}/", TimeSpan.FromSeconds(5)));
        Assert.False(await ServerProbe.AnswersAsync($"http://127.0.0.1:{FreePort()}/", TimeSpan.FromSeconds(5)));
        // A URL that is not http must give false, not an exception.
        Assert.False(await ServerProbe.AnswersAsync("file:///etc/passwd", TimeSpan.FromSeconds(1)));
    }

    /// <summary>
    /// Only the missing final slash is supplied. A written port is refused even when it is 80, the
    /// default for http; Uri.Port reports 80 with or without it, so the decision needs the text as
    /// typed.
    /// </summary>
    [Theory]
    [InlineData("http://sync.example.org", "http://sync.example.org/")]
    [InlineData("https://sync.example.org/", "https://sync.example.org/")]
    [InlineData("http://192.168.1.20/", "http://192.168.1.20/")]
    [InlineData("http://sync.example.org:8080/", null)]
    [InlineData("http://sync.example.org:80/", null)]
    [InlineData("http://sync.example.org/path", null)]
    [InlineData("http://sync.example.org/?q=1", null)]
    [InlineData("ftp://sync.example.org/", null)]
    [InlineData("sync.example.org", null)]
    public void Server_urls_are_a_scheme_and_a_host(string url, string? expected) =>
        Assert.Equal(expected, DesktopServices.NormalizeServer(url, out _));

    [Theory]
    [InlineData("--server", "http://sync.example.org:7538/", "--server: leave the port out")]
    [InlineData("--server", "gopher://x/", "--server: scheme")]
    [InlineData("--sync-name", "a\u0001b", "--sync-name must")]
    public void Bad_server_options_end_in_one_line_and_exit_2(string option, string value, string message)
    {
        var error = new StringWriter();
        var (options, code) = GameOptions.Parse([option, value], TextWriter.Null, error);
        Assert.Null(options);
        Assert.Equal(2, code);
        Assert.StartsWith(message, error.ToString());
        // TrimEnd drops the final line break, so a single part after the split means a single line
        // of message.
        Assert.Single(error.ToString().TrimEnd().Split('\n'));
    }

    [Fact]
    public void A_quit_waits_for_an_upload_in_flight_drawing_each_frame_but_not_for_reads()
    {
        var engine = new Engine();
        Kelvane.Game.Services.GameData.ResetInstance();
        try
        {
            var bridge = new SceneObject("bridge").AddComponent<Kelvane.Game.Services.AndroidInterface>();
            bridge.Transport = new SlowTransport(polls: 20);
            Kelvane.Game.Services.GameData.getInstance().GameInterface = bridge;
            bridge.RequestGameData();
            bridge.SubmitTuiStatistics("org.example", 2);
            int drawn = 0;
            // A read and a statistics post are in flight, but neither counts as an upload. The
            // wait therefore returns true before drawing a frame and leaves both requests
            // unfinished.
            Assert.True(DesktopServices.FinishPendingRequests(engine, TimeSpan.FromSeconds(30), () => drawn++));
            Assert.Equal(0, drawn);
            Assert.Equal(2, bridge.RequestsInFlight);

            bridge.lastConnectTime = -1;
            bridge.SaveLeveStarAndScore(0, "1|0|0|0|0|0", "9|0|0|0|0|0");
            Assert.True(DesktopServices.FinishPendingRequests(engine, TimeSpan.FromSeconds(30), () => drawn++));
            Assert.Equal(0, bridge.UploadsInFlight);
            // The save needs 20 polls before it is done, so at least 20 frames are drawn while it
            // is waited for; the range leaves room for a few frames around it.
            Assert.InRange(drawn, 20, 25);
        }
        finally
        {
            Kelvane.Game.Services.GameData.ResetInstance();
        }
    }

    /// <summary>
    /// Answers after a number of polls instead of after a time, so the number of frames drawn does
    /// not depend on the machine's speed. Each Post gets its own countdown.
    /// </summary>
    private sealed class SlowTransport(int polls) : Kelvane.Game.Services.IServerTransport
    {
        public Kelvane.Game.Services.IServerCall Post(string url, IReadOnlyList<KeyValuePair<string, string>> form) => new Call(polls);

        private sealed class Call(int remaining) : Kelvane.Game.Services.IServerCall
        {
            private int _remaining = remaining;
            public bool isDone => _remaining <= 0;
            /// <summary>
            /// Reading this uses up one poll: with 20 it is true twenty times and false on the
            /// twenty-first. isDone only looks, so it can be read freely.
            /// </summary>
            public bool keepWaiting => _remaining-- > 0;
            public string? error => null;
            public string text => "{\"state\":\"success\"}";
        }
    }

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        // Port 0 lets the system choose. The number must be read while the listener is active, and
        // the listener stopped afterwards so that the caller can bind the port.
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
