/*
 * Checks how injected pointer and key input reaches colliders and the Input queries as the engine
 * ticks. Scene builds a camera and two pads, and Pad records its pointer callbacks in order. Input
 * is injected between ticks and the next Tick routes it, so the number and place of the Tick calls
 * are part of what is tested. A press picks its collider once, and later drags and the release go
 * to that one.
 */
using System.Numerics;
using Kelvane.Platform;

namespace Kelvane.Platform.Tests.InputSystem;

public class PointerRoutingTests
{
    private sealed class Pad : Component
    {
        public readonly List<string> Calls = new();
        protected override void OnPointerDown() => Calls.Add("down");
        protected override void OnPointerDrag() => Calls.Add("drag");
        protected override void OnPointerUp() => Calls.Add("up");
    }

    /// <summary>
    /// The 800 x 480 view has world (0, 0) at pixel (400, 240). At 100 pixels per unit the pads at
    /// x = -2 and 2 have their centres at pixels 200 and 600, and each collider covers 100 x 100
    /// pixels around its centre.
    /// </summary>
    private static (Engine, Pad, Pad) Scene()
    {
        var engine = new Engine(800, 480);
        var cam = new SceneObject("cam") { localPosition = new Vector3(0, 0, -10) };
        cam.AddComponent<Camera>(); // 4.8 units high, 8 wide: 100 px per unit
        Pad Make(string n, float x)
        {
            var so = new SceneObject(n) { localPosition = new Vector3(x, 0, 0) };
            so.AddComponent<BoxCollider2D>().size = new Vector2(1, 1);
            return so.AddComponent<Pad>();
        }
        return (engine, Make("left", -2), Make("right", 2));
    }

    [Fact]
    public void Release_goes_to_the_pressed_collider_wherever_the_pointer_is()
    {
        var (engine, left, right) = Scene();

        Input.InjectPointerDown(200, 240); // world (-2, 0)
        engine.Tick(0.02f);
        // The tick after this move yields a drag for the left pad, though the pointer is now over
        // the right one. The release keeps the same position and still goes left.
        Input.InjectPointerMove(600, 240); // over the right pad
        engine.Tick(0.02f);
        Input.InjectPointerUp();
        engine.Tick(0.02f);

        Assert.Equal(new[] { "down", "drag", "up" }, left.Calls);
        Assert.Empty(right.Calls);
    }

    [Fact]
    public void A_press_on_a_disabled_collider_reaches_nobody()
    {
        var (engine, left, _) = Scene();
        // Switched off before the press, so no collider is picked and the release has no receiver
        // either.
        left.sceneObject.GetComponent<BoxCollider2D>()!.enabled = false;

        Input.InjectPointerDown(200, 240);
        engine.Tick(0.02f);
        Input.InjectPointerUp();
        engine.Tick(0.02f);

        Assert.Empty(left.Calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Switching_the_collider_off_or_hiding_while_held_silences_drag_and_release(bool hide)
    {
        var (engine, left, _) = Scene();

        Input.InjectPointerDown(200, 240);
        engine.Tick(0.02f);
        // Done after the press was routed, so the pad is already the chosen receiver. The tick
        // that follows would bring a drag and the one after it the release; neither may arrive.
        if (hide) left.sceneObject.SetActive(false);
        else left.sceneObject.GetComponent<BoxCollider2D>()!.enabled = false;
        engine.Tick(0.02f);
        Input.InjectPointerUp();
        engine.Tick(0.02f);

        Assert.Equal(new[] { "down" }, left.Calls);
    }

    [Fact]
    public void An_overlay_that_takes_the_press_keeps_it_from_the_scene()
    {
        var (engine, left, _) = Scene();
        var seen = new List<bool>();
        // Returning true takes the event, and 200 lies below 300, so the press never gets to the
        // pad underneath. The list shows that the overlay is asked once for the press and once for
        // the release.
        engine.Pointer.Overlay = (pos, down) => { seen.Add(down); return pos.X < 300; };

        Input.InjectPointerDown(200, 240);
        engine.Tick(0.02f);
        Input.InjectPointerUp();
        engine.Tick(0.02f);

        Assert.Empty(left.Calls);
        Assert.Equal(new[] { true, false }, seen);
    }

    [Fact]
    public void Keys_are_held_until_released_and_pressed_for_one_frame()
    {
        var (engine, _, _) = Scene();
        Input.InjectKey(KeyCode.UpArrow, true);
        engine.Tick(0.02f);
        Assert.True(Input.GetKey(KeyCode.UpArrow));
        Assert.True(Input.GetKeyDown(KeyCode.UpArrow));
        engine.Tick(0.02f);
        Assert.True(Input.GetKey(KeyCode.UpArrow));
        Assert.False(Input.GetKeyDown(KeyCode.UpArrow));
        Input.InjectKey(KeyCode.UpArrow, false);
        // Once a tick has shown the key as held, a release takes effect at once, without another
        // tick.
        Assert.False(Input.GetKey(KeyCode.UpArrow));
    }

    [Fact]
    public void A_key_down_and_up_between_two_ticks_is_held_and_pressed_for_the_next_tick_only()
    {
        var (engine, _, _) = Scene();
        Input.InjectKey(KeyCode.UpArrow, true);
        // The release comes before any tick has shown the press, so it must be held back for one
        // tick; otherwise the tap would go unseen.
        Input.InjectKey(KeyCode.UpArrow, false);
        engine.Tick(0.02f);
        Assert.True(Input.GetKey(KeyCode.UpArrow));
        Assert.True(Input.GetKeyDown(KeyCode.UpArrow));
        engine.Tick(0.02f);
        Assert.False(Input.GetKey(KeyCode.UpArrow));
        Assert.False(Input.GetKeyDown(KeyCode.UpArrow));

        // Tapped again while its first tap is being read: a second press, not a lost one.
        Input.InjectKey(KeyCode.Return, true);
        Input.InjectKey(KeyCode.Return, false);
        engine.Tick(0.02f);
        // Injected after the tick that showed the first tap and before the one that would end it,
        // so the next tick must report a fresh press.
        Input.InjectKey(KeyCode.Return, true);
        Input.InjectKey(KeyCode.Return, false);
        engine.Tick(0.02f);
        Assert.True(Input.GetKeyDown(KeyCode.Return));
        engine.Tick(0.02f);
        Assert.False(Input.GetKey(KeyCode.Return));
    }

    [Fact]
    public void A_click_shorter_than_a_frame_presses_and_releases_its_collider_once()
    {
        var (engine, left, _) = Scene();
        Input.InjectPointerDown(200, 240);
        // Press and release are both waiting when the tick comes. The first tick delivers only the
        // press and the second the release; the third shows that nothing is repeated.
        Input.InjectPointerUp(200, 240);
        engine.Tick(0.02f);
        Assert.Equal(new[] { "down" }, left.Calls);
        engine.Tick(0.02f);
        engine.Tick(0.02f);
        Assert.Equal(new[] { "down", "up" }, left.Calls);
    }
}
