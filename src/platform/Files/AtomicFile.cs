using System.Text;

namespace Kelvane.Platform;

/// <summary>
/// Writes a whole file so that readers see either the old file or the complete new one,
/// never an empty or half-written file: the bytes go to a temporary name beside the target
/// (".name.tmp-…"), are flushed to the disk, and only then renamed over the target. A
/// failure (full disk, no permission, a folder in the way) deletes the temporary file,
/// leaves an existing target untouched and is reported to the caller.
///
/// A target that is a character device or a named pipe (/dev/null, /dev/stdout, a pipe
/// a user reads a report from) is written straight into, as a shell's redirection would: a
/// rename would replace the device node by a plain file. Any other target that exists and is
/// no regular file (a folder, a socket, a block device) is refused.
///
/// Use it for every file the program writes: screenshots, reports, the device id, cached
/// downloads, saved replays. <see cref="Write(string, ReadOnlySpan{byte})"/> throws an
/// <see cref="IOException"/> on failure; <see cref="TryWrite(string, ReadOnlySpan{byte}, out string?)"/>
/// answers false with the reason. Missing folders are not created here.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>; an <see cref="IOException"/> says why it failed.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new IOException($"bad file name: {e.Message}", e);
        }
        switch (LocalFiles.KindOf(full))
        {
            case LocalFiles.Kind.Directory:
                throw new IOException("a folder has that name");
            case LocalFiles.Kind.Special when LocalFiles.IsStreamTarget(full):
                WriteStream(full, bytes);
                return;
            case LocalFiles.Kind.Special:
                throw new IOException("not a regular file (a socket or a block device)");
        }
        string dir = Path.GetDirectoryName(full) ?? ".";
        if (!Directory.Exists(dir)) throw new IOException($"the folder {dir} does not exist");
        string temp = Path.Combine(dir, "." + Path.GetFileName(full) + TempMarker + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (var stream = OpenTemp(temp))
            {
                stream.Write(bytes);
                // On the disk before the rename: a crash must not leave the new name on an empty file.
                if (stream is FileStream file) file.Flush(flushToDisk: true);
                else stream.Flush();
            }
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            TryDelete(temp);
            throw e as IOException ?? new IOException(e.Message, e);
        }
    }

    private static void WriteStream(string path, ReadOnlySpan<byte> bytes)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1);
            stream.Write(bytes);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or NotSupportedException)
        {
            throw new IOException(e.Message, e);
        }
    }

    private const string TempMarker = ".tmp-";

    /// <summary>
    /// Deletes the temporary files a killed process left in <paramref name="folder"/> and its
    /// subfolders down to <paramref name="depth"/> levels (symbolic links are not followed):
    /// those of this class's naming whose process is gone, or that are an hour old, so a write
    /// still under way in another running copy of the program is left alone. Answers how many
    /// went; failures are logged.
    /// </summary>
    public static int SweepLeftovers(string folder, int depth)
    {
        if (!Directory.Exists(folder)) return 0;
        int swept = 0;
        try
        {
            var options = new EnumerationOptions { RecurseSubdirectories = depth > 0, MaxRecursionDepth = depth, AttributesToSkip = FileAttributes.ReparsePoint, IgnoreInaccessible = true };
            foreach (var path in Directory.EnumerateFiles(folder, "." + "*" + TempMarker + "*", options))
            {
                if (!IsLeftover(path)) continue;
                TryDelete(path);
                if (!File.Exists(path)) swept++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"AtomicFile: cannot look for left temporary files in {folder}: {e.Message}");
        }
        if (swept > 0) Log.Info($"AtomicFile: removed {swept} temporary file(s) an interrupted run left in {folder}");
        return swept;
    }

    private static readonly TimeSpan LeftoverAge = TimeSpan.FromHours(1);

    private static bool IsLeftover(string path)
    {
        string name = Path.GetFileName(path);
        int marker = name.LastIndexOf(TempMarker, StringComparison.Ordinal);
        if (marker <= 1) return false;
        var tail = name.AsSpan(marker + TempMarker.Length);
        int dash = tail.IndexOf('-');
        if (dash <= 0 || tail.Length - dash - 1 != 8 || !int.TryParse(tail[..dash], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid)) return false;
        foreach (char c in tail[(dash + 1)..])
            if (!char.IsAsciiHexDigitLower(c)) return false;
        if (DateTime.UtcNow - File.GetLastWriteTimeUtc(path) > LeftoverAge) return true;
        return pid != Environment.ProcessId && !ProcessRuns(pid);
    }

    private static bool ProcessRuns(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Writes the text as UTF-8 without a byte order mark.</summary>
    public static void WriteText(string path, string text) => Write(path, Encoding.UTF8.GetBytes(text));

    /// <summary>Writes <paramref name="bytes"/>; false with the reason in <paramref name="error"/> when it fails.</summary>
    public static bool TryWrite(string path, ReadOnlySpan<byte> bytes, out string? error)
    {
        try
        {
            Write(path, bytes);
            error = null;
            return true;
        }
        catch (IOException e)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Writes the text as UTF-8; false with the reason in <paramref name="error"/> when it fails.</summary>
    public static bool TryWriteText(string path, string text, out string? error) => TryWrite(path, Encoding.UTF8.GetBytes(text), out error);

    // Tests replace the opener on their own thread to simulate a full disk.
    [ThreadStatic] private static Func<string, Stream>? _openTempForTests;

    internal static Func<string, Stream>? OpenTempForTests
    {
        get => _openTempForTests;
        set => _openTempForTests = value;
    }

    private static Stream OpenTemp(string temp) =>
        _openTempForTests?.Invoke(temp) ?? new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    private static void TryDelete(string temp)
    {
        try
        {
            File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"AtomicFile: cannot remove {temp}: {e.Message}");
        }
    }
}
