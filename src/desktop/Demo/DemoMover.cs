using System.Numerics;
using Kelvane.Platform;

namespace Kelvane.Desktop;

/// <summary>Moves its object on a circle and spins it; the demo scene's moving load.</summary>
public sealed class DemoMover : Component
{
    public Vector2 Centre { get; set; }
    public float Radius { get; set; } = 0.5f;
    public float Speed { get; set; } = 1f;
    public float Spin { get; set; }
    public float Phase { get; set; }

    protected override void Update()
    {
        float t = Time.time * Speed + Phase;
        sceneObject.localPosition = new Vector3(Centre.X + MathF.Cos(t) * Radius, Centre.Y + MathF.Sin(t * 1.3f) * Radius, 0);
        sceneObject.localRotation = Time.time * Spin;
    }
}
