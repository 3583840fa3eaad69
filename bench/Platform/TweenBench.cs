using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kelvane.Platform;

namespace Kelvane.Bench.Platform;

/// <summary>
/// The tween facility's share of a frame with 200 objects each moving and scaling in endless
/// ping-pong loops, and the mask lookup the backend makes per renderer, eight levels deep.
/// Both should report no allocation.
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    private Engine _engine = null!;
    private IFrameSystem _tweens = null!;
    private SceneObject _deepLeaf = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        for (int i = 0; i < 200; i++)
        {
            var so = new SceneObject("o" + i);
            Tween.MoveTo(so, Tween.Hash("x", 5f + i, "time", 0.7f, "looptype", LoopType.pingPong, "easetype", EaseType.easeInOutQuad));
            Tween.ScaleTo(so, Tween.Hash("scale", new Vector3(2f), "time", 0.5f, "looptype", LoopType.pingPong));
        }
        _engine.Tick(1f / 60f);
        // The tween system is internal; it is the only frame system of this engine.
        _tweens = _engine.GetSystem<IFrameSystem>()!;

        var node = new SceneObject("mask root");
        node.AddComponent<SpriteMask>().SetRect(Vector2.Zero, new Vector2(8f, 4.8f));
        for (int d = 0; d < 8; d++)
        {
            node = new SceneObject("level" + d, node);
            if (d % 3 == 0) node.AddComponent<SpriteMask>().SetRect(Vector2.Zero, new Vector2(4f, 2f));
        }
        _deepLeaf = node;
    }

    [Benchmark]
    public void StepTweens() => _tweens.Step(1f / 60f);

    [Benchmark]
    public Rect2D? ClipRectDeep() => SpriteMask.ClipRectFor(_deepLeaf);
}
