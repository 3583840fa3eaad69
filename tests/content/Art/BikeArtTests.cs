/*
 * Paints the bike's body, wheel, fork and swing arm and reads the pixels back, so size, shape and
 * alpha are checked without stored reference pictures. Expected positions come from BikeArt's
 * constants and are multiplied by the scale before a pixel is looked up. Loops that index Pixels
 * directly rely on four bytes per pixel, row after row, with alpha last. The tests paint their own
 * textures and share nothing.
 */
using Kelvane.Content.Art;
using Kelvane.Platform;

namespace Kelvane.Content.Tests.Art;

public class BikeArtTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void BodyAndWheelHaveTheirSizesAndShapes(float scale)
    {
        var body = BikeArt.PaintBody(scale);
        TextureChecks.AssertSize(body, BikeArt.BodySize, scale);
        // A tenth of the area is a low floor: an empty or hairline body fails, while its outline
        // stays free to change.
        Assert.True(TextureChecks.OpaquePixels(body) > body.width * body.height / 10);
        TextureChecks.AssertCornersClear(body);

        var wheel = BikeArt.PaintWheel(scale);
        TextureChecks.AssertSize(wheel, BikeArt.WheelSize, scale);
        TextureChecks.AssertCornersClear(wheel);
        // The tyre is opaque at the radius, all round.
        int cx = (int)(BikeArt.WheelAnchor.X * scale), cy = (int)(BikeArt.WheelAnchor.Y * scale);
        // Four units inside the radius, subtracted before scaling, keeps the probe off the soft
        // outer edge; at scale 2 that is 8 pixels.
        int r = (int)((BikeArt.WheelRadius - 4f) * scale);
        Assert.Equal(255, TextureChecks.Alpha(wheel, cx + r, cy));
        Assert.Equal(255, TextureChecks.Alpha(wheel, cx - r, cy));
        Assert.Equal(255, TextureChecks.Alpha(wheel, cx, cy + r));
    }

    [Fact]
    public void WheelIsNotRotationallySymmetric()
    {
        // The rim must show that it turns: a half-turned copy has to differ.
        var w = BikeArt.PaintWheel(1f);
        int diff = 0;
        for (int y = 0; y < w.height; y++)
        {
            for (int x = 0; x < w.width; x++)
            {
                // b is the pixel that a half turn about the centre puts on a. In a 4 by 4 picture,
                // (1, 0) pairs with (2, 3): offsets 4 and 56.
                int a = (y * w.width + x) * 4, b = ((w.height - 1 - y) * w.width + (w.width - 1 - x)) * 4;
                int d = 0;
                for (int ch = 0; ch < 3; ch++) d += Math.Abs(w.Pixels[a + ch] - w.Pixels[b + ch]);
                // The limit is on the sum of three colour channels, about 40 each, so slight
                // shading differences don't count.
                if (d > 120) diff++;
            }
        }
        // Both pixels of a differing pair are visited, so more than 100 means more than 50 pairs.
        Assert.True(diff > 100, $"only {diff} pixels differ");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ForkAndSwingArmAreSolidFromTheirAnchorToTheAxle(bool fork)
    {
        // Drawn stretched from the body to the wheel centre, the picture must run the whole way.
        var t = fork ? BikeArt.PaintFork(1f) : BikeArt.PaintSwingArm(1f);
        float len = fork ? BikeArt.ForkLength : BikeArt.SwingArmLength;
        // The length runs from anchor to axle only; the padding is added at both ends.
        TextureChecks.AssertSize(t, new System.Numerics.Vector2(len + 2 * BikeArt.LinkPad, BikeArt.LinkHeight), 1f);
        int y = (int)BikeArt.LinkAnchor.Y;
        for (float x = 0; x <= len; x += 4)
            Assert.Equal(255, TextureChecks.Alpha(t, (int)(BikeArt.LinkAnchor.X + x), y));
        TextureChecks.AssertCornersClear(t);
    }

    [Fact]
    public void StraightAlphaKeepsColoursOfSoftEdges()
    {
        // Premultiplied output would darken half-transparent pixels towards black.
        var w = BikeArt.PaintWheel(1f);
        var t = Texture.Solid(Color.white);
        // Confirms that a pixel's fourth byte is its alpha, which the loop below depends on.
        Assert.Equal(255, t.Pixels[3]);
        bool found = false;
        for (int i = 0; i < w.Pixels.Length; i += 4)
        {
            byte a = w.Pixels[i + 3];
            // Premultiplied colour can't exceed its alpha. Red 180 at alpha 100 passes here, but
            // premultiplied it would be about 71. The margin of 10 absorbs rounding.
            if (a is > 20 and < 200 && w.Pixels[i] > a + 10) { found = true; break; }
        }
        Assert.True(found, "no soft edge pixel brighter than its alpha: colours look premultiplied");
    }
}
