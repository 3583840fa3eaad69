using Kelvane.Core.Fonts;
using Kelvane.Platform;

namespace Kelvane.Content.Widgets;

/// <summary>Templates of bitmap-text nodes with both glyph sets filled in.</summary>
public static class TextTemplates
{
    /// <summary>Fills the glyph templates and widths of "font1" and "font2" into a text node.</summary>
    public static T Fill<T>(T text) where T : ImageText
    {
        var font1 = WidgetFonts.Get("font1");
        var font2 = WidgetFonts.Get("font2");
        text.fontList = font1.Glyphs;
        text.widthList = font1.Widths;
        text.font2List = font2.Glyphs;
        text.width2List = font2.Widths;
        return text;
    }

    /// <summary>A text node on its own scene object named <paramref name="name"/>.</summary>
    public static Template<ImageText> ImageText(string name) =>
        new(name, () => Fill(new SceneObject(name).AddComponent<ImageText>()));

    /// <summary>A scrolling one-row text node.</summary>
    public static Template<MoveImageTxt> MoveImageTxt(string name) =>
        new(name, () => Fill(new SceneObject(name).AddComponent<MoveImageTxt>()));
}
