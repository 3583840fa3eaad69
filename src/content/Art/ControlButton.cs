namespace Kelvane.Content.Art;

/// <summary>The four on-screen riding controls.</summary>
public enum ControlButton
{
    LeanBack,
    LeanForward,
    Reverse,
    Gas,
}
