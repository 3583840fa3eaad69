using BenchmarkDotNet.Attributes;
using Kelvane.Content.Import;
using Kelvane.Content.Levels;

namespace Kelvane.Bench.Content;

/// <summary>
/// The X-Moto importer on the installed set (Debian's xmoto-data): the whole archive into a
/// fresh data folder, and the largest imported level (by points) converted, loaded and built
/// into the ride's level. Needs /usr/share/games/xmoto/xmoto.bin.
/// </summary>
[MemoryDiagnoser]
public class ImportBench
{
    public const string Archive = "/usr/share/games/xmoto/xmoto.bin";

    /// <summary>The level of the 0.6.1 set with the most points (15,416 in its blocks).</summary>
    public const string Largest = "Levels/l9162.lvl";

    private byte[] _largest = [];
    private string _largestText = "";
    private string _data = "";

    [GlobalSetup]
    public void Setup()
    {
        if (!File.Exists(Archive)) throw new InvalidOperationException($"{Archive} is absent: apt-get install xmoto-data");
        _largest = XmotoArchive.ReadLevels(Archive, XmotoLevelReader.MaxFileBytes).Single(e => e.Name == Largest).Data;
        _largestText = LevelImport.ConvertOne(Largest, _largest).Text ?? throw new InvalidOperationException($"{Largest} is not imported");
        _data = Directory.CreateTempSubdirectory("trialridge-importbench-").FullName;
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_data, true);

    [Benchmark]
    public ImportResult ImportWholeSet() => LevelImport.Run(Archive, _data);

    [Benchmark]
    public ConvertedLevel ConvertLargest() => LevelImport.ConvertOne(Largest, _largest);

    [Benchmark]
    public LevelFile LoadLargest() => LevelFile.Parse(_largestText, "l9162.txt");
}
