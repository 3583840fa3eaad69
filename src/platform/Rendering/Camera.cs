using System.Numerics;

namespace Kelvane.Platform;

/// <summary>
/// Orthographic camera: it shows 2 × <see cref="orthographicSize"/> world units of height and
/// <see cref="aspect"/> times that of width, centred on its object's position. Screen
/// coordinates are pixels with the origin at the bottom-left corner.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize { get; set; } = 2.4f;

    public float aspect { get; set; } = 800f / 480f;

    public Color backgroundColor { get; set; } = new(0.53f, 0.8f, 0.95f, 1f);

    /// <summary>The first enabled camera of this thread's engine (<see cref="Engine.MainCamera"/>).</summary>
    public static Camera? main => Engine.Current?.MainCamera;

    public float ViewHeight => orthographicSize * 2f;

    public float ViewWidth => orthographicSize * 2f * aspect;

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var c = sceneObject.position;
        float sw = Math.Max(1, Screen.width), sh = Math.Max(1, Screen.height);
        return new Vector3(
            c.X + (screen.X / sw - 0.5f) * ViewWidth,
            c.Y + (screen.Y / sh - 0.5f) * ViewHeight,
            screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = sceneObject.position;
        float sw = Math.Max(1, Screen.width), sh = Math.Max(1, Screen.height);
        return new Vector3(
            ((world.X - c.X) / ViewWidth + 0.5f) * sw,
            ((world.Y - c.Y) / ViewHeight + 0.5f) * sh,
            world.Z - c.Z);
    }
}
