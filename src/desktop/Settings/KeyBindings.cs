using Kelvane.Game.Shell;
using Kelvane.Platform;
using Raylib_cs;

namespace Kelvane.Desktop;

/// <summary>
/// Which keyboard keys give each of the game's keys (<see cref="KeyCode"/>): the four controls
/// and pause, restart, ghost and watch, chosen in the settings or on the options page (by
/// default both the arrow keys and WASD: W gas, S reverse, A lean back, D lean forward; P, R
/// or Backspace, G, V), and the program's fixed keys (<see cref="Commands"/>). Every key
/// reaches the game only so: the window's input reads these keys and sends the engine their
/// codes. Keys are named as raylib names them ("W", "Up", "Space", "LeftShift", "Kp5"),
/// case-insensitive; the digits may be given as "0"-"9".
/// </summary>
public sealed class KeyBindings
{
    /// <summary>
    /// The bindable keys in the order the settings file lists them: the four riding controls,
    /// then pause, riding again, the ghost switch and watching a best run.
    /// </summary>
    public static readonly string[] Controls = { "gas", "reverse", "lean_back", "lean_forward", "pause", "restart", "toggle_ghost", "watch" };

    /// <summary>How many of <see cref="Controls"/> are riding controls (the rest are commands).</summary>
    public const int RidingControls = 4;

    /// <summary>The engine's key each of <see cref="Controls"/> gives, as the physics and the pages read it.</summary>
    public static readonly KeyCode[] ControlCodes =
    {
        KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.P, KeyCode.R, KeyCode.G, KeyCode.V,
    };

    /// <summary>
    /// The program's fixed keys and the code each gives: the pages' Enter, Space and Esc, full
    /// screen (F11) and a screenshot (F12).
    /// </summary>
    public static readonly (KeyCode Code, KeyboardKey[] Keys)[] Commands =
    {
        (KeyCode.Return, new[] { KeyboardKey.Enter, KeyboardKey.KpEnter }),
        (KeyCode.Space, new[] { KeyboardKey.Space }),
        (KeyCode.Escape, new[] { KeyboardKey.Escape }),
        (KeyCode.F11, new[] { KeyboardKey.F11 }),
        (KeyCode.F12, new[] { KeyboardKey.F12 }),
        (KeyCode.PageUp, new[] { KeyboardKey.PageUp }),
        (KeyCode.PageDown, new[] { KeyboardKey.PageDown, KeyboardKey.Tab }),
    };

    /// <summary>
    /// Keys the program keeps for itself: quitting and going back, full screen, screenshots, the
    /// pages' Enter and Space. The options page's list names them; the file reader refuses the same.
    /// </summary>
    public static readonly KeyboardKey[] Reserved =
        [.. PlayerSettings.Reserved.Select(name => KeyNamed(name) ?? throw new InvalidOperationException($"'{name}' names no key")), KeyboardKey.Null];

    private readonly KeyboardKey[][] _keys;

    /// <summary>The keys of each of <see cref="Controls"/>, in that order.</summary>
    public KeyBindings(params KeyboardKey[][] keys)
    {
        if (keys.Length != Controls.Length) throw new ArgumentException($"{Controls.Length} bindings expected, not {keys.Length}", nameof(keys));
        _keys = keys;
    }

    public static KeyBindings Default => new(
        new[] { KeyboardKey.Up, KeyboardKey.W },
        new[] { KeyboardKey.Down, KeyboardKey.S },
        new[] { KeyboardKey.Left, KeyboardKey.A },
        new[] { KeyboardKey.Right, KeyboardKey.D },
        new[] { KeyboardKey.P },
        new[] { KeyboardKey.R, KeyboardKey.Backspace },
        new[] { KeyboardKey.G },
        new[] { KeyboardKey.V });

    /// <summary>The keys of binding <paramref name="index"/> (0 gas … 3 lean forward, 4 pause … 7 watch).</summary>
    public IReadOnlyList<KeyboardKey> this[int index] => _keys[index];

    public IReadOnlyList<KeyboardKey> Gas => _keys[0];
    public IReadOnlyList<KeyboardKey> Reverse => _keys[1];
    public IReadOnlyList<KeyboardKey> LeanBack => _keys[2];
    public IReadOnlyList<KeyboardKey> LeanForward => _keys[3];

    internal void Set(int index, KeyboardKey[] keys) => _keys[index] = keys;

    /// <summary>The game's keys a keyboard key gives now: the controls it is bound to and the program's command it is.</summary>
    public List<KeyCode> CodesOf(KeyboardKey key)
    {
        var codes = new List<KeyCode>();
        for (int i = 0; i < _keys.Length; i++)
            if (Array.IndexOf(_keys[i], key) >= 0 && !codes.Contains(ControlCodes[i])) codes.Add(ControlCodes[i]);
        foreach (var (code, keys) in Commands)
            if (Array.IndexOf(keys, key) >= 0) codes.Add(code);
        return codes;
    }

    /// <summary>A key by its name, or null.</summary>
    public static KeyboardKey? KeyNamed(string name)
    {
        if (name.Length == 1 && name[0] is >= '0' and <= '9') return KeyboardKey.Zero + (name[0] - '0');
        // Enum parsing also takes numbers ("87"); only names are names here.
        if (name.Length == 0 || !char.IsLetter(name[0])) return null;
        return Enum.TryParse<KeyboardKey>(name, ignoreCase: true, out var key) && Enum.IsDefined(key) && key != KeyboardKey.Null ? key : null;
    }

    /// <summary>The name a key is written with in the settings file.</summary>
    public static string NameOf(KeyboardKey key) =>
        key is >= KeyboardKey.Zero and <= KeyboardKey.Nine ? ((char)('0' + (key - KeyboardKey.Zero))).ToString() : key.ToString();
}
