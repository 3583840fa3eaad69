namespace Kelvane.Desktop;

/// <summary>
/// What the desktop program needs from a sound device: PCM clips loaded once and played,
/// stopped, looped and turned up or down by handle. Handles are positive; 0 means "no sound"
/// and every call accepts it and does nothing, so a machine without audio runs silent.
/// </summary>
internal interface IPcmAudio : IDisposable
{
    bool Available { get; }

    /// <summary>Loads interleaved float samples (−1..1); returns a handle, or 0 when nothing can play.</summary>
    int Load(ReadOnlySpan<float> samples, int channels, int sampleRate);

    /// <summary>Plays from the start (restarting if already playing); a looping sound replays until stopped.</summary>
    void Play(int sound, float volume, bool loop);

    /// <summary>Plays an overlapping copy that ends by itself (clicks, hits).</summary>
    void PlayOneShot(int sound, float volume);

    void Stop(int sound);

    void SetVolume(int sound, float volume);

    bool IsPlaying(int sound);

    void Unload(int sound);

    /// <summary>Once a frame: restarts looping sounds that reached their end.</summary>
    void Update();
}
