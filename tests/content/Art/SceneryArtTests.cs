/*
 * Checks painted terrain, backgrounds, the finish flag and decorations by sampling pixels at
 * places worked out from the geometry. Terrain tests share the Hill polygon and subtract the
 * piece's Origin from a world point before scaling it to a pixel. Colours are compared by summed
 * channel difference, with limits that allow for texture and smoothing. Other tests cover joins
 * between tiles, anchors and the parsing of theme names.
 */
using System.Numerics;
using Kelvane.Content.Art;

namespace Kelvane.Content.Tests.Art;

public class SceneryArtTests
{
    /// <summary>
    /// A slope with its peak at (200, 120), a vertical right wall at x = 300 and a flat bottom at y
    /// = 300. The sample points below depend on these numbers, so change them together.
    /// </summary>
    private static readonly Vector2[] Hill =
    [
        new(0f, 200f), new(100f, 150f), new(200f, 120f), new(300f, 160f), new(300f, 300f), new(0f, 300f),
    ];

    [Theory]
    [InlineData(TerrainTheme.Meadow, 1f)]
    [InlineData(TerrainTheme.Desert, 2f)]
    [InlineData(TerrainTheme.DuskForest, 1f)]
    [InlineData(TerrainTheme.Snow, 1.25f)]
    public void TerrainCoversItsBoundsWithRimOnTopAndEarthBelow(TerrainTheme theme, float scale)
    {
        var piece = TerrainArt.Paint(Hill, theme, scale);
        float m = TerrainArt.Margin;
        // Origin is the world position of the texture's top left corner: the polygon's smallest x
        // and y, less the margin. The height of 180 below is 300 - 120.
        Assert.Equal(new Vector2(-m, 120f - m), piece.Origin);
        TextureChecks.AssertSize(piece.Texture, new Vector2(300f + 2f * m, 180f + 2f * m), scale);
        // Outside the polygon (above the slope) is clear; deep inside is solid earth.
        var t = piece.Texture;
        // At x = 20 the surface lies at y = 190, so y = 125 is in the air yet inside the polygon's
        // bounds. At x = 150 it lies at 135, so 260 is deep in the earth.
        Assert.Equal(0, TextureChecks.Alpha(t, Px(20f - piece.Origin.X, scale), Px(125f - piece.Origin.Y, scale)));
        Assert.Equal(255, TextureChecks.Alpha(t, Px(150f - piece.Origin.X, scale), Px(260f - piece.Origin.Y, scale)));
        // Six units under the peak falls in the rim; the earth sample is 80 under it in the same
        // column.
        var rim = Rgb(t, Px(200f - piece.Origin.X, scale), Px(126f - piece.Origin.Y, scale));
        var earth = Rgb(t, Px(200f - piece.Origin.X, scale), Px(200f - piece.Origin.Y, scale));
        Assert.True(Distance(rim, earth) > 60, $"rim {rim} and earth {earth} look alike");
    }

    [Fact]
    public void RimFollowsOnlyTheTopFacingEdges()
    {
        // The right wall is vertical: its inside just left of it must be earth, not rim.
        var piece = TerrainArt.Paint(Hill, TerrainTheme.Meadow, 1f);
        var t = piece.Texture;
        // Four units inside the wall and far below the surface, where only a rim drawn along the
        // wall could change the colour.
        var wall = Rgb(t, Px(296f - piece.Origin.X, 1f), Px(250f - piece.Origin.Y, 1f));
        var earth = Rgb(t, Px(150f - piece.Origin.X, 1f), Px(250f - piece.Origin.Y, 1f));
        Assert.True(Distance(wall, earth) < 60, $"wall {wall} differs from earth {earth}");
    }

    [Fact]
    public void WindingOrderDoesNotChangeThePicture()
    {
        var reversed = Hill.Reverse().ToArray();
        var a = TerrainArt.Paint(Hill, TerrainTheme.Desert, 1f).Texture;
        var b = TerrainArt.Paint(reversed, TerrainTheme.Desert, 1f).Texture;
        int differ = 0;
        // A byte may differ by up to 8, and half a percent of the bytes by more, since walking the
        // edges backwards can round differently.
        for (int i = 0; i < a.Pixels.Length; i++) if (Math.Abs(a.Pixels[i] - b.Pixels[i]) > 8) differ++;
        Assert.True(differ < a.Pixels.Length / 200, $"{differ} bytes differ");
    }

    [Fact]
    public void RegionTilesJoinTheWholePicture()
    {
        var whole = TerrainArt.PaintRegion(Hill, TerrainTheme.Meadow, 1f, new System.Drawing.RectangleF(0f, 100f, 300f, 200f)).Texture;
        var right = TerrainArt.PaintRegion(Hill, TerrainTheme.Meadow, 1f, new System.Drawing.RectangleF(150f, 100f, 150f, 200f)).Texture;
        // The right tile starts 150 units in, which at scale 1 is 150 columns: its pixel (10, 5)
        // must match (160, 5) of the whole.
        int differ = 0;
        for (int y = 0; y < right.height; y++)
            for (int x = 0; x < right.width; x++)
                for (int ch = 0; ch < 4; ch++)
                    if (Math.Abs(right.Pixels[(y * right.width + x) * 4 + ch] - whole.Pixels[(y * whole.width + x + 150) * 4 + ch]) > 24) differ++;
        // Anti-aliasing may round an edge pixel differently; the picture must not shift.
        Assert.True(differ < right.Pixels.Length / 200, $"{differ} channel values differ");
    }

    [Fact]
    public void TooFewPointsAreRejected() =>
        Assert.Throws<ArgumentException>(() => TerrainArt.Paint([new(0f, 0f), new(1f, 1f)], TerrainTheme.Snow, 1f));

    [Theory]
    [InlineData(TerrainTheme.Meadow)]
    [InlineData(TerrainTheme.Desert)]
    [InlineData(TerrainTheme.DuskForest)]
    [InlineData(TerrainTheme.Snow)]
    public void BackgroundIsOpaqueAndJoinsAtItsSides(TerrainTheme theme)
    {
        var bg = SceneryArt.PaintBackground(theme, 1f);
        TextureChecks.AssertSize(bg, SceneryArt.BackgroundSize, 1f);
        Assert.Equal(bg.width * bg.height, TextureChecks.OpaquePixels(bg));
        int differ = 0;
        for (int y = 0; y < bg.height; y++)
        {
            // When the background repeats, its last column stands next to its first, so the two
            // must nearly match in each row.
            var l = Rgb(bg, 0, y);
            var r = Rgb(bg, bg.width - 1, y);
            if (Distance(l, r) > 40) differ++;
        }
        // Up to seven rows may jump, which leaves room for small details cut by the edge.
        Assert.True(differ < 8, $"{differ} rows jump at the seam");
    }

    [Fact]
    public void FlagAndDecorationsStandOnTheirAnchors()
    {
        var flag = SceneryArt.PaintFinishFlag(1f);
        TextureChecks.AssertSize(flag, SceneryArt.FlagSize, 1f);
        // The anchor marks the foot, so paint is looked for just above it.
        Assert.Equal(255, TextureChecks.Alpha(flag, (int)SceneryArt.FlagAnchor.X, (int)SceneryArt.FlagAnchor.Y - 1));
        foreach (var theme in Enum.GetValues<TerrainTheme>())
        {
            foreach (var kind in SceneryArt.DecorationsFor(theme))
            {
                var t = SceneryArt.PaintDecoration(kind, theme, 1f);
                TextureChecks.AssertSize(t, SceneryArt.DecorationSize(kind), 1f);
                var a = SceneryArt.DecorationAnchor(kind);
                Assert.True(TextureChecks.OpaquePixels(t) > 100, $"{kind} is empty");
                Assert.True(TextureChecks.Alpha(t, (int)a.X, (int)a.Y - 2) > 0, $"{kind} does not reach its foot");
                Assert.Equal(0, TextureChecks.Alpha(t, 0, 0));
            }
        }
    }

    [Theory]
    [InlineData("meadow", TerrainTheme.Meadow)]
    [InlineData("Desert", TerrainTheme.Desert)]
    [InlineData("dusk forest", TerrainTheme.DuskForest)]
    [InlineData("SNOW", TerrainTheme.Snow)]
    public void ThemeNamesParse(string text, TerrainTheme expected)
    {
        // Case doesn't matter, and a name of two words may hold a space.
        Assert.True(TerrainThemes.TryParse(text, out var t));
        Assert.Equal(expected, t);
        Assert.False(TerrainThemes.TryParse("lava", out _));
    }

    /// <summary>
    /// Turns a distance from the texture's origin into a pixel index. The cast drops the fraction:
    /// 30.5 at scale 1.25 is 38.125, giving 38.
    /// </summary>
    private static int Px(float design, float scale) => (int)(design * scale);

    private static (int R, int G, int B) Rgb(Kelvane.Platform.Texture t, int x, int y)
    {
        int i = (y * t.width + x) * 4;
        return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2]);
    }

    /// <summary>
    /// Sum of the channel differences, from 0 to 765: (100, 80, 60) and (90, 100, 60) are 30 apart.
    /// </summary>
    private static int Distance((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
}
