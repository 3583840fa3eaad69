using SkiaSharp;

namespace Kelvane.Content.Art;

/// <summary>
/// Painted words for titles, captions and messages: a shipped font filled with a vertical
/// gradient over a thick dark outline and a soft shadow, in the cartoon look of the glyph sets.
/// </summary>
internal static class Lettering
{
    /// <summary>A font from assets/fonts sized so its capitals are <paramref name="capHeight"/> design px tall.</summary>
    public static SKFont Font(string file, float capHeight)
    {
        var tf = FontFiles.Typeface(file);
        using var probe = new SKFont(tf, 100f);
        float cap = probe.Metrics.CapHeight;
        if (!(cap > 0f))
        {
            probe.MeasureText("H", out var bounds);
            cap = bounds.Height;
        }
        return new SKFont(tf, 100f * capHeight / cap) { Edging = SKFontEdging.Antialias, Subpixel = true };
    }

    /// <summary>Width of <paramref name="text"/> in design px.</summary>
    public static float Measure(string text, SKFont font) => font.MeasureText(text);

    /// <summary>
    /// Draws <paramref name="text"/> centred on <paramref name="centreX"/> with its baseline at
    /// <paramref name="baseline"/>; the gradient runs from the capitals' top to the baseline.
    /// </summary>
    public static void Draw(SKCanvas c, string text, SKFont font, float centreX, float baseline,
        SKColor top, SKColor bottom, SKColor outline, float outlineWidth, float capHeight, bool shadow = true)
    {
        float w = font.MeasureText(text);
        using var path = font.GetTextPath(text, new SKPoint(centreX - w * 0.5f, baseline));
        if (shadow) Ink.Shadow(c, path, 1.5f, 2.5f, 1.6f, 110);
        if (outlineWidth > 0f)
        {
            using var o = Ink.Stroke(outline, outlineWidth * 2f);
            c.DrawPath(path, o);
        }
        using var fill = Ink.Vertical(baseline - capHeight, baseline, top, bottom);
        c.DrawPath(path, fill);
    }

    /// <summary>Plain dark text (messages on a light panel): no outline, no shadow.</summary>
    public static void DrawPlain(SKCanvas c, string text, SKFont font, float centreX, float baseline, SKColor colour)
    {
        float w = font.MeasureText(text);
        using var path = font.GetTextPath(text, new SKPoint(centreX - w * 0.5f, baseline));
        using var f = Ink.Fill(colour);
        c.DrawPath(path, f);
    }
}
