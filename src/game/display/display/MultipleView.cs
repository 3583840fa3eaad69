using Kelvane.Platform;

namespace Kelvane.Core.Display;

/// <summary>
/// Shows exactly one of a fixed set of scene objects (the star icons of level tiles, the
/// locked and unlocked backgrounds of level points): view <see cref="Index"/> is active, the
/// others are not. An index outside the set hides them all.
/// </summary>
public class MultipleView : Sprite
{
    /// <summary>The views in order, filled by the scene template.</summary>
    public SceneObject[] Objects = Array.Empty<SceneObject>();

    public int Index;

    public void init(int Index) => SetView(Index);

    public void SetView(int Id)
    {
        Index = Id;
        for (int i = 0; i < Objects.Length; i++)
        {
            var o = Objects[i];
            if (o == null || o.IsDestroyed) continue;
            o.SetActive(i == Id);
        }
    }
}
