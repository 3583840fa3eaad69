namespace Kelvane.Platform;

/// <summary>
/// The application's life as the player's machine reports it: the window gaining or losing
/// focus and the program about to quit. One per engine (<see cref="For"/>); the backend raises
/// the notifications between frames, and listeners run on the main thread before the call
/// returns, so whatever they write is committed before a quit goes on.
/// </summary>
public sealed class Application : IFrameSystem
{
    private Application(Engine engine) => Engine = engine;

    public Engine Engine { get; }

    /// <summary>False after a loss of focus until the next gain.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>True once <see cref="NotifyQuit"/> has run; a second quit notifies nobody.</summary>
    public bool IsQuitting { get; private set; }

    /// <summary>True once the game has asked to end (the player left the menu); the program's loop ends on it.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The game asks the program to end after this frame; the quit itself still goes through <see cref="NotifyQuit"/>.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Raised with the new focus state when it changes.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised once when the program is about to quit.</summary>
    public event Action? Quitting;

    /// <summary>The application object of <paramref name="engine"/>, created on first use.</summary>
    public static Application For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var app = engine.GetSystem<Application>();
        if (app != null) return app;
        app = new Application(engine);
        engine.AddSystem(app);
        return app;
    }

    /// <summary>The window gained (true) or lost (false) focus; repeats of the same state are ignored.</summary>
    public void NotifyFocus(bool focus)
    {
        if (focus == HasFocus) return;
        HasFocus = focus;
        Raise(FocusChanged, h => h(focus));
    }

    /// <summary>The program is about to quit: listeners save; when this returns their writes are done.</summary>
    public void NotifyQuit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        Raise(Quitting, h => h());
    }

    private static void Raise<T>(T? handlers, Action<T> call) where T : Delegate => Listeners.CallEach(handlers, "Application", call);

    void IFrameSystem.Step(float deltaTime) { }
}
