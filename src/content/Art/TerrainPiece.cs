using System.Numerics;
using Kelvane.Platform;

namespace Kelvane.Content.Art;

/// <summary>
/// A painted terrain polygon: the texture and where its top-left corner lies in the
/// polygon's own coordinates (design px, y down). The texture spans <see cref="Size"/>.
/// </summary>
public sealed class TerrainPiece(Texture texture, Vector2 origin, Vector2 size, float scale)
{
    public Texture Texture { get; } = texture;
    public Vector2 Origin { get; } = origin;
    public Vector2 Size { get; } = size;
    public float Scale { get; } = scale;
}
