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
        Assert.False(UvRect.FromOffsetScale(new Vector2(ox, oy), new Vector2(sx, sy)).InsideUnitSquare);
    }

    [Fact]
    public void Atlas_region_maps_the_unit_square_onto_its_slot()
    {
        var region = new GpuRegion(7, 0.25f, 0.5f, 0.125f, 0.25f);
        Assert.Equal(0.25f, region.U(0), 5);
        Assert.Equal(0.375f, region.U(1), 5);
        Assert.Equal(0.5f, region.T(0), 5);
        Assert.Equal(0.75f, region.T(1), 5);
    }
}
