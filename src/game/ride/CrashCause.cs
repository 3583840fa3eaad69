namespace Kelvane.Game.Ride;

/// <summary>Why a ride ended in a crash.</summary>
public enum CrashCause
{
    /// <summary>No crash (yet).</summary>
    None,

    /// <summary>The rider's head, back or leg touched the terrain.</summary>
    Sensor,

    /// <summary>
    /// The bike folded over: the body particle crossed to the ground side of the line through
    /// the wheel centres, which would leave the rider riding on through his own frame.
    /// </summary>
    Fold,

    /// <summary>
    /// The bike left the level's area (past an end or below the lowest ground, or outside the
    /// level's limits), from where nothing could bring it back: the ride ends instead of
    /// falling for ever.
    /// </summary>
    OffCourse,

    /// <summary>The bike touched one of the level's hazards.</summary>
    Hazard,
}
