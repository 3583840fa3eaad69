using Kelvane.Platform;

namespace Kelvane.Content.Scene;

/// <summary>
/// The colour the camera clears to while its object is shown: the sky's top colour of a
/// level's theme behind the level (the background picture ends below the highest the camera
/// reaches), and the menu's sky behind the plain pages.
/// </summary>
public sealed class CameraBackdrop : Component
{
    public Color color;

    protected override void Start()
    {
        var cam = sceneObject.Engine.FindObjectOfType<Camera>();
        if (cam != null) cam.backgroundColor = color;
    }
}
