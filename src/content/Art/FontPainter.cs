using Kelvane.Platform;
using SkiaSharp;

namespace Kelvane.Content.Art;

/// <summary>Paints the bitmap glyph sets "font1", "font2" (titles) and "Britannic", "Yahoo" (digits).</summary>
public static class FontPainter
{
    public static readonly string[] SetNames = ["font1", "font2", "Britannic", "Yahoo"];

    public static GlyphSet Paint(string setName, float scale)
    {
        var style = GlyphStyle.Find(setName);
        float[] widths;
        using (var font = style.CreateFont()) widths = style.MeasureWidths(font);

        var textures = new Texture[style.Characters.Length];
        // Each worker makes and disposes its own SKFont, which must not be shared between threads.
        // Iterations write only their own slot, so the array needs no lock.
        Parallel.For(0, textures.Length, () => style.CreateFont(), (i, _, font) =>
        {
            textures[i] = PaintGlyph(style, font, style.Characters[i], widths[i], scale);
            return font;
        }, font => font.Dispose());
        return new GlyphSet(style.Name, style.Characters, textures, widths, style.GlyphHeight, style.Baseline, style.Padding, scale);
    }

    private static Texture PaintGlyph(GlyphStyle style, SKFont font, char ch, float width, float scale)
    {
        float pad = style.Padding;
        string name = $"{style.Name}_{(ch == ' ' ? "blank" : ch.ToString())}";
        using var art = new ArtCanvas(width + 2f * pad, style.GlyphHeight + 2f * pad, scale, name);
        if (ch != ' ') DrawGlyph(art.Canvas, style, font, ch, pad, width);
        return art.ToTexture();
    }

    /// <summary>
    /// A line of text in a glyph set's letters, as the bitmap text would lay it out (each
    /// character's own advance; characters the set lacks are left out), at <paramref name="size"/>
    /// times the set's own size, in one picture: for the few fixed words that sit on painted
    /// art (the popups' titles, messages and captions) and must read like the pages' titles.
    /// </summary>
    public static Texture PaintLine(string setName, string text, float size, float scale)
    {
        var style = GlyphStyle.Find(setName);
        using var font = style.CreateFont();
        var widths = style.MeasureWidths(font);
        float pad = style.Padding, w = 0f;
        foreach (char ch in text)
        {
            int i = style.Characters.IndexOf(ch);
            if (i >= 0) w += widths[i];
        }
        using var art = new ArtCanvas(MathF.Ceiling((w + 2f * pad) * size), MathF.Ceiling((style.GlyphHeight + 2f * pad) * size), scale, "line_" + setName);
        var c = art.Canvas;
        c.Scale(size);
        float pen = 0f;
        foreach (char ch in text)
        {
            int i = style.Characters.IndexOf(ch);
            if (i < 0) continue;
            if (ch != ' ')
            {
                c.Save();
                c.Translate(pen, 0f);
                DrawGlyph(c, style, font, ch, pad, widths[i]);
                c.Restore();
            }
            pen += widths[i];
        }
        return art.ToTexture();
    }

    private static void DrawGlyph(SKCanvas c, GlyphStyle style, SKFont font, char ch, float pad, float width)
    {
        {
            float x = pad + (width - font.MeasureText(ch.ToString())) * 0.5f;
            float y = pad + style.Baseline;
            using var path = font.GetTextPath(ch.ToString(), new SKPoint(x, y));

            Ink.Shadow(c, path, 1.2f, 1.8f, 1.2f, 110);
            using (var outline = Ink.Stroke(style.OutlineColour, 2f * style.Outline)) c.DrawPath(path, outline);
            float top = pad + style.Baseline - style.CapHeight;
            using (var fill = Ink.Vertical(top, pad + style.Baseline, style.FillTop, style.FillBottom)) c.DrawPath(path, fill);
            // A thin light rim on the upper edge gives the cartoon title its shine.
            using var shine = Ink.Stroke(new SKColor(255, 255, 255, 120), 0.8f);
            c.Save();
            c.ClipPath(path, SKClipOperation.Intersect, true);
            c.Translate(0f, 1f);
            c.DrawPath(path, shine);
            c.Restore();
        }
    }
}
