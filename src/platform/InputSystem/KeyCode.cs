/*
 * Names the keys whose held and just-pressed states Input tracks.
 */
namespace Kelvane.Platform;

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
}
