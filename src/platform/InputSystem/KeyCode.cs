namespace Kelvane.Platform;

/// <summary>
/// The keys the game knows. The program's key bindings turn the machine's keys into these,
/// and everything above the engine's input reads only them.
/// </summary>
public enum KeyCode
{
    None,
    UpArrow,
    DownArrow,
    LeftArrow,
    RightArrow,
    Space,
    Return,
    Escape,
    P,
    F11,
    F12,
    R,
    Backspace,
    G,
    V,
    /// <summary>The level select's previous pack (Page Up, a gamepad's left shoulder).</summary>
    PageUp,
    /// <summary>The level select's next pack (Page Down or Tab, a gamepad's right shoulder).</summary>
    PageDown,
}
