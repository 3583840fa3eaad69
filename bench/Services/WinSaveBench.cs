using BenchmarkDotNet.Attributes;
using Kelvane.Game;
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Bench.Services;

/// <summary>
/// Recording a won level on a real settings file: the stored best-time string and the
/// high-score slot are written and committed. Every call is an improvement, so every call
/// writes; this is the work the frame that saves a win does.
/// </summary>
[MemoryDiagnoser]
public class WinSaveBench
{
    private string _folder = "";
    private int _time = int.MaxValue;
    private GameData _data = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("trialridge-bench-").FullName;
        Prefs.Open(Path.Combine(_folder, Prefs.FileName));
        GameData.ResetInstance();
        _data = GameData.getInstance();
        _data.InitAry();
        _data.InitGameData();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Prefs.Close();
        Directory.Delete(_folder, true);
    }

    [Benchmark]
    public void SaveWin() => _data.SaveLeveStarAndScore(1, 0, --_time);
}
