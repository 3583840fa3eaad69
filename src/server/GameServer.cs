using System.Net;
using System.Text.Json;
using Kelvane.Content.Levels;
using Kelvane.Server.Online;
using Kelvane.Server.Protocol;
using Kelvane.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kelvane.Server;

/// <summary>
/// The reference game server: a minimal API on three ports. Every port takes a form POST
/// at "/", answered by the handler of that port; promotion icons and texts are served by
/// GET on every port.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly VerifyQueue _queue;

    private GameServer(WebApplication app, IGameStore store, ServerOptions options, VerifyQueue queue)
    {
        _app = app;
        Store = store;
        Options = options;
        _queue = queue;
    }

    /// <summary>The queue that rides submitted runs again (the load script reads its figures).</summary>
    public VerifyQueue Verification => _queue;

    public IGameStore Store { get; }

    public ServerOptions Options { get; }

    /// <summary>Base URL the game's server setting takes ("http://host/"); the game adds the ports.</summary>
    public string BaseUrl => $"http://{FormatHost(Options.Listen)}/";

    /// <summary>URL of one of the server's ports.</summary>
    public string Url(int port, string path = "/") => $"http://{FormatHost(Options.Listen)}:{port}{path}";

    /// <summary>Opens the storage (SQLite unless a PostgreSQL connection is set) for the options.</summary>
    public static IGameStore OpenStore(ServerOptions options) =>
        options.PostgresConnection != null ? new PostgresGameStore(options.PostgresConnection) : new SqliteGameStore(options.DatabasePath);

    public static async Task<GameServer> StartAsync(ServerOptions options, IGameStore store, Action<ILoggingBuilder>? logging = null, CancellationToken token = default)
    {
        if (options.PostgresConnection == null)
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(options.DatabasePath));
            if (folder != null) Directory.CreateDirectory(folder);
        }
        await store.InitializeAsync(token);
        if (options.ConfigFile != null)
            await store.SetConfigAsync(LoadConfig(options.ConfigFile), token);

        var builder = WebApplication.CreateSlimBuilder();
        // One line per start and stop, warnings and errors; not a line per request.
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);
        if (logging != null) logging(builder.Logging);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = options.MaxBodyBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.AddServerHeader = false;
            k.Listen(options.Listen, options.GamePort);
            k.Listen(options.Listen, options.ConfigPort);
            k.Listen(options.Listen, options.StatsPort);
        });
        builder.Services.Configure<FormOptions>(f =>
        {
            f.ValueCountLimit = 32;
            f.KeyLengthLimit = 32;
            f.ValueLengthLimit = (int)options.MaxBodyBytes;
        });
        var app = builder.Build();
        var handlers = new ProtocolHandlers(store, options);
        var promo = new PromoFiles(options.PromoFolder);

        app.MapPost("/", async (HttpContext ctx) =>
        {
            if (!ctx.Request.HasFormContentType) return ProtocolHandlers.BadRequest("the body is not a form");
            IFormCollection form;
            try
            {
                form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
            }
            catch (Exception e) when (e is InvalidDataException or BadHttpRequestException or IOException)
            {
                return ProtocolHandlers.BadRequest("the form cannot be read: " + e.Message);
            }
            int port = ctx.Connection.LocalPort;
            if (port == options.GamePort) return await handlers.GameData(form, ctx.RequestAborted);
            if (port == options.ConfigPort) return await handlers.Configuration(form, ctx.RequestAborted);
            return await handlers.Statistics(form, ctx.RequestAborted);
        });
        app.MapGet("/images/icon/{name}", (string name) => promo.Serve("images/icon", name));
        app.MapGet("/{name}", (string name) => promo.Serve("", name));

        // Verified runs, boards, shared levels and their web page, on the game port.
        var levels = new LevelLibrary(store, LevelTemplates.BuiltIn);
        var queue = new VerifyQueue(options.VerifyQueue, options.Verifiers, options.Verify);
        var api = new OnlineApi(store, levels, queue, options);
        api.Map(app, options.GamePort);
        new WebPages(store, levels, api).Map(app, options.GamePort);
        app.MapGet("/", (HttpContext ctx) => ctx.Connection.LocalPort == options.GamePort ? Results.Redirect("/web/") : Results.NotFound());

        try
        {
            await app.StartAsync(token);
        }
        catch
        {
            await queue.DisposeAsync();
            throw;
        }
        return new GameServer(app, store, options, queue);
    }

    /// <summary>Reads an online configuration file; throws <see cref="InvalidDataException"/> naming the file.</summary>
    /// <summary>Largest online configuration file accepted; a real one is a few hundred bytes.</summary>
    public const int MaxConfigBytes = 1024 * 1024;

    public static OnlineConfig LoadConfig(string path)
    {
        try
        {
            // Only a regular file, and only so much of it: /dev/zero or a stray 2 GB file must
            // end in one line, not in the server running out of memory.
            string text = Kelvane.Platform.LocalFiles.ReadAllText(path, MaxConfigBytes);
            var config = JsonSerializer.Deserialize<OnlineConfig>(text, new JsonSerializerOptions { PropertyNameCaseInsensitive = true });
            if (config == null || config.AppId <= 0 || config.Version < 0)
                throw new InvalidDataException($"{path}: needs a positive AppId and a Version of 0 or more");
            return config;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }

    /// <summary>Ends when the process is asked to stop (Ctrl+C, SIGTERM).</summary>
    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        await _queue.DisposeAsync();
        await Store.DisposeAsync();
    }

    private static string FormatHost(IPAddress a) =>
        a.Equals(IPAddress.Any) ? "127.0.0.1" : a.Equals(IPAddress.IPv6Any) ? "[::1]" : a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{a}]" : a.ToString();
}
