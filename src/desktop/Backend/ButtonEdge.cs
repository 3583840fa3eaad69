namespace Kelvane.Desktop;

/// <summary>A change of the left mouse button (or a touch): it went down, or it came up.</summary>
public enum ButtonEdge : byte
{
    Press,
    Release,
}
