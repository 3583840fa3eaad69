using Kelvane.Platform;

namespace Kelvane.Game.Ride;

/// <summary>
/// Turns the on-screen control buttons into the four global control flags. The touch-input
/// facility reports presses by button name to <see cref="On_ButtonDown"/> and
/// <see cref="On_ButtonUp"/> (the facility does the subscribing, so this component stays free
/// of it). The play loop takes one <see cref="Sample"/> per frame of the flags and the arrow
/// keys (a gamepad arrives as arrow keys); the loop, the particle engine and the rider read
/// only that sample, <see cref="Held"/>.
/// </summary>
public class PlayerButtom : Component
{
    private sealed class State
    {
        public bool gravityback;
        public bool gravityforward;
        public bool moveBack;
        public bool moveForward;
        public ControlsHeld Held;
    }

    private static State S => EngineState<State>.Current;

    public static bool gravityback
    {
        get => S.gravityback;
        set => S.gravityback = value;
    }
    public static bool gravityforward
    {
        get => S.gravityforward;
        set => S.gravityforward = value;
    }
    public static bool moveBack
    {
        get => S.moveBack;
        set => S.moveBack = value;
    }
    public static bool moveForward
    {
        get => S.moveForward;
        set => S.moveForward = value;
    }

    /// <summary>The controls held as the last <see cref="Sample"/> found them.</summary>
    public static ControlsHeld Held
    {
        get => S.Held;
        private set => S.Held = value;
    }

    public static void init()
    {
        gravityback = false;
        gravityforward = false;
        moveBack = false;
        moveForward = false;
        Held = default;
    }

    /// <summary>Takes the frame's sample: each control is held when its key or its on-screen button is.</summary>
    public static ControlsHeld Sample()
    {
        Held = new ControlsHeld(
            Input.GetKey(KeyCode.LeftArrow) || gravityback,
            Input.GetKey(KeyCode.RightArrow) || gravityforward,
            Input.GetKey(KeyCode.DownArrow) || moveBack,
            Input.GetKey(KeyCode.UpArrow) || moveForward);
        return Held;
    }

    public void On_ButtonDown(string buttonName) => Set(buttonName, true);

    public void On_ButtonUp(string buttonName) => Set(buttonName, false);

    public void On_JoystickEnd() => init();

    private static void Set(string buttonName, bool value)
    {
        switch (buttonName)
        {
            case "GravityBack": gravityback = value; break;
            case "GravityForward": gravityforward = value; break;
            case "MoveLeft": moveBack = value; break;
            case "MoveRight": moveForward = value; break;
        }
    }
}
