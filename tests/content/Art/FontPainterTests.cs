/*
 * Checks glyph metrics and painted glyph textures against each other for the two title sets and
 * the two digit sets. FontMetrics gives widths and characters by set name, and FontPainter.Paint
 * returns the same widths with one texture per character. Characters, Widths and Textures are
 * parallel, so one index must mean the same glyph in all three. Widths stay in design units; the
 * scale only affects the textures.
 */
using Kelvane.Content.Art;

namespace Kelvane.Content.Tests.Art;

public class FontPainterTests
{
    [Theory]
    [InlineData("font1")]
    [InlineData("font2")]
    public void TitleWidthsCoverTheSetWithTheFixedBlank(string set)
    {
        float[] w = FontMetrics.Widths(set);
        Assert.Equal(43, w.Length);
        Assert.Equal("ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789,.!? %:", FontMetrics.Characters(set));
        // Letters take 0 to 25, digits 26 to 35 and punctuation the rest, so 40 is the blank.
        // Reordering the characters breaks these indexes.
        Assert.Equal(20f, w[40]);
        Assert.All(w, x => Assert.InRange(x, 4f, 40f));
        // Real metrics: a W is wider than an I, and a full stop narrower than an M.
        Assert.True(w[22] > w[8]);
        Assert.True(w[37] < w[12]);
    }

    [Theory]
    [InlineData("font1", 1f)]
    [InlineData("font2", 2f)]
    [InlineData("Britannic", 1.5f)]
    [InlineData("Yahoo", 0.75f)]
    public void PaintedSetsMatchMetricsAndScale(string set, float scale)
    {
        var g = FontPainter.Paint(set, scale);
        Assert.Equal(FontMetrics.Widths(set), g.Widths);
        Assert.Equal(g.Characters.Length, g.Textures.Count);
        for (int i = 0; i < g.Textures.Count; i++)
        {
            var t = g.Textures[i];
            // Sizes round up to whole pixels. Taking off 0.001 first stops float noise from adding
            // one: 48.0001 gives 48, while 48.4 still gives 49.
            Assert.Equal((int)MathF.Ceiling((g.GlyphHeight + 2f * g.Padding) * scale - 0.001f), t.height);
            Assert.Equal((int)MathF.Ceiling((g.Widths[i] + 2f * g.Padding) * scale - 0.001f), t.width);
            // The blank keeps a texture, though an empty one, so that later glyphs stay at their
            // index.
            if (g.Characters[i] == ' ') Assert.Equal(0, TextureChecks.OpaquePixels(t));
            else Assert.True(TextureChecks.OpaquePixels(t) > 0, $"glyph '{g.Characters[i]}' of {set} is empty");
            TextureChecks.AssertCornersClear(t);
        }
    }

    [Fact]
    public void WidthsDoNotDependOnScale()
    {
        var small = FontPainter.Paint("font2", 0.5f);
        var large = FontPainter.Paint("font2", 3f);
        Assert.Equal(small.Widths, large.Widths);
        // The scales differ six times, but rounding up favours the small texture: 10.5 becomes 11
        // against 63. Asking for four times leaves room for that.
        Assert.True(large.Textures[0].width > small.Textures[0].width * 4);
    }

    [Theory]
    [InlineData("Britannic")]
    [InlineData("Yahoo")]
    public void DigitSetsHoldTenDigitsAtThirtyTwoPixels(string set)
    {
        var g = FontPainter.Paint(set, 1f);
        Assert.Equal("0123456789", g.Characters);
        Assert.Equal(32f, g.GlyphHeight);
        Assert.Equal(10, g.Textures.Count);
    }

    [Fact]
    public void TwoDigitStylesLookDifferent()
    {
        // The digit sets start at '0', so index 8 is the digit 8.
        var a = FontPainter.Paint("Britannic", 1f).Textures[8];
        var b = FontPainter.Paint("Yahoo", 1f).Textures[8];
        // Pixels are compared only when the widths agree; different widths already make the styles
        // differ.
        Assert.False(a.width == b.width && a.Pixels.AsSpan().SequenceEqual(b.Pixels));
    }

    [Fact]
    public void MeasureSumsWidthsAndSkipsUnknownCharacters()
    {
        var g = FontPainter.Paint("font1", 1f);
        // The 20 is the blank's fixed width; the last argument is the number of decimals compared.
        Assert.Equal(g.Widths[0] + g.Widths[1] + 20f, g.Measure("AB "), 3);
        // Lower case isn't folded to upper, so both 'a' and '@' add nothing.
        Assert.Equal(g.Widths[0], g.Measure("a@A"), 3);
    }

    [Fact]
    public void UnknownSetIsRejectedByName()
    {
        var e = Assert.Throws<ArgumentException>(() => FontPainter.Paint("font3", 1f));
        Assert.Contains("font3", e.Message);
    }
}
