using System.Numerics;

namespace Kelvane.Platform;

/// <summary>
/// Draws one textured quad of <see cref="size"/> world units around <see cref="pivot"/>
/// (0..1 from the bottom-left), transformed by its object's world transform.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Vector2 size { get; set; } = Vector2.One;

    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Sets texture and size from pixels at <paramref name="pixelsPerUnit"/>.</summary>
    public void SetSprite(Texture texture, float pixelsPerUnit = 100f, Material? shared = null)
    {
        var m = shared != null ? new Material(shared) : new Material(texture, "_Color");
        m.mainTexture = texture;
        material = m;
        size = new Vector2(texture.width / pixelsPerUnit, texture.height / pixelsPerUnit);
    }
}
