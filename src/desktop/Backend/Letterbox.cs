using System.Numerics;

namespace Kelvane.Desktop;

/// <summary>
/// Where the game's picture sits inside the window. The picture is what the camera sees, so
/// it has the camera's aspect, which the screen adaptation chose; it can differ from the game
/// screen's (the window's size at start-up, what the engine's screen pixels count). The
/// picture is scaled uniformly to fit the window and centred, with bars on the sides that do
/// not fit, so a wheel stays round at any window shape. Converts window pixels (origin
/// top-left, as the window reports them) to game-screen pixels and to the engine's screen
/// pixels (origin bottom-left).
/// </summary>
public readonly struct Letterbox
{
    /// <param name="pictureAspect">Width over height of what is shown (the camera's aspect); 0 for the game screen's own.</param>
    public Letterbox(int windowWidth, int windowHeight, int gameWidth, int gameHeight, float pictureAspect = 0f)
    {
        GameWidth = Math.Max(1, gameWidth);
        GameHeight = Math.Max(1, gameHeight);
        float gw = GameWidth, gh = GameHeight;
        float pw = gw, ph = gh;
        if (pictureAspect > 0f && float.IsFinite(pictureAspect))
        {
            pw = MathF.Min(gw, gh * pictureAspect);
            ph = MathF.Min(gh, gw / pictureAspect);
            // Within half a pixel of the game screen's shape it is that shape: the picture then
            // maps pixel for pixel and the art keeps landing on whole pixels.
            if (MathF.Abs(pw - gw) < 0.5f && MathF.Abs(ph - gh) < 0.5f) (pw, ph) = (gw, gh);
        }
        PictureWidth = pw;
        PictureHeight = ph;
        float ww = Math.Max(1, windowWidth), wh = Math.Max(1, windowHeight);
        Scale = Math.Min(ww / pw, wh / ph);
        Width = pw * Scale;
        Height = ph * Scale;
        ScaleX = Width / gw;
        ScaleY = Height / gh;
        // Whole-pixel offsets keep the scaled picture from blurring across a half pixel.
        OffsetX = MathF.Floor((ww - Width) * 0.5f);
        OffsetY = MathF.Floor((wh - Height) * 0.5f);
    }

    public int GameWidth { get; }
    public int GameHeight { get; }

    /// <summary>
    /// The picture's size at the game screen's scale: the largest rectangle of the picture's
    /// aspect inside the game screen (what a screenshot holds).
    /// </summary>
    public float PictureWidth { get; }
    public float PictureHeight { get; }

    /// <summary>Window pixels per picture pixel, the same across and down.</summary>
    public float Scale { get; }

    /// <summary>
    /// Window pixels per game-screen pixel across and down: unequal when the picture's aspect
    /// is not the game screen's, since the engine's screen pixels then span the picture unevenly.
    /// </summary>
    public float ScaleX { get; }
    public float ScaleY { get; }

    /// <summary>Left edge of the picture in the window.</summary>
    public float OffsetX { get; }

    /// <summary>Top edge of the picture in the window.</summary>
    public float OffsetY { get; }

    /// <summary>Size of the picture in window pixels.</summary>
    public float Width { get; }
    public float Height { get; }

    /// <summary>Game-screen pixels, origin top-left; outside the picture when the point is on a bar.</summary>
    public Vector2 WindowToGame(Vector2 window) =>
        new((window.X - OffsetX) / ScaleX, (window.Y - OffsetY) / ScaleY);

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
