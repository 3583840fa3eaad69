/*
 * Sets one input at a time on a ControlSample and checks which of the four controls it turns on.
 * Arrow keys, pad directions, trigger axes and trigger buttons all feed the same controls, so each
 * has its own row in the table.
 */
using Kelvane.Desktop;

namespace Kelvane.Desktop.Tests.Backend;

public class ControlSampleTests
{
    /// <summary>
    /// Names the single input that a row changes. Rest and Untouched are separate because a
    /// released trigger axis may read either -1 or 0.
    /// </summary>
    public enum Source { None, KeyUp, KeyDown, KeyLeft, KeyRight, PadUp, PadDown, PadLeft, PadRight, RightTriggerFull, LeftTriggerFull, RightTriggerRest, LeftTriggerUntouched, RightTriggerButton, LeftTriggerButton }

    [Theory]
    // source → gas, reverse, lean back, lean forward
    [InlineData(Source.None, false, false, false, false)]
    [InlineData(Source.KeyUp, true, false, false, false)]
    [InlineData(Source.KeyDown, false, true, false, false)]
    [InlineData(Source.KeyLeft, false, false, true, false)]
    [InlineData(Source.KeyRight, false, false, false, true)]
    [InlineData(Source.PadUp, true, false, false, false)]
    [InlineData(Source.PadDown, false, true, false, false)]
    [InlineData(Source.PadLeft, false, false, true, false)]
    [InlineData(Source.PadRight, false, false, false, true)]
    [InlineData(Source.RightTriggerFull, true, false, false, false)]
    [InlineData(Source.LeftTriggerFull, false, true, false, false)]
    [InlineData(Source.RightTriggerRest, false, false, false, false)]
    [InlineData(Source.LeftTriggerUntouched, false, false, false, false)]
    [InlineData(Source.RightTriggerButton, true, false, false, false)]
    [InlineData(Source.LeftTriggerButton, false, true, false, false)]
    public void Maps_keys_dpad_and_triggers_onto_the_four_controls(Source source, bool gas, bool reverse, bool back, bool forward)
    {
        // Triggers rest at −1 unless a test says otherwise.
        var s = new ControlSample { PadRightTrigger = -1, PadLeftTrigger = -1 };
        // None has no case, so the sample keeps its resting values and no control may be on.
        switch (source)
        {
            case Source.KeyUp: s.KeyUp = true; break;
            case Source.KeyDown: s.KeyDown = true; break;
            case Source.KeyLeft: s.KeyLeft = true; break;
            case Source.KeyRight: s.KeyRight = true; break;
            case Source.PadUp: s.PadUp = true; break;
            case Source.PadDown: s.PadDown = true; break;
            case Source.PadLeft: s.PadLeft = true; break;
            case Source.PadRight: s.PadRight = true; break;
            case Source.RightTriggerFull: s.PadRightTrigger = 1; break;
            case Source.LeftTriggerFull: s.PadLeftTrigger = 1; break;
            case Source.RightTriggerRest: s.PadRightTrigger = -1; break;
            // Zero is halfway along the axis from -1 to 1, yet it must not count as a press, or an
            // idle pad would reverse.
            case Source.LeftTriggerUntouched: s.PadLeftTrigger = 0; break;
            // The button has to work alone: the axis stays at -1 here.
            case Source.RightTriggerButton: s.PadRightTriggerButton = true; break;
            case Source.LeftTriggerButton: s.PadLeftTriggerButton = true; break;
        }
        // Comparing all four together also catches an input that turns on a second control.
        Assert.Equal((gas, reverse, back, forward), (s.Gas, s.Reverse, s.LeanBack, s.LeanForward));
    }
}
