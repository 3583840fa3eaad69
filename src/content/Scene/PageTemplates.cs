using System.Numerics;
using Kelvane.Content.Art;
using Kelvane.Content.Widgets;
using Kelvane.Core.Display;
using Kelvane.Core.Display.Anim;
using Kelvane.Core.Fonts;
using Kelvane.Game;
using Kelvane.Game.Numbers;
using Kelvane.Game.Services;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Content.Scene;

/// <summary>
/// Templates of the menu, level-select and result pages, the level thumbnail, the marker, the
/// page lock and the popup with its rows, dressed in the painted page art. Positions are Flash
/// pixels of the parent (page origin: the visible area's top-left), given for the 800 × 480
/// design screen; whole-screen pictures are centred on the visible area, which is narrower on
/// screens squarer than 5:3. Pictures go on "Background" (scenery), "GroundLayer" (level
/// select title), "UI" (widgets) and "win"/"winAd" (result titles, popups). What is tapped
/// stands nearer the camera than what it covers: buttons at z −0.5, popups at −2.
/// </summary>
public static class PageTemplates
{
    /// <summary>
    /// The top-left buttons' node sits at Flash y 20 (where the pages put it); the disc hangs
    /// this far below it, just inside the screen's top, and is small enough to leave the
    /// marker over the first level its room on screens squarer than 5:3.
    /// </summary>
    public const float CornerDrop = 10f;

    public const float CornerDiameter = 54f;

    public static readonly Vector2 MenuTitleAt = new(400f, 112f);
    public static readonly Vector2 MenuPlayAt = new(600f, 345f);
    public const float LevelTitleY = 44f;
    public const float FlipInset = 40f;

    /// <summary>The pack chooser's arrows: their diameter and their distance from the ribbon's middle.</summary>
    public const float PackArrow = 44f, PackArrowOffset = MapArt.RibbonSizeHalf + 28f;
    public static readonly Vector2 ResultTitleAt = new(400f, 140f);
    public const float ResultButtonY = 330f;
    public static readonly Vector2 WinSoundAt = new(130f, 20f);

    /// <summary>The win page's watch button: under the replay button, clear of the row the layout keeps.</summary>
    public static readonly Vector2 WinWatchAt = new(400f, 428f);

    /// <summary>A thumbnail's watch button: the card's top-left corner (the medal takes the top-right one).</summary>
    public static readonly Vector2 ThumbWatchAt = new(-43f, -33f);

    public const float ThumbWatchDiameter = 32f;

    /// <summary>Popup pictures: titles (row type 0), messages (1), centre captions (2) and bottom captions (3), by title id.</summary>
    public static readonly string[] PopupTitles = ["Rate Trial Ridge", "Thank you!", "Try this game", "Reset progress?"];
    public static readonly string[] PopupMessages = ["Do you enjoy the ride?", "Thanks for your answer!", "Times and unlocks go"];
    public static readonly string[] CentreCaptions = ["I like it!", "Not really", "Maybe later", "Take a look", "Reset"];
    public static readonly string[] BottomCaptions = ["OK", "Later", "Close", "Cancel"];

    public static Template<PageInterface> Menu(PageArtSet art) => Page<MenuPage>("MenuPage", art, page =>
    {
        Screen(page.sceneObject, art.MenuBackground, art);
        page.Icon = Node<DisplayObject>("Icon", page.sceneObject, MenuTitleAt, 0f);
        Picture(page.Icon.sceneObject, "title", art.Title, Vector2.Zero, "UI", 1, art);
        var play = Node<SimpleButton>("PlayButton", page.sceneObject, MenuPlayAt, -0.5f);
        play._button_downalpha = 0.85f;
        Picture(play.sceneObject, "look", art.Play, Vector2.Zero, "UI", 3, art);
        play.sceneObject.AddComponent<CircleCollider2D>().radius = 0.52f;
        page.PlayButton = play;
        (page.SoundBtn, page.SoundX) = SoundSwitch(page.sceneObject, new Vector2(50f, 20f), art);
        page.HelpButton = CornerButton<TweenButton>("HelpButton", page.sceneObject, MenuHelpAt, PageIcon.Help, art);
        page.OptionsButton = Pill("OptionsButton", page.sceneObject, MenuOptionsAt, "Options", MenuOptionsSize, art);
        page.CreateButton = Pill("CreateButton", page.sceneObject, MenuCreateAt, "Create", MenuOptionsSize, art);
    });

    /// <summary>The menu's level editor button: left of the options button.</summary>
    public static readonly Vector2 MenuCreateAt = new(410f, 432f);

    /// <summary>The editor's list of the player's levels, over the result pages' scenery.</summary>
    public static Template<PageInterface> EditorList(PageArtSet art, Kelvane.Game.Shell.Editor.IEditorWorld world) =>
        Page<Kelvane.Game.Shell.Editor.EditorListPage>(Kelvane.Game.Shell.Editor.EditorListPage.Name, art, page =>
        {
            Screen(page.sceneObject, art.OverBackdrop, art);
            page.World = world;
        });

    /// <summary>The level editor; it paints its own level view, buttons and words through the world.</summary>
    public static Template<PageInterface> Editor(PageArtSet art, Kelvane.Game.Shell.Editor.IEditorWorld world) =>
        Page<Kelvane.Game.Shell.Editor.EditorPage>(Kelvane.Game.Shell.Editor.EditorPage.Name, art, page => page.World = world);

    /// <summary>The menu's help button: the top-right corner, mirroring the sound switch.</summary>
    public static readonly Vector2 MenuHelpAt = new(750f, 20f);

    /// <summary>The help card's centre: under the corner buttons, the card's header clear of them.</summary>
    public static readonly Vector2 HelpCardAt = new(400f, 262f);

    /// <summary>
    /// The help page over the menu's scenery: the card painted for the keys
    /// <paramref name="keys"/> gives at each visit (gas, reverse, lean back, lean forward), the
    /// four on-screen buttons' own pictures on it, the back button in the corner.
    /// </summary>
    public static Template<PageInterface> Help(PageArtSet art, GameArt controls, Func<IReadOnlyList<string>> keys)
    {
        // Painted again only when the keys changed since the last visit (on the options page, which no help page outlives).
        string? paintedFor = null;
        Kelvane.Platform.Texture? painted = null;
        Kelvane.Platform.Texture Card()
        {
            var now = keys();
            string key = string.Join("\n", now);
            if (painted != null && key == paintedFor) return painted;
            painted?.Discard();
            painted = HelpArt.Paint(now, art.Scale);
            paintedFor = key;
            return painted;
        }
        return Page<HelpPage>(HelpPage.Name, art, page => FillHelp(page, art, controls, Card()));
    }

    private static void FillHelp(HelpPage page, PageArtSet art, GameArt controls, Kelvane.Platform.Texture texture)
    {
        Screen(page.sceneObject, art.MenuBackground, art);
        var card = Node<DisplayObject>("Card", page.sceneObject, HelpCardAt, 0f);
        Picture(card.sceneObject, "card", texture, Vector2.Zero, "UI", 1, art);
        ControlButton[] order = [ControlButton.LeanBack, ControlButton.LeanForward, ControlButton.Reverse, ControlButton.Gas];
        for (int i = 0; i < order.Length; i++)
        {
            var (x, y, _) = HelpArt.ControlSlots[i];
            var at = new Vector2(x - HelpArt.Width * 0.5f, y - HelpArt.Height * 0.5f);
            var button = Picture(card.sceneObject, order[i].ToString(), controls.Control(order[i], false), at, "UI", 2, art);
            float shrink = HelpArt.ControlSlotDiameter / UiArt.ControlDiameter;
            button.localScale = new Vector3(shrink, shrink, 1f);
        }
        page.Card = card;
        page.CardWidth = HelpArt.Width;
        page.BackButton = CornerButton<SimpleButton>("BackButton", page.sceneObject, new Vector2(50f, 20f), PageIcon.Home, art);
    }

    /// <summary>The menu's options button: under the play button.</summary>
    public static readonly Vector2 MenuOptionsAt = new(600f, 432f);
    public static readonly Vector2 MenuOptionsSize = new(170f, 40f);

    /// <summary>The options page: its scenery, the back button in the corner; the page lays its items out with these painters.</summary>
    public static Template<PageInterface> Options(PageArtSet art) => Page<Kelvane.Game.Shell.OptionsPage>("OptionsPage", art, page =>
    {
        Screen(page.sceneObject, art.OverBackdrop, art);
        page.BackButton = CornerButton<SimpleButton>("BackButton", page.sceneObject, new Vector2(50f, 20f), PageIcon.Home, art);
        page.MakePill = (caption, size, look) =>
        {
            var kind = look switch { 1 => PopupArt.Look.Orange, 2 => PopupArt.Look.Red, 3 => PopupArt.Look.Grey, _ => PopupArt.Look.Green };
            var texture = caption.Length == 0 ? art.Pill(size, kind) : art.PopupButton(caption, size, kind);
            return Sprite("pill", texture, "UI", caption.Length == 0 && look == 1 ? 7 : 5, art);
        };
        page.MakeWords = (kind, text) => Sprite("words", art.Words(kind switch { "title" => "title", "small" => "small", _ => "message" }, text), "UI", 6, art);
    });

    /// <summary>The leaderboard page over the options page's scenery, the back button in the corner; it lays its lines out with these painters.</summary>
    public static Template<PageInterface> Leaderboard(PageArtSet art) => Page<LeaderboardPage>(LeaderboardPage.Name, art, page =>
    {
        Screen(page.sceneObject, art.OverBackdrop, art);
        page.BackButton = CornerButton<SimpleButton>("BackButton", page.sceneObject, new Vector2(50f, 20f), PageIcon.Home, art);
        page.MakePill = (caption, size, look) =>
        {
            var kind = look switch { 1 => PopupArt.Look.Orange, 2 => PopupArt.Look.Red, _ => PopupArt.Look.Green };
            return Sprite("pill", art.PopupButton(caption, size, kind), "UI", 5, art);
        };
        page.MakeWords = (kind, text) => Sprite("words", art.Words(kind switch { "title" => "title", "small" => "small", _ => "message" }, text), "UI", 6, art);
    });

    private static SceneObject Sprite(string name, Kelvane.Platform.Texture texture, string layer, int order, PageArtSet art)
    {
        var so = new SceneObject(name);
        var r = so.AddComponent<SpriteRenderer>();
        r.material = new Material(texture, "_Color");
        r.size = TexelSizing.WorldSize(texture, art.Scale);
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return so;
    }

    /// <summary>A pill button with its caption centred at Flash <paramref name="at"/>, its collider the pill.</summary>
    private static SimpleButton Pill(string name, SceneObject parent, Vector2 at, string caption, Vector2 size, PageArtSet art)
    {
        var b = Node<SimpleButton>(name, parent, at, -0.5f);
        b._button_downalpha = 0.85f;
        Picture(b.sceneObject, "look", art.PopupButton(caption, size, PopupArt.Look.Green), Vector2.Zero, "UI", 3, art);
        b.sceneObject.AddComponent<BoxCollider2D>().size = size / CoordinateSystem.PixelsPerUnit;
        return b;
    }

    public static Template<PageInterface> Level(PageArtSet art)
    {
        var thumb = Thumbnail(art);
        var marker = Marker(art);
        var pageLock = PageLock(art);
        return Page<LevelPage>("LevelPage", art, page =>
        {
            Screen(page.sceneObject, art.Map, art);
            page.Fonts_link = TextTemplates.ImageText("Fonts");
            page.selectThume_link = thumb;
            page.YouIcon_link = marker;
            page.PageLock_link = pageLock;
            var title = Node<DisplayObjectContainer>("Title", page.sceneObject, new Vector2(400f, LevelTitleY), 0f);
            Picture(title.sceneObject, "ribbon", art.Ribbon, new Vector2(0f, -6f), "GroundLayer", 0, art);
            page.Title = title;
            page.MenuButton = CornerButton<TweenButton>("MenuButton", page.sceneObject, new Vector2(50f, 20f), PageIcon.Home, art);
            page.BoardButton = Pill("BoardButton", page.sceneObject, new Vector2(700f, 452f), "Leaderboard", new Vector2(170f, 36f), art);
            page.flipPrev = Round<SimpleButton>("flipPrev", page.sceneObject, new Vector2(FlipInset, 240f), PageIcon.FlipPrev, PageArtSet.SmallButton, art);
            page.flipNext = Round<SimpleButton>("flipNext", page.sceneObject, new Vector2(CoordinateSystem.Flash_Clip_width - FlipInset, 240f), PageIcon.FlipNext, PageArtSet.SmallButton, art);
            // The pack chooser's arrows stand just outside the ribbon's tails, which stay clear of
            // the home button on a 4:3 screen too; hidden until there are packs.
            page.packPrev = Round<SimpleButton>("packPrev", page.sceneObject, new Vector2(CoordinateSystem.Flash_Clip_width * 0.5f - PackArrowOffset, LevelTitleY - 6f), PageIcon.FlipPrev, PackArrow, art);
            page.packNext = Round<SimpleButton>("packNext", page.sceneObject, new Vector2(CoordinateSystem.Flash_Clip_width * 0.5f + PackArrowOffset, LevelTitleY - 6f), PageIcon.FlipNext, PackArrow, art);
            var focus = new SceneObject("KeyFocus", page.sceneObject);
            Picture(focus, "ring", art.Focus, Vector2.Zero, "UI", 0, art);
            focus.SetActive(false);
            page.KeyFocus = focus;
        });
    }

    public static Template<PageInterface> Over(PageArtSet art) => Page<OverPage>("OverPage", art, page =>
    {
        Screen(page.sceneObject, art.OverBackdrop, art);
        page.Fonts_link = TextTemplates.ImageText("Fonts");
        page.Icon = Plate(page.sceneObject, art.OverPlate, art);
        page.Home = Round<SimpleButton>("Home", page.sceneObject, new Vector2(310f, ResultButtonY), PageIcon.Home, PageArtSet.BigButton, art);
        page.Replay = Round<SimpleButton>("Replay", page.sceneObject, new Vector2(490f, ResultButtonY), PageIcon.Replay, PageArtSet.BigButton, art);
        (page.SoundBtn, page.SoundX) = SoundSwitch(page.sceneObject, new Vector2(50f, 20f), art);
    });

    public static Template<PageInterface> Win(PageArtSet art) => Page<WinPage>("WinPage", art, page =>
    {
        Screen(page.sceneObject, art.WinBackdrop, art);
        page.Fonts_link = TextTemplates.ImageText("Fonts");
        page.Icon = Plate(page.sceneObject, art.WinPlate, art);
        page.Home = Round<SimpleButton>("Home", page.sceneObject, new Vector2(250f, ResultButtonY), PageIcon.Home, PageArtSet.BigButton, art);
        page.Replay = Round<SimpleButton>("Replay", page.sceneObject, new Vector2(400f, ResultButtonY), PageIcon.Replay, PageArtSet.BigButton, art);
        page.Next = Round<SimpleButton>("Next", page.sceneObject, new Vector2(550f, ResultButtonY), PageIcon.Next, PageArtSet.BigButton, art);
        (page.SoundBtn, page.SoundX) = SoundSwitch(page.sceneObject, WinSoundAt, art);
        page.Watch = Round<SimpleButton>("Watch", page.sceneObject, WinWatchAt, PageIcon.Watch, PageArtSet.SmallButton, art);
        page.Watch.sceneObject.SetActive(false);
    });

    private static Template<PageInterface> Page<T>(string name, PageArtSet art, Action<T> fill) where T : PageInterface, new()
    {
        var popup = Popup(art);
        return new Template<PageInterface>(name, () =>
        {
            var so = new SceneObject(name);
            var page = so.AddComponent<T>();
            so.AddComponent<CameraBackdrop>().color = GameArt.SkyTop(TerrainTheme.Meadow);
            page.PopUp_link = popup;
            fill(page);
            return page;
        });
    }

    // ---- level select parts ----

    /// <summary>
    /// A level thumbnail centred on its map slot: the card (locked and unlocked views), the
    /// number on its disc, three stars, the best time on its strip, the lock. The top-right
    /// corner of the card is left free for a medal.
    /// </summary>
    public static Template<LevelSelectThume> Thumbnail(PageArtSet art)
    {
        var number = CounterTemplates.Counter("levelNum", "Britannic", 2, false, "center", 0.19f, 0.82f, "UI", 5);
        var minutes = CounterTemplates.Counter("MinNum", "Yahoo", 2, false, "right", 0.12f, 0.62f, "UI", 5);
        var seconds = CounterTemplates.Counter("SecNum", "Yahoo", 2, true, "left", 0.12f, 0.62f, "UI", 5);
        var colon = MainPageTemplate.GlyphTemplate("time_colon", art.TimeColon.Texture, art.Scale);
        return new Template<LevelSelectThume>("LevelSelectThume", () =>
        {
            var so = new SceneObject("LevelSelectThume");
            so.AddComponent<BoxCollider2D>().size = MapArt.CardSize / CoordinateSystem.PixelsPerUnit;
            var t = so.AddComponent<LevelSelectThume>();
            var views = new SceneObject("BackGrooud_Obj", so).AddComponent<MultipleView>();
            var locked = new SceneObject("locked", views.sceneObject);
            Picture(locked, "card", art.CardLocked, Vector2.Zero, "UI", 1, art);
            var open = new SceneObject("open", views.sceneObject);
            Picture(open, "card", art.CardOpen, Vector2.Zero, "UI", 1, art);
            views.Objects = [locked, open];
            views.SetView(1);
            t.BackGrooud_Obj = views;

            t.ScoreBG = Picture(open, "ScoreBG", art.TimeStrip, new Vector2(0f, 33f), "UI", 2, art);
            t.DotObj = Picture(so, "DotObj", art.Disc, new Vector2(0f, -19f), "UI", 2, art);
            t.levelNum = Place(number.Instantiate(), so, new Vector2(0f, -19f));
            t.MinNum = Place(minutes.Instantiate(), so, new Vector2(3f, 33f));
            t.SecNum = Place(seconds.Instantiate(), so, new Vector2(13f, 33f));
            var c = colon.Instantiate();
            c.SetParent(t.SecNum.sceneObject, false);
            c.localPosition = new Vector3(-0.05f, 0f, 0f);
            c.localScale = new Vector3(0.62f, 0.62f, 1f);
            var cr = c.GetComponent<Renderer>()!;
            cr.sortingLayerName = "UI";
            cr.sortingOrder = 5;
            t.MinNum.sceneObject.SetActive(false);
            t.SecNum.sceneObject.SetActive(false);
            t.star1 = Star(so, new Vector2(-28f, 8f), art);
            t.star2 = Star(so, new Vector2(0f, 5f), art);
            t.star3 = Star(so, new Vector2(28f, 8f), art);
            t.slock = Picture(so, "slock", art.Lock, new Vector2(0f, -2f), "UI", 3, art);
            t.slock.SetActive(false);
            t.Watch = Round<SimpleButton>("Watch", so, ThumbWatchAt, PageIcon.Watch, ThumbWatchDiameter, art);
            t.Watch.sceneObject.SetActive(false);
            return t;
        });
    }

    private static MultipleView Star(SceneObject parent, Vector2 at, PageArtSet art)
    {
        var star = Node<MultipleView>("star", parent, at, 0f);
        var dark = Picture(star.sceneObject, "dark", art.StarDark, Vector2.Zero, "UI", 3, art);
        var lit = Picture(star.sceneObject, "lit", art.StarLit, Vector2.Zero, "UI", 3, art);
        star.Objects = [dark, lit];
        star.SetView(0);
        star.sceneObject.SetActive(false);
        return star;
    }

    /// <summary>
    /// How far below the marker's origin (which the page puts 50 px over a thumbnail's centre)
    /// its point stands: just inside the card's top edge, so the pin stands on the level.
    /// </summary>
    public const float MarkerTipDrop = 4f;

    /// <summary>
    /// The position marker: the pin stands with its point <see cref="MarkerTipDrop"/> under the
    /// marker's origin, the glow behind its head. The glow lies under the cards and the title
    /// ribbon, so its rays never cover a thumbnail or the title.
    /// </summary>
    public static Template<LevelIcon> Marker(PageArtSet art) => new("LevelIcon", () =>
    {
        var so = new SceneObject("LevelIcon");
        so.localPosition = new Vector3(0f, 0f, -0.2f);
        var icon = so.AddComponent<LevelIcon>();
        var head = new Vector2(0f, MarkerTipDrop + MapArt.MarkerHead.Y - MapArt.MarkerAnchor.Y);
        var light = Node<AnimRotation>("light", so, head, 0f);
        Picture(light.sceneObject, "glow", art.Glow, Vector2.Zero, "GroundLayer", -1, art);
        icon.light = light;
        var pin = Picture(so, "pin", art.Marker, new Vector2(0f, MarkerTipDrop), "UI", 7, art);
        pin.GetComponent<SpriteRenderer>()!.pivot = ArtPivot.ToSpritePivot(MapArt.MarkerAnchor, art.Marker, art.Scale);
        return icon;
    });

    /// <summary>The lock over a map page whose levels are all locked: a veil and a big lock in the middle.</summary>
    public static Template<LevelLock> PageLock(PageArtSet art) => new("LevelLock", () =>
    {
        var so = new SceneObject("LevelLock");
        var lockNode = so.AddComponent<LevelLock>();
        float cx = CoordinateSystem.Flash_Clip_width * 0.5f;
        var veil = Picture(so, "veil", art.PageVeil, new Vector2(cx, MapArt.MapSize.Y * 0.5f), "UI", 8, art);
        veil.GetComponent<SpriteRenderer>()!.size = MapArt.MapSize / CoordinateSystem.PixelsPerUnit;
        var big = Node<AnimUpDown>("MoveLock", so, new Vector2(cx, 250f), 0f);
        Picture(big.sceneObject, "lock", art.PageLock, Vector2.Zero, "UI", 9, art);
        lockNode.MoveLock = big;
        return lockNode;
    });

    /// <summary>A medal's picture on the result layer, its origin the disc's centre (for <see cref="MedalMarks.Picture"/>).</summary>
    public static SceneObject MedalPicture(PageArtSet art, Medal medal, float diameter)
    {
        var texture = art.Medal(medal, diameter);
        var so = new SceneObject("medal_" + medal);
        var r = so.AddComponent<SpriteRenderer>();
        r.material = new Material(texture, "_Color");
        r.size = TexelSizing.WorldSize(texture, art.Scale);
        var size = PageArt.MedalTextureSize(diameter);
        r.pivot = ArtPivot.ToSpritePivot(new Vector2(size.X * 0.5f, size.Y - 4f - diameter * 0.5f), texture, art.Scale);
        r.sortingLayerName = "win";
        r.sortingOrder = 5;
        return so;
    }

    // ---- popup ----

    /// <summary>
    /// One job for each word and button picture the popup shows, each painting into
    /// <paramref name="art"/>'s cache: the set's background paint does them ahead, or the first
    /// page's set-up would paint them all on the way to the first frame.
    /// </summary>
    internal static IEnumerable<Action> PopupPictureJobs(PageArtSet art)
    {
        foreach (var text in PopupTitles) yield return () => art.Words("title", text);
        foreach (var text in PopupMessages) yield return () => art.Words("message", text);
        for (int i = 0; i < CentreCaptions.Length; i++)
        {
            int k = i;
            yield return () => art.PopupButton(CentreCaptions[k], PopupArt.CentreButtonSize, CentreLook(k));
        }
        for (int i = 0; i < BottomCaptions.Length; i++)
        {
            int k = i;
            yield return () => art.PopupButton(BottomCaptions[k], PopupArt.BottomButtonSize, BottomLook(k));
        }
    }

    private static PopupArt.Look CentreLook(int i) => i switch { 0 => PopupArt.Look.Green, 3 => PopupArt.Look.Orange, 4 => PopupArt.Look.Red, _ => PopupArt.Look.Grey };

    // Cancelling a reset is the safe way out: grey, beside the red "Reset".
    private static PopupArt.Look BottomLook(int i) => i == 3 ? PopupArt.Look.Grey : PopupArt.Look.Red;

    /// <summary>The popup window centred on the visible area with its row templates; the veil behind it dims the page.</summary>
    public static Template<Popup> Popup(PageArtSet art)
    {
        var top = Row<wintop>("wintop", 42f, art.PopupTop, PopupArt.Strip.Top, art, (r, pics) => r.title = pics, Pictures("title", PopupTitles, art, 10f));
        var mess = Row<wintopMess>("wintopMess", 40f, art.PopupMessage, PopupArt.Strip.Middle, art, (r, pics) => r.message = pics, Pictures("message", PopupMessages, art, 6f));
        var centre = ButtonRow<wincenterbutton>("wincenterbutton", art.PopupCentre, PopupArt.Strip.Middle, art,
            Buttons(CentreCaptions, PopupArt.CentreButtonSize, CentreLook, art),
            PopupArt.CentreButtonSize);
        var bottom = ButtonRow<winButtomButton>("winButtomButton", art.PopupBottom, PopupArt.Strip.Bottom, art,
            Buttons(BottomCaptions, PopupArt.BottomButtonSize, BottomLook, art),
            PopupArt.BottomButtonSize);
        var image = ImageRow(art);
        return new Template<Popup>("Popup", () =>
        {
            var so = new SceneObject("Popup");
            // The page adds it keeping its world position: the middle of the view, nearer the camera than the page.
            so.localPosition = new Vector3(0f, 0f, -2f);
            so.AddComponent<BoxCollider2D>();
            var popup = so.AddComponent<Popup>();
            popup.wintop_link = top;
            popup.wintopMess_link = mess;
            popup.wincenterbutton_link = centre;
            popup.winButtomButton_link = bottom;
            popup.winImageload_link = image;
            var veil = new SceneObject("veil", so);
            var r = veil.AddComponent<SpriteRenderer>();
            r.material = new Material(art.PopupVeil, "_Color");
            r.size = new Vector2(CoordinateSystem.World_Clip_Width + 0.2f, CoordinateSystem.World_Clip_Height + 0.2f);
            r.sortingLayerName = "win";
            r.sortingOrder = 8;
            return popup;
        });
    }

    /// <summary>Picture templates of painted words, their visual centre <paramref name="raise"/> px above the placing point.</summary>
    private static Template<SceneObject>[] Pictures(string kind, string[] texts, PageArtSet art, float raise)
    {
        var list = new Template<SceneObject>[texts.Length];
        for (int i = 0; i < texts.Length; i++) list[i] = WordPicture(kind + i, art.Words(kind, texts[i]), art, raise);
        return list;
    }

    /// <summary>Button pictures: a pill with its caption, one per title id.</summary>
    private static Template<SceneObject>[] Buttons(string[] captions, Vector2 size, Func<int, PopupArt.Look> look, PageArtSet art)
    {
        var list = new Template<SceneObject>[captions.Length];
        for (int i = 0; i < captions.Length; i++) list[i] = WordPicture("button" + i, art.PopupButton(captions[i], size, look(i)), art, 0f);
        return list;
    }

    private static Template<SceneObject> WordPicture(string name, Kelvane.Platform.Texture texture, PageArtSet art, float raise) => new(name, () =>
    {
        var so = new SceneObject(name);
        var r = so.AddComponent<SpriteRenderer>();
        r.material = new Material(texture, "_Color");
        r.size = TexelSizing.WorldSize(texture, art.Scale);
        r.pivot = new Vector2(0.5f, 0.5f - raise * art.Scale / texture.height);
        r.sortingLayerName = "win";
        r.sortingOrder = 12;
        return so;
    });

    /// <summary>A row whose strip of the panel lies under it; the row's origin is its top-left, 110 px left of the panel's middle.</summary>
    private static Template<T> Row<T>(string name, float height, Kelvane.Platform.Texture strip, PopupArt.Strip kind, PageArtSet art,
        Action<T, Template<SceneObject>[]> fill, Template<SceneObject>[] pictures) where T : DisplayObject, new() => new(name, () =>
    {
        var so = new SceneObject(name);
        var row = so.AddComponent<T>();
        Strip(so, strip, kind, height, art);
        fill(row, pictures);
        return row;
    });

    private static void Strip(SceneObject row, Kelvane.Platform.Texture strip, PopupArt.Strip kind, float height, PageArtSet art)
    {
        float top = kind == PopupArt.Strip.Top ? -PopupArt.PanelCap : 0f;
        float bottom = height + (kind == PopupArt.Strip.Bottom ? PopupArt.PanelCap : 0f);
        Picture(row, "strip", strip, new Vector2(Game.Shell.Popup.RowShift, (top + bottom) * 0.5f), "win", 10, art);
    }

    /// <summary>A button row: its strip, and an invisible button over the pill picture the row places for its title id.</summary>
    private static Template<T> ButtonRow<T>(string name, Kelvane.Platform.Texture strip, PopupArt.Strip kind, PageArtSet art,
        Template<SceneObject>[] pictures, Vector2 pillSize) where T : PopupButtonRow, new() => new(name, () =>
    {
        var so = new SceneObject(name);
        var row = so.AddComponent<T>();
        Strip(so, strip, kind, row.height, art);
        var bg = Node<SimpleButton>("ButtonBG", so, new Vector2(Game.Shell.Popup.RowShift, row.height * 0.5f), -0.1f);
        bg.sceneObject.AddComponent<BoxCollider2D>().size = pillSize / CoordinateSystem.PixelsPerUnit;
        row.title = pictures;
        row.ButtonBG = bg;
        return row;
    });

    private static Template<winImageload> ImageRow(PageArtSet art) => new("winImageload", () =>
    {
        var so = new SceneObject("winImageload");
        var row = so.AddComponent<winImageload>();
        Strip(so, art.PopupImage, PopupArt.Strip.Middle, 80f, art);
        row.Frame = Picture(so, "frame", art.IconFrame, new Vector2(Game.Shell.Popup.RowShift, 40f), "win", 11, art);
        var images = new SceneObject("Images", so);
        images.localPosition = new Vector3(Game.Shell.Popup.RowShift / CoordinateSystem.PixelsPerUnit, -0.40f, -0.05f);
        var r = images.AddComponent<SpriteRenderer>();
        r.size = new Vector2(0.64f, 0.64f);
        r.sortingLayerName = "winAd";
        r.enabled = true;
        r.material = new Material(null, "_Color") { color = new Color(1, 1, 1, 0) };
        row.Images = images;
        row.UHttp_link = FlowAdsTemplate.Loader;
        return row;
    });

    // ---- shared pieces ----

    /// <summary>A picture covering the visible area, centred on it (the scenery of a page).</summary>
    private static void Screen(SceneObject page, Kelvane.Platform.Texture texture, PageArtSet art) =>
        Picture(page, "scenery", texture, new Vector2(CoordinateSystem.Flash_Clip_width * 0.5f, CoordinateSystem.Flash_Clip_height * 0.5f), "Background", 0, art, 0.5f);

    /// <summary>A display node on its own object at Flash <paramref name="at"/> of the parent (local (x / 100, −y / 100, z)).</summary>
    private static T Node<T>(string name, SceneObject parent, Vector2 at, float z) where T : Component, new()
    {
        var so = new SceneObject(name, parent);
        so.localPosition = new Vector3(at.X / CoordinateSystem.PixelsPerUnit, -at.Y / CoordinateSystem.PixelsPerUnit, z);
        return so.AddComponent<T>();
    }

    /// <summary>A sprite of the texture at its own pixel size, centred at Flash <paramref name="at"/> of the parent.</summary>
    private static SceneObject Picture(SceneObject parent, string name, Kelvane.Platform.Texture texture, Vector2 at, string layer, int order, PageArtSet art, float z = 0f)
    {
        var so = new SceneObject(name, parent);
        so.localPosition = new Vector3(at.X / CoordinateSystem.PixelsPerUnit, -at.Y / CoordinateSystem.PixelsPerUnit, z);
        var r = so.AddComponent<SpriteRenderer>();
        r.material = new Material(texture, "_Color");
        r.size = TexelSizing.WorldSize(texture, art.Scale);
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return so;
    }

    private static GameScoreScript Place(GameScoreScript counter, SceneObject parent, Vector2 at)
    {
        counter.sceneObject.SetParent(parent, false);
        counter.sceneObject.localPosition = new Vector3(at.X / CoordinateSystem.PixelsPerUnit, -at.Y / CoordinateSystem.PixelsPerUnit, 0f);
        return counter;
    }

    /// <summary>A round button centred at Flash <paramref name="at"/>, its collider the disc.</summary>
    private static T Round<T>(string name, SceneObject parent, Vector2 at, PageIcon icon, float diameter, PageArtSet art) where T : SimpleButton, new()
    {
        var b = Node<T>(name, parent, at, -0.5f);
        Picture(b.sceneObject, "look", art.Button(icon, diameter), Vector2.Zero, "UI", 3, art);
        b.sceneObject.AddComponent<CircleCollider2D>().radius = diameter / 200f;
        return b;
    }

    /// <summary>A top-corner button: the node at <paramref name="at"/>, its disc <see cref="CornerDrop"/> px below so it is not cut by the screen's edge.</summary>
    private static T CornerButton<T>(string name, SceneObject parent, Vector2 at, PageIcon icon, PageArtSet art) where T : SimpleButton, new()
    {
        var b = Node<T>(name, parent, at, -0.5f);
        Picture(b.sceneObject, "look", art.Button(icon, CornerDiameter), new Vector2(0f, CornerDrop), "UI", 3, art);
        var col = b.sceneObject.AddComponent<CircleCollider2D>();
        col.radius = CornerDiameter / 200f;
        col.offset = new Vector2(0f, -CornerDrop / CoordinateSystem.PixelsPerUnit);
        return b;
    }

    /// <summary>The sound switch as a corner button with its red cross (a child, so it sinks with the press).</summary>
    private static (TweenButton, SceneObject) SoundSwitch(SceneObject page, Vector2 at, PageArtSet art)
    {
        var b = CornerButton<TweenButton>("SoundBtn", page, at, PageIcon.Sound, art);
        var cross = Picture(b.sceneObject, "SoundX", art.SmallCross, new Vector2(0f, CornerDrop), "UI", 4, art);
        return (b, cross);
    }

    /// <summary>A result page's title plate (the text goes on it), centred at <see cref="ResultTitleAt"/>.</summary>
    private static DisplayObjectContainer Plate(SceneObject page, Kelvane.Platform.Texture texture, PageArtSet art)
    {
        var plate = Node<DisplayObjectContainer>("Icon", page, ResultTitleAt, 0f);
        // The title text is laid out from the plate's origin with its row 7.5 px above; the band is raised to match.
        Picture(plate.sceneObject, "plate", texture, new Vector2(0f, -12f), "UI", 2, art);
        return plate;
    }

    // ---- plain panel buttons (the play page's pause panel) ----

    public static readonly Vector2 ButtonSize = new(180f, 56f);
    public static readonly Vector2 PausePanelSize = new(500f, 170f);
    public static readonly Vector2 PauseButtonSize = new(108f, 46f);

    /// <summary>The panel sizes the pause panel uses, painted with the rest of the art at start-up.</summary>
    public static readonly Vector2[] PanelSizes = { ButtonSize, PausePanelSize, PauseButtonSize };

    /// <summary>A labelled panel button of <paramref name="size"/> on <paramref name="layer"/>.</summary>
    internal static SimpleButton MakeButton(GameArt art, string name, Vector2 size, string? label, string layer = "UI", float labelScale = 0.9f)
    {
        var so = new SceneObject(name);
        so.AddComponent<BoxCollider2D>().size = size / CoordinateSystem.PixelsPerUnit;
        var texture = art.Panel(size);
        var r = so.AddComponent<SpriteRenderer>();
        r.material = new Material(texture, "_Color");
        r.size = TexelSizing.WorldSize(texture, art.Scale);
        r.sortingLayerName = layer;
        r.sortingOrder = 2;
        var button = so.AddComponent<SimpleButton>();
        if (label != null)
        {
            var text = TextTemplates.ImageText("label").Instantiate();
            text.sceneObject.SetParent(so, false);
            text.sceneObject.localPosition = Vector3.Zero;
            text.Init("font1", label, new Dictionary<string, object?>
            {
                [ImageText.Fonts_OffY] = -12.5f,
                [ImageText.Fonts_SortLayer] = layer,
                [ImageText.Fonts_SortId] = 4,
                [ImageText.Fonts_Scale] = labelScale,
                [ImageText.Fonts_Align] = ImageText.alignCenter,
                [ImageText.Fonts_RowWidth] = 2000f,
            });
        }
        return button;
    }
}
