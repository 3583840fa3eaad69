namespace Kelvane.Core.Fonts;

/// <summary>One glyph of a laid-out row: its index in the character set and its scaled width in pixels.</summary>
public sealed class FontUO
{
    public int index;
    public float width;

    public FontUO(int index, float width)
    {
        this.index = index;
        this.width = width;
    }
}
