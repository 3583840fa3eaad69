using System.Numerics;
using Kelvane.Platform;
using Raylib_cs;

namespace Kelvane.Desktop;

/// <summary>
/// Turns the window's mouse, touch, keyboard and gamepad state into the engine's injected
/// input, once per frame: the pointer in the engine's screen pixels (origin bottom-left,
/// through the letterbox), and every key the game knows by its <see cref="KeyCode"/> through
/// the <see cref="KeyBindings"/>: the four controls as arrow keys (keyboard or gamepad), the
/// program's own keys (Enter, Space, Esc, P or the gamepad's start button, R, Backspace, G,
/// V, F11, F12), each sent on change only. This is the only place the keyboard is read; the
/// window's close button (or Esc, while <see cref="EscapeQuits"/>) is <see cref="QuitRequested"/>.
/// </summary>
public sealed class DesktopInput
{
    private const int Pad = 0;

    private readonly ClickMerge _clicks = new();
    private readonly List<ButtonEdge> _told = new();
    private bool _gas, _reverse, _back, _forward;
    private readonly bool[] _commands = new bool[KeyBindings.Commands.Length];
    private readonly bool[] _bound = new bool[KeyBindings.Controls.Length - KeyBindings.RidingControls];

    public bool QuitRequested { get; private set; }

    /// <summary>One of the four controls came on from the keyboard or a gamepad in the last poll.</summary>
    public bool ControlPressed { get; private set; }

    /// <summary>A key other than F11 and F12 went down in the last poll.</summary>
    public bool KeyPressed { get; private set; }

    /// <summary>The mouse moved over the window in the last poll.</summary>
    public bool MouseMovedOverWindow { get; private set; }

    /// <summary>A lone ride leaves on Esc; the game's pages take Esc as "back" and quit from the menu themselves.</summary>
    public bool EscapeQuits { get; set; } = true;

    /// <summary>The keyboard keys of the four controls.</summary>
    public KeyBindings Keys { get; init; } = KeyBindings.Default;

    private IReadOnlyList<KeyboardKey> _pressed = [];

    // raylib's character queue holds a handful; a stuck key cannot make a frame loop for ever.
    private const int MaxCharsPerFrame = 64;

    /// <summary>
    /// Reads this frame's input. <paramref name="pressed"/> is every key that went down since
    /// the last poll (raylib's queue, drained once by the backend): a key in it that is already
    /// up again was a tap shorter than a frame, and is held for this one frame so it counts once.
    /// <paramref name="clicks"/> is the left button's presses and releases queued since the last
    /// poll (<see cref="X11ButtonQueue"/>), when the system gives them: with them a click shorter
    /// than a frame counts once too (<see cref="ClickMerge"/>).
    /// </summary>
    public void Poll(in Letterbox box, IReadOnlyList<KeyboardKey>? pressed = null, IReadOnlyList<ButtonEdge>? clicks = null)
    {
        _pressed = pressed ?? [];
        // By name as well, for a page that captures a new key binding.
        for (int i = 0; i < _pressed.Count; i++) Input.InjectKeyName(KeyBindings.NameOf(_pressed[i]));
        // And as the characters they type, with the keyboard's layout, for a text field.
        for (int c = Raylib.GetCharPressed(), n = 0; c > 0 && n < MaxCharsPerFrame; c = Raylib.GetCharPressed(), n++)
            if (c <= 0x10FFFF && c is < 0xD800 or > 0xDFFF) Input.InjectText(char.ConvertFromUtf32(c));
        if ((EscapeQuits && Raylib.IsKeyPressed(KeyboardKey.Escape)) || Raylib.WindowShouldClose()) QuitRequested = true;
        var delta = Raylib.GetMouseDelta();
        MouseMovedOverWindow = Raylib.IsCursorOnScreen() && delta.X * delta.X + delta.Y * delta.Y >= 4f;
        bool before = _gas || _reverse || _back || _forward;
        PollPointer(box, clicks ?? []);
        PollControls();
        ControlPressed = !before && (_gas || _reverse || _back || _forward);
        PollCommands();
    }

    private void PollCommands()
    {
        bool other = false;
        for (int i = 0; i < _pressed.Count; i++)
            if (_pressed[i] is not (KeyboardKey.F11 or KeyboardKey.F12)) other = true;
        KeyPressed = other;
        var commands = KeyBindings.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            var (code, keys) = commands[i];
            if (code == KeyCode.F12)
            {
                // F12 is only ever seen going down (the backend keeps raylib from taking it): a tap.
                if (Contains(_pressed, KeyboardKey.F12))
                {
                    Input.InjectKey(code, true);
                    Input.InjectKey(code, false);
                }
                continue;
            }
            Apply(ref _commands[i], AnySeen(keys) || PadGives(code), code);
        }
        for (int i = 0; i < _bound.Length; i++)
        {
            int binding = KeyBindings.RidingControls + i;
            var code = KeyBindings.ControlCodes[binding];
            bool down = AnySeen(Keys[binding]) || PadGives(code);
            Apply(ref _bound[i], down, code);
        }
    }

    // The pages' keys on a gamepad: start pauses, A presses what Enter does, B goes back as Esc,
    // the shoulder buttons change the level select's pack.
    private static bool PadGives(KeyCode code)
    {
        var button = code switch
        {
            KeyCode.P => GamepadButton.MiddleRight,
            KeyCode.Return => GamepadButton.RightFaceDown,
            KeyCode.Escape => GamepadButton.RightFaceRight,
            KeyCode.PageUp => GamepadButton.LeftTrigger1,
            KeyCode.PageDown => GamepadButton.RightTrigger1,
            _ => GamepadButton.Unknown,
        };
        return button != GamepadButton.Unknown && Raylib.IsGamepadAvailable(Pad) && Raylib.IsGamepadButtonDown(Pad, button);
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

    private void PollPointer(in Letterbox box, IReadOnlyList<ButtonEdge> clicks)
    {
        bool touch = Raylib.GetTouchPointCount() > 0;
        var window = touch ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        bool down = touch || Raylib.IsMouseButtonDown(MouseButton.Left);
        var screen = box.WindowToEngineClamped(window);
        // A press that starts on a letterbox bar is not a tap on the game.
        _clicks.Step(down, clicks, box.Contains(window), touch || Raylib.IsCursorOnScreen(), _told);
        if (_told.Count == 0) Input.InjectPointerMove(screen.X, screen.Y);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) Input.InjectScroll(wheel);
        foreach (var edge in _told)
        {
            if (edge == ButtonEdge.Press) Input.InjectPointerDown(screen.X, screen.Y);
            else Input.InjectPointerUp(screen.X, screen.Y);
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
        if (Raylib.IsGamepadAvailable(Pad))
        {
            s.PadUp = Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftFaceUp);
            s.PadDown = Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftFaceDown);
            s.PadLeft = Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftFaceLeft);
            s.PadRight = Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftFaceRight);
            s.PadRightTriggerButton = Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightTrigger2);
            s.PadLeftTriggerButton = Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftTrigger2);
            s.PadRightTrigger = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger);
            s.PadLeftTrigger = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger);
        }
        var codes = KeyBindings.ControlCodes;
        Apply(ref _gas, s.Gas, codes[0]);
        Apply(ref _reverse, s.Reverse, codes[1]);
        Apply(ref _back, s.LeanBack, codes[2]);
        Apply(ref _forward, s.LeanForward, codes[3]);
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
        if (_clicks.Held) Input.InjectPointerUp();
        _clicks.Forget();
        var codes = KeyBindings.ControlCodes;
        Apply(ref _gas, false, codes[0]);
        Apply(ref _reverse, false, codes[1]);
        Apply(ref _back, false, codes[2]);
        Apply(ref _forward, false, codes[3]);
        for (int i = 0; i < _commands.Length; i++) Apply(ref _commands[i], false, KeyBindings.Commands[i].Code);
        for (int i = 0; i < _bound.Length; i++) Apply(ref _bound[i], false, KeyBindings.ControlCodes[KeyBindings.RidingControls + i]);
    }
}
