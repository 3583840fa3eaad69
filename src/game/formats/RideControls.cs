namespace Kelvane.Content;

/// <summary>The four controls a rider can hold in one frame.</summary>
[Flags]
public enum RideControls
{
    None = 0,
    Gas = 1,
    Reverse = 2,
    LeanBack = 4,
    LeanForward = 8,
}
