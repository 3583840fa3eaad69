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
        Assert.Equal(opaque, t.IsOpaque);
        Assert.Throws<InvalidOperationException>(t.MarkChanged);
    }
}
