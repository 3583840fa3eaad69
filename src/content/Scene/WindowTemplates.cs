using System.Numerics;
using Kelvane.Content.Art;
using Kelvane.Content.Widgets;
using Kelvane.Core.Display;
using Kelvane.Game;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Content.Scene;

/// <summary>
/// Templates of the play page's windows: the pause panel (title room at the top, home and
/// resume buttons) and the "Game over!!" and "YOU WIN!!" banners on their panels. A window's
/// origin is its centre, placed at the middle of the screen in front of the head-up display,
/// so it scales in and out about its middle and takes the taps over the level.
/// </summary>
public static class WindowTemplates
{
    // High enough that the bike, which the camera keeps near the screen's middle, stays in view.
    public static readonly Vector2 BannerAt = new(400f, 150f);
    // A strip across the top: the camera keeps the bike near the screen's middle, below it.
    public static readonly Vector2 PauseAt = new(400f, 135f);

    public static Template<PuaseTxtWin> Pause(GameArt art)
    {
        var fonts = TextTemplates.ImageText("Fonts");
        return new Template<PuaseTxtWin>("PuaseTxtWin", () =>
        {
            var window = Window<PuaseTxtWin>("PuaseTxtWin", PauseAt);
            Panel(window.sceneObject, art.Panel(PageTemplates.PausePanelSize), art.Scale);
            window.Fonts_link = fonts;
            float step = PageTemplates.PauseButtonSize.X + 10f;
            window.HomeButtom = Button(window, art, "HomeButtom", "HOME", new Vector2(-1.5f * step, 32f));
            window.RestartButtom = Button(window, art, "RestartButtom", "RESTART", new Vector2(-0.5f * step, 32f));
            window.OptionsButtom = Button(window, art, "OptionsButtom", "OPTIONS", new Vector2(0.5f * step, 32f));
            window.ResumeButtom = Button(window, art, "ResumeButtom", "RESUME", new Vector2(1.5f * step, 32f));
            return window;
        });
    }

    public static Template<OverTxtWin> Over(GameArt art)
    {
        var fonts = TextTemplates.ImageText("Fonts");
        return new Template<OverTxtWin>("OverTxtWin", () =>
        {
            var window = Window<OverTxtWin>("OverTxtWin", BannerAt);
            Panel(window.sceneObject, art.BannerBacking, art.Scale);
            window.Fonts_link = fonts;
            window.OverTxt = new SceneObject("OverTxt", window.sceneObject).AddComponent<DisplayObject>();
            return window;
        });
    }

    public static Template<WinTxtWin> Win(GameArt art)
    {
        var fonts = TextTemplates.ImageText("Fonts");
        return new Template<WinTxtWin>("WinTxtWin", () =>
        {
            var window = Window<WinTxtWin>("WinTxtWin", BannerAt);
            Panel(window.sceneObject, art.BannerBacking, art.Scale);
            window.Fonts_link = fonts;
            window.WinTxt = new SceneObject("WinTxt", window.sceneObject).AddComponent<DisplayObject>();
            return window;
        });
    }

    /// <summary>
    /// A window at the world point of the screen's Flash point <paramref name="at"/> with the
    /// camera at rest: the page adds it keeping its world place.
    /// </summary>
    private static T Window<T>(string name, Vector2 at) where T : WindowsBase, new()
    {
        var so = new SceneObject(name);
        so.localPosition = new Vector3((at.X - 400f) / CoordinateSystem.PixelsPerUnit, (240f - at.Y) / CoordinateSystem.PixelsPerUnit, -1f);
        return so.AddComponent<T>();
    }

    private static void Panel(SceneObject window, Texture texture, float scale)
    {
        var so = new SceneObject("panel", window);
        var r = so.AddComponent<SpriteRenderer>();
        r.material = new Material(texture, "_Color");
        r.size = TexelSizing.WorldSize(texture, scale);
        r.sortingLayerName = "win";
        r.sortingOrder = 0;
    }

    private static SimpleButton Button(WindowsBase window, GameArt art, string name, string label, Vector2 at)
    {
        var button = PageTemplates.MakeButton(art, name, PageTemplates.PauseButtonSize, label, "win", 0.62f);
        button.sceneObject.SetParent(window.sceneObject, false);
        button.sceneObject.localPosition = new Vector3(at.X / CoordinateSystem.PixelsPerUnit, -at.Y / CoordinateSystem.PixelsPerUnit, -0.2f);
        return button;
    }
}
