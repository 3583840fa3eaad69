using System.Collections.Concurrent;
using Kelvane.Content.Levels;
using Kelvane.Content.Ride;
using Kelvane.Game.Formats;
using Kelvane.Game.Ride;

namespace Kelvane.Load;

/// <summary>
/// Distinct valid runs of the built-in levels, as many of each: the level's recorded run with
/// a few controls switched near the finish, each ridden here once to find where it finishes,
/// its time and its final state, as the game records a player's run. Kept in a cache file between loads.
/// </summary>
public static class LoadRuns
{
    public static List<string> Make(int count, string cacheFile)
    {
        if (File.Exists(cacheFile))
        {
            var cached = File.ReadAllText(cacheFile).Split("===\n", StringSplitOptions.RemoveEmptyEntries).ToList();
            if (cached.Count >= count) return cached.Take(count).ToList();
        }
        var runs = new List<string>();
        int levels = LevelTemplates.LevelCount;
        for (int level = 1; level <= levels; level++)
        {
            int wanted = count / levels + (level <= count % levels ? 1 : 0);
            runs.AddRange(Variants(level, wanted));
        }
        // Levels interleaved, so every client rides every level.
        var mixed = runs.Select((r, i) => (r, i)).OrderBy(p => (p.i * 7919L) % runs.Count).Select(p => p.r).ToList();
        File.WriteAllText(cacheFile, string.Join("===\n", mixed));
        return mixed;
    }

    private static List<string> Variants(int level, int wanted)
    {
        var recorded = Replay.Load(LevelTemplates.ReplayPath(level));
        var templates = LevelTemplates.TemplatesOf([LevelTemplates.Load(level)]);
        int finish = new HeadlessRide(templates).Ride(1, recorded, recorded.TotalFrames * recorded.Dt + 1).Frames;
        var baseFrames = recorded.Expand()[..finish];
        var found = new ConcurrentDictionary<string, int>();
        int tries = Math.Max(1000, wanted * 20);
        RideControls[] bits = [RideControls.Gas, RideControls.Reverse, RideControls.LeanBack, RideControls.LeanForward];
        // One to three controls switched for a few frames in the last two seconds before the
        // finish, where the bike is past the course's hard parts.
        Parallel.For(0, tries, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, (i, state) =>
        {
            if (found.Count >= wanted) { state.Stop(); return; }
            var random = new Random(i * 31 + level);
            var frames = (RideControls[])baseFrames.Clone();
            for (int flip = random.Next(1, 4); flip > 0; flip--)
            {
                int at = finish - 1 - random.Next(0, Math.Min(120, finish - 1));
                int length = random.Next(1, 4);
                var bit = bits[random.Next(bits.Length)];
                for (int k = at; k < Math.Min(finish, at + length); k++) frames[k] ^= bit;
            }
            var run = new Replay { Level = level, Dt = recorded.Dt };
            foreach (var f in frames) run.Add(1, f);
            run.Add(120, frames[^1]);
            var ride = new HeadlessRide(templates).Ride(1, run, run.TotalFrames * run.Dt + 1);
            if (!ride.Finished) return;
            var cut = new Replay { Level = level, Dt = run.Dt, Time = ride.LevelTime, Hash = ride.StateHash };
            foreach (var s in run.Segments) cut.Add(Math.Min(s.Frames, ride.Frames - cut.TotalFrames), s.Controls);
            found.TryAdd(cut.ToText(), i);
        });
        var runs = found.OrderBy(p => p.Value).Select(p => p.Key).Take(wanted).ToList();
        if (runs.Count < wanted) throw new InvalidOperationException($"only {runs.Count} of {tries} variants of level {level}'s run finish; {wanted} were asked for");
        return runs;
    }

    /// <summary>Runs verified per second on one core: the server's own check, one run after another.</summary>
    public static double VerifiedPerCoreSecond(int level, string runText, int rides)
    {
        var hash = Kelvane.Server.Online.LevelLibrary.HashOf(File.ReadAllBytes(LevelTemplates.LevelPath(level)));
        var known = new Kelvane.Server.Online.KnownLevel(hash, "trialridge", level, LevelTemplates.Load(level));
        var run = Replay.Parse(runText, "run.replay");
        int ms = BestRuns.ExactMs(run);
        for (int i = 0; i < 5; i++) Kelvane.Server.Online.RunVerifier.Verify(known, run, ms);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < rides; i++)
        {
            var verdict = Kelvane.Server.Online.RunVerifier.Verify(known, run, ms);
            if (!verdict.Accepted) throw new InvalidOperationException(verdict.Message);
        }
        return rides / clock.Elapsed.TotalSeconds;
    }
}
