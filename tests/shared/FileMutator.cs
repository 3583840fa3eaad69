using System.Text;
using System.Text.RegularExpressions;

namespace Kelvane.Testing;

/// <summary>
/// Turns a good level file or replay into a broken one, the way an unlucky user or a
/// careful attacker would: lines deleted, duplicated or swapped, numbers made huge,
/// negative, NaN or empty, the file cut short, binary junk, very long lines, many copies of
/// a line, a byte order mark, CRLF line ends, the text read back from UTF-32, NUL bytes,
/// polygons of no length, a second finish. Deterministic for a seed. Shared by the fuzz test and tools/Fuzz (which feeds the
/// same cases to the real program).
/// </summary>
public static class FileMutator
{
    private static readonly string[] BadNumbers =
    {
        "1e10", "1e30", "-1e30", "-5", "-1", "0", "-0", "NaN", "nan", "Infinity", "-Infinity", "", "3.4e38", "1e-6",
        "2147483647", "2147483648", "999999999", "2000000000", "-2147483648", "99999999999999999999", "0x10", "1,5", "1e", ".",
        // At and past the ends of double, a denormal, and the other spellings of the non-numbers.
        "1e308", "1.8e308", "-1e308", "4e38", "1e-320", "+Infinity", "inf", "-NaN", "\u221e",
    };

    // Statements that are well formed but extreme, the kind a loader accepts if it checks
    // only the syntax: far coordinates, huge counts, tiny frame times, repeated fields.
    private static readonly string[] ExtremeStatements =
    {
        "poly 500,100 1e10,100 1e10,200 500,200 500,100", "poly 500,-1e30 600,-1e30 600,200 500,200 500,-1e30",
        "poly -1e7,100 -1e7+1,100 600,200 -1e7,200 -1e7,100", "poly 500,100 1e30,100 1e30,200 500,200 500,100",
        "poly 500,-100 600,-100 600,-3.4e38 500,-3.4e38 500,-100", "deco tree 1e30 -1e30", "finish 1e30",
        "theme snow", "theme meadow", "level 0", "level 9", "level 3", "level -1", "level 2147483647",
        "dt 1e-6", "dt 0.0000001", "dt 1", "dt 0.5", "2147483647 U", "999999999 U", "2000000000 UR", "100000000 -",
        "time 2147483647", "time -5",
        "start 1e30 5", "start 130 350", "goal 1e9 1e9", "goal 2000 300", "bounds 0 0 1 1", "bounds -1e30 -1e30 1e30 1e30",
        "bounds 0 -4000 9000 4000", "pickup NaN 4", "pickup 500 300", "hazard 1e10 0", "hazard 600 400", "par 1e30", "par 0.0001",
        "author x", "back 500,100 1e10,100 1e10,200 500,200 500,100", "back -2000,-20000 9000,-20000 9000,20000 -2000,20000 -2000,-20000",
    };

    private static readonly Regex Number = new(@"-?\d+(\.\d+)?(e-?\d+)?", RegexOptions.CultureInvariant);

    /// <summary>One to three mutations of <paramref name="text"/>.</summary>
    public static string Mutate(string text, Random rng)
    {
        int count = 1 + rng.Next(3);
        for (int i = 0; i < count; i++) text = MutateOnce(text, rng);
        return text;
    }

    private static string MutateOnce(string text, Random rng)
    {
        var lines = new List<string>(text.Split('\n'));
        int Pick() => rng.Next(lines.Count);
        switch (rng.Next(21))
        {
            case 15:
                return "\uFEFF" + text;
            case 16:
                return text.Replace("\n", "\r\n", StringComparison.Ordinal);
            case 17:
                // A file saved as UTF-32 and read as UTF-8: a NUL after every letter.
                return Encoding.UTF8.GetString(Encoding.UTF32.GetBytes(text));
            case 18:
                int z = Pick();
                int cut = rng.Next(lines[z].Length + 1);
                lines[z] = lines[z][..cut] + '\0' + lines[z][cut..];
                break;
            case 19:
                lines.Insert(Pick(), rng.Next(3) switch { 0 => "poly", 1 => "poly 500,300", _ => "poly 500,300 500,300 500,300 500,300" });
                break;
            case 20:
                int f = lines.FindIndex(l => l.StartsWith("finish ", StringComparison.Ordinal));
                lines.Insert(Pick(), f >= 0 ? lines[f] : "finish 3000");
                break;
            case 12:
            case 13:
                lines.Insert(Pick(), ExtremeStatements[rng.Next(ExtremeStatements.Length)]);
                break;
            case 14:
                lines.Insert(Pick(), rng.Next(2) == 0 ? FarPolygon(rng) : CombPolygon(rng));
                break;
            case 0:
                if (lines.Count > 1) lines.RemoveAt(Pick());
                break;
            case 1:
                int d = Pick();
                lines.Insert(d, lines[d]);
                break;
            case 2:
                int a = Pick(), b = Pick();
                (lines[a], lines[b]) = (lines[b], lines[a]);
                break;
            case 3:
            case 4:
            case 5:
                // The most telling mutation: one number of a line replaced by a bad one.
                int n = Pick();
                var matches = Number.Matches(lines[n]);
                if (matches.Count > 0)
                {
                    var m = matches[rng.Next(matches.Count)];
                    lines[n] = lines[n][..m.Index] + BadNumbers[rng.Next(BadNumbers.Length)] + lines[n][(m.Index + m.Length)..];
                }
                break;
            case 6:
                // Every number of a line scaled far away (a whole polygon moved off the level).
                int s = Pick();
                double factor = rng.Next(2) == 0 ? 1e6 : -1e4;
                lines[s] = Number.Replace(lines[s], m => (double.Parse(m.Value, System.Globalization.CultureInfo.InvariantCulture) * factor)
                    .ToString("R", System.Globalization.CultureInfo.InvariantCulture));
                break;
            case 7:
                return text[..rng.Next(text.Length + 1)];
            case 8:
                var junk = new StringBuilder();
                int len = 1 + rng.Next(64);
                for (int i = 0; i < len; i++) junk.Append((char)rng.Next(0, rng.Next(2) == 0 ? 32 : 0xD800));
                int at = rng.Next(text.Length + 1);
                return text[..at] + junk + text[at..];
            case 9:
                // A very long line: a polygon of many points, or one token repeated.
                var sb = new StringBuilder(rng.Next(2) == 0 ? "poly" : lines[Pick()]);
                int points = 1000 + rng.Next(rng.Next(2) == 0 ? 10_000 : 120_000);
                for (int i = 0; i < points; i++) sb.Append(' ').Append(i % 3000).Append(',').Append(400 + i % 7);
                lines.Insert(Pick(), sb.ToString());
                break;
            case 10:
                int r = Pick();
                int copies = 50 + rng.Next(400);
                for (int i = 0; i < copies; i++) lines.Insert(r, lines[r]);
                break;
            default:
                // A statement given twice with a different value, or a wrong keyword.
                int k = Pick();
                var parts = lines[k].Split(' ', 2);
                lines.Insert(k, rng.Next(2) == 0 ? parts[0] + " " + BadNumbers[rng.Next(BadNumbers.Length)] : parts[0].ToUpperInvariant() + (parts.Length > 1 ? " " + parts[1] : ""));
                break;
        }
        return string.Join('\n', lines);
    }

    /// <summary>A valid rectangle with one side pushed far away (up to 1e30 px).</summary>
    private static string FarPolygon(Random rng)
    {
        string far = "1e" + (4 + rng.Next(27));
        return rng.Next(3) switch
        {
            0 => $"poly 500,100 {far},100 {far},200 500,200 500,100",
            1 => $"poly 500,-{far} 600,-{far} 600,200 500,200 500,-{far}",
            _ => $"poly -{far},100 300,100 300,200 -{far},200 -{far},100",
        };
    }

    /// <summary>A valid polygon with a saw-tooth top of many points (no edge crosses another).</summary>
    private static string CombPolygon(Random rng)
    {
        int points = 1000 + rng.Next(rng.Next(2) == 0 ? 5_000 : 120_000);
        var sb = new StringBuilder("poly");
        for (int i = 0; i < points; i++)
            sb.Append(' ').Append((3000.0 * i / points).ToString("R", System.Globalization.CultureInfo.InvariantCulture)).Append(',').Append(i % 2 == 0 ? 400 : 410);
        sb.Append(" 3000,700 0,700 0,400");
        return sb.ToString();
    }
}
