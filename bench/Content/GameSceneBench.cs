using BenchmarkDotNet.Attributes;
using Kelvane.Content;
using Kelvane.Content.Levels;
using Kelvane.Content.Scene;
using Kelvane.Platform;

namespace Kelvane.Bench.Content;

/// <summary>
/// Start-up cost of the riding screen: painting the art set with the first level (what a
/// program waits for before its first frame unless it preloads), painting a long level's
/// terrain when it starts, and building the scene from painted art up to its first frame,
/// which starts the stage and shows the menu.
/// </summary>
[MemoryDiagnoser]
public class GameSceneBench
{
    private GameArt _art = null!;

    [Params(1f, 1.5f)]
    public float Scale;

    private string _folder = "";

    [GlobalSetup]
    public void Setup()
    {
        _art = GameArt.Paint(Scale, LevelTemplates.BuiltIn[0]);
        _folder = Directory.CreateTempSubdirectory("trialridge-bench-").FullName;
        Prefs.Open(Path.Combine(_folder, Prefs.FileName));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Prefs.Close();
        Directory.Delete(_folder, true);
    }

    [Benchmark]
    public GameArt PaintArtWithFirstLevel() => GameArt.Paint(Scale, LevelTemplates.BuiltIn[0]);

    [Benchmark]
    public int PaintLongLevelTerrain()
    {
        var file = LevelTemplates.BuiltIn[7];
        return GameArt.PaintTerrain(file.Polygons, file.Theme, Scale).Count;
    }

    [Benchmark]
    public ShellScene BuildSceneToTheMenu()
    {
        Kelvane.Game.Services.GameData.ResetInstance();
        var engine = new Engine(800, 480);
        var shell = GameScene.Build(engine, new GameSceneOptions { Art = _art, Music = false });
        engine.Tick(1f / 60f);
        return shell;
    }
}
