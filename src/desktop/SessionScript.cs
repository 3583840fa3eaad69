using System.Globalization;
using Kelvane.Game.Formats;
using Kelvane.Platform;

namespace Kelvane.Desktop;

/// <summary>
/// A player's session written down, for end-to-end tests and screenshots: one step a line,
/// "#" starts a comment. Steps: <c>wait S</c> (game seconds), <c>page NAME [S]</c> (until that
/// page is shown and still; default 30 s), <c>key K</c> (press and release: Return, Escape,
/// Space, Left, Right, Up, Down, and the program's P, R, Backspace, G, V, F11, F12),
/// <c>hold K…</c> / <c>release</c> (arrow keys), <c>tap X Y</c>
/// (Flash pixels of the visible area), <c>drag X0 Y0 X1 Y1 S</c> (pressed at the first point,
/// moved to the second over S seconds, let go), <c>ride FILE</c> (a replay's controls, frame by frame),
/// <c>popup rate|thanks|recommended</c> (opens that popup on the shown page at once),
/// <c>shot FILE</c>, <c>report FILE</c>, <c>resize W H</c>, <c>quit</c>.
/// </summary>
public sealed class SessionScript
{
    public const int MaxBytes = 1 << 16;

    public sealed record Step(int Line, string Verb, string[] Args);

    public SessionScript(string file, IReadOnlyList<Step> steps)
    {
        File = file;
        Steps = steps;
    }

    public string File { get; }

    public IReadOnlyList<Step> Steps { get; }

    private static readonly Dictionary<string, int> Arity = new()
    {
        ["wait"] = 1,
        ["page"] = -1,
        ["key"] = 1,
        ["type"] = 1,
        ["text"] = -2,
        ["hold"] = -2,
        ["release"] = 0,
        ["tap"] = 2,
        ["drag"] = 5,
        ["ride"] = 1,
        ["popup"] = 1,
        ["shot"] = 1,
        ["report"] = 1,
        ["resize"] = 2,
        ["quit"] = 0,
    };

    public static readonly Dictionary<string, KeyCode> KeyNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Return"] = KeyCode.Return,
        ["Enter"] = KeyCode.Return,
        ["Escape"] = KeyCode.Escape,
        ["Esc"] = KeyCode.Escape,
        ["Space"] = KeyCode.Space,
        ["Left"] = KeyCode.LeftArrow,
        ["Right"] = KeyCode.RightArrow,
        ["Up"] = KeyCode.UpArrow,
        ["Down"] = KeyCode.DownArrow,
        ["P"] = KeyCode.P,
        ["R"] = KeyCode.R,
        ["Backspace"] = KeyCode.Backspace,
        ["G"] = KeyCode.G,
        ["V"] = KeyCode.V,
        ["F11"] = KeyCode.F11,
        ["F12"] = KeyCode.F12,
        ["PageUp"] = KeyCode.PageUp,
        ["PageDown"] = KeyCode.PageDown,
        ["Tab"] = KeyCode.PageDown,
    };

    /// <summary>Reads and checks a script; a problem throws <see cref="FileFormatException"/> naming the file, line and column.</summary>
    public static SessionScript Load(string path)
    {
        string text;
        try
        {
            // Regular files only, read up to the cap: a pipe or a device must not hang or flood the start.
            text = LocalFiles.ReadAllText(path, MaxBytes);
        }
        catch (IOException e)
        {
            throw new FileFormatException(path, e.Message);
        }
        return Parse(text, path);
    }

    public static SessionScript Parse(string text, string file)
    {
        var steps = new List<Step>();
        var r = new LineReader(text, file);
        while (r.Next())
        {
            string verb = r[0].ToLowerInvariant();
            var args = new string[r.Count - 1];
            for (int k = 0; k < args.Length; k++) args[k] = r[k + 1];
            if (!Arity.TryGetValue(verb, out int n)) throw r.Error($"unknown step '{r[0]}'");
            bool ok = n switch
            {
                -1 => args.Length is 1 or 2,
                -2 => args.Length >= 1,
                _ => args.Length == n,
            };
            if (!ok) throw r.Error($"'{verb}' takes {(n == -1 ? "a page name and an optional timeout" : n == -2 ? (verb == "text" ? "the text to type" : "one or more keys") : $"{n} argument(s)")}");
            // Typed text is the rest of the line as written, spaces and all.
            if (verb == "text") args = [r.Rest(1)];
            switch (verb)
            {
                case "wait":
                    Seconds(r, 1);
                    break;
                case "page" when args.Length == 2:
                    Seconds(r, 2);
                    break;
                case "key":
                    if (!KeyNames.ContainsKey(r[1])) throw r.Error($"unknown key '{r[1]}'");
                    break;
                case "hold":
                    for (int k = 1; k < r.Count; k++)
                        if (!KeyNames.ContainsKey(r[k]) && KeyBindings.KeyNamed(r[k]) == null) throw r.Error($"unknown key '{r[k]}'");
                    break;
                case "type":
                    if (KeyBindings.KeyNamed(r[1]) == null) throw r.Error($"'{r[1]}' is not a keyboard key name");
                    break;
                case "tap":
                    Number(r, 1, 0, 10000);
                    Number(r, 2, 0, 10000);
                    break;
                case "drag":
                    for (int k = 1; k <= 4; k++) Number(r, k, 0, 10000);
                    Seconds(r, 5);
                    break;
                case "popup":
                    if (args[0] is not ("rate" or "thanks" or "recommended")) throw r.Error("popup is rate, thanks or recommended");
                    break;
                case "resize":
                    Number(r, 1, 160, 7680);
                    Number(r, 2, 120, 4320);
                    break;
            }
            steps.Add(new Step(r.Line, verb, args));
        }
        return new SessionScript(file, steps);
    }

    /// <summary>A validated step's seconds (0 to 3600); <paramref name="where"/> is the place a message names.</summary>
    public static float Seconds(string s, string where) => Number(s, where, 0, 3600);

    /// <summary>A validated step's number from <paramref name="min"/> to <paramref name="max"/>; <paramref name="where"/> is the place a message names.</summary>
    public static float Number(string s, string where, float min, float max) =>
        TryNumber(s, min, max) ?? throw new FileFormatException(where, $"'{s}' is not a number from {min} to {max}");

    private static float? TryNumber(string s, float min, float max) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v >= min && v <= max ? v : null;

    private static void Seconds(LineReader r, int field) => Number(r, field, 0, 3600);

    private static void Number(LineReader r, int field, float min, float max)
    {
        if (TryNumber(r[field], min, max) == null) throw r.Error($"'{r[field]}' is not a number from {min} to {max}");
    }
}
