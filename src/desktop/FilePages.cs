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

    // The list is some hundreds of kilobytes of text. It is read a piece at a time into small
    // native buffers given back at once: the whole text (and its characters, twice the bytes)
    // held at once came to some 2 MB while the first screens were painted, and a managed
    // buffer would stay in the game's heap (or a pool) long after.
    private const int PieceBytes = 16 * 1024;

    private static List<Mapping> ReadOwnMappings()
    {
        using var file = new FileStream("/proc/self/smaps", FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
        return Read(file, PieceBytes);
    }

    /// <summary>The mappings of an smaps text read from <paramref name="text"/> <paramref name="pieceBytes"/> at a time.</summary>
    internal static unsafe List<Mapping> Read(Stream text, int pieceBytes)
    {
        var reader = new SmapsReader();
        byte* bytes = (byte*)NativeMemory.Alloc((nuint)pieceBytes);
        // UTF-8 never gives more characters than bytes.
        char* chars = (char*)NativeMemory.Alloc((nuint)pieceBytes, sizeof(char));
        try
        {
            int held = 0;
            while (true)
            {
                int n = text.Read(new Span<byte>(bytes + held, pieceBytes - held));
                held += n;
                var piece = new ReadOnlySpan<byte>(bytes, held);
                // Whole lines only; the rest waits for the next read. A line longer than the
                // buffer (the kernel writes none: a path is at most a page) is cut where it fills.
                int whole = n == 0 ? held : piece.LastIndexOf((byte)'\n') + 1;
                if (whole == 0 && held == pieceBytes) whole = held;
                if (whole > 0)
                {
                    int count = System.Text.Encoding.UTF8.GetChars(piece[..whole], new Span<char>(chars, pieceBytes));
                    foreach (var line in new ReadOnlySpan<char>(chars, count).EnumerateLines()) reader.Line(line);
                    piece[whole..].CopyTo(new Span<byte>(bytes, pieceBytes));
                    held -= whole;
                }
                if (n == 0) break;
            }
            return reader.Finish();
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
        var reader = new SmapsReader();
        // Line by line over the text as it lies: a few thousand lines, none of them kept.
        foreach (var line in smaps.EnumerateLines()) reader.Line(line);
        return reader.Finish();
    }

    // Turns the lines of an smaps text, given one at a time, into its mappings.
    private sealed class SmapsReader
    {
        private readonly List<Mapping> _result = new();
        private ulong _start, _end;
        private string _perms = "", _path = "";
        private long _rss, _anon, _privateDirty, _sharedDirty;
        private bool _open;

        public void Line(ReadOnlySpan<char> raw)
        {
            var line = raw.TrimEnd('\r');
            if (line.IsEmpty) return;
            int colon = line.IndexOf(':');
            int dash = line.IndexOf('-');
            // A mapping's header starts with its range ("7f..-7f.. r-xp ..."); a field line with a name and a colon.
            if (dash > 0 && (colon < 0 || dash < colon) && IsHex(line[..dash]))
            {
                Close();
                var rest = line;
                var range = NextWord(ref rest);
                var permsWord = NextWord(ref rest);
                NextWord(ref rest); // offset
                NextWord(ref rest); // device
                var inode = NextWord(ref rest);
                int cut = range.IndexOf('-');
                _open = !inode.IsEmpty
                    && ulong.TryParse(range[..cut], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _start)
                    && ulong.TryParse(range[(cut + 1)..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _end);
                _perms = permsWord.ToString();
                var file = rest.Trim();
                _path = file.IsEmpty ? "" : file.ToString();
                _rss = _anon = _privateDirty = _sharedDirty = 0;
                return;
            }
            if (!_open || colon < 0) return;
            var name = line[..colon];
            var value = line[(colon + 1)..];
            if (name.SequenceEqual("Rss")) _rss = Kb(value);
            else if (name.SequenceEqual("Anonymous")) _anon = Kb(value);
            else if (name.SequenceEqual("Private_Dirty")) _privateDirty = Kb(value);
            else if (name.SequenceEqual("Shared_Dirty")) _sharedDirty = Kb(value);
        }

        public List<Mapping> Finish()
        {
            Close();
            return _result;
        }

        private void Close()
        {
            if (_open) _result.Add(new Mapping(_start, _end, _perms, _path, _rss, _anon, _privateDirty, _sharedDirty));
            _open = false;
        }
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
