using System.Runtime.InteropServices;
using Kelvane.Platform;
using SkiaSharp;

namespace Kelvane.Content.Art;

/// <summary>
/// A raster surface sized in design pixels and painted at a pixel density; turns into a
/// <see cref="Texture"/> (straight alpha, top row first) when done.
/// </summary>
internal sealed class ArtCanvas : IDisposable
{
    private readonly SKSurface _surface;

    /// <summary>Texture size for a design size: at least one pixel, rounded up so nothing is cut.</summary>
    public static int PixelSize(float design, float scale) => Math.Max(1, (int)MathF.Ceiling(design * scale - 0.001f));

    public ArtCanvas(float designWidth, float designHeight, float scale, string name)
    {
        if (!(scale > 0f) || float.IsInfinity(scale)) throw new ArgumentOutOfRangeException(nameof(scale), "Scale must be a positive number.");
        Name = name;
        Scale = scale;
        Width = PixelSize(designWidth, scale);
        Height = PixelSize(designHeight, scale);
        _surface = SKSurface.Create(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException($"Could not create a {Width}x{Height} surface for '{name}'.");
        Canvas = _surface.Canvas;
        Canvas.Clear(SKColors.Transparent);
        Canvas.Scale(scale);
    }

    public string Name { get; }
    public float Scale { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Canvas already scaled: draw in design pixels.</summary>
    public SKCanvas Canvas { get; }

    /// <summary>
    /// The painting as a texture; with <paramref name="survey"/> (a picture that is drawn as it
    /// is) its opacity is worked out too, here on the painter's thread. With a
    /// <paramref name="pool"/> the pixels are in one of its arrays, which goes back to it when the
    /// texture lets them go: for pictures that are packed and released at once, painted one
    /// after another.
    /// </summary>
    public Texture ToTexture(bool survey = true, PixelPool? pool = null)
    {
        var texture = new Texture(Width, Height, ReadPixels(0, 0, Width, Height, pool), Name);
        if (pool != null) texture.PixelsDropped = pool.Return;
        if (survey) texture.Survey();
        return texture;
    }

    /// <summary>
    /// The pixels of one rectangle of the painting (straight alpha, top row first), so a large
    /// painting can be cut into pieces without a copy of the whole of it; in an array from
    /// <paramref name="pool"/> when one is given.
    /// </summary>
    public byte[] ReadPixels(int x, int y, int width, int height, PixelPool? pool = null)
    {
        if (x < 0 || y < 0 || width <= 0 || height <= 0 || x + width > Width || y + height > Height)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height} at {x},{y} is not inside the {Width}x{Height} painting '{Name}'.");
        var bytes = pool?.Rent(width * height * 4) ?? new byte[width * height * 4];
        // Skia paints premultiplied; reading into an unpremultiplied image info makes it
        // divide the colour back out, which is what the texture format wants.
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        try
        {
            _surface.Flush();
            using var pixmap = _surface.PeekPixels();
            if (!pixmap.ReadPixels(info, handle.AddrOfPinnedObject(), width * 4, x, y))
                throw new InvalidOperationException($"Could not read the pixels of '{Name}'.");
        }
        finally
        {
            handle.Free();
        }
        return bytes;
    }

    public void Dispose() => _surface.Dispose();
}
