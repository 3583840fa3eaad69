using Kelvane.Platform;

namespace Kelvane.Content.Art;

/// <summary>
/// A painted bitmap font: one texture per character plus advance widths in design pixels.
/// Glyph i's texture covers its advance box grown by <see cref="Padding"/> on every side,
/// so a layout draws it at (pen x − Padding, line top − Padding) and then moves the pen on
/// by <c>Widths[i]</c>. The baseline lies <see cref="Baseline"/> below the line top.
/// </summary>
public sealed class GlyphSet
{
    internal GlyphSet(string name, string characters, Texture[] textures, float[] widths,
        float glyphHeight, float baseline, float padding, float scale)
    {
        Name = name;
        Characters = characters;
        Textures = textures;
        Widths = widths;
        GlyphHeight = glyphHeight;
        Baseline = baseline;
        Padding = padding;
        Scale = scale;
    }

    public string Name { get; }
    public string Characters { get; }
    public IReadOnlyList<Texture> Textures { get; }

    /// <summary>Advance per character in design pixels; the same at every scale.</summary>
    public IReadOnlyList<float> Widths { get; }

    /// <summary>Height of the line box in design pixels (textures are this plus twice the padding).</summary>
    public float GlyphHeight { get; }

    public float Baseline { get; }
    public float Padding { get; }

    /// <summary>Texture pixels per design pixel the glyphs were painted at.</summary>
    public float Scale { get; }

    /// <summary>Index of a character in <see cref="Characters"/>, or −1 when the set lacks it.</summary>
    public int IndexOf(char c) => Characters.IndexOf(c);

    /// <summary>Width of a whole string in design pixels; characters the set lacks count as nothing.</summary>
    public float Measure(string text)
    {
        float w = 0f;
        foreach (char c in text)
        {
            int i = Characters.IndexOf(c);
            if (i >= 0) w += Widths[i];
        }
        return w;
    }
}
