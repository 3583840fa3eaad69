using System.Globalization;
using System.Text;
using Kelvane.Game.Formats;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Desktop;

/// <summary>
/// The player's settings, kept in a text file in the user's config folder
/// (<see cref="DefaultPath"/>; beside the data with <c>--data-dir</c>): key bindings, music
/// and effects volume, full screen and the ghost. One <c>name = value</c> a line, <c>#</c>
/// starts a comment. A line that names no setting or holds a bad value is reported (file,
/// line, what is wrong, what is kept) and that setting keeps its default; the others still
/// apply. The file is rewritten whole (atomically) when the game changes a setting (F11, G).
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.ini";

    public KeyBindings Keys { get; private set; } = KeyBindings.Default;

    /// <summary>Music volume in per cent of the game's mix (0-100).</summary>
    public int MusicVolume { get; set; } = 100;

    /// <summary>Effects volume in per cent (0-100).</summary>
    public int EffectsVolume { get; set; } = 100;

    public bool Fullscreen { get; set; }

    /// <summary>Whether the ghost of the level's best run rides along.</summary>
    public bool Ghost { get; set; } = true;

    /// <summary>The window's size chosen on the options page, or null for the command line's (800 × 480 unless given).</summary>
    public (int Width, int Height)? Window { get; set; }

    /// <summary>Whether the first-ride strip and the levels' hints show on a player's first rides.</summary>
    public bool Hints { get; set; } = true;

    /// <summary>Told when the window enters or leaves full screen (F11), after the file has it.</summary>
    internal Action<bool>? FullscreenChanged { get; private set; }

    /// <summary>Where the file is read from and written to.</summary>
    public string? Path { get; private set; }

    /// <summary>
    /// The settings file: $XDG_CONFIG_HOME/TrialRidge (else ~/.config/TrialRidge) on Linux,
    /// the roaming application data folder elsewhere; with <c>--data-dir</c> the data folder.
    /// </summary>
    public static string DefaultPath(bool dataDirGiven)
    {
        if (dataDirGiven) return System.IO.Path.Combine(DataFolder.Path, FileName);
        string root;
        if (OperatingSystem.IsLinux())
        {
            root = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } x && System.IO.Path.IsPathRooted(x)
                ? x
                : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }
        else
        {
            root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        }
        return System.IO.Path.Combine(root, DataFolder.AppFolderName, FileName);
    }

    /// <summary>
    /// Reads the file at <paramref name="path"/> (a missing file gives the defaults); every
    /// problem is one line in <paramref name="problems"/>.
    /// </summary>
    public static GameSettings Load(string path, List<string> problems)
    {
        string text = "";
        if (File.Exists(path) || Directory.Exists(path))
        {
            try
            {
                text = LocalFiles.ReadAllText(path, 64 * 1024);
            }
            catch (IOException e)
            {
                problems.Add($"{System.IO.Path.GetFileName(path)}: cannot read {path}: {e.Message}; using the default settings");
            }
        }
        var settings = Parse(text, System.IO.Path.GetFileName(path), problems);
        settings.Path = path;
        return settings;
    }

    public static GameSettings Parse(string text, string fileName, List<string> problems)
    {
        var s = new GameSettings();
        var seen = new HashSet<string>();
        var bindings = new List<(int, Raylib_cs.KeyboardKey[], string)>();
        var r = new LineReader(text, fileName);
        // A line with a character the reader refuses is reported and skipped; its setting keeps its default.
        while (r.Next(e => problems.Add(e.Message)))
        {
            string line = r.Content;
            string where = FileFormatException.Locate(fileName, r.Line, 0);
            int eq = line.IndexOf('=');
            if (eq <= 0)
            {
                problems.Add($"{where}: expected 'name = value', found '{Shown(line)}'");
                continue;
            }
            string name = line[..eq].Trim().ToLowerInvariant();
            string value = line[(eq + 1)..].Trim();
            if (!seen.Add(name))
            {
                problems.Add($"{where}: '{Shown(name)}' given twice; the first stays");
                continue;
            }
            int control = Array.IndexOf(KeyBindings.Controls, name);
            if (control >= 0)
            {
                if (ParseKeys(name, value, where, problems) is { } keys) bindings.Add((control, keys, where));
                continue;
            }
            switch (name)
            {
                case "music_volume":
                    s.MusicVolume = Percent(value, name, s.MusicVolume, where, problems);
                    break;
                case "effects_volume":
                    s.EffectsVolume = Percent(value, name, s.EffectsVolume, where, problems);
                    break;
                case "fullscreen":
                    s.Fullscreen = OnOff(value, name, s.Fullscreen, where, problems);
                    break;
                case "ghost":
                    s.Ghost = OnOff(value, name, s.Ghost, where, problems);
                    break;
                case "hints":
                    s.Hints = OnOff(value, name, s.Hints, where, problems);
                    break;
                case "window":
                    s.Window = WindowSize(value, s.Window, where, problems);
                    break;
                default:
                    problems.Add($"{where}: unknown setting '{Shown(name)}' (known: {string.Join(", ", KeyBindings.Controls)}, music_volume, effects_volume, fullscreen, ghost, hints, window)");
                    break;
            }
        }
        s.ApplyKeys(bindings, problems);
        return s;
    }

    private static Raylib_cs.KeyboardKey[]? ParseKeys(string name, string value, string where, List<string> problems)
    {
        var keys = new List<Raylib_cs.KeyboardKey>();
        string keeping = Describe(KeyBindings.Default[Array.IndexOf(KeyBindings.Controls, name)]);
        foreach (var word in value.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            var key = KeyBindings.KeyNamed(word);
            string? why = key == null ? $"'{Shown(word)}' is not a key name"
                : Array.IndexOf(KeyBindings.Reserved, key.Value) >= 0 ? $"{word} is kept for the game's own use"
                : keys.Contains(key.Value) ? $"{word} is given twice"
                : null;
            if (why != null)
            {
                problems.Add($"{where}: {name}: {why}; keeping {keeping}");
                return null;
            }
            keys.Add(key!.Value);
        }
        if (keys.Count > 0) return keys.ToArray();
        problems.Add($"{where}: {name} needs at least one key; keeping {keeping}");
        return null;
    }

    /// <summary>
    /// Applies the bindings the file gave: a binding that shares a key with an earlier one is
    /// refused; a control left at its default loses the default keys another control took.
    /// </summary>
    private void ApplyKeys(List<(int Control, Raylib_cs.KeyboardKey[] Keys, string Where)> given, List<string> problems)
    {
        var taken = new Dictionary<Raylib_cs.KeyboardKey, int>();
        var set = new bool[KeyBindings.Controls.Length];
        foreach (var (control, keys, where) in given)
        {
            string name = KeyBindings.Controls[control];
            int clash = Array.FindIndex(keys, k => taken.ContainsKey(k));
            if (clash >= 0)
            {
                problems.Add($"{where}: {name}: {KeyBindings.NameOf(keys[clash])} already holds {KeyBindings.Controls[taken[keys[clash]]]}; keeping {Describe(KeyBindings.Default[control])}");
                continue;
            }
            foreach (var k in keys) taken[k] = control;
            Keys.Set(control, keys);
            set[control] = true;
        }
        for (int i = 0; i < set.Length; i++)
        {
            if (set[i]) continue;
            var left = KeyBindings.Default[i].Where(k => !taken.TryGetValue(k, out int c) || c == i).ToArray();
            foreach (var k in left) taken.TryAdd(k, i);
            Keys.Set(i, left);
            if (left.Length == 0) problems.Add($"{KeyBindings.Controls[i]}: every default key was given to another control; it has no key now");
        }
    }

    private static string Describe(IReadOnlyList<Raylib_cs.KeyboardKey> keys) => string.Join(" ", keys.Select(KeyBindings.NameOf));

    private static int Percent(string value, string name, int keep, string where, List<string> problems)
    {
        if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v <= 100) return v;
        problems.Add($"{where}: {name} must be a whole number from 0 to 100, not '{Shown(value)}'; keeping {keep}");
        return keep;
    }

    private static (int, int)? WindowSize(string value, (int, int)? keep, string where, List<string> problems)
    {
        int x = value.IndexOf('x');
        if (x > 0
            && int.TryParse(value[..x], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(value[(x + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= Cli.GameOptions.MinWidth and <= Cli.GameOptions.MaxWidth
            && h is >= Cli.GameOptions.MinHeight and <= Cli.GameOptions.MaxHeight)
            return (w, h);
        problems.Add($"{where}: window must be WIDTHxHEIGHT ({Cli.GameOptions.MinWidth}-{Cli.GameOptions.MaxWidth} by {Cli.GameOptions.MinHeight}-{Cli.GameOptions.MaxHeight}), not '{Shown(value)}'; keeping {(keep is var (kw, kh) ? $"{kw}x{kh}" : "the command line's")}");
        return keep;
    }

    private static bool OnOff(string value, string name, bool keep, string where, List<string> problems)
    {
        switch (value.ToLowerInvariant())
        {
            case "on" or "true" or "yes" or "1": return true;
            case "off" or "false" or "no" or "0": return false;
        }
        problems.Add($"{where}: {name} must be on or off, not '{Shown(value)}'; keeping {(keep ? "on" : "off")}");
        return keep;
    }

    // What the file said, with control characters shown as escapes and long values cut.
    private static string Shown(string s)
    {
        var sb = new StringBuilder();
        foreach (char c in s.Length > 40 ? s[..40] + "…" : s)
            sb.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString());
        return sb.ToString();
    }

    /// <summary>The scene's volumes from these settings (the music volume scales the mix's designed level).</summary>
    public Kelvane.Content.Scene.GameSceneOptions SceneOptions(bool keepRuns) => new()
    {
        MusicVolume = Kelvane.Content.Sound.SoundMix.MusicVolume * MusicVolume / 100f,
        EffectsVolume = EffectsVolume / 100f,
        KeepRuns = keepRuns,
        Packs = keepRuns,
        Online = keepRuns,
        Ghost = Ghost,
        Hints = Hints,
        ControlKeys = () => Enumerable.Range(0, KeyBindings.Controls.Length).Select(i => string.Join("  ", Keys[i].Select(KeyBindings.NameOf))).ToArray(),
    };

    /// <summary>
    /// Hands these settings to the scene's <see cref="PlayerSettings"/> (what the options page
    /// changes) and takes every change back at once: the keys into the bindings the window's
    /// input reads, the rest into the file, written whole. Full screen and the window size are
    /// the window's to apply.
    /// </summary>
    public void Connect(Kelvane.Content.Scene.ShellScene shell, RaylibBackend backend, IReadOnlyList<string>? refused)
    {
        var options = shell.Stage.Settings;
        options.IsKey = name => KeyBindings.KeyNamed(name) != null;
        options.MusicLevel = Kelvane.Content.Sound.SoundMix.MusicVolume;
        options.Music = shell.Stage.Music;
        options.Effects = shell.Stage.Sound;
        options.RideSounds = shell.Extras?.Sounds;
        options.GhostRider = shell.Extras?.Ghost;
        options.BestRuns = shell.Extras?.Runs;
        options.Packs = shell.Stage.Packs;
        options.Refused = refused ?? [];
        var keys = new List<IReadOnlyList<string>>();
        for (int i = 0; i < KeyBindings.Controls.Length; i++) keys.Add(Keys[i].Select(KeyBindings.NameOf).ToList());
        options.Load(keys, MusicVolume, EffectsVolume, Ghost, backend.Fullscreen, backend.WindowWidth, backend.WindowHeight);
        options.ApplyFullscreen = on =>
        {
            if (backend.Fullscreen != on) backend.ToggleFullscreen();
        };
        options.ApplyWindowSize = backend.SetWindowSize;
        FullscreenChanged = options.FullscreenChangedElsewhere;
        options.Changed += () =>
        {
            for (int i = 0; i < KeyBindings.Controls.Length; i++)
                Keys.Set(i, options.KeysOf(i).Select(n => KeyBindings.KeyNamed(n)).OfType<Raylib_cs.KeyboardKey>().ToArray());
            MusicVolume = options.MusicVolume;
            EffectsVolume = options.EffectsVolume;
            Ghost = options.Ghost;
            Fullscreen = options.Fullscreen;
            if (options.WindowSize >= 0) Window = PlayerSettings.WindowSizes[options.WindowSize];
            Save();
        };
    }

    /// <summary>G: the ghost on or off, remembered in the file; answers whether it is on now.</summary>
    public bool ToggleGhost(Kelvane.Content.Scene.ShellScene scene)
    {
        Ghost = !Ghost;
        if (scene.Extras != null) scene.Extras.Ghost.Enabled = Ghost;
        scene.Stage.Settings.GhostChangedElsewhere(Ghost);
        Log.Info($"ghost {(Ghost ? "on" : "off")}");
        Save();
        return Ghost;
    }

    /// <summary>
    /// Takes the values given on the command line; true when one changed what the file says
    /// (the caller saves them, so they are kept).
    /// </summary>
    public bool Apply(int? musicVolume, int? effectsVolume, bool? ghost)
    {
        bool changed = false;
        if (musicVolume is int m && m != MusicVolume) { MusicVolume = m; changed = true; }
        if (effectsVolume is int e && e != EffectsVolume) { EffectsVolume = e; changed = true; }
        if (ghost is bool g && g != Ghost) { Ghost = g; changed = true; }
        return changed;
    }

    public string ToText()
    {
        var sb = new StringBuilder();
        sb.Append("# Trial Ridge settings (README: Settings). One 'name = value' a line.\n");
        sb.Append("# Keys: raylib's key names (A-Z, 0-9, Up, Down, Left, Right, LeftShift, Kp5, ...), several apart by spaces.\n");
        for (int i = 0; i < KeyBindings.Controls.Length; i++)
            sb.Append(CultureInfo.InvariantCulture, $"{KeyBindings.Controls[i]} = {Describe(Keys[i])}\n");
        sb.Append("# Volumes in per cent, 0-100.\n");
        sb.Append(CultureInfo.InvariantCulture, $"music_volume = {MusicVolume}\n");
        sb.Append(CultureInfo.InvariantCulture, $"effects_volume = {EffectsVolume}\n");
        sb.Append("# on or off; F11 and G change them in the game.\n");
        sb.Append(CultureInfo.InvariantCulture, $"fullscreen = {(Fullscreen ? "on" : "off")}\n");
        sb.Append(CultureInfo.InvariantCulture, $"ghost = {(Ghost ? "on" : "off")}\n");
        sb.Append("# The first ride's controls strip and the levels' hints on your first rides of each.\n");
        sb.Append(CultureInfo.InvariantCulture, $"hints = {(Hints ? "on" : "off")}\n");
        sb.Append("# The window's size, WIDTHxHEIGHT, as the options page chose it (--width and --height win).\n");
        sb.Append(Window is var (w, h) ? FormattableString.Invariant($"window = {w}x{h}\n") : "# window = 800x480\n");
        return sb.ToString();
    }

    /// <summary>
    /// On a first start, when nothing is at <see cref="Path"/> yet, writes the settings there
    /// with their comments, so a player finds every setting and its default in the file to
    /// edit; a file (or anything else) already there is left alone. True when it wrote one.
    /// </summary>
    public bool WriteIfMissing()
    {
        if (Path == null || File.Exists(Path) || Directory.Exists(Path)) return false;
        return Save();
    }

    /// <summary>Writes the settings back to <see cref="Path"/>, complete or not at all; false (logged) when that fails.</summary>
    public bool Save()
    {
        if (Path == null) return false;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
            AtomicFile.WriteText(Path, ToText());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"GameSettings: cannot write {Path}: {e.Message}");
            return false;
        }
    }
}
