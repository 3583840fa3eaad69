using Kelvane.Content.Levels;
using Kelvane.Game.Formats;

namespace Kelvane.Content.Tests.Levels;

/// <summary>
/// Mutated built-in level files and replays go through the loading code the program uses;
/// each must load or fail with a load error, and none may hang. The default batch is what
/// CI runs; TRIALRIDGE_FUZZ_CASES (cases per kind) and TRIALRIDGE_FUZZ_SEED run others.
/// </summary>
public class FuzzTests
{
    private const int DefaultCases = 1200;
    private const int DefaultSeed = 20261224;

    // A loader that takes this long on one file has run away; correct ones take milliseconds.
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(20);

    private static int Cases => int.TryParse(Environment.GetEnvironmentVariable("TRIALRIDGE_FUZZ_CASES"), out var n) && n > 0 ? n : DefaultCases;

    private static int Seed => int.TryParse(Environment.GetEnvironmentVariable("TRIALRIDGE_FUZZ_SEED"), out var s) ? s : DefaultSeed;

    [Fact]
    public void Mutated_level_files_load_or_fail_with_a_load_error()
    {
        var originals = new string[LevelTemplates.LevelCount];
        for (int i = 0; i < originals.Length; i++) originals[i] = File.ReadAllText(LevelTemplates.LevelPath(i + 1));
        Run(originals, (text, level) =>
        {
            var file = LevelFile.Parse(text, $"level{level}.txt");
            // What the program does next with an accepted file: cut the terrain into columns.
            LevelTemplates.Create(file);
        });
    }

    [Fact]
    public void Mutated_replays_load_or_fail_with_a_load_error()
    {
        var originals = new string[LevelTemplates.LevelCount];
        for (int i = 0; i < originals.Length; i++) originals[i] = File.ReadAllText(LevelTemplates.ReplayPath(i + 1));
        Run(originals, (text, level) =>
        {
            var replay = Replay.Parse(text, $"level{level}.replay");
            var frames = replay.Expand();
            Assert.True(frames.Length * (double)replay.Dt <= Replay.MaxSeconds, "an accepted replay runs longer than the cap");
        });
    }

    private static void Run(string[] originals, Action<string, int> load)
    {
        var rng = new Random(Seed);
        int cases = Cases;
        var problems = new List<string>();
        for (int c = 0; c < cases && problems.Count < 5; c++)
        {
            int level = 1 + rng.Next(originals.Length);
            string text = FileMutator.Mutate(originals[level - 1], rng);
            var work = Task.Run(() => load(text, level));
            try
            {
                if (!work.Wait(HangLimit)) problems.Add($"case {c} (level {level}) hangs: {Head(text)}");
            }
            catch (AggregateException e) when (e.InnerException is FileFormatException)
            {
                // A clear load error is a right answer; it must name the file.
                if (!e.InnerException.Message.StartsWith($"level{level}.", StringComparison.Ordinal))
                    problems.Add($"case {c}: error without the file name: {e.InnerException.Message}");
            }
            catch (AggregateException e)
            {
                problems.Add($"case {c} (level {level}) crashed with {e.InnerException?.GetType().Name}: {e.InnerException?.Message} in: {Head(text)}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static string Head(string text) => text.Length <= 300 ? text : text[..300] + "…";
}
