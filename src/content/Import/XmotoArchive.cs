using System.Security.Cryptography;
using System.Text;
using Kelvane.Game.Formats;


namespace Kelvane.Content.Import;

/// <summary>One file of an X-Moto data archive.</summary>
public sealed record XmotoArchiveEntry(string Name, byte[] Data);

/// <summary>
/// Reads the level files out of X-Moto's data archive (<c>xmoto.bin</c>). The archive is a
/// plain run of named files: the magic <c>XBI3</c>, a length-prefixed checksum of the whole
/// set, then for each file a length-prefixed name, a length-prefixed MD5 of its bytes in hex,
/// its size as a 32-bit little-endian number, and its bytes. Every count and size is checked
/// against what is left of the file before anything is read, and each level's bytes against
/// its MD5, so a cut or damaged archive is one clear error naming the entry and its offset.
/// </summary>
public static class XmotoArchive
{
    public static ReadOnlySpan<byte> Magic => "XBI3"u8;

    /// <summary>Largest archive read (the 0.6.1 one is 53 MB).</summary>
    public const long MaxArchiveBytes = 1L << 30;

    /// <summary>Most files an archive may hold (0.6.1 holds 1,071).</summary>
    public const int MaxEntries = 100_000;

    /// <summary>Whether the file starts as an archive does (a folder or a level file does not).</summary>
    public static bool LooksLikeArchive(string path)
    {
        try
        {
            if (Kelvane.Platform.LocalFiles.KindOf(path) != Kelvane.Platform.LocalFiles.Kind.Regular) return false;
            using var s = File.OpenRead(path);
            Span<byte> head = stackalloc byte[4];
            return s.ReadAtLeast(head, 4, throwOnEndOfStream: false) == 4 && head.SequenceEqual(Magic);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// The archive's <c>.lvl</c> files, in archive order; the others are skipped unread. A
    /// level larger than <paramref name="maxLevelBytes"/> is returned empty, for the caller to
    /// refuse by name. Throws <see cref="FileFormatException"/> naming the archive.
    /// </summary>
    public static List<XmotoArchiveEntry> ReadLevels(string path, int maxLevelBytes)
    {
        string shown = Path.GetFileName(path);
        if (Kelvane.Platform.LocalFiles.KindOf(path) != Kelvane.Platform.LocalFiles.Kind.Regular)
            throw new FileFormatException(shown, "not a regular file");
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            return ReadLevels(stream, shown, maxLevelBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FileFormatException(shown, $"cannot read: {e.Message}");
        }
    }

    public static List<XmotoArchiveEntry> ReadLevels(Stream stream, string shown, int maxLevelBytes)
    {
        long length = stream.Length;
        if (length > MaxArchiveBytes) throw new FileFormatException(shown, $"archive is larger than {MaxArchiveBytes} bytes");
        var reader = new Reader(stream, shown, length);
        reader.Expect(Magic, "does not start with XBI3: not an X-Moto data archive");
        reader.ShortString("the archive's checksum");
        var levels = new List<XmotoArchiveEntry>();
        int entries = 0;
        while (reader.Position < length)
        {
            long at = reader.Position;
            if (++entries > MaxEntries) throw reader.Error(at, $"more than {MaxEntries} files");
            string name = reader.ShortString($"file {entries}'s name");
            string where = $"file {entries} ('{Printable(name)}')";
            string md5 = reader.ShortString($"{where}'s checksum");
            uint size = reader.UInt32($"{where}'s size");
            if (size > length - reader.Position)
                throw reader.Error(at, $"{where} claims {size} bytes, but only {length - reader.Position} are left");
            if (!name.EndsWith(".lvl", StringComparison.OrdinalIgnoreCase))
            {
                reader.Skip(size);
                continue;
            }
            if (size > maxLevelBytes)
            {
                reader.Skip(size);
                levels.Add(new XmotoArchiveEntry(name, Array.Empty<byte>()));
                continue;
            }
            var data = reader.Bytes((int)size, where);
            if (!string.Equals(Convert.ToHexStringLower(MD5.HashData(data)), md5, StringComparison.OrdinalIgnoreCase))
                throw reader.Error(at, $"{where} does not match its checksum: the archive is damaged");
            levels.Add(new XmotoArchiveEntry(name, data));
        }
        return levels;
    }

    /// <summary>A name from the archive as a message may show it: no control characters.</summary>
    private static string Printable(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (char c in s) sb.Append(char.IsControl(c) ? '?' : c);
        return sb.ToString();
    }

    private sealed class Reader(Stream stream, string shown, long length)
    {
        public long Position => stream.Position;

        public FileFormatException Error(long offset, string problem) => new(shown, $"at byte {offset}: {problem}");

        public void Expect(ReadOnlySpan<byte> bytes, string problem)
        {
            Span<byte> got = stackalloc byte[bytes.Length];
            if (stream.ReadAtLeast(got, got.Length, throwOnEndOfStream: false) != got.Length || !got.SequenceEqual(bytes))
                throw Error(0, problem);
        }

        public string ShortString(string what)
        {
            long at = Position;
            int n = stream.ReadByte();
            if (n < 0) throw Error(at, $"the archive ends before {what}");
            var bytes = Bytes(n, what);
            try
            {
                return new UTF8Encoding(false, true).GetString(bytes);
            }
            catch (DecoderFallbackException)
            {
                throw Error(at, $"{what} is not UTF-8 text");
            }
        }

        public uint UInt32(string what)
        {
            Span<byte> b = stackalloc byte[4];
            long at = Position;
            if (stream.ReadAtLeast(b, 4, throwOnEndOfStream: false) != 4) throw Error(at, $"the archive ends inside {what}");
            return System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(b);
        }

        public byte[] Bytes(int count, string what)
        {
            long at = Position;
            if (count > length - at) throw Error(at, $"the archive ends inside {what}");
            var data = new byte[count];
            if (stream.ReadAtLeast(data, count, throwOnEndOfStream: false) != count) throw Error(at, $"the archive ends inside {what}");
            return data;
        }

        public void Skip(uint count) => stream.Seek(count, SeekOrigin.Current);
    }
}
