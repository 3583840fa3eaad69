using System.Numerics;
using Kelvane.Core;
using Kelvane.Core.Display;
using Kelvane.Core.Events;
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Game.Shell;

/// <summary>
/// The options page: music and effects sliders, the ghost, full screen and the window size,
/// the keys of the four controls (pick one, press the new key), "Defaults", "Reset progress"
/// behind a confirmation, and the settings file's refused lines. Every item answers the mouse
/// (a tap; the sliders also a drag), the keyboard and the gamepad's d-pad (up and down move the
/// focus, left and right change a slider or a choice, Enter or Space presses; Esc goes back a
/// page, or cancels a key capture or the confirmation). What it changes goes through the
/// stage's <see cref="PlayerSettings"/>, which applies and writes it at once. Shown with
/// "From" = the page index to go back to (the menu without it) and, from a paused ride, its "LevelNum".
/// Lifecycle: <see cref="OnInit"/> → <see cref="OnShow"/> (items built, listeners) →
/// <see cref="Dispose"/> after the slide away.
/// </summary>
public class OptionsPage : PageInterface
{
    public const string Title = "Options";
    public const string FromKey = "From";
    public const string PressAKey = "Press a key";

    /// <summary>The gamepad's buttons, shown under the keys.</summary>
    public const string PadLine = "Gamepad: d-pad up or RT gas, down or LT reverse, left and right lean, start pauses";

    /// <summary>A pill of the given size with a caption; look 0 plain, 1 focused, 2 waiting for a key or confirming, 3 the slider's track.</summary>
    public Func<string, Vector2, int, SceneObject>? MakePill;

    /// <summary>Painted words ("title" or "caption"), their origin at their centre.</summary>
    public Func<string, string, SceneObject>? MakeWords;

    public SimpleButton? BackButton;

    private readonly List<Item> _items = new();
    private readonly List<SceneObject> _labels = new();
    private PageButton? _back;
    private int _focus;
    private int _capturing = -1;
    private bool _confirmingReset;
    private Item? _dragging;
    private int _returnTo = GameConfig.MENU_INDEX;
    private int _level;

    /// <summary>The items in focus order, for tests and the session report.</summary>
    public IReadOnlyList<Item> Items => _items;

    /// <summary>The focused item.</summary>
    public Item? Focused => _focus >= 0 && _focus < _items.Count ? _items[_focus] : null;

    /// <summary>The action whose new key is awaited, or -1.</summary>
    public int Capturing => _capturing;

    public bool ConfirmingReset => _confirmingReset;

    private PlayerSettings? Settings => (stage as GameStage)?.Settings;


    public override void OnInit(int PAGE_INDEX)
    {
        base.OnInit(PAGE_INDEX);
        if (BackButton != null) addChild(BackButton, false);
    }

    public override void OnShow(Dictionary<string, object?> Para)
    {
        if (init) return;
        init = true;
        PageName = "OptionsPage";
        if (Para.TryGetValue(FromKey, out var from) && from is int f) _returnTo = f;
        if (Para.TryGetValue("LevelNum", out var lv) && lv is int l) _level = l;
        _back = PageButton.Listen(BackButton, GoBack);
        Build();
        addEventListener(Event.ENTER_FRAME, Drag);
    }

    // ---- the items ----

    /// <summary>One focusable thing on the page: where it stands, what it says, what a press and a left/right do.</summary>
    public sealed class Item
    {
        public required string Name { get; init; }
        public required Vector2 At { get; init; }
        public required Vector2 Size { get; init; }
        public required Func<string> Caption { get; init; }
        public Action? Press { get; init; }
        public Action<int>? Step { get; init; }

        /// <summary>A slider's value 0..100, null for a button.</summary>
        public Func<int>? Value { get; init; }
        public Action<int>? SetValue { get; init; }
        public SimpleButton? Button { get; internal set; }
        internal SceneObject? Picture, Knob;
        internal string? Shown;
        internal int ShownLook = -1;
    }

    // Flash x of the visible area's middle: the page is laid out around it.
    private static float Mid => CoordinateSystem.Flash_Clip_width * 0.5f;

    public const float TopRow = 94f, RowStep = 41f, SliderWidth = 300f, PillHeight = 34f;

    private void Build()
    {
        var s = Settings ?? new PlayerSettings();
        Label("title", Title, new Vector2(Mid, 44f));
        float y = TopRow;
        Slider("music", "Music", y, () => s.MusicVolume, v => { s.SetMusicVolume(v); Sample(true); });
        y += RowStep;
        Slider("effects", "Effects", y, () => s.EffectsVolume, v => { s.SetEffectsVolume(v); Sample(false); });
        y += RowStep;
        Add(new Item
        {
            Name = "ghost",
            At = new Vector2(Mid - 260f, y),
            Size = new Vector2(160f, PillHeight),
            Caption = () => s.Ghost ? "Ghost: on" : "Ghost: off",
            Press = () => s.SetGhost(!s.Ghost),
            Step = _ => s.SetGhost(!s.Ghost),
        });
        Add(new Item
        {
            Name = "fullscreen",
            At = new Vector2(Mid - 65f, y),
            Size = new Vector2(210f, PillHeight),
            Caption = () => s.Fullscreen ? "Full screen: on" : "Full screen: off",
            Press = () => s.SetFullscreen(!s.Fullscreen),
            Step = _ => s.SetFullscreen(!s.Fullscreen),
        });
        Add(new Item
        {
            Name = "window",
            At = new Vector2(Mid + 180f, y),
            Size = new Vector2(250f, PillHeight),
            Caption = () => s.WindowSize < 0 ? "Window: other size" : $"Window: {PlayerSettings.WindowSizes[s.WindowSize].Width} x {PlayerSettings.WindowSizes[s.WindowSize].Height}",
            Press = () => s.SetWindowSize((s.WindowSize + 1) % PlayerSettings.WindowSizes.Length),
            Step = d => s.SetWindowSize(((s.WindowSize < 0 ? 0 : s.WindowSize) + d + PlayerSettings.WindowSizes.Length) % PlayerSettings.WindowSizes.Length),
        });
        y += RowStep;
        for (int a = 0; a < PlayerSettings.Actions.Length; a++)
        {
            int action = a;
            float x = a % 2 == 0 ? Mid - 185f : Mid + 185f;
            float rowY = y + a / 2 * RowStep;
            Add(new Item
            {
                Name = PlayerSettings.Actions[a],
                At = new Vector2(x, rowY),
                Size = new Vector2(340f, PillHeight),
                Caption = () => _capturing == action
                    ? $"{PlayerSettings.ActionTitles[action]}: {PressAKey}"
                    : $"{PlayerSettings.ActionTitles[action]}: {KeysText(s.KeysOf(action))}",
                Press = () => StartCapture(action),
            });
        }
        int keyRows = (PlayerSettings.Actions.Length + 1) / 2;
        Label("caption", PadLine, new Vector2(Mid, y + keyRows * RowStep - 18f), small: true);
        y += keyRows * RowStep + 8f;
        Add(new Item
        {
            Name = "defaults",
            At = new Vector2(Mid - 130f, y),
            Size = new Vector2(200f, PillHeight),
            Caption = () => "Defaults",
            Press = () =>
            {
                s.DefaultBindings();
                Notice.Of(sceneObject)?.Show("Keys back to arrows and WASD");
            },
        });
        Add(new Item
        {
            Name = "reset",
            At = new Vector2(Mid + 130f, y),
            Size = new Vector2(240f, PillHeight),
            Caption = () => "Reset progress",
            Press = ResetPressed,
        });
        y += RowStep;
        Add(new Item
        {
            Name = NameItem,
            At = new Vector2(Mid - 150f, y),
            Size = new Vector2(290f, PillHeight),
            Caption = () => _typing == NameItem ? $"Online name: {_typed}_" : _asking ? "Online name: asking..." : $"Online name: {ShownName()}",
            Press = () => StartTyping(NameItem, Online?.Identity?.Name ?? ""),
        });
        Add(new Item
        {
            Name = ServerItem,
            At = new Vector2(Mid + 165f, y),
            Size = new Vector2(320f, PillHeight),
            Caption = () => _typing == ServerItem ? $"Server: {_typed}_" : $"Server: {ShownServer()}",
            Press = () => StartTyping(ServerItem, ShownServer() == LocalServer ? "" : ShownServer()),
        });
        y += 30f;
        // The file's refused lines: the first two, and how many more (all of them are in the log).
        for (int i = 0; i < s.Refused.Count && i < 2; i++)
            Label("caption", Shorten(s.Refused[i]), new Vector2(Mid, y + i * 16f), small: true);
        if (s.Refused.Count > 2) Label("caption", $"and {s.Refused.Count - 2} more refused lines", new Vector2(Mid, y + 32f), small: true);
        Refresh();
    }

    private void Slider(string name, string title, float y, Func<int> value, Action<int> set)
    {
        Label("caption", title, new Vector2(Mid - 250f, y));
        Add(new Item
        {
            Name = name,
            At = new Vector2(Mid + 20f, y),
            Size = new Vector2(SliderWidth, 24f),
            Caption = () => "",
            Value = value,
            SetValue = set,
            Step = d => set(Math.Clamp(value() + d * 10, 0, 100)),
            Press = () => set(value() == 0 ? 100 : 0),
        });
    }

    private void Add(Item item)
    {
        var so = stage?.GetObject() ?? new SceneObject(item.Name);
        so.name = item.Name;
        so.SetParent(sceneObject, false);
        so.localPosition = new Vector3(item.At.X / CoordinateSystem.PixelsPerUnit, -item.At.Y / CoordinateSystem.PixelsPerUnit, -0.5f);
        so.AddComponent<BoxCollider2D>().size = (item.Size + new Vector2(0f, item.Value != null ? 16f : 0f)) / CoordinateSystem.PixelsPerUnit;
        var button = so.AddComponent<SimpleButton>();
        addChild(button, false);
        item.Button = button;
        int index = _items.Count;
        _items.Add(item);
        if (item.Value != null)
        {
            button.addEventListener(MouseEvent.MOUSE_DOWN, () =>
            {
                _focus = index;
                _dragging = item;
                Drag();
            });
        }
        else
        {
            button.addEventListener(MouseEvent.MOUSE_UP, () =>
            {
                _focus = index;
                Click();
                item.Press?.Invoke();
                Refresh();
            });
        }
    }

    private void Label(string kind, string text, Vector2 at, bool small = false)
    {
        if (MakeWords == null) return;
        var so = MakeWords(small ? "small" : kind, text);
        so.SetParent(sceneObject, false);
        so.localPosition = new Vector3(at.X / CoordinateSystem.PixelsPerUnit, -at.Y / CoordinateSystem.PixelsPerUnit, 0f);
        _labels.Add(so);
    }

    /// <summary>Repaints the items whose caption or look changed.</summary>
    private void Refresh()
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.Button == null || item.Button.deleted) continue;
            bool waiting = (_capturing >= 0 && item.Name == PlayerSettings.Actions[_capturing]) || (_confirmingReset && item.Name == "reset") || item.Name == _typing;
            int look = waiting ? 2 : item.Value != null ? 3 : i == _focus ? 1 : 0;
            if (item.Value != null && i == _focus) look = 1;
            string caption = item.Caption();
            if (caption == item.Shown && look == item.ShownLook && item.Value == null) continue;
            if (caption != item.Shown || look != item.ShownLook)
            {
                if (item.Picture != null && !item.Picture.IsDestroyed) SceneObject.Destroy(item.Picture);
                item.Picture = MakePill?.Invoke(caption, item.Size, look);
                item.Picture?.SetParent(item.Button.sceneObject, false);
                item.Shown = caption;
                item.ShownLook = look;
            }
            if (item.Value != null) PlaceKnob(item, i == _focus);
        }
    }

    private void PlaceKnob(Item item, bool focused)
    {
        if (item.Knob == null && MakePill != null)
        {
            item.Knob = MakePill("", new Vector2(34f, 34f), 1);
            item.Knob.SetParent(item.Button!.sceneObject, false);
        }
        if (item.Knob == null) return;
        float x = (item.Value!() / 100f - 0.5f) * (item.Size.X - 30f);
        item.Knob.localPosition = new Vector3(x / CoordinateSystem.PixelsPerUnit, 0f, -0.05f);
        _ = focused;
    }

    // A slider held by the pointer follows it.
    private void Drag()
    {
        var item = _dragging;
        if (item == null) return;
        if (!Input.pointerHeld)
        {
            _dragging = null;
            return;
        }
        var cam = sceneObject.Engine.MainCamera;
        if (cam == null || item.Button == null) return;
        var world = cam.ScreenToWorldPoint(Input.mousePosition);
        float local = world.X * CoordinateSystem.PixelsPerUnit - item.Button.sceneObject.position.X * CoordinateSystem.PixelsPerUnit;
        int v = (int)MathF.Round(Math.Clamp(local / (item.Size.X - 30f) + 0.5f, 0f, 1f) * 20f) * 5;
        if (v != item.Value!()) item.SetValue!(v);
        Refresh();
    }

    // What a volume sounds like now: the click through the player it reaches.
    private void Sample(bool music)
    {
        var effects = Sound;
        if (!music)
        {
            effects?.PlaySound(GameConfig.ButtonClip, 1f, 0f, 0f);
            return;
        }
        var player = stage?.Music;
        if (player != null && !player.deleted) player.sceneObject.GetComponent<AudioSource>()?.PlayOneShot(effects?.ButtonClip, 1f);
    }

    private void Click() => Sound?.PlaySound(GameConfig.ButtonClip, 1f, 0f, 0f);

    private static string KeysText(IReadOnlyList<string> keys) => keys.Count == 0 ? "none" : string.Join("  ", keys);

    private static string Shorten(string s) => s.Length <= 110 ? s : s[..109] + "…";

    // ---- the online name and server ----

    public const string NameItem = "online_name", ServerItem = "server", LocalServer = "local";

    /// <summary>Longest server host typed.</summary>
    public const int MaxHostChars = 60;

    private string? _typing;
    private string _typed = "";
    private bool _asking;

    /// <summary>The item whose text is being typed (<see cref="NameItem"/>, <see cref="ServerItem"/>), or null.</summary>
    public string? Typing => _typing;

    private Kelvane.Game.Services.Online.OnlinePlay? Online => stage?.Online;

    private string ShownName() => Online?.Identity?.Name is { Length: > 0 } n ? n : "none";

    /// <summary>The server setting as the player types it: its host, or "local" for this machine's.</summary>
    public static string ShownServer()
    {
        string stored = Prefs.GetString("ServerHost", "");
        if (stored.Length == 0 || stored == GameBaseData.DefaultServerHost) return LocalServer;
        return Uri.TryCreate(stored, UriKind.Absolute, out var u) ? u.Host : stored;
    }

    private void StartTyping(string item, string start)
    {
        _capturing = -1;
        _confirmingReset = false;
        _typing = item;
        _typed = start;
        Refresh();
    }

    // Key names as the keyboard gives them ("A", "7", "Minus"): there is no shift, so names type in lower case.
    private void Type(string name)
    {
        string item = _typing!;
        int max = item == NameItem ? 20 : MaxHostChars;
        switch (name)
        {
            case "Escape":
                _typing = null;
                break;
            case "Enter" or "KpEnter":
                _typing = null;
                if (item == NameItem) CommitName(_typed);
                else CommitServer(_typed);
                break;
            case "Backspace":
                if (_typed.Length > 0) _typed = _typed[..^1];
                break;
            default:
                char? c = name.Length == 1 && char.IsAsciiLetterOrDigit(name[0]) ? char.ToLowerInvariant(name[0])
                    : name == "Minus" ? '-'
                    : name == "Period" && item == ServerItem ? '.'
                    : null;
                if (c != null && _typed.Length < max) _typed += c;
                break;
        }
        Refresh();
    }

    private void CommitName(string name)
    {
        var notice = Notice.Of(sceneObject);
        var online = Online;
        if (online == null)
        {
            notice?.Show("Online play is off", "this run keeps no rides");
            return;
        }
        if (name.Length == 0)
        {
            if (online.Identity != null) online.Identity.Name = "";
            notice?.Show("Online name cleared", "runs stay on this machine");
            return;
        }
        _asking = true;
        online.Register(name, result =>
        {
            _asking = false;
            if (result.Ok) notice?.Show($"Online name: {result.Value}", "your runs go to the board");
            else notice?.Show($"{name} not taken", result.Message);
            if (!deleted) Refresh();
        });
    }

    private void CommitServer(string host)
    {
        var notice = Notice.Of(sceneObject);
        string? url = host.Length == 0 || host == LocalServer ? null : ServerUrl(host);
        if (host.Length > 0 && host != LocalServer && url == null)
        {
            notice?.Show($"{host} is not a host name", "type a name such as ridge.example.org, or clear it for local");
            return;
        }
        if (url == null) Prefs.DeleteKey("ServerHost");
        else Prefs.SetString("ServerHost", url);
        string now = url ?? GameBaseData.DefaultServerHost;
        if (GameData.HasInstance) GameData.getInstance().ServerHost = now;
        var online = Online;
        if (online != null)
        {
            online.Root = Kelvane.Game.Services.Online.OnlineApi.RootOf(now, PhoneInterface.GameDataPort);
            // A name is one server's: on another it must be asked for again.
            if (online.Identity != null && online.Identity.Name.Length > 0)
            {
                online.Identity.Name = "";
                notice?.Show($"Server: {host}", "choose your online name on it");
                return;
            }
        }
        notice?.Show($"Server: {(url == null ? LocalServer : host)}");
    }

    /// <summary>"http://HOST/" for a typed host name or address; null when it is neither.</summary>
    public static string? ServerUrl(string host) =>
        host.Length <= MaxHostChars && Uri.CheckHostName(host) is UriHostNameType.Dns or UriHostNameType.IPv4 && Uri.TryCreate($"http://{host}/", UriKind.Absolute, out var u)
            ? u.GetLeftPart(UriPartial.Authority) + "/"
            : null;

    // ---- key capture and the reset ----

    private void StartCapture(int action)
    {
        _confirmingReset = false;
        _capturing = action;
        Refresh();
    }

    /// <summary>While a key is awaited or a text typed the page takes the names of the keys pressed.</summary>
    public override bool TakesKeyNames => _capturing >= 0 || _typing != null;

    public override void KeyNameHandle(string name)
    {
        if (_typing != null)
        {
            Type(name);
            return;
        }
        int action = _capturing;
        if (action < 0) return;
        _capturing = -1;
        if (name == "Escape")
        {
            Refresh();
            return;
        }
        var s = Settings;
        if (s == null) return;
        var result = s.Bind(action, name);
        var notice = Notice.Of(sceneObject);
        string title = PlayerSettings.ActionTitles[action];
        if (result.Refused != null) notice?.Show($"{name} not taken", result.Refused);
        else if (result.SwappedWith >= 0)
            notice?.Show($"{title}: {name}", result.GaveUp != null
                ? $"{PlayerSettings.ActionTitles[result.SwappedWith]} takes {result.GaveUp} instead"
                : $"{PlayerSettings.ActionTitles[result.SwappedWith]} gave it up");
        else if (result.Done) notice?.Show($"{title}: {name}");
        Click();
        Refresh();
    }

    /// <summary>The confirmation of a reset: a title, what goes, "Reset" (Enter) and "Cancel" (Esc).</summary>
    public static readonly poppara[] ResetRows = [new(0, 3), new(1, 2), new(2, 4, "reset"), new(3, 3, "cancel")];

    private void ResetPressed()
    {
        _confirmingReset = ShowPopup(ResetRows) != null;
    }

    protected override void PopupAnswered(string ButtonName)
    {
        _confirmingReset = false;
        if (ButtonName == "reset")
        {
            Settings?.ResetProgress();
            Notice.Of(sceneObject)?.Show("Progress reset", "best times, best runs and unlocks cleared");
        }
        Refresh();
    }

    // ---- keys ----

    public override void KeyHandle(KeyCode key)
    {
        // An open popup (the reset's confirmation) takes every key: Enter resets, Esc cancels.
        if (OpenPopup != null)
        {
            base.KeyHandle(key);
            return;
        }
        if (_items.Count == 0) return;
        switch (key)
        {
            case KeyCode.UpArrow:
            case KeyCode.DownArrow:
                MoveFocus(key == KeyCode.DownArrow ? 1 : -1);
                break;
            case KeyCode.LeftArrow:
            case KeyCode.RightArrow:
                if (Focused?.Step is { } step)
                {
                    step(key == KeyCode.RightArrow ? 1 : -1);
                    if (Focused.Value == null) Click();
                }
                else MoveFocus(key == KeyCode.RightArrow ? 1 : -1);
                break;
            case KeyCode.Return:
            case KeyCode.Space:
                Click();
                Focused?.Press?.Invoke();
                break;
            case KeyCode.Escape:
                _back?.Press();
                break;
        }
        Refresh();
    }

    private void MoveFocus(int by)
    {
        _focus = (_focus + by + _items.Count) % _items.Count;
    }

    /// <summary>Back where the page was opened from: the menu, or the paused level ridden again.</summary>
    public void GoBack()
    {
        Click();
        removeEventListener(Event.ENTER_FRAME, Drag);
        if (_returnTo == GameConfig.MAIN_INDEX && _level > 0)
            stage?.BackToPage(GameConfig.MAIN_INDEX, new Dictionary<string, object?> { ["LevelNum"] = _level });
        else stage?.BackToPage(GameConfig.MENU_INDEX, null);
    }

    public override void Dispose()
    {
        if (deleted) return;
        clearEvents();
        base.Dispose();
    }
}
