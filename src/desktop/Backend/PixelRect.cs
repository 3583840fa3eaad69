namespace Kelvane.Desktop;

/// <summary>A rectangle of whole game-screen pixels, origin top-left.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);
