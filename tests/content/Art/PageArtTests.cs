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

    private static int Visible(Kelvane.Platform.Texture t)
    {
        int n = 0;
        for (int i = 3; i < t.Pixels.Length; i += 4)
            if (t.Pixels[i] > 30) n++;
        return n;
    }
}
