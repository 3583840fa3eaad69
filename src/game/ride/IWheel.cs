using Kelvane.Core;

namespace Kelvane.Game.Ride;

/// <summary>
/// What the particle engine asks of a wheel within a step: its added force before
/// integration, drive and spin right after it, terrain contact after the springs.
/// </summary>
public interface IWheel
{
    float maxAccSpeed { get; }

    CVector2D addedAcc { get; }

    void init(CParticle particle_, float maxAccSpeed_, float rad_);

    void process(float dTime, float acc, float koeffDamp);

    void applyAddedAcc();

    void checkCollision(HitParent? hit_mc);

    /// <summary>Adds the exact drive state (spin speed, drive speed, rim direction) to a ride's hash.</summary>
    void AddDriveState(ref Fnv1a hash);
}
