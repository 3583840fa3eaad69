using System.Globalization;
using System.Runtime.InteropServices;

namespace Kelvane.Desktop;

/// <summary>
/// Lets go of the pages of the program's files and libraries that it read once and has not
/// needed since. Start-up runs through much of the program, the GL driver and its compiler
/// (library constructors, the window's set-up, the first shaders), and the kernel maps every
/// page touched, with its neighbours, into the process for good; a game at rest uses a small
/// part of them. Only read-only private mappings of loaded libraries and of the program
/// itself whose pages are all the file's own are let go (MADV_DONTNEED): none the loader or
/// the program wrote into, such as relocated tables, which exist nowhere else. A page needed
/// again comes back from the page cache on its first touch, the same bytes, in about a
/// microsecond; the pages stay in the system's cache, so this costs no reading. Linux only;
/// elsewhere, or where /proc is not at hand, nothing happens. TRIALRIDGE_KEEP_FILE_PAGES=1
/// leaves them all, for comparing.
/// </summary>
internal static partial class FilePages
{
    private const int MADV_DONTNEED = 4;

    [LibraryImport("libc", SetLastError = true)]
    private static partial int madvise(nint addr, nuint length, int advice);

    private static bool _unavailable = !OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("TRIALRIDGE_KEEP_FILE_PAGES") == "1";

    private static int _running;

    /// <summary>
    /// <see cref="Release"/> on a pool thread, so the frame that asks does not wait the ten to
    /// twenty milliseconds of reading the list; a call while one runs is dropped.
    /// </summary>
    public static void ReleaseInBackground(Func<string, bool>? only = null)
    {
        if (_unavailable || Interlocked.Exchange(ref _running, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try
            {
                Release(only);
            }
            finally
            {
                Volatile.Write(ref _running, 0);
            }
        }, null);
    }

    /// <summary>
    /// Hands back the resident pages of every mapping <see cref="CanLetGo"/> allows, of the files
    /// <paramref name="only"/> names (all when null); the kilobytes they held. Safe on any thread
    /// while no other thread unloads a library: a range unloaded after the list was read and
    /// mapped again would lose what was put there.
    /// </summary>
    public static long Release(Func<string, bool>? only = null)
    {
        if (_unavailable) return 0;
        List<Mapping> mappings;
        try
        {
            mappings = ReadOwnMappings();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _unavailable = true;
            return 0;
        }
        long released = 0;
        try
        {
            var loaded = Loaded(mappings);
            foreach (var m in mappings)
            {
                if (!loaded.Contains(m.Path) || !CanLetGo(m) || m.RssKb is 0 or long.MaxValue) continue;
                if (only != null && !only(m.Path)) continue;
                if (madvise((nint)m.Start, (nuint)(m.End - m.Start), MADV_DONTNEED) == 0) released += m.RssKb;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
        return released;
    }

    /// <summary>One mapping of /proc/PID/smaps: its range, permissions, file and page counts in kB.</summary>
    internal readonly record struct Mapping(ulong Start, ulong End, string Perms, string Path, long RssKb, long AnonymousKb, long PrivateDirtyKb, long SharedDirtyKb);

    /// <summary>
    /// The files of <paramref name="mappings"/> that are loaded in full: those with a writable
    /// private mapping, their data, which the loader maps last. While another thread loads a
    /// library, its range is first one read-only mapping of the file, the other parts mapped
    /// over it after; such a file is left for the next time.
    /// </summary>
    internal static HashSet<string> Loaded(List<Mapping> mappings)
    {
        var loaded = new HashSet<string>(StringComparer.Ordinal);
        foreach (var m in mappings)
            if (m.Perms.Length == 4 && m.Perms[1] == 'w' && m.Perms[3] == 'p' && m.Path.StartsWith('/')) loaded.Add(m.Path);
        return loaded;
    }

    /// <summary>
    /// A mapping whose resident pages can be dropped and read back from its file unchanged:
    /// a private, readable, not writable mapping of a file that holds no page of its own (a
    /// page the loader relocated, say, which exists nowhere else and would come back as the
    /// file's bytes).
    /// </summary>
    internal static bool CanLetGo(in Mapping m) =>
        m.Perms.Length == 4 && m.Perms[0] == 'r' && m.Perms[1] == '-' && m.Perms[3] == 'p'
        && m.Path.StartsWith('/') && !m.Path.EndsWith(" (deleted)", StringComparison.Ordinal)
        && m.AnonymousKb == 0 && m.PrivateDirtyKb == 0 && m.SharedDirtyKb == 0;

    // The list is some hundreds of kilobytes of text, read into native memory given back at once:
    // a managed buffer would stay in the game's heap (or a pool) long after.
    private static unsafe List<Mapping> ReadOwnMappings()
    {
        nuint capacity = 1 << 20;
        byte* bytes = (byte*)NativeMemory.Alloc(capacity);
        char* chars = null;
        try
        {
            int length = 0;
            using (var file = new FileStream("/proc/self/smaps", FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None))
            {
                int n;
                while ((n = file.Read(new Span<byte>(bytes + length, (int)capacity - length))) > 0)
                {
                    length += n;
                    if ((nuint)length < capacity) continue;
                    capacity *= 2;
                    bytes = (byte*)NativeMemory.Realloc(bytes, capacity);
                }
            }
            var utf8 = new ReadOnlySpan<byte>(bytes, length);
            int count = System.Text.Encoding.UTF8.GetCharCount(utf8);
            chars = (char*)NativeMemory.Alloc((nuint)Math.Max(1, count), sizeof(char));
            var text = new Span<char>(chars, count);
            System.Text.Encoding.UTF8.GetChars(utf8, text);
            return Read(text);
        }
        finally
        {
            NativeMemory.Free(bytes);
            NativeMemory.Free(chars);
        }
    }

    /// <summary>The mappings of an smaps text; fields it does not know are skipped.</summary>
    internal static List<Mapping> Read(ReadOnlySpan<char> smaps)
    {
        var result = new List<Mapping>();
        ulong start = 0, end = 0;
        string perms = "", path = "";
        long rss = 0, anon = 0, privateDirty = 0, sharedDirty = 0;
        bool open = false;
        // Line by line over the text as it lies: a few thousand lines, none of them kept.
        foreach (var raw in smaps.EnumerateLines())
        {
            var line = raw.TrimEnd('\r');
            if (line.IsEmpty) continue;
            int colon = line.IndexOf(':');
            int dash = line.IndexOf('-');
            // A mapping's header starts with its range ("7f..-7f.. r-xp ..."); a field line with a name and a colon.
            if (dash > 0 && (colon < 0 || dash < colon) && IsHex(line[..dash]))
            {
                if (open) result.Add(new Mapping(start, end, perms, path, rss, anon, privateDirty, sharedDirty));
                var rest = line;
                var range = NextWord(ref rest);
                var permsWord = NextWord(ref rest);
                NextWord(ref rest); // offset
                NextWord(ref rest); // device
                var inode = NextWord(ref rest);
                int cut = range.IndexOf('-');
                open = !inode.IsEmpty
                    && ulong.TryParse(range[..cut], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out start)
                    && ulong.TryParse(range[(cut + 1)..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out end);
                perms = permsWord.ToString();
                var file = rest.Trim();
                path = file.IsEmpty ? "" : file.ToString();
                rss = anon = privateDirty = sharedDirty = 0;
                continue;
            }
            if (!open || colon < 0) continue;
            var name = line[..colon];
            var value = line[(colon + 1)..];
            if (name.SequenceEqual("Rss")) rss = Kb(value);
            else if (name.SequenceEqual("Anonymous")) anon = Kb(value);
            else if (name.SequenceEqual("Private_Dirty")) privateDirty = Kb(value);
            else if (name.SequenceEqual("Shared_Dirty")) sharedDirty = Kb(value);
        }
        if (open) result.Add(new Mapping(start, end, perms, path, rss, anon, privateDirty, sharedDirty));
        return result;
    }

    // The next word of a line, spaces before it skipped; the line is left after it.
    private static ReadOnlySpan<char> NextWord(ref ReadOnlySpan<char> line)
    {
        line = line.TrimStart(' ');
        int space = line.IndexOf(' ');
        var word = space < 0 ? line : line[..space];
        line = space < 0 ? ReadOnlySpan<char>.Empty : line[space..];
        return word;
    }

    // A field's value in kB; one that does not read as a number counts as a page of its own, so the mapping is kept.
    private static long Kb(ReadOnlySpan<char> value)
    {
        var v = value.Trim();
        if (v.EndsWith(" kB")) v = v[..^3];
        return long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out long kb) ? kb : long.MaxValue;
    }

    private static bool IsHex(ReadOnlySpan<char> s)
    {
        foreach (char c in s)
            if (!char.IsAsciiHexDigit(c)) return false;
        return s.Length > 0;
    }
}
