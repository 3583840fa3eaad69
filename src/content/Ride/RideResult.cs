using Kelvane.Game;
using Kelvane.Game.Ride;

namespace Kelvane.Content.Ride;

/// <summary>
/// How a headless ride ended: finished or crashed (neither when the time limit came first),
/// the level time in whole seconds (the saved result on a finish), engine frames ticked,
/// physics steps run, where the bike body ended in the level content (pixels, y down), the
/// hash of the physics state at the last frame (<see cref="Kelvane.Game.Ride.CParticleEngine.StateHash"/>),
/// what caused a crash, and the body's last rotation (degrees, clockwise, 0 for a level bike).
/// </summary>
public sealed record RideResult(bool Finished, bool Crashed, int LevelTime, int Frames, long Steps, float BodyX, float BodyY, ulong StateHash,
    CrashCause Cause = CrashCause.None, float Rotation = 0f)
{
    /// <summary>Ends on its wheels: the body turned no more than <paramref name="maxDegrees"/> either way.</summary>
    public bool UprightWithin(float maxDegrees) => MathF.Abs(Rotation) <= maxDegrees;

    public override string ToString() =>
        $"{(Finished ? "finished" : Crashed ? $"crashed ({Cause})" : "time limit")} time {LevelTime} s, frames {Frames}, steps {Steps}, x {BodyX:0}, rotation {Rotation:0}, hash {Kelvane.Game.Ride.Fnv1a.Format(StateHash)}";
}
