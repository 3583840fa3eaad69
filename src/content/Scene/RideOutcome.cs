namespace Kelvane.Content;

/// <summary>
/// How the current or last ride of a session stands: riding, finished or crashed; the level
/// time in whole seconds (the saved result on a finish, the rounded clock otherwise); engine
/// frames ticked since the level started, counting the frame it ended on (as the headless
/// ride counts them); and physics steps run.
/// </summary>
public sealed record RideOutcome(RideState State, int LevelTime, int Frames, long Steps)
{
    public override string ToString() => $"{State.ToString().ToLowerInvariant()} time {LevelTime} s, frames {Frames}, steps {Steps}";
}
