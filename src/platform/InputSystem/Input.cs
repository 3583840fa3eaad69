using System.Numerics;

namespace Kelvane.Platform;

/// <summary>
/// Keys held and the pointer, as the current frame sees them. The desktop backend and tests
/// feed the same calls (<c>Inject…</c>); the engine turns pointer changes into callbacks on
/// the collider under the pointer at the start of the next tick. The state is the current
/// engine's (<see cref="Engine.Current"/>); a new engine starts with nothing held.
/// </summary>
public static class Input
{
    private static HashSet<KeyCode> Held => EngineContext.Current.Held;
    private static HashSet<KeyCode> PressedThisFrame => EngineContext.Current.PressedThisFrame;
    private static HashSet<KeyCode> PendingPresses => EngineContext.Current.PendingPresses;

    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    public static Vector3 mousePosition
    {
        get => EngineContext.Current.MousePosition;
        private set => EngineContext.Current.MousePosition = value;
    }

    public static bool pointerHeld
    {
        get => EngineContext.Current.PointerHeld;
        private set => EngineContext.Current.PointerHeld = value;
    }

    public static bool GetKey(KeyCode key) => Held.Contains(key);

    /// <summary>True in the frame after the key went down.</summary>
    public static bool GetKeyDown(KeyCode key) => PressedThisFrame.Contains(key);

    public static bool GetMouseButton(int button) => button == 0 && pointerHeld;

    public static void InjectKey(KeyCode key, bool down)
    {
        if (down)
        {
            if (Held.Add(key)) PendingPresses.Add(key);
        }
        else
        {
            Held.Remove(key);
        }
    }

    /// <summary>Moves the pointer (screen pixels, origin bottom-left).</summary>
    public static void InjectPointerMove(float x, float y) => mousePosition = new Vector3(x, y, 0);

    public static void InjectPointerDown(float x, float y)
    {
        mousePosition = new Vector3(x, y, 0);
        pointerHeld = true;
    }

    public static void InjectPointerUp() => pointerHeld = false;

    public static void InjectPointerUp(float x, float y)
    {
        mousePosition = new Vector3(x, y, 0);
        pointerHeld = false;
    }

    internal static void BeginFrame()
    {
        PressedThisFrame.Clear();
        foreach (var k in PendingPresses) PressedThisFrame.Add(k);
        PendingPresses.Clear();
    }
}
