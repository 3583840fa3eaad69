using Kelvane.Content;
using Kelvane.Content.Levels;
using Kelvane.Desktop.Cli;

namespace Kelvane.Desktop;

/// <summary>
/// <c>check FILE...</c>: checks level files as the game loads them and as the level bot
/// judges them, printing every problem with its file and line, or "FILE: ok". Exits 0 when
/// every file is a good level and 2 when any is not.
/// </summary>
public static class CheckCommand
{
    public const string Name = "check";

    public static int Run(IReadOnlyList<string> files, TextWriter output, TextWriter error)
    {
        if (files.Count == 0 || files.Any(f => f is "-h" or "--help"))
        {
            (files.Count == 0 ? error : output).WriteLine("usage: check FILE... (level files; every problem is printed with its file and line, exit 2 on any)");
            return files.Count == 0 ? ExitCodes.BadInput : ExitCodes.Finished;
        }
        int bad = 0;
        foreach (var path in files)
        {
            var problems = LevelCheck.File(path);
            if (problems.Count == 0)
            {
                output.WriteLine($"{path}: ok");
                continue;
            }
            bad++;
            foreach (var p in problems) output.WriteLine(p);
        }
        if (bad > 0) error.WriteLine($"{bad} of {files.Count} level file{(files.Count == 1 ? "" : "s")} with problems");
        return bad > 0 ? ExitCodes.BadInput : ExitCodes.Finished;
    }
}
