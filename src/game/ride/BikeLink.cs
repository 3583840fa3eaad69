using Kelvane.Core.Display;

namespace Kelvane.Game.Ride;

/// <summary>
/// A part of the bike's picture that joins the body to a wheel (the fork, the swing arm). It
/// hangs from a fixed point of the body graphic and is turned and stretched every frame so its
/// far end lies on the wheel's real centre: the particles are free to move against each other,
/// and a part painted into the body would then point away from its wheel. The picture is
/// painted along the node's x axis, <see cref="restLength"/> long, from the node's origin.
/// </summary>
public class BikeLink : DisplayObject
{
    /// <summary>Where the link hangs, in the body graphic's pixels.</summary>
    public float anchorX;
    public float anchorY;

    /// <summary>The painted length: the distance from the anchor to the wheel marker.</summary>
    public float restLength = 1f;

    /// <summary>Joins the front wheel (true) or the back wheel.</summary>
    public bool toFrontWheel;

    /// <summary>Points the link from its anchor to a wheel centre given in the body graphic's pixels.</summary>
    public void Follow(float wheelX, float wheelY)
    {
        float dx = wheelX - anchorX, dy = wheelY - anchorY;
        float len = MathF.Sqrt(dx * dx + dy * dy);
        SetFlashPostion(anchorX, anchorY);
        // A wheel centre on the anchor has no direction: keep the last one.
        if (len < 1e-3f || restLength <= 0f) return;
        // Turned within the body graphic: the node's own rotation property is a stage-space
        // angle, and the body itself is turned.
        sceneObject.localRotation = CoordinateSystem.RotationFlashToWorld(MathF.Atan2(dy, dx) * 180f / MathF.PI);
        scaleX = len / restLength;
    }
}
