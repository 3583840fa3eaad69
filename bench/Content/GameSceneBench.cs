using BenchmarkDotNet.Attributes;
using Kelvane.Content;
using Kelvane.Platform;

namespace Kelvane.Bench.Content;

/// <summary>
/// Start-up cost of the riding screen: painting the art set with the first level (what a
/// program waits for before its first frame unless it preloads), painting a long level's
/// terrain when it starts, and building the scene from painted art.
/// </summary>
[MemoryDiagnoser]
public class GameSceneBench
{
    private GameArt _art = null!;

    [Params(1f, 1.5f)]
    public float Scale;

    [GlobalSetup]
    public void Setup() => _art = GameArt.Paint(Scale, LevelTemplates.BuiltIn[0]);

    [Benchmark]
    public GameArt PaintArtWithFirstLevel() => GameArt.Paint(Scale, LevelTemplates.BuiltIn[0]);

    [Benchmark]
    public int PaintLongLevelTerrain()
    {
        var file = LevelTemplates.BuiltIn[7];
        return GameArt.PaintTerrain(file.Polygons, file.Theme, Scale).Count;
    }

    [Benchmark]
    public GameSession BuildScene()
    {
        var engine = new Engine(800, 480);
        return GameScene.Build(engine, new GameSceneOptions { Level = 1, Art = _art, Music = false });
    }
}
