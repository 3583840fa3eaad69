using Kelvane.Platform;
using SkiaSharp;

namespace Kelvane.Content.Art;

/// <summary>
/// The look of the short notices the game shows over any page ("Ghost on", "Screenshot
/// saved", "Finish level 2 to unlock"): a dark translucent pill with a thin light rim, the
/// text in the lettering of the pages' "font1" glyphs (the same font file, fill and outline)
/// and an optional smaller second line (a file's name). Long texts wrap onto up to
/// <see cref="MaxLines"/> lines of at most <see cref="MaxTextWidth"/> px; more is cut with "…".
/// </summary>
public static class NoticeArt
{
    public const float Cap = 13f;
    public const float DetailCap = 9.5f;
    public const float MaxTextWidth = 640f;
    public const int MaxLines = 3;
    private const float PadX = 18f, PadY = 9f, LineGap = 9f;

    public static Texture Paint(string text, string? detail, float scale)
    {
        using var font = Lettering.Font(FontFiles.Rounded, Cap);
        using var small = Lettering.Font(FontFiles.Rounded, DetailCap);
        var lines = Wrap(text, font);
        var detailLines = string.IsNullOrEmpty(detail) ? [] : Wrap(detail, small);
        float textWidth = 0f;
        foreach (var l in lines) textWidth = MathF.Max(textWidth, font.MeasureText(l));
        foreach (var l in detailLines) textWidth = MathF.Max(textWidth, small.MeasureText(l));
        float lineHeight = Cap + LineGap, detailHeight = DetailCap + LineGap * 0.8f;
        float w = MathF.Ceiling(textWidth + PadX * 2f + 6f);
        float h = MathF.Ceiling(PadY * 2f + lines.Count * lineHeight + detailLines.Count * detailHeight - LineGap * 0.5f + 6f);
        using var art = new ArtCanvas(w, h, scale, "notice");
        var c = art.Canvas;
        var rect = new SKRect(3f, 2f, w - 3f, h - 4f);
        using var pill = Ink.RoundRect(rect, MathF.Min(rect.Height * 0.5f, 18f));
        Ink.Shadow(c, pill, 0f, 2f, 2f, 110);
        using (var fill = Ink.Vertical(rect.Top, rect.Bottom, new SKColor(0x1E, 0x2C, 0x4E, 232), new SKColor(0x10, 0x18, 0x30, 232))) c.DrawPath(pill, fill);
        using (var rim = Ink.Stroke(new SKColor(0xB8, 0xE6, 0xFF, 200), 1.5f)) c.DrawPath(pill, rim);
        float y = rect.Top + PadY + Cap;
        foreach (var l in lines)
        {
            // font1's colours: white to ice blue over a navy outline.
            Lettering.Draw(c, l, font, w * 0.5f, y, SKColors.White, new SKColor(0xB8, 0xE6, 0xFF), new SKColor(0x1C, 0x2B, 0x55), 1.6f, Cap, shadow: false);
            y += lineHeight;
        }
        y += DetailCap - Cap + 2f;
        foreach (var l in detailLines)
        {
            Lettering.DrawPlain(c, l, small, w * 0.5f, y, new SKColor(0xC8, 0xD4, 0xE8));
            y += detailHeight;
        }
        return art.ToTexture();
    }

    /// <summary>
    /// One small line in the notices' letters without their box (the options page's refused
    /// settings lines, which quote the file's own characters), cut to <see cref="MaxTextWidth"/>.
    /// </summary>
    public static Texture PaintLine(string text, float scale)
    {
        using var small = Lettering.Font(FontFiles.Rounded, DetailCap);
        string line = Fit(text, small, always: small.MeasureText(text) > MaxTextWidth);
        float w = MathF.Ceiling(small.MeasureText(line) + 8f), h = MathF.Ceiling(DetailCap * 2.2f);
        using var art = new ArtCanvas(w, h, scale, "notice_line");
        Lettering.Draw(art.Canvas, line, small, w * 0.5f, h * 0.5f + DetailCap * 0.5f, SKColors.White, new SKColor(0xB8, 0xE6, 0xFF), new SKColor(0x1C, 0x2B, 0x55), 1.2f, DetailCap, shadow: false);
        return art.ToTexture();
    }

    /// <summary>Words into lines no wider than <see cref="MaxTextWidth"/>; a word wider than a line is cut.</summary>
    internal static List<string> Wrap(string text, SKFont font)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string tried = line.Length == 0 ? word : line + " " + word;
            if (font.MeasureText(tried) <= MaxTextWidth || line.Length == 0)
            {
                line = tried;
                continue;
            }
            lines.Add(line);
            line = word;
        }
        if (line.Length > 0) lines.Add(line);
        for (int i = 0; i < lines.Count; i++) lines[i] = Fit(lines[i], font);
        if (lines.Count > MaxLines)
        {
            lines.RemoveRange(MaxLines, lines.Count - MaxLines);
            lines[^1] = Fit(lines[^1] + "…", font, always: true);
        }
        return lines;
    }

    private static string Fit(string line, SKFont font, bool always = false)
    {
        if (font.MeasureText(line) <= MaxTextWidth && !always) return line;
        string body = line.EndsWith('…') ? line[..^1] : line;
        while (body.Length > 1 && font.MeasureText(body + "…") > MaxTextWidth) body = body[..^1];
        return body + "…";
    }
}
