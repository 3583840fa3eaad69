using System.Numerics;
using Kelvane.Core.Display;
using Kelvane.Platform;

namespace Kelvane.Content.Art;

/// <summary>
/// Art is painted at the screen's pixel density: <c>scale</c> texels per design pixel. A
/// sprite shows one texel per screen pixel when its world size is its size in texels over
/// <c>scale</c> × <see cref="CoordinateSystem.PixelsPerUnit"/>.
/// </summary>
public static class TexelSizing
{
    public static Vector2 WorldSize(float texelsWide, float texelsHigh, float scale) =>
        new Vector2(texelsWide, texelsHigh) / (scale * CoordinateSystem.PixelsPerUnit);

    public static Vector2 WorldSize(Texture texture, float scale) => WorldSize(texture.width, texture.height, scale);
}
