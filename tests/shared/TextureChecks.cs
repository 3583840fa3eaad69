/*
 * Reads raw texture bytes so that art tests can assert on opacity, clear corners and pixel size.
 */
using Kelvane.Platform;

namespace Kelvane.Testing;

/// <summary>Pixel probes shared by the art tests.</summary>
public static class TextureChecks
{
    /// <summary>
    /// Pixels take four bytes each, row by row, alpha last: in a texture 10 wide, (2, 1) reads byte
    /// 51.
    /// </summary>
    public static byte Alpha(Texture t, int x, int y) => t.Pixels[(y * t.width + x) * 4 + 3];

    public static int OpaquePixels(Texture t, int fromX = 0, int width = -1)
    {
        // A negative width means every column from fromX to the right edge.
        if (width < 0) width = t.width - fromX;
        int n = 0;
        for (int y = 0; y < t.height; y++)
            for (int x = fromX; x < fromX + width; x++)
                if (Alpha(t, x, y) >= 250) n++;
        return n;
    }

    public static void AssertCornersClear(Texture t)
    {
        Assert.Equal(0, Alpha(t, 0, 0));
        Assert.Equal(0, Alpha(t, t.width - 1, 0));
        Assert.Equal(0, Alpha(t, 0, t.height - 1));
        Assert.Equal(0, Alpha(t, t.width - 1, t.height - 1));
    }

    public static void AssertSize(Texture t, System.Numerics.Vector2 design, float scale)
    {
        // Subtracting 0.001 absorbs float noise before rounding up: 120.0005 gives 120, while
        // 120.5 gives 121.
        Assert.Equal((int)MathF.Ceiling(design.X * scale - 0.001f), t.width);
        Assert.Equal((int)MathF.Ceiling(design.Y * scale - 0.001f), t.height);
    }
}
