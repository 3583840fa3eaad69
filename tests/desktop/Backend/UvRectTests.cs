/*
 * Pins down how a texture region, given as an offset and scale from the bottom-left corner,
 * becomes the four coordinates used for drawing, with t counted from the top row. The tests call
 * UvRect.FromOffsetScale directly and then look at its edges, its InsideUnitSquare flag and the
 * result of InsetInterior. The last test checks GpuRegion, which maps coordinates from 0 to 1 onto
 * a slot of an atlas.
 */
using System.Numerics;
using Kelvane.Desktop;

namespace Kelvane.Desktop.Tests.Backend;

public class UvRectTests
{
    [Theory]
    // offset, scale → left, right, bottom t, top t (t = 0 is the texture's top row)
    [InlineData(0f, 0f, 1f, 1f, 0f, 1f, 1f, 0f)]            // whole texture
    [InlineData(0f, 0f, 0.5f, 0.5f, 0f, 0.5f, 1f, 0.5f)]    // 2 × 2 sheet, frame 1: bottom-left quarter
    [InlineData(0.5f, 0f, 0.5f, 0.5f, 0.5f, 1f, 1f, 0.5f)]  // frame 2: bottom-right
    [InlineData(0f, 0.5f, 0.5f, 0.5f, 0f, 0.5f, 0.5f, 0f)]  // frame 3: top-left
    [InlineData(0.25f, 0.75f, 0.25f, 0.25f, 0.25f, 0.5f, 0.25f, 0f)]
    public void Offset_and_scale_from_the_bottom_left_pick_the_region(float ox, float oy, float sx, float sy, float left, float right, float bottom, float top)
    {
        // Left is ox and right is ox + sx, but t is flipped: bottom is 1 − oy and top is 1 − oy −
        // sy. The last row gives bottom 1 − 0.75 = 0.25 and top 0.25 − 0.25 = 0.
        var uv = UvRect.FromOffsetScale(new Vector2(ox, oy), new Vector2(sx, sy));
        Assert.Equal(left, uv.Left, 5);
        Assert.Equal(right, uv.Right, 5);
        Assert.Equal(bottom, uv.Bottom, 5);
        Assert.Equal(top, uv.Top, 5);
        Assert.True(uv.InsideUnitSquare);
    }

    [Theory]
    [InlineData(0f, 0f, 2f, 1f)]
    [InlineData(0.5f, 0f, 1f, 1f)]
    [InlineData(0f, -0.25f, 1f, 1f)]
    public void Regions_reaching_outside_the_texture_are_flagged(float ox, float oy, float sx, float sy)
    {
        // One edge leaves 0..1 in each row: right is 2, then 1.5, and the negative offset puts
        // bottom at t = 1.25.
        Assert.False(UvRect.FromOffsetScale(new Vector2(ox, oy), new Vector2(sx, sy)).InsideUnitSquare);
    }

    [Fact]
    public void Frame_borders_inside_the_sheet_move_half_a_texel_inwards_and_sheet_borders_stay()
    {
        // Bottom-right frame of a 64 × 64 sheet: u 0.5..1, t 0.5..1.
        var uv = UvRect.FromOffsetScale(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f)).InsetInterior(64, 64);
        // Left and top border on other frames, so each moves by 0.5 / 64 = 0.0078125; right and
        // bottom lie on the sheet's own edge.
        Assert.Equal(0.5f + 0.5f / 64, uv.Left, 6);
        Assert.Equal(1f, uv.Right, 6);
        Assert.Equal(1f, uv.Bottom, 6);
        Assert.Equal(0.5f + 0.5f / 64, uv.Top, 6);

        var whole = UvRect.FromOffsetScale(Vector2.Zero, Vector2.One).InsetInterior(64, 64);
        Assert.Equal(UvRect.FromOffsetScale(Vector2.Zero, Vector2.One), whole);

        // Mirrored (negative scale) keeps its direction.
        var mirrored = UvRect.FromOffsetScale(new Vector2(0.5f, 0f), new Vector2(-0.5f, 1f)).InsetInterior(64, 64);
        // The negative scale makes left 0.5 and right 0, so inwards for the left edge means a
        // smaller u.
        Assert.Equal(0.5f - 0.5f / 64, mirrored.Left, 6);
        Assert.Equal(0f, mirrored.Right, 6);
    }

    [Fact]
    public void Atlas_region_maps_the_unit_square_onto_its_slot()
    {
        // The slot starts at (0.25, 0.5) and measures 0.125 × 0.25, so U(1) is 0.25 + 0.125.
        var region = new GpuRegion(7, 0.25f, 0.5f, 0.125f, 0.25f);
        Assert.Equal(0.25f, region.U(0), 5);
        Assert.Equal(0.375f, region.U(1), 5);
        Assert.Equal(0.5f, region.T(0), 5);
        Assert.Equal(0.75f, region.T(1), 5);
    }
}
