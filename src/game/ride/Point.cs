/*
 * Holds a mutable pair of float coordinates and the vector arithmetic on it. Addition,
 * subtraction, cloning, midpoint, polar and interpolation leave their operands alone and allocate
 * a result, while setters, offset, scaling, negation and normalizing write into the instance, so a
 * change shows through every reference to it. Length is computed from the coordinates at each
 * read, never stored.
 */
namespace Kelvane.Core;

/// <summary>
/// Flash-style 2D point in pixels (y down), a reference type: operations ending in "New" and
/// the static helpers return fresh points; the others change this one.
/// </summary>
public class Point
{
    private float _x;
    private float _y;

    public Point() { }

    public Point(float x, float y)
    {
        _x = x;
        _y = y;
    }

    public Point(Point p)
    {
        _x = p._x;
        _y = p._y;
    }

    public float x
    {
        get => _x;
        set => _x = value;
    }

    public float y
    {
        get => _y;
        set => _y = value;
    }

    public float length => MathF.Sqrt(_x * _x + _y * _y);

    /// <summary>
    /// Exact float comparison without tolerance; Object.Equals is not overridden, so collections
    /// and == still compare references.
    /// </summary>
    public bool equals(Point p) => _x == p._x && _y == p._y;

    public void normalize(float thickness)
    {
        // Read once up front, because length would change as soon as _x is written. (3, 4) with
        // thickness 10 becomes (6, 8); a zero vector gives NaN.
        float len = length;
        _x = _x / len * thickness;
        _y = _y / len * thickness;
    }

    /// <summary>
    /// Scales to unit length and returns the former length: (3, 4) becomes (0.6, 0.8) and returns
    /// 5.
    /// </summary>
    public float normalize()
    {
        float len = length;
        _x /= len;
        _y /= len;
        return len;
    }

    public void offset(float dx, float dy)
    {
        _x += dx;
        _y += dy;
    }

    public void set_zero() => _x = _y = 0;

    public void set(float x, float y)
    {
        _x = x;
        _y = y;
    }

    public void neg()
    {
        _x = -_x;
        _y = -_y;
    }

    public void mul(float s)
    {
        _x *= s;
        _y *= s;
    }

    public Point add(Point v) => new(_x + v._x, _y + v._y);

    public Point subtract(Point v) => new(_x - v._x, _y - v._y);

    public Point clone() => new(_x, _y);

    /// <summary>
    /// Orders by y first, x only breaking ties: (9, 1) sorts before (0, 2).
    /// </summary>
    public static int cmpPoints(Point l, Point r)
    {
        if (l._y < r._y) return -1;
        if (l._y > r._y) return 1;
        if (l._x < r._x) return -1;
        if (l._x > r._x) return 1;
        return 0;
    }

    public static Point middle(Point a, Point b) => new((a._x + b._x) * 0.5f, (a._y + b._y) * 0.5f);

    /// <summary>A point at <paramref name="len"/> in the direction <paramref name="angle"/> degrees.</summary>
    public static Point polar(float len, float angle)
    {
        // Degrees to radians: 90 gives π/2, so the point lies at about (0, len), below the origin
        // with y down.
        float a = angle / 360f * 2f * MathF.PI;
        return new Point(len * MathF.Cos(a), len * MathF.Sin(a));
    }

    public static float distance(Point pt1, Point pt2)
    {
        float dx = pt1._x - pt2._x, dy = pt1._y - pt2._y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>pt1 + (1 − f)(pt2 − pt1): f = 1 gives pt1, f = 0 gives pt2.</summary>
    public static Point interpolate(Point pt1, Point pt2, float f) =>
        new(pt1._x + (1 - f) * (pt2._x - pt1._x), pt1._y + (1 - f) * (pt2._y - pt1._y));

    public static Point operator +(Point lhs, Point rhs) => new(lhs._x + rhs._x, lhs._y + rhs._y);

    public override string ToString() => $"({_x}, {_y})";
}
