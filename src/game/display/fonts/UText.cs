using Kelvane.Core.Display;

namespace Kelvane.Core.Fonts;

/// <summary>A plain text holder node; it has only the display-node behaviour.</summary>
public class UText : DisplayObject
{
}
