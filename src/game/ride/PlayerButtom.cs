using Kelvane.Platform;

namespace Kelvane.Game;

/// <summary>
/// Turns the on-screen control buttons into the four global control flags that the play
/// loop, the particle engine and the rider read. The touch-input facility reports presses
/// by button name to <see cref="On_ButtonDown"/> and <see cref="On_ButtonUp"/> (the facility
/// does the subscribing, so this component stays free of it).
/// </summary>
public class PlayerButtom : Component
{
    public static bool gravityback;
    public static bool gravityforward;
    public static bool moveBack;
    public static bool moveForward;

    public static void init()
    {
        gravityback = false;
        gravityforward = false;
        moveBack = false;
        moveForward = false;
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
