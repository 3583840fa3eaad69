/*
 * Checks the guards LocalFiles puts around reading a path: the kind of file, the size cap and the
 * resolving of links. Failures to read are IOExceptions whose messages name the cause, and the
 * tests match on that wording. ResolveLinks answers null instead when a path cannot be resolved.
 */
namespace Kelvane.Platform.Tests.Files;

public class LocalFilesTests
{
    [SkippableFact]
    public void Pipes_and_devices_are_refused_before_they_are_opened()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "skipped: needs Linux's /dev/zero and mkfifo");
        using var folder = new TempDataFolder();
        string fifo = folder.File("pipe");
        // Waiting for mkfifo to finish ensures that the pipe exists before its kind is asked for.
        Assert.Equal(0, System.Diagnostics.Process.Start("mkfifo", fifo).WaitForExitCode());
        // Opening a pipe with no writer blocks for ever; the check must come first.
        foreach (var special in new[] { fifo, "/dev/zero" })
        {
            Assert.Equal(LocalFiles.Kind.Special, LocalFiles.KindOf(special));
            var e = Assert.Throws<IOException>(() => LocalFiles.ReadAllBytes(special, 1024));
            Assert.Contains("not a regular file", e.Message);
        }
    }

    [Fact]
    public void Reads_stop_at_the_cap_and_name_missing_files_and_folders()
    {
        using var folder = new TempDataFolder();
        string file = folder.File("a.txt");
        File.WriteAllBytes(file, new byte[100]);
        // The cap is inclusive: 100 bytes pass with a cap of 100 and fail with 99.
        Assert.Equal(100, LocalFiles.ReadAllBytes(file, 100).Length);
        Assert.Contains("larger than 99 bytes", Assert.Throws<IOException>(() => LocalFiles.ReadAllBytes(file, 99)).Message);
        Assert.Contains("not found", Assert.Throws<IOException>(() => LocalFiles.ReadAllBytes(folder.File("none"), 10)).Message);
        Assert.Contains("folder", Assert.Throws<IOException>(() => LocalFiles.ReadAllBytes(folder.Path, 10)).Message);
        // The first three bytes are the UTF-8 byte-order mark, which must not appear in the text.
        File.WriteAllBytes(file, new byte[] { 0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i' });
        Assert.Equal("hi", LocalFiles.ReadAllText(file, 10));
    }

    [SkippableFact]
    public void Links_are_resolved_wherever_they_sit_on_the_path()
    {
        Skip.If(OperatingSystem.IsWindows(), "skipped: symbolic links need no privilege only off Windows");
        using var folder = new TempDataFolder();
        Directory.CreateDirectory(folder.File("real/sub"));
        File.CreateSymbolicLink(folder.File("hop"), "real");
        File.CreateSymbolicLink(folder.File("real/sub/up"), "../..");
        Assert.Equal(folder.File("real/sub/x"), LocalFiles.ResolveLinks(folder.File("hop/sub/x")));
        // hop leads to real, and real/sub/up goes two levels up from real/sub, back to the test
        // folder; real/new is then added. The final name need not exist.
        Assert.Equal(folder.File("real/new"), LocalFiles.ResolveLinks(folder.File("hop/sub/up/real/new")));
        // A link to itself can never be resolved, so the answer must be null, not an endless loop.
        File.CreateSymbolicLink(folder.File("loop"), "loop");
        Assert.Null(LocalFiles.ResolveLinks(folder.File("loop/x")));
    }
}

internal static class ProcessExtensions
{
    public static int WaitForExitCode(this System.Diagnostics.Process p)
    {
        // ExitCode throws while the process is still running, so the wait has to come first.
        p.WaitForExit();
        return p.ExitCode;
    }
}
