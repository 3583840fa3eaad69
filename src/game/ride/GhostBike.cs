using Kelvane.Core;
using Kelvane.Core.Display;
using Kelvane.Platform;

namespace Kelvane.Game.Ride;

/// <summary>
/// A second, translucent bike on a play page that rides a recorded run: its own particles,
/// springs and wheels, built as the page builds the ridden bike, colliding with the same
/// terrain and driven by the run's controls instead of the player's. It is stepped by
/// <see cref="GhostRider"/> with the ridden bike's step count every frame the page's loop
/// runs, so at the same level time it stands where the run's bike stood. It never crashes
/// and touches nothing of the ridden bike.
/// </summary>
public sealed class GhostBike
{
    private readonly CVector2D _n = new(0, 0);
    private RideControlsHeld _held;
    private readonly DisplayObjectContainer _container;

    public GhostBike(MainPage page, float alpha)
    {
        var lvl = page.mc_level_ ?? throw new InvalidOperationException("the page has no level");
        var so = new SceneObject("ghost_bike");
        _container = so.AddComponent<DisplayObjectContainer>();
        lvl.mc.addChild(_container, true);
        _container.x = lvl.mc_bike.x;
        _container.y = lvl.mc_bike.y;

        Sync = new CBikeSynchronizer(page);
        Sync.init(_container, 0, 0);
        Engine = new CParticleEngine(page) { Drive = () => _held.Reverse ? -0.6f : _held.Gas ? 1f : 0f };
        MainPage.BuildBike(Engine, Sync);
        Engine.hit_mc = lvl.mc_hit;
        Engine.start();
        // The rider keeps still: his lean frames follow the player's sampled keys.
        Sync.mc_bike!.man.stopAnim();
        _container.alpha = alpha;
        Finish = lvl.mc_finish.x - lvl.mc_bike.x;
        _level = lvl;
        _collected = new bool[lvl.mc_pickups.Length];
    }

    private readonly mc_level _level;

    // The ghost's own pickups: the run's finish counts once it has them all, as the ride's did.
    private readonly bool[] _collected;
    private int _left = -1;

    public CBikeSynchronizer Sync { get; }

    public CParticleEngine Engine { get; }

    /// <summary>The body's x at which the run crosses the finish line (in the bike container's space); a goal point is reached as the ridden bike reaches it.</summary>
    public float Finish { get; }

    /// <summary>Whether the ghost has crossed the finish; it stops there.</summary>
    public bool Finished { get; private set; }

    /// <summary>The body's x in the level content (the ridden bike's <c>bikeSync.pBody.pos.x</c> plus the container's x).</summary>
    public float BodyX => Sync.pBody!.pos.x + _container.x;

    /// <summary>
    /// One frame of the page's loop: the run's controls for the frame, the lean forces as the
    /// page adds them, then <paramref name="steps"/> physics steps and the picture.
    /// </summary>
    public void Step(int steps, bool gas, bool reverse, bool leanBack, bool leanForward)
    {
        if (Finished) return;
        _held = new RideControlsHeld(gas, reverse);
        MainPage.AddLeanForces(Sync, _n, Engine.gravity, leanBack, leanForward);
        Engine.Run(steps);
        Sync.process();
        if (_collected.Length > 0 && !CollectedAll()) return;
        if (_level.goalPoint ? _level.AtFinish(BodyX, Sync.mc_bike!.y + _container.y) : Sync.mc_bike!.x >= Finish) Finished = true;
    }

    private bool CollectedAll()
    {
        if (_left < 0) _left = _collected.Length;
        var pickups = _level.mc_pickups;
        for (int i = 0; i < pickups.Length; i++)
        {
            if (_collected[i]) continue;
            if (!LevelItems.Touches(Sync.pBody!.pos, Sync.pBWheel!.pos, Sync.pFWheel!.pos, _container.x, _container.y, pickups[i].x, pickups[i].y, LevelItems.PickupRadius)) continue;
            _collected[i] = true;
            _left--;
        }
        return _left == 0;
    }

    public void Dispose()
    {
        Sync.Dispose();
        Engine.Dispose();
        if (!_container.deleted) _container.Dispose();
    }

    private readonly record struct RideControlsHeld(bool Gas, bool Reverse);
}
