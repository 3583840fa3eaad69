using System.Numerics;
using Kelvane.Platform;

namespace Kelvane.Content.Art;

/// <summary>
/// Turns an anchor given in design pixels from a texture's top-left corner into the
/// sprite pivot convention (0..1 from the bottom-left) for a texture painted at a scale.
/// </summary>
public static class ArtPivot
{
    public static Vector2 ToSpritePivot(Vector2 anchor, Texture texture, float scale) =>
        new(anchor.X * scale / texture.width, 1f - anchor.Y * scale / texture.height);
}
