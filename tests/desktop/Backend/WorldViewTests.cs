/*
 * Compares the renderer's mapping from world to pixels with the camera's own screen mapping and
 * with values worked out by hand. The two differ in y, which WorldView counts from the top and the
 * camera from the bottom. Further tests carry the mapping into a letterboxed window and into pixel
 * clip rectangles. An Engine of the screen's size is constructed before each camera.
 */
using System.Numerics;
using Kelvane.Desktop;
using Kelvane.Platform;

namespace Kelvane.Desktop.Tests.Backend;

public class WorldViewTests
{
    /// <summary>
    /// The size is half the visible height in world units: 2.4 on 480 rows gives 480 / 4.8 = 100
    /// pixels per unit.
    /// </summary>
    private static Camera MakeCamera(Vector2 position, float size, float aspect)
    {
        var o = new SceneObject("cam");
        o.localPosition = new Vector3(position, -10);
        var cam = o.AddComponent<Camera>();
        cam.orthographicSize = size;
        cam.aspect = aspect;
        return cam;
    }

    [Theory]
    // screen, camera position, size, aspect
    [InlineData(800, 480, 0f, 0f, 2.4f, 800f / 480f)]
    [InlineData(800, 480, 3.5f, -1.25f, 2.4f, 800f / 480f)]
    [InlineData(800, 600, 0f, 0f, 2.4f, 640f / 480f)]
    [InlineData(1920, 1080, 1f, 2f, 2.4f, 800f / 480f)]   // aspect unlike the screen's: stretched, as picking sees it
    public void Agrees_with_the_cameras_screen_mapping_with_y_flipped(int sw, int sh, float cx, float cy, float size, float aspect)
    {
        new Engine(sw, sh);
        var cam = MakeCamera(new Vector2(cx, cy), size, aspect);
        var view = WorldView.From(cam, sw, sh);
        // The centre, a point off both axes, and a point 4 left and 2.4 up, which is the view's
        // top-left corner when the aspect is 5:3.
        Vector2[] points = { new(cx, cy), new(cx + 1.3f, cy - 0.7f), new(cx - 4f, cy + 2.4f) };
        foreach (var w in points)
        {
            var expected = cam.WorldToScreenPoint(new Vector3(w, 0));
            var px = view.WorldToPixel(w);
            Assert.Equal(expected.X, px.X, 2);
            Assert.Equal(sh - expected.Y, px.Y, 2);
        }
        // Only height and size decide the vertical scale: 600 rows give 600 / 4.8 = 125, whatever
        // the aspect.
        Assert.Equal(sh / (2 * size), view.PixelsPerUnitY, 3);
    }

    [Fact]
    public void Default_camera_draws_one_unit_as_a_hundred_pixels_around_the_screen_centre()
    {
        new Engine(800, 480);
        var view = WorldView.From(MakeCamera(Vector2.Zero, 2.4f, 800f / 480f), 800, 480);
        Assert.Equal(new Vector2(400, 240), view.WorldToPixel(Vector2.Zero));
        Assert.Equal(new Vector2(500, 140), view.WorldToPixel(new Vector2(1, 1)));
        Assert.Equal(new Vector2(0, 480), view.WorldToPixel(new Vector2(-4, -2.4f)));
    }

    [Fact]
    public void Placed_view_lands_in_the_letterboxed_picture()
    {
        new Engine(800, 480);
        var view = WorldView.From(MakeCamera(Vector2.Zero, 2.4f, 800f / 480f), 800, 480);
        var box = new Letterbox(1280, 1024, 800, 480); // scale 1.6, bars of 128 above and below
        var placed = view.Placed(box);
        var p = placed.WorldToPixel(new Vector2(-4, 2.4f));
        // World (−4, 2.4) is game pixel (0, 0), so only the bar remains: (1024 − 480 × 1.6) / 2 =
        // 128.
        Assert.Equal(0, p.X, 3);
        Assert.Equal(128, p.Y, 3);
        p = placed.WorldToPixel(new Vector2(4, -2.4f));
        Assert.Equal(1280, p.X, 3);
        Assert.Equal(128 + 768, p.Y, 3);
    }

    [Fact]
    public void World_clip_becomes_a_pixel_rect_rounded_outwards_and_cut_to_the_target()
    {
        new Engine(800, 480);
        var view = WorldView.From(MakeCamera(Vector2.Zero, 2.4f, 800f / 480f), 800, 480);
        // The two vectors are opposite corners. x 0.005..1 becomes 400.5..500 and widens to
        // 400..500; y −1..0.5 becomes rows 190..340.
        var r = view.WorldRectToPixels(new Rect2D(new Vector2(0.005f, -1f), new Vector2(1f, 0.5f)), 800, 480);
        Assert.Equal(new PixelRect(400, 190, 100, 150), r);

        // Unclipped this would span x 700..1400 and rows −760..40; the target leaves 700..800 and
        // 0..40.
        var cut = view.WorldRectToPixels(new Rect2D(new Vector2(3f, 2f), new Vector2(10f, 10f)), 800, 480);
        Assert.Equal(new PixelRect(700, 0, 100, 40), cut);
    }
}
