namespace Kelvane.Game.Ride;

/// <summary>
/// A level's own limits, in the level content's pixels (y down): the camera never shows
/// outside them, and a bike whose body centre leaves them has left the course.
/// </summary>
public readonly record struct LevelBounds(float X0, float Y0, float X1, float Y1)
{
    public float Width => X1 - X0;

    public float Height => Y1 - Y0;

    /// <summary>Whether (<paramref name="x"/>, <paramref name="y"/>) lies inside, the edges included.</summary>
    public bool Contains(float x, float y) => x >= X0 && x <= X1 && y >= Y0 && y <= Y1;
}
