namespace Kelvane.Platform;

/// <summary>
/// The native host of the app as the game sees it: it receives fire-and-forget commands
/// (a command name and one string argument). Answers come back later as callbacks through
/// <see cref="HostBridge.Deliver"/>.
/// </summary>
public interface IHostActivity
{
    void onEvent(string command, string argument);
}
