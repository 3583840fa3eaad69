using System.Numerics;

namespace Kelvane.Desktop;

/// <summary>
/// Where the fixed-size game screen sits inside the window: scaled uniformly to fit and
/// centred, with bars on the sides that do not fit. Converts window pixels (origin top-left,
/// as the window reports them) to game-screen pixels and to the engine's screen pixels
/// (origin bottom-left).
/// </summary>
public readonly struct Letterbox
{
    public Letterbox(int windowWidth, int windowHeight, int gameWidth, int gameHeight)
    {
        GameWidth = Math.Max(1, gameWidth);
        GameHeight = Math.Max(1, gameHeight);
        float ww = Math.Max(1, windowWidth), wh = Math.Max(1, windowHeight);
        Scale = Math.Min(ww / GameWidth, wh / GameHeight);
        Width = GameWidth * Scale;
        Height = GameHeight * Scale;
        // Whole-pixel offsets keep the scaled picture from blurring across a half pixel.
        OffsetX = MathF.Floor((ww - Width) * 0.5f);
        OffsetY = MathF.Floor((wh - Height) * 0.5f);
    }

    public int GameWidth { get; }
    public int GameHeight { get; }

    /// <summary>Window pixels per game-screen pixel.</summary>
    public float Scale { get; }

    /// <summary>Left edge of the picture in the window.</summary>
    public float OffsetX { get; }

    /// <summary>Top edge of the picture in the window.</summary>
    public float OffsetY { get; }

    /// <summary>Size of the picture in window pixels.</summary>
    public float Width { get; }
    public float Height { get; }

    /// <summary>Game-screen pixels, origin top-left; outside the picture when the point is on a bar.</summary>
    public Vector2 WindowToGame(Vector2 window) =>
        new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    /// <summary>The engine's screen pixels (origin bottom-left) of a window point.</summary>
    public Vector2 WindowToEngine(Vector2 window)
    {
        var g = WindowToGame(window);
        return new Vector2(g.X, GameHeight - g.Y);
    }

    /// <summary>True when the window point lies on the picture rather than on a bar.</summary>
    public bool Contains(Vector2 window)
    {
        var g = WindowToGame(window);
        return g.X >= 0 && g.Y >= 0 && g.X < GameWidth && g.Y < GameHeight;
    }

    /// <summary>Engine screen pixels of a window point, pulled onto the picture's edge when on a bar.</summary>
    public Vector2 WindowToEngineClamped(Vector2 window)
    {
        var e = WindowToEngine(window);
        return new Vector2(Math.Clamp(e.X, 0, GameWidth), Math.Clamp(e.Y, 0, GameHeight));
    }
}
