using System.ComponentModel;
using System.Diagnostics;
using Kelvane.Platform;

namespace Kelvane.Desktop.Host;

/// <summary>
/// Opens a checked http(s) URL in the system browser: the platform's opener program with
/// the URL as its one argument, never through a shell.
/// </summary>
public static class BrowserLauncher
{
    public static bool Open(Uri url)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardOutput = false };
        start.ArgumentList.Add(url.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warn($"Host: cannot open {url.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}
