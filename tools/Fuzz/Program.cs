using Kelvane.Testing;

// Writes mutated copies of the built-in level files and replays for run_program.py, which
// feeds them to the real program. Usage: write LEVELS_DIR OUT_DIR CASES_PER_KIND [SEED]
if (args.Length < 4 || args[0] != "write")
{
    Console.Error.WriteLine("usage: write LEVELS_DIR OUT_DIR CASES_PER_KIND [SEED]");
    return 2;
}
string levels = args[1], output = args[2];
int cases = int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture);
int seed = args.Length > 4 ? int.Parse(args[4], System.Globalization.CultureInfo.InvariantCulture) : 20261224;
Directory.CreateDirectory(output);
foreach (var (kind, ext) in new[] { ("level", "txt"), ("replay", "replay") })
{
    var rng = new Random(seed + (kind == "level" ? 0 : 1));
    for (int c = 0; c < cases; c++)
    {
        int level = 1 + rng.Next(8);
        string original = File.ReadAllText(Path.Combine(levels, $"level{level}.{ext}"));
        File.WriteAllText(Path.Combine(output, $"{kind}-{c:D5}-L{level}.{ext}"), FileMutator.Mutate(original, rng));
    }
}
return 0;
