using Kelvane.Core;
using Kelvane.Core.Display;
using Kelvane.Platform;

namespace Kelvane.Game;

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
        Engine = new CParticleEngine { Drive = () => _held.Reverse ? -0.6f : _held.Gas ? 1f : 0f };
        // The ridden bike's build (MainPage.initLevel), particle for particle.
        var backWheel = Sync.mc_back_wheel!;
        var forwardWheel = Sync.mc_forward_wheel!;
        var pBack = new CParticle(backWheel.x, backWheel.y, 3);
        Engine.addParticle(pBack);
        Engine.addWheel(backWheel, pBack, 29, 35);
        var pForward = new CParticle(forwardWheel.x, forwardWheel.y, 3);
        Engine.addParticle(pForward);
        Engine.addWheel(forwardWheel, pForward, 11, 35);
        var pBody = new CParticle(Sync.mc_bike!.x, Sync.mc_bike.y, 3);
        Engine.addParticle(pBody);
        Engine.addSpringConstraint(pBack, pForward, 0.45f, 0.5f);
        Engine.addSpringConstraint(pBack, pBody, 0.45f, 0.55f);
        Engine.addSpringConstraint(pBody, pForward, 0.45f, 0.7f);
        Sync.setParticles(pBody, pBack, pForward);
        Engine.hit_mc = lvl.mc_hit;
        Engine.start();
        // The rider keeps still: his lean frames follow the player's sampled keys.
        Sync.mc_bike.man.stopAnim();
        _container.alpha = alpha;
        Finish = lvl.mc_finish.x - lvl.mc_bike.x;
    }

    public CBikeSynchronizer Sync { get; }

    public CParticleEngine Engine { get; }

    /// <summary>The body's x at which the run crosses the finish (in the bike container's space).</summary>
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
        float g = Engine.gravity;
        var f = Sync.pFWheel!.pos;
        var b = Sync.pBWheel!.pos;
        float dx = f.x - b.x, dy = f.y - b.y;
        float len = MathF.Sqrt(dx * dx + dy * dy);
        _n.reinit(-dy / len, dx / len);
        var front = Sync.mc_forward_wheel!.addedAcc;
        var back = Sync.mc_back_wheel!.addedAcc;
        // As MainPage.processGame adds them; the ghost test pins the two together.
        if (leanBack && _n.y > 0)
        {
            float a = MathF.Abs(_n.y) * 0.2f + 0.8f;
            front.x += a * _n.x * g / -1.1f;
            front.y += a * _n.y * g * -1.3f;
            back.x += a * _n.x * g / 1.5f;
            back.y += a * _n.y * g;
        }
        else if (leanForward && _n.y > 0)
        {
            float a = MathF.Abs(_n.y) * 0.2f + 0.8f;
            front.x += a * _n.x * g / 1.5f;
            front.y += a * _n.y * g;
            back.x += a * _n.x * g / -1.1f;
            back.y += a * _n.y * g * -1.3f;
        }
        Engine.Run(steps);
        Sync.process();
        if (Sync.mc_bike!.x >= Finish) Finished = true;
    }

    public void Dispose()
    {
        Sync.Dispose();
        Engine.Dispose();
        if (!_container.deleted) _container.Dispose();
    }

    private readonly record struct RideControlsHeld(bool Gas, bool Reverse);
}
