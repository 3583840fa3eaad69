/*
 * Checks that PngCodec turns textures into PNG data and image data back into textures without
 * changing pixels, row order or alpha. Pictures come from Pattern, from SkiaSharp as an
 * independent encoder, or from a small PNG whose header is patched by WriteBigEndian and Crc32.
 * Unusable input must give null and a log line, never an exception.
 */
using SkiaSharp;

namespace Kelvane.Platform.Tests.Files;

public class PngCodecTests
{
    /// <summary>
    /// Red follows the column and green the row, so swapped or shifted pixels show up. Up to 7
    /// columns and 5 rows the values fit in a byte; beyond that they wrap and start to lose their
    /// order.
    /// </summary>
    private static Texture Pattern(int w, int h)
    {
        var t = new Texture(w, h, null, "pattern");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Four bytes per pixel, row after row: in a picture 5 wide, pixel (2, 1) starts at
                // (5 + 2) * 4 = 28.
                int i = (y * w + x) * 4;
                t.Pixels[i] = (byte)(x * 40);
                t.Pixels[i + 1] = (byte)(y * 60);
                t.Pixels[i + 2] = 200;
                // Translucent pixels with colour: a premultiplying path would change them.
                t.Pixels[i + 3] = (byte)(x == 0 ? 0 : 30 + 50 * y);
            }
        return t;
    }

    [Fact]
    public void Encode_then_decode_gives_the_same_straight_alpha_pixels()
    {
        var source = Pattern(5, 3);
        var png = PngCodec.Encode(source);
        Assert.NotNull(png);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, png![..4]);
        var back = PngCodec.Decode(png, "back");
        Assert.NotNull(back);
        Assert.Equal((5, 3), (back!.width, back.height));
        Assert.Equal("back", back.Name);
        Assert.Equal(source.Pixels, back.Pixels);
    }

    [Fact]
    public void The_top_row_comes_first()
    {
        // A PNG painted by another tool: red top row, blue bottom row.
        using var bitmap = new SKBitmap(new SKImageInfo(2, 2, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.SetPixel(0, 0, SKColors.Red);
        bitmap.SetPixel(1, 0, SKColors.Red);
        bitmap.SetPixel(0, 1, SKColors.Blue);
        bitmap.SetPixel(1, 1, SKColors.Blue);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        var t = PngCodec.Decode(data.ToArray())!;
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, t.Pixels[..4]);
        // A row of two pixels takes 8 bytes, so the second row starts at index 8.
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, t.Pixels[8..12]);
    }

    [Fact]
    public void Jpeg_decodes_too()
    {
        using var bitmap = new SKBitmap(new SKImageInfo(8, 8, SKColorType.Rgba8888, SKAlphaType.Opaque));
        bitmap.Erase(new SKColor(10, 200, 30));
        using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, 95);
        var t = PngCodec.Decode(data.ToArray())!;
        Assert.Equal(8, t.width);
        // JPEG is lossy, so green may drift a little from 200. It stores no alpha, so alpha must
        // be exactly 255.
        Assert.InRange(t.Pixels[1], 190, 210);
        Assert.Equal(255, t.Pixels[3]);
    }

    /// <summary>
    /// The last case has the complete PNG signature but breaks off inside the header, so checking
    /// the signature alone would not catch it.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0 })]
    public void Data_that_is_no_image_gives_null_and_a_log_line(byte[] data)
    {
        using var log = new LogCapture();
        Assert.Null(PngCodec.Decode(data, "icon.png"));
        Assert.Contains(log.Lines, l => l.StartsWith("PngCodec:") && l.Contains("icon.png"));
    }

    /// <summary>
    /// The cap lies at 4096 * 4096 = 16777216 pixels, which is still allowed; one more column,
    /// 16781312 pixels, is refused.
    /// </summary>
    [Theory]
    [InlineData(8192, 8192, false)]
    [InlineData(4097, 4096, false)]
    [InlineData(4096, 4096, true)]
    public void The_pixel_cap_counts_what_the_header_claims_not_the_file_size(int width, int height, bool allowed)
    {
        // A 1 x 1 picture whose header is rewritten to claim a larger size: a small file.
        var png = PngCodec.Encode(Pattern(1, 1))!;
        // After the 8 signature bytes and a 4-byte length, the header chunk has its type at 12,
        // width at 16, height at 20 and checksum at 29. The checksum covers the type and 13 data
        // bytes, 17 in all, so it must be computed after both sizes are written; otherwise the
        // header would count as damaged rather than too large.
        WriteBigEndian(png, 16, width);
        WriteBigEndian(png, 20, height);
        WriteBigEndian(png, 29, (int)Crc32(png.AsSpan(12, 17)));
        using var log = new LogCapture();
        var decoded = PngCodec.Decode(png, "claims");
        if (allowed)
        {
            Assert.Equal((width, height), (decoded!.width, decoded.height));
        }
        else
        {
            Assert.Null(decoded);
            Assert.True(log.Contains("unusable size"));
        }
    }

    private static void WriteBigEndian(byte[] b, int at, int v)
    {
        // Each cast keeps the low eight bits: 4097 is written as 0, 0, 16, 1.
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }

    /// <summary>
    /// Bitwise CRC-32 as PNG chunks use it: start with all bits set, shift right with the reflected
    /// polynomial, invert at the end.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte x in data)
        {
            crc ^= x;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }
}
