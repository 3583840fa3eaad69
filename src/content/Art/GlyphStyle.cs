using SkiaSharp;

namespace Kelvane.Content.Art;

/// <summary>How one bitmap glyph set looks and measures; shared by painter and metrics.</summary>
internal sealed record GlyphStyle(
    string Name,
    string Characters,
    string FontFile,
    float GlyphHeight,
    float CapHeight,
    float Baseline,
    SKColor FillTop,
    SKColor FillBottom,
    SKColor OutlineColour,
    float Outline,
    float Tracking)
{
    public const string TitleCharacters = Kelvane.Core.Fonts.ImageText.SignsFontMode;
    public const string Digits = "0123456789";
    public const float BlankWidth = 20f;

    /// <summary>Room around the advance box so outline and shadow are never cut.</summary>
    public float Padding => MathF.Ceiling(Outline + 2f);

    public static readonly GlyphStyle Font1 = new(
        "font1", TitleCharacters, FontFiles.Rounded, 28f, 20f, 23f,
        new SKColor(0xFF, 0xFF, 0xFF), new SKColor(0xB8, 0xE6, 0xFF), new SKColor(0x1C, 0x2B, 0x55), 3f, 2f);

    public static readonly GlyphStyle Font2 = new(
        "font2", TitleCharacters, FontFiles.Comic, 28f, 20f, 23f,
        new SKColor(0xFF, 0xFF, 0xF4), new SKColor(0xFF, 0xC8, 0x1E), new SKColor(0x3A, 0x1E, 0x10), 3f, 2f);

    /// <summary>The ghost readout's characters: its label and a signed number of seconds ("GHOST -1.2", "GHOST +0.8").</summary>
    public const string ReadoutCharacters = "0123456789.+-GHOST ";

    public static readonly GlyphStyle Readout = new(
        "Readout", ReadoutCharacters, FontFiles.Rounded, 28f, 20f, 23f,
        new SKColor(0xFF, 0xFF, 0xFF), new SKColor(0xC8, 0xF0, 0xFF), new SKColor(0x10, 0x22, 0x44), 3f, 2f);

    /// <summary>The pickup counter's characters: "3 / 5".</summary>
    public const string PickupCharacters = "0123456789/ ";

    public static readonly GlyphStyle Pickups = new(
        "Pickups", PickupCharacters, FontFiles.Rounded, 28f, 20f, 23f,
        new SKColor(0xFF, 0xFF, 0xFF), new SKColor(0xFF, 0xD8, 0xD0), new SKColor(0x55, 0x10, 0x1C), 3f, 2f);

    public static readonly GlyphStyle Britannic = new(
        "Britannic", Digits, FontFiles.Comic, 32f, 25f, 28f,
        new SKColor(0xFF, 0xFF, 0xFF), new SKColor(0xE4, 0xE8, 0xF0), new SKColor(0x22, 0x22, 0x2A), 3f, 1f);

    public static readonly GlyphStyle Yahoo = new(
        "Yahoo", Digits, FontFiles.Rounded, 32f, 25f, 28f,
        new SKColor(0xFF, 0xF0, 0x6A), new SKColor(0xFF, 0x9A, 0x10), new SKColor(0x5A, 0x2A, 0x00), 3f, 1f);

    public static GlyphStyle Find(string name) => name switch
    {
        "font1" => Font1,
        "font2" => Font2,
        "Britannic" => Britannic,
        "Yahoo" => Yahoo,
        "Readout" => Readout,
        "Pickups" => Pickups,
        _ => throw new ArgumentException($"No glyph set named '{name}' (font1, font2, Britannic, Yahoo, Readout, Pickups).", nameof(name)),
    };

    /// <summary>A font sized so capitals are <see cref="CapHeight"/> design pixels tall.</summary>
    public SKFont CreateFont()
    {
        var tf = FontFiles.Typeface(FontFile);
        using var probe = new SKFont(tf, 100f);
        float cap = probe.Metrics.CapHeight;
        if (!(cap > 0f))
        {
            probe.MeasureText("H", out var bounds);
            cap = bounds.Height;
        }
        return new SKFont(tf, 100f * CapHeight / cap) { Edging = SKFontEdging.Antialias, Subpixel = true };
    }

    /// <summary>Advance widths in design pixels: the font's advance plus room for the outline.</summary>
    public float[] MeasureWidths(SKFont font)
    {
        var widths = new float[Characters.Length];
        for (int i = 0; i < Characters.Length; i++)
        {
            char ch = Characters[i];
            widths[i] = ch == ' ' ? BlankWidth : MathF.Round(font.MeasureText(ch.ToString()) + Tracking);
        }
        return widths;
    }
}
