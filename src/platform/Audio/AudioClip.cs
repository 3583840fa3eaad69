namespace Kelvane.Platform;

/// <summary>
/// A sound in memory: PCM samples, channels interleaved, either floats in -1..1 or 16-bit
/// integers (half the memory, for long clips such as music). The content layer synthesizes
/// clips at start-up; the audio backend plays them from where they are (see <see cref="BackendHandle"/>).
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, float[] samples, short[]? samples16, int channels, int frequency)
    {
        this.name = name;
        this.samples = samples;
        this.samples16 = samples16;
        this.channels = channels;
        this.frequency = frequency;
    }

    public string name { get; }

    /// <summary>Interleaved float samples; shared, not copied. Call <see cref="MarkChanged"/> after editing. Empty for a 16-bit clip.</summary>
    public float[] samples { get; }

    /// <summary>Interleaved 16-bit samples (full scale 32768) of a clip made with <see cref="Create(string, short[], int, int)"/>; null for a float clip.</summary>
    public short[]? samples16 { get; }

    /// <summary>Samples of all channels, in whichever form the clip holds them.</summary>
    public int sampleCount => samples16?.Length ?? samples.Length;

    public int channels { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }

    /// <summary>Samples per channel.</summary>
    public int samplesPerChannel => sampleCount / channels;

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
        Check(samples.Length, channels, frequency);
        return new AudioClip(name ?? "", samples, null, channels, frequency);
    }

    /// <summary>A clip over 16-bit <paramref name="samples"/>, checked as <see cref="Create(string, float[], int, int)"/> checks.</summary>
    public static AudioClip Create(string name, short[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Check(samples.Length, channels, frequency);
        return new AudioClip(name ?? "", Array.Empty<float>(), samples, channels, frequency);
    }

    private static void Check(int count, int channels, int frequency)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Clips have 1 or 2 channels.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "The sample rate must be positive.");
        if (count % channels != 0) throw new ArgumentException("The sample count is not a whole number of frames.", "samples");
    }

    public override string ToString() => name;
}
