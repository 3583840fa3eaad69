using System.Numerics;
using Kelvane.Platform;
using SkiaSharp;

namespace Kelvane.Content.Art;

/// <summary>
/// Paints the popups: the panel in strips (a top, plain middles and a bottom, one per row, so
/// any stack of rows forms one panel), titles, messages, pill buttons with captions and the
/// frame of the downloaded icon. Sizes are design pixels.
/// </summary>
public static class PopupArt
{
    public const float PanelWidth = 300f;

    /// <summary>Room the top and bottom strips add above and below their rows (rounded corners).</summary>
    public const float PanelCap = 16f;

    public static readonly Vector2 CentreButtonSize = new(200f, 31f);
    public static readonly Vector2 BottomButtonSize = new(140f, 32f);
    public const float IconFrameSide = 74f;

    public enum Strip
    {
        Top,
        Middle,
        Bottom,
    }

    public enum Look
    {
        Green,
        Grey,
        Orange,
        Red,
    }

    private static readonly SKColor Cream = new(0xFF, 0xF4, 0xD8);
    private static readonly SKColor Border = new(0x2A, 0x22, 0x30);

    /// <summary>
    /// One strip of the panel for a row <paramref name="rowHeight"/> px high: the texture is
    /// the row's height (plus <see cref="PanelCap"/> for the top and bottom strips) by the
    /// panel's width plus its 3 px border on each side.
    /// </summary>
    public static Texture PaintStrip(Strip kind, float rowHeight, float scale)
    {
        if (!(rowHeight > 0f)) throw new ArgumentOutOfRangeException(nameof(rowHeight), "A row needs a height.");
        float w = PanelWidth + 6f;
        float h = rowHeight + (kind == Strip.Middle ? 0f : PanelCap);
        using var art = new ArtCanvas(w, h, scale, $"popup_{kind}");
        var c = art.Canvas;
        const float R = 18f;
        // The panel's rectangle reaches past the strip's open edges, so neighbouring strips join without a line.
        float top = kind == Strip.Top ? 1.5f : -R * 2f;
        float bottom = kind == Strip.Bottom ? h - 1.5f : h + R * 2f;
        var rect = new SKRect(1.5f, top, w - 1.5f, bottom);
        using var p = Ink.RoundRect(rect, R);
        using (var fill = Ink.Fill(Cream)) c.DrawPath(p, fill);
        using (var edge = Ink.Stroke(Border, 3f)) c.DrawPath(p, edge);
        var inner = rect;
        inner.Inflate(-7f, -7f);
        using (var line = Ink.Stroke(new SKColor(0xE0, 0xAE, 0x62, 170), 2f)) c.DrawRoundRect(new SKRoundRect(inner, R - 6f), line);
        if (kind == Strip.Top)
        {
            // A coloured header band behind the title.
            var band = new SKRect(8.5f, 8.5f, w - 8.5f, h - 2f);
            using var bp = Ink.RoundRect(band, 12f);
            using var bf = Ink.Vertical(band.Top, band.Bottom, new SKColor(0x5A, 0xB4, 0xFF), new SKColor(0x2A, 0x78, 0xD8));
            c.DrawPath(bp, bf);
        }
        return art.ToTexture();
    }

    // The popups letter with the pages' bitmap fonts: titles in "font2" like the pages' titles,
    // messages and captions in "font1", in capitals as those sets hold them.
    private const float TitleSize = 0.9f, MessageSize = 0.56f, CaptionSize = 0.62f;

    /// <summary>A title in the pages' title letters ("font2"), for the header band.</summary>
    public static Texture PaintTitle(string text, float scale) => FontPainter.PaintLine("font2", text.ToUpperInvariant(), TitleSize, scale);

    /// <summary>A message in the pages' "font1" letters, for the panel's cream body.</summary>
    public static Texture PaintMessage(string text, float scale) => FontPainter.PaintLine("font1", text.ToUpperInvariant(), MessageSize, scale);

    /// <summary>A caption in the pages' "font1" letters, to lay over a pill button.</summary>
    public static Texture PaintCaption(string text, float scale) => FontPainter.PaintLine("font1", text.ToUpperInvariant(), CaptionSize, scale);

    /// <summary>A glossy pill button of <paramref name="size"/> px (texture 6 px larger for the shadow).</summary>
    public static Texture PaintPill(Vector2 size, Look look, float scale)
    {
        float w = size.X + 6f, h = size.Y + 6f;
        using var art = new ArtCanvas(w, h, scale, $"pill_{look}");
        var c = art.Canvas;
        var rect = new SKRect(3f, 2f, 3f + size.X, 2f + size.Y);
        using var p = Ink.RoundRect(rect, size.Y * 0.5f);
        Ink.Shadow(c, p, 0f, 2f, 1.5f, 90);
        var (top, bottom) = look switch
        {
            Look.Green => (new SKColor(0x9C, 0xF0, 0x5A), new SKColor(0x2C, 0xA0, 0x2A)),
            Look.Orange => (new SKColor(0xFF, 0xCC, 0x4A), new SKColor(0xE8, 0x7A, 0x10)),
            Look.Red => (new SKColor(0xFF, 0x8A, 0x7A), new SKColor(0xD0, 0x30, 0x2A)),
            _ => (new SKColor(0xB8, 0xC4, 0xD8), new SKColor(0x6A, 0x78, 0x92)),
        };
        using (var fill = Ink.Vertical(rect.Top, rect.Bottom, top, bottom)) Ink.Shape(c, p, fill, 2.5f);
        using (var gloss = Ink.Vertical(rect.Top, rect.MidY, new SKColor(255, 255, 255, 120), new SKColor(255, 255, 255, 0)))
            c.DrawRoundRect(new SKRoundRect(new SKRect(rect.Left + 8f, rect.Top + 3f, rect.Right - 8f, rect.MidY), size.Y * 0.25f), gloss);
        return art.ToTexture();
    }

    /// <summary>A pill button with its caption painted on it.</summary>
    public static Texture PaintButton(string caption, Vector2 size, Look look, float scale)
    {
        var pill = PaintPill(size, look, scale);
        using var art = new ArtCanvas(size.X + 6f, size.Y + 6f, scale, "button_" + caption);
        var c = art.Canvas;
        using (var img = ArtPreview.ToImage(pill))
        {
            c.Save();
            c.Scale(1f / scale);
            c.DrawImage(img, 0f, 0f, new SKSamplingOptions(SKFilterMode.Linear));
            c.Restore();
        }
        var words = PaintCaption(caption, scale);
        using (var img = ArtPreview.ToImage(words))
        {
            c.Save();
            c.Scale(1f / scale);
            c.DrawImage(img, (3f + size.X * 0.5f) * scale - words.width * 0.5f, (2f + size.Y * 0.5f) * scale - words.height * 0.5f, new SKSamplingOptions(SKFilterMode.Linear));
            c.Restore();
        }
        return art.ToTexture();
    }

    /// <summary>The white frame the recommended app's icon is shown in.</summary>
    public static Texture PaintIconFrame(float scale)
    {
        float side = IconFrameSide + 6f;
        using var art = new ArtCanvas(side, side, scale, "icon_frame");
        var c = art.Canvas;
        var rect = new SKRect(3f, 2f, 3f + IconFrameSide, 2f + IconFrameSide);
        using var p = Ink.RoundRect(rect, 14f);
        Ink.Shadow(c, p, 0f, 2f, 1.5f, 80);
        using (var fill = Ink.Vertical(rect.Top, rect.Bottom, SKColors.White, new SKColor(0xE4, 0xEC, 0xF6))) Ink.Shape(c, p, fill, 2.5f);
        // A faint play sign, so the frame reads as an app's icon place while the icon loads (or if it never does).
        float cx = rect.MidX, cy = rect.MidY;
        using (var sign = Ink.Polygon([new(cx - 10f, cy - 14f), new(cx + 14f, cy), new(cx - 10f, cy + 14f)]))
        using (var f = Ink.Fill(new SKColor(0xC4, 0xCE, 0xDC)))
            c.DrawPath(sign, f);
        return art.ToTexture();
    }

    /// <summary>A dim veil over the page behind an open popup, one design screen.</summary>
    public static Texture PaintVeil(float scale)
    {
        using var art = new ArtCanvas(32f, 32f, scale, "popup_veil");
        using (var f = Ink.Fill(new SKColor(0x08, 0x0C, 0x18, 120))) art.Canvas.DrawRect(0f, 0f, 32f, 32f, f);
        return art.ToTexture();
    }
}
