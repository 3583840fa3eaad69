/*
 * Checks how CSpringConstraint.resolve pulls two particles back towards the distance they had when
 * the spring was made, here 10.
 */
using Kelvane.Game.Ride;

namespace Kelvane.Game.Tests.Ride;

public class CSpringConstraintTests
{
    [Fact]
    public void Rest_length_moves_nothing()
    {
        var a = new CParticle(0, 0, 3);
        var b = new CParticle(10, 0, 3);
        var s = new CSpringConstraint(a, b, 0.45f, 0.5f);
        s.resolve(0.02f);
        Assert.Equal(0, a.pos.x);
        Assert.Equal(10, b.pos.x);
    }

    /// <summary>
    /// The first factor, 0.45, applies to a compressed spring and the second, 0.5, to a stretched
    /// one. At 12 the error is 2, so each end moves 0.75 * 0.5 * 2 = 0.75, to 0.75 and 11.25.
    /// </summary>
    [Theory]
    [InlineData(12f, 0.5f)]
    [InlineData(8f, 0.45f)]
    public void Equal_masses_move_each_end_three_quarters_of_k_times_the_error(float stretchedTo, float k)
    {
        var a = new CParticle(0, 0, 3);
        var b = new CParticle(10, 0, 3);
        var s = new CSpringConstraint(a, b, 0.45f, 0.5f);
        b.pos.x = stretchedTo;
        s.resolve(0.02f);
        float error = stretchedTo - 10;
        Assert.Equal(0.75f * k * error, a.pos.x, 5);
        Assert.Equal(stretchedTo - 0.75f * k * error, b.pos.x, 5);
        // Only pos is corrected; prevPos stays.
        Assert.Equal(0, a.prevPos.x);
    }

    [Fact]
    public void Coinciding_ends_are_skipped_for_the_step()
    {
        var a = new CParticle(0, 0, 3);
        var b = new CParticle(10, 0, 3);
        var s = new CSpringConstraint(a, b, 0.45f, 0.5f);
        // With no distance between the ends there is no direction to push in, and dividing by it
        // would give NaN.
        b.pos.reinit(0, 0);
        s.resolve(0.02f);
        Assert.Equal(0, a.pos.x);
        Assert.Equal(0, b.pos.x);
        Assert.False(float.IsNaN(a.pos.y) || float.IsNaN(b.pos.y));
    }
}
