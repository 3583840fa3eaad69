using System.Numerics;

namespace Kelvane.Core.Events;

/// <summary>Pointer position in global Flash coordinates carried by "mouseDrag".</summary>
public class DEvent
{
    public Vector3 vec3;

    public DEvent(Vector3 vec3) => this.vec3 = vec3;
}
