using System.Runtime.InteropServices;

namespace Kelvane.Desktop;

/// <summary>
/// On a machine without a GPU device (no /dev/dri) Mesa draws with its software renderer,
/// whose driver file links the LLVM compiler: loading and relocating the two takes some
/// 20 ms inside the window's opening, on the main thread. Loading the driver on a thread of
/// its own at the start makes that overlap the program's own start-up; the window library's
/// load then finds it in place (the loader knows a file it has already loaded by its
/// identity, so Mesa's own path to the same file gets the same copy). Where the file is
/// elsewhere or a GPU is present nothing is loaded ahead.
/// </summary>
internal static class DriverPreload
{
    // Mesa's software driver in the usual driver folders (Debian and Ubuntu, Fedora, Arch).
    private static readonly string[] Candidates =
    {
        "/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so",
        "/usr/lib64/dri/swrast_dri.so",
        "/usr/lib/dri/swrast_dri.so",
    };

    /// <summary>Starts loading the software GL driver when it is the one the window will use.</summary>
    public static void Start()
    {
        if (!OperatingSystem.IsLinux() || Directory.Exists("/dev/dri")) return;
        // A driver folder of the user's own is where Mesa looks; a file there would be another copy.
        if (Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH") != null) return;
        var path = Array.Find(Candidates, File.Exists);
        if (path == null) return;
        var thread = new Thread(() =>
        {
            // Loading it runs the constructors of the compiler it links, tens of megabytes of
            // pages read once.
            // Only the driver's own files are let go this early: the sound device's probing may
            // unload other libraries meanwhile, and the driver stays loaded for good.
            if (NativeLibrary.TryLoad(path, out _))
                FilePages.ReleaseInBackground(file => file == path || Path.GetFileName(file).StartsWith("libLLVM", StringComparison.Ordinal));
        })
        { IsBackground = true, Name = "GL driver preload" };
        thread.Start();
    }
}
