using Raylib_cs;

namespace Kelvane.Desktop;

/// <summary>
/// Which keyboard keys hold each of the four controls. By default both the arrow keys and
/// WASD do (W gas, S reverse, A lean back, D lean forward). Keys are named as raylib names
/// them ("W", "Up", "Space", "LeftShift", "Kp5"), case-insensitive; the digits may be given
/// as "0"-"9".
/// </summary>
public sealed class KeyBindings
{
    /// <summary>The controls in the order the settings file lists them.</summary>
    public static readonly string[] Controls = { "gas", "reverse", "lean_back", "lean_forward" };

    /// <summary>Keys the program keeps for itself: quitting, full screen, screenshots, restart, the ghost, watching, pause, the pages' keys.</summary>
    public static readonly KeyboardKey[] Reserved =
    {
        KeyboardKey.Escape, KeyboardKey.F11, KeyboardKey.F12, KeyboardKey.R, KeyboardKey.Backspace,
        KeyboardKey.G, KeyboardKey.V, KeyboardKey.P, KeyboardKey.Enter, KeyboardKey.Space, KeyboardKey.Null,
    };

    private readonly KeyboardKey[][] _keys;

    public KeyBindings(KeyboardKey[] gas, KeyboardKey[] reverse, KeyboardKey[] leanBack, KeyboardKey[] leanForward) =>
        _keys = new[] { gas, reverse, leanBack, leanForward };

    public static KeyBindings Default => new(
        new[] { KeyboardKey.Up, KeyboardKey.W },
        new[] { KeyboardKey.Down, KeyboardKey.S },
        new[] { KeyboardKey.Left, KeyboardKey.A },
        new[] { KeyboardKey.Right, KeyboardKey.D });

    /// <summary>The keys of control <paramref name="index"/> (0 gas … 3 lean forward).</summary>
    public IReadOnlyList<KeyboardKey> this[int index] => _keys[index];

    public IReadOnlyList<KeyboardKey> Gas => _keys[0];
    public IReadOnlyList<KeyboardKey> Reverse => _keys[1];
    public IReadOnlyList<KeyboardKey> LeanBack => _keys[2];
    public IReadOnlyList<KeyboardKey> LeanForward => _keys[3];

    internal void Set(int index, KeyboardKey[] keys) => _keys[index] = keys;

    /// <summary>True when any key of <paramref name="keys"/> is held.</summary>
    public static bool AnyDown(IReadOnlyList<KeyboardKey> keys)
    {
        for (int i = 0; i < keys.Count; i++)
            if (Raylib.IsKeyDown(keys[i])) return true;
        return false;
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
