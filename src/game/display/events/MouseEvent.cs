namespace Kelvane.Core.Events;

/// <summary>Names of the pointer events of interactive display nodes.</summary>
public static class MouseEvent
{
    public const string MOUSE_DOWN = "mousedown";
    public const string MOUSE_UP = "mouseup";
    public const string MOUSE_MOVE = "mouseDrag";
    public const string DOUBLE_CLICK = "doubleClick";
}
