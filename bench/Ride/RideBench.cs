using BenchmarkDotNet.Attributes;
using Kelvane.Content;
using Kelvane.Content.Ride;
using Kelvane.Core.Display;
using Kelvane.Game;
using Kelvane.Game.Formats;
using Kelvane.Game.Ride;
using Kelvane.Platform;
using Kelvane.Testing;

namespace Kelvane.Bench.Ride;

/// <summary>
/// The ride's costs: one recorded level replayed headless (goal: 200 × real time or faster),
/// one physics frame of two steps with both wheels on the ground (goal: 10 µs or less), and
/// one engine frame of three particles and three springs (goal: well under 1 µs).
/// </summary>
[MemoryDiagnoser]
public class RideBench
{
    private HeadlessRide _ride = null!;
    private Replay _replay = null!;
    private CParticleEngine _bikeEngine = null!;
    private CParticleEngine _springEngine = null!;
    private Engine _engine = null!;
    private CParticle[] _bike = Array.Empty<CParticle>();
    private float[] _start = Array.Empty<float>();

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Error;
        _ride = new HeadlessRide();
        _replay = RecordedRuns.Load(6);
    }

    /// <summary>Level 6's recorded run, ridden as the replay tests ride it: compare with the run's real time.</summary>
    [Benchmark]
    public RideResult ReplayLevel6() => _ride.Ride(_replay);

    [GlobalSetup(Target = nameof(PhysicsFrameOnGround))]
    public void SetupPhysics()
    {
        Log.ConsoleLevel = LogLevel.Error;
        var ride = new HeadlessRide();
        // Let the bike settle on the flat start so both wheels rest on the ground.
        ride.Ride(1, null, 1);
        _engine = Engine.Current!;
        var page = ride.Page!;
        page.removeEventListener(Kelvane.Core.Events.Event.ENTER_FRAME, page.processGame);
        _bikeEngine = page.engine!;
        var s = page.bikeSync!;
        _bike = new[] { s.pBWheel!, s.pFWheel!, s.pBody! };
        _start = new float[12];
        for (int i = 0; i < 3; i++)
        {
            _start[i * 4] = _bike[i].pos.x;
            _start[i * 4 + 1] = _bike[i].pos.y;
            _start[i * 4 + 2] = _bike[i].prevPos.x;
            _start[i * 4 + 3] = _bike[i].prevPos.y;
        }
    }

    /// <summary>One <c>process()</c> of two steps of the real bike resting on flat ground.</summary>
    [Benchmark]
    public void PhysicsFrameOnGround()
    {
        for (int i = 0; i < 3; i++)
        {
            _bike[i].pos.reinit(_start[i * 4], _start[i * 4 + 1]);
            _bike[i].prevPos.reinit(_start[i * 4 + 2], _start[i * 4 + 3]);
        }
        _bikeEngine.prevTime = Time.time - 0.04f;
        _bikeEngine.process();
    }

    [GlobalSetup(Target = nameof(SpringFrame))]
    public void SetupSprings()
    {
        _engine = new Engine();
        _springEngine = new SpringTriangle().Engine;
    }

    /// <summary>One <c>process()</c> (one step) of the spring triangle the determinism test runs.</summary>
    [Benchmark]
    public void SpringFrame()
    {
        _springEngine.prevTime = Time.time - 0.02f;
        _springEngine.process();
    }
}
