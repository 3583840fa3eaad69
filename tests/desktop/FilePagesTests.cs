/*
 * Checks how Linux's smaps text is read and which mappings may give their pages back to the
 * kernel. Two tests work on a fixed text: one compares reading it as a string and as a stream, the
 * other passes the mappings through Loaded and CanLetGo. The third maps a temporary file through
 * libc, calls FilePages.Release on the test process itself, and checks the outcome in memory and
 * in /proc/self/smaps.
 */
using System.Runtime.InteropServices;

namespace Kelvane.Desktop.Tests;

public sealed class FilePagesTests
{
    /// <summary>
    /// Nine mappings, each a case for the choice to decide. Tests pick some by index, so new ones
    /// belong at the end. The eighth has no Anonymous line and the ninth an unreadable one.
    /// </summary>
    private const string Smaps = """
        55d0a000-55d0b000 r--p 00000000 fe:00 42 /opt/game/TrialRidge
        Rss:                 128 kB
        Anonymous:             0 kB
        Private_Dirty:         0 kB
        Shared_Dirty:          0 kB
        55d0b000-55d0c000 r-xp 00020000 fe:00 42 /opt/game/TrialRidge
        Rss:                5576 kB
        Anonymous:             0 kB
        Private_Dirty:         0 kB
        Shared_Dirty:          0 kB
        55d0c000-55d0d000 r--p 006a8000 fe:00 42 /opt/game/TrialRidge
        Rss:                   8 kB
        Anonymous:             8 kB
        Private_Dirty:         8 kB
        Shared_Dirty:          0 kB
        55d0d000-55d0e000 rw-p 00cbd000 fe:00 42 /opt/game/TrialRidge
        Rss:                 164 kB
        Anonymous:           164 kB
        Private_Dirty:       164 kB
        Shared_Dirty:          0 kB
        7f00000000-7f00100000 r--p 00000000 fe:00 77 /usr/lib/half loaded.so
        Rss:                  64 kB
        Anonymous:             0 kB
        Private_Dirty:         0 kB
        Shared_Dirty:          0 kB
        7f00200000-7f00300000 r--s 00000000 00:01 5 /SYSV00000000
        Rss:                1952 kB
        Anonymous:             0 kB
        Private_Dirty:         0 kB
        Shared_Dirty:          0 kB
        7f00300000-7f00400000 rw-p 00000000 00:00 0
        Rss:                4096 kB
        Anonymous:          4096 kB
        Private_Dirty:      4096 kB
        Shared_Dirty:          0 kB
        7f00400000-7f00500000 ---p 00000000 fe:00 42 /opt/game/TrialRidge
        Rss:                   0 kB
        7f00500000-7f00600000 r--p 00000000 fe:00 42 /opt/game/TrialRidge
        Rss:                  12 kB
        Anonymous:         bogus kB
        """;

    [Theory]
    [InlineData(100)] // lines split across every piece
    [InlineData(1 << 14)] // the whole text in one piece
    public void Reading_the_text_a_piece_at_a_time_gives_the_same_mappings(int pieceBytes)
    {
        // A path that is not ASCII, so a character of several bytes comes near a piece's end.
        string text = Smaps.Replace("/usr/lib/half loaded.so", "/usr/lib/hälfte geladen.so").Replace("\n", "\r\n");
        using var stream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(text));
        Assert.Equal(FilePages.Read(text), FilePages.Read(stream, pieceBytes));
        // Equal results alone would also pass if both readings garbled the path in the same way.
        Assert.Contains(FilePages.Read(text), m => m.Path == "/usr/lib/hälfte geladen.so");
    }

    [Fact]
    public void Only_the_read_only_private_mappings_of_a_loaded_file_that_hold_none_of_their_own_pages_are_let_go()
    {
        var mappings = FilePages.Read(Smaps.Replace("\n", "\r\n"));
        // The gap and the mapping with the bogus count are listed too; they are refused only
        // later, by the choice.
        Assert.Equal(9, mappings.Count);
        Assert.Equal((0x55d0b000UL, 0x55d0c000UL, "r-xp", "/opt/game/TrialRidge", 5576L), (mappings[1].Start, mappings[1].End, mappings[1].Perms, mappings[1].Path, mappings[1].RssKb));
        Assert.Equal("/usr/lib/half loaded.so", mappings[4].Path);

        var loaded = FilePages.Loaded(mappings);
        // Both conditions matter. The half loaded library's mapping is read-only and has no pages
        // of its own, like the first, so only its path keeps it out. The one at 55d0c000 shares
        // the path of the chosen two, so CanLetGo must refuse it for its 8 kB of own pages.
        var chosen = mappings.Where(m => loaded.Contains(m.Path) && FilePages.CanLetGo(m)).Select(m => m.Start).ToList();
        // The program's read-only data and code; not its relocated table (pages of its own), its
        // data, a library still being loaded (no data mapped yet), shared memory, anonymous
        // memory, a gap, nor a mapping whose page counts do not read.
        Assert.Equal([0x55d0a000UL, 0x55d0b000UL], chosen);
    }

    /// <summary>
    /// Returns -1 on failure, not 0, which is why callers test for a result above zero.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern nint mmap(nint addr, nuint length, int prot, int flags, int fd, nint offset);

    [DllImport("libc", SetLastError = true)]
    private static extern int mprotect(nint addr, nuint length, int prot);

    [DllImport("libc", SetLastError = true)]
    private static extern int munmap(nint addr, nuint length);

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc")]
    private static extern int close(int fd);

    /// <summary>
    /// Linux's values. With MapPrivate a write goes to the process's own copy of the page and never
    /// reaches the file.
    /// </summary>
    private const int ProtRead = 1, ProtWrite = 2, MapPrivate = 2;

    [SkippableFact]
    public void Pages_let_go_come_back_as_the_file_holds_them_and_a_page_written_into_is_kept()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "skipped: file pages are let go on Linux only");
        const int Len = 64 * 1024;
        string path = Path.Combine(Path.GetTempPath(), $"trialridge-filepages-{Environment.ProcessId}-{Guid.NewGuid():N}.bin");
        var bytes = new byte[Len];
        // The cast keeps the low eight bits: byte 100 is 703 mod 256 = 191, which differs from the
        // 0xAB written over it later.
        for (int i = 0; i < Len; i++) bytes[i] = (byte)(i * 7 + 3);
        File.WriteAllBytes(path, bytes);
        // Flags 0 opens for reading only, which is enough even for the writable mappings because
        // they are private.
        int fd = open(path, 0);
        Assert.True(fd >= 0);
        nint code = 0, data = 0, relocated = 0;
        try
        {
            // As the loader maps a library: read-only parts, its data, and a table written
            // into before it was made read-only.
            code = mmap(0, Len, ProtRead, MapPrivate, fd, 0);
            // Left untouched: it plays the library's data, without which the file would look half
            // loaded.
            data = mmap(0, Len, ProtRead | ProtWrite, MapPrivate, fd, 0);
            relocated = mmap(0, Len, ProtRead | ProtWrite, MapPrivate, fd, 0);
            Assert.True(code > 0 && data > 0 && relocated > 0, "mmap failed");
            // This gives the mapping its own copy of the first page, held in memory only. It has
            // to come before mprotect, since a write to a read-only page would crash the test
            // process.
            Marshal.WriteByte(relocated, 100, 0xAB);
            Assert.Equal(0, mprotect(relocated, Len, ProtRead));
            long sum = 0;
            // One read in each 4 KiB brings the pages into memory; otherwise the zero expected
            // after Release would prove nothing.
            for (int i = 0; i < Len; i += 4096) sum += Marshal.ReadByte(code, i);
            Assert.True(Resident(code) > 0);

            Assert.True(FilePages.Release() > 0);

            // Must come before the copy below, which reads the pages in again.
            Assert.Equal(0, Resident(code));
            var back = new byte[Len];
            Marshal.Copy(code, back, 0, Len);
            Assert.Equal(bytes, back);
            // Had the written page been dropped, the file's 191 would be back here. Byte 101, on
            // the same page, still has the file's value.
            Assert.Equal(0xAB, Marshal.ReadByte(relocated, 100));
            Assert.Equal(bytes[101], Marshal.ReadByte(relocated, 101));
        }
        finally
        {
            foreach (var m in new[] { code, data, relocated })
                if (m > 0) munmap(m, Len);
            close(fd);
            File.Delete(path);
        }
    }

    // The resident kilobytes of the mapping that starts at address.
    private static long Resident(nint address)
    {
        var start = (ulong)address;
        var m = FilePages.Read(File.ReadAllText("/proc/self/smaps")).Single(x => x.Start == start);
        return m.RssKb;
    }
}
