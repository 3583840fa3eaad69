/*
 * Runs the on-screen ride controls inside a headless engine, from an injected pointer to the
 * static PlayerButtom flags and the control pictures. SceneFixture supplies the engine, stage,
 * camera and page; a test injects input, ticks the engine so the input is handled, then reads the
 * flags or the renderers. TouchInput.Current and the flags are static, so they are shared by
 * whatever runs in the process. The remaining tests cover the layout of the controls against the
 * bike, their fading, switching them off, and the sound a gas press asks for.
 */
using Kelvane.Content;
using Kelvane.Core.Display;
using Kelvane.Game;
using Kelvane.Game.Ride;
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Shell;

public class GameStageTests
{
    [Theory]
    [InlineData(TouchInput.GravityBack, 0)]
    [InlineData(TouchInput.GravityForward, 1)]
    [InlineData(TouchInput.MoveLeft, 2)]
    [InlineData(TouchInput.MoveRight, 3)]
    public void A_press_on_a_control_holds_its_flag_and_shows_it_pressed_until_release(string button, int flag)
    {
        using var f = new SceneFixture();
        var picture = Picture(f, button);
        // Kept as the reference for both checks: a press must swap the texture, and the release
        // must bring back this same object, not merely an equal one.
        var normal = picture.material.mainTexture;
        var (x, y) = SceneFixture.ButtonCentre(button);

        Input.InjectPointerDown(x, y);
        f.Engine.Tick(SceneFixture.Dt);
        Assert.True(Flag(flag));
        Assert.NotSame(normal, picture.material.mainTexture);

        Input.InjectPointerUp(x, y);
        f.Engine.Tick(SceneFixture.Dt);
        Assert.False(SceneFixture.AnyFlag);
        Assert.Same(normal, picture.material.mainTexture);
    }

    [Fact]
    public void Control_pictures_sit_over_their_touch_circles_on_the_touch_layer()
    {
        using var f = new SceneFixture();
        var cam = f.Camera;
        foreach (var name in new[] { TouchInput.GravityBack, TouchInput.GravityForward, TouchInput.MoveLeft, TouchInput.MoveRight })
        {
            var r = Picture(f, name);
            Assert.Equal("Touch", r.sortingLayerName);
            Assert.True(r.enabled);
            var (x, y) = SceneFixture.ButtonCentre(name);
            // Projects the picture's world position to the screen, because the touch circle is
            // given in screen pixels; the two must agree to one decimal.
            var screen = cam.WorldToScreenPoint(r.sceneObject.position);
            Assert.Equal(x, screen.X, 1);
            Assert.Equal(y, screen.Y, 1);
        }
        // Lean controls at the bottom left, drive controls at the bottom right.
        Assert.True(SceneFixture.ButtonCentre(TouchInput.GravityForward).X < 400);
        Assert.True(SceneFixture.ButtonCentre(TouchInput.MoveLeft).X > 400);
    }

    [Fact]
    public void Switching_the_board_off_releases_held_controls_clears_the_flags_and_hides_the_pictures()
    {
        using var f = new SceneFixture();
        var stage = f.Stage;
        var (x, y) = SceneFixture.ButtonCentre(TouchInput.MoveRight);
        Input.InjectPointerDown(x, y);
        f.Engine.Tick(SceneFixture.Dt);
        // Holds a second control by a direct call, without a pointer, so that switching off has to
        // release both kinds of hold.
        TouchInput.Current.Press(TouchInput.GravityBack);
        Assert.True(PlayerButtom.moveForward && PlayerButtom.gravityback);

        stage.disEnableViBoard();
        f.Engine.Tick(SceneFixture.Dt);
        Assert.False(SceneFixture.AnyFlag);
        Assert.False(TouchInput.Current.enabled);
        Assert.False(Picture(f, TouchInput.MoveRight).enabled);
        Assert.False(TouchInput.Current.Press(TouchInput.MoveRight));
        // Lifts the pointer injected at the start, so that it is no longer down when the board
        // comes back on.
        Input.InjectPointerUp(x, y);

        // Plants a stale flag while the board is off: switching on must clear it too, or the bike
        // would start with a control held that nobody touches.
        PlayerButtom.moveBack = true;
        stage.EnableViBoard();
        f.Engine.Tick(SceneFixture.Dt);
        Assert.False(SceneFixture.AnyFlag);
        Assert.True(stage.MoveRight!.enabled && stage.MoveRight.activated);
        Assert.True(Picture(f, TouchInput.MoveRight).enabled);
    }

    [Theory]
    [InlineData(800, 480)]
    [InlineData(1280, 720)]
    [InlineData(1600, 480)]
    [InlineData(600, 900)]
    [InlineData(480, 800)]
    public void The_controls_leave_the_bike_clear_at_the_start_of_a_level(int width, int height)
    {
        using var f = new SceneFixture(width: width, height: height);
        f.Engine.Tick(SceneFixture.Dt);
        var cam = f.Camera;
        var sync = f.Page.bikeSync!;
        // Rings just inside each tyre, the body and the rider's sensors, as the screen shows them.
        var points = new List<System.Numerics.Vector3>();
        foreach (var wheel in new[] { sync.mc_back_wheel!, sync.mc_forward_wheel! })
            for (int k = 0; k < 24; k++)
            {
                // Twenty-four points, 15 degrees apart, on a circle of 0.32 world units round the
                // wheel's centre.
                float a = MathF.Tau * k / 24;
                points.Add(wheel.sceneObject.position + new System.Numerics.Vector3(MathF.Cos(a), MathF.Sin(a), 0) * 0.32f);
            }
        var body = sync.mc_bike!;
        foreach (var node in new Kelvane.Core.Display.DisplayObject[] { body, body.head, body.back, body.leg }) points.Add(node.sceneObject.position);
        foreach (var b in TouchInput.Current.buttons)
            foreach (var p in points)
            {
                var s = cam.WorldToScreenPoint(p);
                // Contains gets the window size as well as the point, so the check follows the
                // layout of the controls in each window shape. The message names the control and
                // the spot that failed.
                Assert.False(b.Contains(new System.Numerics.Vector2(s.X, s.Y), Screen.width, Screen.height),
                    $"{b.name} covers the bike at screen ({s.X:0}, {s.Y:0}) in a {width} x {height} window");
            }
    }

    [Fact]
    public void Faded_controls_are_not_drawn_but_still_take_presses()
    {
        using var f = new SceneFixture();
        var stage = f.Stage;
        stage.controlsOpacity = 0.5f;
        f.Engine.Tick(SceneFixture.Dt);
        var picture = Picture(f, TouchInput.MoveRight);
        Assert.True(picture.enabled);
        // The setting is not the alpha itself: an opacity of 0.5 is drawn with alpha 0.3.
        Assert.Equal(0.3f, picture.material.GetColor("_Color").a, 3);

        stage.controlsOpacity = 0f;
        f.Engine.Tick(SceneFixture.Dt);
        // At zero the renderer is switched off, but the touch circle stays live, unlike after
        // disEnableViBoard, which refuses presses as well.
        Assert.False(picture.enabled);
        var (x, y) = SceneFixture.ButtonCentre(TouchInput.MoveRight);
        Input.InjectPointerDown(x, y);
        f.Engine.Tick(SceneFixture.Dt);
        Assert.True(PlayerButtom.moveForward);
        Input.InjectPointerUp(x, y);
    }

    [Fact]
    public void Controls_are_off_until_a_page_shows_a_level()
    {
        // Builds a bare engine and stage without the fixture, so no page is there to switch the
        // controls on after InitControls.
        new Engine(800, 480);
        var stage = new SceneObject("Stage").AddComponent<GameStage>();
        stage.InitControls();
        Assert.False(TouchInput.Current.enabled);
        Assert.False(stage.GravityBack!.enabled || stage.GravityBack.activated);
        Assert.Null(TouchInput.Current.HitTest(new System.Numerics.Vector2(728, 72)));
    }

    [Fact]
    public void Each_gas_press_asks_for_the_engine_sound_which_the_player_throttles_to_once_a_second()
    {
        using var f = new SceneFixture();
        var sound = f.Stage.Sound!;
        var (x, y) = SceneFixture.ButtonCentre(TouchInput.MoveRight);
        // The presses begin about 0.2 seconds apart, well within one second, so the page counts
        // two requests while the clip plays once.
        for (int i = 0; i < 2; i++)
        {
            Input.InjectPointerDown(x, y);
            f.Run(0.1f);
            Input.InjectPointerUp(x, y);
            f.Run(0.1f);
        }
        Assert.Equal(2, f.Page.GasSoundRequests);
        Assert.Equal(1, sound.PlayCount(GameConfig.GasClip));
    }

    /// <summary>
    /// Finds the picture by the child name "control_" plus the button's name. A missing child or
    /// renderer ends the test with a null reference.
    /// </summary>
    private static SpriteRenderer Picture(SceneFixture f, string button) =>
        f.Stage.sceneObject.FindChild("control_" + button)!.GetComponent<SpriteRenderer>()!;

    /// <summary>
    /// Maps the number in the test data to its static flag; 3 falls to the default arm, as would
    /// any number outside 0 to 2.
    /// </summary>
    private static bool Flag(int i) => i switch
    {
        0 => PlayerButtom.gravityback,
        1 => PlayerButtom.gravityforward,
        2 => PlayerButtom.moveBack,
        _ => PlayerButtom.moveForward,
    };
}
