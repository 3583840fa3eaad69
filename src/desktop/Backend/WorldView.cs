using System.Numerics;
using Kelvane.Platform;

namespace Kelvane.Desktop;

/// <summary>
/// The orthographic camera's mapping from world units (y up) to game-screen pixels
/// (origin top-left, y down, as Raylib draws). It agrees with
/// <see cref="Camera.WorldToScreenPoint"/> axis by axis, so what is drawn at a pixel is what a
/// tap at that pixel picks; the two scales are equal when the camera's aspect matches the screen.
/// </summary>
public readonly struct WorldView
{
    public WorldView(Vector2 cameraPosition, float orthographicSize, float aspect, int screenWidth, int screenHeight)
    {
        float viewHeight = Math.Max(1e-6f, 2f * orthographicSize);
        float viewWidth = Math.Max(1e-6f, viewHeight * aspect);
        PixelsPerUnitX = screenWidth / viewWidth;
        PixelsPerUnitY = screenHeight / viewHeight;
        Matrix = new Matrix3x2(
            PixelsPerUnitX, 0,
            0, -PixelsPerUnitY,
            screenWidth * 0.5f - cameraPosition.X * PixelsPerUnitX,
            screenHeight * 0.5f + cameraPosition.Y * PixelsPerUnitY);
    }

    private WorldView(Matrix3x2 matrix, float ppuX, float ppuY)
    {
        Matrix = matrix;
        PixelsPerUnitX = ppuX;
        PixelsPerUnitY = ppuY;
    }

    /// <summary>
    /// The same view drawn into the letterboxed picture: game-screen pixels → window pixels.
    /// With the camera's aspect as the picture's, the two scales come out equal.
    /// </summary>
    public WorldView Placed(in Letterbox box) => new(
        Matrix * Matrix3x2.CreateScale(box.ScaleX, box.ScaleY) * Matrix3x2.CreateTranslation(box.OffsetX, box.OffsetY),
        PixelsPerUnitX * box.ScaleX,
        PixelsPerUnitY * box.ScaleY);

    /// <summary>
    /// The same view moved by less than half a pixel so that world points on the camera's
    /// pixel grid land on whole pixels: art drawn texel for pixel then needs no filtering.
    /// </summary>
    public WorldView SnappedToPixels()
    {
        var m = Matrix;
        m.M31 = MathF.Round(m.M31);
        m.M32 = MathF.Round(m.M32);
        return new WorldView(m, PixelsPerUnitX, PixelsPerUnitY);
    }

    public static WorldView From(Camera camera, int screenWidth, int screenHeight)
    {
        var p = camera.sceneObject.position;
        return new WorldView(new Vector2(p.X, p.Y), camera.orthographicSize, camera.aspect, screenWidth, screenHeight);
    }

    public float PixelsPerUnitX { get; }
    public float PixelsPerUnitY { get; }

    /// <summary>World → target pixels (top-left origin), for row vectors like <see cref="SceneObject.WorldMatrix"/>.</summary>
    public Matrix3x2 Matrix { get; }

    public Vector2 WorldToPixel(Vector2 world) => Vector2.Transform(world, Matrix);

    /// <summary>The pixel rectangle (top-left origin) covering a world rectangle, rounded outwards and clipped to the screen.</summary>
    public PixelRect WorldRectToPixels(Rect2D clip, int screenWidth, int screenHeight)
    {
        var a = WorldToPixel(clip.min);
        var b = WorldToPixel(clip.max);
        // The slack keeps float noise on an exact pixel edge from growing the rectangle by a pixel.
        const float slack = 1e-3f;
        int x0 = (int)MathF.Floor(MathF.Min(a.X, b.X) + slack);
        int y0 = (int)MathF.Floor(MathF.Min(a.Y, b.Y) + slack);
        int x1 = (int)MathF.Ceiling(MathF.Max(a.X, b.X) - slack);
        int y1 = (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) - slack);
        x0 = Math.Clamp(x0, 0, screenWidth);
        y0 = Math.Clamp(y0, 0, screenHeight);
        x1 = Math.Clamp(x1, 0, screenWidth);
        y1 = Math.Clamp(y1, 0, screenHeight);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }
}
