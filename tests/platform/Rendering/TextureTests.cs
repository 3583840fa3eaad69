/*
 * Checks the life of a Texture's pixel array: released to save memory, packed or stowed so that it
 * can come back, or discarded for good. It also checks the answers worked out from alpha
 * (IsOpaque, AlphaCells, OpaqueRect). A copy made by Pack survives repeated unpacking, while one
 * made by Stow is used up by the first. HalfEarth paints the half-clear picture that the coverage
 * tests share.
 */
using Kelvane.Platform;

namespace Kelvane.Platform.Tests.Rendering;

public class TextureTests
{
    [Theory]
    [InlineData(255, true)]
    [InlineData(128, false)]
    public void Released_pixels_are_gone_but_the_opacity_answer_stays(byte alpha, bool opaque)
    {
        var t = new Texture(2, 2);
        for (int i = 3; i < t.Pixels.Length; i += 4) t.Pixels[i] = alpha;
        t.ReleasePixels();
        Assert.True(t.PixelsReleased);
        Assert.Empty(t.Pixels);
        // Asked for the first time after the release, so the answer must have been worked out
        // before the pixels went.
        Assert.Equal(opaque, t.IsOpaque);
        Assert.Throws<InvalidOperationException>(t.MarkChanged);
    }

    [Fact]
    public void A_packed_picture_comes_back_texel_for_texel_after_release_until_it_is_discarded()
    {
        var t = new Texture(37, 23);
        // The fixed seed keeps the picture the same from run to run.
        var dice = new Random(5);
        dice.NextBytes(t.Pixels);
        var painted = (byte[])t.Pixels.Clone();
        Assert.False(t.Packed);
        t.Pack();
        Assert.Equal(painted, t.Pixels);
        // Two rounds, because unpacking must not use up the packed copy.
        for (int round = 0; round < 2; round++)
        {
            t.ReleasePixels();
            Assert.Empty(t.Pixels);
            Assert.True(t.Unpack());
            Assert.False(t.PixelsReleased);
            Assert.Equal(painted, t.Pixels);
        }
        t.Discard();
        Assert.False(t.Packed);
        Assert.False(t.Unpack());
    }

    [Fact]
    public void A_stowed_picture_waits_deflated_and_comes_back_once_as_if_never_packed()
    {
        var t = new Texture(37, 23);
        new Random(7).NextBytes(t.Pixels);
        // Random alpha would make the picture see-through, and IsOpaque is expected to be true
        // below.
        for (int i = 3; i < t.Pixels.Length; i += 4) t.Pixels[i] = 255;
        var painted = (byte[])t.Pixels.Clone();
        t.Stow();
        // Stow packs and releases in one call, so no ReleasePixels is needed.
        Assert.True(t.PixelsReleased && t.Stowed);
        Assert.Empty(t.Pixels);
        Assert.True(t.IsOpaque);
        Assert.True(t.Unpack());
        Assert.False(t.Stowed);
        Assert.Equal(painted, t.Pixels);
        // Uploaded and released again, it is held by the GPU alone, as any picture never packed.
        Assert.False(t.Packed);
        t.ReleasePixels();
        // The stowed copy was used up by the first Unpack, so nothing is left to restore from.
        Assert.False(t.Unpack());

        // The same when the upload inflates it into a buffer of its own.
        var u = new Texture(37, 23, (byte[])painted.Clone());
        u.Stow();
        var buffer = new byte[painted.Length];
        Assert.True(u.UnpackInto(buffer));
        Assert.Equal(painted, buffer);
        // Inflating into a buffer uses up the stowed copy as well, though the texture's own pixels
        // were not restored.
        Assert.False(u.Stowed || u.Packed);
    }

    [Fact]
    public void Stowing_leaves_a_packed_or_released_picture_as_it_is()
    {
        var packed = new Texture(4, 4);
        packed.Pack();
        packed.Stow();
        // The packed copy already exists, so Stow does not release the pixels, and the copy stays
        // a lasting one that outlives the Unpack below.
        Assert.False(packed.PixelsReleased);
        packed.ReleasePixels();
        Assert.True(packed.Unpack());
        Assert.True(packed.Packed);
        var released = new Texture(4, 4);
        released.ReleasePixels();
        // With no pixels left there is nothing to stow. Stow passes over this quietly, while Pack
        // throws on a released texture.
        released.Stow();
        Assert.False(released.Packed);
    }

    [Fact]
    public void A_changed_or_never_packed_picture_cannot_be_unpacked_once_released()
    {
        var changed = new Texture(4, 4);
        changed.Pack();
        changed.Pixels[0] = 9;
        // Makes the packed copy out of date. Were it kept, Unpack would bring back the picture
        // from before the change.
        changed.MarkChanged();
        changed.ReleasePixels();
        Assert.False(changed.Unpack());
        var plain = new Texture(4, 4);
        plain.ReleasePixels();
        Assert.False(plain.Unpack());
        Assert.Throws<InvalidOperationException>(plain.Pack);
    }

    [Theory]
    [InlineData("release")]
    [InlineData("discard")]
    [InlineData("release, then discard")]
    public void A_dropped_pixel_array_is_handed_back_once(string how)
    {
        var t = new Texture(3, 2);
        // Taken before the drop, because Pixels gives an empty array afterwards and the test needs
        // the very same object to compare.
        var pixels = t.Pixels;
        var handed = new List<byte[]>();
        t.PixelsDropped = handed.Add;
        // "release, then discard" passes both conditions, so the second call finds the array
        // already gone and must not hand it back again.
        if (how.StartsWith("release")) t.ReleasePixels();
        if (how.EndsWith("discard")) t.Discard();
        Assert.Same(pixels, Assert.Single(handed));
        Assert.Empty(t.Pixels);
    }

    // A 40 x 40 picture: clear above row 20, opaque from it down, with one lone opaque texel.
    private static Texture HalfEarth(int loneX = -1, int loneY = -1)
    {
        // The default of -1 matches no texel, so no lone one is painted. Alpha is the fourth byte
        // of a texel: (x, y) has it at (y * 40 + x) * 4 + 3.
        var t = new Texture(40, 40);
        for (int y = 0; y < 40; y++)
            for (int x = 0; x < 40; x++)
                t.Pixels[(y * 40 + x) * 4 + 3] = (byte)(y >= 20 || (x == loneX && y == loneY) ? 255 : 0);
        return t;
    }

    [Fact]
    public void Cells_are_clear_mixed_or_opaque_counting_the_texels_just_beyond_them()
    {
        const Texture.Coverage C = Texture.Coverage.Clear, M = Texture.Coverage.Mixed, O = Texture.Coverage.Opaque;
        // Cell rows: 0-15 clear; 16-31 crosses the edge at 20; 32-39 opaque, but its margin
        // row 31 is too, so it stays opaque. Three cells across: 0-15, 16-31, 32-39.
        Assert.Equal(new[] { C, C, C, M, M, M, O, O, O }, HalfEarth().AlphaCells.ToArray());
        // An opaque texel one beyond a clear cell's edge makes it mixed: filtering reaches it.
        var lone = HalfEarth(loneX: 16, loneY: 5).AlphaCells.ToArray();
        // Texel 16 lies in the second cell and one beyond the first, which ends at 15, so both are
        // mixed. The third cell starts at 32 and stays clear.
        Assert.Equal(new[] { M, M, C }, lone[..3]);
        var t = HalfEarth();
        var before = t.AlphaCells.ToArray();
        t.ReleasePixels();
        Assert.Equal(before, t.AlphaCells.ToArray());
    }

    [Theory]
    [InlineData(-1, -1, 0, 20, 40, 20)]
    // A lone texel far from the rest changes nothing.
    [InlineData(3, 3, 0, 20, 40, 20)]
    public void The_opaque_rectangle_is_the_largest_run_of_opaque_blocks(int loneX, int loneY, int x, int y, int w, int h)
    {
        // The rectangle starts at the true edge, row 20, so it is found on a finer grid than the
        // 16-texel cells, which would give 32.
        Assert.Equal(new RectInt(x, y, w, h), HalfEarth(loneX, loneY).OpaqueRect);
    }

    [Fact]
    public void A_fully_opaque_texture_is_its_own_opaque_rectangle_and_a_clear_one_has_none()
    {
        var solid = new Texture(5, 3);
        for (int i = 3; i < solid.Pixels.Length; i += 4) solid.Pixels[i] = 255;
        Assert.Equal(new RectInt(0, 0, 5, 3), solid.OpaqueRect);
        // A new texture starts with alpha 0 throughout, so there is no opaque part to report.
        Assert.True(new Texture(8, 8).OpaqueRect.IsEmpty);
    }
}
