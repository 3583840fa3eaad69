using System.Text.RegularExpressions;
using Kelvane.Content;
using Kelvane.Content.Ride;
using Kelvane.Game;
using Kelvane.Game.Formats;
using Kelvane.Game.Ride;

namespace Kelvane.LevelBot;

/// <summary>
/// <c>LevelBot hash [--write] FILE...</c>: rides each recorded run headless and compares the
/// hash of its final state with the file's <c>hash</c> line; <c>--write</c> puts the new hash
/// into the file, changing nothing else in it.
/// </summary>
public static partial class ReplayHashes
{
    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        bool write = args.Contains("--write");
        var files = args.Where(a => a != "--write").ToList();
        if (files.Count == 0)
        {
            output.WriteLine("usage: LevelBot hash [--write] FILE...");
            return 2;
        }
        int code = 0;
        foreach (var file in files)
        {
            Replay replay;
            try
            {
                replay = Replay.Load(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FileFormatException)
            {
                output.WriteLine($"{file}: {e.Message}");
                code = 2;
                continue;
            }
            var result = new HeadlessRide().Ride(replay);
            string hash = Fnv1a.Format(result.StateHash);
            string was = replay.Hash is ulong h ? Fnv1a.Format(h) : "none";
            string note = !result.Finished ? "; the run does not finish"
                : result.LevelTime != replay.Time ? $"; finishes in {result.LevelTime} s, the file says {replay.Time}" : "";
            if (!result.Finished || result.LevelTime != replay.Time) code = Math.Max(code, 1);
            if (write)
            {
                File.WriteAllText(file, WithHash(File.ReadAllText(file), hash));
                output.WriteLine($"{file}: hash {hash} written (was {was}){note}");
            }
            else
            {
                if (hash != was) code = Math.Max(code, 1);
                output.WriteLine($"{file}: hash {hash}{(hash == was ? " matches" : $", the file says {was}")}{note}");
            }
        }
        return code;
    }

    /// <summary>
    /// The replay text with its hash line set: an existing <c>hash</c> line is replaced,
    /// otherwise one goes after the <c>time</c> line (or the <c>dt</c> or <c>level</c> line).
    /// </summary>
    public static string WithHash(string text, string hash)
    {
        var lines = text.Split('\n').ToList();
        string line = $"hash {hash}";
        int existing = lines.FindIndex(l => Statement(l) == "hash");
        if (existing >= 0)
        {
            lines[existing] = line;
            return string.Join('\n', lines);
        }
        int after = -1;
        foreach (var key in new[] { "time", "dt", "level" })
        {
            after = lines.FindIndex(l => Statement(l) == key);
            if (after >= 0) break;
        }
        lines.Insert(after + 1, line);
        return string.Join('\n', lines);
    }

    private static string Statement(string line) => FirstWord().Match(line).Groups[1].Value;

    [GeneratedRegex(@"^\s*([^\s#]+)")]
    private static partial Regex FirstWord();
}
