using System.Globalization;
using System.Numerics;
using Kelvane.Core.Display;
using Kelvane.Core.Events;
using Kelvane.Core.Fonts;
using Kelvane.Game.Numbers;
using Kelvane.Game.Ride;
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Game.Shell;

/// <summary>
/// The level select: the levels as thumbnails on a map, eight to a map page in a fixed
/// pattern, with the position marker above the level to play next. After a first win the
/// marker walks from the won level to the newly unlocked one. A tap on an unlocked thumbnail
/// starts it; flip buttons slide between map pages; the menu button goes back to the menu.
/// The arrow keys move a focus frame between the thumbnails, Enter starts the focused level
/// and Esc goes back to the menu. With the stage's level packs the title ribbon is a pack
/// chooser: its arrows, Page Up / Page Down (or Tab) and the gamepad's shoulder buttons step
/// through the packs and, last, "Import levels", where a typed path is handed to the importer.
/// Each pack has its own map pages, unlock chain and progress.
/// Lifecycle: <see cref="OnInit"/> (title, buttons) → <see cref="OnShow"/> → <see cref="Init"/>
/// → <see cref="flipPage"/>("init") → <see cref="ChangePageComplete"/> → (marker walk) →
/// flips on request → <see cref="Dispose"/> with the page change.
/// </summary>
public class LevelPage : PageInterface
{
    public const float FlipTime = 0.5f;
    public const float MarkerRise = 50f;
    public const float WalkSpeed = 2f;
    public const float WalkDelay = 1f;
    public const float WalkLift = 0.4f;
    public const string TitleText = "Stage  select";
    public const string ImportTitle = "Import levels";
    public const string ImportPrompt = "Import levels: type the path of .lvl files, a folder or xmoto.bin";
    public const string ImportKeys = "Enter imports, Esc goes back";
    public const string EmptyText = "No levels yet";
    public const string BrokenText = "BROKEN";
    public const int MaxPathLength = 1024;

    public Template<ImageText>? Fonts_link;
    public Template<LevelSelectThume>? selectThume_link;
    public Template<SelectPointBase>? selectPoint_link;
    public Template<LevelIcon>? YouIcon_link;
    public Template<LevelLock>? PageLock_link;
    public SimpleButton? flipPrev;
    public SimpleButton? flipNext;

    /// <summary>The pack chooser's arrows beside the title ribbon (hidden without packs).</summary>
    public SimpleButton? packPrev;
    public SimpleButton? packNext;
    public TweenButton? MenuButton;

    /// <summary>Opens the leaderboard page on the framed level; shown only where online play is open.</summary>
    public SimpleButton? BoardButton;
    public DisplayObjectContainer? Title;
    public GameScoreScript? levelHighScore;

    /// <summary>The frame the keyboard focus shows around a thumbnail (from the template; optional).</summary>
    public SceneObject? KeyFocus;

    private LevelIcon? YouIconObject;
    private DisplayObjectContainer? roadParent;
    private DisplayObjectContainer? curentpageObject;
    /// <summary>
    /// The page being left; it is kept alive through the slide and disposed by ChangePageComplete.
    /// Null during the first layout.
    /// </summary>
    private DisplayObjectContainer? beforepageObject;
    private List<LevelSelectThume> SelectObj_ary = new();
    private List<LevelSelectThume> BeforeSelectObj_ary = new();
    public bool nextEnable;
    public bool prevEnable;
    /// <summary>
    /// Gate for flips, arrow keys and starting by key. It starts false and becomes true when the
    /// first layout completes without a walk, or when the walk ends.
    /// </summary>
    public bool flipReady;
    public int map_id = -1;
    /// <summary>
    /// First and last level of the shown map page, both 1-based and inclusive: 1 and 8 for the base
    /// page.
    /// </summary>
    public int start_id = -1;
    public int end_id = -1;
    /// <summary>
    /// Slots of the won and the current level in SelectObj_ary, counted from 1; −1 means not on
    /// this page or already used up.
    /// </summary>
    public int before_pos = -1;
    public int current_pos = -1;
    /// <summary>
    /// True once the marker has a place in the current layout; it is cleared again on completion,
    /// so the next page can place the marker anew.
    /// </summary>
    public bool faceShow;

    private int _focus = -1;
    private EventHandlerFunction? _prev, _next, _menu, _packPrev, _packNext;
    private ImageText? _titleText;
    private readonly List<ImageText> _lines = new();
    private LevelPack _pack = new BuiltInPack();
    private bool _importing;
    private string _path = "";

    /// <summary>The pack shown: the stage's chosen one, or the built-in levels.</summary>
    public LevelPack Pack => _pack;

    /// <summary>True while the chooser is on "Import levels" (the path field is shown).</summary>
    public bool Importing => _importing;

    /// <summary>The path typed so far on "Import levels".</summary>
    public string TypedPath => _path;

    /// <summary>The lines shown over the map (an empty pack's, the importer's answer), for tests and reports.</summary>
    public IReadOnlyList<string> ShownLines => _shownLines;

    private readonly List<string> _shownLines = new();

    // The built-in levels keep the map's own count and unlock state; another pack counts its levels.
    private int Total => _pack.IsBuiltIn ? LevelConfig.total_level : _pack.Count;
    private int Current => _pack.IsBuiltIn ? LevelConfig.current_level : _pack.CurrentLevel;
    private int Before => _pack.IsBuiltIn ? LevelConfig.before_level : -1;

    /// <summary>The thumbnails of the shown map page, in slot order.</summary>
    public IReadOnlyList<LevelSelectThume> Thumbnails => SelectObj_ary;

    public LevelIcon? Marker => YouIconObject;

    public DisplayObjectContainer? RoadParent => roadParent;

    /// <summary>Index in <see cref="Thumbnails"/> of the keyboard focus; −1 before the layout.</summary>
    public int FocusIndex => _focus;

    public override void OnInit(int PAGE_INDEX)
    {
        base.OnInit(PAGE_INDEX);
        if (Title != null)
        {
            addChild(Title, false);
            Title.x = CoordinateSystem.Flash_Clip_width * 0.5f;
        }
        if (MenuButton != null)
        {
            addChild(MenuButton, false);
            MenuButton.SetFlashPostion(50, 20);
        }
        if (BoardButton != null)
        {
            addChild(BoardButton, false);
            // The bottom right corner: the top is the pack chooser's.
            BoardButton.SetFlashPostion(CoordinateSystem.Flash_Clip_width - 100f, 452f);
        }
        SetTitle(TitleText);
        flipPrev?.addEventListener(MouseEvent.MOUSE_UP, _prev ??= PrevPageHandle);
        flipNext?.addEventListener(MouseEvent.MOUSE_UP, _next ??= NextPageHandle);
        MenuButton?.addEventListener(MouseEvent.MOUSE_UP, _menu ??= BackMenuHandle);
        packPrev?.addEventListener(MouseEvent.MOUSE_UP, _packPrev ??= PrevPackHandle);
        packNext?.addEventListener(MouseEvent.MOUSE_UP, _packNext ??= NextPackHandle);
        if (packPrev != null) addChild(packPrev, false);
        if (packNext != null) addChild(packNext, false);
        SetFlipShown(flipPrev, false);
        SetFlipShown(flipNext, false);
        SetFlipShown(packPrev, false);
        SetFlipShown(packNext, false);
        levelHighScore?.init();
    }

    /// <summary>The words on the title ribbon: "Stage select", or the chosen pack's name.</summary>
    public string TitleShown { get; private set; } = "";

    /// <summary>
    /// A pack's name as the ribbon's font letters it: capitals, separators as blanks, and
    /// what it has no glyph for left out ("aeRo's Training" reads "AEROS TRAINING").
    /// </summary>
    public static string Letterable(string text)
    {
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (char c in text.ToUpperInvariant())
        {
            if (c is '-' or '_' or '/' or '\\') sb.Append(' ');
            else if (ImageText.SignsFontMode.Contains(c)) sb.Append(c);
        }
        return sb.ToString().Trim();
    }

    private void SetTitle(string text)
    {
        TitleShown = text;
        if (Fonts_link == null || Title == null) return;
        _titleText?.Dispose();
        _titleText = Fonts_link.Instantiate();
        Title.addChild(_titleText, true);
        string shown = Letterable(text);
        float scale = shown.Length > 16 ? Math.Max(0.55f, 16f / shown.Length) : 1f;
        _titleText.Init("font2", shown, new Dictionary<string, object?>
        {
            [ImageText.Fonts_OffY] = -20.0f * scale,
            [ImageText.Fonts_FontWidth] = 24.0f,
            [ImageText.Fonts_SortLayer] = "GroundLayer",
            [ImageText.Fonts_SortId] = 1,
            [ImageText.Fonts_Scale] = scale,
            [ImageText.Fonts_Align] = ImageText.alignCenter,
            [ImageText.Fonts_RowWidth] = 4000f,
        });
    }

    private static void SetFlipShown(SimpleButton? b, bool on)
    {
        // Tolerates a button that is missing, detached or already destroyed, so callers need no
        // checks of their own.
        if (b != null && b.IsAttached && !b.sceneObject.IsDestroyed) b.sceneObject.SetActive(on);
    }

    public override void OnShow(Dictionary<string, object?> Para)
    {
        if (init) return;
        init = true;
        PageName = "LevelPage";
        if (BoardButton != null && BoardButton.IsAttached)
        {
            BoardButton.sceneObject.SetActive(stage?.Online != null);
            if (stage?.Online != null) PageButton.Listen(BoardButton, BoardHandle);
        }
        LevelConfig.total_level = LevelConfig.min_level;
        var packs = stage?.Packs;
        if (packs != null)
        {
            packs.Refresh();
            _pack = packs.Active;
            SetTitle(_pack.Name);
            SetFlipShown(packPrev, true);
            SetFlipShown(packNext, true);
        }
        if (LevelConfig.total_level >= 1 || packs != null) Init();
    }

    public void Init()
    {
        LevelConfig.SetMapLength();
        CoverPack();
        var data = GameData.getInstance();
        levelHighScore?.setNumber(data.getHighScore(data.levelMode_Index));
        var host = stage?.GetObject() ?? new SceneObject("roadParent");
        host.name = "roadParent";
        roadParent = host.AddComponent<DisplayObjectContainer>();
        addChild(roadParent, true);
        SetFlipShown(flipPrev, true);
        SetFlipShown(flipNext, true);
        if (YouIcon_link != null)
        {
            YouIconObject = YouIcon_link.Instantiate();
            roadParent.addChild(YouIconObject, true);
            YouIconObject.visible = false;
        }
        flipPage("init");
        ShowEmpty();
    }

    // An empty pack says so where its thumbnails would stand.
    private void ShowEmpty()
    {
        if (_pack.Count != 0 || stage?.Packs == null) return;
        ShowLine(EmptyText, 210, 0.9f);
        if (_pack.EmptyText is { } more) ShowLine(more, 262, 0.6f);
    }

    /// <summary>The map page holding <paramref name="level"/>: "page|first|last", or page 0 with the last page's range when none does.</summary>
    public string getMapInfo(int level)
    {
        // Adds up page sizes to find the range. With two pages of eight, level 9 fails 1..8, then
        // start = 9 and sum = 16 give "1|9|16". A level of −1 on a single page falls through to
        // "0|1|8", so a page is still shown when no level is current.
        var map = LevelConfig.map;
        int sum = 0, start = 1;
        if (map != null)
        {
            for (int k = 0; k < map.Count; k++)
            {
                start = sum + 1;
                sum += map[k].Count;
                if (start <= level && level <= sum) return Join(k, start, sum);
            }
        }
        return Join(0, start, sum);
    }

    private static string Join(int k, int start, int end) =>
        string.Join("|", k.ToString(CultureInfo.InvariantCulture), start.ToString(CultureInfo.InvariantCulture), end.ToString(CultureInfo.InvariantCulture));

    // Every map page is a copy of the base page; a pack longer than the map gets more of them
    // (the built-in levels' page count stays as the map first made it).
    private void CoverPack()
    {
        if (LevelConfig.map == null || LevelConfig.map.Count == 0) LevelConfig.init();
        while (LevelConfig.GetMapTotalCount() < Total) LevelConfig.AddToMap(0);
    }

    public void flipPage(string type)
    {
        if (roadParent == null) return;
        beforepageObject = curentpageObject;
        BeforeSelectObj_ary = SelectObj_ary;
        var host = stage?.GetObject() ?? new SceneObject("page");
        curentpageObject = host.AddComponent<DisplayObjectContainer>();
        roadParent.addChild(curentpageObject, true);
        SelectObj_ary = new List<LevelSelectThume>();

        string info;
        switch (type)
        {
            case "init":
                // A pack finished to its end opens on its last page, as the built-in levels do.
                info = getMapInfo(_pack.IsBuiltIn ? Current : Math.Min(Current, Math.Max(1, Total)));
                break;
            case "next":
                curentpageObject.x = CoordinateSystem.Flash_Clip_width;
                info = getMapInfo(end_id + 1);
                break;
            case "prev":
                info = getMapInfo(start_id - 1);
                curentpageObject.x = -CoordinateSystem.Flash_Clip_width;
                break;
            default:
                info = "";
                break;
        }
        var parts = info.Split('|');
        if (parts.Length == 3)
        {
            map_id = int.Parse(parts[0], CultureInfo.InvariantCulture);
            start_id = int.Parse(parts[1], CultureInfo.InvariantCulture);
            end_id = int.Parse(parts[2], CultureInfo.InvariantCulture);
        }
        prevEnable = start_id > 1;
        nextEnable = end_id < Total;

        var page = LevelConfig.map != null && map_id >= 0 && map_id < LevelConfig.map.Count ? LevelConfig.map[map_id] : null;
        for (int i = 0; page != null && i < page.Count; i++)
        {
            int levelid = start_id + i;
            if (levelid > Total) continue;
            var pos = page[i].Split('|');
            float x = float.Parse(pos[0], CultureInfo.InvariantCulture) - ScreenAdaptation.clip_flash_width;
            float y = float.Parse(pos[1], CultureInfo.InvariantCulture) + ScreenAdaptation.clip_flash_height;
            if (selectThume_link == null) break;
            var thumb = selectThume_link.Instantiate();
            curentpageObject.addChild(thumb, true);
            thumb.SetFlashPostion(x, y);
            thumb.Pack = stage?.Packs != null ? _pack : null;
            thumb.init(levelid);
            if (thumb.Problem != null) ResultPages.Line(thumb, Fonts_link, BrokenText, 0, -12, 0.7f);
            SelectObj_ary.Add(thumb);
            MarkerRule(levelid, thumb);
            if (levelid == Current) current_pos = SelectObj_ary.Count;
        }

        SetFlipShown(flipPrev, prevEnable);
        SetFlipShown(flipNext, nextEnable);
        if (_pack.IsBuiltIn && LevelConfig.unlock_level < start_id && PageLock_link != null)
            curentpageObject.addChild(PageLock_link.Instantiate(), true);

        switch (type)
        {
            case "init":
                ChangePageComplete();
                break;
            case "next":
            case "prev":
                float to = type == "next" ? -CoordinateSystem.Flash_Clip_width : CoordinateSystem.Flash_Clip_width;
                uTween.MoveTo(roadParent, uTween.Hash("x", to, "time", FlipTime, "oncomplete", nameof(ChangePageComplete), "oncompletetarget", sceneObject));
                break;
        }
    }

    private void MarkerRule(int levelid, LevelSelectThume thumb)
    {
        if (faceShow) return;
        int cur = Current, before = Before;
        if (before != -1 && levelid == before && cur == before + 1 && start_id <= cur && cur <= end_id)
        {
            faceShow = true;
            before_pos = SelectObj_ary.Count;
            PlaceMarker(thumb);
        }
        else if (levelid == cur && !(cur - before == 1 && start_id <= before && before <= end_id))
        {
            faceShow = true;
            PlaceMarker(thumb);
        }
    }

    private void PlaceMarker(LevelSelectThume thumb)
    {
        var m = YouIconObject;
        if (m == null || curentpageObject == null) return;
        m.visible = true;
        // The marker hangs on the road, not on the page, so the page's offset is added for the
        // slide; beforeX keeps the x without it, for when the offsets are reset.
        m.beforeX = thumb.x;
        m.SetFlashPostion(thumb.x + curentpageObject.x, thumb.y - MarkerRise);
    }

    public void ChangePageComplete()
    {
        _sliding = false;
        foreach (var t in BeforeSelectObj_ary) t.Dispose();
        BeforeSelectObj_ary = new List<LevelSelectThume>();
        if (beforepageObject != null)
        {
            beforepageObject.Dispose();
            beforepageObject = null;
        }
        roadParent?.SetFlashPostion(0, 0);
        curentpageObject?.SetFlashPostion(0, 0);
        var m = YouIconObject;
        if (m != null)
        {
            m.visible = faceShow;
            if (faceShow) m.x = m.beforeX;
        }
        if (before_pos != -1 && current_pos != -1 && faceShow && m != null && current_pos >= before_pos)
        {
            var path = new Vector3[current_pos - before_pos + 1];
            for (int i = 0; i < path.Length; i++)
            {
                var p = SelectObj_ary[before_pos - 1 + i].sceneObject.position;
                path[i] = new Vector3(p.X, p.Y + WalkLift, 0f);
            }
            m.sceneObject.position = path[0];
            Tween.MoveTo(m.sceneObject, Tween.Hash("path", path, "speed", WalkSpeed, "delay", WalkDelay,
                "onstart", nameof(MoveYouIconStart), "onstarttarget", sceneObject,
                "oncomplete", nameof(MoveYouIconComplete), "oncompletetarget", sceneObject));
        }
        else
        {
            before_pos = current_pos = -1;
            flipReady = true;
            faceShow = false;
        }
        PlaceFocus(_focus == int.MaxValue ? SelectObj_ary.Count - 1 : _focus < 0 ? FirstFocus() : _focus);
    }

    public void MoveYouIconStart() => YouIconObject?.SetLightGone(true);

    public void MoveYouIconComplete()
    {
        before_pos = current_pos = -1;
        faceShow = false;
        flipReady = true;
        YouIconObject?.SetLightGone(false);
        // Marks the win as shown: with both levels equal, later layouts place the marker on the
        // current level without a walk.
        LevelConfig.before_level = LevelConfig.current_level;
    }

    public void PrevPageHandle()
    {
        Sound?.PlaySound(GameConfig.ButtonClip, 1f, 0f, 0f);
        PrevPage();
    }

    public void NextPageHandle()
    {
        Sound?.PlaySound(GameConfig.ButtonClip, 1f, 0f, 0f);
        NextPage();
    }

    public void PrevPage()
    {
        if (flipReady && prevEnable) Flip("prev");
    }

    public void NextPage()
    {
        if (flipReady && nextEnable) Flip("next");
    }

    private void Flip(string type)
    {
        // Going forwards the focus lands on the new page's first thumbnail, going back on its last.
        _focus = type == "next" ? 0 : int.MaxValue;
        KeyFocus?.SetActive(false);
        _sliding = true;
        flipPage(type);
    }

    public void BackMenuHandle()
    {
        Sound?.PlaySound(GameConfig.ButtonClip, 1f, 0f, 0f);
        if (MenuButton != null && _menu != null) MenuButton.removeEventListener(MouseEvent.MOUSE_UP, _menu);
        // Cleared so that Escape cannot ask for the menu a second time while this page is still
        // there.
        _menu = null;
        stage?.BackToPage(GameConfig.MENU_INDEX, null);
    }

    /// <summary>The leaderboard page on the framed level (the last unlocked one without a focus); from another pack, on the built-in levels' first.</summary>
    public void BoardHandle()
    {
        Sound?.PlaySound(GameConfig.ButtonClip, 1f, 0f, 0f);
        int level = stage?.RiddenPack != null ? 1 : FocusedLevel > 0 ? FocusedLevel : Math.Max(1, LevelConfig.unlock_level);
        stage?.GoToPage(GameConfig.LEADERBOARD_INDEX, new Dictionary<string, object?> { ["LevelNum"] = level });
    }

    // ---- the pack chooser ----

    private bool _sliding;
    private System.Threading.Tasks.Task<PackImport>? _import;
    private EventHandlerFunction? _importWatch;

    /// <summary>The chooser's entries: the packs, then "Import levels" when there is an importer.</summary>
    private int ChooserCount => (stage?.Packs?.All.Count ?? 1) + (stage?.Packs?.Import != null ? 1 : 0);

    public void PrevPackHandle()
    {
        Sound?.PlaySound(GameConfig.ButtonClip, 1f, 0f, 0f);
        StepPack(-1);
    }

    public void NextPackHandle()
    {
        Sound?.PlaySound(GameConfig.ButtonClip, 1f, 0f, 0f);
        StepPack(1);
    }

    /// <summary>
    /// Steps the chooser by <paramref name="step"/> entries, round: the next or previous pack,
    /// or "Import levels" after the last. Not while map pages slide, the marker walks or an
    /// import runs.
    /// </summary>
    public bool StepPack(int step)
    {
        var packs = stage?.Packs;
        if (packs == null || !flipReady || _sliding || _import != null) return false;
        int n = ChooserCount;
        int at = _importing ? packs.All.Count : packs.ActiveIndex;
        int to = ((at + step) % n + n) % n;
        if (to == packs.All.Count)
        {
            ShowImport();
            return true;
        }
        packs.Choose(to);
        ShowPack(packs.Active);
        return true;
    }

    /// <summary>Lays out <paramref name="pack"/>'s first map page with the level to play next.</summary>
    private void ShowPack(LevelPack pack)
    {
        LeaveImport();
        _pack = pack;
        SetTitle(pack.Name);
        ClearLines();
        faceShow = false;
        before_pos = current_pos = -1;
        _focus = -1;
        KeyFocus?.SetActive(false);
        if (YouIconObject != null) YouIconObject.visible = false;
        CoverPack();
        flipPage("init");
        ShowEmpty();
    }

    private void ShowLine(string text, float y, float scale)
    {
        _shownLines.Add(text);
        if (ResultPages.Line(this, Fonts_link, text.ToUpperInvariant(), CoordinateSystem.Flash_Clip_width * 0.5f, y, scale) is { } line) _lines.Add(line);
    }

    private void ClearLines()
    {
        foreach (var l in _lines) l.Dispose();
        _lines.Clear();
        _shownLines.Clear();
    }

    /// <summary>"Import levels": the map page goes, the title says so and a notice holds the path as it is typed.</summary>
    private void ShowImport()
    {
        _importing = true;
        _path = "";
        SetTitle(ImportTitle);
        ClearLines();
        foreach (var t in SelectObj_ary) t.Dispose();
        SelectObj_ary = new List<LevelSelectThume>();
        curentpageObject?.Dispose();
        curentpageObject = null;
        if (YouIconObject != null) YouIconObject.visible = false;
        faceShow = false;
        _focus = -1;
        KeyFocus?.SetActive(false);
        SetFlipShown(flipPrev, false);
        SetFlipShown(flipNext, false);
        ShowPath();
    }

    private void ShowPath() => Notice.Of(sceneObject)?.Show(ImportPrompt, (_path.Length == 0 ? "_" : _path + "_") + "   (" + ImportKeys + ")", 1e6f);

    private void LeaveImport()
    {
        if (!_importing) return;
        _importing = false;
        Notice.Of(sceneObject)?.Hide();
    }

    public override bool TakesText => _importing && _import == null;

    public override void TextHandle(string typed)
    {
        if (!TakesText) return;
        _path += typed.Length + _path.Length > MaxPathLength ? typed[..Math.Max(0, MaxPathLength - _path.Length)] : typed;
        ShowPath();
    }

    /// <summary>Enter on "Import levels": the importer reads the typed path on a worker thread; its one line is shown when it ends.</summary>
    public bool StartImport()
    {
        var run = stage?.Packs?.Import;
        string path = _path.Trim();
        if (!_importing || run == null || _import != null || path.Length == 0) return false;
        Notice.Of(sceneObject)?.Show("Importing " + path, "please wait", 1e6f);
        _import = System.Threading.Tasks.Task.Run(() => run(path));
        addEventListener(Event.ENTER_FRAME, _importWatch ??= WatchImport);
        return true;
    }

    private void WatchImport()
    {
        var task = _import;
        if (task == null || !task.IsCompleted) return;
        _import = null;
        removeEventListener(Event.ENTER_FRAME, _importWatch!);
        string message = task.IsCompletedSuccessfully ? task.Result.Message : "Import failed: " + (task.Exception?.InnerException?.Message ?? "unknown error");
        if (!task.IsCompletedSuccessfully) Log.Error($"LevelPage: {message}");
        else Log.Info($"LevelPage: import of {_path.Trim()}: {message}");
        ImportMessage = message;
        var packs = stage?.Packs;
        if (packs == null) return;
        var known = new HashSet<string>(packs.All.Select(p => p.Id));
        packs.Refresh();
        // The first pack the import wrote, else the first that was not there before.
        var written = task.IsCompletedSuccessfully ? task.Result.PackIds : [];
        var added = packs.All.FirstOrDefault(p => written.Contains(p.Id)) ?? packs.All.FirstOrDefault(p => !known.Contains(p.Id));
        if (added != null)
        {
            packs.Choose(added.Id);
            ShowPack(added);
            Notice.Of(sceneObject)?.Show(message, null, 4f);
            return;
        }
        Notice.Of(sceneObject)?.Show(message, (_path.Length == 0 ? "_" : _path + "_") + "   (" + ImportKeys + ")", 1e6f);
    }

    /// <summary>The importer's line of the last import on this page; null before one ended.</summary>
    public string? ImportMessage { get; private set; }

    // ---- keyboard ----

    /// <summary>The level of the thumbnail the keyboard focus is on, or 0.</summary>
    public int FocusedLevel => _focus >= 0 && _focus < SelectObj_ary.Count ? SelectObj_ary[_focus].levelId : 0;

    /// <summary>V: watches the framed level's best run, as its thumbnail's watch button does.</summary>
    public void WatchFocused()
    {
        if (_focus >= 0 && _focus < SelectObj_ary.Count) SelectObj_ary[_focus].WatchRun();
    }

    private int FirstFocus()
    {
        for (int i = 0; i < SelectObj_ary.Count; i++)
            if (SelectObj_ary[i].levelId == Current) return i;
        return SelectObj_ary.Count > 0 ? 0 : -1;
    }

    private void PlaceFocus(int index)
    {
        if (SelectObj_ary.Count == 0)
        {
            _focus = -1;
            KeyFocus?.SetActive(false);
            return;
        }
        // Clamping keeps the index valid when the new page has fewer thumbnails than the old one.
        _focus = Math.Clamp(index, 0, SelectObj_ary.Count - 1);
        if (KeyFocus == null || KeyFocus.IsDestroyed) return;
        var p = SelectObj_ary[_focus].sceneObject.position;
        KeyFocus.position = new Vector3(p.X, p.Y, KeyFocus.position.Z);
        KeyFocus.SetActive(true);
    }

    /// <summary>Arrows move the focus (left and right by one, up and down by a row of four, across map pages at the edges); Enter starts; V watches the framed level's best run; Esc goes back.</summary>
    public override void KeyHandle(KeyCode key)
    {
        if (_importing)
        {
            ImportKey(key);
            return;
        }
        switch (key)
        {
            case KeyCode.PageUp:
                StepPack(-1);
                return;
            case KeyCode.PageDown:
                StepPack(1);
                return;
            case KeyCode.Escape:
                if (_menu != null) BackMenuHandle();
                return;
            case KeyCode.Return:
            case KeyCode.Space:
                if (flipReady && _focus >= 0 && _focus < SelectObj_ary.Count) SelectObj_ary[_focus].Tap();
                return;
            case KeyCode.V:
                WatchFocused();
                return;
        }
        if (!flipReady || _focus < 0) return;
        int step = key switch
        {
            KeyCode.LeftArrow => -1,
            KeyCode.RightArrow => 1,
            KeyCode.UpArrow => -4,
            KeyCode.DownArrow => 4,
            _ => 0,
        };
        if (step == 0) return;
        int to = _focus + step;
        if (to < 0 && step == -1 && prevEnable) { PrevPage(); return; }
        if (to >= SelectObj_ary.Count && step == 1 && nextEnable) { NextPage(); return; }
        if (to < 0 || to >= SelectObj_ary.Count) return;
        PlaceFocus(to);
    }

    // On "Import levels" the keys edit the path: what a letter types came as text already.
    private void ImportKey(KeyCode key)
    {
        if (_import != null) return;
        switch (key)
        {
            case KeyCode.Backspace when _path.Length > 0:
                _path = _path[..^1];
                ShowPath();
                break;
            case KeyCode.Return:
                StartImport();
                break;
            case KeyCode.Escape:
                if (stage?.Packs is { } packs) ShowPack(packs.Active);
                break;
            case KeyCode.PageUp:
                StepPack(-1);
                break;
            case KeyCode.PageDown:
                StepPack(1);
                break;
        }
    }

    public override void Dispose()
    {
        if (deleted) return;
        LeaveImport();
        if (_importWatch != null) removeEventListener(Event.ENTER_FRAME, _importWatch);
        ClearLines();
        foreach (var t in SelectObj_ary) t.Dispose();
        foreach (var t in BeforeSelectObj_ary) t.Dispose();
        SelectObj_ary.Clear();
        BeforeSelectObj_ary.Clear();
        YouIconObject?.Dispose();
        YouIconObject = null;
        if (flipPrev != null && _prev != null) flipPrev.removeEventListener(MouseEvent.MOUSE_UP, _prev);
        if (flipNext != null && _next != null) flipNext.removeEventListener(MouseEvent.MOUSE_UP, _next);
        if (packPrev != null && _packPrev != null) packPrev.removeEventListener(MouseEvent.MOUSE_UP, _packPrev);
        if (packNext != null && _packNext != null) packNext.removeEventListener(MouseEvent.MOUSE_UP, _packNext);
        var so = IsAttached ? sceneObject : null;
        base.Dispose();
        if (so != null && !so.IsDestroyed) SceneObject.Destroy(so);
    }
}
