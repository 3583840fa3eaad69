using System.Diagnostics;
using Kelvane.Platform;

namespace Kelvane.Desktop.Host;

/// <summary>
/// The native host of the desktop program, behind <see cref="HostBridge.Activity"/>. It logs
/// every command and:
/// - answers "GetNetWork" by checking, off the frame thread with a short timeout, whether the
///   configured game server answers; the answer reaches the game as "CallBackNetState"
///   between frames;
/// - shows "TostMessage" and "ShowWindows" in the <see cref="Overlay"/>;
/// - opens "OpenGooglePlay" store pages and the "MoreGame" page in the system browser, only
///   for a well-formed http(s) URL (<see cref="StoreLinks"/>);
/// - accepts the advertisement, leaderboard, share and feedback commands and does nothing
///   with them: the desktop has no advertisements and no leaderboards.
/// It never reports the user's account or machine name to the game.
/// </summary>
public sealed class DesktopHost : IHostActivity
{
    private readonly Func<string> _serverBase;
    private readonly Func<string> _storePattern;
    private readonly Func<string> _moreGamesUrl;
    private readonly Func<Uri, bool> _open;
    private readonly Func<string, Task<bool>> _probe;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private int _checking;

    public DesktopHost(Func<string> serverBase, Func<string> storePattern, Func<string> moreGamesUrl,
        Func<Uri, bool>? open = null, Func<string, Task<bool>>? probe = null)
    {
        _serverBase = serverBase;
        _storePattern = storePattern;
        _moreGamesUrl = moreGamesUrl;
        _open = open ?? BrowserLauncher.Open;
        _probe = probe ?? (url => ServerProbe.AnswersAsync(url, ServerProbe.DefaultTimeout));
    }

    public HostOverlay Overlay { get; } = new();

    /// <summary>Seconds of the host's own clock, for the overlay.</summary>
    public double Now => _clock.Elapsed.TotalSeconds;

    /// <summary>The last network check, for tests to wait on.</summary>
    public Task? LastCheck { get; private set; }

    public void onEvent(string command, string argument)
    {
        string name = command.TrimEnd('\0');
        Log.Info($"Host: {name} \"{HostOverlay.Clean(argument)}\"");
        switch (name)
        {
            case "GetNetWork":
                CheckNetwork();
                break;
            case "TostMessage":
                Overlay.ShowToast(argument, Now);
                break;
            case "ShowWindows":
                int bar = argument.IndexOf('|');
                Overlay.ShowWindow(bar < 0 ? argument : argument[..bar], bar < 0 ? "" : argument[(bar + 1)..], Now);
                break;
            case "OpenGooglePlay":
                OpenChecked(StoreLinks.StorePage(_storePattern(), argument, out var storeProblem), storeProblem, argument);
                break;
            case "MoreGame":
                string more = _moreGamesUrl();
                OpenChecked(StoreLinks.WebPage(more, out var moreProblem), moreProblem, more);
                break;
            default:
                // Advertisements, leaderboards, sharing, feedback and local saves: nothing on the desktop.
                break;
        }
    }

    private void OpenChecked(Uri? url, string? problem, string asked)
    {
        if (url == null)
        {
            Log.Warn($"Host: not opened \"{HostOverlay.Clean(asked)}\": {problem}");
            return;
        }
        _open(url);
    }

    private void CheckNetwork()
    {
        // One check at a time; a second request while one runs gets the same answer.
        if (Interlocked.Exchange(ref _checking, 1) == 1) return;
        string url = ServerProbe.GameDataUrl(_serverBase());
        LastCheck = Task.Run(async () =>
        {
            try
            {
                bool answers = await _probe(url).ConfigureAwait(false);
                Log.Info($"Host: game server at {url} {(answers ? "answers" : "does not answer")}");
                HostBridge.Post("CallBackNetState", answers ? "1" : "0");
            }
            finally
            {
                Volatile.Write(ref _checking, 0);
            }
        });
    }
}
