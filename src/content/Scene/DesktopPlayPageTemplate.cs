using System.Numerics;
using Kelvane.Content.Widgets;
using Kelvane.Core.Display;
using Kelvane.Core.Fonts;
using Kelvane.Game;
using Kelvane.Platform;

namespace Kelvane.Content;

/// <summary>
/// The desktop play page's template: the ride's level and bike part templates with the
/// painted art put on them, the head-up display (time at the top left, level number at the
/// top centre, each on a translucent backing) and the outcome banner. Positions are Flash
/// pixels of the page, whose origin is the screen's top-left corner.
/// </summary>
public static class DesktopPlayPageTemplate
{
    public static readonly Vector2 TimeViewAt = new(14f, 10f);
    public static readonly Vector2 LevelViewAt = new(400f - 84f, 10f);
    // High enough that the bike, which the camera keeps near the screen's middle, stays in view.
    public static readonly Vector2 BannerAt = new(400f, 150f);

    public const float DigitWidth = 0.2f;
    public const float DigitScale = 0.85f;

    public static Template<DesktopPlayPage> Create(IReadOnlyList<LevelFile> levels, GameArt art, bool playMusic = true)
    {
        var levelTemplates = new Template<mc_level>[levels.Count];
        for (int i = 0; i < levels.Count; i++)
        {
            // Only the level that is ridden is read (and painted): another level's broken file does not matter.
            int k = i;
            levelTemplates[i] = SceneSkins.Level(LevelTemplates.Create(k + 1, () => levels[k]), () => levels[k], art);
        }
        var backWheel = SceneSkins.Wheel(BikeTemplates.BackWheel(), art);
        var forwardWheel = SceneSkins.Wheel(BikeTemplates.ForwardWheel(), art);
        var body = SceneSkins.Body(BikeTemplates.Body(), art);
        var label = TextTemplates.ImageText("Fonts");
        var colon = GlyphTemplate("Britannic_colon", art.Colon.Texture, art.Scale);
        var titleColon = GlyphTemplate("font1_colon", art.TitleColon.Texture, art.Scale);
        return new Template<DesktopPlayPage>("MainPage", () =>
        {
            var so = new SceneObject("MainPage");
            var page = so.AddComponent<DesktopPlayPage>();
            page.mc_level_link = levelTemplates;
            page.lib_back_wheel_link = backWheel;
            page.lib_forward_wheel_link = forwardWheel;
            page.lib_bike_body_link = body;
            page.Fonts_link = label;
            page.PlayMusic = playMusic;
            BuildTimeView(page, art, colon);
            BuildLevelView(page, art);
            page.BannerFactory = (p, won) => OutcomeBanner.Show(p, won, art, titleColon);
            return page;
        });
    }

    private static void BuildTimeView(DesktopPlayPage page, GameArt art, Template<SceneObject> colon)
    {
        var view = Node<DisplayObjectContainer>("TimeView", page.sceneObject, TimeViewAt);
        page.TimeView = view;
        Backing(view.sceneObject, art.TimeBacking, art.Scale);
        page.TimeTxt = Node<DisplayObject>("TimeTxt", view.sceneObject, new Vector2(16f, 32f));
        page.MinTxt = Counter("MinTxt", view.sceneObject, new Vector2(136f, 25f), "right", showAll: false);
        var c = colon.Instantiate();
        c.SetParent(view.sceneObject, false);
        c.localPosition = new Vector3(1.42f, -0.235f, 0f);
        c.localScale = new Vector3(DigitScale, DigitScale, 1f);
        var r = c.GetComponent<Renderer>()!;
        r.sortingLayerName = "win";
        r.sortingOrder = 1;
        page.SecTxt = Counter("SecTxt", view.sceneObject, new Vector2(148f, 25f), "left", showAll: true);
    }

    private static void BuildLevelView(DesktopPlayPage page, GameArt art)
    {
        var view = Node<DisplayObjectContainer>("LevelView", page.sceneObject, LevelViewAt);
        page.LevelView = view;
        Backing(view.sceneObject, art.LevelBacking, art.Scale);
        page.LevelTxt = Node<DisplayObject>("LevelTxt", view.sceneObject, new Vector2(16f, 32f));
        page.CurLevelTxt = Counter("CurLevelTxt", view.sceneObject, new Vector2(112f, 25f), "left", showAll: false);
    }

    /// <summary>A display node at Flash (x, y) of its parent (local (x / 100, −y / 100)).</summary>
    private static T Node<T>(string name, SceneObject parent, Vector2 at) where T : DisplayObject, new()
    {
        var so = new SceneObject(name, parent);
        so.localPosition = new Vector3(at.X / 100f, -at.Y / 100f, 0f);
        return so.AddComponent<T>();
    }

    private static GameScoreScript Counter(string name, SceneObject parent, Vector2 at, string align, bool showAll)
    {
        var counter = CounterTemplates.Counter(name, "Britannic", 2, showAll, align, DigitWidth, DigitScale, "win", 1).Instantiate();
        counter.sceneObject.SetParent(parent, false);
        counter.sceneObject.localPosition = new Vector3(at.X / 100f, -at.Y / 100f, 0f);
        return counter;
    }

    private static void Backing(SceneObject parent, Texture texture, float scale)
    {
        var so = new SceneObject("backing", parent);
        var r = so.AddComponent<SpriteRenderer>();
        r.material = new Material(texture, "_Color");
        r.size = new Vector2(texture.width, texture.height) / (scale * 100f);
        r.pivot = new Vector2(0f, 1f);
        r.sortingLayerName = "UI";
    }

    /// <summary>A one-glyph sprite template sized like the widget fonts' glyphs (texture centred on its advance box).</summary>
    internal static Template<SceneObject> GlyphTemplate(string name, Texture texture, float scale) => new(name, () =>
    {
        var so = new SceneObject(name);
        var r = so.AddComponent<SpriteRenderer>();
        r.material = new Material(texture, "_Color");
        r.size = new Vector2(texture.width, texture.height) / (scale * 100f);
        return so;
    });
}
