/*
 * Checks that PixelRuns packs four-byte pixels into runs and gives them back exactly, and that a
 * packed copy which does not match its target is refused. Paint turns a string into pixels, so the
 * test pictures can be read as letters. The last test takes the same packing through Texture:
 * pack, release, then unpack into a caller's buffer or into the texture itself.
 */
using Kelvane.Platform;

namespace Kelvane.Platform.Tests.Rendering;

public class PixelRunsTests
{
    // Pictures as rows of pixels, each pixel a letter: equal letters are equal pixels.
    public static TheoryData<string> Pictures => new()
    {
        "a",
        "ab",
        "aa",
        "aab",
        "abb",
        "abcdcc",
        "aaaabbbbababaaab",
        // Runs and stretches of single pixels longer than one count can say.
        new string('a', 70000),
        string.Concat(Enumerable.Range(0, 70000).Select(i => (char)('a' + i % 3))),
        new string('a', 40000) + "bc" + new string('c', 40000),
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Pixels_come_back_exactly_from_their_runs(string letters)
    {
        var pixels = Paint(letters);
        var packed = PixelRuns.Pack(pixels);
        var back = new byte[pixels.Length];
        Assert.True(PixelRuns.Unpack(packed, back));
        Assert.Equal(pixels, back);
    }

    [Fact]
    public void Flat_rows_shrink_and_a_packed_copy_that_does_not_fit_its_picture_is_refused()
    {
        var flat = Paint(new string('a', 120 * 120));
        var packed = PixelRuns.Pack(flat);
        // 120 x 120 pixels are 57,600 bytes before packing.
        Assert.True(packed.Length < 100, $"{packed.Length} bytes for one colour");
        // One pixel too few and one too many: the target's size must match exactly, not merely be
        // large enough.
        Assert.False(PixelRuns.Unpack(packed, new byte[flat.Length - 4]));
        Assert.False(PixelRuns.Unpack(packed, new byte[flat.Length + 4]));
        Assert.False(PixelRuns.Unpack(packed.AsSpan(0, packed.Length - 1), new byte[flat.Length]));
        var literal = PixelRuns.Pack(Paint("abc"));
        // "abc" has no repeats, so this cuts into single pixels instead of a run.
        Assert.False(PixelRuns.Unpack(literal.AsSpan(0, literal.Length - 2), new byte[12]));
    }

    [Fact]
    public void A_picture_packed_as_runs_is_had_again_after_release_into_a_buffer_or_as_its_own_pixels()
    {
        var t = new Texture(5, 3, Paint("aaaaabbcbbaaaaa"));
        // An independent copy to compare with, since the texture gives up its own array on
        // release.
        var painted = (byte[])t.Pixels.Clone();
        t.PackRuns();
        t.ReleasePixels();
        Assert.True(t.Packed);
        // A buffer larger than the picture: the rest of it is left alone.
        var buffer = Enumerable.Repeat((byte)7, painted.Length + 8).ToArray();
        Assert.True(t.UnpackInto(buffer));
        Assert.Equal(painted, buffer[..painted.Length]);
        Assert.All(buffer[painted.Length..], b => Assert.Equal(7, b));
        // Unpacking into a buffer leaves the texture itself released; Unpack below is what gives
        // it pixels again.
        Assert.True(t.PixelsReleased);
        // A buffer that is too small throws, while a missing packed copy, as after Discard below,
        // just answers false.
        Assert.Throws<ArgumentException>(() => t.UnpackInto(new byte[painted.Length - 1]));
        Assert.True(t.Unpack());
        Assert.Equal(painted, t.Pixels);
        t.Discard();
        Assert.False(t.UnpackInto(buffer));
    }

    private static byte[] Paint(string letters)
    {
        var px = new byte[letters.Length * 4];
        for (int i = 0; i < letters.Length; i++)
        {
            // For 'a' (97) the pixel is 97, 35, 0, 255, because 97 * 3 = 291 is cut to a byte.
            // Different letters differ in the first byte, so they never look like a run.
            px[4 * i] = (byte)letters[i];
            px[4 * i + 1] = (byte)(letters[i] * 3);
            px[4 * i + 3] = 255;
        }
        return px;
    }
}
