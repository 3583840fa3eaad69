namespace Kelvane.Desktop;

/// <summary>
/// Turns the window's uneven frame times into whole engine ticks of one fixed length, so a
/// ride in the window is a run of equal frames that a replay holds exactly: every frame's
/// real time is added up, and as many ticks run as fit (at a 60 Hz display one per frame,
/// now and then none or two). A long stall runs at most <see cref="MaxTicks"/> and forgets
/// the rest, as the physics' own step cap does.
/// </summary>
public sealed class FixedStepClock
{
    public const int MaxTicks = 4;

    private double _owed;

    public FixedStepClock(float step = 1f / 60f) => Step = step;

    /// <summary>Seconds of one tick.</summary>
    public float Step { get; }

    /// <summary>Real seconds added up that have not made a whole tick yet: how far a frame's picture lies past the engine's time.</summary>
    public float Owed => (float)_owed;

    /// <summary>Ticks to run for a frame that took <paramref name="frameSeconds"/>.</summary>
    public int Advance(float frameSeconds)
    {
        if (float.IsFinite(frameSeconds) && frameSeconds > 0) _owed += frameSeconds;
        int ticks = (int)Math.Floor(_owed / Step + 1e-6);
        if (ticks > MaxTicks)
        {
            _owed = 0;
            return MaxTicks;
        }
        _owed = Math.Max(0, _owed - ticks * (double)Step);
        return ticks;
    }
}
