/*
 * Starts a complete server for a test and removes its files afterwards. StartAsync makes a temp
 * folder, picks three free ports, lets the caller adjust the options and only then starts the
 * server on a SQLite store; tests use the addresses and the store exposed here. DisposeAsync stops
 * the server before it deletes the folder, because the database lies inside.
 */
using System.Net;
using System.Net.Sockets;
using Kelvane.Server.Storage;
using Microsoft.Extensions.Logging;

namespace Kelvane.Server.Tests;

/// <summary>The real server on 127.0.0.1, ports chosen free at run time, SQLite in a temp folder.</summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly string _folder;

    private TestServer(GameServer server, string folder)
    {
        Server = server;
        _folder = folder;
    }

    public GameServer Server { get; }

    public IGameStore Store => Server.Store;

    public ServerOptions Options => Server.Options;

    public string GameUrl => Server.Url(Options.GamePort);

    public string ConfigUrl => Server.Url(Options.ConfigPort);

    public string StatsUrl => Server.Url(Options.StatsPort);

    public static async Task<TestServer> StartAsync(Action<ServerOptions>? configure = null)
    {
        string folder = Directory.CreateTempSubdirectory("kelvane-server-").FullName;
        var ports = FreePorts(3);
        var options = new ServerOptions
        {
            GamePort = ports[0],
            ConfigPort = ports[1],
            StatsPort = ports[2],
            DatabasePath = Path.Combine(folder, "server.db"),
            PromoFolder = Path.Combine(folder, "promo"),
        };
        Directory.CreateDirectory(Path.Combine(options.PromoFolder, "images", "icon"));
        // Runs after the defaults are filled in and before the store and server are created, so a
        // changed DatabasePath or port takes effect. The promo folders already exist by then, at
        // the default path.
        configure?.Invoke(options);
        var server = await GameServer.StartAsync(options, new SqliteGameStore(options.DatabasePath), l => l.ClearProviders());
        return new TestServer(server, folder);
    }

    public string PromoPath(string relative) => Path.Combine(Options.PromoFolder!, relative);

    /// <summary>Ports on which nothing listens right now (bound together, then released).</summary>
    public static int[] FreePorts(int count)
    {
        var listeners = Enumerable.Range(0, count).Select(_ => new TcpListener(IPAddress.Loopback, 0)).ToList();
        // All listeners are started before any is stopped; with port 0 the system picks a port for
        // each, and holding them together keeps the numbers distinct.
        listeners.ForEach(l => l.Start());
        var ports = listeners.Select(l => ((IPEndPoint)l.LocalEndpoint).Port).ToArray();
        listeners.ForEach(l => l.Stop());
        return ports;
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
