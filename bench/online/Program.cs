/*
 * Prepares the signed runs, measures verification on one thread, starts the server processes, then
 * drives them over HTTP and checks the result in the database itself. The middle run by frame
 * count is used for the single-thread figure, before a server is there to compete for the CPU.
 * Clients are tied to servers by index modulo the server count, in registration and submission
 * alike. The timed part starts after all clients have registered. The store is then opened
 * directly to compare its rows with the ids the servers returned, and the exit code is 0 if
 * everything matches.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Kelvane.Content.Levels;
using Kelvane.Game.Formats;
using Kelvane.Game.Ride;
using Kelvane.Load;
using Kelvane.Platform;
using Kelvane.Server.Online;
using Kelvane.Server.Storage;

// The online load: N signed run submissions from C concurrent clients on loopback against one
// or two real server processes, every run ridden again by the server. Prints the figures and
// checks that every accepted run is stored exactly once.
//   dotnet run -c Release --project bench/online -- --server PATH [--submissions 10000] [--clients 64]
//       [--processes 1|2] [--postgres CONNECTION]
var options = args.Select((a, i) => (a, i)).Where(p => p.a.StartsWith("--", StringComparison.Ordinal))
    .ToDictionary(p => p.a[2..], p => p.i + 1 < args.Length ? args[p.i + 1] : "");
string serverBin = options.GetValueOrDefault("server") ?? throw new ArgumentException("--server PATH of TrialRidgeServer is needed");
int submissions = int.Parse(options.GetValueOrDefault("submissions", "10000"), CultureInfo.InvariantCulture);
int clients = int.Parse(options.GetValueOrDefault("clients", "64"), CultureInfo.InvariantCulture);
int processes = int.Parse(options.GetValueOrDefault("processes", "1"), CultureInfo.InvariantCulture);
string? postgres = options.GetValueOrDefault("postgres");
if (processes > 1 && postgres == null) throw new ArgumentException("several processes share a PostgreSQL database: give --postgres");
Log.ConsoleLevel = LogLevel.Error;

// The folder is deleted at the end; the cache file lies outside it and so outlives the load. Its
// name carries the submission count, so loads of different sizes use different files.
string folder = Directory.CreateTempSubdirectory("trialridge-load-").FullName;
string cache = Path.Combine(Path.GetTempPath(), $"trialridge-load-runs-{submissions}.txt");
var clock = Stopwatch.StartNew();
var runs = LoadRuns.Make(submissions, cache);
Console.WriteLine($"{runs.Count} distinct runs of the built-in levels ready ({clock.Elapsed.TotalSeconds:0.0} s)");
var lengths = runs.Select(r => Replay.Parse(r, "r").TotalFrames).Order().ToList();
// The median is the element at index Count / 2 of the sorted lengths, 5000 of 10000. It is one of
// the parsed lengths, so First finds a run that has it.
string median = runs.First(r => Replay.Parse(r, "r").TotalFrames == lengths[lengths.Count / 2]);
var medianRun = Replay.Parse(median, "median.replay");
double perCore = LoadRuns.VerifiedPerCoreSecond(medianRun.Level, median, 200);

if (postgres != null)
{
    // A database of its own, so the counts below are this load's alone.
    string name = "load_" + Guid.NewGuid().ToString("N")[..12];
    // A database name cannot be an SQL parameter, so it is put into the text; it holds just
    // lowercase letters, digits and an underscore and needs no quoting.
    await using (var admin = Npgsql.NpgsqlDataSource.Create(postgres))
    await using (var create = admin.CreateCommand($"CREATE DATABASE {name}"))
        await create.ExecuteNonQueryAsync();
    postgres = new Npgsql.NpgsqlConnectionStringBuilder(postgres) { Database = name }.ConnectionString;
}
string db = Path.Combine(folder, "load.db");

// Declared outside the try so that the finally block can stop the servers already started when a
// later step throws.
var servers = new List<(Process Process, string Url)>();
try
{
    for (int p = 0; p < processes; p++)
    {
        var ports = FreePorts(3);
        var info = new ProcessStartInfo(serverBin) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--ports", string.Join(',', ports), "--db", db, "--queue", "256", "--rate-key", "1000000", "--rate-address", "1000000" })
            info.ArgumentList.Add(a);
        // The connection string goes through the environment, not the argument list; both
        // processes get the same one and so share the new database.
        if (postgres != null) info.Environment[ServerOptionsVariable()] = postgres;
        var process = Process.Start(info)!;
        // Redirected output has to be read: once a pipe's buffer filled up, the server would block
        // on its next write.
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        servers.Add((process, $"http://127.0.0.1:{ports[0]}"));
    }
    // A client has one request open at a time, so twice the client count keeps requests from
    // queuing for a connection and adding to the latency.
    using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2 }) { Timeout = TimeSpan.FromMinutes(5) };
    foreach (var (_, url) in servers) await WaitForServer(http, url);

    var levelHashes = Enumerable.Range(1, LevelTemplates.LevelCount).Select(l => LevelLibrary.HashOf(File.ReadAllBytes(LevelTemplates.LevelPath(l)))).ToArray();
    // Each client fills the slot of its own index, so these lists need no lock; the counters below
    // are shared and go through Interlocked.
    var latencies = new List<double>[clients];
    var accepted = new List<long>[clients];
    int busy = 0, refused = 0, failed = 0;
    var devices = Enumerable.Range(0, clients).Select(_ => new LoadDevice(http)).ToArray();
    for (int c = 0; c < clients; c++)
    {
        var reply = await devices[c].Register(servers[c % servers.Count].Url, $"load-{c:00}-{Guid.NewGuid().ToString("N")[..6]}");
        if (reply.Status != 200) throw new InvalidOperationException($"registration failed: {reply.Status} {reply.Json.ToJsonString()}");
    }
    var wall = Stopwatch.StartNew();
    // CPU time used up to here is subtracted later, which leaves startup and registration out of
    // the server figure.
    var cpuBefore = servers.Select(s => s.Process.TotalProcessorTime).ToArray();
    await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
    {
        latencies[c] = new List<double>();
        accepted[c] = new List<long>();
        string url = servers[c % servers.Count].Url;
        // Striding by the client count gives each run to exactly one client: with 64 clients,
        // client 3 takes runs 3, 67, 131 and so on.
        for (int i = c; i < runs.Count; i += clients)
        {
            var run = Replay.Parse(runs[i], "run.replay");
            // Taken before the retry loop, so the latency of a run includes its busy replies and
            // the waits after them.
            var started = Stopwatch.GetTimestamp();
            while (true)
            {
                var reply = await devices[c].Submit(url, levelHashes[run.Level - 1], BestRuns.ExactMs(run), runs[i]);
                // A busy reply settles nothing: the same run is sent again after the server's
                // delay, or after one second if that is shorter.
                if (reply.Status == 503)
                {
                    Interlocked.Increment(ref busy);
                    await Task.Delay(TimeSpan.FromSeconds(Math.Max(1, reply.RetryAfter)));
                    continue;
                }
                // A 200 marked as duplicate enters no tally, so the accepted count falls short of
                // the submissions and the exit code becomes 1.
                if (reply.Status == 200 && !(bool)reply.Json["duplicate"]!) accepted[c].Add((long)reply.Json["run"]!["id"]!);
                else if (reply.Status == 422) Interlocked.Increment(ref refused);
                else if (reply.Status != 200) { Interlocked.Increment(ref failed); Console.Error.WriteLine($"{reply.Status} {reply.Json.ToJsonString()}"); }
                break;
            }
            latencies[c].Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    })));
    wall.Stop();
    double serverCpu = servers.Select((s, k) => (s.Process.TotalProcessorTime - cpuBefore[k]).TotalSeconds).Sum();

    var all = latencies.SelectMany(l => l).Order().ToList();
    var ids = accepted.SelectMany(a => a).ToList();
    await using IGameStore store = postgres != null ? new PostgresGameStore(postgres) : new SqliteGameStore(db);
    long stored = await store.CountAllRunsAsync();
    int lost = 0;
    foreach (var id in ids)
        if (await store.GetRunAsync(id) == null) lost++;
    // Rows beyond the distinct accepted ids: 10001 stored for 10000 ids gives 1. A lost run lowers
    // the figure and could hide an extra row, so both counts must be zero.
    long doubled = stored - ids.Distinct().Count();
    // Nearest-rank percentile on the sorted latencies: for 10000 values, p50 is the element at
    // index 4999.
    double Pct(double p) => all[Math.Min(all.Count - 1, (int)Math.Ceiling(p * all.Count) - 1)];

    string where = postgres != null ? $"PostgreSQL, {processes} server process{(processes > 1 ? "es" : "")}" : "SQLite, 1 server process";
    Console.WriteLine($"store: {where}; {submissions} submissions over the {LevelTemplates.LevelCount} built-in levels (median run {lengths[lengths.Count / 2]} frames, level {medianRun.Level}), {clients} clients, {Environment.ProcessorCount} cores");
    Console.WriteLine($"runs verified per second per core (median run, one thread): {perCore:0.0}");
    Console.WriteLine($"submissions per second end to end: {all.Count / wall.Elapsed.TotalSeconds:0.0} ({wall.Elapsed.TotalSeconds:0.0} s); server CPU {serverCpu:0.0} s, {all.Count / serverCpu:0.0} submissions per CPU second");
    Console.WriteLine($"latency: p50 {Pct(0.50):0.0} ms, p99 {Pct(0.99):0.0} ms, max {all[^1]:0.0} ms");
    Console.WriteLine($"accepted {ids.Count}, refused {refused}, failed {failed}, busy replies {busy}; stored {stored}: lost {lost}, doubled {doubled}");
    return lost == 0 && doubled == 0 && failed == 0 && ids.Count == submissions ? 0 : 1;
}
finally
{
    foreach (var (process, _) in servers)
    {
        // Kills the process tree and waits up to ten seconds, so that the servers let go of the
        // database file before the folder is deleted.
        try { process.Kill(true); process.WaitForExit(10_000); } catch (InvalidOperationException) { }
    }
    // Pooled SQLite connections keep the file open after they are disposed, which can make the
    // delete below fail.
    Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    try { Directory.Delete(folder, true); } catch (IOException) { }
}

static string ServerOptionsVariable() => Kelvane.Server.ServerOptions.PostgresVariable;

static int[] FreePorts(int count)
{
    // Port 0 lets the system choose a free port. All listeners stay open until every port has been
    // read, so one call cannot return the same port twice.
    var listeners = Enumerable.Range(0, count).Select(_ => new TcpListener(IPAddress.Loopback, 0)).ToList();
    listeners.ForEach(l => l.Start());
    var ports = listeners.Select(l => ((IPEndPoint)l.LocalEndpoint).Port).ToArray();
    listeners.ForEach(l => l.Stop());
    return ports;
}

static async Task WaitForServer(HttpClient http, string url)
{
    // Up to 300 tries with a pause of 100 ms after each; a refused connection and an unsuccessful
    // status both count as not ready yet.
    for (int i = 0; i < 300; i++)
    {
        try
        {
            if ((await http.GetAsync(url + "/api/v1/levels")).IsSuccessStatusCode) return;
        }
        catch (HttpRequestException) { }
        await Task.Delay(100);
    }
    throw new TimeoutException($"the server at {url} did not answer in 30 s");
}
