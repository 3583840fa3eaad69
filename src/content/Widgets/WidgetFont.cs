using Kelvane.Platform;

namespace Kelvane.Content.Widgets;

/// <summary>
/// A glyph set as the display framework takes it: one scene template per character (a sprite
/// showing the glyph, centred on its advance box) and the advance widths in design pixels.
/// </summary>
public sealed class WidgetFont
{
    internal WidgetFont(string name, string characters, float[] widths, float glyphHeight, Template<SceneObject>[] glyphs, IReadOnlyList<Texture>? painted = null)
    {
        Painted = painted ?? [];
        Name = name;
        Characters = characters;
        Widths = widths;
        GlyphHeight = glyphHeight;
        Glyphs = glyphs;
    }

    public string Name { get; }

    /// <summary>The characters in glyph order (the bitmap text's character set).</summary>
    public string Characters { get; }

    /// <summary>Advance width of each glyph in design pixels.</summary>
    public float[] Widths { get; }

    /// <summary>Height of the glyph box in design pixels.</summary>
    public float GlyphHeight { get; }

    public Template<SceneObject>[] Glyphs { get; }

    /// <summary>The painted glyphs' pictures (none for placeholders).</summary>
    internal IReadOnlyList<Texture> Painted { get; }
}
