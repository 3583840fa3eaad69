using System.Net;

namespace Kelvane.Server;

/// <summary>How the reference server runs: where it listens, where it stores, what it serves.</summary>
public sealed class ServerOptions
{
    public const string PostgresVariable = "TRIALRIDGE_SERVER_POSTGRES";

    /// <summary>Address to listen on; loopback unless the operator opens it up.</summary>
    public IPAddress Listen { get; set; } = IPAddress.Loopback;

    /// <summary>Game data and progress upload.</summary>
    public int GamePort { get; set; } = 7538;

    /// <summary>Online configuration.</summary>
    public int ConfigPort { get; set; } = 7539;

    /// <summary>Promotion clicks, icons and texts.</summary>
    public int StatsPort { get; set; } = 7540;

    /// <summary>SQLite file used unless <see cref="PostgresConnection"/> is set: in the user's data folder unless given.</summary>
    public string DatabasePath { get; set; } = DefaultDatabasePath();

    public static string DefaultDatabasePath() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
            "TrialRidgeServer", "trialridge-server.db");

    /// <summary>A PostgreSQL connection string (from the environment, so a password never shows in a process list).</summary>
    public string? PostgresConnection { get; set; }

    /// <summary>Folder with promotion files: icons in images/icon/, texts at its top.</summary>
    public string? PromoFolder { get; set; }

    /// <summary>An online configuration (JSON) written to the storage at start.</summary>
    public string? ConfigFile { get; set; }

    /// <summary>Gems granted to a device on its first registration.</summary>
    public int RegistrationGems { get; set; }

    /// <summary>Largest request body accepted on the form ports.</summary>
    public long MaxBodyBytes { get; set; } = 16 * 1024;

    /// <summary>Runs waiting to be ridden again at most; past it a submission is answered "busy".</summary>
    public int VerifyQueue { get; set; } = 64;

    /// <summary>Threads that ride submitted runs again.</summary>
    public int Verifiers { get; set; } = Environment.ProcessorCount;

    /// <summary>Run submissions a device key may make per minute.</summary>
    public int RatePerKey { get; set; } = 30;

    /// <summary>Signed requests an address may make per minute.</summary>
    public int RatePerAddress { get; set; } = 120;

    /// <summary>Reads (boards, downloads, the web page) an address may make per minute.</summary>
    public int ReadsPerAddress { get; set; } = 600;

    /// <summary>Shared levels a device key may upload per hour.</summary>
    public int UploadsPerHour { get; set; } = 20;

    /// <summary>What rides a run again; tests stand a slow or failing verifier in.</summary>
    internal Func<Online.KnownLevel, Kelvane.Game.Formats.Replay, int, Online.RunVerdict>? Verify { get; set; }

    /// <summary>The clock of signed requests' times and of the dates on the boards.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    public const string Usage =
        "usage: TrialRidgeServer [--listen ADDRESS] [--ports GAME,CONFIG,STATS] [--db FILE] [--promo DIR] [--config FILE] [--gems N]\n" +
        "    [--queue N] [--verifiers N] [--rate-key N] [--rate-address N]\n" +
        "  Stores in the SQLite FILE (default: TrialRidgeServer/trialridge-server.db in the user's data folder); set " + PostgresVariable + " to a PostgreSQL\n" +
        "  connection string to store there instead. Listens on 127.0.0.1:7538,7539,7540 unless told otherwise.";

    /// <summary>Parses the command line; null and a message on bad input.</summary>
    public static ServerOptions? Parse(string[] args, Func<string, string?> environment, out string? error)
    {
        var o = new ServerOptions { PostgresConnection = NullIfEmpty(environment(PostgresVariable)) };
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            if (arg is "-h" or "--help")
            {
                error = Usage;
                return null;
            }
            if (i + 1 >= args.Length)
            {
                error = $"option {arg} needs a value";
                return null;
            }
            string value = args[++i];
            switch (arg)
            {
                case "--listen":
                    if (!IPAddress.TryParse(value, out var address)) { error = $"--listen: \"{value}\" is not an IP address"; return null; }
                    o.Listen = address;
                    break;
                case "--ports":
                    var parts = value.Split(',');
                    var ports = new int[3];
                    if (parts.Length != 3 || !parts.Select((p, k) => int.TryParse(p, out ports[k]) && ports[k] is > 0 and < 65536).All(ok => ok)
                        || ports.Distinct().Count() != 3)
                    {
                        error = $"--ports: \"{value}\" is not three different ports (1-65535) separated by commas";
                        return null;
                    }
                    (o.GamePort, o.ConfigPort, o.StatsPort) = (ports[0], ports[1], ports[2]);
                    break;
                case "--db": o.DatabasePath = value; break;
                case "--promo": o.PromoFolder = value; break;
                case "--config": o.ConfigFile = value; break;
                case "--gems":
                    if (!int.TryParse(value, out int gems) || gems < 0 || gems > 1_000_000) { error = $"--gems: \"{value}\" is not a number from 0 to 1000000"; return null; }
                    o.RegistrationGems = gems;
                    break;
                case "--queue":
                case "--verifiers":
                case "--rate-key":
                case "--rate-address":
                    int limit = arg == "--verifiers" ? 256 : 1_000_000;
                    if (!int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) || n < 1 || n > limit)
                    {
                        error = $"{arg}: \"{value}\" is not a number from 1 to {limit}";
                        return null;
                    }
                    if (arg == "--queue") o.VerifyQueue = n;
                    else if (arg == "--verifiers") o.Verifiers = n;
                    else if (arg == "--rate-key") o.RatePerKey = n;
                    else o.RatePerAddress = n;
                    break;
                default:
                    error = $"unknown option {arg}\n{Usage}";
                    return null;
            }
        }
        return o;
    }

    private static string? NullIfEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
