/*
 * Pins the collision and drive rules of the bike's wheel, a particle with 32 rim points on a
 * radius of 35 px, in coordinates where y grows downwards. Each test takes a wheel from a new
 * RideFixture, with ground polygons where contact is wanted, then calls checkCollision, process or
 * validateRotation and reads the particle back. The step a wheel is making is pos minus prevPos,
 * so tests write prevPos to choose a speed. State left by one check, such as intersectionFlag,
 * lastN and accSpeed, steers the next, so the order of calls matters.
 */
using System.Numerics;
using Kelvane.Core;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Ride;

public class CWheelTests
{
    [Fact]
    public void Rim_points_run_clockwise_from_the_top_with_inward_normals()
    {
        var f = new RideFixture();
        var w = f.Wheel(100, 100);
        var top = (CVector2D)w.hitPointArray[0]!;
        var right = (CVector2D)w.hitPointArray[8]!;
        var bottom = (CVector2D)w.hitPointArray[16]!;
        Assert.Equal(-35, top.y, 3);
        Assert.Equal(35, right.x, 3);
        Assert.Equal(35, bottom.y, 3);
        var n = (CVector2D)w.normalArray[16]!;
        Assert.Equal(-1, n.y, 4);
        Assert.Equal(145, w.maxAccSpeed);
    }

    [Fact]
    public void Resting_wheel_touches_around_the_bottom_and_the_drive_moves_it_right()
    {
        // The rim bottom is at 366 + 35 = 401, 1 px into the ground. Points 15 and 17 reach 34.33
        // px down, to 400.33, and touch too; 14 and 18 reach 398.34 and stay clear.
        var f = new RideFixture();
        f.FlatGround(400);
        var w = f.Wheel(200, 366);
        Assert.Equal(32, w.hitArray.Count);
        Assert.All(w.hitArray.My, Assert.Null);
        w.checkCollision(f.Hit);
        Assert.Equal(new[] { (15, 17) }, w.RunsFound);
        // The 32 rim results of the test stay behind, true exactly on the run.
        Assert.Equal(Enumerable.Range(0, 32).Select(i => (object)(i is >= 15 and <= 17)), w.hitArray.My);
        Assert.True(w.intersectionFlag);
        Assert.True(w.lastN.y < -0.99f);
        Assert.Equal(0, w.lastN.x, 4);

        float x0 = w.particle.pos.x;
        w.accSpeed = 1;
        // Setting prevPos to pos takes away the speed left by the first check, so the move
        // measured below comes from the drive: 85 % of 1 is 0.85 px.
        w.particle.prevPos.x = w.particle.pos.x;
        w.particle.prevPos.y = w.particle.pos.y;
        w.checkCollision(f.Hit);
        Assert.True(w.particle.pos.x > x0 + 0.8f);
    }

    [Fact]
    public void Square_landing_keeps_five_percent_of_the_fall_as_bounce()
    {
        var f = new RideFixture();
        f.FlatGround(400);
        var w = f.Wheel(200, 366);
        // The wheel arrives with a fall of 5 px per step; 5 % of it, 0.25 px, must come back as an
        // upward step.
        w.particle.prevPos.y = 361;
        w.checkCollision(f.Hit);
        Assert.Equal(0, w.particle.pos.x - w.particle.prevPos.x, 4);
        Assert.Equal(-0.25f, w.particle.pos.y - w.particle.prevPos.y, 4);
        Assert.True(w.particle.pos.y < 366);
    }

    [Fact]
    public void Buried_wheel_only_creeps_back_along_its_step()
    {
        var f = new RideFixture();
        f.FlatGround(300);
        var w = f.Wheel(200, 410);
        // The rim spans y 375 to 445, all below the surface at 300. With no free rim point there
        // is no usable normal, so 3 px of the 10 px step are kept and drive and lastN stay as they
        // were.
        w.particle.prevPos.reinit(200, 400);
        w.accSpeed = 7;
        w.lastN.reinit(0.5f, -0.5f);
        w.checkCollision(f.Hit);
        Assert.All(w.hitArray.My, h => Assert.Equal(true, h));
        Assert.Equal(403, w.particle.pos.y, 3);
        Assert.False(w.intersectionFlag);
        Assert.Equal(7, w.accSpeed);
        Assert.Equal(0.5f, w.lastN.x);
    }

    [Fact]
    public void A_run_through_the_top_point_is_found_as_one_run()
    {
        var f = new RideFixture();
        // A ceiling whose underside cuts the rim's top points 31, 0 and 1.
        f.Ground(new(-1000, -300), new(3000, -300), new(3000, 366 - 33.5f), new(-1000, 366 - 33.5f));
        var w = f.Wheel(200, 366);
        w.checkCollision(f.Hit);
        // The run is stored as start and end in clockwise order, so a run that wraps past index 31
        // has a start greater than its end.
        Assert.Equal(new[] { (31, 1) }, w.RunsFound);
        Assert.True(w.lastN.y > 0.99f);
        Assert.True(w.particle.pos.y > 366.5f);
    }

    /// <summary>
    /// On a wheel whose intersectionFlag is still false the drive is cut to 2.9 either way, and a
    /// small drive of 1 is dropped. 85 % of what remains moves the wheel and 15 % stays: 2.9 gives
    /// 2.465 px and leaves 0.435.
    /// </summary>
    [Theory]
    [InlineData(100f, 2.9f, 0.435f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-100f, -2.9f, -0.435f)]
    public void First_contact_after_flight_clamps_the_drive(float before, float used, float left)
    {
        var f = new RideFixture();
        var w = f.Wheel(200, 366);
        w.accSpeed = before;
        var old = w.particle.pos.duplicate();
        w.validateRotation(new CVector2D(0, -1), old);
        Assert.Equal(200 + used * 0.85f, w.particle.pos.x, 4);
        Assert.Equal(left, w.accSpeed, 4);
    }

    [Theory]
    [InlineData(29f, 1f, 0.90625f)]
    [InlineData(11f, 1f, 0.34375f)]
    [InlineData(29f, -0.6f, -0.54375f)]
    public void Drive_settles_at_the_drive_added_per_step(float limit, float input, float perStep)
    {
        var f = new RideFixture();
        var w = f.Wheel(200, 366, limit);
        // Marks the wheel as already in contact, otherwise the first-contact clamp would apply.
        w.intersectionFlag = true;
        var n = new CVector2D(0, -1);
        float moved = 0;
        // Each pass uses 85 % of the drive and leaves 15 %, so the sum settles within a few passes
        // where the move equals what a step adds, here limit × input / 32: 29 / 32 = 0.90625.
        for (int i = 0; i < 200; i++)
        {
            w.process(0.02f, input * w.maxAccSpeed / 3.2f, 0.99f);
            var old = w.particle.pos.duplicate();
            float x = w.particle.pos.x;
            w.validateRotation(n, old);
            moved = w.particle.pos.x - x;
        }
        Assert.Equal(perStep, moved, 5);
    }

    [Fact]
    public void Leaving_the_ground_applies_one_last_drive_step_along_the_old_normal()
    {
        var f = new RideFixture();
        var w = f.Wheel(200, 100);
        w.intersectionFlag = true;
        w.lastN.reinit(0, -1);
        w.accSpeed = 2;
        // There is no ground here, but the flag says the last check had contact, so 85 % of the
        // drive of 2 is still applied: 1.7 px, leaving 0.3. The flag is then cleared, which is why
        // the second check below moves nothing.
        w.checkCollision(f.Hit);
        Assert.Equal(201.7f, w.particle.pos.x, 4);
        Assert.Equal(0.3f, w.accSpeed, 5);
        Assert.False(w.intersectionFlag);

        w.checkCollision(f.Hit);
        Assert.Equal(201.7f, w.particle.pos.x, 4);
        Assert.Equal(0.3f, w.accSpeed, 5);
    }

    [Fact]
    public void Rim_spin_is_limited_per_step()
    {
        var f = new RideFixture();
        var w = f.Wheel(200, 100);
        float last = w.mc_rim!.rotation;
        for (int i = 0; i < 30; i++)
        {
            w.process(0.02f, 1000, 0.99f);
            float now = w.mc_rim.rotation;
            // Wraps the difference into -180 to 180, so a turn across the 0/360 seam counts as the
            // short way: 350 becomes -10. The limit is 3.6 px of rim travel, about 5.9 degrees.
            float delta = MathF.Abs(((now - last + 540) % 360) - 180);
            Assert.True(delta <= 3.6f / 35 * 180 / MathF.PI + 1e-3f, $"step {i}: {delta}");
            last = now;
        }
    }

    [Fact]
    public void Wheel_sunk_to_its_centre_is_pushed_along_the_contact_normal()
    {
        var f = new RideFixture();
        f.FlatGround(365.5f);
        var w = f.Wheel(200, 366);
        w.checkCollision(f.Hit);
        // Points 8 and 24 lie level with the centre at 366, just under the surface, so the run
        // covers half the rim and its ends are diametrically opposite.
        Assert.Equal(new[] { (8, 24) }, w.RunsFound);
        Assert.False(float.IsNaN(w.particle.pos.x) || float.IsNaN(w.particle.pos.y));
        Assert.Equal(200, w.particle.pos.x, 2);
        Assert.True(w.particle.pos.y < 366 - 30, $"pushed to {w.particle.pos.y}");
    }

    [Fact]
    public void A_rim_point_stuck_in_a_needle_gives_up_after_the_cap_with_a_log_line()
    {
        var f = new RideFixture();
        // A spike 2 px wide whose tip is at 340. The bottom point at 401 needs 61 px to get out,
        // but 2000 moves of 0.03 px give about 60, so the cap is reached first.
        f.Ground(new(199, 340), new(201, 340), new(201, 520), new(199, 520));
        var w = f.Wheel(200, 366);
        using var log = new LogCapture();
        w.checkCollision(f.Hit);
        Assert.Equal(new[] { (16, 16) }, w.RunsFound);
        Assert.Equal(1, w.PushOutCapHits);
        Assert.True(log.Contains("push-out stopped after 2000 moves"));
        Assert.Equal(366 - 1999 * 0.03f, w.particle.pos.y, 1);
    }
}
