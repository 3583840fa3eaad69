/*
 * Turns a mono sound into WAV bytes: a 44-byte header, then little-endian 16-bit samples. Both
 * size fields come before the data, so Write computes them from the sample count and never seeks
 * back. WriteTo runs Write into memory first, then hands the finished bytes over in one call.
 */
using System.Buffers.Binary;

namespace Kelvane.Content.Sound;

/// <summary>Writes sounds as 16-bit PCM WAV files, the format every player and sound editor opens.</summary>
public static class WavFile
{
    public static void Write(Stream stream, SoundData sound)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(sound);
        int dataBytes = sound.Samples.Length * 2;
        var header = new byte[44];
        var h = header.AsSpan();
        "RIFF"u8.CopyTo(h);
        // Leaves out the 8 bytes of the RIFF tag and this field: 100 samples give 36 + 200 = 236.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], sound.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], sound.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
        stream.Write(header);

        var block = new byte[8192];
        int at = 0;
        foreach (float v in sound.Samples)
        {
            // Clamp would let NaN through, so non-finite samples become silence.
            float c = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
            // At 32767, full scale maps to ±32767; 32768 would not fit a short at +1.
            BinaryPrimitives.WriteInt16LittleEndian(block.AsSpan(at), (short)MathF.Round(c * 32767f));
            at += 2;
            // The block length is even, so two-byte steps land exactly on its end.
            if (at == block.Length)
            {
                stream.Write(block);
                at = 0;
            }
        }
        stream.Write(block, 0, at);
    }

    /// <summary>
    /// Writes <paramref name="sound"/> to <c>DIR/name.wav</c>, complete or not at all
    /// (<see cref="Kelvane.Platform.AtomicFile"/>), and returns the path; an
    /// <see cref="IOException"/> when that fails.
    /// </summary>
    public static string WriteTo(string directory, SoundData sound)
    {
        string path = Path.Combine(directory, sound.Name + ".wav");
        using var buffer = new MemoryStream();
        Write(buffer, sound);
        // GetBuffer exposes the whole backing array, so the slice cuts off unused capacity.
        Kelvane.Platform.AtomicFile.Write(path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
        return path;
    }
}
