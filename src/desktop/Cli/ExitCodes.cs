namespace Kelvane.Desktop.Cli;

/// <summary>
/// What the program's exit code says, so a script can tell a finish from a crash. The ride's
/// outcome decides it for a headless ride and for a replay in the window; a window ridden by
/// a player exits 0 when it is closed.
/// </summary>
public static class ExitCodes
{
    /// <summary>The ride finished (or the window was closed).</summary>
    public const int Finished = 0;

    /// <summary>A <c>--screenshot</c> or <c>--report</c> file could not be written, whatever the outcome.</summary>
    public const int WriteFailed = 1;

    /// <summary>A bad command line, or a level or replay file that does not load.</summary>
    public const int BadInput = 2;

    /// <summary>The ride crashed.</summary>
    public const int Crashed = 3;

    /// <summary>The ride neither finished nor crashed: the time limit, <c>--frames</c> or a closed window came first.</summary>
    public const int NoOutcome = 4;

    /// <summary>A <c>--session</c> step did not come true (a page that was waited for did not come).</summary>
    public const int SessionFailed = 5;

    /// <summary>With <c>--verify</c>: the ride did not end at the replay's recorded time and state hash.</summary>
    public const int VerifyFailed = 6;

    /// <summary>No window can open: there is no display to open it on.</summary>
    public const int NoDisplay = 7;

    /// <summary>The lines <c>--help</c> and the README show.</summary>
    public const string Help = """
        Exit codes:
          0  the ride finished (or the window was closed)
          1  a --screenshot or --report file could not be written
          2  bad command line, or a level or replay file that does not load
          3  the ride crashed
          4  the ride neither finished nor crashed: the headless time limit, or for a
             replay in the window --frames or closing the window, came first
          5  a --session step did not come true
          6  with --verify: the ride did not end at the replay's recorded time and hash
          7  no window could open: no display (DISPLAY unset, or no X server answers)
        """;

    public static int Of(bool finished, bool crashed) => finished ? Finished : crashed ? Crashed : NoOutcome;
}
