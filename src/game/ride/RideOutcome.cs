namespace Kelvane.Game.Ride;

/// <summary>How a ride on the play page ended.</summary>
public enum RideOutcome
{
    /// <summary>The bike crossed the finish.</summary>
    Won,

    /// <summary>The rider touched the ground or the bike folded.</summary>
    Crashed,

    /// <summary>The page was left (restart, home from the pause panel, a watch left) or disposed while riding or paused.</summary>
    Left,
}
