namespace Kelvane.Content;

/// <summary>
/// How a headless ride ended: finished or crashed (neither when the time limit came first),
/// the level time in whole seconds (the saved result on a finish), engine frames ticked,
/// physics steps run, and where the bike body ended in the level content (pixels, y down).
/// </summary>
public sealed record RideResult(bool Finished, bool Crashed, int LevelTime, int Frames, long Steps, float BodyX, float BodyY)
{
    public override string ToString() =>
        $"{(Finished ? "finished" : Crashed ? "crashed" : "time limit")} time {LevelTime} s, frames {Frames}, steps {Steps}, x {BodyX:0}";
}
