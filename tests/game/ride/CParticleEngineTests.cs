/*
 * Checks the physics loop of CParticleEngine: steps per frame, integration, drive input, clearing
 * and the state hash. A test advances the clock with Engine.Tick, samples the controls if it needs
 * them, and calls process, which turns the elapsed time into fixed steps of 0.02 s. CountingWheel
 * records what the engine asks of a wheel, so stepping and drive are checked without real wheel
 * physics. The later tests use real springs and a real wheel to show that equal runs give equal
 * hashes and small changes do not.
 */
using Kelvane.Core;
using Kelvane.Game.Ride;
using Kelvane.Platform;
using Kelvane.Testing;

namespace Kelvane.Game.Tests.Ride;

public class CParticleEngineTests
{
    /// <summary>A wheel stand-in that counts the engine's calls.</summary>
    private sealed class CountingWheel : IWheel
    {
        public float maxAccSpeed { get; set; }
        public CVector2D addedAcc { get; } = new(0, 0);
        public CParticle? Particle;
        public int Processes;
        public float LastAcc;
        public void init(CParticle particle_, float maxAccSpeed_, float rad_)
        {
            Particle = particle_;
            // Build passes 29, so this becomes 145, the figure in the expected drive values.
            maxAccSpeed = maxAccSpeed_ * 5;
        }
        public void process(float dTime, float acc, float koeffDamp)
        {
            Processes++;
            LastAcc = acc;
        }
        public void applyAddedAcc()
        {
            // Scaled by mass as a force would be; needs init to have set Particle.
            Particle!.acc.x += addedAcc.x * Particle.mass;
            Particle.acc.y += addedAcc.y * Particle.mass;
        }
        public void checkCollision(HitParent? hit_mc) { }
        public void AddDriveState(ref Fnv1a hash) => hash.Add(LastAcc);
    }

    private static (CParticleEngine Engine, CountingWheel Wheel, CParticle P) Build()
    {
        var engine = new CParticleEngine(null);
        var p = new CParticle(0, 0, 3);
        engine.addParticle(p);
        var w = new CountingWheel();
        engine.addWheel(w, p, 29, 35);
        engine.start();
        return (engine, w, p);
    }

    /// <summary>
    /// The count is elapsed / 0.02 rounded half to even, at most 2: 0.01 gives 0.5 and so 0, 0.03
    /// gives 1.5 and so 2, and 0.1 gives 5, cut to 2. The limit keeps a long pause from being
    /// caught up in one frame.
    /// </summary>
    [Theory]
    [InlineData(0.005f, 0)]
    [InlineData(0.01f, 0)]
    [InlineData(0.025f, 1)]
    [InlineData(0.03f, 2)]
    [InlineData(0.035f, 2)]
    [InlineData(0.1f, 2)]
    [InlineData(30f, 2)]
    public void Steps_per_frame_round_half_to_even_and_stop_at_two(float elapsed, int steps)
    {
        var e = new Engine();
        var (engine, wheel, _) = Build();
        wheel.addedAcc.reinit(1, 1);
        e.Tick(elapsed);
        engine.process();
        Assert.Equal(steps, wheel.Processes);
        Assert.Equal(steps, engine.LastSteps);
        // Lean forces last one frame, whether or not a step used them.
        Assert.Equal(0, wheel.addedAcc.x);
        Assert.Equal(0, wheel.addedAcc.y);
    }

    [Fact]
    public void One_step_integrates_gravity_and_added_force_once_by_the_step()
    {
        var e = new Engine();
        var (engine, wheel, p) = Build();
        wheel.addedAcc.reinit(2, 0);
        e.Tick(0.02f);
        engine.process();
        // One step moves the particle by acceleration * mass * step: 2 * 3 * 0.02 = 0.12 across
        // and 3.15 * 3 * 0.02 = 0.189 down.
        Assert.Equal(2 * 3 * 0.02f, p.pos.x, 5);
        Assert.Equal(3.15f * 3 * 0.02f, p.pos.y, 5);
        // The position before the step is kept in prevPos.
        Assert.Equal(0, p.prevPos.y);
    }

    /// <summary>
    /// Full gas gives 145 / 3.2 = 45.3125 and reverse -0.6 of that, -27.1875, even with both keys
    /// held.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0f)]
    [InlineData(true, false, 1f)]
    [InlineData(false, true, -0.6f)]
    [InlineData(true, true, -0.6f)]
    public void Drive_input_from_keys_with_reverse_winning(bool up, bool down, float input)
    {
        var e = new Engine();
        PlayerButtom.init();
        var (engine, wheel, _) = Build();
        Input.InjectKey(KeyCode.UpArrow, up);
        Input.InjectKey(KeyCode.DownArrow, down);
        e.Tick(0.02f);
        // Must come after the keys are set and before process, which reads the sampled controls.
        PlayerButtom.Sample();
        engine.process();
        Assert.Equal(input * 145 / 3.2f, wheel.LastAcc, 4);
    }

    [Fact]
    public void Drive_input_from_the_button_flags()
    {
        var e = new Engine();
        var (engine, wheel, _) = Build();
        PlayerButtom.init();
        new PlayerButtom().On_ButtonDown("MoveRight");
        e.Tick(0.02f);
        PlayerButtom.Sample();
        engine.process();
        Assert.Equal(145 / 3.2f, wheel.LastAcc, 4);
        // 'MoveRight' has not been released, so this also shows reverse winning. The flags are
        // shared, which is why a new PlayerButtom can set them.
        new PlayerButtom().On_ButtonDown("MoveLeft");
        e.Tick(0.02f);
        PlayerButtom.Sample();
        engine.process();
        Assert.Equal(-0.6f * 145 / 3.2f, wheel.LastAcc, 4);
        PlayerButtom.init();
    }

    [Fact]
    public void Empty_engine_only_moves_its_clock_and_clear_empties_it()
    {
        var e = new Engine();
        var engine = new CParticleEngine(null);
        engine.start();
        e.Tick(0.5f);
        engine.process();
        // The clock moves on even with nothing to simulate, so idle time is not counted as elapsed
        // later.
        Assert.Equal(0.5f, engine.prevTime);
        var (full, _, _) = Build();
        full.addSpringConstraint(new CParticle(0, 0, 3), new CParticle(10, 0, 3), 0.45f, 0.5f);
        full.clear();
        // Lengths cannot be negative, so a sum of 0 means all three lists are empty.
        Assert.Equal(0, full.p_array.length + full.w_array.length + full.c_array.length);
    }

    [Fact]
    public void Engine_with_particles_and_springs_is_deterministic_to_the_bit()
    {
        static SpringTriangle Run()
        {
            // A new Engine for each run gives both the same starting clock.
            var e = new Engine();
            var t = new SpringTriangle();
            t.Engine.start();
            for (int i = 0; i < 100; i++)
            {
                // 1/30 s is 1.67 steps, rounded to 2, so the run makes 200 steps.
                e.Tick(1f / 30f);
                t.Engine.process();
            }
            return t;
        }
        var first = Run();
        Assert.Equal(first.Engine.StateHash(), Run().Engine.StateHash());
        // Two runs that both broke down to NaN could still hash alike, so the positions are
        // checked too.
        Assert.False(float.IsNaN(first.Back.pos.x + first.Front.pos.x + first.Body.pos.y));
    }

    [Fact]
    public void State_hash_changes_with_one_bit_of_any_particle_or_wheel_drive()
    {
        var f = new RideFixture();
        var wheel = f.Wheel(200, 366);
        var engine = new CParticleEngine(null);
        // Engine and wheel share this particle, so a change to it shows in the engine's hash.
        var p = wheel.particle;
        engine.addParticle(p);
        engine.addWheel(wheel, p, 29, 35);
        // Adds one to the bit pattern, which gives the nearest float further from zero, the
        // smallest change a value can have.
        static float NextUp(float v) => BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(v) + 1);
        // -0f equals 0f in a comparison and differs only in the sign bit, so the hash has to work
        // on bits, not on values.
        var changes = new Action[]
        {
            () => p.pos.x = NextUp(p.pos.x),
            () => p.prevPos.y = NextUp(p.prevPos.y),
            () => wheel.speed = -0f,
            () => wheel.accSpeed = float.Epsilon,
            () => wheel.rot.y = NextUp(wheel.rot.y),
        };
        ulong start = engine.StateHash();
        // Asking again changes nothing: the hash reads the state only.
        Assert.Equal(start, engine.StateHash());
        // Changes pile up and are not undone; each new hash must differ from all earlier ones, not
        // just the last.
        var seen = new HashSet<ulong> { start };
        foreach (var change in changes)
        {
            change();
            Assert.True(seen.Add(engine.StateHash()), "a one-bit change left the hash as it was");
        }
    }
}
