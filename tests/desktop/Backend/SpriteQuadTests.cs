/*
 * Checks three decisions about a sprite's quad: whether it looks the same as in the last frame,
 * whether its texels fall one to one on pixels, and whether it hides everything beneath it. Quad
 * builds an upright quad in target pixels with Y growing downwards, and the tests then change one
 * property at a time.
 */
using System.Numerics;
using Kelvane.Desktop;

namespace Kelvane.Desktop.Tests.Backend;

public class SpriteQuadTests
{
    private static SpriteQuad Quad(float x, float y, float w, float h, bool opaque = true) => new()
    {
        TL = new Vector2(x, y),
        BL = new Vector2(x, y + h),
        BR = new Vector2(x + w, y + h),
        TR = new Vector2(x + w, y),
        U1 = 1f,
        T0 = 1f,
        Color = 0xFFFFFFFFu,
        TextureId = 3,
        Opaque = opaque,
    };

    [Theory]
    [InlineData("same", true)]
    [InlineData("moved within tolerance", true)]
    [InlineData("moved a tenth of a pixel", false)]
    [InlineData("new pixels in the same texture", false)]
    [InlineData("faded", false)]
    [InlineData("another frame of the sheet", false)]
    [InlineData("clipped", false)]
    public void A_frame_counts_as_unchanged_only_when_nothing_visible_differs(string change, bool same)
    {
        var before = Quad(10, 20, 100, 50);
        // Relies on SpriteQuad being a value type: the assignment copies it, so edits to after
        // leave before alone.
        var after = before;
        switch (change)
        {
            // Two corners move by half the tolerance, in opposite directions, and still count as
            // unmoved.
            case "moved within tolerance": after.TL.X += SpriteQuad.Tolerance / 2; after.BR.Y -= SpriteQuad.Tolerance / 2; break;
            case "moved a tenth of a pixel": after.TR.X += 0.1f; break;
            // The texture id stays the same when its pixels are redrawn, so the version has to be
            // compared too.
            case "new pixels in the same texture": after.TextureVersion++; break;
            case "faded": after.Color = 0xF0F0F0F0u; break;
            case "another frame of the sheet": after.U0 = 0.5f; break;
            case "clipped": after.Scissor = new PixelRect(0, 0, 50, 50); break;
        }
        Assert.Equal(same, after.SameAs(before));
    }

    [Theory]
    // corners tl, br, bl and the region's texel size
    [InlineData(10f, 20f, 110f, 70f, 10f, 70f, 100f, 50f, true)]    // whole pixels, one texel each
    [InlineData(110f, 20f, 10f, 70f, 110f, 70f, 100f, 50f, true)]   // mirrored
    [InlineData(10.4f, 20.7f, 110.4f, 70.7f, 10.4f, 70.7f, 100f, 50f, true)] // between pixels: put on them
    [InlineData(10f, 20f, 210f, 120f, 10f, 120f, 100f, 50f, false)]  // scaled up
    [InlineData(10f, 20f, 110f, 70f, 12f, 70f, 100f, 50f, false)]    // sheared or turned
    [InlineData(10f, 20f, 110f, 70f, 10.005f, 70f, 100f, 50f, false)] // turned a little
    public void Only_unturned_unscaled_quads_are_texel_for_pixel(
        float tlx, float tly, float brx, float bry, float blx, float bly, float texW, float texH, bool expected)
    {
        // The distance between corners must equal the texel size, in either direction: 110 - 10 =
        // 100 passes and 210 - 10 = 200 fails. A left edge that leans by just 0.005 is already
        // refused, while a fractional position alone is not.
        Assert.Equal(expected, SpriteQuad.IsTexelForPixel(new Vector2(tlx, tly), new Vector2(brx, bry), new Vector2(blx, bly), texW, texH));
    }

    [Fact]
    public void Only_an_opaque_unclipped_quad_over_the_whole_target_hides_what_is_below()
    {
        Assert.True(Quad(0, 0, 1000, 600).Covers(800, 600));
        Assert.False(Quad(0, 0, 1000, 600, opaque: false).Covers(800, 600));
        // Starting at Y 1 leaves the top row of pixels uncovered.
        Assert.False(Quad(0, 1, 1000, 600).Covers(800, 600));
        var clipped = Quad(0, 0, 800, 600);
        // Even a clip as large as the target rules the quad out.
        clipped.Scissor = new PixelRect(0, 0, 800, 600);
        Assert.False(clipped.Covers(800, 600));
    }
}
