using Kelvane.Core;
using Kelvane.Platform;

namespace Kelvane.Game.Ride;

/// <summary>
/// The bike's physics: particles, springs and wheels advanced in fixed 0.02 s steps, at most
/// <see cref="maxSteps"/> per frame, so a slow or paused frame slows the ride down instead of
/// bursting into catch-up steps. Fill it (particles, wheels, springs, <see cref="hit_mc"/>),
/// call <see cref="start"/>, then <see cref="process"/> once per running frame.
/// </summary>
public class CParticleEngine
{
    /// <summary>The play page that owns the engine; a ghost's engine names the page it rides on.</summary>
    public MainPage? Page;
    public float gravity = 3.15f;
    public float t = 0.02f;
    public float maxSteps = 2;
    public float prevTime;
    public Arrays p_array;
    public Arrays w_array;
    public Arrays c_array;
    public HitParent? hit_mc;

    public CParticleEngine(MainPage? page)
    {
        Page = page;
        p_array = new Arrays();
        w_array = new Arrays();
        c_array = new Arrays();
    }

    /// <summary>Steps the last <see cref="process"/> call ran (0, 1 or 2).</summary>
    public int LastSteps { get; private set; }

    public void addParticle(CParticle p) => p_array.push(p);

    public void addWheel(IWheel wheel, CParticle p, float maxSpeed, float radius)
    {
        wheel.init(p, maxSpeed, radius);
        w_array.push(wheel);
    }

    public void addSpringConstraint(CParticle p1, CParticle p2, float koeffStiff1, float koeffStiff2) =>
        c_array.push(new CSpringConstraint(p1, p2, koeffStiff1, koeffStiff2));

    public void setHitMovie(HitParent hit_mc) => this.hit_mc = hit_mc;

    public void start() => prevTime = Time.time;

    public void process()
    {
        float now = Time.time;
        float elapsed = now - prevTime;
        prevTime = now;
        int steps = (int)MathF.Round(elapsed / t, MidpointRounding.ToEven);
        if (steps > maxSteps) steps = (int)maxSteps;
        Run(steps);
    }

    /// <summary>
    /// The drive input of this engine's steps; null reads the frame's sampled controls
    /// (<see cref="DriveInput"/>). A ghost bike replays its own run's controls so.
    /// </summary>
    public Func<float>? Drive;

    /// <summary>Runs <paramref name="steps"/> fixed steps and clears the frame's forces: a frame with its step count given (a ghost keeps the ridden bike's count).</summary>
    public void Run(int steps)
    {
        LastSteps = steps < 0 ? 0 : steps;
        for (int i = 0; i < steps; i++)
        {
            computeForces();
            applyManFrictions();
            verlet(t);
            checkConstraints(t);
            checkCollisions();
        }
        clearForces();
    }

    /// <summary>The drive input of the controls: reverse wins over gas.</summary>
    public static float DriveInput()
    {
        var held = PlayerButtom.Held;
        if (held.Reverse) return -0.6f;
        if (held.Gas) return 1f;
        return 0f;
    }

    private void computeForces()
    {
        var list = p_array.My;
        for (int i = 0; i < list.Count; i++)
        {
            var p = (CParticle)list[i]!;
            p.acc.x = 0;
            p.acc.y = gravity * p.mass;
        }
    }

    private void applyManFrictions()
    {
        var list = w_array.My;
        for (int i = 0; i < list.Count; i++) ((IWheel)list[i]!).applyAddedAcc();
    }

    private void verlet(float dTime)
    {
        var particles = p_array.My;
        for (int i = 0; i < particles.Count; i++) ((CParticle)particles[i]!).verlet(dTime, 0.995f);
        float drive = Drive?.Invoke() ?? DriveInput();
        var wheels = w_array.My;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = (IWheel)wheels[i]!;
            w.process(dTime, drive * w.maxAccSpeed / 3.2f, 0.99f);
        }
    }

    private void checkConstraints(float dTime)
    {
        var list = c_array.My;
        for (int i = 0; i < list.Count; i++) ((CSpringConstraint)list[i]!).resolve(dTime);
    }

    private void checkCollisions()
    {
        var list = w_array.My;
        for (int i = 0; i < list.Count; i++) ((IWheel)list[i]!).checkCollision(hit_mc);
    }

    private void clearForces()
    {
        var list = w_array.My;
        for (int i = 0; i < list.Count; i++)
        {
            var a = ((IWheel)list[i]!).addedAcc;
            a.x = 0;
            a.y = 0;
        }
    }

    /// <summary>
    /// The FNV-1a hash of the exact simulation state: every particle's position and previous
    /// position, in the order they were added, then each wheel's drive state. Two rides give
    /// the same hash only when every bit of that state agrees.
    /// </summary>
    public ulong StateHash()
    {
        var hash = new Fnv1a();
        var particles = p_array.My;
        for (int i = 0; i < particles.Count; i++)
        {
            var p = (CParticle)particles[i]!;
            hash.Add(p.pos.x);
            hash.Add(p.pos.y);
            hash.Add(p.prevPos.x);
            hash.Add(p.prevPos.y);
        }
        var wheels = w_array.My;
        for (int i = 0; i < wheels.Count; i++) ((IWheel)wheels[i]!).AddDriveState(ref hash);
        return hash.Value;
    }

    /// <summary>Empties the three lists by popping until a pop yields nothing.</summary>
    public void clear()
    {
        while (p_array.pop() != null) { }
        while (w_array.pop() != null) { }
        while (c_array.pop() != null) { }
    }

    public void Dispose() { }
}
