namespace Kelvane.Game.Formats;

/// <summary>The four controls a rider can hold in one frame, as a replay keeps them.</summary>
[Flags]
public enum RideControls
{
    None = 0,
    Gas = 1,
    Reverse = 2,
    LeanBack = 4,
    LeanForward = 8,
}
