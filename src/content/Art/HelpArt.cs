using Kelvane.Platform;
using SkiaSharp;

namespace Kelvane.Content.Art;

/// <summary>
/// The help page's card: the popups' cream panel with its blue header band ("How to ride"),
/// then what a player needs to ride: the keys (as the settings bind them) beside the gamepad,
/// the four on-screen buttons (the page puts their pictures in the places
/// <see cref="ControlSlots"/> names), what the head-up display shows, and the medals in one line.
/// </summary>
public static class HelpArt
{
    public const float Width = 740f, Height = 400f;
    public const string Title = "How to ride";

    /// <summary>The four controls' names, in the order the settings list their keys.</summary>
    public static readonly string[] ControlNames = ["gas", "reverse", "lean back", "lean forward"];

    public const string MedalsLine = "Medals: gold at the level's par, silver up to 5 % slower, bronze up to 50 % slower";

    /// <summary>Where the page puts the on-screen buttons' pictures: card pixels from its top-left, with their caption.</summary>
    public static readonly (float X, float Y, string Caption)[] ControlSlots =
    [
        (420f, 252f, "lean back"), (490f, 252f, "lean fwd"), (610f, 252f, "reverse"), (680f, 252f, "gas"),
    ];

    public const float ControlSlotDiameter = 44f;

    private const float Cap = 11f, SmallCap = 9.5f, HeadCap = 12f, RowGap = 20f;
    private static readonly SKColor Ink1 = new(0x3A, 0x2A, 0x1E), Head = new(0x22, 0x78, 0xD8), KeyFill = new(0xFF, 0xFF, 0xFF);

    /// <summary>
    /// The card, with <paramref name="keys"/> the keys of gas, reverse, lean back and lean
    /// forward as a player reads them ("Up W").
    /// </summary>
    public static Texture Paint(IReadOnlyList<string> keys, float scale)
    {
        using var art = new ArtCanvas(Width, Height, scale, "help_card");
        var c = art.Canvas;
        var rect = new SKRect(3f, 3f, Width - 3f, Height - 6f);
        using var panel = Ink.RoundRect(rect, 18f);
        Ink.Shadow(c, panel, 0f, 4f, 3f, 90);
        using (var fill = Ink.Fill(PopupArt.Cream)) c.DrawPath(panel, fill);
        using (var edge = Ink.Stroke(PopupArt.Border, 3f)) c.DrawPath(panel, edge);
        var band = new SKRect(10f, 10f, Width - 10f, 52f);
        using (var bp = Ink.RoundRect(band, 12f))
        using (var bf = Ink.Vertical(band.Top, band.Bottom, new SKColor(0x5A, 0xB4, 0xFF), new SKColor(0x2A, 0x78, 0xD8)))
            c.DrawPath(bp, bf);
        using var title = Lettering.Font(FontFiles.Rounded, 17f);
        Lettering.Draw(c, Title, title, Width * 0.5f, 40f, SKColors.White, new SKColor(0xDC, 0xF0, 0xFF), new SKColor(0x1C, 0x2B, 0x55), 2f, 17f);

        using var font = Lettering.Font(FontFiles.Rounded, Cap);
        using var small = Lettering.Font(FontFiles.Rounded, SmallCap);
        using var head = Lettering.Font(FontFiles.Rounded, HeadCap);

        // Left column: the keyboard.
        float x = 30f, y = 82f;
        Heading(c, head, "Keyboard", x, y);
        y += RowGap + 4f;
        for (int i = 0; i < ControlNames.Length; i++, y += RowGap)
            Row(c, font, i < keys.Count ? keys[i] : "", ControlNames[i], x, y, 120f);
        foreach (var (k, what) in new[] { ("P", "pause"), ("R", "ride again"), ("G", "ghost on / off"), ("V", "watch your best run"), ("F11  F12", "full screen, screenshot"), ("Esc", "back one page") })
        {
            Row(c, font, k, what, x, y, 120f);
            y += RowGap;
        }

        // Right column: the gamepad, the on-screen buttons, the head-up display.
        x = 390f;
        y = 82f;
        Heading(c, head, "Gamepad", x, y);
        y += RowGap + 4f;
        foreach (var (k, what) in new[] { ("D-pad up  R2", "gas"), ("D-pad down  L2", "reverse"), ("D-pad left / right", "lean back / forward"), ("Start", "pause"), ("A  B", "press, back one page") })
        {
            Row(c, font, k, what, x, y, 150f);
            y += RowGap;
        }
        y += 4f;
        Heading(c, head, "On screen: tap and hold", x, y);
        foreach (var (sx, sy, caption) in ControlSlots)
            Centred(c, small, caption, sx, sy + ControlSlotDiameter * 0.5f + 12f);
        y = 320f;
        Heading(c, head, "What the game shows", 30f, y);
        y += RowGap;
        Text(c, font, "At the top: the TIME ridden, LEVEL 3 / 8, GHOST +0.8 (s behind your best run; − ahead)", 30f, y);
        y += RowGap;
        Text(c, font, MedalsLine, 30f, y);
        return art.ToTexture();
    }

    private static void Heading(SKCanvas c, SKFont font, string text, float x, float baseline) => Text(c, font, text, x, baseline, Head);

    /// <summary>A key cap with the key's name, then what it does.</summary>
    private static void Row(SKCanvas c, SKFont font, string keys, string what, float x, float baseline, float column)
    {
        float w = MathF.Max(24f, font.MeasureText(keys) + 14f);
        var cap = new SKRect(x, baseline - Cap - 5f, x + w, baseline + 5f);
        using (var p = Ink.RoundRect(cap, 5f))
        {
            using (var f = Ink.Vertical(cap.Top, cap.Bottom, KeyFill, new SKColor(0xE4, 0xEC, 0xF6))) c.DrawPath(p, f);
            using var e = Ink.Stroke(new SKColor(0x9A, 0x86, 0x6A), 1.5f);
            c.DrawPath(p, e);
        }
        Text(c, font, keys, x + 7f, baseline, Ink1);
        Text(c, font, what, x + MathF.Max(w, column) + 12f, baseline, Ink1);
    }

    private static void Text(SKCanvas c, SKFont font, string text, float x, float baseline, SKColor? colour = null)
    {
        using var path = font.GetTextPath(text, new SKPoint(x, baseline));
        using var f = Ink.Fill(colour ?? Ink1);
        c.DrawPath(path, f);
    }

    private static void Centred(SKCanvas c, SKFont font, string text, float centreX, float baseline) =>
        Text(c, font, text, centreX - font.MeasureText(text) * 0.5f, baseline);
}
