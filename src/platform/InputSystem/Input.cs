using System.Numerics;

namespace Kelvane.Platform;

/// <summary>
/// Keys held and the pointer, as the current frame sees them. The desktop backend and tests
/// feed the same calls (<c>Inject…</c>); the engine turns pointer changes into callbacks on
/// the collider under the pointer at the start of the next tick.
/// </summary>
public static class Input
{
    private static readonly HashSet<KeyCode> Held = new();
    private static readonly HashSet<KeyCode> PressedThisFrame = new();
    private static readonly HashSet<KeyCode> PendingPresses = new();

    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    public static Vector3 mousePosition { get; private set; }

    public static bool pointerHeld { get; private set; }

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

    internal static void EndFrame() { }

    internal static void Reset()
    {
        Held.Clear();
        PressedThisFrame.Clear();
        PendingPresses.Clear();
        pointerHeld = false;
        mousePosition = Vector3.Zero;
    }
}
