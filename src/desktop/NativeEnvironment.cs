using System.Runtime.InteropServices;
using System.Text;

namespace Kelvane.Desktop;

/// <summary>
/// The C library's environment. .NET keeps its own copy on Unix, so a variable meant for a
/// native library read with getenv (the GL driver's) has to be set here. That copy is left as
/// it was: it is what programs started from the game (the browser) get, and the settings made
/// for this program's window are not theirs.
/// </summary>
internal static unsafe class NativeEnvironment
{
    private static delegate* unmanaged<byte*, byte*, int, int> _setenv;
    private static bool _bound;

    /// <summary>
    /// Looks up the C library's setenv. Call it before the GL driver's background load starts:
    /// looking a symbol up while another thread loads a library waits for that whole load (the
    /// loader holds one lock throughout), some 6–8 ms at start-up.
    /// </summary>
    public static void Bind()
    {
        if (_bound) return;
        _bound = true;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        string libc = OperatingSystem.IsLinux() ? "libc.so.6" : "libc.dylib";
        if (NativeLibrary.TryLoad(libc, out var handle) && NativeLibrary.TryGetExport(handle, "setenv", out var setenv))
            _setenv = (delegate* unmanaged<byte*, byte*, int, int>)setenv;
    }

    /// <summary>Sets <paramref name="name"/> for this process's native libraries, unless it is set there already.</summary>
    public static void Set(string name, string value)
    {
        Bind();
        if (_setenv == null || Call(name, value) != 0) Kelvane.Platform.Log.Warn($"Could not set {name} for the native libraries");
    }

    private static int Call(string name, string value)
    {
        fixed (byte* pn = Encoding.UTF8.GetBytes(name + "\0"), pv = Encoding.UTF8.GetBytes(value + "\0")) return _setenv(pn, pv, 0);
    }
}
