using System.Numerics;

namespace Kelvane.Platform;

/// <summary>
/// Keys held and the pointer, as the current frame sees them. The desktop backend and tests
/// feed the same calls (<c>Inject…</c>); the engine turns pointer changes into callbacks on
/// the collider under the pointer at the start of the next tick. The state is the current
/// engine's (<see cref="Engine.Current"/>); a new engine starts with nothing held.
/// A key or the pointer that goes down and up again between two ticks (a quick tap) still
/// counts once: it reads as held, and just pressed, for the next tick, and is released at
/// the start of the one after.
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

    /// <summary>
    /// The keyboard keys that went down before this frame, by the names the settings file
    /// writes them with ("J", "Up", "LeftShift"): what a page that captures a new key binding reads.
    /// </summary>
    public static IReadOnlyList<string> KeyNamesDown => EngineContext.Current.KeyNamesThisFrame;

    /// <summary>Mouse wheel notches turned before this frame: positive away from the player (zoom in), negative towards.</summary>
    public static float mouseScrollDelta => EngineContext.Current.ScrollThisFrame;

    public static void InjectScroll(float notches) => EngineContext.Current.PendingScroll += notches;

    /// <summary>The characters typed before this frame, in order (a text field reads them); "" for none.</summary>
    public static string TextTyped => EngineContext.Current.TextThisFrame;

    /// <summary>Characters were typed (the keyboard's layout and shift applied); the next tick reads them in <see cref="TextTyped"/>.</summary>
    public static void InjectText(string text)
    {
        foreach (char c in text)
            if (!char.IsControl(c)) EngineContext.Current.PendingText.Append(c);
    }

    /// <summary>A keyboard key went down, by its name; the next tick reads it in <see cref="KeyNamesDown"/>.</summary>
    public static void InjectKeyName(string name) => EngineContext.Current.PendingKeyNames.Add(name);

    public static void InjectKey(KeyCode key, bool down)
    {
        var context = EngineContext.Current;
        if (down)
        {
            context.ReleasesAfterFrame.Remove(key);
            // Down again in the tick its quick tap is being read: a second press.
            if (context.ReleasingNow.Remove(key)) PendingPresses.Add(key);
            else if (Held.Add(key)) PendingPresses.Add(key);
        }
        else if (PendingPresses.Contains(key))
        {
            // No tick has seen it yet: it stays held through the next one.
            context.ReleasesAfterFrame.Add(key);
        }
        else
        {
            Held.Remove(key);
            context.ReleasingNow.Remove(key);
        }
    }

    /// <summary>Moves the pointer (screen pixels, origin bottom-left).</summary>
    public static void InjectPointerMove(float x, float y) => mousePosition = new Vector3(x, y, 0);

    public static void InjectPointerDown(float x, float y)
    {
        var context = EngineContext.Current;
        mousePosition = new Vector3(x, y, 0);
        pointerHeld = true;
        context.PointerDownPending = true;
        context.PointerUpAfterFrame = false;
    }

    public static void InjectPointerUp() => ReleasePointer(EngineContext.Current);

    public static void InjectPointerUp(float x, float y)
    {
        mousePosition = new Vector3(x, y, 0);
        ReleasePointer(EngineContext.Current);
    }

    private static void ReleasePointer(EngineContext context)
    {
        // A click shorter than a frame: the next tick still sees the press, the one after the release.
        if (context.PointerDownPending && context.PointerHeld) context.PointerUpAfterFrame = true;
        else context.PointerHeld = false;
    }

    internal static void BeginFrame()
    {
        var context = EngineContext.Current;
        foreach (var k in context.ReleasingNow) Held.Remove(k);
        context.ReleasingNow.Clear();
        foreach (var k in context.ReleasesAfterFrame) context.ReleasingNow.Add(k);
        context.ReleasesAfterFrame.Clear();
        PressedThisFrame.Clear();
        foreach (var k in PendingPresses) PressedThisFrame.Add(k);
        PendingPresses.Clear();
        context.KeyNamesThisFrame.Clear();
        context.KeyNamesThisFrame.AddRange(context.PendingKeyNames);
        context.PendingKeyNames.Clear();
        context.ScrollThisFrame = context.PendingScroll;
        context.PendingScroll = 0;
        context.TextThisFrame = context.PendingText.Length == 0 ? "" : context.PendingText.ToString();
        context.PendingText.Clear();

        if (context.PointerReleasingNow) context.PointerHeld = false;
        context.PointerReleasingNow = context.PointerUpAfterFrame;
        context.PointerUpAfterFrame = false;
        context.PointerDownPending = false;
    }
}
