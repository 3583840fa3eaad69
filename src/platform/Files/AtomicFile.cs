using System.Text;

namespace Kelvane.Platform;

/// <summary>
/// Writes a whole file so that readers see either the old file or the complete new one,
/// never an empty or half-written file: the bytes go to a temporary name beside the target
/// (".name.tmp-…"), are flushed to the disk, and only then renamed over the target. A
/// failure (full disk, no permission, a folder in the way) deletes the temporary file,
/// leaves an existing target untouched and is reported to the caller.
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
        if (Directory.Exists(full)) throw new IOException("a folder has that name");
        string dir = Path.GetDirectoryName(full) ?? ".";
        string temp = Path.Combine(dir, "." + Path.GetFileName(full) + ".tmp-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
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
