using Kelvane.Core.Display;

namespace Kelvane.Game.Ride;

/// <summary>
/// A level scene: puts the content node, background, finish marker, bike container and
/// terrain of its template into one display tree, sets the level length (its template's, as
/// the level's file gives it) and places the bike container at the start point (the file's,
/// 130, 350 unless it gives one). A level may instead of a finish line have a goal point
/// (<see cref="goalPoint"/>: the finish marker stands on it), limits (<see cref="bounds"/>),
/// pickups to collect before the finish counts and hazards that end the ride on touch.
/// </summary>
public class mc_level : DisplayObjectContainer
{
    public const float BikeStartX = 130;
    public const float BikeStartY = 350;

    public DisplayObjectContainer mc = null!;
    public DisplayObjectContainer mc_fon = null!;
    public DisplayObject mc_finish = null!;
    public DisplayObjectContainer mc_bike = null!;
    public HitParent mc_hit = null!;

    /// <summary>Where a bike can ride; null (a level without one) never ends a ride for leaving it.</summary>
    public LevelArea? area;

    /// <summary>Where the bike container is placed: the bike's body centre at the start.</summary>
    public float StartX = BikeStartX, StartY = BikeStartY;

    /// <summary>Whether the finish is the point where <see cref="mc_finish"/> stands (reached within <see cref="LevelItems.GoalRadius"/>) rather than the line at its x.</summary>
    public bool goalPoint;

    /// <summary>The level's limits: the camera stays inside them and a body centre outside them is off the course; null for a level without them.</summary>
    public LevelBounds? bounds;

    /// <summary>The pickups, each a node at its point; a collected one is hidden.</summary>
    public DisplayObject[] mc_pickups = Array.Empty<DisplayObject>();

    /// <summary>The hazards, each a node at its point.</summary>
    public DisplayObject[] mc_hazards = Array.Empty<DisplayObject>();

    /// <summary>Whether a body centre at (<paramref name="x"/>, <paramref name="y"/>) of the content has reached the finish.</summary>
    public bool AtFinish(float x, float y)
    {
        if (!goalPoint) return x >= mc_finish.x;
        float dx = x - mc_finish.x, dy = y - mc_finish.y;
        return dx * dx + dy * dy <= LevelItems.GoalRadius * LevelItems.GoalRadius;
    }

    /// <summary>The level's length in pixels as its template gives it; 0 leaves it to <see cref="LevelLength"/>.</summary>
    public float Length;

    /// <summary>
    /// The level length in pixels for a level number, for a level whose file gives none; every
    /// number past 5 (and 0) is a long level.
    /// </summary>
    public static float LevelLength(int levelNun) => levelNun switch
    {
        1 => 3524,
        2 or 3 or 4 or 5 => 4405,
        _ => 7048,
    };

    public void Init(int levelNun)
    {
        mc.SetSourceWidth(Length > 0 ? Length : LevelLength(levelNun));
        addChild(mc, true);
        mc.addChild(mc_fon, true);
        mc.addChild(mc_finish, false);
        mc.addChild(mc_bike, true);
        mc_bike.x = StartX;
        mc_bike.y = StartY;
        mc.addChild(mc_hit, true);
        mc_hit.Init();
        foreach (var node in mc_pickups) mc.addChild(node, false);
        foreach (var node in mc_hazards) mc.addChild(node, false);
    }

    public override void Dispose() { }
}
