/*
 * Checks the on-screen controls, the pause sheet, the panel and the play button by size, alpha at
 * chosen points and whole-picture comparison. Sizes and probe points come from UiArt's constants
 * or are worked out from the arguments. Comparisons of whole pictures only ask that two states or
 * icons differ, so the drawing itself can change freely.
 */
using Kelvane.Content.Art;

namespace Kelvane.Content.Tests.Art;

public class UiArtTests
{
    [Theory]
    [InlineData(ControlButton.LeanBack)]
    [InlineData(ControlButton.LeanForward)]
    [InlineData(ControlButton.Reverse)]
    [InlineData(ControlButton.Gas)]
    public void ControlsAreTranslucentRoundsWithAPressedLook(ControlButton which)
    {
        var up = UiArt.PaintControl(which, false, 1f);
        var down = UiArt.PaintControl(which, true, 1f);
        TextureChecks.AssertSize(up, UiArt.ControlSize, 1f);
        TextureChecks.AssertCornersClear(up);
        // The disc between icon and ring lets the game show through.
        int x = (int)(UiArt.ControlSize.X / 2f), y = (int)(UiArt.ControlSize.Y / 2f + UiArt.ControlDiameter * 0.5f - 10f);
        byte a = TextureChecks.Alpha(up, x, y);
        // The range rules out both a disc too faint to see and one that hides the game.
        Assert.InRange(a, 40, 230);
        Assert.False(up.Pixels.AsSpan().SequenceEqual(down.Pixels));
    }

    [Fact]
    public void IconsDifferBetweenControls()
    {
        var back = UiArt.PaintControl(ControlButton.LeanBack, false, 1f);
        var fwd = UiArt.PaintControl(ControlButton.LeanForward, false, 1f);
        var rev = UiArt.PaintControl(ControlButton.Reverse, false, 1f);
        Assert.False(back.Pixels.AsSpan().SequenceEqual(fwd.Pixels));
        Assert.False(rev.Pixels.AsSpan().SequenceEqual(fwd.Pixels));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void PauseSheetHasThreeDistinctFrames(float scale)
    {
        var tex = UiArt.PaintPauseSheet(scale);
        // The division drops any remainder, and multiplying back below catches it: a width of 200
        // would give frames of 66 and a total of 198.
        var sheet = (Texture: tex, FrameWidth: tex.width / 3);
        Assert.Equal((int)MathF.Ceiling(UiArt.PauseFrameSize.X * scale - 0.001f), sheet.FrameWidth);
        Assert.Equal(sheet.FrameWidth * 3, sheet.Texture.width);
        for (int i = 0; i < 3; i++) Assert.True(TextureChecks.OpaquePixels(sheet.Texture, i * sheet.FrameWidth, sheet.FrameWidth) > 500);
        // This is the second frame's top left pixel; it must be clear, so that neighbouring frames
        // don't run into each other.
        Assert.Equal(0, TextureChecks.Alpha(sheet.Texture, sheet.FrameWidth, 0));
    }

    [Fact]
    public void PanelKeepsItsShadowMargin()
    {
        var p = UiArt.PaintPanel(200f, 120f, 2f);
        // The margin is 10 units on each side and is scaled too: (200 + 20) * 2 = 440 and (120 +
        // 20) * 2 = 280. The centre is therefore at (220, 140).
        Assert.Equal(440, p.width);
        Assert.Equal(280, p.height);
        TextureChecks.AssertCornersClear(p);
        Assert.Equal(255, TextureChecks.Alpha(p, 220, 140));
        Assert.Throws<ArgumentOutOfRangeException>(() => UiArt.PaintPanel(0f, 10f, 1f));
    }

    [Fact]
    public void PlayButtonIsRoundAndFilled()
    {
        var p = UiArt.PaintPlayButton(1f);
        TextureChecks.AssertSize(p, UiArt.PlaySize, 1f);
        TextureChecks.AssertCornersClear(p);
        Assert.Equal(255, TextureChecks.Alpha(p, p.width / 2, p.height / 2));
    }

    /// <summary>
    /// Zero is the boundary case: it would leave a texture with no pixels.
    /// </summary>
    [Fact]
    public void NonPositiveScaleIsRejected() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => UiArt.PaintPlayButton(0f));
}
