using System.Drawing;
using System.Numerics;
using Kelvane.Content.Art;
using Kelvane.Content.Scene;

namespace Kelvane.Content.Tests.Scene;

public class TerrainTilesTests
{
    // A hill with a slope, a step and a flat run, about four tile blocks wide.
    private static readonly Vector2[] Hill =
    {
        new(0, 420), new(300, 420), new(700, 300), new(900, 300), new(900, 250), new(1500, 250),
        new(2100, 380), new(2100, 480), new(0, 480), new(0, 420),
    };

    [Theory]
    [InlineData(1f)]
    [InlineData(1.25f)]
    [InlineData(1.5f)]
    [InlineData(2f)]
    public void Tiles_sit_on_whole_texels_and_show_the_polygon_as_painted_in_one_piece(float scale)
    {
        var tiles = GameArt.PaintTerrain(new[] { Hill }, TerrainTheme.Meadow, scale);
        // What shows of a tile is its grid cell: the overlap past it is drawn over by the
        // next tile, and there the paint of two pieces may differ by anti-aliasing.
        int cell = (int)MathF.Round(GameArt.TileStep(scale, 2f) * scale);
        Assert.NotEmpty(tiles);
        float gx = tiles.Min(t => t.Origin.X), gy = tiles.Min(t => t.Origin.Y);
        float gw = tiles.Max(t => t.Origin.X + t.Size.X) - gx, gh = tiles.Max(t => t.Origin.Y + t.Size.Y) - gy;
        var whole = TerrainArt.PaintRegion(Hill, TerrainTheme.Meadow, scale, new RectangleF(gx, gy, gw, gh)).Texture;
        var covered = new bool[whole.width * whole.height];
        int compared = 0, differing = 0;

        foreach (var tile in tiles)
        {
            var t = tile.Texture;
            Assert.InRange(t.width, 1, GameArt.MaxTileSide);
            Assert.InRange(t.height, 1, GameArt.MaxTileSide);
            float px = (tile.Origin.X - gx) * scale, py = (tile.Origin.Y - gy) * scale;
            Assert.Equal(MathF.Round(px), px, 3);
            Assert.Equal(MathF.Round(py), py, 3);
            int ox = (int)MathF.Round(px), oy = (int)MathF.Round(py);
            for (int y = 0; y < t.height && oy + y < whole.height; y++)
            {
                for (int x = 0; x < t.width && ox + x < whole.width; x++)
                {
                    int a = (y * t.width + x) * 4, b = ((oy + y) * whole.width + ox + x) * 4;
                    covered[(oy + y) * whole.width + ox + x] = true;
                    if (x >= cell || y >= cell) continue;
                    compared++;
                    int worst = 0;
                    for (int c = 0; c < 4; c++) worst = Math.Max(worst, Math.Abs(t.Pixels[a + c] - whole.Pixels[b + c]));
                    if (worst > 2) differing++;
                }
            }
        }
        // The anti-aliased edges of long slanted strokes come out a little differently in pieces
        // painted apart (well under 1 % of texels); a misplaced cut would make most of them differ.
        Assert.True(differing <= compared / 100, $"{differing} of {compared} texels differ");
        for (int i = 0; i < covered.Length; i++)
            if (whole.Pixels[i * 4 + 3] != 0 && !covered[i])
                Assert.Fail($"painted texel ({i % whole.width}, {i / whole.width}) is in no tile");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void Tiles_end_at_the_row_that_reaches_the_lowest_shown_line_and_match_those_of_the_whole_polygon(float scale)
    {
        // Ground as the built-in levels have it: deep below what the camera shows.
        var deep = Hill.Select(p => p.Y >= 480 ? p with { Y = 728 } : p).ToArray();
        const float Bottom = 480;
        static List<TerrainTile> Paint(Vector2[] poly, float scale, float bottom) =>
            GameArt.TerrainBlocks(new[] { poly }, scale, bottom).SelectMany(b => GameArt.PaintBlock(new[] { poly }, TerrainTheme.Meadow, scale, b)).ToList();
        var whole = Paint(deep, scale, float.PositiveInfinity);
        var cut = Paint(deep, scale, Bottom);

        Assert.All(cut, t => Assert.True(t.Origin.Y < Bottom, $"a tile starts at {t.Origin.Y}"));
        Assert.True(cut.Max(t => t.Origin.Y + t.Size.Y) >= Bottom);
        var shown = whole.Where(t => t.Origin.Y < Bottom).ToList();
        Assert.True(shown.Count < whole.Count);
        Assert.Equal(shown.Count, cut.Count);
        foreach (var t in shown)
        {
            var same = Assert.Single(cut, c => c.Origin == t.Origin);
            Assert.Equal(t.Texture.Pixels, same.Texture.Pixels);
        }
    }
}
