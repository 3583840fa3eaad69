using Kelvane.Core;
using Kelvane.Core.Display;
using Kelvane.Platform;

namespace Kelvane.Game.Ride;

/// <summary>
/// Keeps the bike in the middle of the screen by moving the level's content node under it in
/// whole pixels; stops at the level's ends and never shows anything below the starting view.
/// A level with limits (<see cref="bounds"/>) is followed up and down alike and never shown
/// outside its limits instead.
/// </summary>
public class CCamera
{
    public lib_bike_body? targetMovie;
    public DisplayObjectContainer? levelMovie;

    /// <summary>The level's limits, set before <see cref="init"/>; null keeps the level's ends and starting height.</summary>
    public LevelBounds? bounds;
    private sealed class State
    {
        public float SCREEN_WIDTH;
        public float SCREEN_HEIGHT;
        public float SCREEN_WIDTH2;
        public float SCREEN_HEIGHT2;
    }

    private static State S => EngineState<State>.Current;

    public static float SCREEN_WIDTH
    {
        get => S.SCREEN_WIDTH;
        set => S.SCREEN_WIDTH = value;
    }
    public static float SCREEN_HEIGHT
    {
        get => S.SCREEN_HEIGHT;
        set => S.SCREEN_HEIGHT = value;
    }
    public static float SCREEN_WIDTH2
    {
        get => S.SCREEN_WIDTH2;
        set => S.SCREEN_WIDTH2 = value;
    }
    public static float SCREEN_HEIGHT2
    {
        get => S.SCREEN_HEIGHT2;
        set => S.SCREEN_HEIGHT2 = value;
    }

    private readonly Point _p = new();

    public void init(lib_bike_body targetMovie_, DisplayObjectContainer levelMovie_)
    {
        targetMovie = targetMovie_;
        levelMovie = levelMovie_;
        SCREEN_WIDTH = CoordinateSystem.Flash_Clip_width;
        SCREEN_HEIGHT = CoordinateSystem.Flash_Clip_height;
        SCREEN_WIDTH2 = SCREEN_WIDTH / 2;
        SCREEN_HEIGHT2 = SCREEN_HEIGHT / 2;
        process();
    }

    public void process()
    {
        var target = targetMovie;
        var level = levelMovie;
        if (target == null || level == null) return;
        _p.x = target.x;
        _p.y = target.y;
        target.parent?.localToGlobal(_p);
        level.parent?.globalToLocal(_p);
        float x = level.x + (SCREEN_WIDTH2 - _p.x);
        float y = level.y + (SCREEN_HEIGHT2 - _p.y);
        x = MathF.Round(x, MidpointRounding.ToEven);
        y = MathF.Round(y, MidpointRounding.ToEven);
        if (bounds is LevelBounds b)
        {
            // The view shows content x from −x to −x + SCREEN_WIDTH (and y alike). The left
            // and top limits are applied last, so they win where the limits are smaller than
            // the screen; the edges are whole pixels inside the limits.
            if (x + b.X1 < SCREEN_WIDTH) x = MathF.Ceiling(SCREEN_WIDTH - b.X1);
            if (x > -b.X0) x = MathF.Floor(-b.X0);
            if (y + b.Y1 < SCREEN_HEIGHT) y = MathF.Ceiling(SCREEN_HEIGHT - b.Y1);
            if (y > -b.Y0) y = MathF.Floor(-b.Y0);
            level.SetFlashPostion(x, y);
            return;
        }
        if (x > 0) x = 0;
        else if (x + level.width < SCREEN_WIDTH) x = SCREEN_WIDTH - level.width;
        if (y < 0) y = 0;
        level.SetFlashPostion(x, y);
    }

    public void Dispose() { }
}
