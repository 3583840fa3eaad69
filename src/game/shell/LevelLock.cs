using Kelvane.Core.Display;
using Kelvane.Core.Display.Anim;

namespace Kelvane.Game.Shell;

/// <summary>
/// The lock laid over a map page whose levels are all locked. <see cref="Init"/> would start
/// the lock's endless bobbing; the level select does not call it, so the lock stands still.
/// </summary>
public class LevelLock : DisplayObject
{
    public AnimUpDown? MoveLock;

    public void Init() => MoveLock?.Init(new Dictionary<string, object?> { ["isLoop"] = true, ["autoStart"] = true });
}
