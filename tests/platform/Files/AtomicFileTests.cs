/*
 * Checks how AtomicFile replaces files through a temporary one, what it reports when it fails, and
 * how DataFolder sweeps up temporary files left by dead processes. The tests work on real files in
 * a TempDataFolder and then list that folder, so a stray temporary file shows up as an extra
 * entry. Disk failure is simulated by FullDisk, put in through the static hook
 * AtomicFile.OpenTempForTests, which has to be set back to null afterwards. The device, pipe and
 * socket test calls Linux tools through Run and skips itself where they cannot do their work.
 */
namespace Kelvane.Platform.Tests.Files;

public class AtomicFileTests
{
    /// <summary>A stream that takes a few bytes and then fails as a full disk does.</summary>
    private sealed class FullDisk(Stream inner) : Stream
    {
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // Up to three bytes do reach the inner stream before the failure. With the 1000 bytes
            // written below, the temporary file therefore exists and is partly filled when the
            // exception comes, so there is something to clean up.
            inner.Write(buffer[..Math.Min(buffer.Length, 3)]);
            throw new IOException("No space left on device");
        }

        public override void Flush() => inner.Flush();
        protected override void Dispose(bool disposing)
        {
            // Closes the real file handle as well; on Windows the temporary file could not be
            // deleted while it stayed open.
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    [Fact]
    public void A_write_replaces_the_file_and_leaves_no_temporary_file()
    {
        using var folder = new TempDataFolder();
        string path = folder.File("report.json");
        File.WriteAllText(path, "old");
        AtomicFile.WriteText(path, "new");
        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(folder.Path));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_full_disk_is_a_failure_that_keeps_the_old_file_and_leaves_no_empty_one(bool existed)
    {
        using var folder = new TempDataFolder();
        string path = folder.File("shot.png");
        if (existed) File.WriteAllText(path, "old picture");
        // The hook is handed the temporary path and returns the stream to write to. CreateNew
        // throws if that file already exists.
        AtomicFile.OpenTempForTests = temp => new FullDisk(new FileStream(temp, FileMode.CreateNew));
        try
        {
            Assert.False(AtomicFile.TryWrite(path, new byte[1000], out var error));
            Assert.Contains("No space left", error);
        }
        finally
        {
            // The hook is static, so leaving it set after a failed assertion would make later
            // tests write to the full disk too.
            AtomicFile.OpenTempForTests = null;
        }
        // With no earlier file the folder must end up empty: neither a partial target nor a
        // temporary file may stay.
        Assert.Equal(existed ? new[] { path } : Array.Empty<string>(), Directory.GetFiles(folder.Path));
        if (existed) Assert.Equal("old picture", File.ReadAllText(path));
    }

    [Fact]
    public void A_missing_folder_or_a_folder_in_the_way_is_a_failure()
    {
        using var folder = new TempDataFolder();
        Assert.False(AtomicFile.TryWrite(folder.File("none/x.png"), new byte[1], out var missing));
        Assert.Equal($"the folder {folder.File("none")} does not exist", missing);
        Directory.CreateDirectory(folder.File("taken"));
        Assert.False(AtomicFile.TryWrite(folder.File("taken"), new byte[1], out var taken));
        Assert.Contains("folder", taken);
    }

    [SkippableFact]
    public void Devices_and_pipes_are_written_into_and_never_replaced_and_sockets_are_refused()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "skipped: mknod, mkfifo and their file kinds are Linux's here");
        using var folder = new TempDataFolder();
        string device = folder.File("null"), pipe = folder.File("pipe"), socketPath = folder.File("socket");
        // Character device 1, 3 is Linux's null device, which swallows whatever is written to it.
        // A nonzero exit code from mknod is taken as missing rights and skips the test.
        Skip.If(Run("mknod", device, "c", "1", "3") != 0, "skipped: making a device node needs root");
        Assert.Equal(0, Run("mkfifo", pipe));

        AtomicFile.WriteText(device, "into the device");
        // Had the write renamed a temporary file over the device, a regular file would stand here
        // now.
        Assert.True(LocalFiles.IsStreamTarget(device));

        byte[]? read = null;
        // Opening a pipe for writing blocks until somebody opens it for reading, so the reader
        // must be started on another thread before WriteText. It returns once the writer has
        // closed its end.
        var reader = Task.Run(() => read = File.ReadAllBytes(pipe));
        AtomicFile.WriteText(pipe, "report");
        Assert.True(reader.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal("report"u8.ToArray(), read);
        Assert.True(LocalFiles.IsStreamTarget(pipe));

        using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(socketPath));
        Assert.False(AtomicFile.TryWriteText(socketPath, "x", out var refused));
        Assert.Contains("not a regular file", refused);
        Assert.Equal(LocalFiles.Kind.Special, LocalFiles.KindOf(socketPath));
        // Device, pipe and socket make three; a fourth entry would be a leftover temporary file.
        Assert.Equal(3, Directory.GetFileSystemEntries(folder.Path).Length);
    }

    [Fact]
    public void Temporary_files_of_a_killed_run_are_swept_and_those_of_a_running_one_kept()
    {
        using var folder = new TempDataFolder();
        Directory.CreateDirectory(folder.File("runs"));
        // A child that has run to its end supplies a process number that was real but no longer
        // belongs to a running process.
        using var gone = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("dotnet", "--version") { RedirectStandardOutput = true })!;
        gone.WaitForExit();
        int dead = gone.Id, alive = Environment.ProcessId;
        // The swept form is a leading dot, the file name, ".tmp-", a process number, a hyphen and
        // eight hex digits. The second name lies in a subfolder, so the sweep must look below the
        // top level.
        string[] swept = [$".shot.png.tmp-{dead}-0123abcd", $"runs/.level1.replay.tmp-{dead}-89abcdef"];
        // Each name misses one condition: its process still runs, it has no process number, it is
        // an ordinary file, or it lacks the leading dot.
        string[] kept = [$".device-id.tmp-{alive}-0123abcd", ".notes.tmp-later", "shot.png", $"x.tmp-{dead}-0123abcd"];
        foreach (var name in swept.Concat(kept)) File.WriteAllText(folder.File(name), "");
        // Written an hour ago by a process that still runs (or whose number came back): stuck for good.
        string stale = folder.File($".settings.ini.tmp-{alive}-fedcba98");
        File.WriteAllText(stale, "");
        // The time is set after the write, which would otherwise reset it. The kept .device-id
        // file carries the same live process number but is new, so age alone makes the difference.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-2));

        Assert.Equal(3, DataFolder.SweepTemporaryFiles());
        // stale is already a full path; Path.Combine inside folder.File returns a rooted second
        // argument unchanged, so it can be checked along with the relative names.
        Assert.All(swept.Append(stale), name => Assert.False(File.Exists(folder.File(name)), name));
        Assert.All(kept, name => Assert.True(File.Exists(folder.File(name)), name));
    }

    private static int Run(string program, params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo(program) { RedirectStandardError = true };
        // ArgumentList passes each entry as one argument, so a path with spaces needs no quoting.
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = System.Diagnostics.Process.Start(start)!;
        process.WaitForExit();
        return process.ExitCode;
    }
}
