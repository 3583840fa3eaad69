/*
 * Checks that pixel arrays are reused by exact size within a byte limit, and that reuse doesn't
 * change what is painted. The first test drives the pool directly. The second paints terrain with
 * a pool, releases the pixels, then paints another theme from the returned arrays and compares it
 * with tiles painted without a pool.
 */
using System.Numerics;
using Kelvane.Content.Art;
using Kelvane.Content.Scene;

namespace Kelvane.Content.Tests.Art;

public class PixelPoolTests
{
    [Fact]
    public void Arrays_come_back_for_the_same_size_only_and_no_more_than_the_limit_is_held()
    {
        var pool = new PixelPool(maxBytes: 100);
        var a = new byte[40];
        pool.Return(a);
        Assert.Equal(40, pool.HeldBytes);
        // A held array of 40 must not serve a request for 41, nor be handed out twice.
        Assert.NotSame(a, pool.Rent(41));
        Assert.Same(a, pool.Rent(40));
        Assert.NotSame(a, pool.Rent(40));
        Assert.Equal(0, pool.HeldBytes);
        for (int i = 0; i < 3; i++) pool.Return(new byte[40]);
        // Three returns make 120 bytes; the third would pass the limit of 100, so it isn't kept.
        Assert.Equal(80, pool.HeldBytes);
    }

    [Fact]
    public void Tiles_painted_into_reused_arrays_are_the_tiles_painted_afresh_and_give_their_arrays_back()
    {
        var hill = new[] { new Vector2(0, 300), new Vector2(400, 200), new Vector2(800, 300), new Vector2(800, 480), new Vector2(0, 480) };
        var blocks = GameArt.TerrainBlocks(new[] { hill }, 1f);
        var pool = new PixelPool();
        // The arrays a first painting lets go hold its pixels; the second painting overwrites them.
        foreach (var block in blocks)
            foreach (var tile in GameArt.PaintBlock(new[] { hill }, TerrainTheme.Meadow, 1f, block, pool)) tile.Texture.ReleasePixels();
        long held = pool.HeldBytes;
        Assert.True(held > 0);
        // ToList runs the painting now; a lazy query would leave HeldBytes unchanged at the next
        // check. The other theme makes leftover Meadow pixels show up as differences.
        var reused = blocks.SelectMany(b => GameArt.PaintBlock(new[] { hill }, TerrainTheme.Desert, 1f, b, pool)).ToList();
        Assert.True(pool.HeldBytes < held, "the second painting took no arrays from the pool");
        var fresh = blocks.SelectMany(b => GameArt.PaintBlock(new[] { hill }, TerrainTheme.Desert, 1f, b)).ToList();
        Assert.Equal(fresh.Count, reused.Count);
        for (int i = 0; i < fresh.Count; i++) Assert.Equal(fresh[i].Texture.Pixels, reused[i].Texture.Pixels);
    }
}
