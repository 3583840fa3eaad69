using System.Runtime.InteropServices;

namespace Kelvane.Desktop.Tests;

public sealed class NativeEnvironmentTests
{
    [DllImport("libc.so.6", EntryPoint = "getenv")]
    private static extern IntPtr getenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    private static string? NativeValue(string name) => Marshal.PtrToStringUTF8(getenv(name));

    [SkippableFact]
    public void A_variable_reaches_the_native_libraries_whole_but_not_the_programs_the_game_starts()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "skipped: the native environment is set through Linux's C library");
        string name = $"TRIALRIDGE_TEST_{Environment.ProcessId}_{Guid.NewGuid():N}";
        // Not ASCII, and longer than a name: the bytes and their end must come through exactly.
        NativeEnvironment.Set(name, "2 threads, größer");
        Assert.Equal("2 threads, größer", NativeValue(name));
        // Started programs get .NET's copy of the environment: the user's, as it was.
        Assert.Null(Environment.GetEnvironmentVariable(name));

        // A setting the user made before the program started is theirs.
        NativeEnvironment.Set(name, "8");
        Assert.Equal("2 threads, größer", NativeValue(name));
    }
}
