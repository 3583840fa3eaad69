using System.Numerics;
using Kelvane.Content.Widgets;
using Kelvane.Core.Display;
using Kelvane.Core.Fonts;
using Kelvane.Platform;

namespace Kelvane.Content;

/// <summary>
/// The banner a ride ends with, centred on the screen over the level: "YOU WIN!!" with the
/// level time as minutes:seconds, or "Game over!!", in the title font on a panel.
/// </summary>
public static class OutcomeBanner
{
    public const string WinText = "YOU WIN!!";
    public const string LoseText = "Game over!!";

    /// <summary>The time line of a won ride, e.g. "TIME 1:05" for 65 s.</summary>
    public static string TimeLine(int seconds)
    {
        seconds = Math.Max(0, seconds);
        return $"TIME {seconds / 60}:{seconds % 60:00}";
    }

    /// <summary>Builds the banner on the page and returns it (its node is the page's child).</summary>
    public static DisplayObject Show(DesktopPlayPage page, bool won, GameArt art, Template<SceneObject> colon)
    {
        var so = new SceneObject(won ? "WinBanner" : "OverBanner", page.sceneObject);
        var banner = so.AddComponent<DisplayObjectContainer>();
        so.localPosition = new Vector3(DesktopPlayPageTemplate.BannerAt.X / CoordinateSystem.PixelsPerUnit, -DesktopPlayPageTemplate.BannerAt.Y / CoordinateSystem.PixelsPerUnit, -1f);
        page.addChild(banner, false);
        banner.Adapte();

        var panel = new SceneObject("panel", so);
        var r = panel.AddComponent<SpriteRenderer>();
        r.material = new Material(art.BannerBacking, "_Color");
        r.size = TexelSizing.WorldSize(art.BannerBacking, art.Scale);
        r.sortingLayerName = "win";
        r.sortingOrder = 5;

        if (won)
        {
            Line(so, WinText, 0.22f, 1.5f);
            Line(so, TimeLine(page.ResultTime), -0.34f, 1.05f, colon, art.TitleColon.Width);
        }
        else
        {
            Line(so, LoseText, 0f, 1.5f);
        }
        return banner;
    }

    private static void Line(SceneObject parent, string text, float yUp, float scale, Template<SceneObject>? colon = null, float colonWidth = 0f)
    {
        var node = TextTemplates.ImageText("line").Instantiate();
        node.sceneObject.SetParent(parent, false);
        // Placed through the transform, not x/y: the text lays its glyphs out from its own origin.
        node.sceneObject.localPosition = new Vector3(0f, yUp, 0f);
        var para = new Dictionary<string, object?>
        {
            [ImageText.Fonts_OffY] = -12.5f,
            [ImageText.Fonts_SortLayer] = "win",
            [ImageText.Fonts_SortId] = 6,
            [ImageText.Fonts_Scale] = scale,
            [ImageText.Fonts_Align] = ImageText.alignCenter,
            [ImageText.Fonts_RowWidth] = 2000f,
        };
        if (colon != null)
        {
            // The title font has no colon: it is appended as one more glyph after the blank.
            var font1 = WidgetFonts.Get("font1");
            node.fontList = [.. font1.Glyphs, colon];
            node.widthList = [.. font1.Widths, colonWidth];
            para[ImageText.Fonts_FontMode] = ImageText.DefaultFontMode + ":";
        }
        node.Init("font1", text, para);
    }
}
