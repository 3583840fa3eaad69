/*
 * Holds a colour value and unpacks one from a packed 32-bit integer.
 */
namespace Kelvane.Platform;

/// <summary>An RGBA colour with float channels from 0 to 1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1, 1);
    public static readonly Color black = new(0, 0, 0, 1);
    public static readonly Color clear = new(0, 0, 0, 0);

    /// <summary>
    /// Red is the top byte and alpha the lowest: 0xFF000000 gives (1, 0, 0, 0).
    /// </summary>
    public static Color FromRgba(uint rgba) => new(
        ((rgba >> 24) & 0xFF) / 255f, ((rgba >> 16) & 0xFF) / 255f,
        ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);
}
