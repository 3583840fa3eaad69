using Kelvane.Core.Display;
using Kelvane.Core.Events;
using Kelvane.Core.Fonts;
using Kelvane.Platform;

namespace Kelvane.Game;

/// <summary>
/// What the plain stand-in pages share until the finished menu, level select and result pages
/// replace them: a line of text in the page's font and a button whose tap plays the click and
/// runs an action once the button has released.
/// </summary>
internal static class PlainPage
{
    /// <summary>A line of text centred at the Flash point (x, y) of the page.</summary>
    public static ImageText? Text(PageInterface page, Template<ImageText>? font, string text, float x, float y, float scale, string fontName = "font1")
    {
        if (font == null) return null;
        var node = font.Instantiate();
        node.sceneObject.SetParent(page.sceneObject, false);
        // Placed through the transform: the text lays its glyphs out from its own origin.
        node.sceneObject.localPosition = new System.Numerics.Vector3(x / 100f, -y / 100f, -0.5f);
        node.Init(fontName, text, new Dictionary<string, object?>
        {
            [ImageText.Fonts_OffY] = -12.5f,
            [ImageText.Fonts_SortLayer] = "UI",
            [ImageText.Fonts_SortId] = 5,
            [ImageText.Fonts_Scale] = scale,
            [ImageText.Fonts_Align] = ImageText.alignCenter,
            [ImageText.Fonts_RowWidth] = 2000f,
        });
        return node;
    }

    /// <summary>Wires a button: its release plays the click and runs <paramref name="action"/>.</summary>
    public static void OnTap(DisplayObject page, SimpleButton? button, Action action)
    {
        if (button == null) return;
        button.addEventListener(MouseEvent.MOUSE_UP, () =>
        {
            page.Sound?.PlaySound(GameConfig.ButtonClip, 1f, 0f, 0f);
            action();
        });
    }

    /// <summary>The "LevelNum" of a parameter table, or null when it is missing or not a number.</summary>
    public static int? LevelOf(Dictionary<string, object?> Para) => Para.TryGetValue("LevelNum", out var n) && n is int l ? l : null;

    /// <summary>Seconds as minutes and seconds in the title font's letters, e.g. "1M 05S".</summary>
    public static string Time(int seconds) => seconds >= 60 ? $"{seconds / 60}M {seconds % 60:00}S" : $"{seconds}S";
}
