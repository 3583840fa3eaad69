using Kelvane.Core;

namespace Kelvane.Game.Ride;

/// <summary>
/// The sizes of what a level places for the bike to reach or avoid, and the one rule of
/// touching them. A goal is reached by the body centre alone, from any direction: the body
/// rides about 65 px above the ground, so a goal standing on the ground is within reach. A
/// pickup or a hazard is touched when a wheel's rim or the body (the frame and rider close
/// around its centre) meets its circle.
/// </summary>
public static class LevelItems
{
    /// <summary>How near the body centre must come to a goal point, in px.</summary>
    public const float GoalRadius = 80;

    public const float PickupRadius = 20;

    public const float HazardRadius = 20;

    /// <summary>The reach of the frame and rider around the body centre.</summary>
    public const float BodyReach = 30;

    /// <summary>The wheels' radius (both wheels are built with it).</summary>
    public const float WheelRadius = 35;

    /// <summary>
    /// Whether a bike with its body centre at <paramref name="body"/> and its wheel centres at
    /// <paramref name="back"/> and <paramref name="front"/> (all in one space) touches the
    /// circle of <paramref name="radius"/> at (<paramref name="x"/>, <paramref name="y"/>).
    /// </summary>
    public static bool Touches(CVector2D body, CVector2D back, CVector2D front, float offsetX, float offsetY, float x, float y, float radius) =>
        Within(back, offsetX, offsetY, x, y, radius + WheelRadius)
        || Within(front, offsetX, offsetY, x, y, radius + WheelRadius)
        || Within(body, offsetX, offsetY, x, y, radius + BodyReach);

    /// <summary>Whether <paramref name="p"/> shifted by the offset lies within <paramref name="reach"/> of (x, y).</summary>
    public static bool Within(CVector2D p, float offsetX, float offsetY, float x, float y, float reach)
    {
        float dx = p.x + offsetX - x, dy = p.y + offsetY - y;
        return dx * dx + dy * dy <= reach * reach;
    }
}
