using BenchmarkDotNet.Attributes;
using Kelvane.Content;
using Kelvane.Content.Ride;
using Kelvane.Game;
using Kelvane.Game.Formats;
using Kelvane.Game.Ride;
using Kelvane.Platform;
using Kelvane.Testing;

namespace Kelvane.Bench.Ride;

/// <summary>
/// What the ghost adds to a ride: level 6's recorded run ridden headless without and with
/// the ghost of itself (a second bike's physics and picture every loop frame; goal: the
/// ghost costs no more than the ridden bike, so at most twice the plain ride), and the
/// recorder keeping every frame's controls (goal: within a few per cent of the plain ride).
/// </summary>
[MemoryDiagnoser]
public class GhostBench
{
    private Replay _run = null!;
    private HeadlessRide _plain = null!, _ghosted = null!, _recorded = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Error;
        _run = RecordedRuns.Load(6);
        _plain = new HeadlessRide();
        _recorded = new HeadlessRide { Record = true };
        _ghosted = new HeadlessRide
        {
            Attach = stage =>
            {
                var ghost = new SceneObject("GhostRider").AddComponent<GhostRider>();
                ghost.Follow(stage);
                ghost.RunOf = _ => GhostRuns.Of(_run);
            },
        };
    }

    [Benchmark(Baseline = true)]
    public RideResult Plain() => _plain.Ride(_run);

    [Benchmark]
    public RideResult WithGhost() => _ghosted.Ride(_run);

    [Benchmark]
    public RideResult Recorded() => _recorded.Ride(_run);
}
