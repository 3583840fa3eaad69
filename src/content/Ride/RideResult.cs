namespace Kelvane.Content;

/// <summary>
/// How a headless ride ended: finished or crashed (neither when the time limit came first),
/// the level time in whole seconds (the saved result on a finish), engine frames ticked,
/// physics steps run, where the bike body ended in the level content (pixels, y down), and
/// the hash of the physics state at the last frame (<see cref="Kelvane.Game.CParticleEngine.StateHash"/>).
/// </summary>
public sealed record RideResult(bool Finished, bool Crashed, int LevelTime, int Frames, long Steps, float BodyX, float BodyY, ulong StateHash)
{
    public override string ToString() =>
        $"{(Finished ? "finished" : Crashed ? "crashed" : "time limit")} time {LevelTime} s, frames {Frames}, steps {Steps}, x {BodyX:0}, hash {Kelvane.Game.Fnv1a.Format(StateHash)}";
}
