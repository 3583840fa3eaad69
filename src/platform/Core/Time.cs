namespace Kelvane.Platform;

/// <summary>
/// Game time as the engine's last tick left it. Only <see cref="Engine.Tick"/> writes it;
/// nothing here reads the wall clock.
/// </summary>
public static class Time
{
    /// <summary>Game seconds since the engine started.</summary>
    public static float time { get; internal set; }

    /// <summary>Seconds of the current frame.</summary>
    public static float deltaTime { get; internal set; }

    /// <summary>Unscaled wall-clock seconds supplied by the host loop (equal to game time here).</summary>
    public static float realtimeSinceStartup { get; internal set; }

    public static int frameCount { get; internal set; }

    internal static void Reset()
    {
        time = 0;
        deltaTime = 0;
        realtimeSinceStartup = 0;
        frameCount = 0;
    }
}
