using Kelvane.Desktop.Cli;
using Kelvane.Game;
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Desktop.Host;

/// <summary>
/// The game's services on the desktop: the server settings from the command line, the
/// service URLs that follow the server, and the host behind the bridge.
/// </summary>
public static class DesktopServices
{
    /// <summary>The <c>--server</c> value that goes back to the loopback default.</summary>
    public const string LocalServer = "local";

    /// <summary>
    /// "scheme://host/" for a server URL the game can use: http or https, a host, no port (the
    /// game adds its three), no path, query or user info. Null with the reason otherwise.
    /// </summary>
    public static string? NormalizeServer(string url, out string? problem)
    {
        var uri = StoreLinks.WebPage(url, out problem);
        if (uri == null) return null;
        if (!uri.IsDefaultPort || url.Contains("://" + uri.Host + ":", StringComparison.OrdinalIgnoreCase))
        {
            problem = "leave the port out; the game talks to ports 7538, 7539 and 7540 of the host";
            return null;
        }
        if (uri.AbsolutePath != "/" || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            problem = "give only the scheme and the host, as in http://sync.example.org/";
            return null;
        }
        return uri.GetLeftPart(UriPartial.Authority) + "/";
    }

    /// <summary>Stores the server and sync name the command line gave, for this run and later ones.</summary>
    public static void ApplySettings(GameOptions options)
    {
        if (options.Server == LocalServer) Prefs.DeleteKey("ServerHost");
        else if (options.Server != null) Prefs.SetString("ServerHost", NormalizeServer(options.Server, out _)!);
        if (options.SyncName == "") Prefs.DeleteKey("PhoneName");
        else if (options.SyncName != null) Prefs.SetString("PhoneName", options.SyncName);
    }

    /// <summary>The server base URL the game will use: the stored setting, else the loopback default.</summary>
    public static string ConfiguredServer()
    {
        string stored = Prefs.GetString("ServerHost", "");
        return stored.Length > 0 ? stored : GameBaseData.DefaultServerHost;
    }

    /// <summary>Promotion icons and texts come from the statistics port of the configured server.</summary>
    public static void UseServiceHosts(string serverBase)
    {
        string files = PhoneInterface.adaptationHost(serverBase, PhoneInterface.StatisticsPort) + "/";
        Constant.TxtServiceHost = files;
        Constant.ImageServiceHost = files;
    }

    /// <summary>
    /// Runs frames until the bridge's progress uploads have been handled or <paramref name="limit"/>
    /// has passed, so the upload a quit starts is not cut off by the process ending. Answers
    /// whether they all finished. With no upload in flight it returns at once (a read still out
    /// is let go: it loses nothing, and a quit is quick); while it waits,
    /// <paramref name="whileWaiting"/> runs after each frame (the window draws it there, with
    /// its notice), else frames are ticked undrawn.
    /// </summary>
    public static bool FinishPendingRequests(Engine engine, TimeSpan limit, Action? whileWaiting = null)
    {
        var bridge = GameData.HasInstance ? GameData.getInstance().GameInterface : null;
        var deadline = DateTime.UtcNow + limit;
        while (bridge != null && !bridge.sceneObject.IsDestroyed && bridge.UploadsInFlight > 0)
        {
            if (DateTime.UtcNow > deadline)
            {
                Log.Warn($"Host: {bridge.UploadsInFlight} progress upload(s) still out at quit; left unfinished (the progress stays on this machine)");
                return false;
            }
            engine.Tick(1f / 60f);
            if (whileWaiting != null) whileWaiting();
            else Thread.Sleep(5);
        }
        return true;
    }

    /// <summary>Creates the desktop host, puts it behind the bridge and its overlay on the backend.</summary>
    public static DesktopHost StartHost(RaylibBackend? backend)
    {
        UseServiceHosts(ConfiguredServer());
        var host = new DesktopHost(
            () => GameData.HasInstance ? GameData.getInstance().ServerHost : ConfiguredServer(),
            () => Prefs.GetString(StoreLinks.PatternSetting, StoreLinks.DefaultPattern),
            () => Constant.more_url);
        HostBridge.Activity = host;
        if (backend != null) backend.Overlay = (w, h) => HostOverlayDrawer.Draw(host.Overlay, host.Now, w, h);
        if (backend != null) backend.OverlayShowing = () => host.Overlay.Window(host.Now) != null || host.Overlay.Toast(host.Now) != null;
        return host;
    }
}
