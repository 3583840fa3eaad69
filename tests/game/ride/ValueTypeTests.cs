/*
 * Pins the arithmetic and copy rules of the small value types: Arrays, Point, CVector2D. Each test
 * builds its own values and shares no state. Float results are compared to a few decimals because
 * the trigonometry and square roots do not come out exact.
 */
using Kelvane.Core;

namespace Kelvane.Game.Tests.Ride;

public class ValueTypeTests
{
    [Fact]
    public void Arrays_construction_forms()
    {
        var fixedLength = new Arrays(32, 0, null);
        Assert.Equal(32, fixedLength.Count);
        Assert.All(fixedLength.My, Assert.Null);
        Assert.Equal(0, new Arrays(0, 0, null).length);
        var v = new object();
        // Two rows of three cells that all hold v; each row must be its own list, or a write to
        // one would show in the other.
        var grid = new Arrays(2, 3, v);
        var row0 = (List<object?>)grid[0]!;
        var row1 = (List<object?>)grid[1]!;
        Assert.NotSame(row0, row1);
        Assert.Equal(3, row1.Count);
        Assert.Same(v, grid[1, 2]);
    }

    [Fact]
    public void Arrays_pop_on_empty_gives_null_and_contains_uses_identity()
    {
        var a = new Arrays();
        Assert.Null(a.pop());
        Assert.Equal(0, a.Count);
        object boxed = 5;
        a.push(boxed);
        Assert.True(a.Contains(boxed));
        // The cast boxes 5 again, so an equal value in another object is not found.
        Assert.False(a.Contains((object)5));
        Assert.Same(boxed, a.pop());
    }

    [Fact]
    public void Point_polar_takes_degrees_and_interpolate_weights_the_first_point()
    {
        var p = Point.polar(1, 90);
        Assert.Equal(0, p.x, 5);
        Assert.Equal(1, p.y, 5);
        // The fraction weighs the first point: 0.25 × 0 + 0.75 × 100 = 75, and 0.75 × 40 = 30.
        var q = Point.interpolate(new Point(0, 0), new Point(100, 40), 0.25f);
        Assert.Equal(75, q.x, 4);
        Assert.Equal(30, q.y, 4);
        // y is compared before x: 1 < 2 gives -1 despite the larger x, and with equal y the 5
        // against 0 decides.
        Assert.Equal(-1, Point.cmpPoints(new Point(5, 1), new Point(0, 2)));
        Assert.Equal(1, Point.cmpPoints(new Point(5, 2), new Point(0, 2)));
    }

    [Fact]
    public void Vector_rotation_turns_clockwise_on_screen_and_line_distance()
    {
        var v = new CVector2D(1, 0);
        v.rotate(MathF.PI / 2);
        Assert.Equal(0, v.x, 5);
        Assert.Equal(1, v.y, 5);
        var origin = new CVector2D(0, 0);
        // The line through (0, -10) and (10, 0) passes the origin at 10 / √2 ≈ 7.0711; Abs leaves
        // the sign of the distance open.
        Assert.Equal(7.0711f, MathF.Abs(origin.getDistanceTo(new CVector2D(0, -10), new CVector2D(10, 0))), 3);
        var r = new CVector2D(3, -4);
        // With v·n = 4, v - 2 × 4 × n gives (3, -4 + 8) = (3, 4).
        r.reflectFromNormal(new CVector2D(0, -1));
        Assert.Equal(3, r.x, 4);
        Assert.Equal(4, r.y, 4);
    }

    [Fact]
    public void New_operations_leave_their_operands_alone()
    {
        var a = new CVector2D(1, 2);
        var b = a.plusNew(new CVector2D(3, 4));
        var c = a.multNew(2);
        Assert.Equal((1f, 2f), (a.x, a.y));
        Assert.Equal((4f, 6f), (b.x, b.y));
        Assert.Equal((2f, 4f), (c.x, c.y));
        var p = new Point(1, 1);
        var sum = p + new Point(2, 2);
        Assert.Equal(1, p.x);
        Assert.Equal(3, sum.x);
    }
}
