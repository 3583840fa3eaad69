using Kelvane.Core.Events;
using Kelvane.Platform;

namespace Kelvane.Core.Fonts;

/// <summary>
/// A one-row bitmap text that scrolls endlessly from right to left through a window of
/// <see cref="TextShowWidth"/> pixels centred on the node, one pixel per "enterframe" event.
/// </summary>
public class MoveImageTxt : ImageText
{
    public float min_x;
    public float TextShowWidth = 100f;

    private EventHandlerFunction? _moveHandler;

    protected internal override void ReadPara(Dictionary<string, object?> Para)
    {
        base.ReadPara(Para);
        if (Para.TryGetValue("textshowwidth", out var v))
        {
            TextShowWidth = v switch
            {
                float f => f,
                double d => (float)d,
                int i => i,
                _ => BadOption("textshowwidth", "a number", TextShowWidth),
            };
        }
    }

    public override void Init(string fontName, string content, Dictionary<string, object?> Para)
    {
        Begin(fontName, Para);
        float y = Kelvane.Core.Display.CoordinateSystem.FlashYToWorldY(display_mc_parent, initY + offY) / Kelvane.Core.Display.CoordinateSystem.PixelsPerUnit;
        float x0 = offX;
        float s = 0;
        foreach (char ch in content.ToUpperInvariant())
        {
            var glyph = Glyph(ch);
            PlaceGlyph(glyph.index, Kelvane.Core.Display.CoordinateSystem.FlashXToWorldX(display_mc_parent, x0 + glyph.width / 2f + initX) / Kelvane.Core.Display.CoordinateSystem.PixelsPerUnit, y);
            x0 += glyph.width;
            s += glyph.width;
            if (s > maxWidth) maxWidth = s;
        }
        min_x = -TextShowWidth / 2f - maxWidth;
        addEventListener(Event.ENTER_FRAME, _moveHandler ??= RunMoveHandle);
    }

    /// <summary>Moves the text one pixel left; once its right end has left the window it re-enters at the right.</summary>
    public void RunMoveHandle()
    {
        SetFlashPostion(display_mc_x - 1f, display_mc_y);
        if (display_mc_x < min_x) SetFlashPostion(TextShowWidth / 2f, display_mc_y);
    }

    public override void Dispose()
    {
        if (display_mc_deleted) return;
        display_mc_runing = false;
        clearEvents();
        DisplayObjectDispose();
    }
}
