/*
 * Starts the server from command line and environment options, prints where it listens and stores,
 * and waits until shutdown. The exit code is 0 after a normal stop or a help request, and 2 for
 * bad options or a failure caught at the end.
 */
using Kelvane.Platform;
using Kelvane.Server;

var options = ServerOptions.Parse(args, Environment.GetEnvironmentVariable, out string? error);
if (options == null)
{
    // Parse returns null for help as well as for bad input, so the arguments decide between
    // standard output and the error stream.
    bool help = args.Contains("--help") || args.Contains("-h");
    (help ? Console.Out : Console.Error).WriteLine(error);
    return help ? 0 : 2;
}
// The rides of verified runs log what the game logs; the server keeps its own log short.
Log.ConsoleLevel = Kelvane.Platform.LogLevel.Warning;
try
{
    await using var server = await GameServer.StartAsync(options, GameServer.OpenStore(options));
    string storage = options.PostgresConnection != null ? "PostgreSQL" : $"SQLite file {Path.GetFullPath(options.DatabasePath)}";
    Console.WriteLine($"Trial Ridge server on {server.BaseUrl} (ports {options.GamePort}, {options.ConfigPort}, {options.StatsPort}), storing in {storage}. Ctrl+C stops it.");
    await server.WaitForShutdownAsync();
    return 0;
}
catch (Exception e) when (e is InvalidDataException or IOException or Kelvane.Game.Formats.FileFormatException or UnauthorizedAccessException or Npgsql.NpgsqlException or Microsoft.Data.Sqlite.SqliteException)
{
    Console.Error.WriteLine($"TrialRidgeServer: {e.Message}");
    return 2;
}
