using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Kelvane.Content;
using Kelvane.Content.Scene;
using Kelvane.Game;
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Bench.Services;

/// <summary>
/// Frame cost of a ride while the game talks to its server: one second of frames (level 1 on
/// full gas) with a game-data request started every half second while fewer than three are
/// out (the game's own rate limit of one per 5 s and its 10 s deadline allow no more), against
/// a server that answers well, is down, answers only after 5 s, or sends garbage. No frame
/// waits on the network, so the four should cost the same.
/// </summary>
[MemoryDiagnoser]
public class ServerConditionsBench
{
    public enum Condition { Answers, Down, Slow, Garbage }

    [Params(Condition.Answers, Condition.Down, Condition.Slow, Condition.Garbage)]
    public Condition Server;

    private HttpListener? _peer;
    private Engine _engine = null!;
    private AndroidInterface _bridge = null!;
    private string _folder = "";
    private int _baseline;
    public const int InFlight = 3;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("trialridge-bench-").FullName;
        DataFolder.Override(_folder);
        int port = FreePort();
        if (Server != Condition.Down)
        {
            _peer = new HttpListener();
            _peer.Prefixes.Add($"http://127.0.0.1:{port}/");
            _peer.Start();
            _ = Task.Run(Answer);
        }
        PhoneInterface.GameDataPort = port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Http.Timeout = TimeSpan.FromSeconds(10);

        _engine = new Engine(800, 480);
        GameScene.Build(_engine, new GameSceneOptions { Music = false });
        var data = GameData.getInstance();
        data.ServerHost = "http://127.0.0.1/";
        data.Phone_UUID = "bench";
        _bridge = new SceneObject("bridge").AddComponent<AndroidInterface>();
        data.GameInterface = _bridge;
        Input.InjectKey(KeyCode.UpArrow, true);
        _engine.Run(30, 1f / 60f);
        _baseline = _engine.Coroutines.Count;
    }

    private async Task Answer()
    {
        var rng = new Random(1);
        while (_peer!.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await _peer.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(async () =>
            {
                try
                {
                    byte[] body = "{\"state\":\"success\",\"type\":1}"u8.ToArray();
                    if (Server == Condition.Slow) await Task.Delay(5000);
                    if (Server == Condition.Garbage)
                    {
                        body = new byte[rng.Next(1, 4096)];
                        rng.NextBytes(body);
                    }
                    await ctx.Response.OutputStream.WriteAsync(body);
                    ctx.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                }
            });
        }
    }

    [Benchmark]
    public int OneSecondOfFrames()
    {
        for (int i = 0; i < 60; i++)
        {
            if (i % 30 == 0 && _engine.Coroutines.Count < _baseline + InFlight)
            {
                _bridge.lastConnectTime = -1;
                GameData.getInstance().activate_bool = 0;
                _bridge.RequestGameData();
            }
            _engine.Tick(1f / 60f);
        }
        return Time.frameCount;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _peer?.Stop();
        Prefs.Close();
        DataFolder.Override(null);
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
