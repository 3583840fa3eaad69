using Kelvane.Game.Ride;
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Game.Shell;

/// <summary>
/// What the options page changes, and the rules it changes it by, kept apart from the window
/// so they are tested headless: the keys of the four controls (with the clash rules), the music
/// and effects volumes (applied to the stage's players and the ride sounds at once), the ghost,
/// full screen and the window size, and the reset of the progress. Every change is handed to
/// <see cref="Changed"/> at once (the program writes its settings file); full screen and the
/// window size are the program's to apply (<see cref="ApplyFullscreen"/>, <see cref="ApplyWindowSize"/>).
/// </summary>
public sealed class PlayerSettings
{
    /// <summary>The bindable actions as the settings file and the page name them.</summary>
    public static readonly string[] Actions = ["gas", "reverse", "lean_back", "lean_forward", "pause", "restart", "toggle_ghost", "watch"];

    /// <summary>What the page shows for each action.</summary>
    public static readonly string[] ActionTitles = ["Gas", "Reverse", "Lean back", "Lean forward", "Pause", "Restart", "Switch ghost", "Watch run"];

    /// <summary>The default keys of each action: the arrows and WASD.</summary>
    public static readonly string[][] DefaultKeys = [["Up", "W"], ["Down", "S"], ["Left", "A"], ["Right", "D"], ["P"], ["R", "Backspace"], ["G"], ["V"]];

    /// <summary>Keys the program keeps for itself (the pages' Esc, Enter and Space, full screen, screenshots).</summary>
    public static readonly string[] Reserved = ["Escape", "F11", "F12", "Enter", "KpEnter", "Space"];

    /// <summary>The window sizes offered, in window pixels.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(800, 480), (1280, 720), (1600, 960), (1920, 1080)];

    private readonly List<string>[] _keys = new List<string>[Actions.Length];
    private int _music = 100, _effects = 100;

    public PlayerSettings()
    {
        for (int i = 0; i < _keys.Length; i++) _keys[i] = new List<string>(DefaultKeys[i]);
    }

    /// <summary>Whether a name is a key the window's keyboard has; null takes every name.</summary>
    public Func<string, bool>? IsKey { get; set; }

    /// <summary>The music player's level at 100 %.</summary>
    public float MusicLevel { get; set; } = 1f;

    /// <summary>The players the volumes reach, and the ghost the switch reaches; any may be missing (a bare scene).</summary>
    public SoundBase? Music { get; set; }

    public SoundBase? Effects { get; set; }

    public RideSounds? RideSounds { get; set; }

    public GhostRider? GhostRider { get; set; }

    /// <summary>The best runs the reset forgets; null when rides are not kept.</summary>
    public BestRuns? BestRuns { get; set; }

    /// <summary>The level packs whose times and best runs the reset forgets too; null without packs.</summary>
    public LevelPacks? Packs { get; set; }

    /// <summary>Told after every change, so it is written at once.</summary>
    public event Action? Changed;

    public Action<bool>? ApplyFullscreen { get; set; }

    public Action<int, int>? ApplyWindowSize { get; set; }

    /// <summary>Lines of the settings file that were refused when it was read, shown on the page.</summary>
    public IReadOnlyList<string> Refused { get; set; } = [];

    public IReadOnlyList<string> KeysOf(int action) => _keys[action];

    /// <summary>Music volume in per cent; setting it reaches the music player at once.</summary>
    public int MusicVolume
    {
        get => _music;
        set
        {
            _music = Math.Clamp(value, 0, 100);
            ApplyVolumes();
        }
    }

    /// <summary>Effects volume in per cent; setting it reaches the effects player and the ride sounds at once.</summary>
    public int EffectsVolume
    {
        get => _effects;
        set
        {
            _effects = Math.Clamp(value, 0, 100);
            ApplyVolumes();
        }
    }

    public bool Ghost { get; private set; } = true;

    public bool Fullscreen { get; private set; }

    /// <summary>The index into <see cref="WindowSizes"/> of the window's size, or -1 for another size.</summary>
    public int WindowSize { get; private set; } = -1;

    /// <summary>Takes what the settings file said, without telling anyone: nothing changed yet.</summary>
    public void Load(IReadOnlyList<IReadOnlyList<string>> keys, int music, int effects, bool ghost, bool fullscreen, int width, int height)
    {
        for (int i = 0; i < _keys.Length && i < keys.Count; i++) _keys[i] = new List<string>(keys[i]);
        _music = Math.Clamp(music, 0, 100);
        _effects = Math.Clamp(effects, 0, 100);
        Ghost = ghost;
        Fullscreen = fullscreen;
        WindowSize = Array.IndexOf(WindowSizes, (width, height));
        ApplyVolumes();
        if (GhostRider != null) GhostRider.Enabled = ghost;
    }

    /// <summary>The volumes into the players (0..1 of each one's full level).</summary>
    public void ApplyVolumes()
    {
        SetVolume(Music, MusicLevel * _music / 100f);
        SetVolume(Effects, _effects / 100f);
        if (RideSounds != null) RideSounds.Volume = _effects / 100f;
    }

    private static void SetVolume(SoundBase? player, float volume)
    {
        if (player == null || player.deleted) return;
        var source = player.sceneObject.GetComponent<AudioSource>();
        if (source != null) source.volume = volume;
    }

    /// <summary>A volume change the player made: applied, then written.</summary>
    public void SetMusicVolume(int percent)
    {
        if (Math.Clamp(percent, 0, 100) == _music) return;
        MusicVolume = percent;
        Changed?.Invoke();
    }

    public void SetEffectsVolume(int percent)
    {
        if (Math.Clamp(percent, 0, 100) == _effects) return;
        EffectsVolume = percent;
        Changed?.Invoke();
    }

    public void SetGhost(bool on)
    {
        Ghost = on;
        if (GhostRider != null) GhostRider.Enabled = on;
        Changed?.Invoke();
    }

    public void SetFullscreen(bool on)
    {
        Fullscreen = on;
        ApplyFullscreen?.Invoke(on);
        Changed?.Invoke();
    }

    /// <summary>The ghost switched by other means (G): the page shows it, the file keeps it.</summary>
    public void GhostChangedElsewhere(bool on) => Ghost = on;

    /// <summary>The window leaves or enters full screen by other means (F11): the page shows it, the file keeps it.</summary>
    public void FullscreenChangedElsewhere(bool on) => Fullscreen = on;

    public void SetWindowSize(int index)
    {
        if (index < 0 || index >= WindowSizes.Length) return;
        WindowSize = index;
        var (w, h) = WindowSizes[index];
        ApplyWindowSize?.Invoke(w, h);
        Changed?.Invoke();
    }

    /// <summary>
    /// Gives <paramref name="key"/> to <paramref name="action"/> as its first key (its other
    /// keys stay). A key the program keeps, or one the keyboard does not have, is refused; a
    /// key another action holds is swapped: that action gets the key this one gave up in its
    /// place (or just loses it, when this action had no key).
    /// </summary>
    public Rebind Bind(int action, string key)
    {
        if (action < 0 || action >= _keys.Length) return Rebind.Refuse($"no action {action}");
        if (Array.Exists(Reserved, r => string.Equals(r, key, StringComparison.OrdinalIgnoreCase)))
            return Rebind.Refuse($"{key} is kept for the game's own use");
        if (IsKey != null && !IsKey(key)) return Rebind.Refuse($"{key} cannot be bound");
        var mine = _keys[action];
        int already = mine.FindIndex(k => Same(k, key));
        if (already == 0) return Rebind.Unchanged;
        int other = Array.FindIndex(_keys, list => list.Exists(k => Same(k, key)));
        string? given = mine.Count > 0 ? mine[0] : null;
        if (already > 0) mine.RemoveAt(already);
        else if (mine.Count > 0) mine.RemoveAt(0);
        mine.Insert(0, key);
        Rebind result = Rebind.Bound;
        if (other >= 0 && other != action)
        {
            var theirs = _keys[other];
            int at = theirs.FindIndex(k => Same(k, key));
            if (given != null && !theirs.Exists(k => Same(k, given))) theirs[at] = given;
            else theirs.RemoveAt(at);
            result = Rebind.Swap(other, given);
        }
        Changed?.Invoke();
        return result;
    }

    /// <summary>Every action back to its default keys.</summary>
    public void DefaultBindings()
    {
        for (int i = 0; i < _keys.Length; i++) _keys[i] = new List<string>(DefaultKeys[i]);
        Changed?.Invoke();
    }

    /// <summary>
    /// Forgets the progress and only it: the best times (whole seconds and exact), the unlocked
    /// levels and the best runs, of the built-in levels and of every pack. Settings, last runs,
    /// the device and the server's address stay.
    /// </summary>
    public void ResetProgress()
    {
        var data = GameData.getInstance();
        if (data.levelScoreAry != null) for (int i = 0; i < data.levelScoreAry.Count; i++) data.levelScoreAry[i] = 0;
        if (data.levelTimeMsAry != null) for (int i = 0; i < data.levelTimeMsAry.Count; i++) data.levelTimeMsAry[i] = 0;
        publicMethods.SaveStringPrefs("levelScoreString", "");
        publicMethods.SaveStringPrefs(GameData.ExactTimesKey, "");
        LevelConfig.unlock_level = 1;
        LevelConfig.current_level = 1;
        LevelConfig.before_level = -1;
        BestRuns?.ForgetAll();
        Packs?.ForgetProgress();
        Log.Info("progress reset: best times, unlocked levels and best runs cleared");
    }

    private static bool Same(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);
}
