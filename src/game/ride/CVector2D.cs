namespace Kelvane.Core;

/// <summary>
/// The bike physics' mutable vector in pixels (y down). "New" operations return a fresh
/// vector; the others change this one. A zero vector normalises to not-a-number.
/// </summary>
public class CVector2D
{
    public float x;
    public float y;

    public CVector2D(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public void reinit(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public float getUgol() => MathF.Atan2(y, x);

    public CVector2D duplicate() => new(x, y);

    public void copyTo(CVector2D v)
    {
        v.x = x;
        v.y = y;
    }

    public void minus(CVector2D v)
    {
        x -= v.x;
        y -= v.y;
    }

    public CVector2D minusNew(CVector2D v) => new(x - v.x, y - v.y);

    public void plus(CVector2D v)
    {
        x += v.x;
        y += v.y;
    }

    public CVector2D plusNew(CVector2D v) => new(x + v.x, y + v.y);

    public void mult(float k)
    {
        x *= k;
        y *= k;
    }

    public CVector2D multNew(float k) => new(x * k, y * k);

    public CVector2D reverseNew() => new(-x, -y);

    public void normalize()
    {
        float len = modul();
        x /= len;
        y /= len;
    }

    public float scalar(CVector2D v) => x * v.x + y * v.y;

    public float modul() => MathF.Sqrt(x * x + y * y);

    /// <summary>Rotates by <paramref name="a"/> radians; with y down a positive angle turns clockwise on screen.</summary>
    public void rotate(float a)
    {
        float c = MathF.Cos(a), s = MathF.Sin(a);
        float nx = x * c - y * s;
        y = x * s + y * c;
        x = nx;
    }

    public CVector2D rotateNew(float a)
    {
        var v = duplicate();
        v.rotate(a);
        return v;
    }

    /// <summary>Mirrors the component along <paramref name="n"/>.</summary>
    public void reflectFromNormal(CVector2D n)
    {
        float a = MathF.Atan2(n.y, n.x);
        rotate(-a);
        x = -x;
        rotate(a);
    }

    /// <summary>Signed distance from this point to the line through p1 and p2.</summary>
    public float getDistanceTo(CVector2D p1, CVector2D p2)
    {
        float dx = p2.x - p1.x, dy = p2.y - p1.y;
        float L = MathF.Sqrt(dx * dx + dy * dy);
        return ((p2.y - p1.y) * p1.x - p1.y * (p2.x - p1.x)) / L + ((p1.y - p2.y) / L) * x + ((p2.x - p1.x) / L) * y;
    }

    public override string ToString() => $"({x}, {y})";
}
