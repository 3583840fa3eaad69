using Kelvane.Core.Display;

namespace Kelvane.Game.Shell;

/// <summary>
/// A point on the level map: the level it stands for and a background with two views,
/// view 1 for an unlocked level and view 0 for a locked one.
/// </summary>
public class SelectPointBase : DisplayObjectContainer
{
    public int levelId;
    public MultipleView? BackGrooud_Obj;
    protected string Name = "Point";
}
