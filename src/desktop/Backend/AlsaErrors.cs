using System.Runtime.InteropServices;
using Kelvane.Platform;

namespace Kelvane.Desktop;

/// <summary>
/// Keeps ALSA's own error printing off stderr while the audio device is probed: on a machine
/// without a sound card libasound writes a dozen lines before miniaudio gives up, and the
/// program says it once itself.
/// </summary>
internal static unsafe class AlsaErrors
{
    private static bool _installed;

    public static void Silence()
    {
        if (_installed || !OperatingSystem.IsLinux()) return;
        _installed = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set;
        int rc = setHandler(&Ignore);
        if (rc != 0) Log.Debug($"ALSA error handler not set ({rc})");
    }

    // ALSA's handler is variadic; the extra arguments are left unread, which the C calling convention allows.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void Ignore(sbyte* file, int line, sbyte* function, int err, sbyte* fmt) { }
}
