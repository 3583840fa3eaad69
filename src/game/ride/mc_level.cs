using Kelvane.Core.Display;

namespace Kelvane.Game.Ride;

/// <summary>
/// A level scene: puts the content node, background, finish marker, bike container and
/// terrain of its template into one display tree, sets the level length (its template's, as
/// the level's file gives it) and places the bike container at the start point.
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
        mc_bike.x = BikeStartX;
        mc_bike.y = BikeStartY;
        mc.addChild(mc_hit, true);
        mc_hit.Init();
    }

    public override void Dispose() { }
}
