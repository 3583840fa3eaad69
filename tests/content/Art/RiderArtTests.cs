/*
 * Checks the rider's poses, the sheets that animate between them and the hit points placed on the
 * figure. PaintPose draws one lean from -1 (back) to 1 (front), and PaintSheet lays several poses
 * side by side in one texture. The tests use single poses as the reference for the sheets, both
 * for frame size and for pixels. The two helpers at the end compare one frame of a sheet and find
 * a figure's horizontal centre.
 */
using Kelvane.Content.Art;

namespace Kelvane.Content.Tests.Art;

public class RiderArtTests
{
    [Fact]
    public void ClipsAreTheSevenNamesWithSheetsForTransitions()
    {
        var clips = RiderArt.PaintClips(1f);
        // Both sides are sorted because the order of a dictionary's keys carries no meaning here.
        Assert.Equal(RiderArt.ClipNames.OrderBy(n => n), clips.Keys.OrderBy(n => n));
        var frame = RiderArt.PaintPose(0f, 1f);
        foreach (var name in new[] { "stay", "left", "right" })
        {
            Assert.Equal(frame.width, clips[name].width);
            Assert.Equal(frame.height, clips[name].height);
        }
        foreach (var name in new[] { "toLeft", "fromLeft", "toRight", "fromRight" })
        {
            Assert.Equal(frame.width * 7, clips[name].width);
            Assert.Equal(frame.height, clips[name].height);
        }
        // Each pair shares one texture object, not just equal pixels, so releasing or changing one
        // affects the other clip.
        Assert.Same(clips["toLeft"], clips["fromLeft"]);
        Assert.Same(clips["toRight"], clips["fromRight"]);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void SheetFramesRunFromTheFirstToTheLastPose(float scale)
    {
        var sheet = RiderArt.PaintSheet(0f, -1f, 7, scale);
        var first = RiderArt.PaintPose(0f, scale);
        var last = RiderArt.PaintPose(-1f, scale);
        int fw = first.width;
        Assert.Equal(fw * 7, sheet.width);
        Assert.True(FrameEquals(sheet, 0, first));
        Assert.True(FrameEquals(sheet, 6, last));
        // The middle frame must differ, or a sheet that repeats the first pose until its end would
        // pass.
        Assert.False(FrameEquals(sheet, 3, first));
        // The last two arguments pick the frame's columns: its left edge and its width.
        for (int i = 0; i < 7; i++) Assert.True(TextureChecks.OpaquePixels(sheet, i * fw, fw) > 200, $"frame {i} is empty");
    }

    [Fact]
    public void LeanMovesTheFigure()
    {
        var back = RiderArt.PaintPose(-1f, 1f);
        var up = RiderArt.PaintPose(0f, 1f);
        var front = RiderArt.PaintPose(1f, 1f);
        // The ink's centre of mass moves back for a back lean and forward for a front lean.
        Assert.True(CentreX(back) < CentreX(up) - 3f);
        // Three pixels either way is a visible shift, more than edge smoothing alone would cause.
        Assert.True(CentreX(front) > CentreX(up) + 3f);
        TextureChecks.AssertCornersClear(back);
        TextureChecks.AssertCornersClear(front);
    }

    [Fact]
    public void SensorsSitOnTheUprightFigure()
    {
        var up = RiderArt.PaintPose(0f, 1f);
        foreach (var s in new[] { RiderArt.HeadSensor, RiderArt.BackSensor, RiderArt.KneeSensor })
        {
            // Sensors are stored relative to the frame anchor, so adding it gives texture
            // coordinates. At scale 1 a unit is a pixel, so no scaling is needed.
            int x = (int)MathF.Round(s.X + RiderArt.FrameAnchor.X), y = (int)MathF.Round(s.Y + RiderArt.FrameAnchor.Y);
            Assert.True(TextureChecks.Alpha(up, x, y) > 0, $"sensor {s} lies off the rider");
        }
        // Y grows downwards, so the head has the smallest value.
        Assert.True(RiderArt.HeadSensor.Y < RiderArt.BackSensor.Y && RiderArt.BackSensor.Y < RiderArt.KneeSensor.Y);
    }

    /// <summary>
    /// Compares row by row, as a sheet's rows are longer than a single pose's. With frames 10 wide
    /// in a sheet of 70, row 2 of frame 3 starts at byte (140 + 30) * 4 = 680, against 80 in the
    /// single pose. Both textures must be painted at the same scale.
    /// </summary>
    private static bool FrameEquals(Kelvane.Platform.Texture sheet, int frame, Kelvane.Platform.Texture single)
    {
        int fw = single.width;
        for (int y = 0; y < single.height; y++)
        {
            if (!sheet.Pixels.AsSpan((y * sheet.width + frame * fw) * 4, fw * 4).SequenceEqual(single.Pixels.AsSpan(y * fw * 4, fw * 4)))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Mean column weighted by alpha, so soft edges count partly: equal alpha at columns 10 and 20
    /// gives 15. A fully clear texture gives NaN, which fails the comparisons made with it.
    /// </summary>
    private static float CentreX(Kelvane.Platform.Texture t)
    {
        double sum = 0, weight = 0;
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
            {
                byte a = TextureChecks.Alpha(t, x, y);
                sum += a * x;
                weight += a;
            }
        return (float)(sum / weight);
    }
}
