/*
 * Checks the on-screen touch buttons: which presses they claim, which fall through to the scene,
 * and when their down and up events are raised. Button tests build a Fixture, which sets up an 800
 * by 480 engine with a camera and a clickable backdrop and logs button events as text. An injected
 * pointer press is handled in Engine.Tick and ends at either TouchInput or the Backdrop, so the
 * event list and the backdrop's counters together show who received it. TouchInput.Press and
 * Release act at once, without a tick. The last two tests check TouchButton geometry alone, with
 * no engine.
 */
using System.Numerics;
using Kelvane.Platform;

namespace Kelvane.Platform.Tests.Touch;

public class TouchInputTests
{
    /// <summary>
    /// Counts the pointer calls that get past the controls; a count of zero shows that a control
    /// kept the press to itself.
    /// </summary>
    private sealed class Backdrop : Component
    {
        public int Downs;
        public int Ups;
        protected override void OnPointerDown() => Downs++;
        protected override void OnPointerUp() => Ups++;
    }

    private sealed class Fixture
    {
        /// <summary>
        /// Field initializers run before the constructor body, so this engine already exists when
        /// the scene objects are built and TouchInput.Current is read.
        /// </summary>
        public readonly Engine Engine = new(800, 480);
        public readonly TouchInput Touch;
        public readonly Backdrop Scene;
        public readonly List<string> Events = new();

        public Fixture()
        {
            var cam = new SceneObject("cam") { localPosition = new Vector3(0, 0, -10) };
            cam.AddComponent<Camera>();
            var back = new SceneObject("backdrop");
            back.AddComponent<BoxCollider2D>().size = new Vector2(20, 20);
            Scene = back.AddComponent<Backdrop>();
            Touch = TouchInput.Current;
            Touch.ButtonDown += n => Events.Add("down " + n);
            Touch.ButtonUp += n => Events.Add("up " + n);
        }

        /// <summary>
        /// Injected input takes effect on a tick, so press and lift each get their own frame. With
        /// release false the pointer stays down after the call, and the test must inject the lift
        /// itself.
        /// </summary>
        public void Tap(float x, float y, bool release = true)
        {
            Input.InjectPointerDown(x, y);
            Engine.Tick(0.02f);
            if (!release) return;
            Input.InjectPointerUp();
            Engine.Tick(0.02f);
        }
    }

    // Centres of the default buttons on an 800 x 480 screen.
    private static readonly Vector2 LeanBack = new(48, 36);
    private static readonly Vector2 Gas = new(752, 36);

    [Fact]
    public void APressOnAControlIsTheControlsAndNeverReachesTheScene()
    {
        var f = new Fixture();
        f.Tap(LeanBack.X, LeanBack.Y, release: false);
        Assert.True(f.Touch.IsPressed(TouchInput.GravityBack));
        Assert.Equal(new[] { "down GravityBack" }, f.Events);

        // The finger lifts in the middle of the screen, away from the button it pressed. The
        // button must still get its up, and the backdrop under the finger must get nothing.
        Input.InjectPointerUp(400, 240);
        f.Engine.Tick(0.02f);
        Assert.False(f.Touch.IsPressed(TouchInput.GravityBack));
        Assert.Equal(new[] { "down GravityBack", "up GravityBack" }, f.Events);
        Assert.Equal(0, f.Scene.Downs);
        Assert.Equal(0, f.Scene.Ups);
    }

    [Fact]
    public void APressBesideTheControlsGoesToTheScene()
    {
        var f = new Fixture();
        f.Tap(400, 240);
        // Only 50 pixels above the button's centre, at y = 86, which is already outside the
        // button.
        f.Tap(LeanBack.X, LeanBack.Y + 50);
        Assert.Empty(f.Events);
        Assert.Equal(2, f.Scene.Downs);
        Assert.Equal(2, f.Scene.Ups);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void AButtonSwitchedOffIgnoresPresses(bool enabled, bool activated)
    {
        var f = new Fixture();
        // The two switches are independent and the button works only with both on, so the cases
        // cover the three combinations that have at least one off.
        f.Touch.SetEnabled(TouchInput.MoveRight, enabled);
        f.Touch.SetActivated(TouchInput.MoveRight, activated);

        f.Tap(Gas.X, Gas.Y);
        // Presses made from code obey the same switches as the pointer, and the return value
        // reports the refusal.
        Assert.False(f.Touch.Press(TouchInput.MoveRight));

        Assert.Empty(f.Events);
        Assert.Equal(1, f.Scene.Downs);
    }

    [Fact]
    public void SwitchingTheFacilityOffReleasesEveryHeldButton()
    {
        var f = new Fixture();
        f.Tap(LeanBack.X, LeanBack.Y, release: false);
        Assert.True(f.Touch.Press(TouchInput.MoveRight));

        // One button is held by the pointer and the other by code; switching off raises the up
        // events inside the setter, before any tick.
        f.Touch.enabled = false;
        Assert.Equal(new[] { "down GravityBack", "down MoveRight", "up GravityBack", "up MoveRight" }, f.Events);
        Assert.False(f.Touch.IsPressed(TouchInput.GravityBack));
        Assert.False(f.Touch.IsPressed(TouchInput.MoveRight));

        // The finger still on the glass lifts later: nothing more, and the scene never sees it.
        Input.InjectPointerUp();
        f.Engine.Tick(0.02f);
        Assert.Equal(4, f.Events.Count);
        Assert.Equal(0, f.Scene.Ups);

        // While off, the controls' area belongs to the scene.
        f.Tap(LeanBack.X, LeanBack.Y);
        Assert.Equal(1, f.Scene.Downs);
        Assert.False(f.Touch.Press(TouchInput.GravityForward));
    }

    [Fact]
    public void SwitchingAHeldButtonOffRaisesItsButtonUp()
    {
        var f = new Fixture();
        f.Touch.Press(TouchInput.GravityForward);
        f.Touch.SetEnabled(TouchInput.GravityForward, false);
        Assert.Equal(new[] { "down GravityForward", "up GravityForward" }, f.Events);
        // Switching back on does not restore the earlier hold; the button needs a new press.
        f.Touch.SetEnabled(TouchInput.GravityForward, true);
        Assert.False(f.Touch.IsPressed(TouchInput.GravityForward));
    }

    [Fact]
    public void InjectedPressesHoldSeveralButtonsAndShareOneWithThePointer()
    {
        var f = new Fixture();
        f.Touch.Press(TouchInput.MoveRight);
        f.Touch.Press(TouchInput.GravityBack);
        // MoveRight now has two holders, the injected press and the pointer, yet the final event
        // list has just one down for it.
        f.Tap(Gas.X, Gas.Y, release: false);
        Assert.True(f.Touch.IsPressed(TouchInput.MoveRight));
        Assert.True(f.Touch.IsPressed(TouchInput.GravityBack));

        // Releasing the injected press leaves the pointer's hold, so the up event waits until the
        // finger lifts.
        f.Touch.Release(TouchInput.MoveRight);
        Assert.True(f.Touch.IsPressed(TouchInput.MoveRight));
        Input.InjectPointerUp();
        f.Engine.Tick(0.02f);
        Assert.False(f.Touch.IsPressed(TouchInput.MoveRight));

        Assert.Equal(new[] { "down MoveRight", "down GravityBack", "up MoveRight" }, f.Events);
    }

    [Fact]
    public void TheControllerComponentSwitchesTheFacility()
    {
        var f = new Fixture();
        var controller = new SceneObject("TouchInput").AddComponent<TouchInputController>();
        f.Touch.Press(TouchInput.MoveLeft);
        // The component passes its own enabled flag on to the facility, so turning it off also
        // drops held buttons.
        controller.enabled = false;
        Assert.False(f.Touch.enabled);
        Assert.False(f.Touch.IsPressed(TouchInput.MoveLeft));
        controller.enabled = true;
        Assert.True(f.Touch.enabled);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheOthersStillHearTheEvent()
    {
        var f = new Fixture();
        // Subscribed before late.Add, so a plain multicast call would stop at this exception and
        // late would stay empty.
        f.Touch.ButtonDown += _ => throw new InvalidOperationException("handler broke");
        var late = new List<string>();
        f.Touch.ButtonDown += late.Add;
        using var log = new LogCapture();
        f.Touch.Press(TouchInput.MoveLeft);
        Assert.True(log.Contains("handler broke"));
        Assert.Equal(new[] { "MoveLeft" }, late);
    }

    [Fact]
    public void UnknownNamesAreLoggedAndANewEngineStartsAFreshFacility()
    {
        var f = new Fixture();
        using var log = new LogCapture();
        Assert.False(f.Touch.Press("Jump"));
        f.Touch.SetEnabled("Jump", false);
        Assert.True(log.Contains("no button named Jump"));

        f.Touch.Press(TouchInput.MoveLeft);
        // Constructing an engine is enough to replace TouchInput.Current. The fixture's reference
        // still points to the old facility, and the held MoveLeft does not carry over.
        new Engine();
        Assert.NotSame(f.Touch, TouchInput.Current);
        Assert.False(TouchInput.Current.IsPressed(TouchInput.MoveLeft));
    }

    [Theory]
    [InlineData(72, 72, true)]
    [InlineData(72, 124, true)]
    [InlineData(72, 126, false)]
    [InlineData(124, 72, true)]
    [InlineData(126, 72, false)]
    public void CirclesStayRoundInScreenHeights(float x, float y, bool inside)
    {
        // The centre scales per axis to (72, 72), but the radius scales with height on both axes:
        // 0.11 x 480 = 52.8 pixels. The edge is therefore at 124.8 both ways, between the 124 and
        // 126 cases.
        var b = TouchButton.Circle("c", new Vector2(0.09f, 0.15f), 0.11f);
        Assert.Equal(inside, b.Contains(new Vector2(x, y), 800, 480));
    }

    [Fact]
    public void RectangleButtonsUseNormalizedCorners()
    {
        // The corners are given in reverse order on purpose; the bounds must still come out as min
        // (0, 0) and max (400, 240), which puts x = 401 just outside.
        var b = TouchButton.Rectangle("r", new Vector2(0.5f, 0.5f), new Vector2(0f, 0f));
        Assert.True(b.Contains(new Vector2(100, 100), 800, 480));
        Assert.False(b.Contains(new Vector2(401, 100), 800, 480));
        b.GetScreenBounds(800, 480, out var min, out var max);
        Assert.Equal(Vector2.Zero, min);
        Assert.Equal(new Vector2(400, 240), max);
    }
}
