namespace Kelvane.Content;

/// <summary>Where a ride of the game scene stands.</summary>
public enum RideState
{
    Riding,
    Finished,
    Crashed,
}
