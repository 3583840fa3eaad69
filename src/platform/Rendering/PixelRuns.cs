using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Kelvane.Platform;

/// <summary>
/// Pixels as runs of equal pixels: a 16-bit count, then for a positive count that many pixels
/// as they are, for a negative one a single pixel that repeats. Painted terrain is mostly rows
/// of one colour, so it shrinks about ten times; packing and unpacking are plain loops that
/// need no buffer besides the result, cheap enough to do for every tile along a ride.
/// </summary>
internal static class PixelRuns
{
    private const int MaxCount = short.MaxValue;

    /// <summary>The pixels (4 bytes each) as runs, in an array of exactly the packed size.</summary>
    public static byte[] Pack(ReadOnlySpan<byte> rgba)
    {
        var pixels = MemoryMarshal.Cast<byte, uint>(rgba);
        var packed = new byte[Walk(pixels, Span<byte>.Empty)];
        Walk(pixels, packed);
        return packed;
    }

    // Writes the runs into output when it is not empty; returns their length in bytes.
    private static int Walk(ReadOnlySpan<uint> pixels, Span<byte> output)
    {
        bool write = !output.IsEmpty;
        int at = 0, i = 0;
        while (i < pixels.Length)
        {
            int run = 1;
            while (i + run < pixels.Length && run < MaxCount && pixels[i + run] == pixels[i]) run++;
            if (run >= 2)
            {
                if (write)
                {
                    BinaryPrimitives.WriteInt16LittleEndian(output[at..], (short)-run);
                    BinaryPrimitives.WriteUInt32LittleEndian(output[(at + 2)..], pixels[i]);
                }
                at += 6;
                i += run;
                continue;
            }
            // Pixels as they are, up to the next pair of equal ones.
            int count = 1;
            while (i + count < pixels.Length && count < MaxCount
                && !(i + count + 1 < pixels.Length && pixels[i + count] == pixels[i + count + 1])) count++;
            if (write)
            {
                BinaryPrimitives.WriteInt16LittleEndian(output[at..], (short)count);
                MemoryMarshal.AsBytes(pixels.Slice(i, count)).CopyTo(output[(at + 2)..]);
            }
            at += 2 + 4 * count;
            i += count;
        }
        return at;
    }

    /// <summary>Writes the pixels of <paramref name="packed"/> into <paramref name="rgba"/>; false when the two do not match.</summary>
    public static bool Unpack(ReadOnlySpan<byte> packed, Span<byte> rgba)
    {
        var pixels = MemoryMarshal.Cast<byte, uint>(rgba);
        int at = 0, o = 0;
        while (at + 2 <= packed.Length)
        {
            int count = BinaryPrimitives.ReadInt16LittleEndian(packed[at..]);
            at += 2;
            if (count < 0)
            {
                if (at + 4 > packed.Length || o - count > pixels.Length) return false;
                pixels.Slice(o, -count).Fill(BinaryPrimitives.ReadUInt32LittleEndian(packed[at..]));
                at += 4;
                o -= count;
            }
            else
            {
                if (count == 0 || at + 4 * count > packed.Length || o + count > pixels.Length) return false;
                packed.Slice(at, 4 * count).CopyTo(MemoryMarshal.AsBytes(pixels.Slice(o, count)));
                at += 4 * count;
                o += count;
            }
        }
        return at == packed.Length && o == pixels.Length;
    }
}
