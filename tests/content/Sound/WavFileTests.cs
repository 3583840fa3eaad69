/*
 * Writes a short sound to memory and checks the WAV bytes field by field: a 44-byte header, then
 * two bytes per sample, all numbers little-endian.
 */
using System.Buffers.Binary;
using Kelvane.Content.Sound;

namespace Kelvane.Content.Tests.Sound;

public class WavFileTests
{
    [Fact]
    public void A_clip_is_written_as_mono_16_bit_pcm_with_its_rate_and_clamped_samples()
    {
        // Eight samples covering zero, rounding, both full scales, overshoots on both sides and
        // NaN.
        var sound = new SoundData("t", [0f, 0.5f, -0.5f, 1f, -1f, 1.7f, -3f, float.NaN], 22050);
        var ms = new MemoryStream();
        WavFile.Write(ms, sound);
        var b = ms.ToArray().AsSpan();

        Assert.Equal(44 + 16, b.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b[..4]));
        // The RIFF size leaves out the 8 bytes of its own tag and size field: 60 - 8 = 52.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b[4..]));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(b[8..16]));
        // In order: format 1 (PCM), one channel, sample rate, bytes per second (22050 * 2), bytes
        // per sample frame, bits per sample.
        Assert.Equal((1, 1, 22050, 44100, 2, 16), (
            BinaryPrimitives.ReadInt16LittleEndian(b[20..]), BinaryPrimitives.ReadInt16LittleEndian(b[22..]),
            BinaryPrimitives.ReadInt32LittleEndian(b[24..]), BinaryPrimitives.ReadInt32LittleEndian(b[28..]),
            BinaryPrimitives.ReadInt16LittleEndian(b[32..]), BinaryPrimitives.ReadInt16LittleEndian(b[34..])));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(b[36..40]));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(b[40..]));
        var pcm = new short[8];
        for (int i = 0; i < 8; i++) pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(b[(44 + 2 * i)..]);
        // The scale here is 32767, so -1 gives -32767 where ToClip16 gives -32768. 0.5 becomes
        // 16383.5 and rounds to 16384, and NaN is written as silence.
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32767, 32767, -32767, 0 }, pcm);
    }
}
