using SkiaSharp;

namespace Kelvane.Platform;

/// <summary>
/// Image files to and from <see cref="Texture"/> pixels (RGBA, straight alpha, top row
/// first) through SkiaSharp. Decoding also reads JPEG (downloaded images may be either).
/// Failures are logged and answered with null.
/// </summary>
public static class PngCodec
{
    /// <summary>The decoded image, or null (logged) when the data is not a readable PNG or JPEG.</summary>
    public static Texture? Decode(ReadOnlySpan<byte> data, string name = "")
    {
        if (data.IsEmpty)
        {
            Log.Warn($"PngCodec: no image data for \"{name}\"");
            return null;
        }
        using var skData = SKData.CreateCopy(data);
        using var codec = SKCodec.Create(skData);
        if (codec == null)
        {
            Log.Warn($"PngCodec: \"{name}\" is not a PNG or JPEG image ({data.Length} bytes)");
            return null;
        }
        int width = codec.Info.Width;
        int height = codec.Info.Height;
        if (width <= 0 || height <= 0 || (long)width * height > MaxPixels)
        {
            Log.Warn($"PngCodec: \"{name}\" has an unusable size {width}x{height}");
            return null;
        }
        // Unpremultiplied output straight from the codec keeps the colour of translucent
        // pixels exact; a premultiplied round trip would lose precision.
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[width * height * 4];
        SKCodecResult result;
        unsafe
        {
            fixed (byte* p = pixels)
                result = codec.GetPixels(info, (IntPtr)p);
        }
        if (result != SKCodecResult.Success && result != SKCodecResult.IncompleteInput)
        {
            Log.Warn($"PngCodec: decoding \"{name}\" failed: {result}");
            return null;
        }
        if (result == SKCodecResult.IncompleteInput)
            Log.Warn($"PngCodec: \"{name}\" is truncated; the missing rows are left transparent");
        return new Texture(width, height, pixels, name);
    }

    /// <summary>PNG bytes of the texture's pixels, or null (logged) when encoding fails.</summary>
    public static byte[]? Encode(Texture texture)
    {
        var info = new SKImageInfo(texture.width, texture.height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        unsafe
        {
            fixed (byte* p = texture.Pixels)
            {
                using var pixmap = new SKPixmap(info, (IntPtr)p, info.RowBytes);
                using var encoded = pixmap.Encode(SKEncodedImageFormat.Png, 100);
                if (encoded == null)
                {
                    Log.Error($"PngCodec: encoding \"{texture.Name}\" as PNG failed");
                    return null;
                }
                return encoded.ToArray();
            }
        }
    }

    /// <summary>
    /// Most pixels a decoded image may have (4096 × 4096, 64 MB of RGBA): a small file that
    /// claims a huge image (a decompression bomb) is refused before anything is allocated.
    /// </summary>
    public const long MaxPixels = 4096L * 4096L;
}
