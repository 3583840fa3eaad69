using System.Numerics;
using Kelvane.Desktop;

namespace Kelvane.Desktop.Tests.Backend;

public class LetterboxTests
{
    [Theory]
    // window w, h → expected scale, offset x, offset y for an 800 × 480 game screen
    [InlineData(800, 480, 1f, 0f, 0f)]
    [InlineData(1000, 480, 1f, 100f, 0f)]     // wider: bars left and right
    [InlineData(800, 800, 1f, 0f, 160f)]      // taller: bars top and bottom
    [InlineData(1600, 960, 2f, 0f, 0f)]
    [InlineData(1280, 1024, 1.6f, 0f, 128f)]
    [InlineData(400, 480, 0.5f, 0f, 120f)]    // smaller than the game screen
    public void Fits_the_game_screen_and_centres_it(int ww, int wh, float scale, float ox, float oy)
    {
        // The smaller of the two ratios wins. For 1280 × 1024 they are 1.6 and 2.13, so the
        // picture is 1280 × 768 and the 256 spare rows split into two bars of 128.
        var box = new Letterbox(ww, wh, 800, 480);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(ox, box.OffsetX, 3);
        Assert.Equal(oy, box.OffsetY, 3);
        Assert.Equal(800 * scale, box.Width, 3);
        Assert.Equal(480 * scale, box.Height, 3);
    }

    [Theory]
    [InlineData(800, 480)]
    [InlineData(1000, 480)]
    [InlineData(1280, 1024)]
    public void Picture_corners_map_to_engine_corners_with_y_up(int ww, int wh)
    {
        var box = new Letterbox(ww, wh, 800, 480);
        var topLeft = new Vector2(box.OffsetX, box.OffsetY);
        var bottomRight = new Vector2(box.OffsetX + box.Width, box.OffsetY + box.Height);

        // Window Y grows downwards and engine Y upwards, so the picture's top edge is 480.
        Assert.Equal(new Vector2(0, 480), box.WindowToEngine(topLeft));
        Assert.Equal(new Vector2(800, 0), box.WindowToEngine(bottomRight));
        var centre = box.WindowToEngine((topLeft + bottomRight) / 2);
        Assert.Equal(400, centre.X, 3);
        Assert.Equal(240, centre.Y, 3);
    }

    [Fact]
    public void Points_on_the_bars_are_outside_and_clamp_to_the_edge()
    {
        var box = new Letterbox(1000, 480, 800, 480);
        Assert.False(box.Contains(new Vector2(50, 240)));
        Assert.False(box.Contains(new Vector2(950, 240)));
        // The bars are 100 pixels wide; the picture's left edge itself counts as inside.
        Assert.True(box.Contains(new Vector2(100, 240)));

        Assert.Equal(new Vector2(0, 240), box.WindowToEngineClamped(new Vector2(50, 240)));
        // Both axes clamp: 990 is right of the picture and -20 is above it, giving the top right
        // corner.
        Assert.Equal(new Vector2(800, 480), box.WindowToEngineClamped(new Vector2(990, -20)));
    }

    [Theory]
    // window, game screen (the window at start-up), camera aspect → picture size in the window
    [InlineData(1280, 540, 1280, 540, 800f / 480f, 900f, 540f)]
    [InlineData(2400, 480, 2400, 480, 800f / 480f, 800f, 480f)]
    [InlineData(600, 900, 600, 900, 640f / 480f, 600f, 450f)]
    [InlineData(1200, 900, 600, 900, 640f / 480f, 1200f, 900f)]   // the same game resized wider
    public void A_picture_of_the_cameras_aspect_has_one_scale_and_its_corners_are_the_screens(
        int ww, int wh, int gw, int gh, float aspect, float width, float height)
    {
        var box = new Letterbox(ww, wh, gw, gh, aspect);
        Assert.Equal(width, box.Width, 2);
        Assert.Equal(height, box.Height, 2);

        var cam = new WorldView(Vector2.Zero, 2.4f, aspect, gw, gh).Placed(box);
        Assert.Equal(cam.PixelsPerUnitX, cam.PixelsPerUnitY, 3);

        // Taps reach the engine's screen pixels the camera spans, so what is drawn at a window
        // point is what a tap there picks.
        var topLeft = new Vector2(box.OffsetX, box.OffsetY);
        var e = box.WindowToEngine(topLeft + new Vector2(box.Width, box.Height));
        Assert.Equal(new Vector2(0, gh), box.WindowToEngine(topLeft));
        Assert.Equal(gw, e.X, 2);
        Assert.Equal(0, e.Y, 2);
        Assert.False(box.Contains(topLeft - Vector2.One));
    }
}
