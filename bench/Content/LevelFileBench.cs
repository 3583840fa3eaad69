using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Kelvane.Content;
using Kelvane.Content.Levels;

namespace Kelvane.Bench.Content;

/// <summary>
/// Loading cost of level files: the longest built-in level, and the worst file the limits
/// allow through the self-intersection check (one polygon at the point limit whose saw-tooth
/// top has no crossing, so the check cannot stop early).
/// </summary>
[MemoryDiagnoser]
public class LevelFileBench
{
    private string _builtIn = "";
    private string _atPointLimit = "";

    [GlobalSetup]
    public void Setup()
    {
        _builtIn = File.ReadAllText(LevelTemplates.LevelPath(8));
        var sb = new StringBuilder("level 1\ntheme meadow\nfinish 3000\npoly 0,415 3524,415 3524,700 0,700 0,415\npoly");
        int top = LevelFile.MaxPointsPerPolygon - 2;
        for (int i = 0; i < top; i++)
            sb.Append(CultureInfo.InvariantCulture, $" {3000.0 * i / top:R},{(i % 2 == 0 ? 400 : 410)}");
        sb.Append(" 3000,700 0,700 0,400\n");
        _atPointLimit = sb.ToString();
    }

    [Benchmark]
    public LevelFile ParseLongestLevel() => LevelFile.Parse(_builtIn, "level8.txt");

    [Benchmark]
    public LevelFile ParsePolygonAtThePointLimit() => LevelFile.Parse(_atPointLimit, "comb.txt");
}
