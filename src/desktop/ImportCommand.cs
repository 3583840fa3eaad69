using Kelvane.Content.Import;
using Kelvane.Desktop.Cli;

namespace Kelvane.Desktop;

/// <summary>
/// <c>import [--data-dir DIR] PATH...</c>: imports X-Moto levels (<c>.lvl</c> files, folders of
/// them, X-Moto's data archive <c>xmoto.bin</c>) into the data folder's <c>packs/</c>, one pack
/// per set, and prints the counts, the packs, a table of reasons and one line per refused
/// level. Exits 2 when a path cannot be read or nothing was imported, else 0.
/// </summary>
public static class ImportCommand
{
    public const string Name = "import";

    public const string Usage = "usage: import [--data-dir DIR] PATH... (X-Moto .lvl files, folders of them, or its data archive xmoto.bin)";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Any(a => a is "-h" or "--help"))
        {
            output.WriteLine(Usage);
            return ExitCodes.Finished;
        }
        string? dataDir = null;
        var paths = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--data-dir")
            {
                if (i + 1 >= args.Count)
                {
                    error.WriteLine("import: --data-dir needs a folder");
                    return ExitCodes.BadInput;
                }
                dataDir = args[++i];
            }
            else paths.Add(args[i]);
        }
        if (paths.Count == 0)
        {
            error.WriteLine(Usage);
            return ExitCodes.BadInput;
        }
        var started = System.Diagnostics.Stopwatch.StartNew();
        var result = LevelImport.Run(paths, dataDir ?? Kelvane.Platform.DataFolder.Path);
        started.Stop();

        foreach (var e in result.Errors) error.WriteLine(e);
        output.WriteLine($"{result.Read} level{(result.Read == 1 ? "" : "s")} read: {result.Imported} imported, {result.Simplified} simplified, {result.Refused} refused ({started.Elapsed.TotalSeconds:0.00} s)");
        foreach (var pack in result.Packs) output.WriteLine($"  packs/{pack.Id}: {pack.Name} ({pack.Levels} level{(pack.Levels == 1 ? "" : "s")})");
        if (result.Reasons.Count > 0)
        {
            int width = Math.Max("reason".Length, result.Reasons.Keys.Max(k => k.Length));
            output.WriteLine($"{"reason".PadRight(width)}  levels");
            foreach (var (reason, count) in result.Reasons.OrderByDescending(kv => kv.Value).ThenBy(kv => kv.Key, StringComparer.Ordinal))
                output.WriteLine($"{reason.PadRight(width)}  {count,6}");
        }
        foreach (var line in result.Refusals) output.WriteLine("refused: " + line);
        bool failed = result.Errors.Count > 0 || result.Written == 0;
        if (failed && result.Errors.Count == 0) error.WriteLine($"import: {result.Message}");
        return failed ? ExitCodes.BadInput : ExitCodes.Finished;
    }
}
