using System.Numerics;
using Kelvane.Core.Display;
using Kelvane.Core.Events;
using Kelvane.Game.Services;
using Kelvane.Game.Services.Online;
using Kelvane.Platform;

namespace Kelvane.Game.Shell;

/// <summary>
/// The leaderboard page, from the level select's "Leaderboard" button: a level's top ten and
/// the ten around the player's own place, fetched from the online server. A listed run is
/// raced: it is downloaded (or taken from the cache), ridden here to check that it gives what
/// it claims, and the level starts with it as the ghost. The "Shared levels" view lists the
/// levels players share (newest or most ridden first; one is downloaded into the "Shared"
/// pack) beside the player's own levels (one is uploaded). Up and down move the focus, Enter
/// or a tap presses, left and right change the level, Esc goes back to the level select.
/// Shown with "LevelNum" = the level whose board opens.
/// Lifecycle: <see cref="OnInit"/> → <see cref="OnShow"/> (the board asked for) → frames
/// (answers shown as they come) → <see cref="Dispose"/> after the slide away.
/// </summary>
public class LeaderboardPage : PageInterface
{
    public const string Name = "LeaderboardPage";
    public const string Title = "Leaderboard", SharedTitle = "Shared levels";

    /// <summary>A pill of the given size with a caption; look 0 plain, 1 focused, 2 busy.</summary>
    public Func<string, Vector2, int, SceneObject>? MakePill;

    /// <summary>Painted words ("title", "caption" or "small"), their origin at their centre.</summary>
    public Func<string, string, SceneObject>? MakeWords;

    public SimpleButton? BackButton;

    /// <summary>Where shared levels are downloaded to and the player's own are read from (absolute; the data folder's).</summary>
    public Func<string> DataFolderPath { get; set; } = () => DataFolder.Path;

    private readonly List<Row> _rows = new();
    private readonly List<SceneObject> _words = new();
    private PageButton? _back;
    private int _level = 1;
    private int _focus;
    private bool _shared;
    private bool _ridden;
    private string _status = "";
    private OnlineCall<LevelBoard>? _boardCall;
    private OnlineCall<Formats.Replay>? _fetch;
    private OnlineCall<IReadOnlyList<SharedLevelInfo>>? _sharedCall;
    private OnlineCall<string>? _transfer;
    private LevelBoard? _board;
    private IReadOnlyList<SharedLevelInfo>? _sharedList;

    /// <summary>One pressable line of the page.</summary>
    public sealed class Row
    {
        public required string Caption { get; init; }
        public required Vector2 At { get; init; }
        public required Vector2 Size { get; init; }
        public Action? Press { get; init; }
        internal SimpleButton? Button;
        internal SceneObject? Picture;
        internal int ShownLook = -1;
    }

    /// <summary>The lines shown, for tests and the session report.</summary>
    public IReadOnlyList<Row> Rows => _rows;

    /// <summary>What the page says of the last request ("Loading...", "340 players", a refusal).</summary>
    public string Status => _status;

    /// <summary>The level whose board is shown.</summary>
    public int Level => _level;

    /// <summary>The board shown, or null while none came.</summary>
    public LevelBoard? Board => _board;

    public bool SharedView => _shared;

    private OnlinePlay? Online => stage?.Online;

    private static float Mid => CoordinateSystem.Flash_Clip_width * 0.5f;

    public const float ListTop = 150f, RowStep = 27f, RowHeight = 25f, ColumnWidth = 350f, BottomY = 444f;

    public override void OnInit(int PAGE_INDEX)
    {
        base.OnInit(PAGE_INDEX);
        if (BackButton != null) addChild(BackButton, false);
    }

    public override void OnShow(Dictionary<string, object?> Para)
    {
        if (init) return;
        init = true;
        PageName = Name;
        if (Para.TryGetValue("LevelNum", out var n) && n is int l && l >= 1) _level = Math.Min(l, Math.Max(1, LevelConfig.total_level));
        _back = PageButton.Listen(BackButton, GoBack);
        AskBoard();
        addEventListener(Event.ENTER_FRAME, Poll);
    }

    // ---- requests ----

    private void AskBoard()
    {
        _board = null;
        _boardCall = Online?.IsOn == true ? Online.Board(_level) : null;
        _status = Online == null ? "Online play is off in this run"
            : !Online.IsOn ? NoName
            : _boardCall == null ? "This level has no board" : "Loading the board...";
        Build();
    }

    private void AskShared()
    {
        _sharedList = null;
        _sharedCall = Online is { IsOn: true } o ? new OnlineCall<IReadOnlyList<SharedLevelInfo>>(Task.Run(() => o.Api.Shared(_ridden ? "ridden" : "newest", 10))) : null;
        _status = Online == null ? "Online play is off in this run" : _sharedCall == null ? NoName : "Loading the shared levels...";
        Build();
    }

    // Answers arrive on the frame thread here, one look per frame.
    private void Poll()
    {
        if (_boardCall is { isDone: true } b)
        {
            _boardCall = null;
            var r = b.Result!;
            _board = r.Value;
            _status = r.Ok ? BoardStatus(r.Value!) : "No board: " + r.Message;
            if (!_shared) Build();
        }
        if (_sharedCall is { isDone: true } s)
        {
            _sharedCall = null;
            var r = s.Result!;
            _sharedList = r.Value;
            _status = r.Ok ? (r.Value!.Count == 0 ? "No shared levels yet" : $"{r.Value!.Count} shared levels") : "No list: " + r.Message;
            if (_shared) Build();
        }
        if (_fetch is { isDone: true } f)
        {
            _fetch = null;
            var r = f.Result!;
            if (r.Ok && Online != null)
            {
                Online.Race(_level, r.Value!);
                // The boards are the built-in levels': the race rides one of them, whatever pack was chosen.
                stage?.Packs?.Choose(Ride.LevelPack.BuiltInId);
                Sound?.PlaySound(GameConfig.ButtonClip, 1f, 0f, 0f);
                removeEventListener(Event.ENTER_FRAME, Poll);
                stage?.GoToPage(GameConfig.MAIN_INDEX, new Dictionary<string, object?> { ["LevelNum"] = _level });
                return;
            }
            _status = r.Message;
            Build();
        }
        if (_transfer is { isDone: true } t)
        {
            _transfer = null;
            _status = t.Result!.Ok ? t.Result.Value! : t.Result.Message;
            Build();
        }
    }

    /// <summary>Nothing goes to the server before the player has chosen a name there.</summary>
    public const string NoName = "Choose an online name on the options page: nothing goes online before";

    private string BoardStatus(LevelBoard board)
    {
        if (board.Total == 0) return "No runs on this level yet: be the first";
        string players = board.Total == 1 ? "1 player" : $"{board.Total} players";
        return board.YourRank > 0 ? $"{players}  -  you are {SubmitState.Ordinal(board.YourRank)}" : $"{players}  -  no run of yours yet";
    }

    /// <summary>Downloads, checks and races one listed run.</summary>
    public void RaceRun(BoardEntry entry)
    {
        var online = Online;
        if (online is not { IsOn: true } || _fetch != null || online.LevelOf(_level) is not { } where) return;
        if (_level > LevelConfig.unlock_level)
        {
            _status = "Unlock the level first: win the one before it";
            Build();
            return;
        }
        _fetch = online.FetchRun(entry, where.Hash);
        _status = $"Checking the run of {entry.Name}...";
        Build();
    }

    /// <summary>Downloads a shared level into the "Shared" pack's folder.</summary>
    public void Download(SharedLevelInfo level)
    {
        var online = Online;
        if (online is not { IsOn: true } || _transfer != null) return;
        string folder = DataFolderPath();
        _transfer = new OnlineCall<string>(Task.Run(async () =>
        {
            var got = await online.Api.DownloadLevel(level.Hash).ConfigureAwait(false);
            if (!got.Ok) return OnlineResult<string>.Fail(got.Status, "Not downloaded: " + got.Message);
            string? problem = SharedPack.Add(folder, level.Hash, got.Value!);
            return problem == null ? OnlineResult<string>.Done($"{Shown(level)} is in the Shared pack") : OnlineResult<string>.Fail(OnlineStatus.Refused, problem);
        }));
        _status = $"Downloading {Shown(level)}...";
        Build();
    }

    /// <summary>Shares one of the player's own levels (a file of the data folder's "levels").</summary>
    public void Upload(string fileName)
    {
        var online = Online;
        if (online == null || _transfer != null) return;
        if (!online.IsOn)
        {
            _status = "Choose an online name on the options page first";
            Build();
            return;
        }
        string path = Path.Combine(DataFolderPath(), SharedPack.MyLevelsFolder, fileName);
        _transfer = new OnlineCall<string>(Task.Run(async () =>
        {
            byte[] bytes;
            try
            {
                bytes = LocalFiles.ReadAllBytes(path, SharedPack.MaxLevelBytes);
            }
            catch (IOException e)
            {
                return OnlineResult<string>.Fail(OnlineStatus.Refused, $"{fileName}: {e.Message}");
            }
            var sent = await online.Api.UploadLevel(bytes).ConfigureAwait(false);
            return sent.Ok ? OnlineResult<string>.Done($"{fileName} is shared") : OnlineResult<string>.Fail(sent.Status, $"{fileName} not shared: {sent.Message}");
        }));
        _status = $"Sharing {fileName}...";
        Build();
    }

    private static string Shown(SharedLevelInfo l) => l.Title.Length > 0 ? l.Title : l.Hash[..12];

    // ---- the lines ----

    private void Build()
    {
        foreach (var r in _rows)
            if (r.Button != null && !r.Button.sceneObject.IsDestroyed) SceneObject.Destroy(r.Button.sceneObject);
        foreach (var w in _words)
            if (!w.IsDestroyed) SceneObject.Destroy(w);
        _rows.Clear();
        _words.Clear();
        if (_shared) BuildShared();
        else BuildBoard();
        _focus = Math.Clamp(_focus, 0, Math.Max(0, _rows.Count - 1));
        Refresh();
    }

    private void BuildBoard()
    {
        Words("title", Title, new Vector2(Mid, 34f));
        string title = Online?.LevelOf(_level)?.Title ?? "";
        Words("caption", title.Length > 0 ? $"Level {_level}: {title}" : $"Level {_level}", new Vector2(Mid, 74f));
        Add("Prev", new Vector2(Mid - 270f, 74f), new Vector2(90f, 30f), () => ChangeLevel(-1));
        Add("Next", new Vector2(Mid + 270f, 74f), new Vector2(90f, 30f), () => ChangeLevel(1));
        Words("small", _status, new Vector2(Mid, 104f));
        Words("caption", "Top 10", new Vector2(Mid - 190f, 128f));
        Words("caption", "Around you", new Vector2(Mid + 190f, 128f));
        if (_board != null)
        {
            Column(_board.Top, Mid - 190f);
            Column(_board.Around, Mid + 190f);
        }
        if (_board is { Top.Count: > 0 } b) Add("Race the record", new Vector2(Mid - 150f, BottomY), new Vector2(240f, 32f), () => RaceRun(b.Top[0]));
        Add(SharedTitle, new Vector2(Mid + 150f, BottomY), new Vector2(240f, 32f), () => SwitchView(true));
    }

    private void Column(IReadOnlyList<BoardEntry> entries, float x)
    {
        string me = Online?.Identity?.Name ?? "";
        for (int i = 0; i < entries.Count && i < 10; i++)
        {
            var e = entries[i];
            bool mine = me.Length > 0 && string.Equals(e.Name, me, StringComparison.OrdinalIgnoreCase);
            // The pill lettering has no brackets: the player's own line ends in "you".
            Add($"{e.Rank}.  {e.Name}   {RideTime.Format(e.TimeMs)}{(mine ? "   you" : "")}", new Vector2(x, ListTop + i * RowStep), new Vector2(ColumnWidth, RowHeight), () => RaceRun(e));
        }
    }

    private void BuildShared()
    {
        Words("title", SharedTitle, new Vector2(Mid, 34f));
        Words("small", _status, new Vector2(Mid, 104f));
        Add(_ridden ? "Most ridden" : "Newest", new Vector2(Mid - 190f, 128f), new Vector2(200f, 28f), () =>
        {
            _ridden = !_ridden;
            AskShared();
        });
        Words("caption", "My levels: share one", new Vector2(Mid + 190f, 128f));
        if (_sharedList != null)
        {
            for (int i = 0; i < _sharedList.Count && i < 10; i++)
            {
                var l = _sharedList[i];
                string by = l.Author.Length > 0 ? $" by {l.Author}" : "";
                Add($"{Shown(l)}{by}   {(l.Rides == 1 ? "1 player" : $"{l.Rides} players")}", new Vector2(Mid - 190f, ListTop + 10f + i * RowStep), new Vector2(ColumnWidth, RowHeight), () => Download(l));
            }
        }
        var mine = SharedPack.MyLevels(DataFolderPath());
        if (mine.Count == 0) Words("small", "No levels of your own yet", new Vector2(Mid + 190f, ListTop + 10f));
        for (int i = 0; i < mine.Count && i < 10; i++)
        {
            string file = mine[i];
            Add(file, new Vector2(Mid + 190f, ListTop + 10f + i * RowStep), new Vector2(ColumnWidth, RowHeight), () => Upload(file));
        }
        Add("Boards", new Vector2(Mid, BottomY), new Vector2(200f, 32f), () => SwitchView(false));
    }

    private void SwitchView(bool shared)
    {
        _shared = shared;
        _focus = 0;
        if (shared) AskShared();
        else AskBoard();
    }

    private void ChangeLevel(int by)
    {
        int total = Math.Max(1, LevelConfig.total_level);
        _level = (_level - 1 + by + total) % total + 1;
        AskBoard();
    }

    private void Add(string caption, Vector2 at, Vector2 size, Action press)
    {
        var row = new Row { Caption = caption, At = at, Size = size, Press = press };
        var so = stage?.GetObject() ?? new SceneObject("row");
        so.name = "row";
        so.SetParent(sceneObject, false);
        so.localPosition = new Vector3(at.X / CoordinateSystem.PixelsPerUnit, -at.Y / CoordinateSystem.PixelsPerUnit, -0.5f);
        so.AddComponent<BoxCollider2D>().size = size / CoordinateSystem.PixelsPerUnit;
        var button = so.AddComponent<SimpleButton>();
        addChild(button, false);
        row.Button = button;
        int index = _rows.Count;
        _rows.Add(row);
        button.addEventListener(MouseEvent.MOUSE_UP, () =>
        {
            _focus = index;
            Click();
            row.Press?.Invoke();
        });
    }

    private void Words(string kind, string text, Vector2 at)
    {
        if (MakeWords == null || text.Length == 0) return;
        var so = MakeWords(kind, text);
        so.SetParent(sceneObject, false);
        so.localPosition = new Vector3(at.X / CoordinateSystem.PixelsPerUnit, -at.Y / CoordinateSystem.PixelsPerUnit, 0f);
        _words.Add(so);
    }

    private void Refresh()
    {
        bool busy = _fetch != null || _transfer != null;
        for (int i = 0; i < _rows.Count; i++)
        {
            var row = _rows[i];
            if (row.Button == null || row.Button.deleted) continue;
            int look = i == _focus ? (busy ? 2 : 1) : 0;
            if (look == row.ShownLook) continue;
            if (row.Picture != null && !row.Picture.IsDestroyed) SceneObject.Destroy(row.Picture);
            row.Picture = MakePill?.Invoke(row.Caption, row.Size, look);
            row.Picture?.SetParent(row.Button.sceneObject, false);
            row.ShownLook = look;
        }
    }

    private void Click() => Sound?.PlaySound(GameConfig.ButtonClip, 1f, 0f, 0f);

    // ---- keys ----

    /// <summary>Up and down move the focus, left and right change the level (on the board), Enter or Space presses, Esc goes back.</summary>
    public override void KeyHandle(KeyCode key)
    {
        switch (key)
        {
            case KeyCode.UpArrow:
            case KeyCode.DownArrow:
                if (_rows.Count > 0) _focus = (_focus + (key == KeyCode.DownArrow ? 1 : -1) + _rows.Count) % _rows.Count;
                Refresh();
                break;
            case KeyCode.LeftArrow:
            case KeyCode.RightArrow:
                if (!_shared) ChangeLevel(key == KeyCode.RightArrow ? 1 : -1);
                break;
            case KeyCode.Return:
            case KeyCode.Space:
                if (_focus >= 0 && _focus < _rows.Count)
                {
                    Click();
                    _rows[_focus].Press?.Invoke();
                }
                break;
            case KeyCode.Escape:
                _back?.Press();
                break;
        }
    }

    public void GoBack()
    {
        Click();
        removeEventListener(Event.ENTER_FRAME, Poll);
        stage?.BackToPage(GameConfig.LEVEL_INDEX, null);
    }

    public override void Dispose()
    {
        if (deleted) return;
        clearEvents();
        base.Dispose();
    }
}
