using Kelvane.Game;
using Kelvane.Game.Ride;

namespace Kelvane.Testing;

/// <summary>
/// The bike's three particles and three springs without wheels or terrain, as the play page
/// joins them (back, front, body), with the back particle given a push so the springs work.
/// </summary>
public sealed class SpringTriangle
{
    public SpringTriangle()
    {
        Engine = new CParticleEngine(null);
        Back = new CParticle(0, 0, 3);
        Front = new CParticle(93, 0, 3);
        Body = new CParticle(45, -30, 3);
        Engine.addParticle(Back);
        Engine.addParticle(Front);
        Engine.addParticle(Body);
        Engine.addSpringConstraint(Back, Front, 0.45f, 0.5f);
        Engine.addSpringConstraint(Back, Body, 0.45f, 0.55f);
        Engine.addSpringConstraint(Body, Front, 0.45f, 0.7f);
        Back.prevPos.reinit(-3, 2);
    }

    public CParticleEngine Engine { get; }
    public CParticle Back { get; }
    public CParticle Front { get; }
    public CParticle Body { get; }
}
