using Kelvane.Content.Art;
using Kelvane.Content.Scene;
using Kelvane.Platform;

namespace Kelvane.Content.Tests.Art;

public class PageArtTests
{
    /// <summary>Set ART_PREVIEW to a folder to get a contact sheet of the page art for judging by eye.</summary>
    [Fact]
    public void EveryPagePiecePaintsVisiblePixels()
    {
        var all = PageArtPreview.PaintAll(1f);
        Assert.All(all, p => Assert.True(Visible(p.Texture) > 20, p.Name));
        var dir = Environment.GetEnvironmentVariable("ART_PREVIEW");
        if (!string.IsNullOrEmpty(dir)) PageArtPreview.SaveContactSheet(Path.Combine(dir, "page_art.png"));
    }

    [Fact]
    public void ThePopupsWordsAndButtonsArePaintedWithTheSetNotByTheFirstPage()
    {
        // The first page's set-up builds the popup's templates on the way to the first frame.
        var art = PageArtSet.Paint(1f);
        int painted = art.WordsPainted;
        Assert.True(painted > 0);
        PageTemplates.Popup(art);
        Assert.Equal(painted, art.WordsPainted);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void RoundButtonsAreDiscsWithClearCorners(float scale)
    {
        foreach (var icon in Enum.GetValues<PageIcon>())
        {
            var t = PageArt.PaintRoundButton(icon, 64f, scale);
            TextureChecks.AssertCornersClear(t);
            Assert.Equal(255, TextureChecks.Alpha(t, t.width / 2, t.height / 2 - 4));
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => PageArt.PaintRoundButton(PageIcon.Home, 4f, 1f));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void EachMedalIsPaintedInItsOwnMetal(float scale)
    {
        // The metal's colours by medal: the low half of the disc must be nearest its own medal's.
        var metals = new Dictionary<Kelvane.Game.Services.Medal, (int R, int G, int B)>
        {
            [Kelvane.Game.Services.Medal.Gold] = (0xF2, 0xC0, 0x30),
            [Kelvane.Game.Services.Medal.Silver] = (0xC0, 0xCA, 0xD8),
            [Kelvane.Game.Services.Medal.Bronze] = (0xCC, 0x8C, 0x56),
        };
        const float D = 40f;
        foreach (var medal in metals.Keys)
        {
            var t = PageArt.PaintMedal(medal, D, scale);
            var size = PageArt.MedalTextureSize(D);
            TextureChecks.AssertSize(t, size, scale);
            TextureChecks.AssertCornersClear(t);
            // Between the stamped star and the inner rim, straight under the disc's centre.
            float cy = size.Y - 4f - D * 0.5f;
            var (r, g, b, a) = Pixel(t, (int)(size.X * 0.5f * scale), (int)((cy + D * 0.3f) * scale));
            Assert.Equal(255, a);
            var nearest = metals.MinBy(m => Sq(m.Value.R - r) + Sq(m.Value.G - g) + Sq(m.Value.B - b)).Key;
            Assert.True(nearest == medal, $"{medal} painted ({r}, {g}, {b}), nearest {nearest}");
            // The ribbon hangs above the disc in the texture's top.
            Assert.True(TextureChecks.Alpha(t, (int)((size.X * 0.5f - D * 0.3f) * scale), (int)(8f * scale)) > 200, $"{medal} has no ribbon");
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => PageArt.PaintMedal(Kelvane.Game.Services.Medal.None, D, 1f));
    }

    private static int Sq(int v) => v * v;

    [Fact]
    public void MarkerStandsOnItsPoint()
    {
        var t = MapArt.PaintMarker(2f);
        int x = (int)(MapArt.MarkerAnchor.X * 2f), y = (int)(MapArt.MarkerAnchor.Y * 2f);
        // Pin paint just above the anchor, nothing under it: the point is where the pin ends.
        Assert.True(TextureChecks.Alpha(t, x, y - 8) > 200);
        Assert.True(TextureChecks.Alpha(t, x, Math.Min(t.height - 1, y + 3)) < 60);
    }

    [Fact]
    public void PopupStripsJoinWithoutASeam()
    {
        var top = PopupArt.PaintStrip(PopupArt.Strip.Top, 42f, 1f);
        var middle = PopupArt.PaintStrip(PopupArt.Strip.Middle, 40f, 1f);
        var bottom = PopupArt.PaintStrip(PopupArt.Strip.Bottom, 40f, 1f);
        Assert.Equal(42 + (int)PopupArt.PanelCap, top.height);
        Assert.Equal(40, middle.height);
        // Where strips meet, the last row of one equals the first row of the next on the border and body.
        foreach (int x in new[] { 1, 2, 20, top.width / 2, top.width - 3 })
        {
            Assert.Equal(Pixel(top, x, top.height - 1), Pixel(middle, x, 0));
            Assert.Equal(Pixel(middle, x, middle.height - 1), Pixel(bottom, x, 0));
        }
        // Rounded corners only at the panel's own top and bottom.
        Assert.Equal(0, TextureChecks.Alpha(top, 0, 0));
        Assert.Equal(0, TextureChecks.Alpha(bottom, bottom.width - 1, bottom.height - 1));
    }

    [Theory]
    [InlineData("Rate Trial Ridge")]
    [InlineData("Thanks for your answer!")]
    public void WordsAreNeverCutAtTheTextureEdges(string text)
    {
        foreach (var t in new[] { PopupArt.PaintTitle(text, 1.5f), PopupArt.PaintMessage(text, 1.5f), PopupArt.PaintCaption(text, 1.5f) })
        {
            for (int y = 0; y < t.height; y++)
            {
                Assert.True(TextureChecks.Alpha(t, 0, y) < 40, $"{text}: paint on the left edge");
                Assert.True(TextureChecks.Alpha(t, t.width - 1, y) < 40, $"{text}: paint on the right edge");
            }
            Assert.True(Visible(t) > 100);
        }
    }

    private static (byte, byte, byte, byte) Pixel(Texture t, int x, int y)
    {
        int i = (y * t.width + x) * 4;
        return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]);
    }

    private static int Visible(Texture t)
    {
        int n = 0;
        for (int i = 3; i < t.Pixels.Length; i += 4)
            if (t.Pixels[i] > 30) n++;
        return n;
    }
}
