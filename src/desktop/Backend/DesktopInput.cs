using System.Numerics;
using Kelvane.Platform;
using Raylib_cs;

namespace Kelvane.Desktop;

/// <summary>
/// Turns the window's mouse, touch, keyboard and gamepad state into the engine's injected
/// input, once per frame: the pointer in the engine's screen pixels (origin bottom-left,
/// through the letterbox), the four controls as arrow keys (sent on change only), Enter, Space
/// and Esc as keys for the pages, and the window's close button (or Esc, while
/// <see cref="EscapeQuits"/>) as <see cref="QuitRequested"/>.
/// </summary>
public sealed class DesktopInput
{
    private bool _pointerHeld;
    private bool _gas, _reverse, _back, _forward;
    private bool _enter, _space, _escape;

    public bool QuitRequested { get; private set; }

    /// <summary>One of the four controls came on from the keyboard or a gamepad in the last poll.</summary>
    public bool ControlPressed { get; private set; }

    /// <summary>The mouse moved over the window in the last poll.</summary>
    public bool MouseMovedOverWindow { get; private set; }

    /// <summary>A lone ride leaves on Esc; the game's pages take Esc as "back" and quit from the menu themselves.</summary>
    public bool EscapeQuits { get; set; } = true;

    /// <summary>The keyboard keys of the four controls.</summary>
    public KeyBindings Keys { get; init; } = KeyBindings.Default;

    private IReadOnlyList<KeyboardKey> _pressed = [];

    /// <summary>
    /// Reads this frame's input. <paramref name="pressed"/> is every key that went down since
    /// the last poll (raylib's queue): a key in it that is already up again was a tap shorter
    /// than a frame, and is held for this one frame so it counts once.
    /// </summary>
    public void Poll(in Letterbox box, IReadOnlyList<KeyboardKey>? pressed = null)
    {
        _pressed = pressed ?? [];
        if ((EscapeQuits && Raylib.IsKeyPressed(KeyboardKey.Escape)) || Raylib.WindowShouldClose()) QuitRequested = true;
        var delta = Raylib.GetMouseDelta();
        MouseMovedOverWindow = Raylib.IsCursorOnScreen() && delta.X * delta.X + delta.Y * delta.Y >= 4f;
        bool before = _gas || _reverse || _back || _forward;
        PollPointer(box);
        PollControls();
        ControlPressed = !before && (_gas || _reverse || _back || _forward);
        Apply(ref _enter, Seen(KeyboardKey.Enter) || Seen(KeyboardKey.KpEnter), KeyCode.Return);
        Apply(ref _space, Seen(KeyboardKey.Space), KeyCode.Space);
        Apply(ref _escape, Seen(KeyboardKey.Escape), KeyCode.Escape);
    }

    private bool Seen(KeyboardKey key) => ControlSample.HeldThisFrame(Raylib.IsKeyDown(key), Contains(_pressed, key));

    private bool AnySeen(IReadOnlyList<KeyboardKey> keys)
    {
        foreach (var k in keys)
            if (Seen(k)) return true;
        return false;
    }

    private static bool Contains(IReadOnlyList<KeyboardKey> keys, KeyboardKey key)
    {
        for (int i = 0; i < keys.Count; i++)
            if (keys[i] == key) return true;
        return false;
    }

    private void PollPointer(in Letterbox box)
    {
        bool touch = Raylib.GetTouchPointCount() > 0;
        var window = touch ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        bool held = touch || Raylib.IsMouseButtonDown(MouseButton.Left);
        var screen = box.WindowToEngineClamped(window);
        if (held && !_pointerHeld)
        {
            // A press that starts on a letterbox bar is not a tap on the game.
            if (!box.Contains(window))
            {
                Input.InjectPointerMove(screen.X, screen.Y);
                return;
            }
            _pointerHeld = true;
            Input.InjectPointerDown(screen.X, screen.Y);
        }
        else if (!held && _pointerHeld)
        {
            _pointerHeld = false;
            Input.InjectPointerUp(screen.X, screen.Y);
        }
        else
        {
            Input.InjectPointerMove(screen.X, screen.Y);
        }
    }

    private void PollControls()
    {
        var s = new ControlSample
        {
            KeyUp = AnySeen(Keys.Gas),
            KeyDown = AnySeen(Keys.Reverse),
            KeyLeft = AnySeen(Keys.LeanBack),
            KeyRight = AnySeen(Keys.LeanForward),
        };
        const int pad = 0;
        if (Raylib.IsGamepadAvailable(pad))
        {
            s.PadUp = Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp);
            s.PadDown = Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown);
            s.PadLeft = Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft);
            s.PadRight = Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight);
            s.PadRightTriggerButton = Raylib.IsGamepadButtonDown(pad, GamepadButton.RightTrigger2);
            s.PadLeftTriggerButton = Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftTrigger2);
            s.PadRightTrigger = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger);
            s.PadLeftTrigger = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger);
        }
        Apply(ref _gas, s.Gas, KeyCode.UpArrow);
        Apply(ref _reverse, s.Reverse, KeyCode.DownArrow);
        Apply(ref _back, s.LeanBack, KeyCode.LeftArrow);
        Apply(ref _forward, s.LeanForward, KeyCode.RightArrow);
    }

    private static void Apply(ref bool state, bool now, KeyCode key)
    {
        if (state == now) return;
        state = now;
        Input.InjectKey(key, now);
    }

    /// <summary>Releases everything held, e.g. when the engine is replaced under a running window.</summary>
    public void ReleaseAll()
    {
        if (_pointerHeld) Input.InjectPointerUp();
        _pointerHeld = false;
        Apply(ref _gas, false, KeyCode.UpArrow);
        Apply(ref _reverse, false, KeyCode.DownArrow);
        Apply(ref _back, false, KeyCode.LeftArrow);
        Apply(ref _forward, false, KeyCode.RightArrow);
        Apply(ref _enter, false, KeyCode.Return);
        Apply(ref _space, false, KeyCode.Space);
        Apply(ref _escape, false, KeyCode.Escape);
    }
}
