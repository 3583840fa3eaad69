namespace Kelvane.Game.Ride;

/// <summary>
/// The part of a level a bike can ride in, in the level content's pixels (y down): between
/// the terrain's left and right ends and above its lowest point. A bike whose body leaves it
/// by more than <see cref="Margin"/> can never come back to the ground, so the ride ends
/// there instead of falling for ever.
/// </summary>
public readonly record struct LevelArea(float Left, float Right, float Bottom)
{
    /// <summary>
    /// How far past an end or below the lowest terrain the body may go before the ride ends:
    /// a bike hanging over an end or dipping into a pit by half its length still rides.
    /// </summary>
    public const float Margin = 100;

    /// <summary>Whether a body at (<paramref name="x"/>, <paramref name="y"/>) has left the area by more than the margin.</summary>
    public bool HasLeft(float x, float y) => x < Left - Margin || x > Right + Margin || y > Bottom + Margin;
}
