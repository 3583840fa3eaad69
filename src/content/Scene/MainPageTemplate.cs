/*
 * Prepares the template of the page a level is ridden on. Create first makes the part templates
 * (levels, wheels, bike body, label, colon and the pause, over and win windows), then returns a
 * page template whose lambda links those shared parts to a new MainPage and builds its head-up
 * display. BuildTimeView and BuildLevelView place their pieces through Node, Anchor, Counter and
 * Backing, which turn Flash pixels with y down into local units with y up. The display's layers
 * stack by sorting: backings on "UI", counters, colon and "of" on "win" at 1, the pause button's
 * look on "win" at 2.
 */
using System.Numerics;
using Kelvane.Content.Art;
using Kelvane.Content.Bike;
using Kelvane.Content.Levels;
using Kelvane.Content.Widgets;
using Kelvane.Core.Display;
using Kelvane.Core.Fonts;
using Kelvane.Game;
using Kelvane.Game.Numbers;
using Kelvane.Game.Ride;
using Kelvane.Platform;

namespace Kelvane.Content.Scene;

/// <summary>
/// The play page's template with the painted art: the level and bike part templates, the
/// head-up display (time at the top left, "Level n of m" at the top centre, each on a
/// translucent backing, the pause button at the top right) and the templates of the pause
/// panel and the two result banners. Positions are Flash pixels of the page, whose origin is
/// the screen's top-left corner.
/// </summary>
public static class MainPageTemplate
{
    public static readonly Vector2 TimeViewAt = new(14f, 10f);
    /// <summary>
    /// The view's origin is its backing's top-left corner, so x = 400 - 115 = 285 centres a backing
    /// 230 px wide on the 800 px screen; a backing of another width needs another offset.
    /// </summary>
    public static readonly Vector2 LevelViewAt = new(400f - 115f, 10f);
    /// <summary>
    /// The button's centre, unlike the two views' corners: (756, 40) with a collider radius of 27
    /// px covers x 729 to 783 and y 13 to 67.
    /// </summary>
    public static readonly Vector2 PauseButtonAt = new(800f - 44f, 40f);

    public const float DigitWidth = 0.2f;
    /// <summary>
    /// Scales the counters' digits and also the colon between minutes and seconds, so that they
    /// stay in proportion.
    /// </summary>
    public const float DigitScale = 0.85f;

    public static Template<MainPage> Create(IReadOnlyList<LevelFile> levels, GameArt art)
    {
        var levelTemplates = new Template<mc_level>[levels.Count];
        for (int i = 0; i < levels.Count; i++)
        {
            // Only the level that is ridden is read (and painted): another level's broken file does not matter.
            int k = i;
            // Both lambdas index the list only when called. They capture k because a for loop has
            // a single i, which equals levels.Count once the loop ends and would be out of range
            // by then. Level numbers start at 1, so index 0 becomes level 1.
            levelTemplates[i] = SceneSkins.Level(LevelTemplates.Create(k + 1, () => levels[k]), () => levels[k], art);
        }
        var backWheel = SceneSkins.Wheel(BikeTemplates.BackWheel(), art);
        var forwardWheel = SceneSkins.Wheel(BikeTemplates.ForwardWheel(), art);
        var body = SceneSkins.Body(BikeTemplates.Body(), art);
        var label = TextTemplates.ImageText("Fonts");
        var colon = GlyphTemplate("Britannic_colon", art.Colon.Texture, art.Scale);
        var pause = WindowTemplates.Pause(art);
        var over = WindowTemplates.Over(art);
        var win = WindowTemplates.Win(art);
        return new Template<MainPage>("MainPage", () =>
        {
            var so = new SceneObject("MainPage");
            var page = so.AddComponent<MainPage>();
            page.mc_level_link = levelTemplates;
            page.lib_back_wheel_link = backWheel;
            page.lib_forward_wheel_link = forwardWheel;
            page.lib_bike_body_link = body;
            page.Fonts_link = label;
            page.PuaseTxtWin_link = pause;
            page.OverTxtWin_link = over;
            page.WinTxtWin_link = win;
            BuildTimeView(page, art, colon);
            BuildLevelView(page, art);
            page.PausedButtom = PauseButton(page, art);
            return page;
        });
    }

    /// <summary>
    /// The root object holds the collider and the button, while a child holds the sprite and its
    /// MovieClip, which the button gets as its display. Returns the button for the page to keep.
    /// </summary>
    private static SimpleButton PauseButton(MainPage page, GameArt art)
    {
        var so = new SceneObject("PausedButtom", page.sceneObject);
        // The z of -0.5 puts the button nearer the camera than the page's other pieces, as tapped
        // things must be.
        so.localPosition = new Vector3(PauseButtonAt.X / CoordinateSystem.PixelsPerUnit, -PauseButtonAt.Y / CoordinateSystem.PixelsPerUnit, -0.5f);
        so.AddComponent<CircleCollider2D>().radius = 0.27f;
        var look = new SceneObject("look", so);
        var r = look.AddComponent<SpriteRenderer>();
        r.material = new Material(art.PauseSheet, "_Color");
        // Sized by PauseFrameSize and not from the texture as the other sprites are, because the
        // texture is a sheet and the clip shows one frame of it.
        r.size = UiArt.PauseFrameSize / CoordinateSystem.PixelsPerUnit;
        r.sortingLayerName = "win";
        r.sortingOrder = 2;
        var button = so.AddComponent<SimpleButton>();
        button._button_display = look.AddComponent<MovieClip>();
        button._button_movie_col = 3;
        return button;
    }

    /// <summary>
    /// Minutes end at x 136 and seconds begin at 148, so the colon at 1.42 units (142 px) stands
    /// midway in the 12 px gap whatever the digits are.
    /// </summary>
    private static void BuildTimeView(MainPage page, GameArt art, Template<SceneObject> colon)
    {
        var view = Node<DisplayObjectContainer>("TimeView", page.sceneObject, TimeViewAt);
        page.TimeView = view;
        Backing(view.sceneObject, art.TimeBacking, art.Scale);
        page.TimeTxt = Anchor("TimeTxt", view.sceneObject, new Vector2(16f, 32f));
        page.MinTxt = Counter("MinTxt", view.sceneObject, new Vector2(136f, 25f), "right", showAll: false);
        var c = colon.Instantiate();
        c.SetParent(view.sceneObject, false);
        c.localPosition = new Vector3(1.42f, -0.235f, 0f);
        c.localScale = new Vector3(DigitScale, DigitScale, 1f);
        // The glyph template sets no sorting, so the colon gets the counters' layer and order
        // here; otherwise it would not be sorted with them above the backing.
        var r = c.GetComponent<Renderer>()!;
        r.sortingLayerName = "win";
        r.sortingOrder = 1;
        // Only the seconds ask for showAll: a time such as 1:05 needs the leading zero there, the
        // minutes do not.
        page.SecTxt = Counter("SecTxt", view.sceneObject, new Vector2(148f, 25f), "left", showAll: true);
    }

    /// <summary>
    /// Lays out one row: the label's anchor at x 16, the current number growing right from 112, the
    /// word "of" centred on 162 and the total growing right from 186. Moving one piece means
    /// checking the room left for its neighbours.
    /// </summary>
    private static void BuildLevelView(MainPage page, GameArt art)
    {
        var view = Node<DisplayObjectContainer>("LevelView", page.sceneObject, LevelViewAt);
        page.LevelView = view;
        Backing(view.sceneObject, art.LevelBacking, art.Scale);
        page.LevelTxt = Anchor("LevelTxt", view.sceneObject, new Vector2(16f, 32f));
        page.CurLevelTxt = Counter("CurLevelTxt", view.sceneObject, new Vector2(112f, 25f), "left", showAll: false);
        var of = TextTemplates.ImageText("of").Instantiate();
        of.sceneObject.SetParent(view.sceneObject, false);
        // Local units, not Flash pixels: 162 px right and 32 px down, level with the LevelTxt
        // anchor.
        of.sceneObject.localPosition = new Vector3(1.62f, -0.32f, 0f);
        of.Init("font2", "of", new Dictionary<string, object?>
        {
            [ImageText.Fonts_OffY] = -20.0f,
            [ImageText.Fonts_FontWidth] = 24.0f,
            [ImageText.Fonts_SortLayer] = "win",
            [ImageText.Fonts_SortId] = 1,
            [ImageText.Fonts_Scale] = 0.6f,
            [ImageText.Fonts_Align] = ImageText.alignCenter,
        });
        page.TotalTxt = Counter("TotalTxt", view.sceneObject, new Vector2(186f, 25f), "left", showAll: false);
    }

    /// <summary>
    /// An empty node that draws nothing itself; the page receives it as the place for a label. For
    /// example, (16, 32) becomes local (0.16, -0.32).
    /// </summary>
    private static SceneObject Anchor(string name, SceneObject parent, Vector2 at)
    {
        var so = new SceneObject(name, parent);
        so.localPosition = new Vector3(at.X / CoordinateSystem.PixelsPerUnit, -at.Y / CoordinateSystem.PixelsPerUnit, 0f);
        return so;
    }

    /// <summary>A display node at Flash (x, y) of its parent (local (x / 100, −y / 100)).</summary>
    private static T Node<T>(string name, SceneObject parent, Vector2 at) where T : DisplayObject, new()
    {
        var so = new SceneObject(name, parent);
        so.localPosition = new Vector3(at.X / CoordinateSystem.PixelsPerUnit, -at.Y / CoordinateSystem.PixelsPerUnit, 0f);
        return so.AddComponent<T>();
    }

    /// <summary>
    /// Makes a counter from a template of its own and places it. It is parented without keeping its
    /// world position, then positioned, so the coordinates count from the view's corner.
    /// </summary>
    private static GameScoreScript Counter(string name, SceneObject parent, Vector2 at, string align, bool showAll)
    {
        var counter = CounterTemplates.Counter(name, "Britannic", 2, showAll, align, DigitWidth, DigitScale, "win", 1).Instantiate();
        counter.sceneObject.SetParent(parent, false);
        counter.sceneObject.localPosition = new Vector3(at.X / CoordinateSystem.PixelsPerUnit, -at.Y / CoordinateSystem.PixelsPerUnit, 0f);
        return counter;
    }

    private static void Backing(SceneObject parent, Texture texture, float scale)
    {
        var so = new SceneObject("backing", parent);
        var r = so.AddComponent<SpriteRenderer>();
        r.material = new Material(texture, "_Color");
        r.size = TexelSizing.WorldSize(texture, scale);
        // Pivot (0, 1) is the sprite's top-left corner, so the backing spreads right and down from
        // the view's origin, the point from which the view's other pieces are measured.
        r.pivot = new Vector2(0f, 1f);
        r.sortingLayerName = "UI";
    }

    /// <summary>A one-glyph sprite template sized like the widget fonts' glyphs (texture centred on its advance box).</summary>
    internal static Template<SceneObject> GlyphTemplate(string name, Texture texture, float scale) => new(name, () =>
    {
        var so = new SceneObject(name);
        // Layer and order are left to the caller, which sets them on each instance: the clock here
        // uses "win", the level thumbnail "UI".
        var r = so.AddComponent<SpriteRenderer>();
        r.material = new Material(texture, "_Color");
        r.size = TexelSizing.WorldSize(texture, scale);
        return so;
    });
}
