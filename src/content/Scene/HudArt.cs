using Kelvane.Content.Art;
using Kelvane.Platform;
using SkiaSharp;

namespace Kelvane.Content.Scene;

/// <summary>
/// Paints the riding screen's own pieces that the interface art lacks: the translucent
/// backing behind the head-up display (so its text reads over any sky) and glyphs that the
/// bitmap fonts do not carry, such as the colon between minutes and seconds.
/// </summary>
public static class HudArt
{
    /// <summary>A dark translucent pill of <paramref name="width"/> × <paramref name="height"/> design px with a light rim.</summary>
    public static Texture PaintBacking(float width, float height, float scale)
    {
        if (!(width > 4f) || !(height > 4f)) throw new ArgumentOutOfRangeException(nameof(width), "Backing sizes must exceed 4 px.");
        using var art = new ArtCanvas(width, height, scale, "hud_backing");
        var c = art.Canvas;
        var rect = new SKRect(1.5f, 1.5f, width - 1.5f, height - 1.5f);
        using var p = Ink.RoundRect(rect, MathF.Min(rect.Height * 0.5f, 22f));
        using (var fill = Ink.Vertical(rect.Top, rect.Bottom, new SKColor(0x1A, 0x22, 0x3A, 150), new SKColor(0x0C, 0x10, 0x1E, 175)))
            c.DrawPath(p, fill);
        using (var rim = Ink.Stroke(new SKColor(255, 255, 255, 110), 2f)) c.DrawPath(p, rim);
        return art.ToTexture();
    }

    /// <summary>
    /// One extra character painted in the look of a glyph set ("font1", "font2", "Britannic",
    /// "Yahoo"): texture covering the advance box plus the set's padding, and the advance width.
    /// </summary>
    public static (Texture Texture, float Width) PaintGlyph(string setName, char ch, float scale)
    {
        var style = GlyphStyle.Find(setName);
        using var font = style.CreateFont();
        string s = ch.ToString();
        float width = MathF.Round(font.MeasureText(s) + style.Tracking);
        float pad = style.Padding;
        using var art = new ArtCanvas(width + 2f * pad, style.GlyphHeight + 2f * pad, scale, $"{setName}_{(int)ch}");
        var c = art.Canvas;
        float x = pad + (width - font.MeasureText(s)) * 0.5f;
        float y = pad + style.Baseline;
        using var path = font.GetTextPath(s, new SKPoint(x, y));
        Ink.Shadow(c, path, 1.2f, 1.8f, 1.2f, 110);
        using (var outline = Ink.Stroke(style.OutlineColour, 2f * style.Outline)) c.DrawPath(path, outline);
        float top = pad + style.Baseline - style.CapHeight;
        using (var fill = Ink.Vertical(top, pad + style.Baseline, style.FillTop, style.FillBottom)) c.DrawPath(path, fill);
        return (art.ToTexture(), width);
    }
}
