using System.Runtime.InteropServices;

namespace Kelvane.Desktop;

/// <summary>
/// The C library's environment. .NET keeps its own copy on Unix, so a variable meant for a
/// native library read with getenv (the GL driver's) has to be set here.
/// </summary>
internal static partial class NativeEnvironment
{
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    public static void Set(string name, string value)
    {
        if (setenv(name, value, 0) != 0) Kelvane.Platform.Log.Warn($"Could not set {name} for the native libraries");
        Environment.SetEnvironmentVariable(name, value);
    }
}
