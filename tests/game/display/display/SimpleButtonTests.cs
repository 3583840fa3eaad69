/*
 * Tests a button's press, hold and release cycle, its dead time after a release, and its disposal.
 * Button builds one on the stage with a sheet look, or without one when the frame count is 0, and
 * runs a frame before handing it over. Tests then inject taps and read the look's frame, the
 * button's alpha and the count of mouseups. Frame 1 is the resting look, 2 the pressed one and 3,
 * where present, the held one. A release starts the wait, during which mouseEnabled is false, so
 * later taps depend on how many frames have passed.
 */
using System.Numerics;
using Kelvane.Core.Display;
using Kelvane.Core.Events;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Display.Display;

public class SimpleButtonTests
{
    internal const float X = 400, Y = 240;

    /// <summary>A button exposing how many "enterframe" events of its wait it has counted.</summary>
    internal class ProbeButton : SimpleButton
    {
        public int WaitCounted => _button_waitcurrentframe;
    }

    internal class ProbeTweenButton : TweenButton
    {
    }

    /// <summary>A 100 × 50 button on the stage at (X, Y) with a one-row sheet look of <paramref name="frames"/> frames.</summary>
    internal static T Button<T>(TestScene scene, int frames, float y = Y) where T : SimpleButton, new()
    {
        var so = new SceneObject("button");
        // World units: 1 by 0.5 is 100 × 50 px, covering x 350 to 450 and, at the default height,
        // y 215 to 265.
        so.AddComponent<BoxCollider2D>().size = new Vector2(1f, 0.5f);
        so.AddComponent<SpriteRenderer>();
        var button = so.AddComponent<T>();
        if (frames > 0)
        {
            var lookObj = new SceneObject("look", so);
            lookObj.AddComponent<SpriteRenderer>().material = new Material(null, "_Color");
            // The clip is not initialised here. The button has to do that from the column count,
            // since a clip ignores frame changes before init. Both fields are therefore set before
            // the button joins the stage and gets its first frame.
            button._button_display = lookObj.AddComponent<MovieClip>();
            button._button_movie_col = frames;
        }
        scene.Stage.addChild(button, true);
        button.SetFlashPostion(X, y);
        scene.Frames(1);
        return button;
    }

    /// <summary>
    /// Needs a button built with at least one frame; without a look there is no clip to read.
    /// </summary>
    private static int Frame(SimpleButton b) => ((MovieClip)b._button_display!).currentFrame;

    /// <summary>
    /// Reads the tint the button's own renderer ends up with, to show that alpha reaches the
    /// drawing and is not just stored.
    /// </summary>
    private static float RendererAlpha(SimpleButton b) => b.sceneObject.GetComponent<Renderer>()!.material.EffectiveTint.a;

    [Fact]
    public void Press_dims_and_shows_the_down_frame_release_restores_and_raises_mouseup()
    {
        var scene = new TestScene();
        var button = Button<ProbeButton>(scene, 3);
        int ups = 0;
        // Starts as true, so the final check fails unless the listener ran and found the button
        // already disabled. The wait thus begins before mouseup is raised, and a handler cannot
        // count on the button being enabled.
        bool enabledDuringUp = true;
        button.addEventListener(MouseEvent.MOUSE_UP, () =>
        {
            ups++;
            enabledDuringUp = button.mouseEnabled;
        });

        Assert.Equal(SimpleButton.ButtonType.simple, button.buttontype);
        Assert.Equal(20, button.WaitTotalFrames);

        scene.PressAt(X, Y);
        Assert.Equal(2, Frame(button));
        Assert.Equal(0.95f, button.alpha);
        Assert.Equal(0.95f, RendererAlpha(button), 4);

        scene.Release();
        Assert.Equal(1, Frame(button));
        Assert.Equal(1f, button.alpha);
        Assert.Equal(1f, RendererAlpha(button), 4);
        Assert.Equal(1, ups);
        Assert.False(enabledDuringUp);
    }

    [Fact]
    public void After_a_release_the_button_is_dead_for_twenty_enterframe_events()
    {
        var scene = new TestScene();
        var button = Button<ProbeButton>(scene, 3);
        int ups = 0;
        button.addEventListener(MouseEvent.MOUSE_UP, () => ups++);
        scene.TapAt(X, Y);
        Assert.Equal(1, ups);

        // Taps all through the dead time are ignored.
        int frames = 0;
        // The cap of 200 frames makes a button that never wakes fail the checks below instead of
        // hanging the run.
        while (!button.mouseEnabled && frames < 200)
        {
            Assert.True(button.WaitCounted < 20);
            scene.TapAt(X, Y);
            // A tap takes two frames, one for the press and one for the release. Twenty events at
            // one per two frames make 40, and the range below allows one tap either way.
            frames += 2;
        }
        Assert.Equal(1, ups);
        Assert.Equal(20, button.WaitCounted);
        // One event every second frame at 60 Hz: about 0.67 s.
        Assert.InRange(frames, 38, 42);

        scene.TapAt(X, Y);
        Assert.Equal(2, ups);
    }

    [Fact]
    public void A_pointer_that_slides_off_while_held_still_releases_this_button()
    {
        var scene = new TestScene();
        var button = Button<ProbeButton>(scene, 3);
        int ups = 0;
        button.addEventListener(MouseEvent.MOUSE_UP, () => ups++);
        scene.PressAt(X, Y);
        // (700, 440) is clear of the button, and the pointer is also released there, so the
        // mouseup goes to the button that took the press and not to what lies under the pointer.
        var away = scene.ScreenOfFlash(X + 300, Y + 200);
        Input.InjectPointerMove(away.X, away.Y);
        scene.Frames(3);
        Input.InjectPointerUp(away.X, away.Y);
        scene.Frames(1);
        Assert.Equal(1, ups);
        Assert.Equal(1, Frame(button));
        Assert.Equal(1f, button.alpha);
    }

    [Fact]
    public void Without_the_wait_two_quick_taps_raise_two_mouseups()
    {
        var scene = new TestScene();
        var button = Button<ProbeButton>(scene, 3);
        // The wait is on by default. Without it the second tap, two frames after the first, counts
        // as well.
        button._button_needwait = false;
        int ups = 0;
        button.addEventListener(MouseEvent.MOUSE_UP, () => ups++);
        scene.TapAt(X, Y);
        scene.TapAt(X, Y);
        Assert.Equal(2, ups);
    }

    /// <summary>
    /// The press itself shows frame 2 on both looks. From the next frame on, a three-frame look
    /// moves to 3 and stays there, while a two-frame look has no such frame and keeps 2.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public void Holding_shows_the_over_frame_only_on_a_three_frame_look(int frames, int heldFrame)
    {
        var scene = new TestScene();
        var button = Button<ProbeButton>(scene, frames);
        scene.PressAt(X, Y);
        Assert.Equal(2, Frame(button));
        for (int i = 0; i < 5; i++)
        {
            scene.Frames(1);
            Assert.Equal(heldFrame, Frame(button));
        }
        scene.Release();
        Assert.Equal(1, Frame(button));
    }

    [Fact]
    public void A_button_without_a_clip_look_still_dims_waits_and_raises_events()
    {
        var scene = new TestScene();
        var button = Button<ProbeButton>(scene, 0);
        int downs = 0, ups = 0;
        button.addEventListener(MouseEvent.MOUSE_DOWN, () => downs++);
        button.addEventListener(MouseEvent.MOUSE_UP, () => ups++);
        Assert.Equal(SimpleButton.ButtonType.none, button.buttontype);

        scene.PressAt(X, Y);
        Assert.Equal(0.95f, button.alpha);
        scene.Release();
        Assert.Equal((1, 1), (downs, ups));
        // The wait starts even though there is no look to animate.
        Assert.False(button.mouseEnabled);
    }

    [Fact]
    public void Dispose_disposes_the_look_and_is_idempotent()
    {
        var scene = new TestScene();
        var button = Button<ProbeButton>(scene, 3);
        // Fetched before disposal, so the check does not rely on the button still holding it.
        var look = button._button_display!;
        int removed = 0;
        button.addEventListener(Event.REMOVED, () => removed++);
        button.Dispose();
        button.Dispose();
        Assert.True(look.deleted);
        Assert.True(button.deleted);
        Assert.True(button.sceneObject.IsDestroyed);
        // The second Dispose must not raise the removed event again.
        Assert.Equal(1, removed);
        Assert.Equal(0, scene.Stage.numChildren);
    }
}
