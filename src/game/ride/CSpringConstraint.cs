namespace Kelvane.Game.Ride;

/// <summary>
/// A spring between two particles with separate stiffness for compression and stretch. It
/// corrects positions only, so its push also shows up as velocity in the next Verlet step.
/// </summary>
public class CSpringConstraint
{
    public CParticle p1;
    public CParticle p2;
    public float koeffStiffPress;
    public float koeffStiffStretch;
    public float relaxLen;

    public CSpringConstraint(CParticle p1, CParticle p2, float koeffStiffPress, float koeffStiffStretch)
    {
        this.p1 = p1;
        this.p2 = p2;
        this.koeffStiffPress = koeffStiffPress;
        this.koeffStiffStretch = koeffStiffStretch;
        float dx = p1.pos.x - p2.pos.x, dy = p1.pos.y - p2.pos.y;
        relaxLen = MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>One correction; the step length is not used.</summary>
    public void resolve(float dTime)
    {
        float dx = p1.pos.x - p2.pos.x, dy = p1.pos.y - p2.pos.y;
        float L = MathF.Sqrt(dx * dx + dy * dy);
        // Coinciding ends give no direction to push along; the spring sits this step out
        // rather than writing not-a-number into both particles.
        if (!(L > 0)) return;
        float g = (relaxLen - L) / L;
        float Dx = dx * g, Dy = dy * g;
        float k = L > relaxLen ? koeffStiffStretch : koeffStiffPress;
        float m1 = p1.mass, m2 = p2.mass;
        p2.pos.x += k * Dx * (m1 / (m1 + m2) + 1) * -0.5f;
        p2.pos.y += k * Dy * (m1 / (m1 + m2) + 1) * -0.5f;
        p1.pos.x += k * Dx * (m2 / (m1 + m2) + 1) * 0.5f;
        p1.pos.y += k * Dy * (m2 / (m1 + m2) + 1) * 0.5f;
    }
}
