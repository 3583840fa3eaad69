using System.Numerics;

namespace Kelvane.Platform;

/// <summary>
/// What belongs to the engine that a piece of code works with: the engine itself, its clock,
/// the screen size and the injected input behind <see cref="Time"/>, <see cref="Screen"/> and
/// <see cref="Input"/>. It flows with the execution context (into awaits and the tasks the
/// code starts), so tests running side by side each keep their own engine. Creating an
/// <see cref="Engine"/> starts a fresh one.
/// </summary>
internal sealed class EngineContext
{
    private static readonly AsyncLocal<EngineContext?> Slot = new();

    public EngineContext(Engine? engine) => Engine = engine;

    /// <summary>The context of the running code; code that made no engine gets an empty one.</summary>
    public static EngineContext Current => Slot.Value ??= new EngineContext(null);

    public static void Begin(Engine engine, int screenWidth, int screenHeight) =>
        Slot.Value = new EngineContext(engine) { ScreenWidth = screenWidth, ScreenHeight = screenHeight };

    public readonly Engine? Engine;

    public float Time, DeltaTime, RealtimeSinceStartup;
    public int FrameCount;

    public int ScreenWidth = 800, ScreenHeight = 480;

    public readonly HashSet<KeyCode> Held = new();
    public readonly HashSet<KeyCode> PressedThisFrame = new();
    public readonly HashSet<KeyCode> PendingPresses = new();
    public readonly HashSet<KeyCode> ReleasesAfterFrame = new();
    public readonly HashSet<KeyCode> ReleasingNow = new();
    public Vector3 MousePosition;
    public bool PointerHeld;
    public bool PointerDownPending, PointerUpAfterFrame, PointerReleasingNow;
}
