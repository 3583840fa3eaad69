/*
 * Gives subclasses an adapted flag and an empty adaptation step to override, plus static helpers
 * that shift a scene object in world or local space.
 */
using System.Numerics;
using Kelvane.Platform;

namespace Kelvane.Core.Display;

/// <summary>Common base of the screen adaptation, pages and windows.</summary>
public class AdapteInterface : Sprite
{
    protected bool _Adapted;

    public bool Adapted
    {
        get => _Adapted;
        set => _Adapted = value;
    }

    public virtual void Adaptation() { }

    /// <summary>
    /// x is subtracted but y is added: (5, 5) moved by (2, 1) becomes (3, 6).
    /// </summary>
    public static void MoveBy(SceneObject transform, float bxNum, float byNum)
    {
        var p = transform.position;
        transform.position = new Vector3(p.X - bxNum, p.Y + byNum, p.Z);
    }

    public static void MoveLocalBy(SceneObject transform, float bxNum, float byNum)
    {
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.X - bxNum, p.Y + byNum, p.Z);
    }
}
