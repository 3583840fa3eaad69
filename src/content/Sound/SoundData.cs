namespace Kelvane.Content.Sound;

/// <summary>A synthesized mono sound: samples in −1..1 at <see cref="SampleRate"/> Hz.</summary>
public sealed record SoundData(string Name, float[] Samples, int SampleRate)
{
    public float Duration => Samples.Length / (float)SampleRate;

    /// <summary>A mono clip over the same samples (shared, not copied).</summary>
    public Kelvane.Platform.AudioClip ToClip() => Kelvane.Platform.AudioClip.Create(Name, Samples, 1, SampleRate);

    /// <summary>
    /// A mono clip of the samples rounded to 16 bits, half the memory of <see cref="ToClip"/>:
    /// for long sounds such as the music, where the rounding is far below hearing.
    /// </summary>
    public Kelvane.Platform.AudioClip ToClip16() => Kelvane.Platform.AudioClip.Create(Name, To16(Samples), 1, SampleRate);

    /// <summary>Samples in −1..1 rounded to 16 bits, clamped at full scale.</summary>
    internal static short[] To16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(samples[i] * 32768f), short.MinValue, short.MaxValue);
        return pcm;
    }
}
