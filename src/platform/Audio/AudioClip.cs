namespace Kelvane.Platform;

/// <summary>
/// A sound in memory: float PCM samples in -1..1, channels interleaved. The content layer
/// synthesizes clips at start-up; the audio backend uploads them (see <see cref="BackendHandle"/>).
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, float[] samples, int channels, int frequency)
    {
        this.name = name;
        this.samples = samples;
        this.channels = channels;
        this.frequency = frequency;
    }

    public string name { get; }

    /// <summary>Interleaved samples; shared, not copied. Call <see cref="MarkChanged"/> after editing.</summary>
    public float[] samples { get; }

    public int channels { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }

    /// <summary>Samples per channel.</summary>
    public int samplesPerChannel => samples.Length / channels;

    /// <summary>Duration in seconds.</summary>
    public float length => (float)samplesPerChannel / frequency;

    /// <summary>Bumped by <see cref="MarkChanged"/>; the backend re-uploads when it differs from its copy.</summary>
    public int Version { get; private set; }

    /// <summary>Backend's handle for the uploaded copy (opaque to everything else).</summary>
    public object? BackendHandle { get; set; }

    public void MarkChanged() => Version++;

    /// <summary>
    /// A clip over <paramref name="samples"/> (interleaved, whole frames only). Throws for
    /// channel counts other than 1 or 2, a rate that is not positive, or a sample count that
    /// is not a multiple of the channels: those are programming errors of the caller.
    /// </summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Clips have 1 or 2 channels.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "The sample rate must be positive.");
        if (samples.Length % channels != 0) throw new ArgumentException("The sample count is not a whole number of frames.", nameof(samples));
        return new AudioClip(name ?? "", samples, channels, frequency);
    }

    public override string ToString() => name;
}
