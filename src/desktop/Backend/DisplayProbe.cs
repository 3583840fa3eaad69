using System.Runtime.InteropServices;

namespace Kelvane.Desktop;

/// <summary>
/// Whether a window can be opened at all. The window library does not stop when it finds no
/// display: it goes on into the GL setup and the process dies on a null context, with no word
/// said. Asking the X server first turns that into one line.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Why no window can open here, or null when a display answers (or this is not an X11 desktop).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no display to open the window on: DISPLAY is not set (start the game in a desktop session, or ride without a window with --headless)";
        // Without the client library the window library cannot load either; let it say so.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)) return null;
        // A busy server can turn a connection away for a moment (a full queue of new clients),
        // so only a display that stays silent for a few seconds is reported.
        for (int attempt = 0; attempt < 15; attempt++)
        {
            if (attempt > 0) Thread.Sleep(200);
            nint connection = ((delegate* unmanaged[Cdecl]<byte*, nint>)open)(null);
            if (connection == 0) continue;
            _ = ((delegate* unmanaged[Cdecl]<nint, int>)close)(connection);
            return null;
        }
        return $"cannot open display {display}: no X server answers there";
    }
}
