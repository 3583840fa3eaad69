using System.Diagnostics;
using System.Globalization;
using Kelvane.Content;
using Kelvane.Content.Levels;
using Kelvane.Content.Ride;
using Kelvane.Game;
using Kelvane.Game.Formats;
using Kelvane.Game.Ride;
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.LevelBot;

/// <summary>
/// Finds and checks input runs for the built-in levels in the headless simulator.
/// <c>LevelBot search N [out.replay]</c> searches level N; <c>LevelBot check N</c> replays the
/// stored run; <c>LevelBot gas N</c> rides with full gas only and names the medal its exact
/// time earns; <c>LevelBot medals</c> prints every level's par, medal times and full-gas time; <c>LevelBot table</c> prints how
/// many of the naive patterns (<see cref="NaivePatterns"/>) finish each level; <c>LevelBot hash
/// [--write] FILE...</c> checks or rewrites the final-state hash of recorded runs.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Log.ConsoleLevel = LogLevel.Error;
        if (args.Length >= 1 && args[0] == "hash") return ReplayHashes.Run(args[1..], Console.Out);
        if (args.Length >= 1 && args[0] == "medals") return MedalTable();
        if (args.Length >= 1 && args[0] == "table")
        {
            var files = args.Skip(1).Where(a => a.EndsWith(".txt", StringComparison.Ordinal)).ToArray();
            if (files.Length > 0) return TableOfFiles(files);
            return Table(args.Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray());
        }
        if (args.Length >= 2 && args[0] == "search-file") return SearchFile(args[1], args.Length > 2 && !args[2].StartsWith("--", StringComparison.Ordinal) ? args[2] : null, LimitsFrom(args));
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: LevelBot table [LEVEL...|FILE.txt...] | medals | search|check|gas|none|trace LEVEL [replay-file] [search options] | hash [--write] FILE...");
            return 2;
        }
        int level = int.Parse(args[1], CultureInfo.InvariantCulture);
        var ride = new HeadlessRide();
        var sw = Stopwatch.StartNew();
        switch (args[0])
        {
            case "gas":
            {
                var r = ride.Ride(level, _ => RideControls.Gas, 1f / 60f, 90);
                Console.WriteLine(r);
                if (r.Finished)
                {
                    int ms = RideTime.Milliseconds(ride.Page!.levelTimeCounter), par = LevelPars.Milliseconds(level);
                    Console.WriteLine($"exact {RideTime.Format(ms)} s against par {RideTime.Format(par)} s: {Medals.For(ms, par)}");
                }
                break;
            }
            case "none":
                Console.WriteLine(ride.Ride(level, null, 20));
                break;
            case "trace":
            {
                var replay = Replay.Load(args[2]);
                var controls = replay.Expand();
                for (int limit = 10; limit <= controls.Length; limit += 10)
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
                var controls = replay.Expand();
                float maxTilt = 0;
                bool folded = false;
                var r = ride.Ride(replay.Level, f => f < controls.Length ? controls[f] : RideControls.None, replay.Dt, replay.TotalFrames * replay.Dt + 2, page =>
                {
                    var sync = page.bikeSync!;
                    maxTilt = MathF.Max(maxTilt, MathF.Abs(sync.mc_bike!.rotation));
                    folded |= MainPage.IsFolded(sync.pBWheel!.pos, sync.pFWheel!.pos, sync.pBody!.pos);
                    return true;
                });
                Console.WriteLine($"{r}; most tilt {maxTilt:0} degrees{(folded ? ", FOLDED" : "")}; {HumanLimits.Default.ShortestHoldProblem(replay) ?? "holds ok"}");
                break;
            }
            case "search":
            {
                var search = new RunSearch(ride, level, LimitsFrom(args));
                var found = search.Find();
                if (found == null)
                {
                    search.Partial?.Save("/tmp/levelbot-partial.replay");
                    Console.WriteLine("no run found; furthest plan in /tmp/levelbot-partial.replay");
                    return 1;
                }
                string path = args.Length > 2 && !args[2].StartsWith("--", StringComparison.Ordinal) ? args[2] : LevelTemplates.ReplayPath(level);
                found.Save(path);
                Console.WriteLine($"saved {path}: {ride.Ride(found)}");
                break;
            }
        }
        Console.WriteLine($"{sw.ElapsedMilliseconds} ms");
        return 0;
    }

    /// <summary>
    /// The difficulty table: how many of the naive patterns finish each level (all levels when
    /// none are named). With one level it also lists every pattern's outcome.
    /// </summary>
    /// <summary>
    /// The human-like limits of a search: <c>--min-hold SECONDS</c> (default 0.15) and
    /// <c>--upright DEGREES</c> (default 45) and <c>--max-tilt DEGREES</c> (default 100).
    /// </summary>
    private static HumanLimits LimitsFrom(string[] args)
    {
        var limits = HumanLimits.Default;
        // Stops one short of the end because each option reads the argument after it; an option
        // given last without a value is ignored, and of repeated options the last one wins.
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--min-hold") limits = limits with { MinHold = float.Parse(args[i + 1], CultureInfo.InvariantCulture) };
            if (args[i] == "--upright") limits = limits with { UprightDegrees = float.Parse(args[i + 1], CultureInfo.InvariantCulture) };
            if (args[i] == "--max-tilt") limits = limits with { MaxTiltDegrees = float.Parse(args[i + 1], CultureInfo.InvariantCulture) };
        }
        return limits;
    }

    /// <summary>Every built-in level's par, medal thresholds and full-gas time (with the medal it earns), as a Markdown table.</summary>
    private static int MedalTable()
    {
        var ride = new HeadlessRide();
        Console.WriteLine("| Level | Par | Gold | Silver | Bronze | Full gas |");
        Console.WriteLine("|---|---|---|---|---|---|");
        for (int level = 1; level <= LevelTemplates.LevelCount; level++)
        {
            int par = LevelPars.Milliseconds(level);
            var r = ride.Ride(level, _ => RideControls.Gas, 1f / 60f, 90);
            int ms = RideTime.Milliseconds(ride.Page!.levelTimeCounter);
            string gas = r.Finished ? $"{RideTime.Format(ms)} ({Medals.Name(Medals.For(ms, par))})" : $"crashed at {ride.Page.CourseShare} %";
            string T(Medal m) => RideTime.Format(Medals.Threshold(m, par));
            Console.WriteLine($"| {level} | {RideTime.Format(par)} | {T(Medal.Gold)} | {T(Medal.Silver)} | {T(Medal.Bronze)} | {gas} |");
        }
        return 0;
    }

    /// <summary>
    /// Searches a run for a level file of any pack (an imported one, say) ridden as level 1;
    /// exits 0 and prints "finished" when one is found, 1 when not. Bound it from outside
    /// (<c>timeout</c>): the search itself runs until it finds a run or gives up.
    /// </summary>
    private static int SearchFile(string path, string? output, HumanLimits limits)
    {
        var file = LevelFile.Load(path);
        var ride = new HeadlessRide([LevelTemplates.Create(file)]);
        var found = new RunSearch(ride, 1, limits).Find();
        if (found == null)
        {
            Console.WriteLine($"{Path.GetFileName(path)}: no run found");
            return 1;
        }
        if (output != null) found.Save(output);
        Console.WriteLine($"{Path.GetFileName(path)}: finished: {ride.Ride(found)}");
        return 0;
    }

    /// <summary>
    /// Rides every naive pattern on each level file and prints how many finish and where the others
    /// stopped.
    /// </summary>
    private static int TableOfFiles(string[] files)
    {
        foreach (var path in files)
        {
            var file = LevelFile.Load(path);
            // The rides below ask for file.Level, so the list is filled up to that number: a level
            // 4 file gives four entries, all the same template.
            var templates = Enumerable.Repeat(LevelTemplates.Create(file), file.Level).ToArray();
            var ride = new HeadlessRide(templates);
            int finished = 0;
            var crashes = new List<float>();
            foreach (var p in NaivePatterns.All)
            {
                var r = NaivePatterns.Ride(ride, file.Level, p);
                if (r.Finished) finished++;
                else crashes.Add(r.BodyX);
            }
            crashes.Sort();
            // Stops are grouped by the hundred below: 1210 and 1290 print as "1200×2", and a lone
            // 1350 as "1300". Sorting beforehand makes the groups come out in ascending order,
            // since GroupBy keeps the order of first appearance.
            string where = crashes.Count == 0 ? "" : $", stopped at x {string.Join(" ", crashes.GroupBy(x => (int)x / 100 * 100).Select(g => g.Count() > 1 ? $"{g.Key}×{g.Count()}" : $"{g.Key}"))}";
            Console.WriteLine($"{Path.GetFileName(path)}: {finished} of {NaivePatterns.All.Count}{where}");
        }
        return 0;
    }

    /// <summary>
    /// Prints a Markdown table with one row per level; an empty array stands for every built-in
    /// level, numbered from 1.
    /// </summary>
    private static int Table(int[] levels)
    {
        var ride = new HeadlessRide();
        if (levels.Length == 0) levels = Enumerable.Range(1, LevelTemplates.BuiltIn.Count).ToArray();
        int total = NaivePatterns.All.Count;
        Console.WriteLine($"| Level | Naive patterns finishing (of {total}) | Share |");
        Console.WriteLine("|---|---|---|");
        foreach (int level in levels)
        {
            int finished = 0;
            foreach (var p in NaivePatterns.All)
            {
                var r = NaivePatterns.Ride(ride, level, p);
                if (r.Finished) finished++;
                // Pattern outcomes go to the error stream, so redirected standard output holds
                // just the table and the elapsed time stays out of it too.
                if (levels.Length == 1) Console.Error.WriteLine($"  {p.Name,-34} {r}");
            }
            // The 100.0 forces floating-point division: 2 of 3 prints 67 %, where integers would
            // give 66.
            Console.WriteLine($"| {level} | {finished} | {100.0 * finished / total:0} % |");
        }
        return 0;
    }
}
