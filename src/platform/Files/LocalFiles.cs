using System.Runtime.InteropServices;

namespace Kelvane.Platform;

/// <summary>
/// Careful reads of files that come from outside the program (level files, replays, the
/// data folder's files behind "file://" URLs): only regular files are opened, so a named
/// pipe cannot block the read for ever and a device such as /dev/zero cannot feed it without
/// end, and no more than a given number of bytes is read, whatever the file claims its size
/// is. Failures are <see cref="IOException"/>s whose message says what is wrong in a few
/// words ("not a regular file", "larger than 1048576 bytes"), for callers to put after the
/// file's name.
/// </summary>
public static class LocalFiles
{
    /// <summary>What kind of thing a path names, without opening it (links followed).</summary>
    public enum Kind
    {
        Missing,
        Regular,
        Directory,
        /// <summary>A pipe, socket or device: opening or reading it may block or never end.</summary>
        Special,
    }

    /// <summary>The kind of <paramref name="path"/>, following symbolic links.</summary>
    public static Kind KindOf(string path)
    {
        if (Directory.Exists(path)) return Kind.Directory;
        if (!File.Exists(path)) return Kind.Missing;
        if (OperatingSystem.IsLinux() && StatxMode(path) is int mode)
            return (mode & S_IFMT) == S_IFREG ? Kind.Regular : Kind.Special;
        return Kind.Regular;
    }

    /// <summary>
    /// True when <paramref name="path"/> (links followed) is a character device or a named
    /// pipe: a stream to write into as it is, such as /dev/null, a terminal or a pipe a user
    /// reads from. Never true where the kind cannot be told (then the path is taken as a file).
    /// </summary>
    public static bool IsStreamTarget(string path)
    {
        if (!OperatingSystem.IsLinux() || StatxMode(path) is not int mode) return false;
        return (mode & S_IFMT) is S_IFCHR or S_IFIFO;
    }

    /// <summary>
    /// The bytes of the regular file <paramref name="path"/>, at most <paramref name="maxBytes"/>
    /// of them; an <see cref="IOException"/> when the file is missing, is a folder, a pipe or a
    /// device, is larger, or cannot be read.
    /// </summary>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        switch (KindOf(path))
        {
            case Kind.Missing: throw new IOException("file not found");
            case Kind.Directory: throw new IOException("is a folder, not a file");
            case Kind.Special: throw new IOException("not a regular file (a pipe or a device)");
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            if (stream.CanSeek && stream.Length > maxBytes) throw new IOException($"larger than {maxBytes} bytes");
            // The size on disk may change between the check and the read; count what arrives.
            var buffer = new byte[Math.Min(maxBytes + 1L, stream.CanSeek ? stream.Length + 1 : maxBytes + 1L)];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (total > maxBytes) throw new IOException($"larger than {maxBytes} bytes");
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, Math.Max(4096L, buffer.Length * 2L)));
                }
                int n = stream.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
                if (total > maxBytes) throw new IOException($"larger than {maxBytes} bytes");
            }
            if (total != buffer.Length) Array.Resize(ref buffer, total);
            return buffer;
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"cannot be read: {e.Message}", e);
        }
    }

    /// <summary>The file as UTF-8 text (a byte order mark dropped), read as <see cref="ReadAllBytes"/> does.</summary>
    public static string ReadAllText(string path, int maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        var span = bytes.AsSpan();
        if (span.StartsWith(Utf8Bom)) span = span[Utf8Bom.Length..];
        return System.Text.Encoding.UTF8.GetString(span);
    }

    /// <summary>
    /// <paramref name="fullPath"/> with every symbolic link along it replaced by what it points
    /// to (like realpath, but parts that do not exist yet are kept as they are); null when a
    /// chain of links loops or runs too long.
    /// </summary>
    public static string? ResolveLinks(string fullPath)
    {
        string path = Path.GetFullPath(fullPath);
        if (OperatingSystem.IsWindows()) return path;
        int hops = 0;
        // Walk from the root, one part at a time, so a link anywhere on the way is seen.
        string root = Path.GetPathRoot(path) ?? "/";
        var rest = new Queue<string>(path[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries));
        string current = root;
        while (rest.Count > 0)
        {
            string part = rest.Dequeue();
            string next = Path.Combine(current, part);
            FileSystemInfo info = new FileInfo(next);
            string? target = null;
            try
            {
                target = info.LinkTarget;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
            if (target == null)
            {
                current = next;
                continue;
            }
            if (++hops > MaxLinkHops) return null;
            string resolved = Path.GetFullPath(target, current);
            // Walk the link's target again from its root: it may hold links of its own.
            var again = new Queue<string>(resolved[(Path.GetPathRoot(resolved) ?? "/").Length..]
                .Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries));
            foreach (var r in rest) again.Enqueue(r);
            rest = again;
            current = Path.GetPathRoot(resolved) ?? "/";
        }
        return current;
    }

    private const int MaxLinkHops = 40;
    private const int S_IFMT = 0xF000;
    private const int S_IFREG = 0x8000;
    private const int S_IFCHR = 0x2000;
    private const int S_IFIFO = 0x1000;

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    // statx has one layout on every Linux architecture, unlike struct stat; stx_mode is the
    // 16-bit field at byte 28 of its 256-byte buffer.
    private static unsafe int? StatxMode(string path)
    {
        try
        {
            byte* buffer = stackalloc byte[256];
            if (statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return null;
            return *(ushort*)(buffer + 28);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private const int AtFdCwd = -100;
    private const uint StatxType = 1;

    [DllImport("libc", SetLastError = true)]
    private static extern unsafe int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);
}
