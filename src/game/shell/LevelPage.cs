using System.Globalization;
using System.Numerics;
using Kelvane.Core.Display;
using Kelvane.Core.Events;
using Kelvane.Core.Fonts;
using Kelvane.Game.Numbers;
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Game.Shell;

/// <summary>
/// The level select: the levels as thumbnails on a map, eight to a map page in a fixed
/// pattern, with the position marker above the level to play next. After a first win the
/// marker walks from the won level to the newly unlocked one. A tap on an unlocked thumbnail
/// starts it; flip buttons slide between map pages; the menu button goes back to the menu.
/// The arrow keys move a focus frame between the thumbnails, Enter starts the focused level
/// and Esc goes back to the menu.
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

    public Template<ImageText>? Fonts_link;
    public Template<LevelSelectThume>? selectThume_link;
    public Template<SelectPointBase>? selectPoint_link;
    public Template<LevelIcon>? YouIcon_link;
    public Template<LevelLock>? PageLock_link;
    public SimpleButton? flipPrev;
    public SimpleButton? flipNext;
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
    private DisplayObjectContainer? beforepageObject;
    private List<LevelSelectThume> SelectObj_ary = new();
    private List<LevelSelectThume> BeforeSelectObj_ary = new();
    public bool nextEnable;
    public bool prevEnable;
    public bool flipReady;
    public int map_id = -1;
    public int start_id = -1;
    public int end_id = -1;
    public int before_pos = -1;
    public int current_pos = -1;
    public bool faceShow;

    private int _focus = -1;
    private EventHandlerFunction? _prev, _next, _menu;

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
            BoardButton.SetFlashPostion(CoordinateSystem.Flash_Clip_width - 100f, 24f);
        }
        if (Fonts_link != null && Title != null)
        {
            var text = Fonts_link.Instantiate();
            Title.addChild(text, true);
            text.Init("font2", TitleText, new Dictionary<string, object?>
            {
                [ImageText.Fonts_OffY] = -20.0f,
                [ImageText.Fonts_FontWidth] = 24.0f,
                [ImageText.Fonts_SortLayer] = "GroundLayer",
                [ImageText.Fonts_SortId] = 1,
                [ImageText.Fonts_Align] = ImageText.alignCenter,
            });
        }
        flipPrev?.addEventListener(MouseEvent.MOUSE_UP, _prev ??= PrevPageHandle);
        flipNext?.addEventListener(MouseEvent.MOUSE_UP, _next ??= NextPageHandle);
        MenuButton?.addEventListener(MouseEvent.MOUSE_UP, _menu ??= BackMenuHandle);
        SetFlipShown(flipPrev, false);
        SetFlipShown(flipNext, false);
        levelHighScore?.init();
    }

    private static void SetFlipShown(SimpleButton? b, bool on)
    {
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
        if (LevelConfig.total_level >= 1) Init();
    }

    public void Init()
    {
        LevelConfig.SetMapLength();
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
    }

    /// <summary>The map page holding <paramref name="level"/>: "page|first|last", or page 0 with the last page's range when none does.</summary>
    public string getMapInfo(int level)
    {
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
                info = getMapInfo(LevelConfig.current_level);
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
        nextEnable = end_id < LevelConfig.total_level;

        var page = LevelConfig.map != null && map_id >= 0 && map_id < LevelConfig.map.Count ? LevelConfig.map[map_id] : null;
        for (int i = 0; page != null && i < page.Count; i++)
        {
            int levelid = start_id + i;
            if (levelid > LevelConfig.total_level) continue;
            var pos = page[i].Split('|');
            float x = float.Parse(pos[0], CultureInfo.InvariantCulture) - ScreenAdaptation.clip_flash_width;
            float y = float.Parse(pos[1], CultureInfo.InvariantCulture) + ScreenAdaptation.clip_flash_height;
            if (selectThume_link == null) break;
            var thumb = selectThume_link.Instantiate();
            curentpageObject.addChild(thumb, true);
            thumb.SetFlashPostion(x, y);
            thumb.init(levelid);
            SelectObj_ary.Add(thumb);
            MarkerRule(levelid, thumb);
            if (levelid == LevelConfig.current_level) current_pos = SelectObj_ary.Count;
        }

        SetFlipShown(flipPrev, prevEnable);
        SetFlipShown(flipNext, nextEnable);
        if (LevelConfig.unlock_level < start_id && PageLock_link != null)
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
        int cur = LevelConfig.current_level, before = LevelConfig.before_level;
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
        m.beforeX = thumb.x;
        m.SetFlashPostion(thumb.x + curentpageObject.x, thumb.y - MarkerRise);
    }

    public void ChangePageComplete()
    {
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
        flipPage(type);
    }

    public void BackMenuHandle()
    {
        Sound?.PlaySound(GameConfig.ButtonClip, 1f, 0f, 0f);
        if (MenuButton != null && _menu != null) MenuButton.removeEventListener(MouseEvent.MOUSE_UP, _menu);
        _menu = null;
        stage?.BackToPage(GameConfig.MENU_INDEX, null);
    }

    /// <summary>The leaderboard page on the framed level (the last unlocked one without a focus).</summary>
    public void BoardHandle()
    {
        Sound?.PlaySound(GameConfig.ButtonClip, 1f, 0f, 0f);
        int level = FocusedLevel > 0 ? FocusedLevel : Math.Max(1, LevelConfig.unlock_level);
        stage?.GoToPage(GameConfig.LEADERBOARD_INDEX, new Dictionary<string, object?> { ["LevelNum"] = level });
    }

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
            if (SelectObj_ary[i].levelId == LevelConfig.current_level) return i;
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
        _focus = Math.Clamp(index, 0, SelectObj_ary.Count - 1);
        if (KeyFocus == null || KeyFocus.IsDestroyed) return;
        var p = SelectObj_ary[_focus].sceneObject.position;
        KeyFocus.position = new Vector3(p.X, p.Y, KeyFocus.position.Z);
        KeyFocus.SetActive(true);
    }

    /// <summary>Arrows move the focus (left and right by one, up and down by a row of four, across map pages at the edges); Enter starts; V watches the framed level's best run; Esc goes back.</summary>
    public override void KeyHandle(KeyCode key)
    {
        switch (key)
        {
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

    public override void Dispose()
    {
        if (deleted) return;
        foreach (var t in SelectObj_ary) t.Dispose();
        foreach (var t in BeforeSelectObj_ary) t.Dispose();
        SelectObj_ary.Clear();
        BeforeSelectObj_ary.Clear();
        YouIconObject?.Dispose();
        YouIconObject = null;
        if (flipPrev != null && _prev != null) flipPrev.removeEventListener(MouseEvent.MOUSE_UP, _prev);
        if (flipNext != null && _next != null) flipNext.removeEventListener(MouseEvent.MOUSE_UP, _next);
        var so = IsAttached ? sceneObject : null;
        base.Dispose();
        if (so != null && !so.IsDestroyed) SceneObject.Destroy(so);
    }
}
