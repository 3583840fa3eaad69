using System.Numerics;
using Kelvane.Content.Widgets;
using Kelvane.Core.Display;
using Kelvane.Core.Fonts;
using Kelvane.Game;
using Kelvane.Platform;

namespace Kelvane.Content;

/// <summary>
/// Templates of the menu, level-select and result pages in their plain form: a panel behind
/// each page, rounded labelled buttons at fixed Flash positions, and the glyph fonts for the
/// pages' own lines of text. Positions are Flash pixels of the page (origin top-left).
/// </summary>
public static class PageTemplates
{
    public static readonly Vector2 ButtonSize = new(180f, 56f);
    public static readonly Vector2 LevelButtonSize = new(120f, 110f);
    public static readonly Vector2 PageBackSize = new(740f, 420f);
    public static readonly Vector2 SmallButtonSize = new(150f, 46f);
    public static readonly Vector2 PausePanelSize = new(420f, 250f);

    /// <summary>The panel sizes the pages use, painted with the rest of the art at start-up.</summary>
    public static readonly Vector2[] PanelSizes = { ButtonSize, LevelButtonSize, PageBackSize, SmallButtonSize, PausePanelSize };

    public static Template<PageInterface> Menu(GameArt art) => Page<MenuPage>("MenuPage", art, (page, fonts) =>
    {
        page.Fonts_link = fonts;
        page.PlayBtn = Button(page, art, "PlayBtn", "PLAY", new Vector2(400, 300));
    });

    public static Template<PageInterface> Level(GameArt art) => Page<LevelPage>("LevelPage", art, (page, fonts) =>
    {
        page.Fonts_link = fonts;
        page.LevelButton_link = new Template<SimpleButton>("LevelButton", () => MakeButton(art, "LevelButton", LevelButtonSize, null));
        page.MenuBtn = Button(page, art, "MenuBtn", "MENU", new Vector2(400, 430), SmallButtonSize);
    });

    public static Template<PageInterface> Over(GameArt art) => Page<OverPage>("OverPage", art, (page, fonts) =>
    {
        page.Fonts_link = fonts;
        page.ReplayBtn = Button(page, art, "ReplayBtn", "REPLAY", new Vector2(290, 300));
        page.HomeBtn = Button(page, art, "HomeBtn", "HOME", new Vector2(510, 300));
    });

    public static Template<PageInterface> Win(GameArt art) => Page<WinPage>("WinPage", art, (page, fonts) =>
    {
        page.Fonts_link = fonts;
        page.ReplayBtn = Button(page, art, "ReplayBtn", "REPLAY", new Vector2(190, 320));
        page.NextBtn = Button(page, art, "NextBtn", "NEXT", new Vector2(400, 320));
        page.HomeBtn = Button(page, art, "HomeBtn", "HOME", new Vector2(610, 320));
    });

    private static Template<PageInterface> Page<T>(string name, GameArt art, Action<T, Template<ImageText>> fill) where T : PageInterface, new()
    {
        var fonts = TextTemplates.ImageText("Fonts");
        return new Template<PageInterface>(name, () =>
        {
            var so = new SceneObject(name);
            var page = so.AddComponent<T>();
            Backdrop(so, art);
            fill(page, fonts);
            return page;
        });
    }

    /// <summary>A labelled button centred at Flash <paramref name="at"/> of the page, a child of it.</summary>
    private static SimpleButton Button(PageInterface page, GameArt art, string name, string label, Vector2 at, Vector2? size = null)
    {
        var button = MakeButton(art, name, size ?? ButtonSize, label);
        button.sceneObject.SetParent(page.sceneObject, false);
        button.sceneObject.localPosition = new Vector3(at.X / 100f, -at.Y / 100f, -0.5f);
        return button;
    }

    internal static SimpleButton MakeButton(GameArt art, string name, Vector2 size, string? label, string layer = "UI")
    {
        var so = new SceneObject(name);
        so.AddComponent<BoxCollider2D>().size = size / 100f;
        var texture = art.Panel(size);
        var r = so.AddComponent<SpriteRenderer>();
        r.material = new Material(texture, "_Color");
        r.size = new Vector2(texture.width, texture.height) / (art.Scale * 100f);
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
                [ImageText.Fonts_Scale] = 0.9f,
                [ImageText.Fonts_Align] = ImageText.alignCenter,
                [ImageText.Fonts_RowWidth] = 2000f,
            });
        }
        return button;
    }

    private static void Backdrop(SceneObject page, GameArt art)
    {
        var so = new SceneObject("backdrop", page);
        so.localPosition = new Vector3(4f, -2.4f, 0.5f);
        var texture = art.Panel(PageBackSize);
        var r = so.AddComponent<SpriteRenderer>();
        r.material = new Material(texture, "_Color");
        r.size = new Vector2(texture.width, texture.height) / (art.Scale * 100f);
        r.sortingLayerName = "UI";
        r.sortingOrder = 0;
    }
}
