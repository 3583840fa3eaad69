using System.Diagnostics;
using System.Globalization;
using Kelvane.Content;
using Kelvane.Platform;

namespace Kelvane.LevelBot;

/// <summary>
/// Finds and checks input runs for the built-in levels in the headless simulator.
/// <c>LevelBot search N [out.replay]</c> searches level N; <c>LevelBot check N</c> replays the
/// stored run; <c>LevelBot gas N</c> rides with full gas only; <c>LevelBot hash [--write]
/// FILE...</c> checks or rewrites the final-state hash of recorded runs.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Log.ConsoleLevel = LogLevel.Error;
        if (args.Length >= 1 && args[0] == "hash") return ReplayHashes.Run(args[1..], Console.Out);
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: LevelBot search|check|gas|none|trace LEVEL [replay-file], or LevelBot hash [--write] FILE...");
            return 2;
        }
        int level = int.Parse(args[1], CultureInfo.InvariantCulture);
        var ride = new HeadlessRide();
        var sw = Stopwatch.StartNew();
        switch (args[0])
        {
            case "gas":
                Console.WriteLine(ride.Ride(level, _ => RideControls.Gas, 1f / 60f, 90));
                break;
            case "none":
                Console.WriteLine(ride.Ride(level, null, 20));
                break;
            case "trace":
            {
                var replay = Replay.Load(args[2]);
                var controls = replay.Expand();
                for (int limit = 60; limit <= controls.Length; limit += 60)
                {
                    var r = ride.Ride(level, f => f < controls.Length ? controls[f] : RideControls.None, replay.Dt, limit * replay.Dt);
                    var b = ride.Page!.bikeSync!.pBody!.pos;
                    Console.WriteLine($"frame {limit}: body ({b.x + 130:0}, {b.y + 350:0}) rot {ride.Page.bikeSync.mc_bike!.rotation:0} {r}");
                }
                break;
            }
            case "check":
            {
                var replay = Replay.Load(args.Length > 2 ? args[2] : LevelTemplates.ReplayPath(level));
                Console.WriteLine(ride.Ride(replay));
                break;
            }
            case "search":
            {
                var search = new RunSearch(ride, level);
                var found = search.Find();
                if (found == null)
                {
                    search.Partial?.Save("/tmp/levelbot-partial.replay");
                    Console.WriteLine("no run found; furthest plan in /tmp/levelbot-partial.replay");
                    return 1;
                }
                string path = args.Length > 2 ? args[2] : LevelTemplates.ReplayPath(level);
                found.Save(path);
                Console.WriteLine($"saved {path}: {ride.Ride(found)}");
                break;
            }
        }
        Console.WriteLine($"{sw.ElapsedMilliseconds} ms");
        return 0;
    }
}
