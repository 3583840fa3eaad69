/*
 * Instantiates a label from a font template, places it on an anchor node as its child, and only
 * then lays out the given string in "font2".
 */
using System.Numerics;
using Kelvane.Core.Fonts;
using Kelvane.Platform;

namespace Kelvane.Game.Shell;

/// <summary>The one line of text each play window shows, in the windows' common settings.</summary>
internal static class PlayWindowText
{
    public static ImageText? Build(Template<ImageText>? font, SceneObject? anchor, string text)
    {
        // Checked before instantiating, so a missing template or anchor yields null and leaves no
        // unparented label behind.
        if (font == null || anchor == null) return null;
        var label = font.Instantiate();
        label.sceneObject.position = anchor.position;
        label.sceneObject.SetParent(anchor, true);
        var p = label.sceneObject.localPosition;
        // X and Y stay as parenting left them; only the depth is forced, to the anchor's own
        // plane.
        label.sceneObject.localPosition = new Vector3(p.X, p.Y, 0f);
        label.Init("font2", text, new Dictionary<string, object?>
        {
            [ImageText.Fonts_OffY] = -20.0f,
            [ImageText.Fonts_FontWidth] = 24.0f,
            [ImageText.Fonts_SortLayer] = "win",
            [ImageText.Fonts_SortId] = 1,
            [ImageText.Fonts_Scale] = 1.2f,
            [ImageText.Fonts_Align] = ImageText.alignCenter,
        });
        return label;
    }
}
