namespace Kelvane.Content.Art;

/// <summary>Advance widths of the bitmap glyph sets, measured from the font files without painting.</summary>
public static class FontMetrics
{
    /// <summary>Widths in design pixels, one per character of the set, in set order.</summary>
    public static float[] Widths(string setName)
    {
        var style = GlyphStyle.Find(setName);
        using var font = style.CreateFont();
        return style.MeasureWidths(font);
    }

    /// <summary>The characters of a set, in the order of its widths and textures.</summary>
    public static string Characters(string setName) => GlyphStyle.Find(setName).Characters;
}
