using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Kelvane.Content.Levels;
using Kelvane.Content.Ride;
using Kelvane.Content.Scene;
using Kelvane.Core.Display;
using Kelvane.Game.Ride;
using Kelvane.Game.Shell.Editor;
using Kelvane.Platform;

namespace Kelvane.Bench.Content;

/// <summary>
/// The level editor on a level of 5,000 corners (one wavy ground 12,000 px long): one corner
/// moved and its terrain repainted in view (the blocks the move touched, no others), the live
/// check of the whole level after an edit, and a test ride from the editor up to its first
/// ridden frame (the level loaded, its play page built, one engine frame).
/// </summary>
[MemoryDiagnoser]
public class EditorBench
{
    public const int Corners = 5000;

    private Engine _engine = null!;
    private LevelDocument _doc = null!;
    private EditorLevelView _view = null!;
    private EditorWorld _world = null!;
    private Stage _stage = null!;
    private int _line, _flip;

    /// <summary>A ground of <see cref="Corners"/> corners over 12,000 px, waves 20 px high, the flag near its end.</summary>
    public static string WavyLevel()
    {
        var sb = new StringBuilder("name Waves\ntheme meadow\nlength 12500\nfinish 11800\npoly");
        int top = Corners - 2;
        for (int i = 0; i < top; i++)
        {
            double x = 12400.0 * i / (top - 1);
            sb.Append(CultureInfo.InvariantCulture, $" {x:0.##},{420 + 20 * Math.Sin(x / 90):0.##}");
        }
        sb.Append(" 12400,720 0,720 0,420\n");
        return sb.ToString();
    }

    [GlobalSetup]
    public void Setup()
    {
        _engine = HeadlessRide.BuildScene(out _stage, out _);
        var art = GameArt.Paint(1f);
        _world = new EditorWorld(art, PageArtSet.Shared(1f), LevelTemplates.BuiltIn, Path.Combine(Path.GetTempPath(), "editor-bench"));
        _doc = LevelDocument.Parse(WavyLevel());
        _line = _doc.IndexesOf<PolyItem>()[0];
        var page = new SceneObject("EditorPage");
        page.localPosition = new Vector3(-4f, 2.4f, 0f);
        _view = (EditorLevelView)_world.View(page);
        _view.Draw(_doc);
    }

    /// <summary>What one step of a corner's drag costs: the edit, and the in-view blocks it touched painted again.</summary>
    [Benchmark]
    public int MoveOneCornerAndRepaint()
    {
        var at = _doc.ItemAt<PolyItem>(_line)!.Points[40];
        _doc.Apply(LevelEdits.MovePoint(_doc, _line, 40, at + new Vector2(0, (_flip++ % 2 == 0) ? -10 : 10)));
        _view.Draw(_doc);
        return _view.LastRepaint.Blocks;
    }

    [Benchmark]
    public int CheckAfterAnEdit() => _world.Check(_doc).Count;

    /// <summary>From the press of T to the ride's first frame: the level read and checked, its art and play page built, one frame.</summary>
    [Benchmark]
    public float TestRideToItsFirstFrame()
    {
        var (page, problem) = _world.Ride(_doc, null);
        if (page == null) throw new InvalidOperationException(problem);
        page.TestRide = true;
        _stage.addChild(page, true);
        page.SetFlashPostion(0, 0);
        page.OnInit(3);
        page.OnShow(new Dictionary<string, object?> { ["LevelNum"] = 1 });
        _engine.Tick(1f / 60f);
        float x = page.bikeSync!.mc_bike!.x;
        page.Dispose();
        return x;
    }
}
