/*
 * Drives a ProbeTweenButton through press and release in a TestScene and reads its y as frames
 * pass. A press starts a uTween on the button's scene object, and the release starts the way back
 * to the resting y, here 300.
 */
using Kelvane.Core.Display;
using static Kelvane.Game.Tests.Display.Display.SimpleButtonTests;

namespace Kelvane.Game.Tests.Display.Display;

public class TweenButtonTests
{
    [Fact]
    public void Press_sinks_ten_pixels_within_a_fifth_of_a_second_and_release_brings_it_back()
    {
        var scene = new TestScene();
        var button = Button<ProbeTweenButton>(scene, 3, 300);
        scene.PressAt(X, 300);
        // At 1/60 s a frame, 14 frames last about 0.23 s, just past the 0.2 s movement, so the
        // tween must have ended and been removed.
        scene.Frames(14);
        Assert.Equal(310f, button.y, 3);
        Assert.Equal(0, uTween.Count(button.sceneObject));

        scene.Release();
        scene.Frames(14);
        Assert.Equal(300f, button.y, 3);
    }

    [Fact]
    public void Movement_kinds_cannot_change_while_the_button_is_held()
    {
        var scene = new TestScene();
        var button = Button<ProbeTweenButton>(scene, 3, 300);
        scene.PressAt(X, 300);
        // This write falls between press and release, so it is ignored and the second press still
        // sinks to 310.
        button.TweenButtonDowntype = TweenButton.TweenButtonType.none;
        scene.Release();
        scene.Frames(60);

        scene.PressAt(X, 300);
        scene.Frames(14);
        Assert.Equal(310f, button.y, 3);
    }

    [Fact]
    public void Without_a_press_movement_the_release_still_returns_to_the_resting_y()
    {
        var scene = new TestScene();
        var button = Button<ProbeTweenButton>(scene, 3, 300);
        button.TweenButtonDowntype = TweenButton.TweenButtonType.none;
        scene.PressAt(X, 300);
        scene.Frames(14);
        Assert.Equal(300f, button.y);

        // The press left y unchanged, so the button is moved by hand to give the release a
        // distance to cover.
        button.y = 320;
        scene.Release();
        scene.Frames(14);
        Assert.Equal(300f, button.y, 3);
    }

    [Fact]
    public void Dispose_stops_a_running_press_movement()
    {
        var scene = new TestScene();
        var button = Button<ProbeTweenButton>(scene, 3, 300);
        scene.PressAt(X, 300);
        Assert.Equal(1, uTween.Count(button.sceneObject));
        button.Dispose();
        Assert.True(button.deleted);
        // There is no assert after these frames: the test fails if a leftover tween throws on the
        // disposed button.
        scene.Frames(20);
    }
}
