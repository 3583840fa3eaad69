namespace Kelvane.Platform;

/// <summary>
/// Game time as the last tick of the current engine (<see cref="Engine.Current"/>) left it.
/// Only <see cref="Engine.Tick"/> writes it; nothing here reads the wall clock.
/// </summary>
public static class Time
{
    /// <summary>Game seconds since the engine started.</summary>
    public static float time
    {
        get => EngineContext.Current.Time;
        internal set => EngineContext.Current.Time = value;
    }

    /// <summary>Seconds of the current frame.</summary>
    public static float deltaTime
    {
        get => EngineContext.Current.DeltaTime;
        internal set => EngineContext.Current.DeltaTime = value;
    }

    /// <summary>Unscaled wall-clock seconds supplied by the host loop (equal to game time here).</summary>
    public static float realtimeSinceStartup
    {
        get => EngineContext.Current.RealtimeSinceStartup;
        internal set => EngineContext.Current.RealtimeSinceStartup = value;
    }

    public static int frameCount
    {
        get => EngineContext.Current.FrameCount;
        internal set => EngineContext.Current.FrameCount = value;
    }
}
