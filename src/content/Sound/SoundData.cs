namespace Kelvane.Content;

/// <summary>A synthesized mono sound: samples in −1..1 at <see cref="SampleRate"/> Hz.</summary>
public sealed record SoundData(string Name, float[] Samples, int SampleRate)
{
    public float Duration => Samples.Length / (float)SampleRate;

    /// <summary>A mono clip over the same samples (shared, not copied).</summary>
    public Kelvane.Platform.AudioClip ToClip() => Kelvane.Platform.AudioClip.Create(Name, Samples, 1, SampleRate);
}
