using Kelvane.Desktop;
using Kelvane.Platform;

namespace Kelvane.Desktop.Tests.Backend;

/// <summary>
/// Key taps shorter than a frame, as the window sees them: raylib's key state is sampled once a
/// frame (60 Hz) and misses a key that went down and up in between; its pressed-keys queue
/// holds it. The desktop's rule and the engine's input must make each tap count once.
/// </summary>
public class ShortTapTests
{
    private const double Frame = 1000.0 / 60.0;

    [Theory]
    // tap length in ms, when it starts after a poll (ms)
    [InlineData(10, 1)]
    [InlineData(10, 6)]
    [InlineData(12, 2)]
    [InlineData(12, 4.5)]
    [InlineData(30, 1)]
    [InlineData(30, 15)]
    [InlineData(200, 3)]
    public void A_tap_of_any_length_is_one_press_and_holds_the_control_for_at_least_a_tick(double tapMs, double startAfterPoll)
    {
        var engine = new Engine(800, 480);
        double down = Frame * 3 + startAfterPoll, up = down + tapMs;
        bool state = false;
        int presses = 0, heldTicks = 0;
        for (int k = 1; k <= 30; k++)
        {
            double poll = k * Frame, before = (k - 1) * Frame;
            // What raylib would report at this poll.
            bool downNow = poll >= down && poll < up;
            bool pressedSince = down > before && down <= poll;
            bool seen = ControlSample.HeldThisFrame(downNow, pressedSince);
            if (seen != state)
            {
                state = seen;
                Input.InjectKey(KeyCode.UpArrow, seen);
            }
            engine.Tick(1f / 60f);
            if (Input.GetKeyDown(KeyCode.UpArrow)) presses++;
            if (Input.GetKey(KeyCode.UpArrow)) heldTicks++;
        }
        Assert.Equal(1, presses);
        Assert.InRange(heldTicks, 1, (int)Math.Ceiling(tapMs / Frame) + 1);
    }
}
