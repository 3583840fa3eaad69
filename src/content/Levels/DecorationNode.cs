using Kelvane.Content.Art;
using Kelvane.Core.Display;

namespace Kelvane.Content.Levels;

/// <summary>
/// A decoration's place in a level copy: a display node at the point the level file gives,
/// carrying the prop kind the file named, for the painter to dress (the headless ride leaves
/// it bare).
/// </summary>
public sealed class DecorationNode : DisplayObject
{
    public DecorationKind Kind { get; set; }
}
