using System.Numerics;

namespace Kelvane.Platform;

/// <summary>
/// What belongs to the engine that a piece of code works with: the engine itself, its clock,
/// the screen size and the injected input behind <see cref="Time"/>, <see cref="Screen"/> and
/// <see cref="Input"/>, and the game's own per-engine values (<see cref="EngineState{T}"/>).
/// It flows with the execution context (into awaits and the tasks the code starts), so tests
/// running side by side each keep their own engine; <see cref="Engine.Tick"/> makes its
/// engine's context current again, so two engines ticked in turn never share a clock.
///
/// Every context also points at the <see cref="ProgramContext"/> of the program run it
/// belongs to (<see cref="ProgramState{T}"/>): the settings and choices the program makes
/// once, often before its first engine exists, which every engine it creates shares.
/// </summary>
internal sealed class EngineContext
{
    private static readonly AsyncLocal<EngineContext?> Slot = new();
    private static int _slotCount;

    private EngineContext(Engine? engine, ProgramContext program)
    {
        _engine = engine;
        Program = program;
    }

    /// <summary>The context of the running code; code that made no engine yet gets an engine-less one.</summary>
    public static EngineContext Current => Slot.Value ??= new EngineContext(null, new ProgramContext());

    /// <summary>
    /// The context of a new engine, made current. Code that has no engine yet hands its context
    /// over, with whatever it prepared for the engine; code that already has one starts a fresh
    /// context for the new engine that shares the program's.
    /// </summary>
    public static EngineContext Begin(Engine engine, int screenWidth, int screenHeight)
    {
        var current = Slot.Value;
        EngineContext context;
        // Tasks that flowed from one engine-less caller share its context; one engine takes it.
        if (current != null && Interlocked.CompareExchange(ref current._engine, engine, null) == null)
        {
            context = current;
        }
        else
        {
            context = new EngineContext(engine, current?.Program ?? new ProgramContext());
        }
        context.ScreenWidth = screenWidth;
        context.ScreenHeight = screenHeight;
        Slot.Value = context;
        return context;
    }

    /// <summary>Makes <paramref name="context"/> the one the running code works with.</summary>
    public static void MakeCurrent(EngineContext context)
    {
        // Setting the same value again would still cost a new execution context.
        if (!ReferenceEquals(Slot.Value, context)) Slot.Value = context;
    }

    internal static int NewSlot() => Interlocked.Increment(ref _slotCount) - 1;

    private Engine? _engine;

    public Engine? Engine => Volatile.Read(ref _engine);

    public ProgramContext Program { get; }

    public float Time, DeltaTime, RealtimeSinceStartup;
    public int FrameCount;

    public int ScreenWidth = 800, ScreenHeight = 480;

    public readonly HashSet<KeyCode> Held = new();
    public readonly HashSet<KeyCode> PressedThisFrame = new();
    public readonly HashSet<KeyCode> PendingPresses = new();
    public readonly HashSet<KeyCode> ReleasesAfterFrame = new();
    public readonly HashSet<KeyCode> ReleasingNow = new();
    public readonly List<string> PendingKeyNames = new(), KeyNamesThisFrame = new();
    public readonly System.Text.StringBuilder PendingText = new();
    public string TextThisFrame = "";
    public Vector3 MousePosition;
    public bool PointerHeld;
    public float PendingScroll, ScrollThisFrame;
    public bool PointerDownPending, PointerUpAfterFrame, PointerReleasingNow;

    public readonly SlotList Values = new();
}

/// <summary>What one run of the program keeps for all the engines it creates (see <see cref="ProgramState{T}"/>).</summary>
internal sealed class ProgramContext
{
    public readonly SlotList Values = new();
}

/// <summary>
/// Values by slot number, each made on first use. Reads take no lock; a value is made under
/// one, so work a program starts on the thread pool (the settings file opening while the
/// window does) and the main thread agree on it.
/// </summary>
internal sealed class SlotList
{
    private object?[] _items = new object?[16];
    private readonly object _gate = new();

    public void Forget(int slot)
    {
        lock (_gate)
        {
            if (slot < _items.Length) Volatile.Write(ref _items[slot], null);
        }
    }

    public T Get<T>(int slot) where T : class, new()
    {
        var items = Volatile.Read(ref _items);
        if (slot < items.Length && items[slot] is T value) return value;
        return Create<T>(slot);
    }

    private T Create<T>(int slot) where T : class, new()
    {
        lock (_gate)
        {
            var items = _items;
            if (slot < items.Length && items[slot] is T made) return made;
            var value = new T();
            if (slot >= items.Length)
            {
                var grown = new object?[Math.Max(slot + 1, items.Length * 2)];
                Array.Copy(items, grown, items.Length);
                grown[slot] = value;
                Volatile.Write(ref _items, grown);
            }
            else
            {
                Volatile.Write(ref items[slot], value);
            }
            return value;
        }
    }
}

/// <summary>
/// The current engine's own <typeparamref name="T"/>, made with its start values the first time
/// the engine's code asks. Behind the game's ambient statics: they keep their names, and two
/// engines in one process each have their own values.
/// </summary>
public static class EngineState<T> where T : class, new()
{
    private static readonly int Slot = EngineContext.NewSlot();

    /// <summary>The value of the current engine (<see cref="Engine.Current"/>).</summary>
    public static T Current => EngineContext.Current.Values.Get<T>(Slot);

    /// <summary>Puts the current engine's value back to its start values (a new one is made on next use).</summary>
    public static void Reset() => EngineContext.Current.Values.Forget(Slot);
}

/// <summary>
/// The program run's <typeparamref name="T"/>, shared by every engine the run creates: what a
/// program decides once (the data folder, the stored settings, the host, the server it talks
/// to), often before its first engine exists. A test is a run of its own.
/// </summary>
public static class ProgramState<T> where T : class, new()
{
    private static readonly int Slot = EngineContext.NewSlot();

    public static T Current => EngineContext.Current.Program.Values.Get<T>(Slot);
}
