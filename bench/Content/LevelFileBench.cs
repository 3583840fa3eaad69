using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Kelvane.Content;
using Kelvane.Content.Levels;

namespace Kelvane.Bench.Content;

/// <summary>
/// Loading cost of level files: the longest built-in level, the worst file the limits
/// allow through the self-intersection check (one polygon at the point limit whose saw-tooth
/// top has no crossing, so the check cannot stop early), a level the size of the largest
/// imported ones (1,800 blocks, about 15,000 points, limits 30,000 × 8,000 px) read and cut
/// into its terrain columns, and a file at the corner limit (twenty such saw-tooth polygons).
/// </summary>
[MemoryDiagnoser]
public class LevelFileBench
{
    private string _builtIn = "";
    private string _atPointLimit = "";
    private string _large = "";
    private string _atCornerLimit = "";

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
        _large = LargeLevel();
        var all = new StringBuilder("theme meadow\nlength 40000\nfinish 3000\npoly 0,415 3524,415 3524,700 0,700 0,415\n");
        int polygons = LevelFile.MaxPoints / LevelFile.MaxPointsPerPolygon - 1;
        for (int k = 0; k < polygons; k++)
        {
            all.Append("poly");
            float x0 = 4000 + k * 1600;
            for (int i = 0; i < top; i++)
                all.Append(CultureInfo.InvariantCulture, $" {x0 + 1500.0 * i / top:R},{(i % 2 == 0 ? 400 : 410)}");
            all.Append(CultureInfo.InvariantCulture, $" {x0 + 1500},700 {x0},700 {x0},400\n");
        }
        _atCornerLimit = all.ToString();
    }

    /// <summary>
    /// 1,800 blocks of 8 or 9 corners over 30,000 × 8,000 px (a ground strip and many
    /// floating blocks, as imported levels have them), about 15,000 points.
    /// </summary>
    public static string LargeLevel()
    {
        var sb = new StringBuilder("theme snow\nlength 30000\nstart 200 7600\ngoal 29500 7600\nbounds 0 0 30000 8000\n");
        sb.Append("poly 0,7700 30000,7700 30000,7900 0,7900 0,7700\n");
        var rng = new Random(5);
        for (int k = 1; k < 1800; k++)
        {
            float cx = 300 + (k % 60) * 490 + rng.Next(100), cy = 300 + (k / 60) * 240 + rng.Next(60);
            int n = 8 + k % 2;
            sb.Append("poly");
            for (int i = 0; i <= n; i++)
            {
                double a = 2 * Math.PI * (i % n) / n;
                sb.Append(CultureInfo.InvariantCulture, $" {cx + 80 * Math.Cos(a):0.##},{cy + 60 * Math.Sin(a):0.##}");
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    [Benchmark]
    public LevelFile ParseLongestLevel() => LevelFile.Parse(_builtIn, "level8.txt");

    [Benchmark]
    public LevelFile ParsePolygonAtThePointLimit() => LevelFile.Parse(_atPointLimit, "comb.txt");

    /// <summary>What loading a large imported level costs before its ride: the file read and checked, the terrain cut into columns.</summary>
    [Benchmark]
    public object LoadLargeLevel() => LevelTemplates.Create(LevelFile.Parse(_large, "large.txt"));

    [Benchmark]
    public object LoadAtTheCornerLimit() => LevelTemplates.Create(LevelFile.Parse(_atCornerLimit, "corners.txt"));
}
