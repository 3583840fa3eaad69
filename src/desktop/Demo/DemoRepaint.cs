using Kelvane.Platform;

namespace Kelvane.Desktop;

/// <summary>Repaints its sprite's texture cyan on the fifth frame; shows that changed pixels reach the screen.</summary>
public sealed class DemoRepaint : Component
{
    public const int Frame = 5;

    protected override void Update()
    {
        if (Time.frameCount != Frame) return;
        var texture = GetComponent<SpriteRenderer>()?.material.mainTexture;
        if (texture == null) return;
        var px = texture.Pixels;
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = 0;
            px[i + 1] = 255;
            px[i + 2] = 255;
            px[i + 3] = 255;
        }
        texture.MarkChanged();
    }
}
