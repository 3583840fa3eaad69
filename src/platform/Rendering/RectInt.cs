namespace Kelvane.Platform;

/// <summary>A rectangle of whole texels or pixels: its top-left corner and size.</summary>
public readonly record struct RectInt(int x, int y, int width, int height)
{
    public bool IsEmpty => width <= 0 || height <= 0;
}
