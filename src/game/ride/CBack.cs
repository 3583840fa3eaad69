using Kelvane.Core.Display;

namespace Kelvane.Game.Ride;

/// <summary>
/// Holder of a two-image repeating background. The play page creates and disposes one per
/// level but never steps it, so the level's background does not scroll in parallax.
/// </summary>
public class CBack
{
    public DisplayObject? mc1;
    public DisplayObject? mc2;
    public float scaleFactor = 1;

    public void Dispose()
    {
        mc1 = null;
        mc2 = null;
    }
}
