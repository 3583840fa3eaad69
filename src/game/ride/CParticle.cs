using Kelvane.Core;
using Kelvane.Core.Display;

namespace Kelvane.Game.Ride;

/// <summary>
/// A point mass of the bike physics, integrated with position Verlet: the velocity is the
/// difference between <see cref="pos"/> and <see cref="prevPos"/>, so moving both together
/// relocates the particle without changing its speed.
/// </summary>
public class CParticle
{
    public CVector2D pos;
    public float mass;
    public CVector2D acc;
    public DisplayObject? mc;
    public CVector2D prevPos;

    public CParticle(float x, float y, float mass)
    {
        pos = new CVector2D(x, y);
        prevPos = new CVector2D(x, y);
        acc = new CVector2D(0, 0);
        this.mass = mass;
        mc = null;
    }

    /// <summary>One step; the acceleration is scaled by the step once, not by its square.</summary>
    public void verlet(float dTime, float koeffDamp)
    {
        float ox = pos.x, oy = pos.y;
        pos.x = pos.x + (pos.x - prevPos.x) * koeffDamp + acc.x * dTime;
        pos.y = pos.y + (pos.y - prevPos.y) * koeffDamp + acc.y * dTime;
        prevPos.x = ox;
        prevPos.y = oy;
        if (mc != null)
        {
            mc.x = pos.x;
            mc.y = pos.y;
        }
    }

    public void Dispose()
    {
        if (mc == null) return;
        mc = null;
    }
}
