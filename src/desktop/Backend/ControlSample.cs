namespace Kelvane.Desktop;

/// <summary>
/// One frame's raw readings of the keyboard arrows and the first gamepad, and their mapping
/// onto the game's four controls (gas = UpArrow, reverse = DownArrow, lean back = LeftArrow,
/// lean forward = RightArrow).
/// </summary>
public struct ControlSample
{
    /// <summary>Trigger travel above which a trigger counts as pressed. Triggers rest at −1 (or 0 before first use) and read +1 fully pulled.</summary>
    public const float TriggerThreshold = 0.2f;

    public bool KeyUp, KeyDown, KeyLeft, KeyRight;
    public bool PadUp, PadDown, PadLeft, PadRight;
    public bool PadRightTriggerButton, PadLeftTriggerButton;
    public float PadRightTrigger, PadLeftTrigger;

    public readonly bool Gas => KeyUp || PadUp || PadRightTriggerButton || PadRightTrigger > TriggerThreshold;

    public readonly bool Reverse => KeyDown || PadDown || PadLeftTriggerButton || PadLeftTrigger > TriggerThreshold;

    public readonly bool LeanBack => KeyLeft || PadLeft;

    public readonly bool LeanForward => KeyRight || PadRight;

    /// <summary>
    /// Whether a key counts as held in this frame: down now, or pressed since the last poll and
    /// already up again (a tap shorter than a frame, which the key state alone never shows).
    /// </summary>
    public static bool HeldThisFrame(bool downNow, bool pressedSinceLastPoll) => downNow || pressedSinceLastPoll;
}
