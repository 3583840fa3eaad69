/*
 * Builds a scene of idle components once, then times ticks over that same scene, so no
 * construction is measured.
 */
using BenchmarkDotNet.Attributes;
using Kelvane.Platform;

namespace Kelvane.Bench.Platform;

/// <summary>One engine tick of a scene of 500 objects whose components have nothing to do.</summary>
[MemoryDiagnoser]
public class EngineTickBench
{
    private sealed class Idle : Component
    {
        public bool Busy;

        protected override void Update()
        {
            if (Busy) Busy = false;
        }
    }

    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        var root = new SceneObject("root");
        for (int i = 0; i < 500; i++)
        {
            // Every tenth object gets no parent, so 50 stand at the top beside root and 450 hang
            // under it.
            var so = new SceneObject("o" + i, i % 10 == 0 ? null : root);
            so.AddComponent<Idle>();
        }
        _engine.Tick(0.016f);
    }

    [Benchmark]
    public void Tick() => _engine.Tick(1f / 60f);
}
