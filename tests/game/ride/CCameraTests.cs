/*
 * Checks how CCamera scrolls the level content so that the bike stays in view. Build places a body
 * in a small display tree and calls init; a test then moves the body and calls process, which sets
 * the content's x and y. The body's place in the content is its own position plus the container's
 * (130, 350).
 */
using Kelvane.Core.Display;
using Kelvane.Game.Ride;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Ride;

public class CCameraTests
{
    /// <summary>A level content node (3524 px) under a level node at the stage's top-left, with a body in a bike container at (130, 350).</summary>
    private static (CCamera Camera, DisplayObjectContainer Content, lib_bike_body Body) Build()
    {
        var scene = new TestScene();
        var level = TestScene.Node<DisplayObjectContainer>("level");
        scene.Stage.addChild(level, true);
        level.SetFlashPostion(0, 0);
        var content = TestScene.Node<DisplayObjectContainer>("mc");
        content.SetSourceWidth(3524);
        level.addChild(content, true);
        var bikes = TestScene.Node<DisplayObjectContainer>("mc_bike");
        content.addChild(bikes, true);
        bikes.SetFlashPostion(130, 350);
        var body = TestScene.Node<lib_bike_body>("body");
        bikes.addChild(body, true);
        var camera = new CCamera();
        camera.init(body, content);
        return (camera, content, body);
    }

    [Fact]
    public void At_the_start_the_level_stays_at_its_left_and_starting_height()
    {
        var (_, content, _) = Build();
        // Centring the body at 130 would put the content at 400 - 130 = 270 and show space left of
        // the level, so x stays 0.
        Assert.Equal(0, content.x);
        Assert.Equal(0, content.y);
        Assert.Equal(800, CCamera.SCREEN_WIDTH);
        Assert.Equal(240, CCamera.SCREEN_HEIGHT2);
    }

    [Fact]
    public void Near_the_right_end_the_level_end_stays_at_the_screen_edge()
    {
        var (camera, content, body) = Build();
        // Centring x 3500 would give -3100, but the scroll stops at 800 - 3524 = -2724.
        body.SetFlashPostion(3500 - 130, 0);
        camera.process();
        Assert.Equal(800 - 3524, content.x);
    }

    [Fact]
    public void Follows_the_bike_up_but_never_below_the_start()
    {
        var (camera, content, body) = Build();
        // The body is at (1130, -60) in the content, so y becomes 240 + 60 = 300.
        body.SetFlashPostion(1000, -300 - 110);
        camera.process();
        Assert.Equal(400 - 1130, content.x);
        Assert.Equal(300, content.y);
        // Here the body is at 850, and 240 - 850 would pull the content up; y is held at 0.
        body.SetFlashPostion(1000, 500);
        camera.process();
        Assert.Equal(0, content.y);
    }

    /// <summary>
    /// The raw scrolls are -10.5, -11.5 and -12.5; each half goes to the even neighbour.
    /// </summary>
    [Theory]
    [InlineData(410.5f, -10f)]
    [InlineData(411.5f, -12f)]
    [InlineData(412.5f, -12f)]
    public void Scroll_rounds_half_to_even(float contentX, float expected)
    {
        var (camera, content, body) = Build();
        body.SetFlashPostion(contentX - 130, 0);
        camera.process();
        Assert.Equal(expected, content.x);
    }
}
